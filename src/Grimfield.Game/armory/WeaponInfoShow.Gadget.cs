/*
 * Keeps the pending purchase count in the text of the gadgetAmount label itself: the add and
 * subtract handlers read it through Counter and write it back, while gadgetShow and a finished
 * purchase reset it to 0. gadgetShow also sets currentWeaponNo, the index the other handlers act
 * on, so it has to run before them. The confirm step only asks; coins and units change in
 * purchaseGadget, run by the dialog's Yes.
 */
using System.Globalization;

namespace Grimfield.Game.Armory;

/// <summary>Gadgets bought in units for coins, at most five owned through this screen.</summary>
public sealed partial class WeaponInfoShow
{
    public const int MostGadgetsOwned = 5;

    public void gadgetShow(int val)
    {
        var entry = weapons[val];
        SetText(weaponName, entry.weaponName);
        currentWeaponNo = val;
        upgradeTimer?.SetActive(false);
        SetText(valueOrLevel, "$ " + entry.price.ToString(CultureInfo.InvariantCulture));
        SetText(buyOrUpgrade, PurchaseLabel);
        if (imageTarget is not null) imageTarget.Picture = entry.weaponImage;
        foreach (var row in gadgetAttributes) row.SetActive(false);
        for (var i = 0; i < entry.gadgetAttributeNames.Length && i < gadgetAttributes.Length; i++)
        {
            gadgetAttributes[i].SetActive(true);
            if (i < gadgetAttributeNames.Length) gadgetAttributeNames[i].Text = entry.gadgetAttributeNames[i];
            if (i < gadgetAttributeValues.Length && i < entry.attributeCurrentValues.Length)
                gadgetAttributeValues[i].Text = entry.attributeCurrentValues[i].ToString(CultureInfo.CurrentCulture);
        }
        if (equip is not null) equip.Interactable = false;
        SetText(gadgetAmount, "0");
    }

    private int Counter => int.TryParse(gadgetAmount?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c) ? c : 0;

    public void gadgetAdd()
    {
        var c = Counter;
        // The counter and the units already owned together stop at five: with 3 owned, 3 + 1 = 4
        // still lets the counter go from 1 to 2, and the next press, at 5, is refused.
        if (c + weapons[currentWeaponNo].gadgetEquippedAmount > MostGadgetsOwned - 1) return;
        SetText(gadgetAmount, (c + 1).ToString(CultureInfo.InvariantCulture));
    }

    public void gadgetSubtract()
    {
        var c = Counter;
        if (c <= 0) return;
        SetText(gadgetAmount, (c - 1).ToString(CultureInfo.InvariantCulture));
    }

    public void gadgetPurchaseConfirm()
    {
        var entry = weapons[currentWeaponNo];
        var c = Counter;
        var p = entry.price;
        var title = entry.weaponName + " Purchase";
        // Coins exactly equal to the cost pass, as only a negative remainder is refused.
        if (Prefs.GetInt("Coins", 0) - c * p < 0)
            Alerts?.AddNotificationAlert(title, "You do not have enough coins.", null, true);
        else if (gadgetAmount?.Text == "0")
            Alerts?.AddNotificationAlert(title, "You did not buy anything.", null, true);
        else
            Alerts?.AddNotificationAlert(title,
                string.Create(CultureInfo.InvariantCulture, $"The total purchase will cost {c} x {p} = {c * p}\n Would you like to purchase?"),
                () => purchaseGadget(Counter), null, true);
    }

    public void purchaseGadget(int amount)
    {
        var entry = weapons[currentWeaponNo];
        var owned = entry.gadgetEquippedAmount;
        Prefs.SetInt(entry.OwnedKey, owned + amount);
        var coins = Prefs.GetInt("Coins", 0) - amount * entry.price;
        Prefs.SetInt("Coins", coins);
        if (menu?.Coinstext is { } label) label.Text = coins.ToString(CultureInfo.InvariantCulture);
        entry.gadgetEquippedAmount = owned + amount;
        // updateInfo reads the owned count back from the store, so the new total has to be stored
        // under OwnedKey before this call.
        entry.updateInfo();
        entry.tick?.SetActive(true);
        SetText(gadgetAmount, "0");
    }
}
