/*
 * Checks the weapon carousel through MenuManager and the preferences it reads and writes, and then
 * the reconciling of ownership records between the two shops. The carousel tests store their
 * preferences first, open the carousel, page or buy through the menu's methods, and compare the
 * stored values with what is displayed. Purchases pass through an alert that must be answered
 * before coins or ownership are checked. The ownership tests need no menu and run on a fresh
 * in-memory store.
 */
using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;

namespace Grimfield.Game.Tests.Menu;

/// <summary>The weapon carousel: wrapping, selection with its ammunition, and buying with coins.</summary>
[Collection(MenuCollection.Name)]
public sealed class CarouselTests : MenuTest
{
    /// <summary>
    /// Store preferences before calling this: opening already reads them and writes some, such as
    /// the starting ammunition of weapon 0.
    /// </summary>
    private MenuManager OpenCarousel()
    {
        var menu = OpenAgreedMenu();
        menu.Play();
        Step();
        return menu;
    }

    /// <summary>
    /// Null while no alert is open, so a test can assert on it directly; AlertText, in contrast,
    /// throws without one.
    /// </summary>
    private GameObject? Alert => NotificationAlertController.instance?.alertPanel;
    private string AlertText => Alert!.GetComponent<NotificationAlertPanelController>()!.contentText!.Text;

    [Fact]
    public void Paging_wraps_next_by_the_pictures_and_back_by_the_weapons()
    {
        var menu = OpenCarousel();
        var n = menu.Guns.Count;
        Assert.Equal(6, n);
        // One step back from 0 gives 5 and one step forward returns to 0, so both ends wrap. Six
        // further steps make a full round.
        menu.Previousveh();
        Assert.Equal(n - 1, menu.Gunindex);
        menu.Nextveh();
        Assert.Equal(0, menu.Gunindex);
        for (var i = 0; i < n; i++) menu.Nextveh();
        Assert.Equal(0, menu.Gunindex);
    }

    [Fact]
    public void Paging_onto_an_unowned_weapon_keeps_the_last_owned_one_selected_and_shows_its_stored_ammunition()
    {
        Prefs.SetInt(ProgressKeys.Ammo(2), 33);
        var menu = OpenCarousel();
        Assert.Equal(150, Prefs.GetInt(ProgressKeys.Ammo(0), 0));
        menu.Nextveh();
        // The view has moved to weapon 1, which is not owned, so the stored selection must stay at
        // 0. Gunindex and the Weapon preference may therefore differ.
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Weapon, -1));
        Assert.Equal("2", menu.magstext!.Text);
        Assert.Equal("2500", menu.Gunpricetext!.Text);
        Assert.True(menu.Buybtn!.ActiveSelf);
        menu.Nextveh();
        Assert.Equal("33", menu.magstext.Text);
        // The stand and the name follow the weapon the player looks at.
        Assert.Equal("M4", menu.GunName!.Text);
        Assert.Equal([false, false, true, false, false, false], menu.Guns.Select(g => g.ActiveSelf));
    }

    /// <summary>
    /// Index 9 lies beyond the six weapons and still yields 100, so an unknown index gets a value
    /// instead of an error.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(3, 90)]
    [InlineData(5, 100)]
    [InlineData(9, 100)]
    public void Starting_ammunition_by_weapon(int weapon, int ammo) => Assert.Equal(ammo, MenuManager.StartingAmmo(weapon));

    [Fact]
    public void Paging_onto_an_owned_weapon_selects_it_and_resets_its_ammunition()
    {
        Prefs.SetInt(ProgressKeys.WeaponOwned(5), 1);
        // The 7 rounds differ from the starting 100, so the check below can tell a reset from
        // ammunition left as stored. Stepping back from weapon 0 lands on weapon 5.
        Prefs.SetInt(ProgressKeys.Ammo(5), 7);
        var menu = OpenCarousel();
        menu.Previousveh();
        Assert.Equal(5, Prefs.GetInt(ProgressKeys.Weapon, -1));
        Assert.Equal(100, Prefs.GetInt(ProgressKeys.Ammo(5), 0));
        Assert.False(menu.Buybtn!.ActiveSelf);
    }

    /// <summary>
    /// Weapon 1 costs 2500, so the two rows sit on either side of the comparison: 2500 coins leave
    /// 0, while 2499 stay untouched and the selection remains 0.
    /// </summary>
    [Theory]
    [InlineData(2500, true)]
    [InlineData(2499, false)]
    public void A_balance_equal_to_the_price_buys_and_one_coin_less_is_refused(int coins, bool buys)
    {
        Prefs.SetInt(ProgressKeys.Coins, coins);
        var menu = OpenCarousel();
        menu.Nextveh();
        menu.Buyweapon();
        Step();

        Assert.NotNull(Alert);
        Assert.Equal(buys ? MenuManager.ReallyBuy : MenuManager.TooFewCoins, AlertText);
        Assert.False(menu.Weapons!.ActiveSelf);
        // Enter answers whichever alert is open, confirming the purchase or dismissing the
        // refusal. Nothing is charged or recorded as expected below until this has run.
        Press(Key.Enter);
        Step();

        Assert.Equal(buys ? 0 : coins, Prefs.GetInt(ProgressKeys.Coins, -1));
        Assert.Equal(buys ? 1 : 0, Prefs.GetInt(ProgressKeys.WeaponOwned(1), 0));
        Assert.Equal(buys ? 1 : 0, Prefs.GetInt(ProgressKeys.Weapon, -1));
        Assert.Equal(buys ? "0" : coins.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.Coinstext!.Text);
        Assert.Equal(buys, !menu.Buybtn!.ActiveSelf);
        Assert.False(menu.Weapons.ActiveSelf);

        // Paging away and back shows it owned, without the buy button.
        menu.Nextveh();
        menu.Previousveh();
        Assert.Equal(buys, !menu.Buybtn.ActiveSelf);
    }

    [Fact]
    public void A_second_purchase_request_while_the_alert_shows_is_dropped()
    {
        Prefs.SetInt(ProgressKeys.Coins, 100000);
        var menu = OpenCarousel();
        menu.Nextveh();
        menu.Buyweapon();
        var first = Alert;
        menu.Buyweapon();
        // The same object shows that the second request neither replaced nor stacked the alert.
        // Answering No once then leaves the full balance.
        Assert.Same(first, Alert);
        Find<Grimfield.Engine.Ui.UiButton>("NoButton").Click();
        Step();
        Assert.Equal(100000, Prefs.GetInt(ProgressKeys.Coins, 0));
    }

    [Fact]
    public void Continue_leaves_for_the_mode_choice_and_hides_the_stand()
    {
        var menu = OpenCarousel();
        Assert.True(menu.Weapons!.ActiveSelf);
        menu.Playweapon();
        Assert.True(Showing(MenuManager.ModePanel));
        Assert.False(Showing(MenuManager.CarouselPanel));
        Assert.False(menu.Weapons.ActiveSelf);
        // Going back must restore the stand that Playweapon hid, otherwise the carousel would
        // return without its weapon.
        Screen.ModeBack();
        Assert.True(menu.Weapons.ActiveSelf);
    }

    [Fact]
    public void The_weapon_type_tabs_mark_the_chosen_one_and_show_its_panel()
    {
        var go = World.Create("Tabs");
        var tabs = go.AddComponent<weaponSelectionScript>();
        var chosen = new PixelImage("chosen", 1, 1);
        var other = new PixelImage("other", 1, 1);
        // Order matters: index 0 is the picture for the chosen tab and index 1 the one for the
        // others.
        tabs.buttonImage.AddRange([chosen, other]);
        for (var i = 0; i < 3; i++)
        {
            var b = World.Create($"Tab{i}", go);
            b.AddComponent<Grimfield.Engine.Ui.UiImage>();
            tabs.weaponTypeButtons.Add(b.AddComponent<Grimfield.Engine.Ui.UiButton>());
            tabs.weaponTypePanels.Add(World.Create($"Panel{i}", go));
        }
        tabs.weaponRowBehavior(1);
        // The chosen tab is the one that cannot be pressed, so choosing row 1 gives true, false,
        // true.
        Assert.Equal([true, false, true], tabs.weaponTypeButtons.Select(b => b.Interactable));
        Assert.Equal([other, chosen, other], tabs.weaponTypeButtons.Select(b => b.GameObject.GetComponent<Grimfield.Engine.Ui.UiImage>()!.Picture));
        Assert.Equal([false, true, false], tabs.weaponTypePanels.Select(p => p.ActiveSelf));
    }
}

/// <summary>Saves from before both shops marked a purchase: the menu's start completes the missing record.</summary>
public sealed class SharedOwnershipTests
{
    /// <summary>
    /// Position links the two kinds of record: WeaponOwned takes the index and Bought the name, so
    /// WeaponOwned(1) and Bought("AK47") mean the same weapon.
    /// </summary>
    private static readonly string[] Names = ["Pistol", "AK47", "M4"];

    [Theory]
    [InlineData(1, 0, 1, 1)]
    [InlineData(0, 1, 1, 1)]
    [InlineData(0, 0, 0, 0)]
    [InlineData(1, 1, 1, 1)]
    public void A_weapon_owned_in_either_shop_is_owned_in_both(int carousel, int armory, int carouselAfter, int armoryAfter)
    {
        var prefs = new MemoryPrefs();
        if (carousel == 1) prefs.SetInt(ProgressKeys.WeaponOwned(1), 1);
        if (armory == 1) prefs.SetInt(ProgressKeys.Bought("AK47"), 1);
        var completed = SharedOwnership.Reconcile(prefs, Names);
        Assert.Equal((carouselAfter, armoryAfter), (prefs.GetInt(ProgressKeys.WeaponOwned(1), 0), prefs.GetInt(ProgressKeys.Bought("AK47"), 0)));
        // Reconcile returns how many records it filled in: 1 when just one shop had marked the
        // AK47, 0 when both or neither had.
        Assert.Equal(carousel != armory ? 1 : 0, completed);
        Assert.Equal(0, prefs.GetInt(ProgressKeys.WeaponOwned(2), 0));
        Assert.False(prefs.HasKey(ProgressKeys.Bought("M4")), "an unowned weapon gets no record");
    }
}
