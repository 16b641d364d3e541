using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>
/// Carries its object (a camera) slowly round a point at a fixed distance and height, always looking at the
/// point: all the way round, or back and forth over an arc, easing at each end. Its place is a function of the
/// time since it began, so it is the same at any frame rate.
/// </summary>
public sealed class OrbitCamera : Component
{
    /// <summary>The point looked at and circled.</summary>
    public Vector3 Target { get; set; }

    /// <summary>Distance from the point across the ground.</summary>
    public float Radius { get; set; } = 20f;

    /// <summary>Height above the point.</summary>
    public float Height { get; set; } = 3f;

    /// <summary>Where round the point it starts, in degrees: 0 stands at +Z of the point looking toward -Z.</summary>
    public float StartDegrees { get; set; }

    /// <summary>Speed round the point at full pace, degrees per second (negative goes the other way).</summary>
    public float DegreesPerSecond { get; set; } = 2f;

    /// <summary>0 goes all the way round; otherwise it swings from one side of the start to the other over this many degrees.</summary>
    public float ArcDegrees { get; set; }

    /// <summary>Count real time rather than game time (a menu, which never pauses its backdrop).</summary>
    public bool RealTime { get; set; } = true;

    public double Elapsed { get; private set; }

    /// <summary>The angle round the point now, in degrees.</summary>
    public float Degrees => DegreesAt(Elapsed);

    /// <summary>The orbit's place and facing at <paramref name="seconds"/> after it began.</summary>
    public float DegreesAt(double seconds)
    {
        if (ArcDegrees <= 0f) return (float)((StartDegrees + DegreesPerSecond * seconds) % 360.0);
        // a swing that covers the arc at the given pace at its middle
        var half = ArcDegrees * 0.5f;
        var rate = DegreesPerSecond * MathF.PI / 180f / MathF.Max(half * MathF.PI / 180f, 1e-4f);
        return StartDegrees + half * (float)Math.Sin(seconds * rate % (Math.PI * 2));
    }

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        Elapsed += RealTime ? Time.RealDelta : Time.Delta;
        Place();
    }

    private void Place()
    {
        var a = Degrees * MathF.PI / 180f;
        var at = Target + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        GameObject.Position = at;
        GameObject.Rotation = LookRotation(Target - at);
    }

    /// <summary>The turn that points -Z along <paramref name="direction"/> with no roll.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        if (direction.LengthSquared() < 1e-8f) return Quaternion.Identity;
        var d = Vector3.Normalize(direction);
        var yaw = MathF.Atan2(-d.X, -d.Z);
        var pitch = MathF.Asin(Math.Clamp(d.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
