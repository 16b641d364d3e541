/*
 * Turns each logged event into a JSON line and, depending on the collection switch, appends it to
 * a file or queues it in memory. Both LogEvent overloads build their line first and hand it to
 * Record, so a queued event keeps the time it was logged, not the time it was written. One lock
 * guards the switch, the queue and the file. Writing happens on the caller's thread under that
 * lock, while the folder check runs on a worker.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop analytics back end: each event is one JSON line (name, its one parameter if any, UTC time) in
/// "events.jsonl" in the data folder, which moves to "events.1.jsonl" when it reaches its size limit.
/// Events logged before collection is switched on wait in memory and are written when it comes on.
/// </summary>
public sealed class StandInAnalytics : IAnalyticsSdk
{
    public const string FileName = "events.jsonl";
    public const string RotatedFileName = "events.1.jsonl";

    /// <summary>Events kept while collection is off; beyond this the oldest go.</summary>
    public const int MaxWaiting = 1000;

    private readonly object _gate = new();
    private readonly Queue<string> _waiting = new();
    private readonly IClock _clock;
    private readonly long _rotateBytes;
    private readonly Log? _log;
    private bool _collecting;
    private bool _warned;

    public StandInAnalytics(string dataFolder, IClock clock, long rotateBytes = 1 << 20, Log? log = null)
    {
        DataFolder = dataFolder;
        _clock = clock;
        _rotateBytes = rotateBytes;
        _log = log;
    }

    public string DataFolder { get; }
    public string FilePath => Path.Combine(DataFolder, FileName);

    public bool CollectionEnabled
    {
        get { lock (_gate) return _collecting; }
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailableOther;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        // Held for the whole drain, so an event logged meanwhile on another thread lands after the
        // older waiting ones.
        lock (_gate)
        {
            _collecting = enabled;
            if (!enabled) return;
            while (_waiting.Count > 0) Append(_waiting.Dequeue());
        }
    }

    public void LogEvent(string name) => Record(Line(name, null, 0));

    public void LogEvent(string name, string parameterName, double value) => Record(Line(name, parameterName, value));

    private void Record(string line)
    {
        lock (_gate)
        {
            if (_collecting)
            {
                Append(line);
                return;
            }
            if (_waiting.Count == MaxWaiting) _waiting.Dequeue();
            _waiting.Enqueue(line);
        }
    }

    /// <summary>
    /// The value must be finite, since the JSON writer throws on NaN or infinity.
    /// </summary>
    private string Line(string name, string? parameterName, double value)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it into the buffer, so this block must end before the bytes
        // are read.
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("name", name);
            if (parameterName is not null)
            {
                json.WriteStartObject("parameter");
                json.WriteString("name", parameterName);
                json.WriteNumber("value", value);
                json.WriteEndObject();
            }
            // The invariant culture keeps the colons and the calendar the same on every machine.
            json.WriteString("time", _clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Callers hold the lock. A line that fails to write is dropped, not queued again.
    /// </summary>
    private void Append(string line)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            var path = FilePath;
            var bytes = Encoding.UTF8.GetBytes(line + "\n");
            var info = new FileInfo(path);
            // With a limit of 1000, a 950-byte file and a 60-byte line make 1010, so the file
            // moves first and replaces the previous rotated one. An empty file never moves, so a
            // line longer than the limit is still written whole.
            if (info.Exists && info.Length > 0 && info.Length + bytes.Length > _rotateBytes)
                File.Move(path, Path.Combine(DataFolder, RotatedFileName), overwrite: true);
            // Opened and closed for each line, so no handle of ours is open when the file has to
            // move.
            using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            file.Write(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Analytics must never stop the game; say so once.
            if (_warned) return;
            _warned = true;
            _log?.Warning($"analytics events cannot be written to {DataFolder}: {e.Message}");
        }
    }
}
