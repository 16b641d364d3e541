using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;

namespace Grimfield.Game.Armory;

/// <summary>
/// One armory catalogue entry, a weapon or a gadget: fixed data set by the scene, and live state (level,
/// bought, owned units, attributes at the current level, what the next upgrade needs) reloaded from the store
/// by <see cref="updateInfo"/>.
/// </summary>
public sealed class weaponInfo : Component
{
    /// <summary>Item amounts of one upgrade step, by the same index as <see cref="requiredItemNums"/>.</summary>
    public sealed class MultiDimensionalInt
    {
        public int[] amountPerItem = [0, 0, 0, 0];
    }

    public MenuManager? menu;
    public int weaponLevel;
    public int maxLevel = 5;

    /// <summary>Minutes of the upgrade from level L to L+1, at index L-1.</summary>
    public int[] upgradeTimes = [1, 2, 5, 10];

    public string weaponName = "";

    /// <summary>The store key of the entry's level.</summary>
    public string playerPrefsName = "";

    public PixelImage? weaponImage;
    public GameObject? tick;
    public UiText? amountText;
    public float[] attributeBaseValues = [];
    public float[] attributeCurrentValues = [];
    public float[] upgradeAttributeValuesExtra = [];
    public int price;
    public bool bought;
    public int[] requiredItemNums = [];
    public PixelImage?[] requiredItemImages = [];
    public int[] currentItemAmount = [];
    public string[] requiredItemNames = [];
    public int[] requiredItemAmounts = [];
    public int gadgetEquippedAmount;
    public string[] gadgetAttributeNames = [];
    public MultiDimensionalInt[] levelItemReq = [new(), new(), new(), new()];

    private bool _loaded;

    public string BoughtKey => weaponName + "_bought";
    public string OwnedKey => "InGame" + weaponName;

    protected override void OnShown()
    {
        if (_loaded) return;
        _loaded = true;
        updateInfo();
    }

    /// <summary>Reloads the live state from the store and the menu's item catalogue.</summary>
    public void updateInfo()
    {
        var prefs = World.Prefs;
        gadgetEquippedAmount = prefs.GetInt(OwnedKey, 0);
        if (amountText is not null) amountText.Text = gadgetEquippedAmount.ToString(CultureInfo.InvariantCulture);
        weaponLevel = prefs.GetInt(playerPrefsName, 1);
        // Owned from the start in the scene stays owned, whatever the store says.
        if (!bought) bought = prefs.GetInt(BoughtKey, 0) != 0;

        if (menu is not null)
        {
            for (var i = 0; i < requiredItemNums.Length; i++)
            {
                var n = requiredItemNums[i];
                requiredItemImages[i] = menu.collectableItemImages[n];
                currentItemAmount[i] = menu.collectableItemValues[n];
                requiredItemNames[i] = menu.collectableItemNames[n];
            }
        }

        if (weaponLevel < maxLevel && weaponLevel >= 1 && weaponLevel - 1 < levelItemReq.Length)
            requiredItemAmounts = levelItemReq[weaponLevel - 1].amountPerItem;

        for (var i = 0; i < attributeBaseValues.Length; i++)
            attributeCurrentValues[i] = attributeBaseValues[i] + upgradeAttributeValuesExtra[i] * (weaponLevel - 1);
    }

    /// <summary>Raises the level by one and stores it; callers make sure it is below <see cref="maxLevel"/>.</summary>
    public void upgradeWeapon()
    {
        weaponLevel += 1;
        World.Prefs.SetInt(playerPrefsName, weaponLevel);
    }
}
