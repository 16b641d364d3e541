using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services;

/// <summary>Small builders for the services' screens, in the game's look (dark panels, amber accent).</summary>
public static class ServicesUi
{
    public static readonly Rgba Backdrop = new(0, 0, 0, 150);
    public static readonly Rgba PanelColor = new(18, 20, 22, 240);
    public static readonly Rgba Amber = new(232, 160, 32);
    public static readonly Rgba ButtonColor = new(52, 48, 40, 240);
    public static readonly Rgba TextColor = new(236, 230, 218);
    public static readonly Rgba DimText = new(170, 162, 150);

    /// <summary>A root object with a canvas that covers the window.</summary>
    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var go = world.Create(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        Stretch(go);
        return go;
    }

    /// <summary>A rectangle that fills its parent.</summary>
    public static RectTransform Stretch(GameObject go) =>
        go.AddComponent(new RectTransform { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, SizeDelta = Vector2.Zero });

    /// <summary>A rectangle of this size, its centre <paramref name="position"/> from the parent's centre.</summary>
    public static GameObject Rect(World world, GameObject parent, string name, Vector2 position, Vector2 size)
    {
        var go = world.Create(name, parent);
        go.AddComponent(new RectTransform { AnchoredPosition = position, SizeDelta = size });
        return go;
    }

    public static GameObject Panel(World world, GameObject parent, string name, Vector2 position, Vector2 size, Rgba color)
    {
        var go = Rect(world, parent, name, position, size);
        go.AddComponent(new UiImage { Color = color });
        return go;
    }

    public static UiText Text(World world, GameObject parent, string name, string text, Vector2 position, Vector2 size,
        float fontSize = 36, TextAlign align = TextAlign.Center, Rgba? color = null)
    {
        var go = Rect(world, parent, name, position, size);
        return go.AddComponent(new UiText { Text = text, FontSize = fontSize, Alignment = align, Color = color ?? TextColor });
    }

    /// <summary>A button with a caption; <paramref name="onClick"/> may be bound later.</summary>
    public static UiButton Button(World world, GameObject parent, string name, string caption, Vector2 position,
        Vector2 size, Action? onClick = null)
    {
        var go = Panel(world, parent, name, position, size, ButtonColor);
        var button = go.AddComponent(new UiButton { OnClick = onClick });
        var edge = Panel(world, go, "Edge", new Vector2(0, size.Y / 2 - 3), new Vector2(size.X, 6), Amber);
        edge.GetComponent<UiImage>()!.BlocksPointer = false;
        Text(world, go, "Caption", caption, Vector2.Zero, size, 32);
        return button;
    }

    /// <summary>The caption text of a button made by <see cref="Button"/>.</summary>
    public static UiText Caption(UiButton button) => button.GameObject.FindChild("Caption")!.GetComponent<UiText>()!;
}
