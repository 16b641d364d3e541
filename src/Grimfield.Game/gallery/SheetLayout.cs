using System.Globalization;
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Gallery;

/// <summary>A picture placed on a sheet: the top-left corner of its box and the box's size, in canvas units.</summary>
public sealed record SheetItem(PixelImage Picture, Vector2 Origin, Vector2 Box, string Label);

/// <summary>A group's heading on a sheet.</summary>
public sealed record SheetHeader(string Text, Vector2 Origin);

/// <summary>One sheet of pictures: the groups on it one under another, each under its heading.</summary>
public sealed record PictureSheet(int Number, string Title, IReadOnlyList<SheetItem> Items, IReadOnlyList<SheetHeader> Headers);

/// <summary>
/// Packs groups of pictures onto 1920×1080 sheets below the title bar and above the help line: each group
/// starts on a new row under its heading, pictures of one group share one box size, and a group that does not
/// fit goes on over the next sheet.
/// </summary>
public static class SheetLayout
{
    public static readonly Vector2 AreaOrigin = new(40, 120);
    public static readonly Vector2 AreaSize = new(1840, 890);
    public const float LabelHeight = 30;
    public const float HeaderHeight = 40;
    public const float Gap = 14;
    public const float GroupGap = 16;

    /// <summary>The picture box for a group: wide pictures get a wide box, the rest a square one near their own size.</summary>
    public static Vector2 CellFor(IReadOnlyList<PixelImage> pictures)
    {
        ArgumentNullException.ThrowIfNull(pictures);
        var wide = 0f;
        var largest = 0;
        foreach (var p in pictures)
        {
            wide = MathF.Max(wide, p.Width / (float)p.Height);
            largest = Math.Max(largest, Math.Max(p.Width, p.Height));
        }
        if (wide >= 1.5f) return new Vector2(170 * MathF.Min(wide, 2.5f), 170);
        var side = Math.Clamp(largest * 1.1f, 80f, 150f);
        return new Vector2(side, side);
    }

    public static int Columns(Vector2 box) => Math.Max(1, (int)((AreaSize.X + Gap) / (box.X + Gap)));

    public static List<PictureSheet> Pack(IReadOnlyList<(string Group, List<PixelImage> Pictures)> groups)
    {
        ArgumentNullException.ThrowIfNull(groups);
        var sheets = new List<PictureSheet>();
        var items = new List<SheetItem>();
        var headers = new List<SheetHeader>();
        var names = new List<string>();
        var bottom = AreaOrigin.Y + AreaSize.Y;
        var y = AreaOrigin.Y;

        foreach (var (group, pictures) in groups)
        {
            if (pictures.Count == 0) continue;
            var box = CellFor(pictures);
            var columns = Columns(box);
            var row = box.Y + LabelHeight + Gap;
            var size = UniformSize(pictures);
            var done = 0;
            while (done < pictures.Count)
            {
                if (y + HeaderHeight + row > bottom && items.Count > 0) Flush();
                var heading = done == 0 ? group : group + " (continued)";
                heading += "   " + (size ?? "mixed sizes");
                headers.Add(new SheetHeader(heading, new Vector2(AreaOrigin.X, y)));
                if (!names.Contains(group)) names.Add(group);
                y += HeaderHeight;
                var rows = Math.Max(1, (int)((bottom - y + Gap) / row));
                var take = Math.Min(pictures.Count - done, rows * columns);
                for (var k = 0; k < take; k++)
                {
                    var picture = pictures[done + k];
                    var at = new Vector2(AreaOrigin.X + k % columns * (box.X + Gap), y + k / columns * row);
                    items.Add(new SheetItem(picture, at, box, ShortName(picture)));
                }
                y += (take + columns - 1) / columns * row + GroupGap;
                done += take;
            }
        }
        if (items.Count > 0) Flush();
        return sheets;

        void Flush()
        {
            sheets.Add(new PictureSheet(sheets.Count + 1, string.Join(", ", names), [.. items], [.. headers]));
            items.Clear();
            headers.Clear();
            names.Clear();
            y = AreaOrigin.Y;
        }
    }

    /// <summary>The picture's size inside its box, keeping its proportions.</summary>
    public static Vector2 Fit(PixelImage picture, Vector2 box)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var s = MathF.Min(box.X / picture.Width, box.Y / picture.Height);
        return new Vector2(picture.Width * s, picture.Height * s);
    }

    private static string ShortName(PixelImage picture)
    {
        var cut = picture.Name.IndexOfAny(['/', '.']);
        return cut >= 0 ? picture.Name[(cut + 1)..] : picture.Name;
    }

    private static string SizeOf(PixelImage p) => string.Create(CultureInfo.InvariantCulture, $"{p.Width}x{p.Height}");

    private static string? UniformSize(List<PixelImage> pictures)
    {
        foreach (var p in pictures)
            if (p.Width != pictures[0].Width || p.Height != pictures[0].Height) return null;
        return SizeOf(pictures[0]);
    }
}
