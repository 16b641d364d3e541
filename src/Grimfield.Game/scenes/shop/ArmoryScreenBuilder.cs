/*
 * Builds the armory screen once, hidden, and wires it to a WeaponInfoShow component. Build loads
 * the catalogue, makes one entry button per item and calls a helper for each area. The helpers
 * store the texts, images and panels they create in that component's fields, which are the state
 * they share, and bind its methods to the buttons. An entry's index in the catalogue is its serial
 * number, used by the entries, the serial lists and the showcase alike. Two small components at
 * the end keep inner panels and attribute bars in step with what is shown.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Armory;
using Grimfield.Game.Menu;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes.Shop;

/// <summary>
/// The armory screen of the menu: the three slot tabs and their lists on the left; the entry on show (picture,
/// name, price or level, attribute bars or gadget values, the upgrade countdown) with its buttons on the right;
/// the display name below; and the upgrade and name panels over it.
/// </summary>
public static class ArmoryScreenBuilder
{
    /// <summary>
    /// Positions on the card are measured from its centre with y growing downwards: the heading at
    /// y -445 is near the top edge at -500, the name row at 430 near the bottom.
    /// </summary>
    private static readonly Vector2 CardSize = new(1800, 1000);

    /// <summary>Where the entry on show turns on its stand, seen through the card (card units, from its centre).</summary>
    private static readonly Vector2 ShowAt = new(330, -180);
    /// <summary>
    /// Shared by the hole in the card, the picture and the rectangle the 3D model is fitted to, so
    /// the three stay aligned when it is changed here.
    /// </summary>
    private static readonly Vector2 ShowSize = new(580, 280);

    /// <summary>
    /// The screen; <paramref name="model"/> gives an entry's 3D model by name (null for none: its picture shows
    /// instead), set turning on a stand hung from <paramref name="camera"/> behind the card's window.
    /// </summary>
    public static (GameObject Panel, UiButton Focus) Build(GameObject root, MenuManager menu, Func<string, PixelImage?> picture,
        Func<string, MeshData?> model, Camera camera, TextResources resources, Action close)
    {
        var (attributes, catalogue) = ArmoryCatalogue.Load(resources, menu.collectableItemNames);
        // UiRect is given a corner, while ShowAt is a centre, so half the size is taken off: 330 -
        // 290 = 40 and -180 - 140 = -320. The window spans x 40 to 620 and y -320 to -40.
        var window = new UiRect(ShowAt.X - ShowSize.X / 2, ShowAt.Y - ShowSize.Y / 2, ShowSize.X, ShowSize.Y);
        var (panel, card) = ShopUi.CoverWithWindow(root, "ArmoryScreen", CardSize, window);
        ShopUi.Heading(card, "Armory", new Vector2(0, -445));
        var coins = ShopUi.Muted(card, "Coins", "", new Vector2(660, -445), new Vector2(420, 60), 36, TextAlign.Right);
        card.AddComponent(new TextMirror { source = menu.Coinstext, target = coins, prefix = "Coins: " });

        // Created before the buttons because its methods are their handlers. The loop below also
        // reads its primarySerials, which nothing here assigns, so the component must bring those
        // serials with it.
        var armory = panel.AddComponent(new WeaponInfoShow { menu = menu });
        var tabs = panel.AddComponent(new ArmoryTabs { armory = armory });

        // Entries live under the lists; their order in the catalogue is their serial number.
        var primaryList = UiBuilder.Rect(card, "PrimaryList", new Vector2(-560, 40), new Vector2(560, 640)).GameObject;
        // The three lists share one position and size and so lie on top of each other; tabs
        // receives all of them further down.
        var secondaryList = UiBuilder.Rect(card, "SecondaryList", new Vector2(-560, 40), new Vector2(560, 640)).GameObject;
        var gadgetList = UiBuilder.Rect(card, "GadgetList", new Vector2(-560, 40), new Vector2(560, 640)).GameObject;
        var entries = new weaponInfo[catalogue.Length];
        // Each list counts its own rows, so it has no gaps where the catalogue mixes kinds. If
        // serials 0 and 2 are primary and 1 is a gadget, they get primary row 0, primary row 1 and
        // gadget row 0.
        int primaryRows = 0, secondaryRows = 0, gadgetRows = 0;
        for (var serial = 0; serial < catalogue.Length; serial++)
        {
            var data = catalogue[serial];
            var isPrimary = armory.primarySerials.Contains(serial);
            // Gadget is tested first, so it wins over primarySerials. The row choice below must
            // use the same order, or an entry would take its row number from another list's
            // counter.
            var list = data.Gadget ? gadgetList : isPrimary ? primaryList : secondaryList;
            var row = data.Gadget ? gadgetRows++ : isPrimary ? primaryRows++ : secondaryRows++;
            entries[serial] = Entry(list, row, serial, data, menu, picture, armory);
        }
        // Holds gadgets as well as weapons, so that a serial number indexes it directly.
        armory.weapons = entries;
        armory.gadgetSerials = Enumerable.Range(0, catalogue.Length).Where(s => catalogue[s].Gadget).ToArray();
        // Secondary is whatever is left: neither a gadget nor listed as primary. With five
        // entries, primary serials 0 and 2 and a gadget at 4, this gives 1 and 3.
        armory.secondarySerials = Enumerable.Range(0, catalogue.Length).Where(s => !catalogue[s].Gadget && !armory.primarySerials.Contains(s)).ToArray();

        tabs.primaryList = primaryList;
        tabs.secondaryList = secondaryList;
        tabs.gadgetList = gadgetList;
        tabs.primaryTab = UiBuilder.Button(card, "PrimaryTab", "Primary", new Vector2(-740, -340), new Vector2(200, 70), tabs.Primary);
        tabs.secondaryTab = UiBuilder.Button(card, "SecondaryTab", "Secondary", new Vector2(-530, -340), new Vector2(200, 70), tabs.Secondary);
        tabs.gadgetTab = UiBuilder.Button(card, "GadgetTab", "Gadgets", new Vector2(-320, -340), new Vector2(200, 70), tabs.Gadgets);
        foreach (var tab in new[] { tabs.primaryTab, tabs.secondaryTab, tabs.gadgetTab })
            tab.GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 32;

        // Has to run before Showcase, which passes on the imageTarget that is set here.
        ShowArea(card, armory, attributes);
        Showcase(panel, card, armory, catalogue, model, camera);
        tabs.weaponControls = WeaponControls(card, armory);
        tabs.gadgetControls = GadgetControls(card, armory);
        // This call and UpgradePanel must both come before CloseOnHide is added: it takes
        // upgradePanel from the armory's field and finds the other panel by the name "NamePanel".
        NameRow(card, panel, armory);
        UpgradePanel(panel, armory, attributes);

        UiBuilder.Button(card, "BackButton", "Back", new Vector2(-760, -445), new Vector2(220, 70), close);
        // Leaving the screen closes what was open over it, so it opens clean next time.
        panel.AddComponent(new CloseOnHide { panels = [armory.upgradePanel!, panel.FindChild("NamePanel")!] });
        // Hidden last, after everything is attached. The caller shows it and can give the returned
        // secondary tab the focus.
        panel.SetActive(false);
        return (panel, tabs.secondaryTab);
    }

    /// <summary>
    /// Makes one row of a list: a button that selects the entry, and on the same object a
    /// weaponInfo with its catalogue data. Rows are 100 apart and 86 high, so row 0 is centred at y
    /// -270 and row 3 at 30, with gaps of 14.
    /// </summary>
    private static weaponInfo Entry(GameObject list, int row, int serial, ArmoryEntry data, MenuManager menu, Func<string, PixelImage?> picture, WeaponInfoShow armory)
    {
        // The handlers capture this method's own serial parameter, so each button keeps its
        // number. Lambdas written directly in Build's for loop would share the loop variable and
        // all see its final value, catalogue.Length.
        var button = UiBuilder.Button(list, $"Entry{serial}", data.Name, new Vector2(0, -270 + row * 100), new Vector2(540, 86),
            data.Gadget ? () => armory.gadgetShow(serial) : () => armory.weaponsShow(serial));
        var caption = button.GameObject.FindChild("Label")!.GetComponent<UiText>()!;
        caption.Alignment = TextAlign.Left;
        caption.GameObject.GetComponent<RectTransform>()!.Stretch(28);

        var tick = UiBuilder.Rect(button.GameObject, "Tick", new Vector2(180, 0), new Vector2(150, 50)).GameObject;
        var mark = UiBuilder.Text(tick, "Mark", data.Gadget ? "OWNED" : "EQUIPPED", Vector2.Zero, new Vector2(150, 50), 24);
        mark.Color = UiSkin.Accent;
        mark.Bold = true;
        // Starts hidden; the weaponInfo below is given the object so the mark can be turned on
        // later.
        tick.SetActive(false);

        // Stays null for a weapon, so code that uses amountText must allow for that.
        UiText? amount = null;
        if (data.Gadget)
        {
            amount = UiBuilder.Text(button.GameObject, "Owned", "0", new Vector2(60, 0), new Vector2(80, 50), 32);
            amount.Color = UiSkin.MutedText;
        }

        // One slot per kind of item an upgrade needs. The image, amount and name arrays all get
        // this length, so that one index means the same item in each; their contents are left
        // empty here.
        var n = data.ItemNums.Length;
        return button.GameObject.AddComponent(new weaponInfo
        {
            menu = menu,
            weaponName = data.Name,
            playerPrefsName = data.LevelKey,
            price = data.Price,
            bought = data.Bought,
            maxLevel = ArmoryCatalogue.MaxLevel,
            weaponImage = picture(data.Name),
            tick = tick,
            amountText = amount,
            attributeBaseValues = data.Base,
            attributeCurrentValues = new float[data.Base.Length],
            upgradeAttributeValuesExtra = data.Growth,
            gadgetAttributeNames = data.GadgetAttributes,
            requiredItemNums = data.ItemNums,
            requiredItemImages = new PixelImage?[n],
            currentItemAmount = new int[n],
            requiredItemNames = new string[n],
            levelItemReq = data.Levels.Select(l => new weaponInfo.MultiDimensionalInt { amountPerItem = l }).ToArray(),
        });
    }

    /// <summary>One turning place per entry on a stand behind the window; the showcase shows the entry on show.</summary>
    private static void Showcase(GameObject panel, GameObject card, WeaponInfoShow armory, ArmoryEntry[] catalogue, Func<string, MeshData?> model, Camera camera)
    {
        // The stand hangs from the camera in the world and not from the panel, so hiding the panel
        // does not hide it by itself. ArmoryShowcase switches it on and off.
        var world = panel.World;
        var places = new List<GameObject>();
        // Short: it only has to reach below the window, not down to the ground under the card.
        var stand = WeaponStand.Build(world, camera.GameObject, "ArmoryStand", catalogue.Select(e => e.Name), places, pedestalHeight: 0.6f);
        stand.SetActive(false);
        // Both arrays are indexed by serial number, like the catalogue. An entry without a model
        // keeps its slot, with null and height 0: if only entry 1 of three lacks one, the result
        // is [place, null, place].
        var shown = new GameObject?[places.Count];
        var heights = new float[places.Count];
        for (var i = 0; i < places.Count; i++)
        {
            if (model(catalogue[i].Name) is { } mesh)
            {
                // The returned height is kept because ArmoryShowcase scales and centres the model
                // by it.
                heights[i] = WeaponStand.Mount(places[i], mesh);
                shown[i] = places[i];
            }
            else world.Remove(places[i]);
        }
        // Marks the window's area on the card. ArmoryShowcase reads its pixel rectangle to work
        // out where the stand goes and how large it is.
        var spot = UiBuilder.Rect(card, "ShowWindow", ShowAt, ShowSize);
        panel.AddComponent(new ArmoryShowcase
        {
            Armory = armory, Window = spot, Camera = camera, Stand = stand, Places = shown, Heights = heights, Picture = armory.imageTarget,
        });
    }

    private static void ShowArea(GameObject card, WeaponInfoShow armory, string[] attributes)
    {
        armory.weaponName = UiBuilder.Text(card, "WeaponName", "", new Vector2(330, -360), new Vector2(900, 70), 54);
        armory.weaponName.Bold = true;
        // Takes the window's place when an entry has no model; 20 units narrower than the window,
        // so 560 by 280.
        armory.imageTarget = UiBuilder.Image(card, "Picture", ShowAt, ShowSize - new Vector2(20, 0), Rgba.White);
        armory.valueOrLevel = UiBuilder.Text(card, "ValueOrLevel", "", new Vector2(170, 0), new Vector2(420, 56), 40, TextAlign.Left);
        armory.valueOrLevel.Color = UiSkin.Accent;

        armory.upgradeTimer = UiBuilder.Rect(card, "UpgradeTimer", new Vector2(560, 0), new Vector2(400, 56)).GameObject;
        UiBuilder.Text(armory.upgradeTimer, "Caption", "Upgrading", new Vector2(-90, 0), new Vector2(200, 50), 28, TextAlign.Right).Color = UiSkin.MutedText;
        armory.upgradeTimerText = UiBuilder.Text(armory.upgradeTimer, "Countdown", "", new Vector2(100, 0), new Vector2(180, 50), 36, TextAlign.Left);
        armory.upgradeTimer.SetActive(false);

        // One bar per attribute name, in the order of the names. Spacing of 70 from -105 puts four
        // bars at -105, -35, 35 and 105, centred in their group.
        armory.attributeFills = new UiImage[attributes.Length];
        var bars = UiBuilder.Rect(card, "AttributeBars", new Vector2(330, 150), new Vector2(900, 280)).GameObject;
        for (var i = 0; i < attributes.Length; i++)
            armory.attributeFills[i] = ShopUi.Bar(bars, attributes[i], new Vector2(140, -105 + i * 70), 460);

        // Gadgets show values instead of bars; the rows sit where the bars are, shown only for a gadget.
        armory.gadgetAttributes = new GameObject[4];
        // The three gadget arrays run in parallel: index i is the same row's object, name text and
        // value text. All four rows exist from the start and are hidden until needed.
        armory.gadgetAttributeNames = new UiText[4];
        armory.gadgetAttributeValues = new UiText[4];
        for (var i = 0; i < 4; i++)
        {
            var row = UiBuilder.Rect(card, $"GadgetRow{i}", new Vector2(330, 65 + i * 70), new Vector2(800, 60)).GameObject;
            armory.gadgetAttributeNames[i] = ShopUi.Muted(row, "Name", "", new Vector2(-160, 0), new Vector2(440, 56), 32, TextAlign.Right);
            armory.gadgetAttributeValues[i] = UiBuilder.Text(row, "Value", "", new Vector2(200, 0), new Vector2(240, 56), 36, TextAlign.Left);
            armory.gadgetAttributes[i] = row;
            row.SetActive(false);
        }
        // Gets the same row array as the armory, so it can tell from the first row's state which
        // kind of entry is on show. It sits on the card because it must keep running while the
        // bars are hidden.
        card.AddComponent(new GadgetBarsSwitch { bars = bars, gadgetRows = armory.gadgetAttributes });
    }

    private static GameObject WeaponControls(GameObject card, WeaponInfoShow armory)
    {
        var group = UiBuilder.Rect(card, "WeaponControls", new Vector2(330, 330), new Vector2(900, 100)).GameObject;
        var action = UiBuilder.Button(group, "BuyOrUpgrade", WeaponInfoShow.PurchaseLabel, new Vector2(-170, 0), new Vector2(320, 86),
            armory.purchaseCheck, primary: true);
        // One button serves both buying and upgrading, so its label is kept for the armory to
        // change.
        armory.buyOrUpgrade = action.GameObject.FindChild("Label")!.GetComponent<UiText>();
        armory.equip = UiBuilder.Button(group, "Equip", "Equip", new Vector2(170, 0), new Vector2(320, 86), armory.equipped);
        return group;
    }

    private static GameObject GadgetControls(GameObject card, WeaponInfoShow armory)
    {
        var group = UiBuilder.Rect(card, "GadgetControls", new Vector2(330, 340), new Vector2(900, 100)).GameObject;
        UiBuilder.Button(group, "Minus", "−", new Vector2(-330, 0), new Vector2(90, 86), armory.gadgetSubtract);
        armory.gadgetAmount = UiBuilder.Text(group, "Amount", "0", new Vector2(-230, 0), new Vector2(100, 86), 44);
        UiBuilder.Button(group, "Plus", "+", new Vector2(-130, 0), new Vector2(90, 86), armory.gadgetAdd);
        UiBuilder.Button(group, "Buy", "Buy", new Vector2(110, 0), new Vector2(300, 86), armory.gadgetPurchaseConfirm, primary: true);
        // Fixed text: no limit is applied in this method, so a change to the limit has to be
        // repeated in this string.
        ShopUi.Muted(group, "Limit", "up to 5 carried", new Vector2(370, 0), new Vector2(220, 60), 26);
        // Starts hidden while the weapon controls start visible, since both groups occupy the same
        // part of the card. This fits the secondary tab being the first focus.
        group.SetActive(false);
        return group;
    }

    private static void NameRow(GameObject card, GameObject panel, WeaponInfoShow armory)
    {
        ShopUi.Muted(card, "NameCaption", "Name", new Vector2(-760, 430), new Vector2(120, 60), 30, TextAlign.Right);
        armory.playerName = UiBuilder.Text(card, "PlayerName", "", new Vector2(-520, 430), new Vector2(340, 60), 36, TextAlign.Left);

        // Covers the whole panel, not just the card. Build looks it up by this name, so the two
        // strings must stay the same.
        var (namePanel, nameCard) = ShopUi.Cover(panel, "NamePanel", new Vector2(900, 420));
        ShopUi.Heading(nameCard, "Your name", new Vector2(0, -140));
        armory.playerEnterName = UiBuilder.InputField(nameCard, "NameField", "Type a name", 24, new Vector2(0, -20), new Vector2(620, 80));
        // Confirms first and hides afterwards, so the field is still on screen when nameConfirm
        // runs. Cancel only hides the panel and never calls nameConfirm.
        UiBuilder.Button(nameCard, "Confirm", "Confirm", new Vector2(-170, 120), new Vector2(300, 84), () =>
        {
            armory.nameConfirm();
            namePanel.SetActive(false);
        }, primary: true);
        UiBuilder.Button(nameCard, "Cancel", "Cancel", new Vector2(170, 120), new Vector2(300, 84), () => namePanel.SetActive(false));
        namePanel.SetActive(false);

        // Lets the armory do its part before the panel becomes visible.
        UiBuilder.Button(card, "ChangeName", "Change", new Vector2(-230, 430), new Vector2(220, 70), () =>
        {
            armory.nameChangePanel();
            namePanel.SetActive(true);
        });
    }

    private static void UpgradePanel(GameObject panel, WeaponInfoShow armory, string[] attributes)
    {
        var (upgrade, card) = ShopUi.Cover(panel, "UpgradePanel", new Vector2(1300, 860));
        armory.upgradePanel = upgrade;
        armory.upgradeGunNameText = ShopUi.Heading(card, "", new Vector2(0, -360));
        armory.lvlText = UiBuilder.Text(card, "LevelStep", "", new Vector2(0, -290), new Vector2(800, 56), 40);
        armory.lvlText.Color = UiSkin.Accent;
        armory.upgradeWeaponImage = UiBuilder.Image(card, "Picture", new Vector2(-340, -120), new Vector2(480, 240), Rgba.White);

        ShopUi.Muted(card, "Now", "Now", new Vector2(230, -250), new Vector2(200, 44), 28);
        ShopUi.Muted(card, "After", "After", new Vector2(470, -250), new Vector2(200, 44), 28);
        // Always four slots, however many attributes the catalogue has. With three names the
        // fourth row is still made, with an empty label, so no element of either array is null.
        armory.upgradeGeneralAttributeFills = new UiImage[4];
        armory.afterUpgradeAttributeFills = new UiImage[4];
        for (var i = 0; i < 4; i++)
        {
            // Gives rows at -190, -128, -66 and -4. Each holds two fills of equal size, now at x
            // 230 and after at x 470, so their lengths can be compared directly.
            var y = -190 + i * 62;
            var name = i < attributes.Length ? attributes[i] : "";
            ShopUi.Muted(card, name + "Label", name, new Vector2(10, y), new Vector2(200, 44), 28, TextAlign.Right);
            armory.upgradeGeneralAttributeFills[i] = ShopUi.Fill(card, name + "Now", new Vector2(230, y), new Vector2(210, 24), UiSkin.Accent);
            armory.afterUpgradeAttributeFills[i] = ShopUi.Fill(card, name + "After", new Vector2(470, y), new Vector2(210, 24), ShopUi.AfterBar);
        }

        ShopUi.Muted(card, "Needs", "Items this upgrade needs", new Vector2(0, 90), new Vector2(800, 44), 30);
        // Four parallel arrays again, one index per item slot. The slots are centred at x -450,
        // -150, 150 and 450; at 260 wide they leave gaps of 40.
        armory.upgradeItems = new GameObject[4];
        armory.upgradeItemImages = new UiImage[4];
        armory.upgradeItemAmountTexts = new UiText[4];
        armory.upgradeItemNameTexts = new UiText[4];
        for (var i = 0; i < 4; i++)
        {
            var row = UiBuilder.Rect(card, $"UpgradeItem{i}", new Vector2(-450 + i * 300, 175), new Vector2(260, 120)).GameObject;
            armory.upgradeItemImages[i] = UiBuilder.Image(row, "Picture", new Vector2(-70, 0), new Vector2(100, 100), Rgba.White);
            armory.upgradeItemAmountTexts[i] = UiBuilder.Text(row, "Amount", "", new Vector2(60, 0), new Vector2(140, 60), 38);
            armory.upgradeItemAmountTexts[i].Bold = true;
            armory.upgradeItemNameTexts[i] = ShopUi.Muted(row, "Name", "", new Vector2(0, 75), new Vector2(260, 40), 26);
            armory.upgradeItems[i] = row;
            // Empty slots stay out of sight, as an upgrade may need fewer than four kinds of item.
            row.SetActive(false);
        }

        // Does not close the panel itself; only the Close button beside it is bound to that here.
        UiBuilder.Button(card, "Upgrade", "Upgrade", new Vector2(-180, 340), new Vector2(320, 86), armory.upgrade, primary: true);
        UiBuilder.Button(card, "Close", "Close", new Vector2(180, 340), new Vector2(320, 86), () => upgrade.SetActive(false));
        upgrade.SetActive(false);
    }
}

/// <summary>Closes the given inner panels when the screen they sit on is hidden.</summary>
public sealed class CloseOnHide : Component
{
    /// <summary>
    /// Empty by default, so the component does nothing until it is given panels.
    /// </summary>
    public GameObject[] panels = [];

    protected override void OnHidden()
    {
        foreach (var p in panels) p.SetActive(false);
    }
}

/// <summary>Hides the attribute bars while a gadget's value rows are shown.</summary>
public sealed class GadgetBarsSwitch : Component
{
    public GameObject? bars;
    public GameObject[] gadgetRows = [];

    /// <summary>
    /// Acts only when bars and rows agree, both on or both off, and then flips the bars. If row 0
    /// is on and the bars are on, the bars go off, and the next pass finds nothing to do. With no
    /// rows at all the bars are kept visible.
    /// </summary>
    protected override void LateUpdate()
    {
        var gadget = gadgetRows.Length > 0 && gadgetRows[0].ActiveSelf;
        if (bars is not null && bars.ActiveSelf == gadget) bars.SetActive(!gadget);
    }
}
