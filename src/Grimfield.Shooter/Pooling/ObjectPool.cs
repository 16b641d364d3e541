using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// Copies of templates made ahead of time and handed out again, so effects and pickups appear in play without
/// building objects. Each template gets a registry index (1 upward; 0 means "not pooled"). Spare objects wait
/// hidden under the pool's own object. Misuse (an unknown index, an object from another entry, recycling twice,
/// running dry with growth off) throws at once instead of leaking or showing one object twice.
/// </summary>
public sealed class ObjectPool : Component
{
    private readonly List<Entry> _entries = [null!];
    private readonly Dictionary<GameObject, Member> _members = new();

    private sealed class Entry
    {
        public required GameObject Template;
        public readonly Stack<GameObject> Free = new();
        public int Active;
        public bool Grow;
    }

    private struct Member
    {
        public int Index;
        public bool Out;
    }

    /// <summary>How many templates are registered.</summary>
    public int Count => _entries.Count - 1;

    /// <summary>Registers a template with <paramref name="prewarm"/> hidden copies made now; returns its index.</summary>
    public int Register(GameObject template, int prewarm, bool grow = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentOutOfRangeException.ThrowIfNegative(prewarm);
        var entry = new Entry { Template = template, Grow = grow };
        _entries.Add(entry);
        var index = _entries.Count - 1;
        for (var i = 0; i < prewarm; i++) entry.Free.Push(MakeCopy(index));
        return index;
    }

    /// <summary>Shows a spare copy of the entry at a place; makes a new one when none is spare and growth is on.</summary>
    public GameObject Spawn(int index, Vector3 position, Quaternion rotation)
    {
        var entry = EntryAt(index);
        GameObject go;
        if (entry.Free.Count > 0) go = entry.Free.Pop();
        else if (entry.Grow) go = MakeCopy(index);
        else throw new InvalidOperationException($"Pool entry {index} ('{entry.Template.Name}') has no spare object and may not grow.");
        _members[go] = new Member { Index = index, Out = true };
        entry.Active++;
        go.SetParent(null);
        go.Position = position;
        go.Rotation = rotation;
        go.SetActive(true);
        return go;
    }

    /// <summary>Takes an object back under its entry's index: it is hidden and kept under the pool's object.</summary>
    public void Recycle(int index, GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        var entry = EntryAt(index);
        if (!_members.TryGetValue(go, out var m))
            throw new InvalidOperationException($"'{go.Name}' did not come from this pool; it cannot be recycled under index {index}.");
        if (m.Index != index)
            throw new InvalidOperationException($"'{go.Name}' belongs to pool entry {m.Index}, not {index}.");
        if (!m.Out) throw new InvalidOperationException($"'{go.Name}' was already recycled into pool entry {index}.");
        if (!go.IsAlive || go.IsRemovalPending)
            throw new InvalidOperationException($"'{go.Name}' was removed from the world; a removed object cannot go back to the pool.");
        _members[go] = new Member { Index = index, Out = false };
        entry.Active--;
        go.SetActive(false);
        go.SetParent(GameObject);
        entry.Free.Push(go);
    }

    /// <summary>The index an object was handed out under, or 0 when it is not one of the pool's.</summary>
    public int IndexOf(GameObject go) => go is not null && _members.TryGetValue(go, out var m) ? m.Index : 0;

    public int ActiveCount(int index) => EntryAt(index).Active;
    public int SpareCount(int index) => EntryAt(index).Free.Count;

    private Entry EntryAt(int index)
    {
        if (index <= 0 || index >= _entries.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"No pool entry {index}: registered entries are 1 to {_entries.Count - 1}.");
        return _entries[index];
    }

    private GameObject MakeCopy(int index)
    {
        var go = World.Copy(_entries[index].Template, GameObject);
        go.SetActive(false);
        _members[go] = new Member { Index = index, Out = false };
        return go;
    }
}
