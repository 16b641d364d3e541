namespace Grimfield.Engine;

/// <summary>
/// Holds the lines logged before the log file can be opened (the store reports a damaged save while it takes
/// the data folder, and only then may the log file in that folder be touched), hands them to the file in
/// order once it is open, and from then on passes every line straight through.
/// </summary>
public sealed class HeldLogSink : ILogSink
{
    // A start-up that logs this much before the file is open is broken anyway; the first lines say why.
    private const int MaxHeld = 1000;

    private readonly object _gate = new();
    private readonly List<(LogLevel Level, string Message)> _held = new();
    private ILogSink? _target;
    private bool _released;

    public void Write(LogLevel level, string message) => Pass(level, message, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message) => Pass(level, null, message);

    // A line given as a string is held as that string; one from a buffer is held as a copy of it.
    private void Pass(LogLevel level, string? text, ReadOnlySpan<char> message)
    {
        lock (_gate)
        {
            if (_released)
            {
                if (text is not null) _target?.Write(level, text);
                else _target?.Write(level, message);
                return;
            }
            if (_held.Count < MaxHeld) _held.Add((level, text ?? message.ToString()));
        }
    }

    /// <summary>Writes the held lines into <paramref name="target"/> (null drops them) and passes later ones on.</summary>
    public void Release(ILogSink? target)
    {
        lock (_gate)
        {
            if (_released) return;
            _released = true;
            _target = target;
            foreach (var (level, message) in _held)
            {
                try { target?.Write(level, message); }
                catch (IOException) { /* as the log itself does: a full disk must not stop the game */ }
            }
            _held.Clear();
        }
    }
}
