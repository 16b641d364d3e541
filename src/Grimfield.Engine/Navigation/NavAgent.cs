using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Navigation;

/// <summary>
/// Walks its object's <see cref="CharacterMover"/> to a destination along a path on the world's walk grid, keeping
/// clear of other agents. It plans again every <see cref="RepathInterval"/> seconds of game time, when the
/// destination moves, and at once when it finds itself pressed against something for <see cref="StuckTime"/>;
/// then it also side-steps along the obstacle for a moment. Without a grid it walks straight at the destination.
/// </summary>
public sealed class NavAgent : Component
{
    private readonly List<Vector3> _path = new(32);
    private CharacterMover? _mover;
    private int _index;
    private float _repathIn;
    private float _blocked;
    private float _sidestep;
    private Vector3 _sidestepDir;
    private int _gridVersion = -1;
    private Vector3 _plannedFor;

    /// <summary>Runs after the enemies' own steps, which set the destination.</summary>
    public override int UpdateOrder => UpdateOrders.Enemies + 50;

    public float Speed { get; set; } = 2.5f;

    /// <summary>Counts as arrived this close to the destination (metres, on the ground plane).</summary>
    public float StoppingDistance { get; set; } = 0.8f;

    /// <summary>Other agents nearer than this push it away.</summary>
    public float SeparationDistance { get; set; } = 1.3f;
    public float SeparationStrength { get; set; } = 1f;

    public float RepathInterval { get; set; } = 0.5f;

    /// <summary>Pressed against something without getting anywhere this long means: plan again and side-step.</summary>
    public float StuckTime { get; set; } = 0.4f;

    /// <summary>Sets its mover's walking velocity each frame; off when the owner only wants <see cref="DesiredVelocity"/>.</summary>
    public bool DriveMover { get; set; } = true;

    public Vector3 Destination { get; private set; }
    public bool HasDestination { get; private set; }
    public IReadOnlyList<Vector3> Path => _path;
    public bool HasPath => _path.Count > 0;

    /// <summary>True when the grid says no walk reaches the destination (it then stands still).</summary>
    public bool NoWay { get; private set; }

    public bool Arrived { get; private set; }

    /// <summary>Where it wants to go this frame, metres per second on the ground plane.</summary>
    public Vector3 DesiredVelocity { get; private set; }

    /// <summary>How long it has now been pressed against something without headway, and the longest such time so far.</summary>
    public float BlockedTime => _blocked;
    public float LongestBlocked { get; private set; }

    public void SetDestination(Vector3 target)
    {
        if (!HasDestination || Flat(target - _plannedFor).LengthSquared() > 1f) _repathIn = 0f;
        Destination = target;
        HasDestination = true;
        Arrived = false;
    }

    public void Stop()
    {
        HasDestination = false;
        _path.Clear();
        Arrived = false;
        NoWay = false;
    }

    protected internal override void OnShown()
    {
        _mover = GameObject.GetComponent<CharacterMover>();
        World.Navigation.Add(this);
    }

    protected internal override void OnHidden() => World.Navigation.Remove(this);

    protected internal override void Update()
    {
        var dt = World.Time.Delta;
        if (dt <= 0f) return;
        var pos = GameObject.Position;
        var nav = World.Navigation;
        var desired = Vector3.Zero;
        if (HasDestination && !Arrived)
        {
            Plan(nav, pos, dt);
            desired = Steer(nav, pos);
        }
        desired += Separation(nav, pos, desired);
        desired = ClampLength(desired, Speed);
        desired = TrackBlocking(nav, pos, desired, dt);
        DesiredVelocity = desired;
        if (DriveMover && _mover is not null) _mover.WalkVelocity = desired;
    }

    private void Plan(Navigator nav, Vector3 pos, float dt)
    {
        _repathIn -= dt;
        if (_gridVersion != nav.Version) { _gridVersion = nav.Version; _repathIn = 0f; }
        if (_repathIn > 0f) return;
        _repathIn = RepathInterval;
        _plannedFor = Destination;
        _index = 0;
        if (nav.Grid is null)
        {
            _path.Clear();
            _path.Add(Destination);
            NoWay = false;
            return;
        }
        NoWay = !nav.FindPath(pos, Destination, _path);
    }

    private Vector3 Steer(Navigator nav, Vector3 pos)
    {
        if (_path.Count == 0) return Vector3.Zero;
        var grid = nav.Grid;
        // Take the next corner early when it is already in plain view.
        if (grid is not null && _index + 1 < _path.Count && grid.TryCell(pos, out var cx, out var cz)
            && grid.TryCell(_path[_index + 1], out var nx, out var nz) && grid.IsWalkable(cx, cz)
            && grid.ClearLine(cz * grid.Width + cx, nz * grid.Width + nx))
            _index++;
        while (_index < _path.Count - 1 && Flat(_path[_index] - pos).Length() < 0.35f) _index++;
        var toFinal = Flat(Destination - pos).Length();
        if (toFinal <= StoppingDistance)
        {
            Arrived = true;
            return Vector3.Zero;
        }
        var to = Flat(_path[_index] - pos);
        var len = to.Length();
        if (len < 1e-4f) return Vector3.Zero;
        var speed = _index == _path.Count - 1 ? MathF.Min(Speed, (toFinal - StoppingDistance) * 3f + 0.3f) : Speed;
        return to / len * speed;
    }

    private Vector3 Separation(Navigator nav, Vector3 pos, Vector3 desired)
    {
        var push = Vector3.Zero;
        var agents = nav.Agents;
        for (var i = 0; i < agents.Count; i++)
        {
            var other = agents[i];
            if (other == this) continue;
            var away = Flat(pos - other.GameObject.Position);
            var d = away.Length();
            if (d >= SeparationDistance) continue;
            // Two on the same spot part by a fixed turn, the same on every run.
            if (d < 1e-3f) away = new Vector3(MathF.Cos(GameObject.Name.Length), 0f, MathF.Sin(GameObject.Name.Length));
            else away /= d;
            push += away * (1f - d / SeparationDistance);
        }
        if (push == Vector3.Zero) return Vector3.Zero;
        var result = push * Speed * SeparationStrength;
        // Never shove an agent off the walkable cells into a wall.
        var grid = nav.Grid;
        if (grid is not null && !grid.IsWalkable(pos + (desired + result) * 0.3f)) return Vector3.Zero;
        return result;
    }

    private Vector3 TrackBlocking(Navigator nav, Vector3 pos, Vector3 desired, float dt)
    {
        var want = desired.Length();
        var pressed = _mover is not null && (_mover.LastFlags & MoveFlags.Sides) != 0;
        var got = _mover is not null ? Flat(_mover.Velocity).Length() : want;
        if (want > 0.2f && pressed && got < want * 0.35f) _blocked += dt;
        else _blocked = MathF.Max(0f, _blocked - dt * 2f);
        LongestBlocked = MathF.Max(LongestBlocked, _blocked);

        if (_blocked >= StuckTime && HasDestination)
        {
            _blocked = 0f;
            _repathIn = 0f;
            _sidestep = 0.5f;
            var side = new Vector3(-desired.Z, 0f, desired.X);
            if (side.LengthSquared() > 1e-6f) side = Vector3.Normalize(side);
            // Side-step towards whichever side has open ground.
            var grid = nav.Grid;
            if (grid is not null && !grid.IsWalkable(pos + side * 0.8f)) side = -side;
            _sidestepDir = side;
        }
        if (_sidestep > 0f)
        {
            _sidestep -= dt;
            return ClampLength(desired * 0.3f + _sidestepDir * Speed, Speed);
        }
        return desired;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3 ClampLength(Vector3 v, float max)
    {
        var len = v.Length();
        return len > max && len > 0f ? v * (max / len) : v;
    }
}
