using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>What a mover does at the last point: start again from the first, or turn back along the way it came.</summary>
public enum WaypointLoop { Loop, PingPong }

/// <summary>
/// Moves a decorative model (a crow, a drifting boat, a far-off animal) along its points at a steady speed, for
/// ever, turning smoothly to face the way it goes. With <see cref="SteerOnly"/> it only turns the object toward
/// the next point and something else moves it (a walk's own root motion), so the feet never slide.
/// Points are in world space; the object faces its forward (-Z) down its travel, turned about the vertical only.
/// </summary>
public sealed class WaypointMover : Component
{
    private int _direction = 1;
    private float _yaw;
    private float _yawRate;
    private float _roll;
    private bool _placed;

    public required IReadOnlyList<Vector3> Points { get; init; }

    /// <summary>Metres per second along the way.</summary>
    public float Speed { get; set; } = 2f;

    /// <summary>The fastest the heading turns, degrees per second: lower is a lazier swing through each corner.</summary>
    public float TurnDegreesPerSecond { get; set; } = 90f;

    public WaypointLoop Loop { get; set; } = WaypointLoop.Loop;

    /// <summary>Turn toward the next point but leave moving to another component.</summary>
    public bool SteerOnly { get; set; }

    /// <summary>The steepest it leans into a turn, in degrees, as a bird or a plane banks; 0 stays level.</summary>
    public float BankDegrees { get; set; }

    /// <summary>The lean into the turn now, radians about its forward axis: positive drops the left side.</summary>
    public float Roll => _roll;

    /// <summary>Count real time rather than game time (the menu's backdrop).</summary>
    public bool RealTime { get; set; }

    /// <summary>With <see cref="SteerOnly"/>: how near (across the ground) counts as having reached a point.</summary>
    public float ReachDistance { get; set; } = 1f;

    /// <summary>The point it is heading for.</summary>
    public int Target { get; private set; } = 1;

    /// <summary>Points reached so far.</summary>
    public int Reached { get; private set; }

    /// <summary>The heading in radians about the vertical; 0 faces -Z.</summary>
    public float Yaw => _yaw;

    protected override void Start()
    {
        if (Points.Count == 0 || _placed) return;
        _placed = true;
        if (!SteerOnly) GameObject.Position = Points[0];
        Target = Points.Count > 1 ? 1 : 0;
        // set off already facing the first leg
        var first = Points[Target] - GameObject.Position;
        if (Flat(first).LengthSquared() > 1e-6f) _yaw = YawOf(first);
        GameObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw);
    }

    protected override void Update()
    {
        var dt = RealTime ? Time.RealDelta : Time.Delta;
        if (dt <= 0f || Points.Count < 2) return;
        if (!SteerOnly) Travel(Speed * dt);
        else if (Flat(Points[Target] - GameObject.Position).Length() <= ReachDistance) NextTarget();
        var toward = Points[Target] - GameObject.Position;
        var before = _yaw;
        if (Flat(toward).LengthSquared() > 1e-6f) _yaw = TurnToward(_yaw, YawOf(toward), TurnDegreesPerSecond * MathF.PI / 180f * dt);
        if (BankDegrees > 0f) Bank(MathF.IEEERemainder(_yaw - before, MathF.Tau) / dt, dt);
        GameObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _roll);
    }

    /// <summary>Leans as a flier does in a level turn (tan roll = speed × turn rate / g), the turn rate smoothed over
    /// most of a second so the corners of a ring of points read as one curve.</summary>
    private void Bank(float turnRate, float dt)
    {
        _yawRate += (turnRate - _yawRate) * (1f - MathF.Exp(-dt / 0.8f));
        var most = BankDegrees * MathF.PI / 180f;
        _roll = Math.Clamp(MathF.Atan(Speed * _yawRate / 9.81f), -most, most);
    }

    private void Travel(float left)
    {
        var at = GameObject.Position;
        // a frame may pass several short legs; a run of coincident points must not spin for ever
        for (var guard = 0; left > 0f && guard <= Points.Count * 2; guard++)
        {
            var to = Points[Target];
            var gap = Vector3.Distance(at, to);
            if (gap > left)
            {
                at += (to - at) * (left / gap);
                break;
            }
            at = to;
            left -= gap;
            NextTarget();
        }
        GameObject.Position = at;
    }

    private void NextTarget()
    {
        Reached++;
        var n = Points.Count;
        if (Loop == WaypointLoop.Loop)
        {
            Target = (Target + 1) % n;
            return;
        }
        var next = Target + _direction;
        if (next < 0 || next >= n)
        {
            _direction = -_direction;
            next = Target + _direction;
        }
        Target = next;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The turn about the vertical that points -Z along <paramref name="direction"/>.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z);

    private static float TurnToward(float from, float to, float maxStep)
    {
        var delta = MathF.IEEERemainder(to - from, MathF.Tau);
        if (MathF.Abs(delta) <= maxStep) return to;
        return MathF.IEEERemainder(from + MathF.Sign(delta) * maxStep, MathF.Tau);
    }
}
