using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>What a move ran into.</summary>
[Flags]
public enum MoveFlags
{
    None = 0,
    Sides = 1,
    Above = 2,
    Below = 4,
}

/// <summary>
/// A kinematic upright capsule for the player and enemies. Its object's position is its feet. Each physics step
/// it walks at <see cref="WalkVelocity"/> and falls with gravity; <see cref="Move"/> moves it at once by any amount.
/// It slides along walls, climbs steps up to <see cref="StepHeight"/> and slopes up to <see cref="SlopeLimit"/>,
/// slides off steeper ones, stops under ceilings and knows when it stands on walkable ground. It is itself a
/// capsule collider, so ray casts hit it and other movers bump into it.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    private const int MaxSubsteps = 32;
    private const int ResolvePasses = 4;
    private readonly List<Collider> _near = new(32);
    private float _cosSlope = MathF.Cos(45f * MathF.PI / 180f);
    private float _slopeLimit = 45f;
    private bool _jumped;

    public CharacterMover()
    {
        Radius = 0.4f;
        Height = 1.8f;
        Center = new Vector3(0f, 0.9f, 0f);
    }

    /// <summary>The highest ledge it walks up without jumping, in metres.</summary>
    public float StepHeight { get; set; } = 0.35f;

    /// <summary>The steepest slope it can walk up, in degrees from level.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set
        {
            _slopeLimit = Math.Clamp(value, 0f, 89f);
            _cosSlope = MathF.Cos(_slopeLimit * MathF.PI / 180f);
        }
    }

    /// <summary>The layers that stop it (trigger volumes never do).</summary>
    public int CollisionMask { get; set; } = Layers.DefaultQueryMask;

    /// <summary>Falls in the physics steps; off for a mover driven only by <see cref="Move"/>.</summary>
    public bool UseGravity { get; set; } = true;

    public float GravityScale { get; set; } = 1f;

    /// <summary>Walking speed and direction in metres per second (the upward part is ignored), applied each step.</summary>
    public Vector3 WalkVelocity { get; set; }

    /// <summary>Metres per second upward (negative while falling).</summary>
    public float VerticalSpeed { get; set; }

    public bool IsGrounded { get; private set; }
    public Vector3 GroundNormal { get; private set; } = Vector3.UnitY;
    public Collider? Ground { get; private set; }

    /// <summary>What the last move ran into.</summary>
    public MoveFlags LastFlags { get; private set; }

    /// <summary>How fast it really moved in the last physics step.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Where it stood before the last physics step; with <see cref="InterpolatedPosition"/>, for drawing between steps.</summary>
    public Vector3 PreviousPosition { get; private set; }

    public Vector3 InterpolatedPosition =>
        Physics is { } p ? Vector3.Lerp(PreviousPosition, GameObject.Position, p.Interpolation) : GameObject.Position;

    internal override bool IsMobile => true;

    /// <summary>Leaves the ground upward at <paramref name="speed"/> metres per second.</summary>
    public void Jump(float speed)
    {
        VerticalSpeed = speed;
        IsGrounded = false;
        _jumped = true;
    }

    /// <summary>Puts it somewhere without sweeping (spawning, respawning).</summary>
    public void Teleport(Vector3 feet)
    {
        GameObject.Position = feet;
        PreviousPosition = feet;
        VerticalSpeed = 0f;
        Velocity = Vector3.Zero;
    }

    internal void BeginStep() => PreviousPosition = GameObject.Position;

    internal void FixedStep(float dt)
    {
        var start = GameObject.Position;
        if (UseGravity && Physics is { } physics) VerticalSpeed += physics.Gravity.Y * GravityScale * dt;
        var walk = WalkVelocity;
        var motion = new Vector3(walk.X, 0f, walk.Z) * dt;
        if (UseGravity) motion.Y = VerticalSpeed * dt;
        var flags = Move(motion);
        if (UseGravity)
        {
            if ((flags & MoveFlags.Below) != 0 && IsGrounded && VerticalSpeed < 0f) VerticalSpeed = 0f;
            if ((flags & MoveFlags.Above) != 0 && VerticalSpeed > 0f) VerticalSpeed = 0f;
        }
        Velocity = dt > 0f ? (GameObject.Position - start) / dt : Vector3.Zero;
    }

    /// <summary>Moves by <paramref name="motion"/> now, sliding round what is in the way.</summary>
    public MoveFlags Move(Vector3 motion)
    {
        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;
        var start = GameObject.Position;
        var wasGrounded = IsGrounded;
        var goingUp = motion.Y > 1e-6f || _jumped;
        GatherAround(start, motion);
        _jumped = false;
        var state = new MoveState();

        var across = new Vector3(motion.X, 0f, motion.Z);
        var pos = start;
        if (across.LengthSquared() > 1e-12f)
        {
            var plain = new MoveState();
            var flat = Slide(start, across, ref plain);
            pos = flat;
            state.Merge(plain);
            if ((plain.Flags & MoveFlags.Sides) != 0 && wasGrounded && StepHeight > 0f && !goingUp)
            {
                // Try it again from a step higher, then settle back down onto whatever is there.
                var stepped = new MoveState();
                var up = Slide(start, new Vector3(0f, StepHeight, 0f), ref stepped);
                var climbed = up.Y - start.Y;
                var over = Slide(up, across, ref stepped);
                var landing = new MoveState();
                var down = Slide(over, new Vector3(0f, -(climbed + 0.02f), 0f), ref landing, start.Y + StepHeight);
                var plainGain = Horizontal(flat - start).LengthSquared();
                var steppedGain = Horizontal(down - start).LengthSquared();
                if (landing.Walkable && steppedGain > plainGain + 1e-6f && down.Y - start.Y <= StepHeight + 1e-3f)
                {
                    pos = down;
                    state = landing;
                    state.Flags |= stepped.Flags & MoveFlags.Sides;
                }
            }
        }

        if (MathF.Abs(motion.Y) > 1e-9f) pos = Slide(pos, new Vector3(0f, motion.Y, 0f), ref state);
        else pos = Slide(pos, Vector3.Zero, ref state);

        // Walking off a step or down a slope: stay on the ground rather than hop.
        if (wasGrounded && !goingUp && !state.Walkable && StepHeight > 0f)
        {
            var probe = new MoveState();
            var down = Slide(pos, new Vector3(0f, -StepHeight, 0f), ref probe);
            if (probe.Walkable)
            {
                pos = down;
                state.Merge(probe);
            }
        }

        if (!state.Walkable && !goingUp) ProbeGround(pos, ref state);

        _near.Clear();
        GameObject.Position = pos;
        IsGrounded = state.Walkable;
        GroundNormal = state.Walkable ? state.GroundNormal : Vector3.UnitY;
        Ground = state.Walkable ? state.Ground : null;
        LastFlags = state.Flags;
        return state.Flags;
    }

    private static Vector3 Horizontal(Vector3 v) => new(v.X, 0f, v.Z);

    private struct MoveState
    {
        public MoveFlags Flags;
        public bool Walkable;
        public Vector3 GroundNormal;
        public Collider? Ground;

        public void Merge(in MoveState other)
        {
            Flags |= other.Flags;
            if (other.Walkable)
            {
                Walkable = true;
                GroundNormal = other.GroundNormal;
                Ground = other.Ground;
            }
        }
    }

    private void Ends(Vector3 feet, out Vector3 a, out Vector3 b, out float r)
    {
        r = Radius;
        var half = MathF.Max(0f, Height * 0.5f - r);
        var center = feet + Center;
        a = center - new Vector3(0f, half, 0f);
        b = center + new Vector3(0f, half, 0f);
    }

    private Vector3 Slide(Vector3 from, Vector3 motion, ref MoveState state, float stepTop = float.NaN)
    {
        var distance = motion.Length();
        var count = Math.Clamp((int)MathF.Ceiling(distance / MathF.Max(0.05f, Radius * 0.5f)), 1, MaxSubsteps);
        var step = motion / count;
        var p = from;
        for (var k = 0; k < count; k++)
        {
            p += step;
            Resolve(ref p, ref step, ref state, stepTop);
        }
        return p;
    }

    /// <summary>Pushes the capsule out of everything it sinks into and takes the blocked part out of the rest of the move.</summary>
    private void Resolve(ref Vector3 p, ref Vector3 step, ref MoveState state, float stepTop)
    {
        var physics = Physics;
        if (physics is null) return;
        for (var pass = 0; pass < ResolvePasses; pass++)
        {
            Ends(p, out var a, out var b, out var r);
            var pushed = false;
            for (var i = 0; i < _near.Count; i++)
            {
                var c = _near[i];
                Ends(p, out a, out b, out r);
                if (!c.Penetration(a, b, r, out var n, out var depth) || depth <= 1e-5f) continue;
                pushed = true;
                Vector3 push;
                if (n.Y >= _cosSlope || (n.Y > 0.05f && IsStepEdge(a - n * r, n, stepTop)))
                {
                    // Walkable ground: straight up, so standing on a slope does not slide down it.
                    push = new Vector3(0f, MathF.Min(depth / n.Y, depth * 3f), 0f);
                    state.Flags |= MoveFlags.Below;
                    state.Walkable = true;
                    state.GroundNormal = n;
                    state.Ground = c;
                    if (step.Y < 0f) step.Y = 0f;
                }
                else if (n.Y <= -0.3f)
                {
                    push = n * depth;
                    state.Flags |= MoveFlags.Above;
                    if (step.Y > 0f) step.Y = 0f;
                }
                else
                {
                    // Walls and slopes too steep to walk: out sideways only, so they cannot be climbed.
                    var side = new Vector3(n.X, 0f, n.Z);
                    var len = side.Length();
                    if (len < 1e-4f) { side = n; len = 1f; }
                    side /= len;
                    push = side * MathF.Min(depth / len, depth * 4f);
                    state.Flags |= n.Y > 0.05f ? MoveFlags.Below | MoveFlags.Sides : MoveFlags.Sides;
                    var into = Vector3.Dot(step, side);
                    if (into < 0f) step -= side * into;
                }
                p += push;
                physics.Touch(this, c, a - n * r, n, MathF.Max(0f, -Vector3.Dot(Velocity, n)));
            }
            if (!pushed) break;
        }
    }

    /// <summary>
    /// Collects, once per move, everything the capsule could touch anywhere along the move (with room for a step
    /// up and the settling down after), so the many small pushes of one move test only those.
    /// </summary>
    private void GatherAround(Vector3 feet, Vector3 motion)
    {
        _near.Clear();
        if (Physics is not { } physics) return;
        Ends(feet, out var a, out var b, out var r);
        var end = motion + new Vector3(0f, motion.Y >= 0f ? StepHeight : -StepHeight, 0f);
        var lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a, b) + end) - new Vector3(r + 0.1f);
        var hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a, b) + end) + new Vector3(r + 0.1f);
        lo.Y -= StepHeight + 0.1f;
        hi.Y += StepHeight;
        physics.Gather(new Aabb(lo, hi), CollisionMask, TriggerQuery.Ignore, this, _near);
    }

    /// <summary>
    /// Whether a sloped touch while settling onto a step is the rounded capsule meeting the step's edge (level
    /// ground lies just beyond it, no higher than the step) rather than a steep slope.
    /// </summary>
    private bool IsStepEdge(Vector3 contact, Vector3 normal, float stepTop)
    {
        if (float.IsNaN(stepTop) || contact.Y > stepTop + 1e-3f || Physics is not { } physics) return false;
        var inward = new Vector3(-normal.X, 0f, -normal.Z);
        var len = inward.Length();
        if (len < 1e-4f) return false;
        var from = new Vector3(contact.X, stepTop + 0.05f, contact.Z) + inward / len * 0.05f;
        return physics.Raycast(from, -Vector3.UnitY, out var hit, StepHeight + 0.1f, CollisionMask, TriggerQuery.Ignore, this)
            && hit.Normal.Y >= _cosSlope && hit.Point.Y <= stepTop + 1e-3f;
    }

    private void ProbeGround(Vector3 feet, ref MoveState state)
    {
        var physics = Physics;
        if (physics is null) return;
        Ends(feet - new Vector3(0f, 0.05f, 0f), out var a, out var b, out var r);
        for (var i = 0; i < _near.Count; i++)
        {
            if (!_near[i].Penetration(a, b, r, out var n, out _) || n.Y < _cosSlope) continue;
            state.Walkable = true;
            state.GroundNormal = n;
            state.Ground = _near[i];
            break;
        }
    }
}
