using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Shooter;

namespace Grimfield.Game.Mission;

/// <summary>
/// An enemy's body as the player sees it: the generated character, posed on the CPU each frame by the
/// animation the kit asks for: every other frame up close, less often further away, not at all out of sight range.
/// </summary>
public sealed class EnemyModel : Component, IEnemyAnimation
{
    private const float NearDistance = 15f;
    private const float MiddleDistance = 40f;
    private const float StillDistance = 90f;
    private static int _nextSlot;
    private readonly int _slot = _nextSlot++;

    private PoseAnimator? _animator;
    private MeshRenderer? _renderer;
    private float _pending;

    public required CharacterModel Character { get; init; }

    public float Speed { get; set; } = 1f;

    /// <summary>Off in headless balance runs, where nobody looks: the kit's behaviour does not depend on the pose.</summary>
    public static bool Animate { get; set; } = true;

    public PoseKind Kind => _animator?.Kind ?? PoseKind.Idle;

    protected override void Awake()
    {
        // A copy (a spawned enemy) brings the template's model along; it poses a mesh of its own instead.
        if (GameObject.FindChild("Model") is { } copied)
        {
            copied.SetActive(false);
            World.Remove(copied);
        }
        _animator = new PoseAnimator(Character, 0.2f);
        var rest = Character.Mesh;
        var mesh = new MeshData(rest.Name, _animator.Positions, _animator.Normals, rest.Colors, rest.Uvs, rest.Indices);
        _animator.Update(0f);
        var body = World.Create("Model", GameObject);
        _renderer = body.AddComponent(new MeshRenderer { Dynamic = true, Mesh = mesh });
    }

    public void Play(string state, bool restart = false)
    {
        _animator?.Play(state switch
        {
            EnemyAnimations.Walk => PoseKind.Walk,
            EnemyAnimations.Run => PoseKind.Run,
            EnemyAnimations.Attack => PoseKind.Attack,
            EnemyAnimations.Damage => PoseKind.Hit,
            EnemyAnimations.Death => PoseKind.Death,
            _ => PoseKind.Idle,
        }, restart);
    }

    protected override void LateUpdate()
    {
        if (_animator is null || _renderer is null || !Animate) return;
        var dt = Time.Delta * Speed;
        if (dt <= 0f) return;
        _pending += dt;
        var camera = RenderScene.Of(World).ActiveCamera;
        var distance = camera is null ? 0f : Vector3.Distance(camera.GameObject.Position, GameObject.Position);
        if (distance > StillDistance) return;
        // Posing and re-sending a body each frame is the dearest part of a crowd: near ones are posed every other
        // frame, farther ones every third or sixth, each enemy in its own slot so the work spreads over frames.
        var every = distance <= NearDistance ? 2 : distance <= MiddleDistance ? 3 : 6;
        if ((Time.Frame + _slot) % every != 0) return;
        _animator.Update(_pending);
        _pending = 0f;
        _renderer.MarkMeshChanged();
    }

    /// <summary>The body left behind: the character lying as its death ends, one mesh per kind and outfit.</summary>
    public static MeshData BodyMesh(CharacterModel character, string key) => Scenes.SharedArt.Piece("body/" + key, () =>
    {
        var a = new PoseAnimator(character, 0f);
        a.Play(PoseKind.Death, restart: true);
        a.Update(Pose.DeathSeconds + 0.5f);
        var rest = character.Mesh;
        return new MeshData(rest.Name + "_body", (Vector3[])a.Positions.Clone(), (Vector3[])a.Normals.Clone(), rest.Colors, rest.Uvs, rest.Indices);
    });
}
