using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Menu;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Menu;

/// <summary>
/// What the player pays for in the menu's shops, followed into the mission the menu loads: the real menu and the
/// real game scene on the shipped content, driven through their buttons.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class CarryIntoMissionTests : MenuTest
{
    // Exactly what the purchases below cost: the AK47 (2500), two grenades (2 x 300), a medic kit (400) and the
    // workshop's step of the AK from level 2 (550 coins and items); the armory's step from level 1 takes items only.
    private const int Coins = 2500 + 600 + 400 + 550;
    private static readonly (string Item, int Count)[] Items =
        [("Steelpipe", 1 + 2), ("gunpowder", 2), ("Wood", 1 + 3), ("Rawplastic", 2), ("Nut_boult", 3)];

    private void Click(string name)
    {
        var button = Find<UiButton>(name);
        Assert.True(button.CanTakeInput, $"{name} can be pressed");
        button.Click();
        Step();
    }

    private NotificationAlertPanelController Alert =>
        NotificationAlertController.instance!.alertPanel?.GetComponent<NotificationAlertPanelController>()
        ?? throw new InvalidOperationException("No dialog is open.");

    private void Yes()
    {
        Alert.yesButton!.GetComponent<UiButton>()!.Click();
        Step();
    }

    private void Ok()
    {
        Alert.okButton!.GetComponent<UiButton>()!.Click();
        Step();
    }

    private void OpenModePanel()
    {
        Click("PlayButton");
        Click("PlayweaponButton");
        Assert.True(Showing(MenuManager.ModePanel));
    }

    private void BackHome()
    {
        Screen.ModeBack();
        Menu.Back();
        Step();
        Assert.True(Showing(MenuManager.HomePanel));
    }

    [Fact]
    public void A_weapon_bought_and_upgraded_in_both_shops_and_the_consumables_carried_reach_the_mission_as_paid_for()
    {
        Prefs.SetInt("Coins", Coins);
        foreach (var (item, count) in Items) Prefs.SetInt(item, count);
        OpenAgreedMenu();

        // A look at every screen first, so each one has read the store before the others spend from it.
        OpenModePanel();
        Assert.Equal(("0", "0"), (Find<UiText>("GrenadeCount").Text, Find<UiText>("MedicCount").Text));
        BackHome();
        Screen.OpenScreen(MenuSceneBuilder.WorkshopScreen);
        Step();
        Screen.CloseScreen();
        Step();

        // The armory: buy the AK47, equip it, raise it a level on the clock, and buy two grenades and a medic kit.
        Screen.OpenScreen(MenuSceneBuilder.ArmoryScreen);
        Step();
        Click("SecondaryTab");
        Click("Entry1");
        Click("BuyOrUpgrade");
        Yes();
        Click("Equip");
        Click("BuyOrUpgrade");
        Click("Upgrade");
        Yes();
        Assert.Equal((1, 0), (Prefs.GetInt("upgradeWeaponNo", -1), Prefs.GetInt("gunpowder", -1)));
        ((ManualClock)World.Clock).Advance(TimeSpan.FromSeconds(61));
        Step(61);
        Assert.Equal("AK47 upgraded to Level 2", Alert.contentText!.Text);
        Ok();
        Click("GadgetTab");
        Click("Entry6");
        Click("Plus");
        Click("Plus");
        Click("Buy");
        Yes();
        Click("Entry7");
        Click("Plus");
        Click("Buy");
        Yes();
        Assert.Equal((2, 1, 550), (Prefs.GetInt("InGameGrenade", 0), Prefs.GetInt("InGameMedic", 0), Prefs.GetInt("Coins", 0)));
        Screen.CloseScreen();
        Step();

        // The workshop takes the AK from level 2 to 3 for what is left.
        Screen.OpenScreen(MenuSceneBuilder.WorkshopScreen);
        Step();
        Click("SelectAK");
        Click("UpgradeAK");
        Assert.StartsWith("Do you really want to upgradge from Level 2 to Level 3", Alert.contentText!.Text);
        Yes();
        Step(121 * 60);
        Assert.Equal(3, Prefs.GetInt("AK_Level", 1));
        Screen.CloseScreen();
        Step();
        Assert.Equal(0, Prefs.GetInt("Coins", -1));
        foreach (var (item, _) in Items) Assert.Equal((item, 0), (item, Prefs.GetInt(item, -1)));

        // Back in the armory the AK47 shows the workshop's level.
        Screen.OpenScreen(MenuSceneBuilder.ArmoryScreen);
        Step();
        Click("SecondaryTab");
        Click("Entry1");
        Assert.Equal("Level 3", World.FindFirst<Grimfield.Game.Armory.WeaponInfoShow>()!.valueOrLevel!.Text);
        Screen.CloseScreen();
        Step();

        // The carousel opens on the equipped AK47, owned: nothing to buy twice.
        Click("PlayButton");
        Assert.Equal(("AK47", false), (Menu.GunName!.Text, Menu.Buybtn!.ActiveSelf));
        Click("PlayweaponButton");

        // Before the mission: the selector shows what the armory sold and adds one of each on top.
        Assert.Equal(("2", "1"), (Find<UiText>("GrenadeCount").Text, Find<UiText>("MedicCount").Text));
        Click("AddGrenade");
        Click("AddMedic");
        Assert.Equal((3, 2), (Prefs.GetInt("InGameGrenade", 0), Prefs.GetInt("InGameMedic", 0)));
        Click("StoryModeButton");
        Click("Level1");
        StepUntil(() => World.Scenes.ActiveIndex == GameScenes.FirstMission, "the mission replaces the menu");
        Step(3);

        var scene = World.FindFirst<MissionHudDriver>()!.Scene;
        var ak = scene.Controller.Weapons[1].GetComponent<WeaponController>()!;
        Assert.True(ak.HaveWeapon, "the mission hands the player the equipped AK47");
        // Level 3 adds 10 damage and 10 rounds a level to the AK's 30 damage and 25 rounds (150 at most).
        Assert.Equal((60, 55, 180), (ak.Damage, ak.Reserve, ak.MaxReserve));
        Assert.Equal(3, scene.Belt.Grenade!.Reserve);
        Assert.Equal("03", scene.Controller.GrenadeCount!.GameObject.GetComponent<UiText>()!.Text);
        Assert.Equal((2, "2"), (scene.Controller.MedicCount, scene.Controller.MedicKitCount!.Text));
    }
}
