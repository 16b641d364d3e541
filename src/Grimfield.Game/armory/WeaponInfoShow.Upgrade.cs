/*
 * Runs one weapon upgrade from panel to completion, with its state in two stored values: the
 * weapon's index and the finish time. upgradeScreen fills the panel, upgrade checks the items and
 * asks, and startUpgrade stores both values, takes the items and starts a repeating timer.
 * upgradeTimerFunc then rereads the store on each tick and, once the time has passed, raises the
 * level, clears both values and stops the timer. Start resumes the timer when it finds a stored
 * index.
 */
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Items;

namespace Grimfield.Game.Armory;

/// <summary>
/// Timed upgrades: paid in items when started, finished when the wall clock passes the stored finish time,
/// so an upgrade goes on while the game is closed. Only one runs at a time in the whole game.
/// </summary>
public sealed partial class WeaponInfoShow
{
    /// <summary>
    /// Holds the upgrading weapon's index into weapons; a negative value means none is running, and
    /// purchaseCheck opens the upgrade panel only then.
    /// </summary>
    public const string UpgradeWeaponNoKey = "upgradeWeaponNo";
    public const string UpgradeFinishTimeKey = "upgradeFinishTime";
    private const string CheckTimer = "upgradeTimerFunc";

    /// <summary>
    /// upgrade compares the amount labels with this exact colour, so it carries the result of the
    /// item check as well as the look.
    /// </summary>
    public static readonly Rgba Enough = new(0, 255, 0, 255);
    public static readonly Rgba TooFew = new(255, 0, 0, 255);

    private void upgradeScreen()
    {
        var entry = weapons[currentWeaponNo];
        var level = entry.weaponLevel;
        if (level >= entry.maxLevel)
        {
            Alerts?.AddNotificationAlert("Max Level Reached", "This is the maximum level for this weapon. You can't upgrade it any further.", null, true);
            return;
        }
        upgradePanel?.SetActive(true);
        if (lvlText is not null) lvlText.Text = $"Level {level.ToString(CultureInfo.InvariantCulture)} >> {(level + 1).ToString(CultureInfo.InvariantCulture)}";
        if (upgradeGunNameText is not null) upgradeGunNameText.Text = entry.weaponName;
        if (upgradeWeaponImage is not null) upgradeWeaponImage.Picture = imageTarget?.Picture;
        upgradeWeaponName = weaponName?.Text ?? entry.weaponName;

        foreach (var row in upgradeItems) row.SetActive(false);
        for (var i = 0; i < entry.requiredItemNums.Length && i < upgradeItems.Length; i++)
        {
            var n = entry.requiredItemNums[i];
            var held = menu?.collectableItemValues[n] ?? 0;
            var needed = i < entry.requiredItemAmounts.Length ? entry.requiredItemAmounts[i] : 0;
            upgradeItems[i].SetActive(true);
            if (i < upgradeItemImages.Length) upgradeItemImages[i].Picture = menu?.collectableItemImages[n];
            if (i < upgradeItemNameTexts.Length && menu is not null) upgradeItemNameTexts[i].Text = ItemNames.Shown(menu.collectableItemNames[n]);
            if (i < upgradeItemAmountTexts.Length)
            {
                upgradeItemAmountTexts[i].Text = $"{held.ToString(CultureInfo.InvariantCulture)}/{needed.ToString(CultureInfo.InvariantCulture)}";
                upgradeItemAmountTexts[i].Color = held < needed ? TooFew : Enough;
            }
        }

        for (var i = 0; i < 4; i++)
        {
            var now = i < entry.attributeCurrentValues.Length ? entry.attributeCurrentValues[i] : 0f;
            // The gain is one level's worth, the same step updateInfo multiplies by level - 1:
            // base 0.4 with 0.1 extra shows 0.6 at level 3 and 0.7 after the upgrade.
            var gain = i < entry.upgradeAttributeValuesExtra.Length ? entry.upgradeAttributeValuesExtra[i] : 0f;
            if (i < upgradeGeneralAttributeFills.Length) upgradeGeneralAttributeFills[i].FillAmount = now;
            if (i < afterUpgradeAttributeFills.Length) afterUpgradeAttributeFills[i].FillAmount = now + gain;
        }
    }

    /// <summary>The upgrade panel's confirm: the colours set when it opened decide whether the items suffice.</summary>
    public void upgrade()
    {
        var entry = weapons[currentWeaponNo];
        for (var i = 0; i < entry.requiredItemNums.Length && i < upgradeItemAmountTexts.Length; i++)
        {
            if (upgradeItemAmountTexts[i].Color != Enough)
            {
                Alerts?.AddNotificationAlert("Items Not Available", "You don't have enough items for this upgrade.", null, true);
                return;
            }
        }
        Alerts?.AddNotificationAlert(entry.weaponName + " Upgrade", "Do you want to upgrade this weapon?", startUpgrade, null, true);
    }

    /// <summary>The Yes of the upgrade dialog: takes the items and starts the clock.</summary>
    public void startUpgrade()
    {
        var entry = weapons[currentWeaponNo];
        var level = entry.weaponLevel;
        // Times are indexed by level - 1, so with the default table level 3 takes 5 minutes;
        // levels past the table's end use its last entry.
        var minutes = level - 1 < entry.upgradeTimes.Length ? entry.upgradeTimes[level - 1] : entry.upgradeTimes[^1];
        upgradeFinishTime = World.Clock.UtcNow.AddMinutes(minutes);
        // Stored before weaponsShow below, which shows the countdown panel only if this index
        // matches the weapon on view.
        Prefs.SetInt(UpgradeWeaponNoKey, currentWeaponNo);
        StartUpgradeChecks();
        Prefs.SetString(UpgradeFinishTimeKey, UpgradeFinishTime.Format(upgradeFinishTime));
        entry.updateInfo();
        upgradePanel?.SetActive(false);
        menu?.initialSetup();
        weaponsShow(currentWeaponNo);
        if (menu is null) return;
        for (var i = 0; i < entry.requiredItemAmounts.Length && i < entry.requiredItemNums.Length; i++)
        {
            var n = entry.requiredItemNums[i];
            Prefs.SetInt(menu.collectableItemNames[n], menu.collectableItemValues[n] - entry.requiredItemAmounts[i]);
        }
    }

    private void StartUpgradeChecks()
    {
        // Both Start and startUpgrade come here; the guard keeps a second timer from being added
        // under the same name.
        if (!World.Timers.IsRunning(this, CheckTimer)) World.Timers.Every(this, CheckTimer, 0f, 1f, upgradeTimerFunc);
    }

    /// <summary>The one-second check: shows the time left, or completes the upgrade once the finish has passed.</summary>
    public void upgradeTimerFunc()
    {
        // An empty or unreadable finish counts as long past, so the upgrade completes rather than hangs.
        var now = World.Clock.UtcNow;
        // The two clock reads are moments apart, so the difference is rounded to whole minutes:
        // 120.0001 becomes an offset of 120.
        var localOffset = TimeSpan.FromMinutes(Math.Round((World.Clock.LocalNow - now).TotalMinutes));
        upgradeFinishTime = UpgradeFinishTime.Parse(Prefs.GetString(UpgradeFinishTimeKey, ""), CultureInfo.CurrentCulture, localOffset) ?? DateTime.MinValue;
        if (now < upgradeFinishTime)
        {
            var remaining = upgradeFinishTime - now;
            if (upgradeTimerText is not null)
                upgradeTimerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", remaining.Hours, remaining.Minutes, remaining.Seconds);
            return;
        }

        var n = Prefs.GetInt(UpgradeWeaponNoKey, -1);
        // An index outside the catalogue raises no level, yet the stored state is still cleared
        // below, so it can't block later upgrades.
        var known = n >= 0 && n < weapons.Length;
        if (known)
        {
            // A level the workshop raised while this upgrade ran is kept: the upgrade comes on top of it.
            var entry = weapons[n];
            // With 2 in memory and 3 in the store, the upgrade ends at 4.
            entry.weaponLevel = Math.Max(entry.weaponLevel, Prefs.GetInt(entry.playerPrefsName, 1));
            entry.upgradeWeapon();
        }
        // Comes after upgradeWeapon has stored the level, since updateInfo reloads it and works
        // out the attributes from it. The entry refreshed is the one on show, which may not be the
        // one upgraded.
        weapons[currentWeaponNo].updateInfo();
        upgradePanel?.SetActive(false);
        menu?.initialSetup();
        weaponsShow(currentWeaponNo);
        if (known) upgradeCompletePanel(n);
        Prefs.SetInt(UpgradeWeaponNoKey, -1);
        Prefs.SetString(UpgradeFinishTimeKey, "");
        // weaponsShow ran while the index was still stored and may have turned the countdown on,
        // so it is hidden only after that.
        upgradeTimer?.SetActive(false);
        World.Timers.Cancel(this, CheckTimer);
    }

    public void upgradeCompletePanel(int upgradeNo)
    {
        var entry = weapons[upgradeNo];
        Alerts?.AddNotificationAlert("Upgrade Complete", entry.weaponName + " upgraded to Level " + entry.weaponLevel.ToString(CultureInfo.InvariantCulture), null, true);
    }
}
