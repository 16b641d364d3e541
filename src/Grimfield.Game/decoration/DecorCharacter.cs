using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>
/// A character that only walks by for looks (a zombie shambling along a far fence): it plays one looping
/// animation on a mesh of its own and reports how far its legs carry it, so a <see cref="RootMotionRelay"/> can
/// move the object above it at the pace its steps set. It has no health, no collider and no part in the game.
/// The body faces +Z, as the generated characters do.
/// </summary>
public sealed class DecorCharacter : Component, IRootMotionSource
{
    private PoseAnimator? _animator;
    private MeshRenderer? _renderer;
    private float _unposed;
    private float _travel;

    public required CharacterModel Character { get; init; }

    public PoseKind Kind { get; init; } = PoseKind.Walk;

    /// <summary>How fast the animation plays: 1 as made.</summary>
    public float Pace { get; init; } = 1f;

    /// <summary>Count real time rather than game time.</summary>
    public bool RealTime { get; init; }

    /// <summary>Pose the body every this many frames (it is far off): the travel is still counted every frame.</summary>
    public int PoseEvery { get; init; } = 2;

    /// <summary>Metres a second the body's own animation carries it (the pace of its feet), measured once.</summary>
    public float GroundSpeed { get; private set; }

    public MeshRenderer? Renderer => _renderer;

    /// <summary>The pose being shown (its joints, for checks of the walk).</summary>
    public PoseAnimator? Animator => _animator;

    protected override void Awake()
    {
        _animator = new PoseAnimator(Character, 0f);
        _animator.Play(Kind, restart: true);
        _animator.Update(0f);
        GroundSpeed = MeasureGroundSpeed(Character, Kind);
        var rest = Character.Mesh;
        var mesh = new MeshData(rest.Name + "_decor", _animator.Positions, _animator.Normals, rest.Colors, rest.Uvs, rest.Indices);
        _renderer = GameObject.AddComponent(new MeshRenderer { Dynamic = true, Mesh = mesh });
    }

    protected override void Update()
    {
        if (_animator is null || _renderer is null) return;
        var dt = (RealTime ? Time.RealDelta : Time.Delta) * Pace;
        if (dt <= 0f) return;
        _travel += GroundSpeed * dt;
        _unposed += dt;
        if (Time.Frame % Math.Max(1, PoseEvery) != 0) return;
        _animator.Update(_unposed);
        _unposed = 0f;
        _renderer.MarkMeshChanged();
    }

    public Vector3 TakeRootDelta()
    {
        var d = new Vector3(0, 0, _travel);
        _travel = 0f;
        return d;
    }

    /// <summary>
    /// How fast the body's lowest foot sweeps along under it, on average over a few seconds of the animation: the
    /// pace the legs set, which the body must go at for its steps to match the ground it covers.
    /// </summary>
    public static float MeasureGroundSpeed(CharacterModel character, PoseKind kind)
    {
        ArgumentNullException.ThrowIfNull(character);
        var skeleton = character.Skeleton;
        var pose = new Pose(skeleton);
        var joints = new Matrix4x4[skeleton.Count];
        const float step = 1f / 120f;
        const int samples = 480;
        var (swept, counted) = (0f, 0f);
        var last = -1;
        var lastZ = 0f;
        for (var i = 0; i <= samples; i++)
        {
            Pose.Evaluate(kind, i * step, pose);
            skeleton.WorldMatrices(pose, joints);
            var low = 0;
            for (var j = 1; j < joints.Length; j++) if (joints[j].M42 < joints[low].M42) low = j;
            var z = joints[low].M43;
            if (low == last)
            {
                swept += MathF.Abs(z - lastZ);
                counted += step;
            }
            (last, lastZ) = (low, z);
        }
        return counted > 0f ? swept / counted : 0f;
    }
}
