using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>
/// A small body that flies, bounces, rolls and comes to rest (a thrown grenade, a dropped item, a loose arrow). Its
/// shape is the first solid collider on the same object: a ball exactly (and it rolls), a capsule as its capsule,
/// anything else as a ball as thick as its thinnest side. Kinematic bodies stay where game code puts them.
/// </summary>
public sealed class RigidBody : Component
{
    private const int MaxSubsteps = 16;
    private readonly List<Collider> _near = new(16);
    private float _restTime;

    public Vector3 Velocity { get; set; }

    /// <summary>Spin in radians per second about a world axis (rolling sets it from the ground speed).</summary>
    public Vector3 AngularVelocity { get; set; }

    /// <summary>Share of the speed into a surface kept as bounce (0 dead, 1 elastic).</summary>
    public float Bounciness { get; set; } = 0.35f;

    /// <summary>How quickly rolling and sliding die away on the ground, per second.</summary>
    public float Friction { get; set; } = 1.2f;

    /// <summary>Air resistance, per second.</summary>
    public float Drag { get; set; } = 0.02f;

    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }
    public int CollisionMask { get; set; } = Layers.DefaultQueryMask;

    /// <summary>Below this speed on the ground for a moment it stops and sleeps until pushed.</summary>
    public float SleepSpeed { get; set; } = 0.15f;

    public bool IsSleeping { get; private set; }
    public bool IsGrounded { get; private set; }

    public Collider? Shape { get; private set; }

    public Vector3 PreviousPosition { get; private set; }

    public Vector3 InterpolatedPosition =>
        Vector3.Lerp(PreviousPosition, GameObject.Position, World.Physics.Interpolation);

    public void AddImpulse(Vector3 velocityChange)
    {
        Velocity += velocityChange;
        Wake();
    }

    public void Wake()
    {
        IsSleeping = false;
        _restTime = 0f;
    }

    protected internal override void OnShown()
    {
        Shape = null;
        // By index: a foreach through the list's interface makes an enumerator each time a body is shown.
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsTrigger: false } collider) { Shape = collider; break; }
        if (Shape is not null)
        {
            Shape.MobileShape = true;
            Shape.Physics?.Replace(Shape);
        }
        PreviousPosition = GameObject.Position;
        World.Physics.Add(this);
    }

    protected internal override void OnHidden() => World.Physics.Remove(this);

    internal void BeginStep() => PreviousPosition = GameObject.Position;

    internal void FixedStep(float dt, Vector3 gravity)
    {
        var shape = Shape;
        var physics = shape?.Physics;
        if (IsKinematic || IsSleeping || shape is null || physics is null || shape.IsTrigger) return;
        var v = Velocity;
        if (UseGravity) v += gravity * dt;
        v *= MathF.Max(0f, 1f - Drag * dt);
        shape.ShapeSegment(out var a, out var b, out var r);
        var feet = GameObject.Position;
        var offsetA = a - feet;
        var offsetB = b - feet;
        var count = Math.Clamp((int)MathF.Ceiling(v.Length() * dt / MathF.Max(0.01f, r * 0.5f)), 1, MaxSubsteps);
        var h = dt / count;
        var p = feet;
        var grounded = false;
        var groundNormal = Vector3.UnitY;
        for (var k = 0; k < count; k++)
        {
            p += v * h;
            for (var pass = 0; pass < 3; pass++)
            {
                a = p + offsetA;
                b = p + offsetB;
                _near.Clear();
                physics.Gather(new Aabb(Vector3.Min(a, b) - new Vector3(r + 0.01f), Vector3.Max(a, b) + new Vector3(r + 0.01f)),
                    CollisionMask, TriggerQuery.Ignore, shape, _near);
                var pushed = false;
                for (var i = 0; i < _near.Count; i++)
                {
                    var c = _near[i];
                    if (!c.Penetration(p + offsetA, p + offsetB, r, out var n, out var depth)) continue;
                    pushed = true;
                    p += n * depth;
                    var into = Vector3.Dot(v, n);
                    if (into < 0f)
                    {
                        var impact = -into;
                        // A hard hit bounces; a soft one just stops going into the surface.
                        v -= n * (into * (impact > 1.5f ? 1f + Bounciness : 1f));
                        physics.Touch(shape, c, p + offsetA - n * r, n, impact);
                    }
                    if (n.Y > 0.6f)
                    {
                        grounded = true;
                        groundNormal = n;
                    }
                }
                if (!pushed) break;
            }
        }
        _near.Clear();

        if (grounded)
        {
            // Rolling: the ground speed wears away and turns the ball.
            var along = v - groundNormal * Vector3.Dot(v, groundNormal);
            var slowed = along * MathF.Max(0f, 1f - Friction * dt);
            v += slowed - along;
            // Only a ball rolls; other shapes slide to a stop without turning (their shape does not turn with them).
            AngularVelocity = shape is SphereCollider && r > 1e-4f ? Vector3.Cross(groundNormal, slowed) / r : Vector3.Zero;
        }
        IsGrounded = grounded;

        var spin = AngularVelocity;
        var rate = spin.Length();
        if (rate > 1e-4f && shape is SphereCollider)
            GameObject.Rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / rate, rate * dt) * GameObject.Rotation);

        GameObject.Position = p;
        if (grounded && v.Length() < SleepSpeed)
        {
            _restTime += dt;
            if (_restTime >= 0.3f)
            {
                IsSleeping = true;
                v = Vector3.Zero;
                AngularVelocity = Vector3.Zero;
            }
        }
        else _restTime = 0f;
        Velocity = v;
    }
}
