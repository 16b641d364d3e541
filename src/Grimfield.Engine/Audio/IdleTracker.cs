namespace Grimfield.Engine;

/// <summary>
/// When each device resource (a sound on the audio device, a texture) was last used, counted in frames; names
/// those nothing used for longer than a limit so the backend can let them go. Costs no allocation per frame.
/// </summary>
public sealed class IdleTracker<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, long> _lastUsed;
    private readonly long _idleFrames;
    private readonly int _checkEvery;
    private long _frame;

    public IdleTracker(long idleFrames, int checkEvery, IEqualityComparer<TKey>? comparer = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(idleFrames, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(checkEvery, 1);
        _idleFrames = idleFrames;
        _checkEvery = checkEvery;
        _lastUsed = new Dictionary<TKey, long>(comparer);
    }

    public int Count => _lastUsed.Count;

    /// <summary>The resource is in use this frame.</summary>
    public void Use(TKey key) => _lastUsed[key] = _frame;

    public void Forget(TKey key) => _lastUsed.Remove(key);

    /// <summary>
    /// Ends a frame. Every few frames <paramref name="idle"/> receives the resources unused for longer than the
    /// limit; they are forgotten here, so the caller releases each once (or calls <see cref="Use"/> to keep it).
    /// </summary>
    public void EndFrame(List<TKey> idle)
    {
        ArgumentNullException.ThrowIfNull(idle);
        _frame++;
        if (_frame % _checkEvery != 0) return;
        foreach (var (key, last) in _lastUsed)
            if (_frame - last > _idleFrames) idle.Add(key);
        foreach (var key in idle) _lastUsed.Remove(key);
    }
}
