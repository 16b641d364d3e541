using System.Numerics;

namespace Grimfield.Art;

public enum PoseKind { Idle, Walk, Run, Attack, Hit, Death }

/// <summary>Which way a body goes down; <see cref="Pose.FallFor"/> picks one from the killing shot's direction.</summary>
public enum DeathFall { Backward, Forward, Left, Right }

/// <summary>
/// A posed skeleton: one local rotation per joint and the root's position. Pose functions are pure functions
/// of (kind, time) over the body's own style, so any frame can be sampled and two poses cross-faded.
/// </summary>
public sealed class Pose
{
    public const float DeathSeconds = 1.1f;
    public const float HitSeconds = 0.4f;
    public const float AttackSeconds = 0.9f;

    public Pose(Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(skeleton);
        Skeleton = skeleton;
        Rotations = new Quaternion[skeleton.Count];
        Reset();
    }

    public Skeleton Skeleton { get; }
    public Quaternion[] Rotations { get; }
    public Vector3 RootPosition { get; set; }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        RootPosition = Skeleton.RestWorld[0];
    }

    public void CopyFrom(Pose other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(other.Rotations, Rotations, Rotations.Length);
        RootPosition = other.RootPosition;
    }

    /// <summary>Writes the pose of <paramref name="kind"/> at <paramref name="time"/> seconds into <paramref name="into"/>.
    /// Idle, walk and run loop; attack loops its swing; hit and death play once and hold their last frame.</summary>
    public static void Evaluate(PoseKind kind, float time, Pose into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Reset();
        if (into.Skeleton.FourLegged) AnimalPoses.Evaluate(kind, time, into);
        else HumanPoses.Evaluate(kind, time, into);
    }

    /// <summary>A death fall at <paramref name="time"/> seconds; <see cref="PoseKind.Death"/> is the backward one.</summary>
    public static void EvaluateDeath(DeathFall fall, float time, Pose into)
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Reset();
        if (into.Skeleton.FourLegged) AnimalPoses.Death(fall, time, into);
        else HumanPoses.Death(fall, time, into);
    }

    /// <summary>
    /// Lays a hit's flinch over the pose already in <paramref name="into"/> (a walk, a swing): the body keeps doing
    /// what it did and jerks with the hit on top. <paramref name="side"/> is where the hit came from: -1 the body's
    /// right, 1 its left, 0 the front.
    /// </summary>
    public static void Flinch(float time, Pose into, float side = 0)
    {
        ArgumentNullException.ThrowIfNull(into);
        side = Math.Clamp(side, -1f, 1f);
        if (into.Skeleton.FourLegged) AnimalPoses.Flinch(time, side, into);
        else HumanPoses.Flinch(time, side, into);
    }

    /// <summary>
    /// The fall a shot travelling along <paramref name="shotDirection"/> (in the body's own frame, which faces +Z
    /// with its left at +X) knocks the body into: back when hit from the front, onto its face from behind, onto the
    /// far side from either flank.
    /// </summary>
    public static DeathFall FallFor(Vector3 shotDirection)
    {
        if (MathF.Abs(shotDirection.X) > MathF.Abs(shotDirection.Z) * 1.2f)
            return shotDirection.X > 0 ? DeathFall.Left : DeathFall.Right;
        return shotDirection.Z > 0 ? DeathFall.Forward : DeathFall.Backward;
    }

    /// <summary>The flinch side for a shot along <paramref name="shotDirection"/> in the body's frame.</summary>
    public static float FlinchSideFor(Vector3 shotDirection)
    {
        var len = new Vector2(shotDirection.X, shotDirection.Z).Length();
        return len < 1e-5f ? 0 : -shotDirection.X / len;
    }

    /// <summary>Moves <paramref name="a"/> toward <paramref name="b"/> by t in [0, 1] (in place) and returns it.</summary>
    public static Pose Blend(Pose a, Pose b, float t)
    {
        Blend(a, b, t, a);
        return a;
    }

    public static void Blend(Pose a, Pose b, float t, Pose into)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        ArgumentNullException.ThrowIfNull(into);
        t = Math.Clamp(t, 0f, 1f);
        for (var i = 0; i < into.Rotations.Length; i++) into.Rotations[i] = Quaternion.Slerp(a.Rotations[i], b.Rotations[i], t);
        into.RootPosition = Vector3.Lerp(a.RootPosition, b.RootPosition, t);
    }

    internal void Rotate(int joint, float pitch, float yaw = 0, float roll = 0) =>
        Rotations[joint] = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll) * Rotations[joint];

    internal static float Ease(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3 - 2 * t);
    }
}

/// <summary>Cross-fades from one pose kind to the next over a short time; the game steps it each frame.</summary>
public sealed class PoseAnimator
{
    private readonly Pose _from;
    private readonly Pose _to;
    private PoseKind _previous;
    private float _fade = 1;
    private float _previousTime;

    public PoseAnimator(CharacterModel model, float fadeSeconds = 0.2f)
        : this(model, fadeSeconds, new Vector3[model?.Mesh.VertexCount ?? 0], new Vector3[model?.Mesh.VertexCount ?? 0])
    {
    }

    /// <summary>An animator that poses into the given buffers (one a vertex each), such as a mesh kept from an earlier body.</summary>
    public PoseAnimator(CharacterModel model, float fadeSeconds, Vector3[] positions, Vector3[] normals)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(positions);
        ArgumentNullException.ThrowIfNull(normals);
        if (positions.Length != model.Mesh.VertexCount || normals.Length != model.Mesh.VertexCount)
            throw new ArgumentException($"'{model.Mesh.Name}' has {model.Mesh.VertexCount} vertices; the buffers hold {positions.Length} and {normals.Length}.");
        Model = model;
        FadeSeconds = fadeSeconds;
        _from = new Pose(model.Skeleton);
        _to = new Pose(model.Skeleton);
        Current = new Pose(model.Skeleton);
        World = new Matrix4x4[model.Skeleton.Count];
        Skin = new Matrix4x4[model.Skeleton.Count];
        Positions = positions;
        Normals = normals;
    }

    public CharacterModel Model { get; }
    public float FadeSeconds { get; }
    public PoseKind Kind { get; private set; }
    public float Time { get; private set; }

    /// <summary>The way the body falls when <see cref="Kind"/> is a death.</summary>
    public DeathFall Fall { get; private set; }

    /// <summary>Where the hit being played came from (see <see cref="Pose.Flinch"/>).</summary>
    public float HitSide { get; private set; }
    public Pose Current { get; }
    public Matrix4x4[] World { get; }
    public Matrix4x4[] Skin { get; }
    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>Switches to a pose kind, fading from the current one; the same kind carries on unless restarted
    /// (a second hit while the first still plays).</summary>
    public void Play(PoseKind kind, bool restart = false)
    {
        if (kind == Kind && !restart) return;
        if (kind == PoseKind.Hit)
        {
            // a hit is laid over what the body was doing, which carries on under it; no fade needed
            if (Kind != PoseKind.Hit) { _base = Kind == PoseKind.Death ? PoseKind.Idle : Kind; _baseTime = Time; }
            Kind = kind;
            Time = 0;
            return;
        }
        _previous = Kind;
        _previousTime = Time;
        _previousFall = Fall;
        Kind = kind;
        Time = 0;
        _fade = 0;
    }

    /// <summary>Plays a hit coming from <paramref name="side"/> (-1 the body's right, 1 its left, 0 the front).</summary>
    public void PlayHit(float side)
    {
        HitSide = Math.Clamp(side, -1f, 1f);
        Play(PoseKind.Hit, restart: true);
    }

    /// <summary>Plays the death that falls the given way.</summary>
    public void PlayDeath(DeathFall fall)
    {
        Play(PoseKind.Death, restart: true);
        Fall = fall;
    }

    private PoseKind _base;
    private float _baseTime;
    private DeathFall _previousFall;

    private void EvaluateInto(PoseKind kind, float time, DeathFall fall, Pose into)
    {
        switch (kind)
        {
            case PoseKind.Death:
                Pose.EvaluateDeath(fall, time, into);
                break;
            case PoseKind.Hit:
                Pose.Evaluate(_base, _baseTime + time, into);
                Pose.Flinch(time, into, HitSide);
                break;
            default:
                Pose.Evaluate(kind, time, into);
                break;
        }
    }

    /// <summary>Advances by dt seconds and skins the mesh into <see cref="Positions"/> and <see cref="Normals"/>.</summary>
    public void Update(float dt)
    {
        Time += dt;
        _previousTime += dt;
        _fade = FadeSeconds <= 0 ? 1 : Math.Min(1, _fade + dt / FadeSeconds);
        EvaluateInto(Kind, Time, Fall, _to);
        if (_fade < 1)
        {
            EvaluateInto(_previous, _previousTime, _previousFall, _from);
            Pose.Blend(_from, _to, Pose.Ease(_fade), Current);
        }
        else
        {
            Current.CopyFrom(_to);
        }
        Model.Skeleton.SkinMatrices(Current, World, Skin);
        Skinning.Apply(Model, Skin, Positions, Normals);
    }
}
