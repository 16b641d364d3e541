using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>
/// An anchored rectangle inside its parent's rectangle, in reference units (the canvas is 1920×1080 units
/// whatever the window size). Anchors and pivot are fractions of the parent (0,0 top-left, 1,1 bottom-right);
/// <see cref="AnchoredPosition"/> moves the pivot away from the anchor point, y growing downwards.
/// <see cref="SizeDelta"/> is the size when both anchors meet, and what is added to the anchors' span otherwise.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>Fills the parent, inset by the given margin on every side.</summary>
    public void Stretch(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
    }

    /// <summary>This rectangle placed inside <paramref name="parent"/> (both in the same units).</summary>
    public UiRect Layout(UiRect parent)
    {
        var minPt = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
        var maxPt = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
        var size = maxPt - minPt + SizeDelta;
        var pivotAt = minPt + (maxPt - minPt) * Pivot + AnchoredPosition;
        var pos = pivotAt - size * Pivot;
        return new UiRect(pos.X, pos.Y, size.X, size.Y);
    }

    /// <summary>The canvas this rectangle sits in, or null when it hangs under no canvas.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var go = GameObject; go is not null; go = go.Parent)
            {
                var c = go.GetComponent<Canvas>();
                if (c is not null) return c;
            }
            return null;
        }
    }

    /// <summary>The rectangle in canvas units. A canvas's own object covers the whole canvas.</summary>
    public UiRect CanvasRect => RectOf(GameObject);

    /// <summary>The rectangle in window pixels.</summary>
    public UiRect PixelRect
    {
        get
        {
            var canvas = Canvas;
            return canvas is null ? CanvasRect : CanvasRect.Scaled(canvas.Scale);
        }
    }

    internal static UiRect RectOf(GameObject go)
    {
        var canvas = go.GetComponent<Canvas>();
        if (canvas is not null) return canvas.Rect;
        var parentRect = go.Parent is null ? ScreenRect(go.World) : RectOf(go.Parent);
        var rt = go.GetComponent<RectTransform>();
        return rt is null ? parentRect : rt.Layout(parentRect);
    }

    private static UiRect ScreenRect(World world)
    {
        var s = world.Input.ScreenSize;
        return new UiRect(0, 0, s.X, s.Y);
    }
}
