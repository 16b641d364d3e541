namespace Grimfield.EndToEnd.Tests;

/// <summary>The first thing a person does: click Play on the title and reach a mission, then come back through the pause panel.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class PlayTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan SceneTimeout = TimeSpan.FromSeconds(60);

    // Areas of the 1920×1080 reference screen: the big title text, the mission start panel's amber Start button
    // (where the title has only the white "Look sensitivity" label) and the pause panel's amber Resume button.
    private static readonly Area TitleText = new(660, 140, 1260, 260);
    private static readonly Area MissionBack = new(770, 650, 900, 700);
    private static readonly Area ResumeButton = new(760, 395, 1160, 445);
    private static readonly (float X, float Y) PlayButton = (960, 450);
    private static readonly (float X, float Y) StartButton = (960, 675);
    private static readonly (float X, float Y) MainMenuButton = (960, 620);

    [Fact]
    public void Clicking_Play_reaches_the_mission_start_panel_and_the_pause_panel_returns_to_the_title()
    {
        WindowNeeds.Require();
        using var game = GameProcess.StartSignedIn("Ash", "--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);

        var title = WaitFor(game, "the title", f => Looks.AmberShare(game, f, TitleText) > 0.08);
        Save(game, "title.png");
        Assert.True(Looks.AmberShare(game, title, MissionBack) < 0.05, "the title already shows the mission's Back button");

        game.Click(PlayButton.X, PlayButton.Y);
        var mission = WaitFor(game, "the mission scene",
            f => Looks.AmberShare(game, f, TitleText) < 0.005 && Looks.AmberShare(game, f, MissionBack) > 0.5);
        Save(game, "mission.png");
        Assert.True(mission.BrightnessVariance() > 20, "the mission scene looks blank");

        game.Click(StartButton.X, StartButton.Y);
        WaitFor(game, "play without the start panel", f => Looks.AmberShare(game, f, MissionBack) < 0.2);
        game.Key("Escape");
        WaitFor(game, "the pause panel", f => Looks.AmberShare(game, f, ResumeButton) > 0.5);
        game.Click(MainMenuButton.X, MainMenuButton.Y);
        WaitFor(game, "the title again", f => Looks.AmberShare(game, f, TitleText) > 0.08 && Looks.AmberShare(game, f, MissionBack) < 0.05);
        Assert.False(game.HasExited, game.Output);
    }

    [Fact]
    public void Quick_key_taps_cancel_the_sign_in_and_play_from_the_keyboard()
    {
        WindowNeeds.Require();
        using var game = GameProcess.Start("--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);

        // A first start asks for a name; Escape cancels it (and does nothing on the bare title).
        // xdotool's taps go down and up faster than a frame; they must still count as presses.
        game.WaitForPicture(TimeSpan.FromSeconds(20));
        Thread.Sleep(1500);
        game.Key("Escape");
        WaitFor(game, "the title", f => Looks.AmberShare(game, f, TitleText) > 0.08);

        game.Key("Return");
        WaitFor(game, "the mission scene", f => Looks.AmberShare(game, f, TitleText) < 0.005 && Looks.AmberShare(game, f, MissionBack) > 0.5);
        Assert.False(game.HasExited, game.Output);
    }

    /// <summary>Captures until the window shows what is wanted.</summary>
    private static Frame WaitFor(GameProcess game, string what, Func<Frame, bool> shows) => game.WaitFor(what, shows, SceneTimeout);

    /// <summary>Keeps what the window showed beside the test build, to look at after a run.</summary>
    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }

}
