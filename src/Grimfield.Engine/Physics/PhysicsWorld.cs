using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>
/// A world's collision and physics. Shown colliders join it by themselves. Queries (ray casts, overlaps) may be
/// asked at any time; the simulation (movers, bodies, trigger volumes, contacts) advances in fixed steps of game
/// time in the frame's physics phase, after which the queued trigger and contact events go out to components.
/// Still colliders sit in a grid on the ground plane; moving, very large and terrain colliders are kept apart
/// and tried every time.
/// </summary>
public sealed class PhysicsWorld
{
    private const int MaxGridSpan = 24;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _loose = new();
    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly Stack<List<Collider>> _spareCells = new();
    private readonly List<CharacterMover> _movers = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<Collider> _scratch = new(64);
    private readonly List<PhysicsEvent> _events = new(64);
    private readonly List<PhysicsEvent> _delivering = new(64);
    // Sized for a fight's worth of overlaps and contacts, so they are not regrown in the middle of play.
    private HashSet<ColliderPair> _inside = new(128);
    private HashSet<ColliderPair> _insideNext = new(128);
    private readonly Dictionary<ColliderPair, long> _touching = new(128);
    private readonly List<ColliderPair> _stale = new(16);
    private float _cellSize = 4f;
    private float _accumulator;
    private int _stamp;
    private int _placedAt;
    private int _nextId;
    private long _tick;
    private Aabb _gridBounds = new(new Vector3(float.MaxValue), new Vector3(float.MinValue));

    internal PhysicsWorld(World world) => _world = world;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Seconds of game time per simulation step.</summary>
    public float FixedStep { get; set; } = 1f / 60f;

    /// <summary>A slow frame runs at most this many steps; the rest of its time is dropped so play never spirals.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    /// <summary>How far the frame is between the last step and the next (0 to 1), for drawing moving things smoothly.</summary>
    public float Interpolation { get; private set; }

    /// <summary>Steps run since the world began.</summary>
    public long StepCount { get; private set; }

    /// <summary>Side of a grid cell in metres; set it before colliders join.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (_colliders.Count > 0) throw new InvalidOperationException("Set the cell size before any collider is shown.");
            _cellSize = value > 0.1f ? value : 0.1f;
        }
    }

    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<CharacterMover> Movers => _movers;
    public IReadOnlyList<RigidBody> Bodies => _bodies;

    // ---- membership -------------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        if (c.Physics == this) return;
        c.Physics = this;
        if (c.Id == 0) c.Id = ++_nextId;
        _colliders.Add(c);
        c.Refresh();
        c.Moved = false;
        Place(c);
        if (c is CharacterMover m) _movers.Add(m);
    }

    internal void Remove(Collider c)
    {
        if (c.Physics != this) return;
        Unplace(c);
        _colliders.RemoveSame(c);
        if (c is CharacterMover m) _movers.RemoveSame(m);
        c.Physics = null;
    }

    internal void Add(RigidBody b)
    {
        if (!_bodies.Contains(b)) _bodies.Add(b);
    }

    internal void Remove(RigidBody b) => _bodies.RemoveSame(b);

    /// <summary>Keeps room for <paramref name="count"/> grid cells that nothing stands in yet (a drop where a body
    /// fell, a barrel knocked along), and in every cell already in use room for a few more colliders than it holds,
    /// so a collider settling mid-play finds its cell ready instead of growing it.</summary>
    public void ReserveCells(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _cells.EnsureCapacity(_cells.Count + count);
        for (var i = 0; i < count; i++) _spareCells.Push(new List<Collider>(SpareRoomPerCell));
        foreach (var list in _cells.Values) list.EnsureCapacity(list.Count + SpareRoomPerCell);
    }

    /// <summary>Colliders that may come to rest in one cell during play (drops piling up where bodies fell).</summary>
    private const int SpareRoomPerCell = 8;

    private void Place(Collider c)
    {
        var box = c.Bounds;
        var x0 = Cell(box.Min.X);
        var z0 = Cell(box.Min.Z);
        var x1 = Cell(box.Max.X);
        var z1 = Cell(box.Max.Z);
        if (c.IsMobile || c.Moved || c is HeightFieldCollider || x1 - x0 >= MaxGridSpan || z1 - z0 >= MaxGridSpan)
        {
            _loose.Add(c);
            c.InGrid = false;
            return;
        }
        c.InGrid = true;
        c.GameObject.GridColliders++;
        c.CellMinX = x0; c.CellMinZ = z0; c.CellMaxX = x1; c.CellMaxZ = z1;
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<Collider>(4);
                    _cells[key] = list;
                }
                list.Add(c);
            }
        _gridBounds = _gridBounds.Min.X > _gridBounds.Max.X ? box : Aabb.Union(_gridBounds, box);
    }

    private void Unplace(Collider c)
    {
        if (!c.InGrid)
        {
            _loose.RemoveSame(c);
            return;
        }
        for (var x = c.CellMinX; x <= c.CellMaxX; x++)
            for (var z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                var key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) continue;
                list.RemoveSame(c);
                if (list.Count == 0)
                {
                    _cells.Remove(key);
                    _spareCells.Push(list);
                }
            }
        c.InGrid = false;
        c.GameObject.GridColliders--;
    }

    /// <summary>A collider's shape changed: it takes its new place at once.</summary>
    internal void Replace(Collider c)
    {
        Unplace(c);
        c.Refresh();
        Place(c);
    }

    private int Cell(float v) => (int)MathF.Floor(v / _cellSize);
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    /// <summary>A still collider that moved leaves the grid for the list that is tried every time.</summary>
    private void RefreshPlacement()
    {
        if (_world.StillMoved == _placedAt) return;
        _placedAt = _world.StillMoved;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.Refresh();
            if (!c.PlacementStale || !c.InGrid) continue;
            c.PlacementStale = false;
            Unplace(c);
            c.Moved = true;
            Place(c);
        }
    }

    // ---- queries ------------------------------------------------------------------------------------------

    private static bool Accepts(Collider c, int mask, TriggerQuery triggers, Collider? ignore) =>
        c != ignore && (!c.IsTrigger || triggers == TriggerQuery.Include) && c.GameObject.InLayers(mask);

    /// <summary>The first collider a ray meets within <paramref name="maxDistance"/> on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = Layers.DefaultQueryMask, TriggerQuery triggers = TriggerQuery.Ignore, Collider? ignore = null)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (lengthSq < 1e-12f || !float.IsFinite(lengthSq) || !(maxDistance > 0f)) return false;
        direction /= MathF.Sqrt(lengthSq);
        if (float.IsPositiveInfinity(maxDistance)) maxDistance = 1e6f;
        RefreshPlacement();
        var best = maxDistance;
        var found = false;
        var stamp = ++_stamp;

        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            if (!Accepts(c, layerMask, triggers, ignore)) continue;
            if (c.Raycast(origin, direction, best, out var h) && h.Distance <= best)
            {
                best = h.Distance;
                hit = h;
                found = true;
            }
        }

        if (_cells.Count == 0 || !_gridBounds.Clip(origin, direction, best, out var enter, out var exit)) return found;
        // Walk the grid cells under the ray (on the ground plane), nearest first.
        var start = origin + direction * enter;
        var cx = Cell(start.X);
        var cz = Cell(start.Z);
        var stepX = direction.X > 0 ? 1 : -1;
        var stepZ = direction.Z > 0 ? 1 : -1;
        var nextX = MathF.Abs(direction.X) < 1e-9f ? float.MaxValue : ((cx + (stepX > 0 ? 1 : 0)) * _cellSize - origin.X) / direction.X;
        var nextZ = MathF.Abs(direction.Z) < 1e-9f ? float.MaxValue : ((cz + (stepZ > 0 ? 1 : 0)) * _cellSize - origin.Z) / direction.Z;
        var deltaX = MathF.Abs(direction.X) < 1e-9f ? float.MaxValue : _cellSize / MathF.Abs(direction.X);
        var deltaZ = MathF.Abs(direction.Z) < 1e-9f ? float.MaxValue : _cellSize / MathF.Abs(direction.Z);
        var limit = MathF.Min(exit, best);
        for (var guard = 0; guard < 100_000; guard++)
        {
            if (_cells.TryGetValue(Key(cx, cz), out var list))
            {
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (!Accepts(c, layerMask, triggers, ignore)) continue;
                    if (c.Raycast(origin, direction, best, out var h) && h.Distance <= best)
                    {
                        best = h.Distance;
                        hit = h;
                        found = true;
                    }
                }
            }
            var leave = MathF.Min(nextX, nextZ);
            if (leave >= MathF.Min(limit, best)) break;
            if (nextX < nextZ) { cx += stepX; nextX += deltaX; }
            else { cz += stepZ; nextZ += deltaZ; }
        }
        return found;
    }

    /// <summary>Whether anything on the mask lies on the straight line between two points.</summary>
    public bool Linecast(Vector3 from, Vector3 to, out RaycastHit hit, int layerMask = Layers.DefaultQueryMask, Collider? ignore = null)
    {
        var d = to - from;
        return Raycast(from, d, out hit, d.Length(), layerMask, TriggerQuery.Ignore, ignore);
    }

    /// <summary>Adds every collider on the mask that a ball touches to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.DefaultQueryMask,
        TriggerQuery triggers = TriggerQuery.Ignore) =>
        OverlapCapsule(center, center, radius, results, layerMask, triggers);

    /// <summary>Adds every collider on the mask that a capsule (segment a–b, radius) touches; returns how many were added.</summary>
    public int OverlapCapsule(Vector3 a, Vector3 b, float radius, List<Collider> results, int layerMask = Layers.DefaultQueryMask,
        TriggerQuery triggers = TriggerQuery.Ignore, Collider? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        var box = new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        _scratch.Clear();
        Gather(box, layerMask, triggers, ignore, _scratch);
        var added = 0;
        for (var i = 0; i < _scratch.Count; i++)
        {
            var c = _scratch[i];
            if (!c.Penetration(a, b, radius, out _, out _)) continue;
            results.Add(c);
            added++;
        }
        _scratch.Clear();
        return added;
    }

    /// <summary>Whether a capsule (segment a–b, radius) would touch anything solid on the mask.</summary>
    public bool CheckCapsule(Vector3 a, Vector3 b, float radius, int layerMask = Layers.DefaultQueryMask, Collider? ignore = null)
    {
        var box = new Aabb(Vector3.Min(a, b) - new Vector3(radius), Vector3.Max(a, b) + new Vector3(radius));
        _scratch.Clear();
        Gather(box, layerMask, TriggerQuery.Ignore, ignore, _scratch);
        var touched = false;
        for (var i = 0; i < _scratch.Count && !touched; i++) touched = _scratch[i].Penetration(a, b, radius, out _, out _);
        _scratch.Clear();
        return touched;
    }

    /// <summary>Colliders on the mask whose bounds overlap a box (broad phase only; exact tests are the caller's).</summary>
    internal void Gather(in Aabb box, int layerMask, TriggerQuery triggers, Collider? ignore, List<Collider> into)
    {
        RefreshPlacement();
        var stamp = ++_stamp;
        for (var i = 0; i < _loose.Count; i++)
        {
            var c = _loose[i];
            if (Accepts(c, layerMask, triggers, ignore) && c.Bounds.Overlaps(box)) into.Add(c);
        }
        if (_cells.Count == 0) return;
        var x0 = Cell(box.Min.X);
        var z0 = Cell(box.Min.Z);
        var x1 = Cell(box.Max.X);
        var z1 = Cell(box.Max.Z);
        for (var x = x0; x <= x1; x++)
            for (var z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (var i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryStamp == stamp) continue;
                    c.QueryStamp = stamp;
                    if (Accepts(c, layerMask, triggers, ignore) && c.Bounds.Overlaps(box)) into.Add(c);
                }
            }
    }

    // ---- simulation ---------------------------------------------------------------------------------------

    /// <summary>The frame's physics phase: as many fixed steps as the game time allows, then the events.</summary>
    internal void RunFrame(float gameDelta)
    {
        var step = FixedStep > 1e-4f ? FixedStep : 1f / 60f;
        _accumulator += gameDelta;
        var steps = 0;
        while (_accumulator >= step && steps < MaxStepsPerFrame)
        {
            Simulate(step);
            _accumulator -= step;
            steps++;
        }
        if (_accumulator >= step) _accumulator %= step;
        Interpolation = Math.Clamp(_accumulator / step, 0f, 1f);
        DeliverEvents();
    }

    /// <summary>One fixed step: movers, then bodies, then who is inside which trigger volume.</summary>
    public void Simulate(float dt)
    {
        StepCount++;
        _tick++;
        RefreshPlacement();
        for (var i = 0; i < _movers.Count; i++) _movers[i].BeginStep();
        for (var i = 0; i < _bodies.Count; i++) _bodies[i].BeginStep();
        for (var i = 0; i < _movers.Count; i++)
        {
            var m = _movers[i];
            if (m.IsShown) m.FixedStep(dt);
        }
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsShown) b.FixedStep(dt, Gravity);
        }
        FindTriggerPairs();
        ForgetOldTouches();
    }

    private void FindTriggerPairs()
    {
        _insideNext.Clear();
        for (var i = 0; i < _movers.Count; i++) CheckTriggers(_movers[i]);
        for (var i = 0; i < _bodies.Count; i++)
            if (_bodies[i].Shape is { } shape) CheckTriggers(shape);
        foreach (var pair in _inside)
            if (!_insideNext.Contains(pair)) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerExit, pair.A, pair.B, default, default, 0f));
        (_inside, _insideNext) = (_insideNext, _inside);
    }

    private void CheckTriggers(Collider mobile)
    {
        if (mobile.IsTrigger || mobile.Physics != this) return;
        mobile.ShapeSegment(out var a, out var b, out var r);
        _scratch.Clear();
        Gather(mobile.Bounds, Layers.AllMask, TriggerQuery.Include, mobile, _scratch);
        for (var i = 0; i < _scratch.Count; i++)
        {
            var t = _scratch[i];
            if (!t.IsTrigger || !t.Penetration(a, b, r, out _, out _)) continue;
            var pair = new ColliderPair(t, mobile);
            if (!_insideNext.Add(pair)) continue;
            if (!_inside.Contains(pair)) _events.Add(new PhysicsEvent(PhysicsEventKind.TriggerEnter, t, mobile, default, default, 0f));
        }
        _scratch.Clear();
    }

    /// <summary>A mover or body touched a solid collider; the first touch after a gap is an event.</summary>
    internal void Touch(Collider mobile, Collider other, Vector3 point, Vector3 normal, float speed)
    {
        var pair = new ColliderPair(mobile, other);
        var fresh = !_touching.TryGetValue(pair, out var last) || last < _tick - 1;
        _touching[pair] = _tick;
        if (fresh) _events.Add(new PhysicsEvent(PhysicsEventKind.Contact, mobile, other, point, normal, speed));
    }

    private void ForgetOldTouches()
    {
        if (_touching.Count == 0) return;
        foreach (var (pair, last) in _touching)
            if (last < _tick - 1) _stale.Add(pair);
        for (var i = 0; i < _stale.Count; i++) _touching.Remove(_stale[i]);
        _stale.Clear();
    }

    private void DeliverEvents()
    {
        if (_events.Count == 0) return;
        _delivering.Clear();
        _delivering.AddRange(_events);
        _events.Clear();
        for (var i = 0; i < _delivering.Count; i++)
        {
            var e = _delivering[i];
            switch (e.Kind)
            {
                case PhysicsEventKind.TriggerEnter:
                case PhysicsEventKind.TriggerExit:
                    Trigger(e.A, e.B, e.Kind == PhysicsEventKind.TriggerEnter);
                    Trigger(e.B, e.A, e.Kind == PhysicsEventKind.TriggerEnter);
                    break;
                case PhysicsEventKind.Contact:
                    ContactTo(new Contact(e.A, e.B, e.Point, e.Normal, e.Speed));
                    ContactTo(new Contact(e.B, e.A, e.Point, -e.Normal, e.Speed));
                    break;
            }
        }
        _delivering.Clear();
    }

    private void Trigger(Collider receiver, Collider other, bool enter)
    {
        var go = receiver.GameObject;
        if (!go.IsAlive) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ITriggerHandler handler || !components[i].IsShown) continue;
            try
            {
                if (enter) handler.OnTriggerEnter(other); else handler.OnTriggerExit(other);
            }
            catch (Exception ex) when (!_world.RethrowErrors)
            {
                _world.ReportError(components[i], ex);
            }
        }
    }

    private void ContactTo(in Contact contact)
    {
        var go = contact.Self.GameObject;
        if (!go.IsAlive) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not IContactHandler handler || !components[i].IsShown) continue;
            try
            {
                handler.OnContact(contact);
            }
            catch (Exception ex) when (!_world.RethrowErrors)
            {
                _world.ReportError(components[i], ex);
            }
        }
    }

    private enum PhysicsEventKind : byte { TriggerEnter, TriggerExit, Contact }

    private readonly record struct PhysicsEvent(PhysicsEventKind Kind, Collider A, Collider B, Vector3 Point, Vector3 Normal, float Speed);

    private readonly record struct ColliderPair(Collider A, Collider B);
}
