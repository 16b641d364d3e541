using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>
/// An anchored rectangle inside its parent's rectangle, in reference units (the canvas is 1920×1080 units
/// whatever the window size). Anchors and pivot are fractions of the parent (0,0 top-left, 1,1 bottom-right);
/// <see cref="AnchoredPosition"/> moves the pivot away from the anchor point, y growing downwards.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
}
