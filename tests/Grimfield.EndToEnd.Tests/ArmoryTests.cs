/*
 * Drives the real game through the armory in two runs that share one data folder, checking the
 * screen as it goes and the saved progress after each run. The first run buys and equips a weapon,
 * starts a pistol upgrade and closes; the second starts with the clock moved on and must show the
 * upgrade as complete. Each step taps a fixed spot, and the dialogs are followed by waiting for an
 * amber button area to appear or go. The store is read only once the game has exited.
 */
namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// The armory as a player uses it: buy and equip a weapon, start a timed upgrade, quit, come back after the
/// upgrade's finish time (the game's clock moved on by an option) and find it complete.
/// </summary>
[Collection(OneWindowAtATime.Name)]
public sealed class ArmoryTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);
    /// <summary>
    /// Applies to each wait on its own, not to a whole run.
    /// </summary>
    private static readonly TimeSpan StepTimeout = TimeSpan.FromSeconds(30);

    // Spots on the 1920×1080 reference screen.
    private static readonly (float X, float Y) ArmoryButton = (370, 380);
    private static readonly (float X, float Y) SecondaryTab = (430, 200);
    private static readonly (float X, float Y) PistolEntry = (400, 310);
    private static readonly (float X, float Y) Ak47Entry = (400, 410);
    private static readonly (float X, float Y) BuyOrUpgrade = (1120, 870);
    private static readonly (float X, float Y) Equip = (1460, 870);
    private static readonly (float X, float Y) ConfirmUpgrade = (780, 880);
    private static readonly (float X, float Y) AlertYes = (810, 690);
    private static readonly (float X, float Y) AlertOk = (960, 690);
    /// <summary>
    /// Areas use the same reference screen as the tap spots. A button's area surrounds its spot:
    /// AlertYes at (810, 690) lies within 720 to 900 across and 670 to 710 down.
    /// </summary>
    private static readonly Area PlayArea = new(160, 245, 580, 295);
    private static readonly Area PrimaryTabArea = new(140, 180, 300, 220);
    private static readonly Area SecondaryTabArea = new(340, 180, 520, 220);
    private static readonly Area AlertYesArea = new(720, 670, 900, 710);
    private static readonly Area AlertOkArea = new(870, 670, 1050, 710);
    private static readonly Area ConfirmUpgradeArea = new(680, 855, 880, 905);

    [Fact]
    public void A_weapon_is_bought_and_equipped_and_its_upgrade_finishes_after_a_restart_past_its_time()
    {
        WindowNeeds.Require();
        var dataDir = GameProcess.NewDataDir();
        // A remembered player keeps the sign-in box from covering the title. StartSignedIn would
        // do this too, but it starts the game at once, leaving no moment to write the progress
        // below.
        File.WriteAllText(Path.Combine(dataDir, "account.json"), """{"name":"Rook"}""");
        SavedProgress.Write(dataDir, new Dictionary<string, int>
        {
            ["privacypolicy"] = 1, ["Coins"] = 3000, ["Splinter"] = 5, ["gunpowder"] = 5,
        });

        // Each run's process deletes the data folder when disposed, so the first is disposed only at the end.
        using var first = GameProcess.StartIn(dataDir, "--windowed", "1280x720");
        {
            var game = first;
            OpenArmory(game);
            Tap(game, SecondaryTab);
            Shows(game, "the secondary weapons", SecondaryTabArea);
            Tap(game, Ak47Entry);
            Tap(game, BuyOrUpgrade);
            Shows(game, "the purchase question", AlertYesArea);
            Save(game, "armory-purchase.png");
            Tap(game, AlertYes);
            // The question must be gone before the next tap, which is meant for the screen beneath
            // it.
            Gone(game, "the purchase question", AlertYesArea);
            // No picture is awaited for this tap; its effect is checked through the saved weapon
            // entry.
            Tap(game, Equip);

            Tap(game, PistolEntry);
            Tap(game, BuyOrUpgrade);
            Shows(game, "the upgrade panel", ConfirmUpgradeArea);
            Save(game, "armory-upgrade.png");
            // Confirming on the panel only brings up a question; the upgrade still needs the Yes
            // below.
            Tap(game, ConfirmUpgrade);
            Shows(game, "the upgrade question", AlertYesArea);
            Tap(game, AlertYes);
            Gone(game, "the upgrade question", AlertYesArea);
            // No amber area marks the countdown, so a fixed pause gives it time to appear before
            // the picture is taken.
            Thread.Sleep(1500);
            Save(game, "armory-countdown.png");
            // The game is asked to close rather than killed, and its exit is awaited, so the store
            // is read after its last write.
            game.Signal("TERM");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "The game did not close.\n" + game.Output);
        }

        var store = SavedProgress.Read(dataDir);
        Assert.Contains("i AK47_bought 1", store);
        Assert.Contains("i weapon 1", store);
        // The purchase and the upgrade together take 2500 of the 3000 coins; likewise 2 of the 5
        // splinters go.
        Assert.Contains("i Coins 500", store);
        Assert.Contains("i upgradeWeaponNo 0", store);
        Assert.Contains("i Splinter 3", store);
        // Any saved pistol level would mean the upgrade had finished early, so the prefix is ruled
        // out whatever the number.
        Assert.DoesNotContain(store, l => l.StartsWith("i Pistol_Level", StringComparison.Ordinal));

        // The first upgrade takes a minute; five minutes later it is done at the armory's first check.
        using var second = GameProcess.StartIn(dataDir, "--windowed", "1280x720", "--clock-offset", "5");
        {
            var game = second;
            // The completion dialog dims the tabs, so the usual wait for an amber tab is left out.
            OpenArmory(game, completes: true);
            Shows(game, "the completion", AlertOkArea);
            Save(game, "armory-complete.png");
            Tap(game, AlertOk);
            Gone(game, "the completion", AlertOkArea);
            game.Signal("TERM");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "The game did not close.\n" + game.Output);
            // Read before either process is disposed, as both delete this same folder at the end
            // of the method.
            store = SavedProgress.Read(dataDir);
        }
        Assert.Contains("i Pistol_Level 2", store);
        // The entry was 0 while the pistol's upgrade ran and goes to -1 once it is complete.
        Assert.Contains("i upgradeWeaponNo -1", store);
    }

    private static void OpenArmory(GameProcess game, bool completes = false)
    {
        game.WaitForWindow(WindowTimeout);
        // The window exists before the home panel is ready, so the log line and then the panel are
        // awaited before the first tap.
        game.WaitForLog("Once Playservies", StepTimeout);
        Shows(game, "the home panel", PlayArea);
        Tap(game, ArmoryButton);
        // A finished upgrade's dialog comes up with the screen and dims it.
        if (completes) return;
        Shows(game, "the armory", PrimaryTabArea);
        Save(game, "armory.png");
    }

    // A click, then a moment for the screen to answer before the next one.
    private static void Tap(GameProcess game, (float X, float Y) spot)
    {
        // Click scales the spot to the window: at 1280×720, (430, 200) becomes (287, 133).
        game.Click(spot.X, spot.Y);
        Thread.Sleep(600);
    }

    private static void Shows(GameProcess game, string what, Area amber) =>
        game.WaitFor(what, f => Looks.AmberShare(game, f, amber) > 0.2, StepTimeout);

    /// <summary>
    /// The limit is well below the 0.2 that Shows needs, so a half-faded button at 0.1 counts as
    /// neither shown nor gone.
    /// </summary>
    private static void Gone(GameProcess game, string what, Area amber) =>
        game.WaitFor(what + " to close", f => Looks.AmberShare(game, f, amber) < 0.05, StepTimeout);

    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }
}
