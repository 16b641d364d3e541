/*
 * Builds the workshop screen and wires its widgets into one Upgradge_System, which the select and
 * upgrade buttons call. The numeric value of WorkshopWeapon ties the parts together: it indexes
 * the select buttons, the level texts and the weapon displays. Whichever display is active marks
 * the chosen weapon; ShownName writes its title when it appears, and WorkshopCoinPrice looks for
 * it each update to colour the buttons and write the price. Build returns the panel hidden, with
 * the first select button as the focus.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Menu;
using Grimfield.Game.Ui;
using Grimfield.Game.Workshop;

namespace Grimfield.Game.Scenes.Shop;

/// <summary>
/// The workshop screen: the six weapons with their levels on the left; the chosen weapon's picture, bars, upgrade
/// button and the crafting items its next step needs on the right.
/// </summary>
public static class WorkshopScreenBuilder
{
    /// <summary>
    /// These must match entries of the menu's collectableItemNames exactly, or the row has no
    /// picture. Their order also sets the order of the rows and amount texts given to
    /// InventorySysten.
    /// </summary>
    private static readonly string[] ItemRows = ["Rawplastic", "Nut_boult", "Wood", "Steelpipe"];

    public static (GameObject Panel, UiButton Focus) Build(GameObject root, MenuManager menu, Func<string, PixelImage?> picture, TextResources resources, Action close)
    {
        var tables = WorkshopTables.Load(resources);
        var (panel, card) = ShopUi.Cover(root, "WorkshopScreen", new Vector2(1800, 1000));
        ShopUi.Heading(card, "Workshop", new Vector2(0, -445));
        var coins = ShopUi.Muted(card, "Coins", "", new Vector2(660, -445), new Vector2(420, 60), 36, TextAlign.Right);
        card.AddComponent(new TextMirror { source = menu.Coinstext, target = coins, prefix = "Coins: " });

        // The controller and its item panel sit on the screen object itself.
        var shop = new Upgradge_System
        {
            AK_weapon_u = tables[WorkshopWeapon.AK], MP5_weapon_u = tables[WorkshopWeapon.MP5], M4_weapon_u = tables[WorkshopWeapon.M4],
            Shotgun_weapon_u = tables[WorkshopWeapon.Shotgun], Pistol_weapon_u = tables[WorkshopWeapon.Pistol],
            Grenade_weapon_u = tables[WorkshopWeapon.Grenade],
        };

        // Stays null until the first pass of the loop, which makes that weapon's button the
        // screen's focus.
        UiButton? first = null;
        var levels = new UiText[6];
        var selectButtons = new UiButton[6];
        foreach (var w in Enum.GetValues<WorkshopWeapon>())
        {
            // A fresh local for each pass, so each click handler keeps its own number. It also
            // sets the height: slot 3 lands at y = -300 + 3 * 112 = 36. Values must lie in 0 to 5
            // to fit the two arrays.
            var slot = (int)w;
            var button = UiBuilder.Button(card, $"Select{w}", DisplayName(w), new Vector2(-620, -300 + slot * 112), new Vector2(460, 96),
                () => shop.SelectItem(slot));
            var caption = button.GameObject.FindChild("Label")!.GetComponent<RectTransform>()!;
            caption.Stretch(0);
            caption.AnchoredPosition = new Vector2(0, -16);
            levels[slot] = UiBuilder.Text(button.GameObject, "Level", "", new Vector2(0, 26), new Vector2(420, 36), 26);
            levels[slot].Color = UiSkin.MutedText;
            first ??= button;
            selectButtons[slot] = button;
        }
        // Assigned by number, so this relies on the enum running Pistol, Shotgun, MP5, M4, AK,
        // Grenade from 0. Reordering the enum would put levels under the wrong weapons.
        shop.Pistolleveltxt = levels[0];
        shop.Shotgunleveltxt = levels[1];
        shop.MP5leveltxt = levels[2];
        shop.M4leveltxt = levels[3];
        shop.AK47leveltxt = levels[4];
        shop.Grenadeleveltxt = levels[5];

        var name = UiBuilder.Text(card, "WeaponName", "", new Vector2(260, -360), new Vector2(900, 70), 52);
        name.Bold = true;
        // The displays share one spot and start hidden. Their array follows the enum's order
        // because WorkshopCoinPrice turns an index in it back into a WorkshopWeapon.
        shop.Weapons = Enum.GetValues<WorkshopWeapon>().Select(w =>
        {
            var display = UiBuilder.Image(card, $"Model{w}", new Vector2(260, -200), new Vector2(520, 260), Rgba.White, picture(ArtName(w))).GameObject;
            display.AddComponent(new ShownName { label = name, text = DisplayName(w) });
            display.SetActive(false);
            return display;
        }).ToArray();

        shop.WeaponStats =
        [
            ShopUi.Bar(card, "Accuracy", new Vector2(360, -20), 480),
            ShopUi.Bar(card, "Capacity", new Vector2(360, 45), 480),
            ShopUi.Bar(card, "Damage", new Vector2(360, 110), 480),
        ];

        // Six upgrade buttons lie on top of each other, all hidden at first. Each passes the
        // enum's own name to Upgadge, so the AK sends "AK", not the "AK47" shown on screen.
        var buttons = Enum.GetValues<WorkshopWeapon>().ToDictionary(w => w, w =>
        {
            var key = w.ToString();
            var button = UiBuilder.Button(card, $"Upgrade{w}", "Upgrade", new Vector2(660, 400), new Vector2(320, 86), () => shop.Upgadge(key), primary: true);
            button.GameObject.SetActive(false);
            return button;
        });
        shop.PistolUGButton = buttons[WorkshopWeapon.Pistol];
        shop.ShotgunUGButton = buttons[WorkshopWeapon.Shotgun];
        shop.MP5UGButton = buttons[WorkshopWeapon.MP5];
        shop.M4UGButton = buttons[WorkshopWeapon.M4];
        shop.AK47UGButton = buttons[WorkshopWeapon.AK];
        shop.GrenadeUGButton = buttons[WorkshopWeapon.Grenade];

        ShopUi.Muted(card, "Needs", "The next level needs", new Vector2(260, 190), new Vector2(800, 44), 30);
        var rows = new GameObject[ItemRows.Length];
        var texts = new UiText[ItemRows.Length];
        for (var i = 0; i < ItemRows.Length; i++)
        {
            // A name the menu doesn't list gives -1, and the row is then built without a picture
            // instead of failing on the index.
            var index = menu.collectableItemNames.IndexOf(ItemRows[i]);
            var row = UiBuilder.Rect(card, $"WorkshopItem{i}", new Vector2(-40 + i * 210, 290), new Vector2(200, 110)).GameObject;
            UiBuilder.Image(row, "Picture", new Vector2(-50, -10), new Vector2(90, 90), Rgba.White, index >= 0 ? menu.collectableItemImages[index] : null);
            texts[i] = UiBuilder.Text(row, "Amount", "", new Vector2(50, -10), new Vector2(110, 56), 34);
            ShopUi.Muted(row, "Name", ItemNames.Shown(ItemRows[i]), new Vector2(0, 55), new Vector2(200, 36), 24);
            texts[i].Bold = true;
            rows[i] = row;
        }
        var coinPrice = UiBuilder.Text(card, "CoinPrice", "", new Vector2(280, 400), new Vector2(320, 60), 34, TextAlign.Right);
        coinPrice.Color = UiSkin.Accent;

        // The shop joins the panel once its texts, displays, bars and buttons are set.
        panel.AddComponent(shop);
        var items = panel.AddComponent(new InventorySysten { us = shop, itemsprefs = ItemRows, items = rows, ItemText = texts });
        // The shop and the item panel refer to each other, so this half of the link has to wait
        // until the item panel exists.
        shop.iv = items;
        panel.AddComponent(new WorkshopCoinPrice { shop = shop, label = coinPrice, selectButtons = selectButtons });

        UiBuilder.Button(card, "BackButton", "Back", new Vector2(-760, -445), new Vector2(220, 70), close);
        panel.SetActive(false);
        return (panel, first!);
    }

    public static string DisplayName(WorkshopWeapon w) => w == WorkshopWeapon.AK ? "AK47" : w.ToString();
    /// <summary>
    /// Key for the picture lookup, kept apart from DisplayName so that a changed caption doesn't
    /// change which picture is asked for.
    /// </summary>
    private static string ArtName(WorkshopWeapon w) => w == WorkshopWeapon.AK ? "AK47" : w.ToString();
}

/// <summary>Puts the display object's weapon name on the screen's title while the object is shown.</summary>
public sealed class ShownName : Component
{
    public UiText? label;
    public string text = "";

    /// <summary>
    /// The displays share one label, so the one shown last decides the title; hiding a display
    /// leaves the text as it is.
    /// </summary>
    protected override void OnShown()
    {
        if (label is not null) label.Text = text;
    }
}

/// <summary>The coin price of the chosen weapon's next workshop step, rewritten only when it changes.</summary>
public sealed class WorkshopCoinPrice : Component
{
    public Upgradge_System? shop;
    public UiText? label;
    public UiButton[] selectButtons = [];
    /// <summary>
    /// Starts far from the keys of ordinary prices and coin counts, so the first update writes the
    /// label.
    /// </summary>
    private int _shown = int.MinValue;
    /// <summary>
    /// Matches the -1 that FindIndex gives when no display is active, so the buttons keep their
    /// built colours until a weapon is chosen.
    /// </summary>
    private int _marked = -1;

    protected override void Update()
    {
        if (shop is null || label is null) return;
        var slot = Array.FindIndex(shop.Weapons, static w => w.ActiveSelf);
        if (slot != _marked) Mark(slot);
        var row = slot >= 0 ? shop.CurrentRow((WorkshopWeapon)slot) : null;
        var price = row?.Coin ?? -1;
        var held = shop.Coin;
        // Folds price and coins into one number, so a change in either alone rewrites the label:
        // price 100 with 250 held gives 792150, and with 200 held 792100. Without a row the price
        // counts as -1.
        var key = price * 7919 + held;
        if (key == _shown) return;
        _shown = key;
        // Held coins come first, as in "250/100 coins"; with no row the label is blank. Holding
        // exactly the price counts as enough.
        label.Text = row is null ? "" : $"{ShopUi.Number(held)}/{ShopUi.Number(price)} coins";
        label.Color = row is not null && held < price ? InventorySysten.TooFew : InventorySysten.Enough;
    }

    // The chosen weapon's button is shown amber, like a chosen tab.
    private void Mark(int slot)
    {
        _marked = slot;
        for (var i = 0; i < selectButtons.Length; i++)
            if (selectButtons[i].GameObject.GetComponent<UiImage>() is { } image) image.Color = i == slot ? UiSkin.Accent : UiSkin.ButtonColor;
        // The chosen button's texts turn dark to read on the accent colour. On the others the
        // level line goes back to muted and the caption to the normal colour; a slot of -1 resets
        // them all.
        for (var i = 0; i < selectButtons.Length; i++)
            foreach (var child in selectButtons[i].GameObject.Children)
                if (child.GetComponent<UiText>() is { } text) text.Color = i == slot ? UiSkin.DarkText : child.Name == "Level" ? UiSkin.MutedText : UiSkin.TextColor;
    }
}
