using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>
/// The root of a user interface: scaled from the reference resolution to the window. The scale keeps the
/// whole reference area visible (min of both ratios); the canvas rectangle is the window divided by it, so
/// stretched anchors use the extra room on other aspect ratios.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Canvases draw in increasing order; higher ones take input first.</summary>
    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit for the current window.</summary>
    public float Scale => ScaleFor(World.Input.ScreenSize);

    public float ScaleFor(Vector2 screen)
    {
        if (ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        return MathF.Min(screen.X / ReferenceResolution.X, screen.Y / ReferenceResolution.Y);
    }

    /// <summary>The whole window in canvas units.</summary>
    public UiRect Rect
    {
        get
        {
            var screen = World.Input.ScreenSize;
            var s = ScaleFor(screen);
            return new UiRect(0, 0, screen.X / s, screen.Y / s);
        }
    }

    protected internal override void OnShown() => UiRegistry.For(World).Add(this);
    protected internal override void OnHidden() => UiRegistry.For(World).Remove(this);
}
