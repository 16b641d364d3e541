using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes.Shop;

/// <summary>Pieces the armory, workshop and inventory screens share: the full-screen cover, labelled bars, pictures.</summary>
internal static class ShopUi
{
    public static readonly Rgba Shade = new(0, 0, 0, 170);
    public static readonly Rgba BarTrack = new(255, 255, 255, 40);
    public static readonly Rgba AfterBar = new(120, 210, 110, 255);

    /// <summary>A panel over the whole menu that keeps clicks and focus on its card.</summary>
    public static (GameObject Panel, GameObject Card) Cover(GameObject root, string name, Vector2 size, bool modal = true)
    {
        var panel = UiBuilder.Image(root, name, Vector2.Zero, Vector2.Zero, Shade).GameObject;
        panel.GetComponent<UiImage>()!.BlocksPointer = true;
        panel.GetComponent<RectTransform>()!.Stretch();
        var cardImage = UiBuilder.Panel(panel, "Card", Vector2.Zero, size);
        // Nearly opaque: the menu behind would otherwise read through the screen's own labels.
        cardImage.Color = new Rgba(UiSkin.PanelColor.R, UiSkin.PanelColor.G, UiSkin.PanelColor.B, 248);
        var card = cardImage.GameObject;
        if (modal) card.AddComponent<UiModal>();
        return (panel, card);
    }

    // Nearly opaque: the menu behind would otherwise read through the screen's own labels.
    private static readonly Rgba CardColor = new(UiSkin.PanelColor.R, UiSkin.PanelColor.G, UiSkin.PanelColor.B, 248);
    private static readonly Rgba Edge = new(255, 255, 255, 60);
    private const float Beyond = 5000f;

    /// <summary>
    /// A cover like <see cref="Cover"/> whose shade and card leave a clear window (a rectangle in the card's
    /// units, from its centre): the menu's world shows through it, and whatever stands there in 3D with it.
    /// </summary>
    public static (GameObject Panel, GameObject Card) CoverWithWindow(GameObject root, string name, Vector2 size, UiRect window)
    {
        // The panel itself is clear but still keeps clicks off the menu behind; the shade is laid round the window.
        var panel = UiBuilder.Image(root, name, Vector2.Zero, Vector2.Zero, new Rgba(0, 0, 0, 0)).GameObject;
        panel.GetComponent<UiImage>()!.BlocksPointer = true;
        panel.GetComponent<RectTransform>()!.Stretch();
        var (x0, y0, x1, y1) = (window.X, window.Y, window.X + window.Width, window.Y + window.Height);
        Piece(panel, "ShadeAbove", -Beyond, -Beyond, Beyond, y0, Shade);
        Piece(panel, "ShadeBelow", -Beyond, y1, Beyond, Beyond, Shade);
        Piece(panel, "ShadeLeft", -Beyond, y0, x0, y1, Shade);
        Piece(panel, "ShadeRight", x1, y0, Beyond, y1, Shade);

        var card = UiBuilder.Rect(panel, "Card", Vector2.Zero, size).GameObject;
        var (l, t, r, b) = (-size.X / 2, -size.Y / 2, size.X / 2, size.Y / 2);
        // Rounded above and below the window; the sides reach over their rounded inner corners.
        Piece(card, "CardAbove", l, t, r, y0, CardColor, rounded: true);
        Piece(card, "CardBelow", l, y1, r, b, CardColor, rounded: true);
        float over = UiSkin.Border;
        Piece(card, "CardLeft", l, y0 - over, x0, y1 + over, CardColor);
        Piece(card, "CardRight", x1, y0 - over, r, y1 + over, CardColor);
        // The card's outline down its sides, and the window's own edges left and right.
        Piece(card, "EdgeLeft", l, y0 - over, l + 2, y1 + over, Edge);
        Piece(card, "EdgeRight", r - 2, y0 - over, r, y1 + over, Edge);
        Piece(card, "WindowLeft", x0, y0, x0 + 2, y1, Edge);
        Piece(card, "WindowRight", x1 - 2, y0, x1, y1, Edge);
        card.AddComponent<UiModal>();
        return (panel, card);
    }

    private static void Piece(GameObject parent, string name, float x0, float y0, float x1, float y1, Rgba color, bool rounded = false)
    {
        var image = UiBuilder.Image(parent, name, new Vector2((x0 + x1) / 2, (y0 + y1) / 2), new Vector2(x1 - x0, y1 - y0), color,
            rounded ? UiSkin.Panel : null);
        if (rounded) image.SliceBorder = UiSkin.Border;
    }

    public static UiText Heading(GameObject parent, string text, Vector2 at, float width = 900)
    {
        var label = UiBuilder.Text(parent, "Heading", text, at, new Vector2(width, 72), 56);
        label.Bold = true;
        return label;
    }

    public static UiText Muted(GameObject parent, string name, string text, Vector2 at, Vector2 size, float fontSize = 30,
        TextAlign align = TextAlign.Center)
    {
        var label = UiBuilder.Text(parent, name, text, at, size, fontSize, align);
        label.Color = UiSkin.MutedText;
        return label;
    }

    /// <summary>A named bar: the name on the left, a dim track and a fill whose amount is the value.</summary>
    public static UiImage Bar(GameObject parent, string name, Vector2 at, float width, Rgba? color = null, float labelWidth = 260)
    {
        UiBuilder.Text(parent, name + "Label", name, new Vector2(at.X - width / 2 - labelWidth / 2 - 16, at.Y), new Vector2(labelWidth, 44), 30,
            TextAlign.Right).Color = UiSkin.MutedText;
        return Fill(parent, name + "Bar", at, new Vector2(width, 26), color ?? UiSkin.Accent);
    }

    public static UiImage Fill(GameObject parent, string name, Vector2 at, Vector2 size, Rgba color)
    {
        var track = UiBuilder.Image(parent, name, at, size, BarTrack, UiSkin.Rounded);
        track.SliceBorder = UiSkin.Border;
        var fill = UiBuilder.Image(track.GameObject, "Fill", Vector2.Zero, Vector2.Zero, color, UiSkin.Rounded);
        fill.GameObject.GetComponent<RectTransform>()!.Stretch(3);
        fill.SliceBorder = UiSkin.Border;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
