namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// A first start played through the menu as a person would: the privacy question, the home panel, the weapon
/// carousel with a refused purchase, the mode and level choice, the mission and back, once with the mouse and
/// once with the keyboard alone. What the menu handed the mission is then read back from the saved progress.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class MenuLoopTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void A_first_start_goes_from_the_privacy_question_through_the_carousel_to_a_mission_and_back_by_mouse()
    {
        WindowNeeds.Require();
        using var game = GameProcess.Start("--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Once Playservies", StepTimeout);
        Thread.Sleep(1000);
        // A first start asks for a name over the privacy question; no name for now.
        game.Key("Escape");
        Shows(game, "the privacy question", MenuSpots.AgreeArea);
        Save(game, "menu-privacy.png");
        game.Click(MenuSpots.Agree.X, MenuSpots.Agree.Y);
        Shows(game, "the home panel", MenuSpots.PlayArea);
        Save(game, "menu-home.png");

        game.Click(MenuSpots.Armory.X, MenuSpots.Armory.Y);
        game.WaitFor("the armory's placeholder", f => Looks.AmberShare(game, f, MenuSpots.PlayArea) < 0.05, StepTimeout);
        Save(game, "menu-armory.png");
        game.Click(MenuSpots.ComingSoonBack.X, MenuSpots.ComingSoonBack.Y);
        Shows(game, "the home panel again", MenuSpots.PlayArea);

        game.Click(MenuSpots.Settings.X, MenuSpots.Settings.Y);
        Shows(game, "the settings", MenuSpots.SettingsBackArea);
        Save(game, "menu-settings.png");
        game.Click(MenuSpots.SettingsBack.X, MenuSpots.SettingsBack.Y);
        Shows(game, "the home panel after the settings", MenuSpots.PlayArea);

        game.Click(MenuSpots.Play.X, MenuSpots.Play.Y);
        Shows(game, "the weapon carousel", MenuSpots.ContinueArea);
        Thread.Sleep(1500);
        Save(game, "menu-carousel.png");
        game.Click(MenuSpots.NextWeapon.X, MenuSpots.NextWeapon.Y);
        game.WaitForLog("index : 1 guns 6", StepTimeout);
        Save(game, "menu-carousel-ak47.png");
        game.Click(MenuSpots.Buy.X, MenuSpots.Buy.Y);
        game.WaitFor("the refusal", f => Looks.AmberShare(game, f, MenuSpots.AlertTitleArea) > 0.05, StepTimeout);
        Thread.Sleep(800);
        Save(game, "menu-refusal.png");
        game.Click(MenuSpots.AlertOk.X, MenuSpots.AlertOk.Y);
        game.WaitFor("the refusal to close", f => Looks.AmberShare(game, f, MenuSpots.AlertTitleArea) < 0.01, StepTimeout);
        game.Click(MenuSpots.PreviousWeapon.X, MenuSpots.PreviousWeapon.Y);
        game.WaitForLog("index : 0 guns 6", StepTimeout, count: 2);

        game.Click(MenuSpots.Continue.X, MenuSpots.Continue.Y);
        Shows(game, "the mode choice", MenuSpots.StoryModeArea);
        Save(game, "menu-mode.png");
        game.Click(MenuSpots.StoryMode.X, MenuSpots.StoryMode.Y);
        Shows(game, "the level choice", MenuSpots.StageTabArea);
        Save(game, "menu-levels.png");
        game.Click(MenuSpots.Level1.X, MenuSpots.Level1.Y);
        game.WaitForLog("Level: 1", StepTimeout);
        game.WaitForLog("levelstart1", StepTimeout);
        Shows(game, "the mission", MenuSpots.MissionBackArea);
        Save(game, "menu-mission.png");

        game.Click(MenuSpots.MissionBack.X, MenuSpots.MissionBack.Y);
        Shows(game, "the home panel after the mission", MenuSpots.PlayArea);
        Save(game, "menu-home-again.png");
        game.Key("Escape");
        game.WaitFor("the exit question", f => Looks.AmberShare(game, f, MenuSpots.PlayArea) < 0.1, StepTimeout);
        Save(game, "menu-exit.png");
        game.Click(1140, 650);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "Quit did not end the game.\n" + game.Output);

        var store = File.ReadAllLines(Path.Combine(game.DataDir, "progress.dat"));
        Assert.Contains("i privacypolicy 1", store);
        Assert.Contains("i gameMode 0", store);
        Assert.Contains("i Level 1", store);
        Assert.Contains("i weapon 0", store);
        Assert.Contains("i Ammo0 150", store);
        Assert.Contains("f snesi 4", store);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_mission_and_comes_back()
    {
        WindowNeeds.Require();
        using var game = GameProcess.Start("--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Once Playservies", StepTimeout);
        Thread.Sleep(1000);
        game.Key("Escape");
        Shows(game, "the privacy question", MenuSpots.AgreeArea);
        game.Key("Return");
        Shows(game, "the home panel", MenuSpots.PlayArea);

        // Down four times from Play is Settings; Down again and again reaches its Back button.
        game.Key("Down", "Down", "Down", "Down", "Return");
        Shows(game, "the settings", MenuSpots.SettingsBackArea);
        game.Key("Right");
        game.Key("Down", "Down", "Down", "Down", "Down", "Down", "Down", "Down");
        Save(game, "menu-keys-settings.png");
        game.Key("Return");
        Shows(game, "the home panel after the settings", MenuSpots.PlayArea);

        game.Key("Up", "Up", "Up", "Up", "Up", "Return");
        Shows(game, "the weapon carousel", MenuSpots.ContinueArea);
        game.Key("Return");
        Shows(game, "the mode choice", MenuSpots.StoryModeArea);
        game.Key("Return");
        Shows(game, "the level choice", MenuSpots.StageTabArea);
        Save(game, "menu-keys-levels.png");
        game.Key("Return", "Return");
        game.WaitForLog("Level: 1", StepTimeout);
        Shows(game, "the mission", MenuSpots.MissionBackArea);
        game.Key("Return");
        Shows(game, "the home panel after the mission", MenuSpots.PlayArea);
        Assert.False(game.HasExited, game.Output);
        Assert.Contains("snesi 4.5", File.ReadAllText(Path.Combine(game.DataDir, "progress.dat")), StringComparison.Ordinal);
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
