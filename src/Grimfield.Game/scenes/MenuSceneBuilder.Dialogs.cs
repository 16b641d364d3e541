using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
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
    /// a finished screen replaces its placeholder here, under the same name, with its own controller.
    /// </summary>
    private static void BuildLaterScreens(GameObject root, MenuScreen screen)
    {
        screen.Screens[ArmoryScreen] = ComingSoon(root, screen, ArmoryScreen, "Buy, equip and upgrade your weapons and gadgets.");
        screen.Screens[WorkshopScreen] = ComingSoon(root, screen, WorkshopScreen, "Strengthen six weapons with the items you collect.");
        screen.Screens[InventoryScreen] = ComingSoon(root, screen, InventoryScreen, "Everything you picked up in the fields.");
    }

    private static GameObject ComingSoon(GameObject root, MenuScreen screen, string name, string what)
    {
        var (panel, card) = Cover(root, name + "Screen", new Vector2(1000, 520));
        UiBuilder.Text(card, "Heading", name, new Vector2(0, -170), new Vector2(900, 80), 60).Bold = true;
        UiBuilder.Text(card, "What", what, new Vector2(0, -70), new Vector2(900, 60), 32).Color = UiSkin.MutedText;
        UiBuilder.Text(card, "Message", "This screen is not open yet: it comes in a later version of the game.", new Vector2(0, 30),
            new Vector2(900, 110), 34);
        UiBuilder.Button(card, "BackButton", "Back", new Vector2(0, 170), new Vector2(360, 84), screen.CloseScreen, primary: true);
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
        UiBuilder.Text(card, "Message", content.Privacy, new Vector2(0, -30), new Vector2(1080, 300), 32, TextAlign.Top);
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
