/*
 * Derives edges, centre, hit tests and resized copies from a stored corner and size, leaving the
 * rectangle itself unchanged.
 */
using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>An axis-aligned rectangle, y growing downwards.</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Position => new(X, Y);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>
    /// Left and top edges count, right and bottom do not, so rectangles sharing an edge never both
    /// claim a point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;

    public UiRect Scaled(float s) => new(X * s, Y * s, Width * s, Height * s);

    /// <summary>
    /// Size stops at 0 but the corner still moves: width 10 inset by 6 gives X + 6, width 0.
    /// </summary>
    public UiRect Inset(float by) => new(X + by, Y + by, MathF.Max(0, Width - 2 * by), MathF.Max(0, Height - 2 * by));
}
