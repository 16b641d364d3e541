using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Gallery;

/// <summary>Where the cells of a picture sheet go on the 1920×1080 canvas, below the title and above the help line.</summary>
public static class SheetLayout
{
    public static readonly Vector2 AreaOrigin = new(40, 120);
    public static readonly Vector2 AreaSize = new(1840, 870);
    public const float LabelHeight = 34;
    public const float Gap = 16;

    /// <summary>The picture box of a cell: wide pictures get a wide box, the rest a square one.</summary>
    public static Vector2 CellFor(IReadOnlyList<PixelImage> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var wide = 0f;
        foreach (var p in pictures) wide = MathF.Max(wide, p.Width / (float)p.Height);
        return wide >= 1.5f ? new Vector2(200 * MathF.Min(wide, 2.5f), 200) : new Vector2(160, 160);
    }

    public static int Columns(Vector2 box) => Math.Max(1, (int)((AreaSize.X + Gap) / (box.X + Gap)));

    public static int Rows(Vector2 box) => Math.Max(1, (int)((AreaSize.Y + Gap) / (box.Y + LabelHeight + Gap)));

    public static int CellsPerSheet(Vector2 box) => Columns(box) * Rows(box);

    /// <summary>Top-left corner of cell <paramref name="index"/>; the grid is centred across the area.</summary>
    public static Vector2 CellOrigin(Vector2 box, int index, int count)
    {
        var columns = Math.Min(Columns(box), Math.Max(1, count));
        var width = columns * box.X + (columns - 1) * Gap;
        var left = AreaOrigin.X + (AreaSize.X - width) * 0.5f;
        var (row, column) = Math.DivRem(index, Columns(box));
        return new Vector2(left + column * (box.X + Gap), AreaOrigin.Y + row * (box.Y + LabelHeight + Gap));
    }

    /// <summary>The picture's size inside its box, keeping its proportions.</summary>
    public static Vector2 Fit(PixelImage picture, Vector2 box)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var s = MathF.Min(box.X / picture.Width, box.Y / picture.Height);
        return new Vector2(picture.Width * s, picture.Height * s);
    }
}
