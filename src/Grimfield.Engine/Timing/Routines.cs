using System.Collections;

namespace Grimfield.Engine;

/// <summary>Waits <see cref="Seconds"/> of game time inside a routine; yield null to wait one frame.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits real seconds (ignores the time scale) inside a routine.</summary>
public sealed class WaitRealSeconds
{
    public WaitRealSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>
/// Routines: iterators stepped once per frame after the timers. <c>yield return null</c> waits a frame,
/// <see cref="WaitSeconds"/> waits game time, <see cref="WaitRealSeconds"/> real time.
/// A routine takes its first step in the routine phase after it was started (the same frame when started
/// from a per-frame step). It ends when it finishes, is stopped, or its owner (a component or an object) is removed; it takes
/// no step in the frame its owner is removed.
/// </summary>
public sealed class Routines
{
    private readonly World _world;
    private readonly List<Routine> _active = new();
    private readonly List<Routine> _added = new();

    internal Routines(World world) => _world = world;

    public int Count => _active.Count + _added.Count;

    public Routine Start(object owner, IEnumerator body)
    {
        var r = new Routine(owner, body);
        _added.Add(r);
        return r;
    }

    public void Stop(Routine routine) => routine.Finished = true;

    public void StopAll(object owner)
    {
        foreach (var r in _active) if (ReferenceEquals(r.Owner, owner)) r.Finished = true;
        foreach (var r in _added) if (ReferenceEquals(r.Owner, owner)) r.Finished = true;
    }

    internal void Run()
    {
        if (_added.Count > 0)
        {
            _active.AddRange(_added);
            _added.Clear();
        }
        var time = _world.Time;
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Finished) continue;
            if (IsBeingRemoved(r.Owner))
            {
                if (IsGone(r.Owner)) r.Finished = true;
                continue;
            }
            if (r.WaitGameUntil > time.Now || r.WaitRealUntil > time.RealNow) continue;
            StepOne(r, time);
        }
        _active.RemoveAll(static r => r.Finished);
    }

    internal static bool IsBeingRemoved(object? owner) => owner switch
    {
        Component c => c.IsRemovalPending,
        GameObject go => go.IsRemovalPending,
        _ => false,
    };

    internal static bool IsGone(object? owner) => owner switch
    {
        Component c => !c.IsAlive,
        GameObject go => !go.IsAlive,
        _ => false,
    };

    private void StepOne(Routine r, GameTime time)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e) when (!_world.RethrowErrors)
        {
            _world.ReportError(r.Owner, e);
            more = false;
        }
        if (!more) { r.Finished = true; return; }
        r.WaitGameUntil = 0;
        r.WaitRealUntil = 0;
        switch (r.Body.Current)
        {
            case WaitSeconds w: r.WaitGameUntil = time.Now + w.Seconds; break;
            case WaitRealSeconds w: r.WaitRealUntil = time.RealNow + w.Seconds; break;
        }
    }

    public sealed class Routine
    {
        internal Routine(object owner, IEnumerator body)
        {
            Owner = owner;
            Body = body;
        }

        public object Owner { get; }
        internal IEnumerator Body { get; }
        internal double WaitGameUntil;
        internal double WaitRealUntil;
        public bool Finished { get; internal set; }
    }
}
