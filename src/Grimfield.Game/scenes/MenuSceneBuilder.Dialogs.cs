using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
using Grimfield.Art;
using Grimfield.Game.Scenes.Shop;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>The menu's panels that cover the others: exit question, loading, privacy, story and the later screens.</summary>
public sealed partial class MenuSceneBuilder
{
    public const string ArmoryScreen = "Armory";
    public const string WorkshopScreen = "Workshop";
    public const string InventoryScreen = "Inventory";

    private static readonly Rgba Shade = new(0, 0, 0, 185);
    // Covering cards are nearly opaque: what lies behind must not read through their text.
    private static readonly Rgba CoverCard = new(18, 20, 24, 246);

    /// <summary>
    /// The screens the home panel opens besides the carousel. Each is one panel under the menu's canvas, shown
    /// over the home panel and closed by its Back button or the pad's B. Until a screen is built it says so;
    /// a finished screen replaces its placeholder here, under the same name, with its own controller. The
    /// consumables selector joins the mode choice here too, once the item pictures are in place.
    /// </summary>
    private static void BuildLaterScreens(GameObject root, MenuScreen screen, Camera camera)
    {
        var art = MenuArt.Shared.Result;
        // The shop screens take their item pictures as they are built.
        var items = screen.Menu.collectableItemNames;
        for (var i = 0; i < items.Count; i++) screen.Menu.collectableItemImages[i] = art.ItemPictures.GetValueOrDefault(items[i]);
        var picture = ShopPicture(art);
        var world = root.World;
        screen.Screens[ArmoryScreen] = ShopScreen(root, screen, ArmoryScreen,
            () => ArmoryScreenBuilder.Build(root, screen.Menu, picture, ShopModel(art), camera, world.Resources, screen.CloseScreen).Panel);
        screen.Screens[WorkshopScreen] = ShopScreen(root, screen, WorkshopScreen,
            () => WorkshopScreenBuilder.Build(root, screen.Menu, picture, world.Resources, screen.CloseScreen).Panel);
        screen.Screens[InventoryScreen] = InventoryScreenBuilder.Build(root, screen.Menu, screen.CloseScreen).Panel;
        ConsumablesBuilder.Build(screen.Menu.Panels[MenuManager.ModePanel], screen.Menu);
    }

    /// <summary>Pictures for the shop screens: the guns' side views, and the gadgets' own icons.</summary>
    private static Func<string, PixelImage?> ShopPicture(MenuArt art) => name => name switch
    {
        "Grenade" => SharedArt.Piece("hud/grenade", () => IconGenerator.Hud("grenade")),
        "Medic" => SharedArt.Piece("hud/medic", () => IconGenerator.Hud("medic")),
        _ => art.WeaponPictures.TryGetValue(name, out var picture) ? picture : null,
    };

    /// <summary>The armory's turning models: the carousel's guns, and the grenade and medic kit as the missions show them.</summary>
    private static Func<string, MeshData?> ShopModel(MenuArt art) => name => name switch
    {
        "Grenade" => SharedArt.Piece("menu/grenade", () =>
            WeaponGenerator.Build(WeaponGenerator.GrenadeName, ArtLibrary.StartFor(ArtLibrary.DefaultStart, "weapon/" + WeaponGenerator.GrenadeName)).Model.Mesh),
        "Medic" => SharedArt.Piece("menu/medic", () =>
            PickupGenerator.Build(PickupGenerator.MedicKit, ArtLibrary.StartFor(ArtLibrary.DefaultStart, "pickup/" + PickupGenerator.MedicKit))
                .Build("pickup/" + PickupGenerator.MedicKit)),
        _ => art.Weapons.TryGetValue(name, out var model) ? model.Mesh : null,
    };

    /// <summary>A shop screen built from its content; when that content cannot be used the screen says why instead.</summary>
    private static GameObject ShopScreen(GameObject root, MenuScreen screen, string name, Func<GameObject> build)
    {
        try
        {
            return build();
        }
        catch (ContentException e)
        {
            root.World.Log.Error(e.Message);
            return Unavailable(root, screen, name, e.Message);
        }
    }

    private static GameObject Unavailable(GameObject root, MenuScreen screen, string name, string why)
    {
        var (panel, card) = Cover(root, name + "Screen", new Vector2(1100, 560));
        UiBuilder.Text(card, "Heading", name, new Vector2(0, -190), new Vector2(900, 80), 60).Bold = true;
        UiBuilder.Text(card, "Message", "This screen cannot open: its content could not be read.", new Vector2(0, -90), new Vector2(1000, 60), 34);
        UiBuilder.Text(card, "Why", why, new Vector2(0, 30), new Vector2(1000, 150), 28).Color = UiSkin.MutedText;
        UiBuilder.Button(card, "BackButton", "Back", new Vector2(0, 190), new Vector2(360, 84), screen.CloseScreen, primary: true);
        panel.SetActive(false);
        return panel;
    }

    private static GameObject ExitQuestion(GameObject root, MenuManager menu, MenuScreen screen)
    {
        var (panel, card) = Cover(root, "ExitPanel", new Vector2(860, 420));
        UiBuilder.Text(card, "Heading", "Leave Grimfield?", new Vector2(0, -120), new Vector2(780, 80), 56).Bold = true;
        UiBuilder.Text(card, "Message", "Your progress is saved.", new Vector2(0, -30), new Vector2(780, 60), 34).Color = UiSkin.MutedText;
        var no = UiBuilder.Button(card, "StayButton", "Stay", new Vector2(-180, 110), new Vector2(320, 90), menu.ExitNo, primary: true);
        UiBuilder.Button(card, "QuitButton", "Quit", new Vector2(180, 110), new Vector2(320, 90), menu.Exityes);
        screen.DefaultFocus[MenuManager.ExitPanel] = no;
        return panel;
    }

    private static GameObject Loading(GameObject root, MenuManager menu, MenuScreen screen)
    {
        var (panel, card) = Cover(root, "LoadingPanel", new Vector2(1100, 300), modal: false);
        screen.LoadingHeading = UiBuilder.Text(card, "Heading", "Loading…", new Vector2(0, -80), new Vector2(1000, 70), 48);
        screen.LoadingHeading.Bold = true;
        menu.slider = UiBuilder.ProgressBar(card, "LoadingBar", new Vector2(0, 10), new Vector2(900, 36));
        menu.text = UiBuilder.Text(card, "LoadingPercent", "0%", new Vector2(0, 85), new Vector2(400, 60), 40);
        return panel;
    }

    private static GameObject Privacy(GameObject root, MenuManager menu, MenuScreen screen, MenuContent content)
    {
        var (panel, card) = Cover(root, "PrivacyPanel", new Vector2(1200, 640));
        UiBuilder.Text(card, "Heading", "Privacy policy", new Vector2(0, -240), new Vector2(1100, 80), 56).Bold = true;
        // Centred in its room, so the short notice does not leave one wide gap above the buttons.
        UiBuilder.Text(card, "Message", content.Privacy, new Vector2(0, -30), new Vector2(1080, 300), 34, TextAlign.Center);
        var agree = UiBuilder.Button(card, "AgreeButton", "Agree", new Vector2(-230, 230), new Vector2(420, 90), menu.AgreePrivacypolicy, primary: true);
        UiBuilder.Button(card, "DisagreeButton", "Disagree and quit", new Vector2(230, 230), new Vector2(420, 90), menu.DisAgreePrivacypolicy)
            .GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 34;
        screen.DefaultFocus[MenuManager.PrivacyPanel] = agree;
        return panel;
    }

    private static GameObject StoryPanel(GameObject root, MenuManager menu, MenuScreen screen, MenuContent content)
    {
        var (panel, card) = Cover(root, "StoryPanel", new Vector2(1200, 640));
        UiBuilder.Text(card, "Heading", "The story so far", new Vector2(0, -240), new Vector2(1100, 80), 56).Bold = true;
        UiBuilder.Text(card, "Message", content.Story, new Vector2(0, -20), new Vector2(1080, 340), 34, TextAlign.Top);
        var close = UiBuilder.Button(card, "CloseButton", "Close", new Vector2(0, 240), new Vector2(340, 90), menu.Story, primary: true);
        screen.DefaultFocus[MenuManager.StoryPanel] = close;
        return panel;
    }

    /// <summary>A full-window shade that keeps clicks off what lies behind, and a card in its middle.</summary>
    private static (GameObject Panel, GameObject Card) Cover(GameObject root, string name, Vector2 size, bool modal = true)
    {
        var panel = UiBuilder.Image(root, name, Vector2.Zero, Vector2.Zero, Shade).GameObject;
        panel.GetComponent<UiImage>()!.BlocksPointer = true;
        panel.GetComponent<RectTransform>()!.Stretch();
        var cardImage = UiBuilder.Panel(panel, "Card", Vector2.Zero, size);
        cardImage.Color = CoverCard;
        var card = cardImage.GameObject;
        if (modal) card.AddComponent<UiModal>();
        return (panel, card);
    }
}
