namespace Grimfield.Engine;

/// <summary>
/// Named delayed and repeating calls on game time. There is one timer per (owner, name): asking again
/// replaces it. A repeating call whose period one frame overshoots fires as often as it fell due, in
/// order of due time. Calls asked for while timers run are first due in the next frame.
/// A component or object owner's timers end when it is removed, and do not fire in the frame of removal.
/// </summary>
public sealed class Timers
{
    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _free = new();
    private long _sequence;
    private bool _running;
    private static readonly Predicate<Entry> IsDone = e => e.Done;

    internal Timers(World world) => _world = world;

    public int Count
    {
        get
        {
            var count = 0;
            for (var i = 0; i < _entries.Count; i++)
                if (!_entries[i].Done) count++;
            return count;
        }
    }

    /// <summary>
    /// Keeps room for <paramref name="count"/> more calls waiting at once (a scene that knows how many bodies or
    /// shots may be waiting at once), so asking for them in play builds nothing.
    /// </summary>
    public void Reserve(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _entries.EnsureCapacity(_entries.Count + count);
        for (var i = 0; i < count; i++) _free.Push(new Entry());
    }

    public void After(object owner, string name, float delay, Action action) =>
        Add(owner, name, delay, period: 0, repeating: false, action);

    public void Every(object owner, string name, float delay, float period, Action action) =>
        Add(owner, name, delay, period, repeating: true, action);

    public void Cancel(object owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Done && ReferenceEquals(e.Owner, owner) && e.Name == name) e.Done = true;
    }

    public void CancelAll(object owner)
    {
        foreach (var e in _entries)
            if (!e.Done && ReferenceEquals(e.Owner, owner)) e.Done = true;
    }

    public bool IsRunning(object owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Done && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    public bool IsRunning(object owner)
    {
        foreach (var e in _entries)
            if (!e.Done && ReferenceEquals(e.Owner, owner)) return true;
        return false;
    }

    private void Add(object owner, string name, float delay, float period, bool repeating, Action action)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(action);
        Cancel(owner, name);
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = name;
        e.Action = action;
        e.Due = _world.Time.Now + Math.Max(0, delay);
        e.Period = period;
        e.Repeating = repeating;
        e.Done = false;
        e.Sequence = ++_sequence;
        e.NotBefore = _running ? _world.Time.Frame + 1 : 0;
        _entries.Add(e);
    }

    internal void RunDue(double now)
    {
        _running = true;
        try
        {
            while (true)
            {
                var next = NextDue(now);
                if (next is null) break;
                if (next.Repeating)
                {
                    // A non-positive period fires once per frame rather than forever.
                    if (next.Period > 0) next.Due += next.Period;
                    else { next.Due = now; next.NotBefore = _world.Time.Frame + 1; }
                }
                else next.Done = true;
                Fire(next);
            }
        }
        finally
        {
            _running = false;
        }
        for (var i = 0; i < _entries.Count; i++)
            if (_entries[i].Done) Recycle(_entries[i]);
        _entries.RemoveAll(IsDone);
    }

    private Entry? NextDue(double now)
    {
        Entry? best = null;
        var frame = _world.Time.Frame;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Done || e.Due > now || e.NotBefore > frame) continue;
            // An owner removed this frame gets no further calls; its timers end with the removal.
            if (Routines.IsBeingRemoved(e.Owner))
            {
                if (Routines.IsGone(e.Owner)) e.Done = true; // asked for after its owner was taken away
                continue;
            }
            if (best is null || e.Due < best.Due || (e.Due == best.Due && e.Sequence < best.Sequence)) best = e;
        }
        return best;
    }

    private void Fire(Entry e)
    {
        if (_world.RethrowErrors) { e.Action!(); return; }
        try { e.Action!(); }
        catch (Exception ex) { _world.ReportError(e.Owner, ex); }
    }

    private void Recycle(Entry e)
    {
        e.Owner = null;
        e.Action = null;
        _free.Push(e);
    }

    private sealed class Entry
    {
        public object? Owner;
        public string Name = "";
        public Action? Action;
        public double Due;
        public float Period;
        public bool Repeating;
        public bool Done;
        public long Sequence;
        public long NotBefore;
    }
}
