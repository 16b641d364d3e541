/*
 * Drives the armory screen through a weapon upgrade that takes one minute, from the confirming
 * press to the completion dialog. Each test seeds the stored preferences, opens the armory, and
 * then moves a controllable clock instead of waiting. A running upgrade lives in two stored
 * values, the weapon number and the finish time, so it can outlast the screen. The last tests
 * check how that finish time is written and read back, and when an upgrade is refused.
 */
using System.Globalization;
using Grimfield.Game.Armory;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Armory;

[Collection(ServicesCollection.Name)]
public sealed class TimedUpgradeTests : ArmoryTest
{
    /// <summary>
    /// Selecting comes first, because purchaseCheck takes no serial and acts on the weapon shown
    /// last.
    /// </summary>
    private void OpenUpgradeOf(int serial)
    {
        Armory.weaponsShow(serial);
        Armory.purchaseCheck();
    }

    private void StartUpgrade(int serial)
    {
        OpenUpgradeOf(serial);
        Armory.upgrade();
        Press(d => d.yesButton);
    }

    [Fact]
    public void Starting_takes_the_items_at_once_and_the_first_check_after_the_finish_completes_it_even_after_a_restart()
    {
        // The first upgrade of Gun0 costs 2 wood and 1 steel pipe, so 2 - 2 = 0 and 5 - 1 = 4
        // remain below. Holding exactly the cost counts as enough.
        World.Prefs.SetInt("Wood", 2);
        World.Prefs.SetInt("Steelpipe", 5);
        Open();
        OpenUpgradeOf(0);
        Assert.Equal("Level 1 >> 2", Armory.lvlText!.Text);
        Assert.Equal(("2/2", WeaponInfoShow.Enough), (Armory.upgradeItemAmountTexts[0].Text, Armory.upgradeItemAmountTexts[0].Color));
        Armory.upgrade();
        Assert.Equal(("Gun0 Upgrade", "Do you want to upgrade this weapon?"), DialogTexts);
        Press(d => d.yesButton);

        Assert.Equal((0, 4), (Stored("Wood"), Stored("Steelpipe")));
        Assert.Equal(0, Stored("upgradeWeaponNo"));
        Assert.Equal("00:01:00", Armory.upgradeTimerText!.Text);
        Assert.True(Armory.upgradeTimer!.ActiveSelf);
        Assert.Equal(1, Armory.weapons[0].weaponLevel);

        // The armory is closed while the clock moves, so only what was stored can finish the
        // upgrade on the next opening.
        Leave();
        Clock.Advance(TimeSpan.FromMinutes(5));
        Open();
        Assert.Equal(("Upgrade Complete", "Gun0 upgraded to Level 2"), DialogTexts);
        Assert.Equal(2, Stored("Gun0_Level"));
        Assert.Equal(-1, Stored("upgradeWeaponNo"));
        // The default "absent" tells a cleared value from a missing key: completion must leave the
        // key in place, holding an empty text.
        Assert.Equal("", World.Prefs.GetString("upgradeFinishTime", "absent"));
    }

    [Fact]
    public void A_level_the_workshop_raised_while_the_upgrade_ran_is_kept_and_the_upgrade_comes_on_top()
    {
        World.Prefs.SetInt("Wood", 9);
        World.Prefs.SetInt("Steelpipe", 9);
        Open();
        StartUpgrade(0);
        // Completion has to add one to the level stored at that moment, 3 + 1 = 4. A level
        // remembered from the start would give 2 and lose the workshop's gain.
        World.Prefs.SetInt("Gun0_Level", 3);
        Wait(TimeSpan.FromMinutes(2));
        Assert.Equal(("Upgrade Complete", "Gun0 upgraded to Level 4"), DialogTexts);
        Assert.Equal(4, Stored("Gun0_Level"));
    }

    [Fact]
    public void Moving_the_clock_back_lengthens_the_wait_and_never_completes_early()
    {
        World.Prefs.SetInt("Wood", 9);
        World.Prefs.SetInt("Steelpipe", 9);
        Open();
        StartUpgrade(0);
        // The finish stays one minute after the start, so three hours back leaves 3:01:00 to wait.
        // The two later waits end 30 and then 61 seconds after the start, on either side of the
        // finish.
        Wait(TimeSpan.FromHours(-3));
        Assert.Equal(1, Stored("Gun0_Level", 1));
        Assert.Equal("03:01:00", Armory.upgradeTimerText!.Text);
        Wait(TimeSpan.FromHours(3) + TimeSpan.FromSeconds(30));
        Assert.Equal(1, Stored("Gun0_Level", 1));
        Wait(TimeSpan.FromSeconds(31));
        Assert.Equal(2, Stored("Gun0_Level"));
    }

    [Theory]
    [InlineData("", true)]                        // nothing stored: counts as finished
    [InlineData("not a date", true)]              // unreadable: finished rather than stuck
    [InlineData("2026-03-14T09:45:00.0000000Z", false)] // the stored form, 15 minutes ahead
    [InlineData("3/14/2026 9:45:00 AM", false)]   // the older local form, still read
    public void The_stored_finish_time_is_read_back_in_each_form(string text, bool completes)
    {
        World.Prefs.SetInt("upgradeWeaponNo", 0);
        World.Prefs.SetString("upgradeFinishTime", text);
        // The older form is read by the current culture, so it is pinned to en-US while the armory
        // opens, and put back even if opening throws.
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        try
        {
            Open();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
        Assert.Equal(completes ? 2 : 1, Stored("Gun0_Level", 1));
    }

    [Fact]
    public void The_older_local_form_is_read_in_the_players_time_zone()
    {
        // 9:45 on a clock two hours ahead of UTC is 7:45 UTC. DateTime equality compares ticks and
        // ignores the kind.
        var read = UpgradeFinishTime.Parse("3/14/2026 9:45:00 AM", CultureInfo.GetCultureInfo("en-US"), TimeSpan.FromHours(2));
        Assert.Equal(new DateTime(2026, 3, 14, 7, 45, 0, DateTimeKind.Utc), read);
    }

    [Fact]
    public void The_stored_form_does_not_depend_on_the_locale_or_the_time_zone()
    {
        var finish = new DateTime(2026, 3, 14, 9, 45, 0, DateTimeKind.Utc);
        var text = UpgradeFinishTime.Format(finish);
        // The cultures differ in date order and calendar, and the five-hour offset would shift the
        // result if the text were taken for local time.
        foreach (var culture in new[] { "de-DE", "ar-SA", "ja-JP", "" })
            Assert.Equal(finish, UpgradeFinishTime.Parse(text, CultureInfo.GetCultureInfo(culture), TimeSpan.FromHours(5)));
    }

    [Fact]
    public void Refusals_name_the_reason_and_change_nothing()
    {
        World.Prefs.SetInt("Wood", 1);
        World.Prefs.SetInt("Steelpipe", 1);
        World.Prefs.SetInt("Gun4_bought", 1);
        World.Prefs.SetInt("Gun4_Level", 5);
        Open();

        OpenUpgradeOf(0);
        Assert.Equal(WeaponInfoShow.TooFew, Armory.upgradeItemAmountTexts[0].Color);
        Armory.upgrade();
        Assert.Equal(("Items Not Available", "You don't have enough items for this upgrade."), DialogTexts);
        Press(d => d.okButton);
        Assert.Equal(-1, Stored("upgradeWeaponNo", -1));

        // Hidden by hand first, so that the check below shows the refused opening did not bring
        // the panel up again.
        Armory.upgradePanel!.SetActive(false);
        OpenUpgradeOf(4);
        Assert.Equal("Max Level Reached", DialogTexts.Title);
        Assert.False(Armory.upgradePanel.ActiveSelf);
        Press(d => d.okButton);

        // While one weapon upgrades, every other is refused, naming the one in the workshop.
        World.Prefs.SetInt("upgradeWeaponNo", 0);
        World.Prefs.SetString("upgradeFinishTime", UpgradeFinishTime.Format(Clock.UtcNow.AddHours(1)));
        // Gun4 is also at its top level, yet the dialog names the running upgrade, so that check
        // has to come before the one for the level.
        OpenUpgradeOf(4);
        Assert.Equal(("Upgrade Not Possible", "Gun0 is upgrading right now."), DialogTexts);
    }
}
