namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// A first start played through the menu as a person would: the privacy question, the home panel, the weapon
/// carousel with a refused purchase, the mode and level choice and a story mission played by the built-in player
/// to its end panel, all with the mouse; the next start's menu then shows what the mission paid. Once more with
/// the keyboard alone, leaving the mission through its pause panel's Main Menu.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class MenuLoopTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan MissionTimeout = TimeSpan.FromSeconds(240);

    // Adverts that always fill, load at once and may be closed after a second: the same run every time.
    private static readonly Dictionary<string, string> SteadyAdverts = new()
    {
        ["GRIMFIELD_ADVERTS"] = "seed=1 noFillRate=0 loadSeconds=0.1 interstitialSeconds=1 rewardedSeconds=1",
    };

    [Fact]
    public void A_first_start_goes_from_the_privacy_question_through_the_carousel_to_a_mission_and_back_by_mouse()
    {
        WindowNeeds.Require();
        using var game = GameProcess.Start(SteadyAdverts, "--windowed", "1280x720", "--autoplay", "--quit-after-mission");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Once Playservies", StepTimeout);
        // A first start asks the privacy question alone; the name box waits for the answer. No name for now.
        Shows(game, "the privacy question", MenuSpots.AgreeArea);
        Save(game, "menu-privacy.png");
        Assert.DoesNotContain("Sign-in asks for a name", game.Output, StringComparison.Ordinal);
        game.Click(MenuSpots.Agree.X, MenuSpots.Agree.Y);
        DeclineName(game, "menu-sign-in.png");
        Shows(game, "the home panel", MenuSpots.PlayArea);
        Save(game, "menu-home.png");

        game.Click(MenuSpots.Armory.X, MenuSpots.Armory.Y);
        // The armory's chosen tab (Primary) is amber where the home panel's Play button was.
        Shows(game, "the armory", MenuSpots.ArmoryTabArea);
        Save(game, "menu-armory.png");
        game.Click(MenuSpots.ArmoryBack.X, MenuSpots.ArmoryBack.Y);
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
        Thread.Sleep(800);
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
        game.WaitForLog("Autoplay reached the end panel", MissionTimeout);
        Save(game, "menu-mission-end.png");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "The game did not quit after the mission.\n" + game.Output);

        var store = File.ReadAllLines(Path.Combine(game.DataDir, "progress.dat"));
        Assert.Contains("i privacypolicy 1", store);
        Assert.Contains("i gameMode 0", store);
        Assert.Contains("i weapon 0", store);
        Assert.Contains("f snesi 4", store);
        var completed = game.Output.Contains("Autoplay reached the end panel: completed", StringComparison.Ordinal);
        var kills = int.Parse(store.Single(l => l.StartsWith("i TotalKills ", StringComparison.Ordinal))[13..], System.Globalization.CultureInfo.InvariantCulture);
        // The mission paid 50 coins a kill; a completed one also opened level 2.
        Assert.Contains($"i Coins {kills * 50}", store);
        if (completed) Assert.Contains("i UnlockedLevel 2", store);

        // The menu of the next start shows what the mission paid, and level 2 open.
        using var again = GameProcess.StartAgain(game, "--windowed", "1280x720");
        again.WaitForWindow(WindowTimeout);
        again.WaitForLog("Once Playservies", StepTimeout);
        DeclineName(again);
        Shows(again, "the home panel on the next start", MenuSpots.PlayArea);
        Thread.Sleep(1000);
        Save(again, "menu-home-after-mission.png");
        Assert.Contains($"i Coins {kills * 50}", File.ReadAllLines(Path.Combine(game.DataDir, "progress.dat")));
        again.Click(MenuSpots.Play.X, MenuSpots.Play.Y);
        Shows(again, "the carousel", MenuSpots.ContinueArea);
        again.Click(MenuSpots.Continue.X, MenuSpots.Continue.Y);
        Shows(again, "the mode choice", MenuSpots.StoryModeArea);
        again.Click(MenuSpots.StoryMode.X, MenuSpots.StoryMode.Y);
        Shows(again, "the level choice", MenuSpots.StageTabArea);
        Save(again, "menu-levels-after-mission.png");
        again.Key("Escape");
        again.WaitFor("the exit question", f => Looks.AmberShare(again, f, MenuSpots.StageTabArea) < 0.2, StepTimeout);
        Save(again, "menu-exit.png");
        again.Click(1140, 650);
        Assert.True(again.WaitForExit(TimeSpan.FromSeconds(20)), "Quit did not end the game.\n" + again.Output);
    }

    [Fact]
    public void The_keyboard_alone_reaches_a_mission_and_comes_back()
    {
        WindowNeeds.Require();
        using var game = GameProcess.Start("--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Once Playservies", StepTimeout);
        Shows(game, "the privacy question", MenuSpots.AgreeArea);
        game.Key("Return");
        DeclineName(game);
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
        Shows(game, "the mission's start panel", MenuSpots.MissionStartArea);
        // The opening dialogue has the keys first: Left to its Skip, Enter; then Enter on Start.
        Thread.Sleep(1000);
        game.Key("Left", "Return");
        Thread.Sleep(1000);
        game.Key("Return");
        game.WaitFor("play without the start panel", f => Looks.AmberShare(game, f, MenuSpots.MissionStartArea) < 0.2, StepTimeout);
        game.Key("Escape");
        Shows(game, "the pause panel", MenuSpots.ResumeArea);
        Save(game, "menu-keys-pause.png");
        game.Key("Down", "Down", "Return");
        Shows(game, "the home panel after the mission", MenuSpots.PlayArea);
        Assert.False(game.HasExited, game.Output);
        Assert.Contains("snesi 4.5", File.ReadAllText(Path.Combine(game.DataDir, "progress.dat")), StringComparison.Ordinal);
    }

    /// <summary>Waits for the sign-in's name box and closes it with Escape, as a player who gives no name.</summary>
    private static void DeclineName(GameProcess game, string? screenshot = null)
    {
        game.WaitForLog("Sign-in asks for a name", StepTimeout);
        // The box takes the keys on the frame after it is built.
        Thread.Sleep(500);
        if (screenshot is not null) Save(game, screenshot);
        game.Key("Escape");
        game.WaitForLog("Login success: False", StepTimeout);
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
