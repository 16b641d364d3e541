using System.Globalization;
using System.Text;

namespace Grimfield.Engine;

public enum LogLevel { Info, Warning, Error }

public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>A line made in the caller's own buffer (a number logged in play): a sink that keeps lines makes a
    /// string of it, one that only writes them out writes it as it is.</summary>
    void Write(LogLevel level, ReadOnlySpan<char> message) => Write(level, message.ToString());
}

/// <summary>
/// The debug log. Lines go to every sink (the log file, stderr, a test's capture). Safe from any thread:
/// advert and analytics callbacks log from their own threads.
/// </summary>
public sealed class Log
{
    private readonly object _gate = new();
    private ILogSink[] _sinks;

    public Log(params ILogSink[] sinks) => _sinks = sinks;

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }

    /// <summary>Logs a line put together in a buffer of the caller's, without making a string of it for sinks
    /// that only write lines out.</summary>
    public void Info(ReadOnlySpan<char> message) => Write(LogLevel.Info, message);

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try { sink.Write(level, message); }
            catch (IOException) { /* a full disk must not stop the game */ }
        }
    }
}

/// <summary>Keeps every line in memory; tests read <see cref="Lines"/>.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.Select(l => l.Message).ToArray(); }
    }

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}

public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Console.Error.WriteLine(prefix + message);
    }

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (level != LogLevel.Info) Write(level, message.ToString());
        else Console.Error.WriteLine(message);
    }
}

/// <summary>
/// Appends to a log file in the data folder; the previous run's file is kept as .1. The file never grows past
/// <see cref="MaxBytes"/>: near the limit only warnings and errors are still written (the last save's
/// outcome among them), and at the limit nothing more, each time with one line that says so.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 16L << 20;

    private readonly StreamWriter? _writer;
    private readonly IClock _clock;
    private readonly long _quietFrom;
    private long _written;
    private int _stage;
    private bool _closed;

    public FileLogSink(string path, IClock clock, long maxBytes = DefaultMaxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1024);
        _clock = clock;
        MaxBytes = maxBytes;
        // A last stretch is kept for warnings and errors.
        _quietFrom = maxBytes - Math.Min(256 * 1024, maxBytes / 4);
        try
        {
            if (File.Exists(path)) File.Move(path, path + ".1", overwrite: true);
            _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"warning: cannot write the log file {path}: {e.Message}");
        }
    }

    public long MaxBytes { get; }

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (_writer is null) return;
        lock (_writer)
        {
            // A thread may still log while the game shuts down; after closing, its lines are dropped.
            if (_closed) return;
            var line = Compose(level, message);
            var size = Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length;
            const int MarkerRoom = 200;
            if (_written + size + MarkerRoom > MaxBytes)
            {
                if (_stage < 2) Mark(2, "Log file limit reached; nothing more is written in this run.");
                return;
            }
            if (level == LogLevel.Info && _written + size > _quietFrom)
            {
                if (_stage < 1) Mark(1, "Log file nearly full; from here on only warnings and errors are written.");
                return;
            }
            Put(line, size);
        }
    }

    private void Mark(int stage, string text)
    {
        _stage = stage;
        var line = Compose(LogLevel.Warning, text.AsSpan());
        Put(line, Encoding.UTF8.GetByteCount(line) + Environment.NewLine.Length);
    }

    // Each line is put together in one buffer kept for the run: a line logged in play (every hit logs one) makes
    // no garbage. The stamp, then the level padded to seven, then the message.
    private char[] _line = new char[256];

    private ReadOnlySpan<char> Compose(LogLevel level, ReadOnlySpan<char> message)
    {
        const int Stamp = 23, Level = 7;
        var need = Stamp + 1 + Level + 1 + message.Length;
        if (_line.Length < need) _line = new char[Math.Max(need, _line.Length * 2)];
        var span = _line.AsSpan();
        _clock.LocalNow.TryFormat(span, out var n, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        span[n++] = ' ';
        var name = level switch { LogLevel.Warning => "Warning", LogLevel.Error => "Error", _ => "Info" };
        name.AsSpan().CopyTo(span[n..]);
        for (var i = name.Length; i < Level; i++) span[n + i] = ' ';
        n += Math.Max(Level, name.Length);
        span[n++] = ' ';
        message.CopyTo(span[n..]);
        return span[..(n + message.Length)];
    }

    private void Put(ReadOnlySpan<char> line, int size)
    {
        _writer!.WriteLine(line);
        _written += size;
    }

    public void Dispose()
    {
        if (_writer is null) return;
        lock (_writer)
        {
            _closed = true;
            _writer.Dispose();
        }
    }
}
