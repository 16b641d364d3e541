namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// Leaving a mission the way a player does, by a real click: Next on the completion panel loads the next level,
/// Restart on the pause panel starts the same level again. The scene's builder names each level it sets up.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class EndPanelTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);

    // The completion panel's amber Next button and the start panel's amber Start button, on the 1920×1080 screen.
    private static readonly Area NextButton = new(760, 660, 1160, 720);
    private static readonly Area StartButton = new(770, 650, 900, 700);

    [Fact]
    public void Next_on_the_completion_panel_loads_the_next_level()
    {
        WindowNeeds.Require();
        // The built-in player plays level 1 and leaves the end panel to us.
        using var game = GameProcess.StartSignedIn("Ash", "--windowed", "1280x720", "--level", "1", "--autoplay", "--seed", "1", "--leave-end-panel");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Mission: level 1, story, game scene 1", StepTimeout);
        game.WaitForLog("Autoplay reached the end panel: ", TimeSpan.FromMinutes(4));
        Assert.Contains("Autoplay reached the end panel: completed", game.Output, StringComparison.Ordinal);
        Shows(game, "the completion panel's Next button", NextButton);
        Save(game, "end-complete.png");

        game.Click(960, 690);
        game.WaitForLog("Mission: level 2, story, game scene 1", StepTimeout);
        game.WaitFor("the start of level 2", f => Looks.AmberShare(game, f, NextButton) < 0.1, StepTimeout);
        Save(game, "end-next-level.png");
        var store = SavedProgress.Read(game.DataDir);
        Assert.Contains("i Level 2", store);
        Assert.Contains("i UnlockedLevel 2", store);
        game.Signal("TERM");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not close.\n" + game.Output);
    }

    [Fact]
    public void Restart_on_the_pause_panel_starts_the_same_level_again()
    {
        WindowNeeds.Require();
        using var game = GameProcess.StartSignedIn("Ash", "--windowed", "1280x720", "--level", "2");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Mission: level 2, story, game scene 1", StepTimeout);
        Shows(game, "the start panel", StartButton);
        game.Click(960, 675);
        game.WaitFor("play", f => Looks.AmberShare(game, f, StartButton) < 0.1, StepTimeout);
        game.Key("Escape");
        Shows(game, "the pause panel", MenuSpots.ResumeArea);
        Save(game, "end-pause.png");

        game.Click(960, 520);
        game.WaitForLog("Mission: level 2, story, game scene 1", StepTimeout, count: 2);
        Shows(game, "the start panel of the restarted level", StartButton);
        Save(game, "end-restarted.png");
        Assert.DoesNotContain("Mission: level 3", game.Output, StringComparison.Ordinal);
        game.Signal("TERM");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not close.\n" + game.Output);
        Assert.Contains("i Level 2", SavedProgress.Read(game.DataDir));
    }

    private static void Shows(GameProcess game, string what, Area amber) =>
        game.WaitFor(what, f => Looks.AmberShare(game, f, amber) > 0.3, StepTimeout);

    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }
}
