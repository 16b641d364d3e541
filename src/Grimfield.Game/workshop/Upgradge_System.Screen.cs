using Grimfield.Game.Services;

namespace Grimfield.Game.Workshop;

/// <summary>The workshop screen's side: choosing a weapon, asking for a step, and paying for a confirmed one.</summary>
public sealed partial class Upgradge_System
{
    public const string ShortageText = "You dont have enough items";

    private static readonly int[] ItemRows = [0, 1, 2, 3];

    // The slot on show, chosen again when the screen reopens.
    private int _selected;

    // The upgrade buttons are hidden in this order; the order has no visible effect.
    private static readonly WorkshopWeapon[] HideOrder =
        [WorkshopWeapon.AK, WorkshopWeapon.M4, WorkshopWeapon.Pistol, WorkshopWeapon.Grenade, WorkshopWeapon.MP5, WorkshopWeapon.Shotgun];

    /// <summary>Shows one weapon's model, its upgrade button, its bars and the items its next step needs.</summary>
    public void SelectItem(int index)
    {
        _selected = index;
        var w = (WorkshopWeapon)index;
        AllGunOFF();
        AllWeaponUIOFF();
        ButtonOf(w)?.GameObject.SetActive(true);
        ShowStats(w);
        if (index >= 0 && index < Weapons.Length) Weapons[index].SetActive(true);
        iv?.ShowItems(ItemRows, index);
    }

    public void AllGunOFF()
    {
        foreach (var weapon in Weapons) weapon.SetActive(false);
    }

    public void AllWeaponUIOFF()
    {
        foreach (var w in HideOrder) ButtonOf(w)?.GameObject.SetActive(false);
    }

    /// <summary>The No and OK of every workshop dialog: close it and free the buttons again.</summary>
    public void NoCall()
    {
        NotificationAlertController.instance?.CloseButton();
        AllLockedDown(false);
    }

    /// <summary>An upgrade button: checks the price of the weapon's next step and asks to confirm it.</summary>
    public void Upgadge(string WeaponName)
    {
        AllLockedDown(true);
        if (!TryParseWeapon(WeaponName, out var w)) return;
        var alerts = NotificationAlertController.instance;
        var row = CurrentRow(w);
        if (row is null)
        {
            // Nothing left to buy; the button is disabled, but never leave the screen locked.
            AllLockedDown(false);
            if (ButtonOf(w) is { } done) done.Interactable = false;
            return;
        }
        var title = DialogTitle(w);
        if (Rawplastic < row.Rawplastic || Nut_boult < row.Nut_boult || Wood < row.Wood || SteelPipe < row.SteelPipe || Coin < row.Coin)
        {
            alerts?.AddNotificationAlert(title, ShortageText, NoCall, true);
            return;
        }
        var level = LevelOf(w);
        alerts?.AddNotificationAlert(title, $"Do you really want to upgradge from Level {level} to Level {level + 1}",
            () => ConfirmUpgrade(w), NoCall, true);
    }

    /// <summary>The Yes of a weapon's dialog: pays the step and lets the weapon's tick count it down.</summary>
    public void ConfirmUpgrade(WorkshopWeapon w)
    {
        if (CurrentRow(w) is not { } row) return;
        row.isUpdateing = true;
        Rawplastic -= row.Rawplastic;
        Nut_boult -= row.Nut_boult;
        Wood -= row.Wood;
        SteelPipe -= row.SteelPipe;
        Coin -= row.Coin;
        // The paid balances go to the store at once, or the next start-up would read them back unpaid.
        var prefs = World.Prefs;
        prefs.SetInt("Rawplastic", Rawplastic);
        prefs.SetInt("Nut_boult", Nut_boult);
        prefs.SetInt("Wood", Wood);
        prefs.SetInt("Steelpipe", SteelPipe);
        prefs.SetInt("Coins", Coin);
        SelectItem((int)w);
        StartTick(w);
    }

    public static string DialogTitle(WorkshopWeapon w) => (w == WorkshopWeapon.AK ? "AK47" : w.ToString()) + " Upgradge ";

    /// <summary>The names the upgrade buttons send, tested in this order, exact and case-sensitive.</summary>
    public static bool TryParseWeapon(string name, out WorkshopWeapon w)
    {
        switch (name)
        {
            case "AK": w = WorkshopWeapon.AK; return true;
            case "MP5": w = WorkshopWeapon.MP5; return true;
            case "M4": w = WorkshopWeapon.M4; return true;
            case "Grenade": w = WorkshopWeapon.Grenade; return true;
            case "Pistol": w = WorkshopWeapon.Pistol; return true;
            case "Shotgun": w = WorkshopWeapon.Shotgun; return true;
            default: w = default; return false;
        }
    }
}
