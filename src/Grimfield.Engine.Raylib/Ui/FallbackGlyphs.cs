using System.Globalization;
using Grimfield.Engine.Ui;
using Raylib_cs;

namespace Grimfield.Engine.Raylib.Ui;

/// <summary>
/// Builds a UI font whose missing glyphs come from wide-coverage fonts of the system (Chinese, Japanese and
/// Korean, emoji drawn in outline), and whose glyphs no font has show the replacement mark "�" rather than an
/// empty box. All in one atlas, so drawing stays one font. Colour emoji fonts (bitmap tables) cannot be read by
/// raylib's TrueType reader and are not listed.
/// </summary>
internal static unsafe class FallbackGlyphs
{
    private const int Padding = 4; // as raylib's own TrueType loading
    private const int ReplacementMark = 0xFFFD;

    /// <summary>Font files tried in order, by name, in the system's font folders.</summary>
    public static readonly string[] Files =
    [
        // Chinese, Japanese and Korean
        "DroidSansFallbackFull.ttf", "DroidSansFallback.ttf",
        "NotoSansCJKsc-Regular.otf", "NotoSansCJK-Regular.otf", "NotoSansSC-Regular.otf", "NotoSansSC-Regular.ttf",
        "NotoSansJP-Regular.otf", "NotoSansJP-Regular.ttf", "NotoSansKR-Regular.otf", "NotoSansKR-Regular.ttf",
        "SourceHanSansSC-Regular.otf", "simhei.ttf", "malgun.ttf", "Arial Unicode.ttf", "ARIALUNI.TTF",
        // emoji in outline
        "NotoEmoji-Regular.ttf", "seguiemj.ttf", "seguisym.ttf", "Symbola.ttf", "Symbola_hint.ttf", "OpenMoji-black-glyf.ttf",
        // almost everything else, plainly drawn
        "unifont.otf", "unifont.ttf",
    ];

    private static readonly Lazy<string[]> PathsHere = new(() =>
        Files.Select(name => SystemFonts.FileOnThisMachine(name)).OfType<string>().Distinct(StringComparer.Ordinal).ToArray());

    // Files that could not be read, so a rebuild (whenever text asks for new characters) does not try them again. The
    // bytes of the ones that could are read afresh each time rather than kept: the wide fallbacks are megabytes each,
    // and a rebuild is rare.
    private static readonly HashSet<string> Unreadable = new(StringComparer.Ordinal);

    /// <summary>Loads <paramref name="path"/> at <paramref name="size"/> with the fallbacks; an invalid font when it cannot be read.</summary>
    public static Font Load(string path, int size, int[] codePoints) => Upload(Rasterize(path, size, codePoints));

    /// <summary>
    /// The glyphs of <paramref name="path"/> at <paramref name="size"/> with the fallbacks, drawn into an atlas picture
    /// in memory; no graphics call, so it may run on a worker thread while the window opens. Null when the font cannot be read.
    /// </summary>
    public static RasterizedFont? Rasterize(string path, int size, int[] codePoints)
    {
        var data = Bytes(path);
        if (data is null || codePoints.Length == 0) return null;
        GlyphInfo* glyphs;
        fixed (byte* file = data)
        fixed (int* wanted = codePoints)
            glyphs = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, wanted, codePoints.Length, FontType.Default);
        if (glyphs == null) return null;

        var count = codePoints.Length;
        var missing = Missing(glyphs, count);
        foreach (var fallback in PathsHere.Value)
        {
            if (missing.Count == 0) break;
            if (fallback != path) Borrow(fallback, size, glyphs, missing);
        }
        if (missing.Count > 0) MarkAsReplaced(glyphs, count, missing);

        Rectangle* recs = null;
        var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, count, size, Padding, 0);
        // The smaller sizes for trilinear filtering are made here too: on a software renderer making them on the card
        // takes longer than drawing the glyphs did.
        Raylib_cs.Raylib.ImageMipmaps(&atlas);
        return new RasterizedFont(size, count, glyphs, recs, atlas);
    }

    /// <summary>Puts a rasterized font's atlas on the graphics card; the font then owns its glyphs. Call on the window's thread.</summary>
    public static Font Upload(RasterizedFont? raster)
    {
        if (raster is null) return default;
        var font = new Font
        {
            BaseSize = raster.Size,
            GlyphCount = raster.Count,
            GlyphPadding = Padding,
            Texture = Raylib_cs.Raylib.LoadTextureFromImage(raster.Atlas),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        Raylib_cs.Raylib.UnloadImage(raster.Atlas);
        return font;
    }

    /// <summary>Slots whose code point the font has no glyph for (not counting the ones that draw as nothing).</summary>
    private static List<int> Missing(GlyphInfo* glyphs, int count)
    {
        var missing = new List<int>();
        for (var i = 0; i < count; i++)
        {
            var g = glyphs[i];
            if (g.Image.Data != null || g.AdvanceX != 0) continue;
            var cat = CharUnicodeInfo.GetUnicodeCategory(g.Value);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator)
                continue;
            missing.Add(i);
        }
        return missing;
    }

    /// <summary>Takes the glyphs the fallback font has for the missing slots; what it has not stays missing.</summary>
    private static void Borrow(string path, int size, GlyphInfo* glyphs, List<int> missing)
    {
        var data = Bytes(path);
        if (data is null) return;
        var wanted = new int[missing.Count];
        for (var k = 0; k < missing.Count; k++) wanted[k] = glyphs[missing[k]].Value;
        GlyphInfo* found;
        fixed (byte* file = data)
        fixed (int* codes = wanted)
            found = Raylib_cs.Raylib.LoadFontData(file, data.Length, size, codes, wanted.Length, FontType.Default);
        if (found == null) return;
        var still = new List<int>();
        for (var k = 0; k < missing.Count; k++)
        {
            if (found[k].Image.Data == null && found[k].AdvanceX == 0)
            {
                still.Add(missing[k]);
                continue;
            }
            Raylib_cs.Raylib.UnloadImage(glyphs[missing[k]].Image);
            glyphs[missing[k]] = found[k];
            found[k].Image = default; // moved, not to be freed with the rest
        }
        Raylib_cs.Raylib.UnloadFontData(found, wanted.Length);
        missing.Clear();
        missing.AddRange(still);
    }

    /// <summary>Gives every slot still missing a copy of the replacement mark, so it shows as "�", not as nothing.</summary>
    private static void MarkAsReplaced(GlyphInfo* glyphs, int count, List<int> missing)
    {
        GlyphInfo? mark = null;
        for (var i = 0; i < count; i++)
            if (glyphs[i].Value == ReplacementMark && glyphs[i].Image.Data != null) mark = glyphs[i];
        if (mark is not { } m) return;
        foreach (var slot in missing)
        {
            var value = glyphs[slot].Value;
            Raylib_cs.Raylib.UnloadImage(glyphs[slot].Image);
            glyphs[slot] = m with { Value = value, Image = Raylib_cs.Raylib.ImageCopy(m.Image) };
        }
    }

    private static byte[]? Bytes(string path)
    {
        lock (Unreadable)
        {
            if (Unreadable.Contains(path)) return null;
        }
        try
        {
            using var stream = RegularFile.OpenRead(path);
            var data = new byte[stream.Length];
            stream.ReadExactly(data);
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            lock (Unreadable) Unreadable.Add(path);
            return null;
        }
    }
}

/// <summary>A font's glyphs and atlas picture made in memory, waiting to be uploaded (<see cref="FallbackGlyphs.Upload"/>).</summary>
internal sealed unsafe class RasterizedFont(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image atlas)
{
    public int Size { get; } = size;
    public int Count { get; } = count;
    public GlyphInfo* Glyphs { get; } = glyphs;
    public Rectangle* Recs { get; } = recs;
    public Image Atlas { get; } = atlas;
}
