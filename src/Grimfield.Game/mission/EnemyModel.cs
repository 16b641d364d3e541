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

    // Bodies posed for enemies that have gone, by character: the next enemy of the same kind and outfit poses one of
    // these rather than a new one, so a survival wave neither allocates nor sends to the card a body per spawn.
    private static readonly Dictionary<CharacterModel, Stack<MeshData>> Spare = new();

    private PoseAnimator? _animator;
    private MeshRenderer? _renderer;
    private MeshData? _posed;
    private float _pending;
    private Vector3 _lastShot;

    public required CharacterModel Character { get; init; }

    /// <summary>Names the left-behind body meshes of this kind and outfit (see <see cref="BodyMesh"/>).</summary>
    public string BodyKey { get; init; } = "";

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
        var mesh = _posed = TakeSpare(Character);
        _animator = new PoseAnimator(Character, 0.2f, mesh.Positions, mesh.Normals);
        _animator.Update(0f);
        var body = World.Create("Model", GameObject);
        // The character looks down +Z, the enemy walks down its forward (-Z): half a turn.
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        _renderer = body.AddComponent(new MeshRenderer { Dynamic = true, Mesh = mesh });
    }

    public void Play(string state, bool restart = false)
    {
        if (_animator is null) return;
        // The flinch and the fall follow the last shot's direction once one has landed.
        if (state == EnemyAnimations.Damage) { _animator.PlayHit(Pose.FlinchSideFor(ToBody(_lastShot))); return; }
        if (state == EnemyAnimations.Death) { _animator.PlayDeath(Fall); return; }
        _animator.Play(state switch
        {
            EnemyAnimations.Walk => PoseKind.Walk,
            EnemyAnimations.Run => PoseKind.Run,
            EnemyAnimations.Attack => PoseKind.Attack,
            _ => PoseKind.Idle,
        }, restart);
    }

    /// <summary>A hit travelling along <paramref name="worldDirection"/>: the body flinches from that side, and a
    /// killing hit decides which way it falls.</summary>
    public void Struck(Vector3 worldDirection)
    {
        _lastShot = worldDirection;
        Play(EnemyAnimations.Damage, restart: true);
    }

    /// <summary>The way the last shot knocks the body down (backward before any shot has landed).</summary>
    public DeathFall Fall => Pose.FallFor(ToBody(_lastShot));

    /// <summary>Lays a left-behind body where this enemy stood, turned as it was and fallen the way the last shot sent it.</summary>
    public void LayBody(GameObject body)
    {
        ArgumentNullException.ThrowIfNull(body);
        body.Position = GameObject.Position;
        body.Rotation = _renderer?.GameObject.Rotation ?? GameObject.Rotation;
        if (body.GetComponent<MeshRenderer>() is { } r) r.Mesh = BodyMesh(Character, BodyKey, Fall);
    }

    /// <summary>A world direction in the character's own frame (it faces +Z, its left at +X).</summary>
    private Vector3 ToBody(Vector3 worldDirection)
    {
        if (worldDirection == Vector3.Zero) return -Vector3.UnitZ;
        var turn = _renderer?.GameObject.Rotation ?? GameObject.Rotation;
        return Vector3.Transform(worldDirection, Quaternion.Inverse(turn));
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

    protected override void OnRemoved()
    {
        if (_posed is null) return;
        lock (Spare) SpareOf(Character).Push(_posed);
        _posed = null;
        _animator = null;
    }

    /// <summary>Room on each kind's stack of spare bodies for a stage's worth of them.</summary>
    private const int SpareRoom = 64;

    /// <summary>Makes sure <paramref name="count"/> spare bodies of a kind are ready, so the first of them spawned in
    /// play (survival brings kinds in as it goes) finds one instead of making it then.</summary>
    public static void KeepSpares(CharacterModel character, int count)
    {
        ArgumentNullException.ThrowIfNull(character);
        lock (Spare)
        {
            var spare = SpareOf(character);
            while (spare.Count < count) spare.Push(NewBody(character));
        }
    }

    private static MeshData NewBody(CharacterModel character)
    {
        var rest = character.Mesh;
        return new MeshData(rest.Name, new Vector3[rest.VertexCount], new Vector3[rest.VertexCount], rest.Colors, rest.Uvs, rest.Indices);
    }

    private static MeshData TakeSpare(CharacterModel character)
    {
        lock (Spare)
        {
            var spare = SpareOf(character);
            if (spare.Count > 0) return spare.Pop();
        }
        return NewBody(character);
    }

    // A kind's stack is made with room at its first enemy (at set-up), not on its first kill, and not regrown on later
    // ones. Call under the lock.
    private static Stack<MeshData> SpareOf(CharacterModel character)
    {
        if (!Spare.TryGetValue(character, out var spare)) Spare[character] = spare = new Stack<MeshData>(SpareRoom);
        return spare;
    }

    /// <summary>The body left behind: the character lying as its death ends, one mesh per kind, outfit and fall.</summary>
    public static MeshData BodyMesh(CharacterModel character, string key, DeathFall fall = DeathFall.Backward)
    {
        // Looked up by kind and fall first, so laying a body in play builds no name and no closure.
        if (Bodies.TryGetValue((key, fall), out var made)) return made;
        return Bodies[(key, fall)] = MakeBodyMesh(character, key, fall);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Key, DeathFall Fall), MeshData> Bodies = new();

    private static MeshData MakeBodyMesh(CharacterModel character, string key, DeathFall fall) =>
        Scenes.SharedArt.Piece($"body/{key}/{fall}", () =>
    {
        var a = new PoseAnimator(character, 0f);
        a.PlayDeath(fall);
        a.Update(Pose.DeathSeconds + 0.5f);
        var rest = character.Mesh;
        return new MeshData(rest.Name + "_body", (Vector3[])a.Positions.Clone(), (Vector3[])a.Normals.Clone(), rest.Colors, rest.Uvs, rest.Indices);
    });
}
