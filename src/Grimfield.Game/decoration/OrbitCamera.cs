using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>
/// Carries its object (a camera) slowly round a point at a fixed distance and height: all the way round, or back
/// and forth over an arc, easing at each end. It looks at the point, or at a point held off it
/// (<see cref="LookOffset"/>) that turns with the orbit, so the point circled keeps its place in the picture while
/// everything behind it drifts past. Its place is a function of the time since it began: the same at any frame rate.
/// </summary>
public sealed class OrbitCamera : Component
{
    /// <summary>The point circled (while <see cref="Around"/> is unset).</summary>
    public Vector3 Target { get; set; }

    /// <summary>An object to circle wherever it stands (a stand that is set on the ground later).</summary>
    public GameObject? Around { get; set; }

    /// <summary>Distance from the point across the ground.</summary>
    public float Radius { get; set; } = 20f;

    /// <summary>Height above the point.</summary>
    public float Height { get; set; } = 3f;

    /// <summary>Where round the point it starts, in degrees: 0 stands at +Z of the point, looking toward -Z.</summary>
    public float StartDegrees { get; set; }

    /// <summary>Speed round the point, degrees per second (at the middle of an arc; negative goes the other way).</summary>
    public float DegreesPerSecond { get; set; } = 2f;

    /// <summary>0 goes all the way round; otherwise it swings from one side of the start to the other over this many degrees.</summary>
    public float ArcDegrees { get; set; }

    /// <summary>What it looks at, from the point, as seen at the start; it turns with the orbit. Zero looks at the point.</summary>
    public Vector3 LookOffset { get; set; }

    /// <summary>Count real time rather than game time (a menu, which never pauses its backdrop).</summary>
    public bool RealTime { get; set; } = true;

    public double Elapsed { get; private set; }

    /// <summary>The angle round the point now, in degrees.</summary>
    public float Degrees => DegreesAt(Elapsed);

    /// <summary>The point circled now.</summary>
    public Vector3 Pivot => Around?.Position ?? Target;

    /// <summary>The angle round the point <paramref name="seconds"/> after it began.</summary>
    public float DegreesAt(double seconds)
    {
        if (ArcDegrees <= 0f) return (float)((StartDegrees + DegreesPerSecond * seconds) % 360.0);
        // a swing whose pace at its middle is DegreesPerSecond
        var half = ArcDegrees * 0.5f;
        var rate = DegreesPerSecond / half;
        return StartDegrees + half * (float)Math.Sin(seconds * rate % (Math.PI * 2));
    }

    /// <summary>
    /// An orbit round <paramref name="pivot"/> that starts exactly at <paramref name="eye"/> looking at
    /// <paramref name="lookAt"/>, and swings over <paramref name="arcDegrees"/> once every <paramref name="periodSeconds"/>.
    /// </summary>
    public static OrbitCamera FromView(Vector3 eye, Vector3 lookAt, GameObject pivot, float arcDegrees, float periodSeconds)
    {
        ArgumentNullException.ThrowIfNull(pivot);
        var at = pivot.Position;
        var from = eye - at;
        return new OrbitCamera
        {
            Around = pivot,
            Radius = new Vector2(from.X, from.Z).Length(),
            Height = from.Y,
            StartDegrees = MathF.Atan2(from.X, from.Z) * 180f / MathF.PI,
            ArcDegrees = arcDegrees,
            // sin(t * rate) comes round once every period
            DegreesPerSecond = arcDegrees * 0.5f * MathF.Tau / periodSeconds,
            LookOffset = lookAt - at,
        };
    }

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        Elapsed += RealTime ? Time.RealDelta : Time.Delta;
        Place();
    }

    private void Place()
    {
        var degrees = Degrees;
        var a = degrees * MathF.PI / 180f;
        var pivot = Pivot;
        var at = pivot + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        var look = pivot + Vector3.Transform(LookOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, (degrees - StartDegrees) * MathF.PI / 180f));
        GameObject.Position = at;
        GameObject.Rotation = LookRotation(look - at);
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
