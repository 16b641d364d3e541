using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Services;

/// <summary>
/// The services' screens in the game's look: the toolkit's widgets (<see cref="UiBuilder"/>) with a few
/// shapes the services repeat, a dimmed backdrop, a dialog card with an amber top line and a tab row.
/// </summary>
public static class ServicesUi
{
    public static readonly Rgba Backdrop = new(0, 0, 0, 150);
    public static readonly Rgba PanelColor = UiSkin.PanelColor;
    public static readonly Rgba Amber = UiSkin.Accent;
    public static readonly Rgba ButtonColor = UiSkin.ButtonColor;
    public static readonly Rgba TextColor = UiSkin.TextColor;
    public static readonly Rgba DimText = UiSkin.MutedText;

    /// <summary>Caption size of the services' buttons: readable at 1280×720, not shouting at 1080p.</summary>
    public const float ButtonFont = 34;

    /// <summary>A root object with a canvas that covers the window.</summary>
    public static GameObject Canvas(World world, string name, int sortOrder) => UiBuilder.Canvas(world, name, sortOrder).GameObject;

    /// <summary>A full-window tint under a dialog that keeps the pointer off the screens behind it.</summary>
    public static UiImage Dim(GameObject parent, Rgba color)
    {
        var image = UiBuilder.Image(parent, "Backdrop", Vector2.Zero, Vector2.Zero, color);
        image.GameObject.GetComponent<RectTransform>()!.Stretch();
        image.BlocksPointer = true;
        return image;
    }

    /// <summary>
    /// A dialog card: a dark rounded panel that keeps keyboard and pad focus inside (<see cref="UiModal"/>),
    /// with a thin amber line along its top.
    /// </summary>
    public static GameObject Card(GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.Panel(parent, name, position, size);
        // Nearly opaque: a dialog's words must not mix with the screen behind it.
        image.Color = UiSkin.PanelColor.WithAlpha(248);
        var panel = image.GameObject;
        panel.AddComponent<UiModal>();
        var line = UiBuilder.Image(panel, "Accent", new Vector2(0, 2), new Vector2(-48, 4), Amber, anchor: new Vector2(0.5f, 0));
        var rt = line.GameObject.GetComponent<RectTransform>()!;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0);
        return panel;
    }

    /// <summary>
    /// Escape or the pad's back button this frame, for the dialog whose card is on top; a dialog under
    /// another one leaves the key to the one above.
    /// </summary>
    public static bool BackPressed(GameObject card)
    {
        var world = card.World;
        var input = world.Input;
        if (!input.WasPressed(Key.Escape) && !input.WasPressed(PadButton.FaceRight)) return false;
        return UiRegistry.For(world).TopModal?.GameObject == card;
    }

    /// <summary>Enter this frame for the dialog on top, unless the keyboard is on one of its buttons (which Enter presses).</summary>
    public static bool EnterPressed(GameObject card)
    {
        var world = card.World;
        if (!world.Input.WasPressed(Key.Enter) || UiRegistry.For(world).TopModal?.GameObject != card) return false;
        return world.FindFirst<UiEventSystem>()?.Focused is not UiButton;
    }

    /// <summary>A plain strip of colour that lets the pointer through.</summary>
    public static GameObject Strip(GameObject parent, string name, Vector2 position, Vector2 size, Rgba color) =>
        UiBuilder.Image(parent, name, position, size, color).GameObject;

    public static UiText Text(GameObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = 36, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var label = UiBuilder.Text(parent, name, text, position, size, fontSize, align);
        if (color is { } c) label.Color = c;
        return label;
    }

    /// <summary>A heading in the accent colour, bold.</summary>
    public static UiText Heading(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize)
    {
        var label = UiBuilder.Text(parent, name, text, position, size, fontSize);
        label.Color = Amber;
        label.Bold = true;
        label.Wrap = false;
        return label;
    }

    /// <summary>A toolkit button; <paramref name="onClick"/> may be bound later. Primary ones are amber.</summary>
    public static UiButton Button(GameObject parent, string name, string caption, Vector2 position,
        Vector2 size, Action? onClick = null, bool primary = false)
    {
        var button = UiBuilder.Button(parent, name, caption, position, size, onClick, primary);
        Caption(button).FontSize = ButtonFont;
        return button;
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static UiText Caption(UiButton button) => button.GameObject.FindChild("Label")!.GetComponent<UiText>()!;

    /// <summary>Shows a tab or choice button as the chosen one (amber) or a plain one.</summary>
    public static void MarkChosen(UiButton button, bool chosen)
    {
        button.GameObject.GetComponent<UiImage>()!.Color = chosen ? Amber : ButtonColor;
        Caption(button).Color = chosen ? UiSkin.DarkText : TextColor;
    }
}

/// <summary>Placing rectangles of the services' screens by a corner or edge of their parent.</summary>
public static class ServicesLayout
{
    /// <summary>Pins the rectangle by its own corner or edge to the same point of its parent (0,0 top-left, 1,1 bottom-right).</summary>
    public static void SetCorner(this RectTransform rt, Vector2 point)
    {
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = point;
    }
}
