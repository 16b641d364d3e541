/*
 * Covers the two halves of analytics: FirebaseController, which turns game events into event names
 * and log lines, and StandInAnalytics, which writes events to a file as JSON lines. The controller
 * tests use a fake that records events and dependency checks, and they need a step because the
 * instance is set at the first frame. The file tests use a temporary folder and a clock moved by
 * hand, so timestamps are exact.
 */
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>
/// FirebaseController.Instance is static, so these tests share the collection that keeps xUnit from
/// running its classes side by side.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AnalyticsTests : ServicesTest
{
    private readonly FakeAnalytics _sdk = new();

    private FirebaseController StartLogger()
    {
        var logger = World.Create("Analytics").AddComponent(new FirebaseController { sdk = _sdk });
        // The logger becomes the instance during its first frame, so it is returned only after one
        // has run.
        Step();
        return logger;
    }

    [Theory]
    [InlineData("mode 1", "mode_select_survival", "modeselect1")]
    [InlineData("mode 0", "mode_select_story", "modeselect0")]
    [InlineData("mode 2", "mode_select_survival", "modeselect2")]
    [InlineData("start 7", "LEVEL_START_7", "levelstart7")]
    [InlineData("start 0", "LEVEL_START_0", "levelstart0")]
    [InlineData("won 7", "LEVEL_FINISHED_Successful_7", "levelfinishSuccessful7")]
    [InlineData("lost 3", "LEVEL_FINISHED_Failed_3", "levelfinishFailed3")]
    [InlineData("weapon", "WEAPON_SELECTION(Ripper=1)", null)]
    public void Each_event_has_its_name_and_log_line(string call, string expectedEvent, string? expectedLog)
    {
        var logger = StartLogger();
        // Labels stand in the test data because attributes cannot hold delegates. An unlisted
        // label falls to the last arm and sends the weapon event, so a new row needs an arm of its
        // own.
        Action send = call switch
        {
            "mode 1" => () => logger.ModeSelect(1),
            "mode 0" => () => logger.ModeSelect(0),
            "mode 2" => () => logger.ModeSelect(2),
            "start 7" => () => logger.LevelStart(7),
            "start 0" => () => logger.LevelStart(0),
            "won 7" => () => logger.LevelFinished("Successful", "7"),
            "lost 3" => () => logger.LevelFinished("Failed", "3"),
            _ => () => logger.WeaponSelected("Ripper"),
        };
        // Drops whatever start-up logged, so that the check below sees only the lines of this one
        // event.
        Logs.Clear();

        send();

        Assert.Equal([expectedEvent], _sdk.Events);
        // A null expectation means the event must log nothing, as with the weapon selection.
        Assert.Equal(expectedLog is null ? [] : [expectedLog], Logs.Lines);
    }

    [Fact]
    public void Instance_is_set_at_the_first_frame_and_a_later_logger_gives_way_keeping_its_object()
    {
        var testThread = Environment.CurrentManagedThreadId;
        var first = World.Create("Analytics").AddComponent(new FirebaseController { sdk = _sdk });
        Assert.Null(FirebaseController.Instance);
        Step();
        Assert.Same(first, FirebaseController.Instance);
        Assert.True(first.GameObject.KeptAcrossScenes);

        var second = World.Create("Analytics again").AddComponent(new FirebaseController { sdk = _sdk });
        // The second logger finds the instance taken and removes only its component; its game
        // object stays alive and is kept across scenes.
        Step(2);
        Assert.Same(first, FirebaseController.Instance);
        Assert.False(second.IsAlive);
        Assert.True(second.GameObject.IsAlive);
        Assert.True(second.GameObject.KeptAcrossScenes);

        // One dependency check per logger object; collection goes on from the check's worker thread.
        Assert.Equal(2, _sdk.DependencyChecks);
        // Spinning here keeps this thread busy, so the switch must come from another one.
        WaitUntil(() => second.CollectionSwitch!.IsCompleted);
        Assert.True(_sdk.Collecting);
        // Collection is switched on by a continuation of the dependency check, so code it calls
        // cannot count on running on the frame thread.
        Assert.NotEqual(testThread, _sdk.CollectionThread);
    }

    [Fact]
    public void Stand_in_keeps_early_events_until_collection_is_on_then_writes_json_lines()
    {
        using var folder = new TempFolder();
        var analytics = new StandInAnalytics(folder.Path, Clock);
        analytics.LogEvent("LEVEL_START_7");
        Clock.Advance(TimeSpan.FromSeconds(2.5));
        analytics.LogEvent("WEAPON_SELECTION", "Ripper", 1.0);
        // Both events are still held in memory, since no file may appear before collection is
        // enabled.
        Assert.False(File.Exists(analytics.FilePath));

        analytics.SetAnalyticsCollectionEnabled(true);
        analytics.LogEvent("LEVEL_FINISHED_Failed_7");

        var lines = File.ReadAllLines(analytics.FilePath);
        // Two held events and one sent afterwards make three lines, in the order they were logged.
        Assert.Equal(3, lines.Length);
        using var start = JsonDocument.Parse(lines[0]);
        Assert.Equal("LEVEL_START_7", start.RootElement.GetProperty("name").GetString());
        Assert.Equal("2026-03-14T09:30:00.000Z", start.RootElement.GetProperty("time").GetString());
        // An event logged without a parameter leaves the property out instead of writing it as
        // null.
        Assert.False(start.RootElement.TryGetProperty("parameter", out _));
        using var weapon = JsonDocument.Parse(lines[1]);
        Assert.Equal("Ripper", weapon.RootElement.GetProperty("parameter").GetProperty("name").GetString());
        Assert.Equal(1.0, weapon.RootElement.GetProperty("parameter").GetProperty("value").GetDouble());
        // The stamp is 2.5 seconds after the first one, so an event carries the time it was
        // logged; both were held until the same moment.
        Assert.Equal("2026-03-14T09:30:02.500Z", weapon.RootElement.GetProperty("time").GetString());
        Assert.Contains("LEVEL_FINISHED_Failed_7", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void Stand_in_moves_a_full_file_aside_and_loses_no_line_of_the_last_two_files()
    {
        using var folder = new TempFolder();
        // The small limit makes 40 short events overflow the file, so the test reaches rotation
        // quickly.
        var analytics = new StandInAnalytics(folder.Path, Clock, rotateBytes: 1024);
        analytics.SetAnalyticsCollectionEnabled(true);
        for (var i = 0; i < 40; i++) analytics.LogEvent("LEVEL_START_" + i);

        var current = File.ReadAllLines(analytics.FilePath);
        var rotated = File.ReadAllLines(Path.Combine(folder.Path, StandInAnalytics.RotatedFileName));
        Assert.True(new FileInfo(analytics.FilePath).Length <= 1024);
        Assert.True(new FileInfo(Path.Combine(folder.Path, StandInAnalytics.RotatedFileName)).Length <= 1024);
        // The newest lines are the tail of a gapless run ending at the last event.
        var names = rotated.Concat(current).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToArray();
        // How many lines survive depends on their length, so the start is derived: if 25 remained,
        // firstKept would be 15 and the names would have to run from LEVEL_START_15 to
        // LEVEL_START_39 without a gap.
        var firstKept = 40 - names.Length;
        Assert.Equal(Enumerable.Range(firstKept, names.Length).Select(i => "LEVEL_START_" + i), names);
    }

    [Fact]
    public async Task Stand_in_dependency_check_makes_the_data_folder()
    {
        using var folder = new TempFolder();
        // The subfolder does not exist beforehand, so finding it afterwards proves that the check
        // created it.
        var inner = Path.Combine(folder.Path, "not-yet");
        var status = await new StandInAnalytics(inner, Clock).CheckAndFixDependenciesAsync();
        Assert.Equal(DependencyStatus.Available, status);
        Assert.True(Directory.Exists(inner));
    }
}
