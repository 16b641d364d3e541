/*
 * Builds the armory screen in code for the tests that derive from it. Open creates the alert
 * controller and menu once, then a new screen with seven entries and the labels, bars and buttons
 * that WeaponInfoShow refers to, and runs one step. Tests store their preferences before Open, act
 * on Armory, and answer dialogs through Press. Leave followed by Open rebuilds the screen while
 * preferences, menu and alerts carry over.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Armory;
using Grimfield.Game.Menu;
using Grimfield.Game.Services;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Armory;

/// <summary>
/// An armory screen over a small catalogue: 0-4 secondary weapons (0 owned from the start), 5 the primary,
/// 6 a gadget. Weapon upgrades need "Wood" and "Steelpipe": 2 and 1 for the first step, then more.
/// The menu controller is there for its item catalogue and coin label only (its own start-up does not run).
/// </summary>
public abstract class ArmoryTest : ServicesTest
{
    /// <summary>
    /// Order matters: entries refer to items by index, and the indexes 2 and 3 used for weapons are
    /// "Wood" and "Steelpipe".
    /// </summary>
    public static readonly string[] ItemNames =
        ["Rawplastic", "Nut_boult", "Wood", "Steelpipe", "Splinter", "gunpowder", "Wool", "Cotton", "plunger", "syringe", "painkiller"];

    protected WeaponInfoShow Armory { get; private set; } = null!;
    protected MenuManager Menu { get; private set; } = null!;
    protected NotificationAlertController Alerts { get; private set; } = null!;
    /// <summary>
    /// Parent of everything that belongs to one visit, so removing it clears the whole screen. It
    /// must be assigned before Entry, Label or Bars run, since they create their objects under it.
    /// </summary>
    private GameObject _screen = null!;

    protected void Open()
    {
        // Kept across visits, so a second Open reuses the controller.
        Alerts ??= AlertPanelTemplate.CreateController(World);
        if (Menu is null)
        {
            var menuObject = World.Create("Menu");
            Menu = menuObject.AddComponent(new MenuManager { Enabled = false });
            Menu.collectableItemNames = [.. ItemNames];
            // One empty image per name keeps the two lists the same length and their indexes
            // matched.
            Menu.collectableItemImages = ItemNames.Select(_ => (PixelImage?)null).ToList();
            Menu.Coinstext = World.Create("Coins", menuObject).AddComponent<UiText>();
        }
        // Called on each Open, including when the menu is reused, and before the screen that
        // refers to it exists.
        Menu.initialSetup();

        _screen = World.Create("Armory");
        // ToArray creates the entries at once and in serial order, so an entry's array position
        // equals its serial.
        var entries = Enumerable.Range(0, 7).Select(Entry).ToArray();
        // The object initializer runs in full before AddComponent receives the instance, so the
        // component joins the world with its references filled in.
        Armory = _screen.AddComponent(new WeaponInfoShow
        {
            menu = Menu,
            weapons = entries,
            valueOrLevel = Label(), buyOrUpgrade = Label(), weaponName = Label(), playerName = Label(),
            equip = World.Create("Equip", _screen).AddComponent<UiButton>(),
            playerEnterName = World.Create("NameField", _screen).AddComponent<UiInputField>(),
            attributeFills = Bars(4), upgradeGeneralAttributeFills = Bars(4), afterUpgradeAttributeFills = Bars(4),
            upgradePanel = World.Create("UpgradePanel", _screen),
            upgradeItems = Enumerable.Range(0, 4).Select(i => World.Create($"Row{i}", _screen)).ToArray(),
            upgradeItemImages = Bars(4),
            upgradeItemAmountTexts = Enumerable.Range(0, 4).Select(_ => Label()).ToArray(),
            lvlText = Label(), upgradeGunNameText = Label(), gadgetAmount = Label(),
            gadgetAttributes = Enumerable.Range(0, 4).Select(i => World.Create($"GadgetRow{i}", _screen)).ToArray(),
            gadgetAttributeNames = Enumerable.Range(0, 4).Select(_ => Label()).ToArray(),
            gadgetAttributeValues = Enumerable.Range(0, 4).Select(_ => Label()).ToArray(),
            upgradeTimer = World.Create("Countdown", _screen),
            upgradeTimerText = Label(),
        });
        // Hidden before the first step, so the screen starts with the upgrade panel closed.
        Armory.upgradePanel!.SetActive(false);
        Step();
    }

    /// <summary>Leaves the armory (as quitting the game does) so the next <see cref="Open"/> starts afresh.</summary>
    protected void Leave()
    {
        // Stored preferences are untouched, which is what lets a test check that a value survives
        // into the next visit.
        World.Remove(_screen);
        Step();
    }

    /// <summary>
    /// Builds one catalogue entry. Serials 0 to 5 cost 1000 and have four attributes and four
    /// upgrade rows. Serial 6 costs 100 and has two named attributes, an owned-count label and no
    /// upgrade needs. The arrays of an entry must agree in length: base, current and extra values
    /// share one index, as do requiredItemNums and the amounts in each row.
    /// </summary>
    private weaponInfo Entry(int serial)
    {
        var gadget = serial == 6;
        var go = World.Create($"Entry{serial}", _screen);
        return go.AddComponent(new weaponInfo
        {
            menu = Menu,
            weaponName = gadget ? "Grenade" : $"Gun{serial}",
            playerPrefsName = $"Gun{serial}_Level",
            price = gadget ? 100 : 1000,
            bought = serial == 0,
            tick = World.Create("Tick", go),
            amountText = gadget ? World.Create("Owned", go).AddComponent<UiText>() : null,
            attributeBaseValues = gadget ? [150f, 0.5f] : [0.4f, 0.5f, 0.6f, 0.9f],
            attributeCurrentValues = new float[gadget ? 2 : 4],
            upgradeAttributeValuesExtra = gadget ? [0f, 0f] : [0.1f, 0.05f, 0f, 0.05f],
            gadgetAttributeNames = gadget ? ["Damage", "Fuse"] : [],
            requiredItemNums = gadget ? [] : [2, 3],
            requiredItemImages = new PixelImage?[2],
            currentItemAmount = new int[2],
            requiredItemNames = new string[2],
            levelItemReq = gadget ? [] : [Row(2, 1), Row(3, 2), Row(4, 3), Row(5, 4)],
        });
    }

    /// <summary>
    /// Amounts follow the order of requiredItemNums, so Row(2, 1) asks for 2 Wood and 1 Steelpipe.
    /// </summary>
    private static weaponInfo.MultiDimensionalInt Row(params int[] amounts) => new() { amountPerItem = amounts };

    private UiText Label() => World.Create("Label", _screen).AddComponent<UiText>();
    private UiImage[] Bars(int n) => Enumerable.Range(0, n).Select(_ => World.Create("Bar", _screen).AddComponent<UiImage>()).ToArray();

    /// <summary>
    /// Null when no panel is up or the last one has been destroyed. DialogTexts and Press need an
    /// open dialog and throw without one.
    /// </summary>
    protected NotificationAlertPanelController? Dialog =>
        Alerts.alertPanel is { IsAlive: true } panel ? panel.GetComponent<NotificationAlertPanelController>() : null;

    protected (string Title, string Text) DialogTexts => (Dialog!.titleText!.Text, Dialog.contentText!.Text);

    /// <summary>
    /// Clicks the chosen button directly, without pointer input, then steps once so that the
    /// effects of the click are in place before the test looks.
    /// </summary>
    protected void Press(Func<NotificationAlertPanelController, GameObject?> button)
    {
        button(Dialog!)!.GetComponent<UiButton>()!.Click();
        Step();
    }

    /// <summary>Lets wall-clock time pass and the armory's one-second checks run.</summary>
    protected void Wait(TimeSpan span)
    {
        // The clock moves first, so the checks that run during the 61 frames already see the new
        // time.
        Clock.Advance(span);
        Step(61);
    }

    /// <summary>
    /// The default of -99 stands for a key that was not written, which keeps it apart from a stored
    /// 0.
    /// </summary>
    protected int Stored(string key, int fallback = -99) => World.Prefs.GetInt(key, fallback);
}
