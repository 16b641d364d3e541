using Grimfield.Engine;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

public sealed class LeaderboardStoreTests
{
    private static readonly DateTime Day = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void Scores_survive_reopening_best_first_with_names_and_dates()
    {
        using var folder = new TempFolder();
        var store = new LeaderboardStore(folder.Path);
        Assert.Equal(1, store.Submit(2, "Mara", 300, Day));
        Assert.Equal(1, store.Submit(2, "Ash", long.MaxValue, Day.AddHours(1)));
        Assert.Equal(3, store.Submit(2, "Tom", 300, Day.AddHours(2)));
        store.Submit(0, "Mara", 7, Day);

        var reopened = new LeaderboardStore(folder.Path);

        Assert.Equal(
            [new LeaderboardEntry("Ash", long.MaxValue, Day.AddHours(1)), new("Mara", 300, Day), new("Tom", 300, Day.AddHours(2))],
            reopened.Entries(2));
        Assert.Equal([new LeaderboardEntry("Mara", 7, Day)], reopened.Entries(0));
        Assert.Empty(reopened.Entries(1));
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }

    [Fact]
    public void Only_the_best_are_kept_and_a_score_below_them_is_refused()
    {
        using var folder = new TempFolder();
        var store = new LeaderboardStore(folder.Path, keep: 100);
        for (var i = 1; i <= 105; i++) store.Submit(1, "P" + i, i * 10, Day);

        Assert.Equal(0, store.Submit(1, "Late", 50, Day));
        var entries = new LeaderboardStore(folder.Path).Entries(1);
        Assert.Equal(100, entries.Count);
        Assert.Equal(1050, entries[0].Score);
        Assert.Equal(60, entries[^1].Score);
    }

    [Fact]
    public void A_damaged_board_is_moved_aside_and_starts_empty()
    {
        using var folder = new TempFolder();
        var logs = new CapturingLogSink();
        var path = new LeaderboardStore(folder.Path).PathOf(0);
        File.WriteAllText(path, "{\"entries\": [ {\"name\": ");

        var store = new LeaderboardStore(folder.Path, log: new Log(logs));

        Assert.Empty(store.Entries(0));
        Assert.True(File.Exists(path + ".damaged"));
        Assert.Contains(logs.Lines, l => l.Contains("Episode1", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));
        store.Submit(0, "Mara", 1, Day);
        Assert.Single(new LeaderboardStore(folder.Path).Entries(0));
    }

    [Fact]
    public void An_unknown_board_is_refused()
    {
        using var folder = new TempFolder();
        Assert.Throws<ArgumentOutOfRangeException>(() => new LeaderboardStore(folder.Path).Submit(3, "Mara", 1, Day));
    }
}
