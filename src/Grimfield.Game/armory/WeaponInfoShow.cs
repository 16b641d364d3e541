using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Menu;
using Grimfield.Game.Services;

namespace Grimfield.Game.Armory;

/// <summary>
/// The armory screen: the catalogue grouped into primary, secondary and gadget slots, one entry shown at a time,
/// buying and equipping, the display name. Timed upgrades are in WeaponInfoShow.Upgrade.cs, gadget purchase in
/// WeaponInfoShow.Gadget.cs. Every choice goes to the store at once.
/// </summary>
public sealed partial class WeaponInfoShow : Component
{
    public const string PurchaseLabel = "Purchase";
    public const string UpgradeLabel = "Upgrade";

    public UiImage? imageTarget;
    public MenuManager? menu;
    public int[] primarySerials = [5];
    public int[] secondarySerials = [0, 1, 2, 3, 4];
    public int[] gadgetSerials = [6];
    public weaponInfo[] weapons = [];
    public UiText? valueOrLevel;
    public UiText? buyOrUpgrade;
    public UiText? weaponName;
    public UiButton? equip;
    public UiImage[] attributeFills = [];
    public UiText? playerName;
    public UiInputField? playerEnterName;
    public GameObject? upgradePanel;
    public UiImage[] upgradeGeneralAttributeFills = [];
    public UiImage[] afterUpgradeAttributeFills = [];
    public UiImage? upgradeWeaponImage;
    public string upgradeWeaponName = "";
    public GameObject[] upgradeItems = [];
    public UiImage[] upgradeItemImages = [];
    public UiText[] upgradeItemAmountTexts = [];

    /// <summary>The item's name under each row's picture.</summary>
    public UiText[] upgradeItemNameTexts = [];
    public UiText? lvlText;
    public UiText? upgradeGunNameText;

    /// <summary>Finish of the running upgrade (UTC), as last read or set.</summary>
    public DateTime upgradeFinishTime;

    public UiText? gadgetAmount;
    public GameObject[] gadgetAttributes = [];
    public UiText[] gadgetAttributeNames = [];
    public UiText[] gadgetAttributeValues = [];

    /// <summary>The upgrade countdown panel, and its label.</summary>
    public GameObject? upgradeTimer;
    public UiText? upgradeTimerText;

    public GameObject[] weaponPurchasePanels = [];
    public int currentWeaponNo;

    private int prim;
    private int sec;
    private int gad;

    private IPrefs Prefs => World.Prefs;
    private static NotificationAlertController? Alerts => NotificationAlertController.instance;

    private bool _started;

    /// <summary>
    /// Opened again in the same visit to the menu: the workshop and the consumables selector may have spent items
    /// or coins, raised a level or added grenades meanwhile. Every entry reads the store again, so no purchase or
    /// upgrade here starts from (and writes back) counts from before.
    /// </summary>
    protected override void OnShown()
    {
        if (!_started) return;
        menu?.initialSetup();
        foreach (var entry in weapons) entry.updateInfo();
        if (Array.IndexOf(gadgetSerials, currentWeaponNo) >= 0) gadgetShow(currentWeaponNo);
        else weaponsShow(currentWeaponNo);
    }

    protected override void Start()
    {
        _started = true;
        if (Prefs.GetInt(UpgradeWeaponNoKey, -1) >= 0)
        {
            var n = Prefs.GetInt(UpgradeWeaponNoKey, -1);
            if (n < weapons.Length) weapons[n].updateInfo();
            StartUpgradeChecks();
        }
        primary();
        if (playerName is not null) playerName.Text = Prefs.GetString("player_name", "Player Name");
    }

    protected override void OnRemoved() => World.Timers.CancelAll(this);

    public void primary()
    {
        prim = Prefs.GetInt("primary", 5);
        ShowTicks(prim);
        weaponsShow(prim);
    }

    public void secondary()
    {
        sec = Prefs.GetInt("weapon", 0);
        ShowTicks(sec);
        weaponsShow(sec);
    }

    public void gadget()
    {
        gad = Prefs.GetInt("gadget", 6);
        foreach (var serial in gadgetSerials)
            weapons[serial].tick?.SetActive(Prefs.GetInt(weapons[serial].OwnedKey, 0) > 0);
        gadgetShow(gad);
    }

    private void ShowTicks(int equipped)
    {
        for (var i = 0; i < weapons.Length; i++) weapons[i].tick?.SetActive(i == equipped);
    }

    public void weaponsShow(int val)
    {
        var entry = weapons[val];
        upgradeTimer?.SetActive(val == Prefs.GetInt(UpgradeWeaponNoKey, -1));
        SetText(weaponName, entry.weaponName);
        currentWeaponNo = val;
        if (!entry.bought)
        {
            SetText(valueOrLevel, "$ " + entry.price.ToString(CultureInfo.InvariantCulture));
            SetText(buyOrUpgrade, PurchaseLabel);
        }
        else
        {
            SetText(valueOrLevel, "Level " + entry.weaponLevel.ToString(CultureInfo.InvariantCulture));
            SetText(buyOrUpgrade, UpgradeLabel);
        }
        if (imageTarget is not null) imageTarget.Picture = entry.weaponImage;
        for (var i = 0; i < entry.attributeCurrentValues.Length && i < attributeFills.Length; i++)
            attributeFills[i].FillAmount = entry.attributeCurrentValues[i];
        if (equip is not null) equip.Interactable = val != sec && val != prim && entry.bought;
    }

    public void equipped()
    {
        if (equip is not null) equip.Interactable = false;
        if (primarySerials.Contains(currentWeaponNo))
        {
            prim = currentWeaponNo;
            Prefs.SetInt("primary", currentWeaponNo);
            primary();
        }
        else if (secondarySerials.Contains(currentWeaponNo))
        {
            sec = currentWeaponNo;
            Prefs.SetInt("weapon", currentWeaponNo);
            secondary();
        }
        else if (gadgetSerials.Contains(currentWeaponNo))
        {
            gad = currentWeaponNo;
            Prefs.SetInt("gadget", currentWeaponNo);
            gadget();
        }
    }

    /// <summary>The action button: buys the entry on show, or opens its upgrade panel.</summary>
    public void purchaseCheck()
    {
        var entry = weapons[currentWeaponNo];
        switch (buyOrUpgrade?.Text)
        {
            case PurchaseLabel:
                if (Prefs.GetInt("Coins", 0) - entry.price >= 0)
                    Alerts?.AddNotificationAlert("Weapon Purchase", "Do you really want to purchase this weapon?", purchaseWeapon, null, true);
                else
                    Alerts?.AddNotificationAlert("Out of Coins", "You dont have enough coins to purchase this weapon.", null, true);
                break;
            case UpgradeLabel:
                var running = Prefs.GetInt(UpgradeWeaponNoKey, -1);
                if (running < 0) upgradeScreen();
                else
                {
                    var name = running < weapons.Length ? weapons[running].weaponName : "A weapon";
                    Alerts?.AddNotificationAlert("Upgrade Not Possible", name + " is upgrading right now.", null, true);
                }
                break;
        }
    }

    public void purchaseWeapon()
    {
        var entry = weapons[currentWeaponNo];
        var coins = Prefs.GetInt("Coins", 0) - entry.price;
        Prefs.SetInt("Coins", coins);
        Prefs.SetInt(entry.BoughtKey, 1);
        entry.bought = true;
        // The same weapon on the menu's carousel (same number, same name) is owned too: it must not be sold twice.
        if (menu is not null && currentWeaponNo < menu.Guns.Count && menu.Guns[currentWeaponNo].Name == entry.weaponName)
            Prefs.SetInt(Progress.ProgressKeys.WeaponOwned(currentWeaponNo), 1);
        if (menu?.Coinstext is { } label) label.Text = coins.ToString(CultureInfo.InvariantCulture);
        weaponsShow(currentWeaponNo);
    }

    public void nameChangePanel()
    {
        if (playerEnterName is not null) playerEnterName.Text = playerName?.Text ?? "";
    }

    public void nameConfirm()
    {
        var text = playerEnterName?.Text ?? "";
        SetText(playerName, text);
        Prefs.SetString("player_name", text);
    }

    private static void SetText(UiText? label, string text)
    {
        if (label is not null) label.Text = text;
    }
}
