using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Shooter;

namespace Grimfield.Game.Sandbox;

/// <summary>
/// An enemy's visible body: the library's rigged model posed by the kit's animation states and skinned on the CPU
/// into its own copy of the mesh, which a dynamic renderer draws. Far bodies are posed every other frame.
/// </summary>
public sealed class PosedBody : Component, IEnemyAnimation
{
    private PoseAnimator? _animator;
    private MeshRenderer? _renderer;
    private float _pending;
    private int _slot;

    public override int UpdateOrder => UpdateOrders.Enemies + 50;

    public required CharacterModel Model { get; init; }

    /// <summary>The renderer drawing the skinned mesh (made on awake).</summary>
    public MeshRenderer? Renderer => _renderer;

    public float Speed { get; set; } = 1f;

    /// <summary>The eye that decides near and far (the player's camera).</summary>
    public GameObject? Eye { get; set; }

    protected override void Awake()
    {
        _animator = new PoseAnimator(Model, 0.18f);
        var rest = Model.Mesh;
        var mesh = new MeshData(rest.Name, (Vector3[])rest.Positions.Clone(), (Vector3[])rest.Normals.Clone(), rest.Colors, rest.Uvs, rest.Indices);
        var go = World.Create("Body", GameObject);
        _renderer = go.AddComponent<MeshRenderer>();
        _renderer.Dynamic = true;
        _renderer.Mesh = mesh;
        // A body lying down or rearing up stays inside this ball, so it is never culled while in view.
        var (min, max) = rest.Bounds();
        var size = max - min;
        _renderer.CullCenter = (min + max) * 0.5f;
        _renderer.CullRadius = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) * 0.9f + 0.3f;
        _slot = (int)(GameObject.GetHashCode() & 1);
        _animator.Play(PoseKind.Idle, restart: true);
        _animator.Update(0.2f);
        Copy();
    }

    public void Play(string state, bool restart = false)
    {
        if (_animator is null) return;
        // The kit has noted the hit's direction before it asks for the flinch or the fall.
        if (state is EnemyAnimations.Damage or EnemyAnimations.Death)
        {
            var shot = ToBody(GameObject.GetComponent<EnemyHealth>()?.LastHitDirection ?? Vector3.Zero);
            if (state == EnemyAnimations.Damage) _animator.PlayHit(Pose.FlinchSideFor(shot));
            else _animator.PlayDeath(Pose.FallFor(shot));
            return;
        }
        var kind = state switch
        {
            EnemyAnimations.Walk => PoseKind.Walk,
            EnemyAnimations.Run => PoseKind.Run,
            EnemyAnimations.Attack => PoseKind.Attack,
            _ => PoseKind.Idle,
        };
        _animator.Play(kind, restart);
    }

    /// <summary>The way the body is falling, once it dies.</summary>
    public DeathFall Fall => _animator?.Fall ?? DeathFall.Backward;

    public PoseKind Kind => _animator?.Kind ?? PoseKind.Idle;

    /// <summary>A world direction in the model's own frame (it faces +Z, its left at +X); none counts as from the front.</summary>
    private Vector3 ToBody(Vector3 worldDirection)
    {
        if (worldDirection == Vector3.Zero) return -Vector3.UnitZ;
        var turn = _renderer?.GameObject.Rotation ?? GameObject.Rotation;
        return Vector3.Transform(worldDirection, Quaternion.Inverse(turn));
    }

    protected override void LateUpdate()
    {
        if (_animator is null) return;
        var dt = Time.Delta;
        if (dt <= 0f) return;
        _pending += dt * (_animator.Kind is PoseKind.Walk or PoseKind.Run ? Speed : 1f);
        if (Eye is not null)
        {
            var to = GameObject.Position - Eye.Position;
            var far = to.LengthSquared();
            // Bodies far from the eye move on every other frame: half the skinning, no visible difference.
            if (far > 30f * 30f && (Time.Frame + _slot) % 2 == 0) return;
            // Bodies well behind the eye are not seen at all: pose them only now and then, so a turn finds them close
            // to where they should be.
            if (far > 4f && Vector3.Dot(to, Eye.Forward) < -0.5f * MathF.Sqrt(far) && (Time.Frame + _slot) % 8 != 0) return;
        }
        // A body that has lain still for a while no longer needs posing.
        if (_animator.Kind == PoseKind.Death && _animator.Time > Pose.DeathSeconds + 0.5f) return;
        _animator.Update(_pending);
        _pending = 0f;
        Copy();
    }

    private void Copy()
    {
        var mesh = _renderer!.Mesh!;
        Array.Copy(_animator!.Positions, mesh.Positions, mesh.Positions.Length);
        Array.Copy(_animator.Normals, mesh.Normals, mesh.Normals.Length);
        _renderer.MarkMeshChanged();
    }
}
