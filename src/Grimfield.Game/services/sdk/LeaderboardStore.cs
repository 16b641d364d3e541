using System.Globalization;
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>One place on a leaderboard.</summary>
public sealed record LeaderboardEntry(string Name, long Score, DateTime Utc);

/// <summary>
/// The three local leaderboards, Episode1 to Episode3: the best scores (100 unless told) with name and date,
/// one JSON file per board in the data folder, rewritten durably after each accepted score.
/// A damaged file is moved aside and the board starts empty.
/// </summary>
public sealed class LeaderboardStore
{
    public static readonly string[] BoardNames = ["Episode1", "Episode2", "Episode3"];

    private readonly object _gate = new();
    private readonly List<LeaderboardEntry>[] _boards;
    private readonly Log? _log;

    public LeaderboardStore(string dataFolder, int keep = 100, Log? log = null)
    {
        DataFolder = dataFolder;
        Keep = keep;
        _log = log;
        _boards = new List<LeaderboardEntry>[BoardNames.Length];
        for (var i = 0; i < _boards.Length; i++) _boards[i] = Read(i);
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
        if (!File.Exists(path)) return new();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var list = new List<LeaderboardEntry>();
            foreach (var e in doc.RootElement.GetProperty("entries").EnumerateArray())
            {
                var utc = DateTime.Parse(e.GetProperty("utc").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
                list.Add(new LeaderboardEntry(e.GetProperty("name").GetString()!, e.GetProperty("score").GetInt64(), utc));
            }
            list.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : a.Utc.CompareTo(b.Utc));
            if (list.Count > Keep) list.RemoveRange(Keep, list.Count - Keep);
            return list;
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException or ArgumentNullException)
        {
            var aside = path + ".damaged";
            _log?.Warning($"leaderboard {BoardNames[board]}: {path} is damaged ({e.Message}); moved to {aside}, the board starts empty");
            try { File.Move(path, aside, overwrite: true); }
            catch (IOException) { /* keep going with an empty board */ }
            return new();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"leaderboard {BoardNames[board]}: cannot read {path} ({e.Message}); showing it empty");
            return new();
        }
    }
}
