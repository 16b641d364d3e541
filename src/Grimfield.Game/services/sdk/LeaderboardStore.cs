using System.Globalization;
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>One place on a leaderboard.</summary>
public sealed record LeaderboardEntry(string Name, long Score, DateTime Utc);

/// <summary>
/// The three local leaderboards, Episode1 to Episode3: the best scores (100 unless told) with name and date,
/// one JSON file per board in the data folder, rewritten durably after each accepted score.
/// A damaged file is set aside (numbered like the progress store's) and the board starts empty; an entry
/// that cannot be read is left out and the rest of the board kept. A file that cannot be read, or a damaged
/// one that cannot be moved, shows as an empty board and is never written over.
/// </summary>
public sealed class LeaderboardStore
{
    public static readonly string[] BoardNames = ["Episode1", "Episode2", "Episode3"];

    // Far above 100 entries of JSON; a larger file is not ours.
    private const int MaxFileBytes = 4 * 1024 * 1024;
    private const int MaxReportedEntries = 5;

    private readonly object _gate = new();
    private readonly List<LeaderboardEntry>[] _boards;
    // Why a board's file must not be written over; null when it may be.
    private readonly string?[] _untouchable;
    private readonly bool[] _damagedInPlace;
    private readonly Log? _log;
    private readonly IClock _clock;

    public LeaderboardStore(string dataFolder, int keep = 100, Log? log = null, IClock? clock = null)
    {
        DataFolder = dataFolder;
        Keep = keep;
        _log = log;
        _clock = clock ?? new SystemClock();
        _boards = new List<LeaderboardEntry>[BoardNames.Length];
        _untouchable = new string?[BoardNames.Length];
        _damagedInPlace = new bool[BoardNames.Length];
        for (var i = 0; i < _boards.Length; i++)
        {
            DurableFile.RemoveLeftovers(PathOf(i));
            _boards[i] = Read(i);
        }
    }

    public string DataFolder { get; }
    public int Keep { get; }

    public string PathOf(int board) => Path.Combine(DataFolder, "leaderboard-" + BoardNames[board] + ".json");

    /// <summary>The board's entries, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> Entries(int board)
    {
        lock (_gate) return _boards[board].ToArray();
    }

    /// <summary>Adds a score; returns its rank from 1, or 0 when it is not among the best kept. Throws on a disk fault.</summary>
    public int Submit(int board, string name, long score, DateTime utc)
    {
        if ((uint)board >= (uint)_boards.Length) throw new ArgumentOutOfRangeException(nameof(board), $"No leaderboard has index {board}.");
        lock (_gate)
        {
            // A damaged file that could not be moved at start gets another try; the player's file is never overwritten.
            if (_damagedInPlace[board] && SetAside(board, "it was damaged") is not null)
            {
                _damagedInPlace[board] = false;
                _untouchable[board] = null;
            }
            if (_untouchable[board] is { } why)
                throw new IOException($"leaderboard {BoardNames[board]}: {PathOf(board)} {why}, so it is not written over");

            var list = _boards[board];
            // Best score first; an equal score goes below the ones that got there earlier.
            var rank = list.FindIndex(e => e.Score < score);
            if (rank < 0) rank = list.Count;
            if (rank >= Keep) return 0;
            var updated = new List<LeaderboardEntry>(list);
            updated.Insert(rank, new LeaderboardEntry(name, score, utc));
            if (updated.Count > Keep) updated.RemoveRange(Keep, updated.Count - Keep);
            Write(board, updated);
            _boards[board] = updated;
            return rank + 1;
        }
    }

    private void Write(int board, List<LeaderboardEntry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteString("board", BoardNames[board]);
            json.WriteStartArray("entries");
            foreach (var e in entries)
            {
                json.WriteStartObject();
                json.WriteString("name", e.Name);
                json.WriteNumber("score", e.Score);
                json.WriteString("utc", e.Utc.ToString("O", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        DurableFile.WriteAllBytes(PathOf(board), buffer.ToArray());
    }

    private List<LeaderboardEntry> Read(int board)
    {
        var path = PathOf(board);
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(path);
            if (stream.Length > MaxFileBytes) return Damaged(board, $"it is far too large ({stream.Length} bytes)");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return new();
        }
        catch (NotARegularFileException e)
        {
            return Damaged(board, $"it is {e.Kind}, not a file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var reason = e is UnauthorizedAccessException ? "the game has no permission to read it" : e.Message.TrimEnd('.');
            _untouchable[board] = $"cannot be read ({reason})";
            _log?.Warning($"leaderboard {BoardNames[board]}: cannot read {path} ({reason}); it is left as it is and the board shows empty");
            return new();
        }

        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(bytes);
        }
        catch (JsonException e)
        {
            return Damaged(board, e.Message.TrimEnd('.'));
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("entries", out var entries)
                || entries.ValueKind != JsonValueKind.Array)
                return Damaged(board, "it holds no list of entries");

            var list = new List<LeaderboardEntry>();
            var skipped = new List<string>();
            var index = 0;
            foreach (var element in entries.EnumerateArray())
            {
                index++;
                if (ReadEntry(element, out var problem) is { } entry) list.Add(entry);
                else skipped.Add($"entry {index.ToString(CultureInfo.InvariantCulture)} {problem}");
            }
            if (skipped.Count > 0)
            {
                var shown = string.Join("; ", skipped.Take(MaxReportedEntries));
                var more = skipped.Count > MaxReportedEntries ? $"; and {skipped.Count - MaxReportedEntries} more" : "";
                _log?.Warning($"leaderboard {BoardNames[board]}: {path}: left out {skipped.Count} of {index} entries that cannot be read ({shown}{more})");
            }
            list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Utc.CompareTo(b.Utc));
            if (list.Count > Keep) list.RemoveRange(Keep, list.Count - Keep);
            return list;
        }
    }

    /// <summary>One entry, or null with what is wrong with it.</summary>
    private static LeaderboardEntry? ReadEntry(JsonElement e, out string problem)
    {
        problem = "";
        if (e.ValueKind != JsonValueKind.Object)
        {
            problem = "is not an object";
            return null;
        }
        if (!e.TryGetProperty("name", out var nameNode) || nameNode.ValueKind != JsonValueKind.String || Text(nameNode) is not { } name)
        {
            problem = "has no readable name";
            return null;
        }
        if (!e.TryGetProperty("score", out var scoreNode) || scoreNode.ValueKind != JsonValueKind.Number || !scoreNode.TryGetInt64(out var score))
        {
            problem = "has no whole-number score";
            return null;
        }
        if (!e.TryGetProperty("utc", out var utcNode) || utcNode.ValueKind != JsonValueKind.String || Text(utcNode) is not { } utcText
            || !DateTime.TryParse(utcText, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var utc))
        {
            problem = "has no readable date";
            return null;
        }
        return new LeaderboardEntry(name, score, utc);
    }

    // A lone surrogate or bytes that are not UTF-8 fail only when the text is taken out.
    private static string? Text(JsonElement node)
    {
        try
        {
            return node.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Sets a damaged file aside; when it cannot be moved, it is kept out of reach of the next write.</summary>
    private List<LeaderboardEntry> Damaged(int board, string problem)
    {
        var aside = SetAside(board, problem);
        if (aside is null)
        {
            _damagedInPlace[board] = true;
            _untouchable[board] = $"is damaged ({problem})";
        }
        return new();
    }

    private string? SetAside(int board, string problem)
    {
        var path = PathOf(board);
        var aside = DamagedFile.SetAside(path, DamagedFile.TimeStamp(_clock), out var moveProblem);
        _log?.Warning(aside is not null
            ? $"leaderboard {BoardNames[board]}: {path} is damaged ({problem}); kept as {aside}, the board starts empty"
            : $"leaderboard {BoardNames[board]}: {path} is damaged ({problem}) and could not be moved aside ({moveProblem}); it is left as it is and the board shows empty");
        return aside;
    }
}
