/*
 * Builds interface objects from code and gives them the shared colours and pictures of UiSkin.
 * Canvas makes a parentless root in a world; the other methods hang their object under a given
 * parent through Rect, which alone decides placement, and then add and configure one component.
 * Button and ProgressBar go a step further and compose Text or Image into a child stretched over
 * its parent. Nothing is remembered between calls, so the caller keeps the returned component and
 * reaches its RectTransform through GameObject.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>
/// Makes the common widgets in the toolkit's look. Every method creates one named object under a parent,
/// centred on its anchor (the parent's centre unless <paramref name="anchor"/> says otherwise) at an anchored
/// position, and returns its main component; change the RectTransform afterwards for other layouts.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// Stands in for a null anchor, because a Vector2 with these values cannot be a default
    /// parameter value.
    /// </summary>
    private static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static Canvas Canvas(World world, string name, int sortOrder = 0)
    {
        var go = world.Create(name);
        go.AddComponent<RectTransform>().Stretch();
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A bare rectangle (a group or a reserved spot), with no picture.</summary>
    public static RectTransform Rect(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var go = parent.World.Create(name, parent);
        var rt = go.AddComponent<RectTransform>();
        var a = anchor ?? Middle;
        // With both anchors and the pivot on one point, size is the real size and position is the
        // offset between the same point of parent and child: anchor (0, 0.5) with position (10, 0)
        // puts the left edge 10 units inside the parent's left edge, centred vertically. Once a
        // caller spreads the anchors, size becomes a difference from the parent's, which is why
        // StatusStrip passes a negative width.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = a;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A dark translucent rounded panel.</summary>
    public static UiImage Panel(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        // BlocksPointer keeps the component's own default here, unlike in Image, so a panel that
        // must let clicks through has to clear it itself, as StatusStrip does.
        var rt = Rect(parent, name, position, size, anchor);
        var image = rt.GameObject.AddComponent<UiImage>();
        image.Picture = UiSkin.Panel;
        image.SliceBorder = UiSkin.Border;
        image.Color = UiSkin.PanelColor;
        return image;
    }

    /// <summary>A plain colour or picture filling a rectangle; does not block the pointer.</summary>
    public static UiImage Image(GameObject parent, string name, Vector2 position, Vector2 size, Rgba color, PixelImage? picture = null, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var image = rt.GameObject.AddComponent<UiImage>();
        image.Picture = picture;
        image.Color = color;
        image.BlocksPointer = false;
        return image;
    }

    /// <summary>
    /// Wrapping is left to the caller: Button turns it off for its caption, StatusStrip turns it
    /// on.
    /// </summary>
    public static UiText Text(GameObject parent, string name, string text, Vector2 position, Vector2 size, float fontSize = 36,
        TextAlign align = TextAlign.Center, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var label = rt.GameObject.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = UiSkin.TextColor;
        return label;
    }

    /// <summary>A rounded button with a centred caption in a child "Label"; primary ones are amber.</summary>
    public static UiButton Button(GameObject parent, string name, string caption, Vector2 position, Vector2 size, Action? onClick,
        bool primary = false, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var go = rt.GameObject;
        var image = go.AddComponent<UiImage>();
        image.Picture = UiSkin.Rounded;
        image.SliceBorder = UiSkin.Border;
        image.Color = primary ? UiSkin.Accent : UiSkin.ButtonColor;
        var button = go.AddComponent<UiButton>();
        button.OnClick = onClick;
        // Position and size are zero because Stretch, on the next line, ties the caption to the
        // button's rectangle.
        var label = Text(go, "Label", caption, Vector2.Zero, Vector2.Zero, 40);
        label.GameObject.GetComponent<RectTransform>()!.Stretch();
        label.Bold = true;
        label.Wrap = false;
        label.Color = primary ? UiSkin.DarkText : UiSkin.TextColor;
        return button;
    }

    public static UiSlider Slider(GameObject parent, string name, float min, float max, float value, Vector2 position, Vector2 size,
        Action<float>? onChange, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var slider = rt.GameObject.AddComponent<UiSlider>();
        slider.Min = min;
        slider.Max = max;
        // The range is set first and the handler last, so this starting value does not reach
        // onChange. A value of 12 in a range of 0.5 to 10 starts at 10; Math.Clamp throws if min
        // is greater than max.
        slider.Value = Math.Clamp(value, min, max);
        slider.OnValueChanged = onChange;
        return slider;
    }

    public static UiDropdown Dropdown(GameObject parent, string name, IEnumerable<string> options, int value, Vector2 position, Vector2 size,
        Action<int>? onChange, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var dropdown = rt.GameObject.AddComponent<UiDropdown>();
        // Copied, so later changes to the caller's sequence do not alter the list. The value is
        // not clamped to it, unlike the slider's; TitleScreen limits a stored index itself.
        dropdown.Options = new List<string>(options);
        dropdown.Value = value;
        dropdown.OnValueChanged = onChange;
        return dropdown;
    }

    /// <summary>
    /// No starting text is set; the caller assigns Text afterwards, as TitleScreen does with the
    /// stored name.
    /// </summary>
    public static UiInputField InputField(GameObject parent, string name, string placeholder, int characterLimit, Vector2 position, Vector2 size,
        Action<string>? onEndEdit = null, Vector2? anchor = null)
    {
        var rt = Rect(parent, name, position, size, anchor);
        var field = rt.GameObject.AddComponent<UiInputField>();
        field.Placeholder = placeholder;
        field.CharacterLimit = characterLimit;
        field.OnEndEdit = onEndEdit;
        return field;
    }

    /// <summary>A horizontal bar: a dim track and an amber fill whose <see cref="UiImage.FillAmount"/> shows progress.</summary>
    public static UiImage ProgressBar(GameObject parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        // The track takes the name, position and size, but the fill is what gets returned; to move
        // or hide the whole bar, go to the parent of the fill's GameObject.
        var track = Image(parent, name, position, size, UiSkin.ButtonColor, UiSkin.Rounded, anchor);
        track.SliceBorder = UiSkin.Border;
        var fill = Image(track.GameObject, "Fill", Vector2.Zero, Vector2.Zero, UiSkin.Accent, UiSkin.Rounded);
        fill.GameObject.GetComponent<RectTransform>()!.Stretch(4);
        fill.SliceBorder = UiSkin.Border;
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0;
        return fill;
    }
}
