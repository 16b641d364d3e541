namespace Grimfield.Engine;

/// <summary>
/// Faults of steps that keep running (a component that throws every frame): the first of each kind goes to the
/// log in full, repeats only as a count at 10, 100, 1,000 … times, and <see cref="WriteTotals"/> gives each
/// repeated kind's exact count at the end of the run. A kind is where it happened, the exception's type and
/// where it was thrown, so a message that changes every frame still counts as one fault.
/// </summary>
public sealed class FaultLog
{
    /// <summary>Kinds remembered; past this a new kind is still logged in full, but not counted.</summary>
    public const int MaxKinds = 512;

    private readonly Dictionary<string, Tally> _kinds = new(StringComparer.Ordinal);
    private readonly Log _log;

    private sealed class Tally(string where, string what)
    {
        public readonly string Where = where;
        public readonly string What = what;
        public long Count;
    }

    public FaultLog(Log log) => _log = log;

    public void Report(string where, Exception e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var kind = Kind(where, e);
        long count;
        lock (_kinds)
        {
            if (!_kinds.TryGetValue(kind, out var tally) && _kinds.Count < MaxKinds)
                _kinds[kind] = tally = new Tally(where, e.GetType().Name);
            count = tally is null ? 1 : ++tally.Count;
        }
        if (count == 1) _log.Error($"{where}: {e}");
        else if (IsPowerOfTen(count)) _log.Error($"{where}: the same fault again, {count} times so far ({e.GetType().Name}: {e.Message})");
    }

    /// <summary>One line for each kind of fault that came back, with how often it happened in all.</summary>
    public void WriteTotals()
    {
        List<Tally> repeated;
        lock (_kinds) repeated = _kinds.Values.Where(t => t.Count > 1).ToList();
        foreach (var t in repeated) _log.Error($"{t.Where}: {t.What} happened {t.Count} times in this run");
    }

    private static string Kind(string where, Exception e) => where + "\n" + e.GetType().FullName + "\n" + e.StackTrace;

    private static bool IsPowerOfTen(long n)
    {
        while (n >= 10 && n % 10 == 0) n /= 10;
        return n == 1;
    }
}
