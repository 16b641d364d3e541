/*
 * Checks how LeaderboardStore keeps its boards on disk: order, limit, and what happens to files it
 * cannot use. The store reads the folder when it is constructed, so most tests prepare files or
 * submit scores, then open a new store on the same folder and look at its entries, its log and the
 * files left behind. Unreadable content is moved aside under a numbered name, a single bad entry
 * is skipped, and a board that can be neither read nor moved is never overwritten.
 */
using Grimfield.Engine;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

public sealed class LeaderboardStoreTests
{
    /// <summary>
    /// A fixed UTC instant, so dates written to a file and read back can be compared exactly.
    /// </summary>
    private static readonly DateTime Day = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Scores_survive_reopening_best_first_with_names_and_dates()
    {
        using var folder = new TempFolder();
        var store = new LeaderboardStore(folder.Path);
        // Submit returns the one-based rank. Mara is first, Ash then takes rank 1 with the larger
        // score, and Tom's 300 ties with Mara's but ranks behind it, at 3.
        Assert.Equal(1, store.Submit(2, "Mara", 300, Day));
        Assert.Equal(1, store.Submit(2, "Ash", long.MaxValue, Day.AddHours(1)));
        Assert.Equal(3, store.Submit(2, "Tom", 300, Day.AddHours(2)));
        store.Submit(0, "Mara", 7, Day);

        // A second store has nothing in memory, so what it returns was read from the files.
        var reopened = new LeaderboardStore(folder.Path);

        Assert.Equal(
            [new LeaderboardEntry("Ash", long.MaxValue, Day.AddHours(1)), new("Mara", 300, Day), new("Tom", 300, Day.AddHours(2))],
            reopened.Entries(2));
        Assert.Equal([new LeaderboardEntry("Mara", 7, Day)], reopened.Entries(0));
        Assert.Empty(reopened.Entries(1));
        // Saving goes through temporary files, and none may remain after a completed write.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Only_the_best_are_kept_and_a_score_below_them_is_refused()
    {
        using var folder = new TempFolder();
        var store = new LeaderboardStore(folder.Path, keep: 100);
        // Scores run from 10 to 1050. With 100 places the five lowest, 10 to 50, drop out and 60
        // becomes the last one kept.
        for (var i = 1; i <= 105; i++) store.Submit(1, "P" + i, i * 10, Day);

        // Rank 0 means refused: 50 is below the lowest kept score on a full board.
        Assert.Equal(0, store.Submit(1, "Late", 50, Day));
        var entries = new LeaderboardStore(folder.Path).Entries(1);
        Assert.Equal(100, entries.Count);
        Assert.Equal(1050, entries[0].Score);
        Assert.Equal(60, entries[^1].Score);
    }

    [Fact]
    public void A_damaged_board_is_set_aside_numbered_so_a_second_one_keeps_the_first()
    {
        using var folder = new TempFolder();
        var logs = new CapturingLogSink();
        // The clock stands still, so both rounds produce the same time stamp and the second file
        // needs the -2 suffix to avoid replacing the first.
        var clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0));
        var path = new LeaderboardStore(folder.Path).PathOf(0);
        for (var round = 0; round < 2; round++)
        {
            // The JSON breaks off after the round number, which makes it unreadable and also tells
            // the two set-aside files apart.
            File.WriteAllText(path, "{\"entries\": [ {\"name\": " + round);
            var store = new LeaderboardStore(folder.Path, log: new Log(logs), clock: clock);
            Assert.Empty(store.Entries(0));
        }

        Assert.Equal(["{\"entries\": [ {\"name\": 0", "{\"entries\": [ {\"name\": 1"],
            [File.ReadAllText(path + ".damaged-20260501-120000"), File.ReadAllText(path + ".damaged-20260501-120000-2")]);
        Assert.Contains(logs.Lines, l => l.Contains("Episode1", StringComparison.Ordinal) && l.Contains("kept as leaderboard-Episode1.json.damaged-20260501-120000-2", StringComparison.Ordinal));
        // Once the damaged file is out of the way, the board takes scores and saves them again.
        var fresh = new LeaderboardStore(folder.Path);
        fresh.Submit(0, "Mara", 1, Day);
        Assert.Single(new LeaderboardStore(folder.Path).Entries(0));
    }

    /// <summary>
    /// Each case pairs a description with the raw bytes of one entry. Bytes are used because FF FE
    /// is not valid UTF-8 and would not survive being written from a string. The score past 64 bits
    /// is long.MaxValue plus one.
    /// </summary>
    public static TheoryData<string, byte[]> BadEntries => new()
    {
        { "a score with a fraction", Entry("\"Wren\"", "12.5", "\"2026-05-01T12:00:00.0000000Z\"") },
        { "a score past 64 bits", Entry("\"Wren\"", "9223372036854775808", "\"2026-05-01T12:00:00.0000000Z\"") },
        { "a lone surrogate in the name", Entry("\"W\\ud800\"", "40", "\"2026-05-01T12:00:00.0000000Z\"") },
        { "raw FF FE bytes in the name", [.. Entry("\"W", "", ""), 0xFF, 0xFE, .. "\", \"score\": 40, \"utc\": \"2026-05-01T12:00:00Z\"}"u8] },
        { "a date out of range", Entry("\"Wren\"", "40", "\"10000-01-01T00:00:00Z\"") },
        { "a date that is not one", Entry("\"Wren\"", "40", "\"yesterday\"") },
        { "no name", "{\"score\": 40, \"utc\": \"2026-05-01T12:00:00Z\"}"u8.ToArray() },
        { "not an object", "[40]"u8.ToArray() },
    };

    /// <summary>
    /// An empty score yields only the unfinished start of an object, such as {"name": "W, so that a
    /// case can append raw bytes and close the entry itself.
    /// </summary>
    private static byte[] Entry(string name, string score, string utc) =>
        score.Length == 0
            ? System.Text.Encoding.UTF8.GetBytes("{\"name\": " + name)
            : System.Text.Encoding.UTF8.GetBytes($"{{\"name\": {name}, \"score\": {score}, \"utc\": {utc}}}");

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void An_entry_that_cannot_be_read_is_left_out_and_the_rest_of_the_board_kept(string what, byte[] bad)
    {
        using var folder = new TempFolder();
        var logs = new CapturingLogSink();
        var path = new LeaderboardStore(folder.Path).PathOf(1);
        // The bad entry sits between two good ones, so reading must recover after it as well as
        // before. Counted from one it is entry 2, the number the log line has to give.
        byte[] file =
        [
            .. "{\"board\": \"Episode2\", \"entries\": [\n{\"name\": \"Mara\", \"score\": 90, \"utc\": \"2026-05-01T12:00:00.0000000Z\"},\n"u8,
            .. bad,
            .. ",\n{\"name\": \"Ash\", \"score\": 30, \"utc\": \"2026-05-02T12:00:00.0000000Z\"}\n]}"u8,
        ];
        File.WriteAllBytes(path, file);

        var store = new LeaderboardStore(folder.Path, log: new Log(logs));

        Assert.Equal(["Mara", "Ash"], store.Entries(1).Select(e => e.Name));
        Assert.Contains(logs.Lines, l => l.Contains("Episode2", StringComparison.Ordinal) && l.Contains("entry 2 ", StringComparison.Ordinal));
        Assert.True(File.Exists(path), what);
        // One bad entry does not condemn the file: it stays under its own name and nothing is set
        // aside.
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    [Fact]
    public async Task A_named_pipe_in_place_of_a_board_is_set_aside_without_waiting()
    {
        using var folder = new TempFolder();
        var path = new LeaderboardStore(folder.Path).PathOf(2);
        Assert.SkipUnless(SpecialFiles.TryMakePipe(path), "named pipes are a Unix test");

        // Opening a pipe to read normally blocks until a writer appears. The store is therefore
        // opened on a pool thread with a ten-second limit, so a blocking read fails the test
        // instead of hanging the run.
        var opening = Task.Run(() => new LeaderboardStore(folder.Path), TestContext.Current.CancellationToken);
        var store = await opening.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.Empty(store.Entries(2));
        // The pipe itself gets the set-aside name, which frees the board's name for the ordinary
        // file that the next Submit writes.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, "leaderboard-Episode3.json.damaged-*"));
        store.Submit(2, "Mara", 5, Day);
        Assert.Single(new LeaderboardStore(folder.Path).Entries(2));
    }

    [Fact]
    public void A_damaged_board_in_a_folder_the_game_cannot_write_shows_empty_and_says_what_happened()
    {
        const string damaged = "{\"entries\": [ {\"name\": ";
        // The callback puts the damaged board into the folder, and a null result means no such
        // folder could be made, so the test skips.
        using var folder = ReadOnlyFolder.Make(path => File.WriteAllText(Path.Combine(path, "leaderboard-Episode1.json"), damaged));
        Assert.SkipWhen(folder is null, "no read-only folder can be made here (mounting a tmpfs needs root on Linux)");
        var logs = new CapturingLogSink();

        var store = new LeaderboardStore(folder.Path, log: new Log(logs));

        Assert.Empty(store.Entries(0));
        // Exactly one line may mention the board, and it must not claim that a copy was kept when
        // the move failed.
        var line = Assert.Single(logs.Lines, l => l.Contains("Episode1", StringComparison.Ordinal));
        Assert.Contains("could not be moved aside", line, StringComparison.Ordinal);
        Assert.DoesNotContain("kept as", line, StringComparison.Ordinal);
        // Saving would destroy the only copy of the damaged data, so Submit throws and the file
        // keeps its content.
        Assert.Throws<IOException>(() => store.Submit(0, "Mara", 1, Day));
        Assert.Equal(damaged, File.ReadAllText(store.PathOf(0)));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_board_the_game_may_not_read_is_left_alone_and_not_written_over()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file modes are a Unix test");
        Assert.SkipWhen(Environment.IsPrivilegedProcess, "root reads a file whatever its mode");
        using var folder = new TempFolder();
        var first = new LeaderboardStore(folder.Path);
        first.Submit(0, "Mara", 90, Day);
        // Taken while the file is still readable, for the comparison at the end.
        var bytes = File.ReadAllBytes(first.PathOf(0));
        File.SetUnixFileMode(first.PathOf(0), UnixFileMode.None);
        try
        {
            var store = new LeaderboardStore(folder.Path);
            Assert.Empty(store.Entries(0));
            // The store shows the board as empty, but a submit must fail: writing would replace
            // Mara's score, which it could not read.
            Assert.Throws<IOException>(() => store.Submit(0, "Ash", 100, Day));
            Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
        }
        finally
        {
            // Runs even when an assertion fails, and gives back the read access that the last
            // comparison needs.
            File.SetUnixFileMode(first.PathOf(0), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(bytes, File.ReadAllBytes(first.PathOf(0)));
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_mid_write_are_removed_on_open()
    {
        using var folder = new TempFolder();
        // The two names differ only in the board part, so the clean-up must match the store's own
        // naming and not simply every .tmp file.
        var leftover = Path.Combine(folder.Path, ".leaderboard-Episode2.json.0123abcd.tmp");
        var unrelated = Path.Combine(folder.Path, ".other.json.0123abcd.tmp");
        File.WriteAllText(leftover, "half a board");
        File.WriteAllText(unrelated, "not ours");

        _ = new LeaderboardStore(folder.Path);

        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public void An_unknown_board_is_refused()
    {
        using var folder = new TempFolder();
        // Boards 0 to 2 exist, so 3 is the first index out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => new LeaderboardStore(folder.Path).Submit(3, "Mara", 1, Day));
    }
}
