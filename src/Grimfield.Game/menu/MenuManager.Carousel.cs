using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;

namespace Grimfield.Game.Menu;

/// <summary>The weapon carousel: paging, buying with coins after a confirmation, and the selection for the next mission.</summary>
public sealed partial class MenuManager
{
    public const string PurchaseTitle = "Weapon Purchase";
    public const string TooFewCoins = "You dont have enough coin!";
    public const string ReallyBuy = "Do you really want to buy?";

    public List<GameObject> Guns = new();
    public UiImage? SelectedGun;
    public List<PixelImage?> GunSprite = new();
    public GameObject? Buybtn;
    public UiText? GunName;
    public List<int> Gunprice = new();
    public int Gunindex;
    public UiText? magstext;
    public UiText? Gunpricetext;

    /// <summary>Ammunition carried into a mission with a weapon just selected.</summary>
    public static int StartingAmmo(int weapon) => weapon switch
    {
        0 => 150,
        1 => 120,
        2 => 135,
        3 => 90,
        4 => 100,
        _ => 100,
    };

    public void Play()
    {
        Click();
        Hide(HomePanel);
        Show(CarouselPanel);
        // The armory may have equipped another weapon since the menu started: the carousel opens on it.
        Gunindex = Math.Clamp(World.Prefs.GetInt(ProgressKeys.Weapon, ProgressKeys.WeaponDefault), 0, Math.Max(0, Guns.Count - 1));
        if (Gunindex < GunSprite.Count) ShowGunPicture();
        if (GunName is not null) GunName.Text = Guns[Gunindex].Name;
        Log.Info("hello");
        Guns[Gunindex].SetActive(true);
        // Back hid the stand; coming back to the carousel brings it again.
        Weapons?.SetActive(true);
        Gunstatus();
    }

    public void Nextveh()
    {
        Click();
        if (Gunindex < GunSprite.Count - 1) Gunindex++;
        else Gunindex = 0;
        ShowGunPicture();
        Gunstatus();
    }

    public void Previousveh()
    {
        Click();
        if (Gunindex >= 1) Gunindex--;
        else Gunindex = Guns.Count - 1;
        ShowGunPicture();
        Gunstatus();
    }

    public void Selectweapon()
    {
        Click();
        World.Prefs.SetInt(ProgressKeys.Weapon, Gunindex);
        World.Prefs.SetInt(ProgressKeys.Ammo(Gunindex), StartingAmmo(Gunindex));
    }

    public void Buyweapon()
    {
        Click();
        var alerts = NotificationAlertController.instance;
        if (World.Prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault) < Gunprice[Gunindex])
            alerts?.AddNotificationAlert(PurchaseTitle, TooFewCoins, CloseAlert, true);
        else
            alerts?.AddNotificationAlert(PurchaseTitle, ReallyBuy, PurchaseWeapon, CloseAlert, true);
        Weapons?.SetActive(false);
    }

    public void PurchaseWeapon()
    {
        var prefs = World.Prefs;
        prefs.SetInt(ProgressKeys.Coins, prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault) - Gunprice[Gunindex]);
        prefs.SetInt(ProgressKeys.WeaponOwned(Gunindex), 1);
        // The armory's entry of the same name is bought too: it must not be sold twice.
        prefs.SetInt(Guns[Gunindex].Name + ProgressKeys.BoughtSuffix, 1);
        ShowCoins();
        Gunstatus();
    }

    public void Playweapon()
    {
        Click();
        Hide(CarouselPanel);
        Show(ModePanel);
        Weapons?.SetActive(false);
    }

    /// <summary>The refresh step: buy button or selection, and the labels, for the current weapon.</summary>
    public void Gunstatus()
    {
        var i = Gunindex;
        var count = Guns.Count;
        Log.Info("index : " + i.ToString(CultureInfo.InvariantCulture) + " guns " + count.ToString(CultureInfo.InvariantCulture)
            + " valu " + ((i + 1) / (float)count).ToString(CultureInfo.InvariantCulture));
        if (World.Prefs.GetInt(ProgressKeys.WeaponOwned(i), ProgressKeys.WeaponOwnedDefault) == 1)
        {
            Buybtn?.SetActive(false);
            Selectweapon();
        }
        else Buybtn?.SetActive(true);
        if (magstext is not null)
            magstext.Text = World.Prefs.GetInt(ProgressKeys.Ammo(i), ProgressKeys.AmmoDefault).ToString(CultureInfo.InvariantCulture);
        if (Gunpricetext is not null) Gunpricetext.Text = Gunprice[i].ToString(CultureInfo.InvariantCulture);
        ShowCurrentModel();
    }

    /// <summary>
    /// The stand shows the weapon the player is looking at, one at a time, and the name above it says which; a
    /// stand that kept the weapon it opened with while the picture and price moved on would name the wrong gun.
    /// </summary>
    private void ShowCurrentModel()
    {
        for (var g = 0; g < Guns.Count; g++) Guns[g].SetActive(g == Gunindex);
        if (GunName is not null && Gunindex < Guns.Count) GunName.Text = Guns[Gunindex].Name;
    }

    private void ShowGunPicture()
    {
        if (SelectedGun is not null) SelectedGun.Picture = GunSprite[Gunindex];
    }

    private static void CloseAlert() => NotificationAlertController.instance?.CloseButton();
}
