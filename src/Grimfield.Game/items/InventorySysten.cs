using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Workshop;

namespace Grimfield.Game.Items;

/// <summary>
/// The workshop's item panel: for the four crafting items it charges, held/needed in green when there are
/// enough and red when not. It only displays.
/// </summary>
public sealed class InventorySysten : Component
{
    public static readonly Rgba Enough = new(0, 255, 0, 255);
    public static readonly Rgba TooFew = new(255, 0, 0, 255);

    public Upgradge_System? us;

    /// <summary>The held/needed label of each shown row, by position in the request.</summary>
    public UiText[] ItemText = [];

    /// <summary>The item name of each row object, by row index.</summary>
    public string[] itemsprefs = [];

    /// <summary>The row objects, by row index.</summary>
    public GameObject[] items = [];

    protected override void Start() => InventoryShow();

    /// <summary>The overview: every known row against the Pistol's next step, whichever weapon is selected.</summary>
    public void InventoryShow()
    {
        if (us is null) return;
        var row = us.CurrentRow(WorkshopWeapon.Pistol);
        for (var i = 0; i < ItemText.Length && i < itemsprefs.Length; i++) Write(ItemText[i], itemsprefs[i], row);
    }

    /// <summary>Shows the rows <paramref name="counts"/> against the next step of the weapon at slot <paramref name="index"/>.</summary>
    public void ShowItems(int[] counts, int index)
    {
        AllLocked();
        for (var i = 0; i < counts.Length; i++)
        {
            var rowIndex = counts[i];
            items[rowIndex].SetActive(true);
            if (index is < 0 or > 5 || us is null) continue;
            if (i < ItemText.Length) Write(ItemText[i], itemsprefs[rowIndex], us.CurrentRow((WorkshopWeapon)index));
        }
    }

    public void AllLocked()
    {
        foreach (var item in items) item.SetActive(false);
    }

    private void Write(UiText label, string name, Weapon_Upgradge? row)
    {
        if (!us!.TryHeld(name, out var held)) return;
        if (row is null)
        {
            // Every step of this weapon is done: nothing more is needed.
            label.Text = "MAX";
            label.Color = Enough;
            return;
        }
        var needed = Upgradge_System.PriceOf(row, name);
        label.Text = $"{held}/{needed}";
        label.Color = held < needed ? TooFew : Enough;
    }
}
