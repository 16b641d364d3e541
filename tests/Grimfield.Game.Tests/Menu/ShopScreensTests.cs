/*
 * Works the armory, workshop and inventory by clicking named buttons in a running menu, then
 * checks coins, items and levels in Prefs along with what the screens show. Prefs are seeded
 * before the menu opens, and a screen is then opened through Screen.OpenScreen or by moving the
 * focus to its button. A purchase takes two clicks: the first raises a confirmation on the shared
 * NotificationAlertController and Yes accepts it, so the payment is checked after Yes. Equipping
 * needs no confirmation.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Armory;
using Grimfield.Game.Menu;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;
using Grimfield.Game.Workshop;

namespace Grimfield.Game.Tests.Menu;

/// <summary>The armory, workshop and inventory screens of the real menu, used through their buttons.</summary>
[Collection(MenuCollection.Name)]
public sealed class ShopScreensTests : MenuTest
{
    /// <summary>
    /// The frame stepped after the click lets its effects show before the next lookup by name.
    /// </summary>
    private void Click(string name)
    {
        Find<UiButton>(name).Click();
        Step();
    }

    private void Yes()
    {
        var alert = NotificationAlertController.instance!.alertPanel!.GetComponent<NotificationAlertPanelController>()!;
        alert.yesButton!.GetComponent<UiButton>()!.Click();
        Step();
    }

    /// <summary>
    /// Gives "(none)" when the panel or its text is missing, so a failed assertion shows that no
    /// alert was there; the controller instance itself must exist.
    /// </summary>
    private string AlertText =>
        NotificationAlertController.instance!.alertPanel?.GetComponent<NotificationAlertPanelController>()?.contentText?.Text ?? "(none)";

    [Fact]
    public void A_weapon_is_bought_and_equipped_and_a_gadget_bought_in_the_armory()
    {
        // The purse is exact: 3100 - 2500 for the AK47 leaves 600, and 2 gadgets at 300 bring it
        // to 0.
        Prefs.SetInt("Coins", 2500 + 600);
        OpenAgreedMenu();
        Screen.OpenScreen(MenuSceneBuilder.ArmoryScreen);
        Step();
        var armory = World.FindFirst<WeaponInfoShow>()!;
        Assert.Equal(("Sniper", "Upgrade"), (armory.weaponName!.Text, armory.buyOrUpgrade!.Text));

        Click("SecondaryTab");
        Click("Entry1");
        Assert.Equal(("AK47", "$ 2500"), (armory.weaponName.Text, armory.valueOrLevel!.Text));
        Click("BuyOrUpgrade");
        Yes();
        Assert.Equal((1, 600), (Prefs.GetInt("AK47_bought", 0), Prefs.GetInt("Coins", 0)));
        Click("Equip");
        Assert.Equal(1, Prefs.GetInt("weapon", 0));

        Click("GadgetTab");
        Click("Plus");
        Click("Plus");
        Click("Buy");
        Assert.StartsWith("The total purchase will cost 2 x 300 = 600", AlertText);
        Yes();
        // Coins defaults to -1 here, so 0 has to be a stored balance and not a missing key.
        Assert.Equal((2, 0), (Prefs.GetInt("InGameGrenade", 0), Prefs.GetInt("Coins", -1)));

        // Escape closes the screen, not the game: no exit question follows.
        Press(Key.Escape);
        Assert.False(Find("ArmoryScreen").ActiveSelf);
        Assert.False(Showing(MenuManager.ExitPanel));
    }

    /// <summary>
    /// A null key stands for the pad's FaceRight button, as the parameter can carry only a keyboard
    /// Key.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(null)]
    public void Leaving_a_shop_screen_gives_the_focus_back_to_the_button_that_opened_it(Key? key)
    {
        OpenAgreedMenu();
        Press(Key.Down);
        Press(Key.Down);
        Assert.Equal("WorkshopButton", FocusedName);
        Press(Key.Enter);
        Assert.True(Find("WorkshopScreen").ActiveSelf);
        if (key is { } k) Press(k);
        else Press(PadButton.FaceRight);
        Assert.False(Find("WorkshopScreen").ActiveSelf);
        Step(3);
        Assert.Equal("WorkshopButton", FocusedName);
    }

    [Fact]
    public void The_armory_shows_the_chosen_entrys_model_turning_on_a_stand_in_its_window_and_takes_it_away_on_leaving()
    {
        OpenAgreedMenu();
        Screen.OpenScreen(MenuSceneBuilder.ArmoryScreen);
        Step();
        var stand = Find("ArmoryStand");
        var camera = Find<Camera>("MenuCamera");
        var window = Find<RectTransform>("ShowWindow").PixelRect;
        Assert.False(Showing(MenuManager.HomePanel), "the home panel's buttons would show through the window");

        foreach (var (tab, entry, name) in new[] { ("SecondaryTab", "Entry1", "AK47"), ("GadgetTab", "Entry7", "Medic") })
        {
            Click(tab);
            Click(entry);
            // The pedestal stays out of the list, so exactly one entry's model may be active; the
            // second round also proves that the AK47 was taken off the stand.
            var shown = stand.Children.Where(c => c.ActiveSelf && c.Name != "Pedestal").Select(c => c.Name).ToArray();
            Assert.Equal([name], shown);
            var model = stand.FindChild(name)!.FindChild("Model")!;
            Assert.NotNull(model.GetComponent<MeshRenderer>()!.Mesh);
            // The model's middle is seen in the window, and it turns.
            var turn = model.Parent!.Rotation;
            Step(10);
            Assert.NotEqual(turn, model.Parent!.Rotation);
            // The point tested is raised by 0.1 along the parent's up axis, and the result is in
            // pixels of a 1280 x 720 screen, the same measure as the window's PixelRect.
            var at = camera.WorldToScreen(model.Position + model.Parent!.Up * 0.1f, new System.Numerics.Vector2(1280, 720))!.Value;
            Assert.True(at.X > window.X && at.X < window.X + window.Width && at.Y > window.Y && at.Y < window.Y + window.Height,
                $"{name} is seen at {at}, the window is {window}");
            Assert.False(World.FindFirst<WeaponInfoShow>()!.imageTarget!.GameObject.ActiveSelf, "the flat picture stays out of the way");
        }

        Press(PadButton.FaceRight);
        Assert.False(stand.ActiveInHierarchy);
        Assert.True(Showing(MenuManager.HomePanel));
    }

    [Fact]
    public void A_workshop_step_is_paid_counted_down_and_raises_the_level_the_mission_reads()
    {
        foreach (var item in new[] { "Rawplastic", "Nut_boult", "Wood", "Steelpipe" }) Prefs.SetInt(item, 9);
        Prefs.SetInt("Coins", 1000);
        OpenAgreedMenu();
        Screen.OpenScreen(MenuSceneBuilder.WorkshopScreen);
        Step();
        Click("SelectAK");
        Click("UpgradeAK");
        Assert.StartsWith("Do you really want to upgradge from Level 1 to Level 2", AlertText);
        Yes();
        // 1000 - 250 for the step: the price is taken at the confirmation, before the countdown
        // has run.
        Assert.Equal(750, Prefs.GetInt("Coins", 0));
        var shop = World.FindFirst<Upgradge_System>()!;
        // The first step takes a minute of ticks, which go on while the screen is closed.
        Press(PadButton.FaceRight);
        Assert.False(Find("WorkshopScreen").ActiveSelf);
        // 61 x 60 = 3660 steps carry the countdown a little past its minute.
        Step(61 * 60);
        Assert.Equal(2, Prefs.GetInt("AK_Level", 1));
        Assert.Equal(2, shop.currentlevel_AK);
    }

    [Fact]
    public void The_inventory_shows_each_items_count_when_opened()
    {
        // The count is read when the screen opens, so Wood is stored first.
        Prefs.SetInt("Wood", 7);
        OpenAgreedMenu();
        Screen.OpenScreen(MenuSceneBuilder.InventoryScreen);
        Step();
        var wood = Find("InventoryItem2");
        Assert.Equal("7", wood.FindChild("Count")!.GetComponent<UiText>()!.Text);
        Assert.NotNull(wood.FindChild("Picture")!.GetComponent<UiImage>()!.Picture);
    }
}
