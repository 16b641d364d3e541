/*
 * Builds a workshop by hand in the test world and gives derived tests short ways to fund it,
 * answer its dialogs and let time pass. What the shop should find at start-up goes into
 * World.Prefs first; Open then creates the alert controller, the shop and the item panel, in that
 * order, and steps once. Shop, Panel and Alerts are null until Open has run and are replaced by
 * each call. A second Open does not remove the earlier workshop, so a test that restarts must do
 * that itself.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Services;
using Grimfield.Game.Tests.Services;
using Grimfield.Game.Workshop;

namespace Grimfield.Game.Tests.Workshop;

/// <summary>A workshop with small tables of its own (3 rows, 5-minute steps), its labels, buttons, bars and item panel.</summary>
public abstract class WorkshopTest : ServicesTest
{
    /// <summary>
    /// A whole number of minutes, so that a full timer counts as idle.
    /// </summary>
    protected const int StepSeconds = 300;

    protected Upgradge_System Shop { get; private set; } = null!;
    protected InventorySysten Panel { get; private set; } = null!;
    protected NotificationAlertController Alerts { get; private set; } = null!;

    protected void Open(int rows = 3)
    {
        Alerts = AlertPanelTemplate.CreateController(World);
        var screen = World.Create("Workshop");
        // The fields are filled before the component is added, so it already has its tables,
        // labels and buttons when it joins the world.
        Shop = screen.AddComponent(new Upgradge_System
        {
            AK_weapon_u = Table(rows), MP5_weapon_u = Table(rows), M4_weapon_u = Table(rows),
            Shotgun_weapon_u = Table(rows), Pistol_weapon_u = Table(rows), Grenade_weapon_u = Table(rows),
            Weapons = Enumerable.Range(0, 6).Select(i => World.Create($"Model{i}", screen)).ToArray(),
            AK47leveltxt = Label(screen), M4leveltxt = Label(screen), MP5leveltxt = Label(screen),
            Shotgunleveltxt = Label(screen), Pistolleveltxt = Label(screen), Grenadeleveltxt = Label(screen),
            AK47UGButton = Button(screen), M4UGButton = Button(screen), MP5UGButton = Button(screen),
            ShotgunUGButton = Button(screen), PistolUGButton = Button(screen), GrenadeUGButton = Button(screen),
            WeaponStats = Enumerable.Range(0, 3).Select(_ => World.Create("Bar", screen).AddComponent<UiImage>()).ToArray(),
        });
        // Needs the shop to exist already. The names, rows and texts match by index, so
        // ItemText[2] belongs to Wood.
        Panel = screen.AddComponent(new InventorySysten
        {
            us = Shop,
            itemsprefs = ["Rawplastic", "Nut_boult", "Wood", "Steelpipe", "Splinter"],
            items = Enumerable.Range(0, 5).Select(i => World.Create($"Row{i}", screen)).ToArray(),
            ItemText = Enumerable.Range(0, 5).Select(_ => Label(screen)).ToArray(),
        });
        // A marker for the Splinter row, for which the tables set no price, so a test can see
        // whether the panel writes there.
        Panel.ItemText[4].Text = "scene text";
        Step();
    }

    /// <summary>Rows named "L0".. with prices rising per row: row r costs r+1 of each item and 100·r coins.</summary>
    protected static Weapon_Upgradge[] Table(int rows) => Enumerable.Range(0, rows).Select(r => new Weapon_Upgradge
    {
        Level = $"L{r}", Rawplastic = r + 1, Nut_boult = r + 1, Wood = r + 1, SteelPipe = r + 1, Coin = 100 * r,
        Time = StepSeconds, defaultAccuracy = 0.1f * r, defaultCapacity = 0.2f * r, defaultDamage = 0.3f * r,
    }).ToArray();

    private UiText Label(GameObject parent) => World.Create("Label", parent).AddComponent<UiText>();
    private UiButton Button(GameObject parent) => World.Create("Button", parent).AddComponent<UiButton>();

    /// <summary>
    /// Sixty steps make one second, which is one tick of a countdown.
    /// </summary>
    protected void Seconds(int seconds)
    {
        for (var i = 0; i < seconds; i++) Step(60);
    }

    /// <summary>
    /// Null when no panel was opened or the last one has been removed, so a closed dialog is not
    /// mistaken for an open one.
    /// </summary>
    protected NotificationAlertPanelController? Dialog =>
        Alerts.alertPanel is { IsAlive: true } panel ? panel.GetComponent<NotificationAlertPanelController>() : null;

    /// <summary>
    /// Needs an open dialog that has the chosen button, and throws otherwise. The step afterwards
    /// lets the answer take effect before the test looks.
    /// </summary>
    protected void Press(Func<NotificationAlertPanelController, GameObject?> button)
    {
        button(Dialog!)!.GetComponent<UiButton>()!.Click();
        Step();
    }

    /// <summary>
    /// Writes only to the store; a shop that is already open keeps its own counters until it is
    /// activated again.
    /// </summary>
    protected void Give(int each, int coins)
    {
        foreach (var key in new[] { "Rawplastic", "Nut_boult", "Wood", "Steelpipe" }) World.Prefs.SetInt(key, each);
        World.Prefs.SetInt("Coins", coins);
    }

    /// <summary>
    /// In the order of the enum's values, whichever weapon is selected.
    /// </summary>
    protected bool[] ButtonsInteractable() =>
        Enum.GetValues<WorkshopWeapon>().Select(w => Shop.ButtonOf(w)!.Interactable).ToArray();
}
