/*
 * Drives the game as a process of its own and judges it from outside, by the amber share of fixed
 * screen areas, by its log lines and, for the bot's run, by a JSON report. Both tests wait for the
 * start panel to appear and then to go, so that what follows happens in play. The first only
 * watches while the bot plays; the second sends the input itself and ends the game with a signal.
 */
using System.Text.Json;

namespace Grimfield.EndToEnd.Tests;

/// <summary>Missions in the real window: the autoplay bot to the end of level 1, and a few seconds of real input.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class MissionTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    // The start panel's amber Start button, the completion panel's green title, the closing dialogue's amber Next.
    private static readonly Area StartButton = new(770, 650, 900, 700);
    private static readonly Area DialogueNext = new(1470, 960, 1650, 1010);

    [Fact]
    public void The_bot_plays_level_one_to_the_completion_panel_and_reports_it()
    {
        if (GameProcess.WhyNoWindow() is { } reason) Assert.Skip(reason);
        // The GUID gives each run its own report, so a file left by an earlier run can't be read
        // by mistake.
        var report = Path.Combine(Path.GetTempPath(), "grimfield-report-" + Guid.NewGuid().ToString("N") + ".json");
        using var game = GameProcess.StartSignedIn("Ash", "--windowed", "1280x720", "--level", "1", "--mode", "story",
            "--autoplay", "--seed", "1", "--quit-after-mission", "--report", report);
        game.WaitForWindow(WindowTimeout);

        game.WaitFor("the start panel", f => Looks.AmberShare(game, f, StartButton) > 0.5, TimeSpan.FromSeconds(90));
        Save(game, "mission-start.png");
        // The bounds lie apart, above 0.5 for shown and below 0.1 for gone, so a half-faded panel
        // counts as neither.
        game.WaitFor("play", f => Looks.AmberShare(game, f, StartButton) < 0.1, TimeSpan.FromSeconds(60));
        Thread.Sleep(2500);
        Save(game, "mission-play.png");
        game.WaitFor("the closing dialogue", f => Looks.AmberShare(game, f, DialogueNext) > 0.4, TimeSpan.FromMinutes(4));
        Save(game, "mission-closing.png");
        game.WaitForLog("Autoplay reached the end panel: completed", TimeSpan.FromMinutes(3));
        Thread.Sleep(700);
        Save(game, "mission-complete.png");
        game.WaitForLog("Autoplay: level 1 story: completed", TimeSpan.FromMinutes(1));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game quits after the mission");

        // Read only after the exit, when the game can no longer be writing the report.
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var r = json.RootElement;
        Assert.Equal("completed", r.GetProperty("outcome").GetString());
        Assert.Equal(1, r.GetProperty("level").GetInt32());
        Assert.True(r.GetProperty("kills").GetInt32() >= 6);
        // Each kill pays 50 coins: with 6 kills, coinsAfter must be coinsBefore + 300.
        Assert.Equal(r.GetProperty("coinsBefore").GetInt32() + 50 * r.GetProperty("kills").GetInt32(), r.GetProperty("coinsAfter").GetInt32());
        Assert.True(r.GetProperty("frames").GetInt32() > 100);
        // Reached only when the assertions above pass; a failed run leaves its report in the temp
        // folder.
        File.Delete(report);
    }

    [Fact]
    public void Real_keys_and_mouse_move_look_and_fire_and_the_shot_is_counted()
    {
        if (GameProcess.WhyNoWindow() is { } reason) Assert.Skip(reason);
        using var game = GameProcess.StartSignedIn("Ash", "--windowed", "1280x720", "--level", "1");
        game.WaitForWindow(WindowTimeout);
        game.WaitFor("the start panel", f => Looks.AmberShare(game, f, StartButton) > 0.5, TimeSpan.FromSeconds(90));
        game.Click(960, 675);
        game.WaitFor("play", f => Looks.AmberShare(game, f, StartButton) < 0.1, TimeSpan.FromSeconds(30));

        game.HoldKey("w", 0.8);
        game.MoveMouseBy(60, 0);
        game.MoveMouseBy(-30, 10);
        game.Click(960, 540);
        game.Click(960, 540);
        game.Key("F12");
        game.WaitForLog("Screenshot saved", TimeSpan.FromSeconds(20));
        game.Key("Escape");
        game.WaitForLog("Done", TimeSpan.FromSeconds(20));
        game.Signal("TERM");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)));
        // Checked after the exit, so the output is searched once the game has ended; a count
        // starting with 0 means no click fired.
        Assert.Contains("Shots fired: ", game.Output);
        Assert.DoesNotContain("Shots fired: 0", game.Output);
    }

    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }
}
