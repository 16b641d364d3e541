namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// The services screen reached from the menu, driven by real clicks: adverts, a score submission, the
/// leaderboards and the alerts. The program's log (its stderr) says what each service did.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class ServicesScreenTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(20);

    // Buttons on the 1920×1080 reference screen.
    private static readonly (float X, float Y) ServicesButton = MenuSpots.Services;
    private static readonly (float X, float Y) Interstitial = (630, 240);
    private static readonly (float X, float Y) Rewarded = (980, 240);
    private static readonly (float X, float Y) SubmitScore = (630, 480);
    private static readonly (float X, float Y) Leaderboards = (630, 639);
    private static readonly (float X, float Y) OkAlert = (630, 759);
    private static readonly (float X, float Y) YesNoAlert = (980, 759);

    // The screen's amber "SERVICES" heading: bright only while the screen is in front, with nothing over it.
    private static readonly Area Heading = new(860, 95, 1060, 150);
    // The leaderboards' first tab, amber while it is chosen; the services screen has a grey button row there.
    private static readonly Area FirstBoardTab = new(360, 190, 720, 240);
    // An alert's amber title; grey buttons lie there on the services screen.
    private static readonly Area AlertTitle = new(780, 360, 1140, 405);

    // Adverts that always fill, load at once and count down one second: the same run every time.
    private static readonly Dictionary<string, string> SteadyAdverts = new()
    {
        ["GRIMFIELD_ADVERTS"] = "seed=1 noFillRate=0 loadSeconds=0.1 interstitialSeconds=1 rewardedSeconds=1",
    };

    [Fact]
    public void Every_service_answers_from_the_services_screen()
    {
        WindowNeeds.Require();
        using var game = GameProcess.StartSignedIn("Ash", SteadyAdverts, "--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);
        game.WaitForLog("Login success: True", StepTimeout);
        game.Click(MenuSpots.Agree.X, MenuSpots.Agree.Y);
        game.WaitFor("the home panel", f => Looks.AmberShare(game, f, MenuSpots.PlayArea) > 0.3, StepTimeout);

        game.Click(ServicesButton.X, ServicesButton.Y);
        WaitForServices(game, "the services screen");
        game.WaitForLog("Advert ready: grimfield-test/rewarded-android", StepTimeout);
        game.WaitForLog("Advert ready: grimfield-test/interstitial-android", StepTimeout);
        Save(game, "services.png");

        game.Click(Rewarded.X, Rewarded.Y);
        game.WaitForLog("ad completed", StepTimeout);
        Save(game, "rewarded.png");
        game.Key("Escape");
        WaitForServices(game, "the services screen after the rewarded advert");

        game.Click(Interstitial.X, Interstitial.Y);
        game.WaitForLog("[AD INFO] Showing Intersttitial", StepTimeout);
        game.WaitForLog("Interstitial advert can be closed", StepTimeout);
        game.Key("Escape");
        WaitForServices(game, "the services screen after the interstitial");

        game.Click(SubmitScore.X, SubmitScore.Y);
        game.WaitForLog("Submit score result: True message:Success", StepTimeout);

        game.Click(Leaderboards.X, Leaderboards.Y);
        game.WaitFor("the leaderboards", f => Looks.AmberShare(game, f, FirstBoardTab) > 0.3, StepTimeout);
        Save(game, "leaderboards.png");
        game.Key("Escape");
        // The leaderboards' own amber heading sits where the services one does, so their tab must be gone too.
        game.WaitFor("the services screen after the leaderboards",
            f => Looks.AmberShare(game, f, FirstBoardTab) < 0.2 && Looks.AmberShare(game, f, Heading) > 0.05, StepTimeout);

        game.Click(OkAlert.X, OkAlert.Y);
        WaitForAlert(game, "the OK alert");
        Save(game, "alert-ok.png");
        game.Key("Return");
        game.WaitFor("the OK alert to close", f => Looks.AmberShare(game, f, AlertTitle) < 0.01, StepTimeout);

        game.Click(YesNoAlert.X, YesNoAlert.Y);
        var yesNo = WaitForAlert(game, "the yes/no alert");
        Save(game, "alert-yes-no.png");
        Assert.True(yesNo.BrightnessVariance() > 20, "the alert looks blank");
        Assert.False(game.HasExited, game.Output);
    }

    private static void WaitForServices(GameProcess game, string what) =>
        game.WaitFor(what, f => Looks.AmberShare(game, f, Heading) > 0.05, StepTimeout);

    /// <summary>An alert slides in from above: its title must be in place in two captures running.</summary>
    private static Frame WaitForAlert(GameProcess game, string what)
    {
        game.WaitFor(what, f => Looks.AmberShare(game, f, AlertTitle) > 0.05, StepTimeout);
        return game.WaitFor(what + " at rest", f => Looks.AmberShare(game, f, AlertTitle) > 0.05, StepTimeout);
    }

    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }
}
