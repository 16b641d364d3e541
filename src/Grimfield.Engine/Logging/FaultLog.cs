namespace Grimfield.Engine;

/// <summary>
/// Faults of steps that keep running (a component that throws every frame): the first of each kind goes to the
/// log in full, repeats only as a count at 10, 100, 1,000 … times. A kind is where it happened, the exception's
/// type and where it was thrown, so a message that changes every frame still counts as one fault.
/// </summary>
public sealed class FaultLog
{
    /// <summary>Kinds remembered; past this a new kind is still logged in full, but not counted.</summary>
    public const int MaxKinds = 512;

    private readonly Dictionary<string, long> _counts = new(StringComparer.Ordinal);
    private readonly Log _log;

    public FaultLog(Log log) => _log = log;

    /// <summary>How often this kind of fault happened so far in this run (0 when never).</summary>
    public long CountOf(string where, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        lock (_counts) return _counts.TryGetValue(Kind(where, e), out var n) ? n : 0;
    }

    public void Report(string where, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var kind = Kind(where, e);
        long count;
        lock (_counts)
        {
            _counts.TryGetValue(kind, out count);
            count++;
            if (count > 1 || _counts.Count < MaxKinds) _counts[kind] = count;
        }
        if (count == 1) _log.Error($"{where}: {e}");
        else if (IsPowerOfTen(count)) _log.Error($"{where}: the same fault again, {count} times so far ({e.GetType().Name}: {e.Message})");
    }

    private static string Kind(string where, Exception e) => where + "\n" + e.GetType().FullName + "\n" + e.StackTrace;

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
