namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// The services screen reached from the title, driven by real clicks: adverts, a score submission, the
/// leaderboards and the alerts. The program's log (its stderr) says what each service did.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class ServicesScreenTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    // Buttons on the 1920×1080 reference screen.
    private static readonly (float X, float Y) ServicesButton = (795, 864);
    private static readonly (float X, float Y) Interstitial = (630, 240);
    private static readonly (float X, float Y) Rewarded = (980, 240);
    private static readonly (float X, float Y) SubmitScore = (630, 480);
    private static readonly (float X, float Y) Leaderboards = (630, 639);
    private static readonly (float X, float Y) OkAlert = (630, 759);
    private static readonly (float X, float Y) YesNoAlert = (980, 759);

    // The screen's amber "SERVICES" heading: bright only while the screen is in front, with nothing over it.
    private static readonly Area Heading = new(860, 95, 1060, 150);

    [Fact]
    public void Every_service_answers_from_the_services_screen()
    {
        if (GameProcess.WhyNoWindow() is { } reason) Assert.Skip(reason);
        using var game = GameProcess.StartSignedIn("Ash", "--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);
        WaitForLog(game, "Login success: True");

        game.Click(ServicesButton.X, ServicesButton.Y);
        Thread.Sleep(800);
        Save(game, "services.png");

        // The stand-in network sometimes has no advert to give, as a real one does; ask again until one plays.
        var rewarded = false;
        for (var attempt = 0; attempt < 6 && !rewarded; attempt++)
        {
            Thread.Sleep(2000);
            game.Click(Rewarded.X, Rewarded.Y);
            rewarded = WaitForLog(game, "ad completed", TimeSpan.FromSeconds(10), required: false);
            if (!rewarded) continue; // no advert came, so the services screen is still in front
            Save(game, "rewarded.png");
            game.Key("Escape");
            Thread.Sleep(500);
        }
        Assert.True(rewarded, "no rewarded advert ever paid its reward\n" + game.Output);

        game.Click(Interstitial.X, Interstitial.Y);
        WaitForLog(game, "[AD INFO] Showing Intersttitial");
        Thread.Sleep(3500);

        // The interstitial (if the network had one) closes once its countdown has run; Escape would also close the
        // services screen itself, so it is pressed only while something covers the screen.
        var submitted = false;
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!submitted && DateTime.UtcNow < deadline)
        {
            if (Looks.AmberShare(game, game.Capture(), Heading) < 0.05)
            {
                game.Key("Escape");
                Thread.Sleep(500);
                continue;
            }
            game.Click(SubmitScore.X, SubmitScore.Y);
            submitted = WaitForLog(game, "Submit score result: True message:Success", TimeSpan.FromSeconds(3), required: false);
        }
        Assert.True(submitted, "the score was never submitted\n" + game.Output);

        game.Click(Leaderboards.X, Leaderboards.Y);
        Thread.Sleep(800);
        Save(game, "leaderboards.png");
        game.Key("Escape");
        Thread.Sleep(500);

        game.Click(OkAlert.X, OkAlert.Y);
        Thread.Sleep(1000);
        Save(game, "alert-ok.png");
        game.Key("Return");
        Thread.Sleep(500);
        game.Click(YesNoAlert.X, YesNoAlert.Y);
        Thread.Sleep(1000);
        var yesNo = game.Capture();
        Save(game, "alert-yes-no.png");
        Assert.True(yesNo.BrightnessVariance() > 20, "the alert looks blank");
        Assert.False(game.HasExited, game.Output);
    }

    private static bool WaitForLog(GameProcess game, string line, TimeSpan? timeout = null, bool required = true)
    {
        var deadline = DateTime.UtcNow + (timeout ?? TimeSpan.FromSeconds(20));
        while (DateTime.UtcNow < deadline)
        {
            if (game.Output.Contains(line, StringComparison.Ordinal)) return true;
            Assert.False(game.HasExited, $"The game ended while waiting for \"{line}\".\n{game.Output}");
            Thread.Sleep(200);
        }
        if (required) Assert.Fail($"The log never said \"{line}\".\n{game.Output}");
        return false;
    }

    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }
}
