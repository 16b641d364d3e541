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
