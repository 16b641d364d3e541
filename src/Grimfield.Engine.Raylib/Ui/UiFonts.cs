using System.Globalization;
using Grimfield.Engine.Ui;
using Raylib_cs;

namespace Grimfield.Engine.Raylib.Ui;

/// <summary>
/// The UI's two fonts (regular and bold, found in the system's font folders in the order <see cref="SystemFonts"/>
/// states; raylib's built-in font when none is there),
/// loaded with the code points the game uses plus whatever text asks for later (reloaded between frames, up to
/// a cap). Also the real glyph metrics for layout. A code point the font has no glyph for comes from a wide-coverage
/// font of the system where there is one (see <see cref="FallbackGlyphs"/>), else shows the replacement mark.
/// </summary>
public sealed unsafe class UiFonts : ITextMeasurer, IDisposable
{
    private const int MaxCodePoints = 6000;

    private readonly SortedSet<int> _wanted = new();
    private readonly int _regularSize;
    private readonly int _boldSize;
    private bool _dirty = true;

    public const int DefaultRegularSize = 64;
    public const int DefaultBoldSize = 96;

    private static readonly object PrewarmGate = new();
    private static Task<(string? Regular, string? Bold, int[] CodePoints, RasterizedFont? RegularFont, RasterizedFont? BoldFont)>? _prewarm;

    public UiFonts(int regularSize = DefaultRegularSize, int boldSize = DefaultBoldSize)
    {
        _regularSize = regularSize;
        _boldSize = boldSize;
        AddStartingCodePoints(_wanted);
        Reload();
    }

    /// <summary>
    /// Starts drawing the default fonts' glyphs on a worker thread, so the window's first frame finds them ready
    /// instead of rasterizing a thousand glyphs twice while the player waits. Call as early as the process allows; the
    /// first <see cref="UiFonts"/> made with the default sizes takes the result.
    /// </summary>
    public static void Prewarm()
    {
        lock (PrewarmGate)
        {
            _prewarm ??= Task.Run(() =>
            {
                var found = SystemFonts.ForThisMachine;
                var wanted = new SortedSet<int>();
                AddStartingCodePoints(wanted);
                var codePoints = wanted.ToArray();
                var regular = found?.RegularPath is { } r ? FallbackGlyphs.Rasterize(r, DefaultRegularSize, codePoints) : null;
                var bold = found?.BoldPath is { } b ? FallbackGlyphs.Rasterize(b, DefaultBoldSize, codePoints) : null;
                return (found?.RegularPath, found?.BoldPath, codePoints, regular, bold);
            });
        }
    }

    /// <summary>The prewarmed fonts when they match what is asked for now (taken once); null otherwise.</summary>
    private static (RasterizedFont? Regular, RasterizedFont? Bold)? TakePrewarmed(string? regularPath, string? boldPath, int regularSize, int boldSize, int[] codePoints)
    {
        Task<(string? Regular, string? Bold, int[] CodePoints, RasterizedFont? RegularFont, RasterizedFont? BoldFont)>? task;
        lock (PrewarmGate)
        {
            task = _prewarm;
            _prewarm = null;
        }
        if (task is null) return null;
        var ready = task.GetAwaiter().GetResult();
        var matches = ready.Regular == regularPath && ready.Bold == boldPath && regularSize == DefaultRegularSize && boldSize == DefaultBoldSize
            && ready.CodePoints.AsSpan().SequenceEqual(codePoints);
        if (matches) return (ready.RegularFont, ready.BoldFont);
        // Not what is wanted after all: free what was made.
        Free(ready.RegularFont);
        Free(ready.BoldFont);
        return null;
    }

    private static unsafe void Free(RasterizedFont? raster)
    {
        if (raster is null) return;
        Raylib_cs.Raylib.UnloadImage(raster.Atlas);
        Raylib_cs.Raylib.UnloadFontData(raster.Glyphs, raster.Count);
        Raylib_cs.Raylib.MemFree(raster.Recs);
    }

    /// <summary>The code points every font build holds from the start.</summary>
    private static void AddStartingCodePoints(SortedSet<int> wanted)
    {
        for (var c = 0x20; c <= 0x7E; c++) wanted.Add(c);
        // Latin-1 and Latin Extended-A: the letters of most European names. Greek, Cyrillic and the rarer Latin
        // letters are asked for when a text first uses them: each glyph costs memory in two large atlases (about
        // 30 MB for the 600 of them), and a one-off rebuild when such a name first shows is the cheaper trade.
        for (var c = 0xA0; c <= 0x17F; c++) wanted.Add(c);
        for (var c = 0x2010; c <= 0x203A; c++) wanted.Add(c);
        foreach (var c in new[] { 0x20AC, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715, 0x25B2, 0x25BC, 0x25CF, 0xFFFD })
            wanted.Add(c);
    }

    public FontFace Regular { get; private set; } = null!;
    public FontFace Bold { get; private set; } = null!;

    /// <summary>Whether a TTF was found; otherwise raylib's built-in bitmap font is used.</summary>
    public bool HasTrueType { get; private set; }

    public FontFace Face(bool bold) => bold ? Bold : Regular;

    /// <summary>Asks for a code point to be in the next font build.</summary>
    public void Request(int codePoint)
    {
        if (codePoint < 0x20 || _wanted.Count >= MaxCodePoints || _wanted.Contains(codePoint)) return;
        var cat = CharUnicodeInfo.GetUnicodeCategory(codePoint);
        if (cat is UnicodeCategory.Control or UnicodeCategory.Surrogate or UnicodeCategory.OtherNotAssigned) return;
        _wanted.Add(codePoint);
        _dirty = true;
    }

    /// <summary>Rebuilds the fonts when new code points were asked for; call between frames' drawing.</summary>
    public void Refresh()
    {
        if (_dirty) Reload();
    }

    private void Reload()
    {
        _dirty = false;
        Regular?.Dispose();
        Bold?.Dispose();
        var found = SystemFonts.ForThisMachine;
        var regularPath = found?.RegularPath;
        var boldPath = found?.BoldPath;
        var codePoints = _wanted.ToArray();
        HasTrueType = regularPath is not null;
        if (TakePrewarmed(regularPath, boldPath, _regularSize, _boldSize, codePoints) is { } ready)
        {
            Regular = FontFace.Load(ready.Regular);
            Bold = FontFace.Load(ready.Bold);
            return;
        }
        Regular = FontFace.Load(regularPath, _regularSize, codePoints);
        Bold = FontFace.Load(boldPath, _boldSize, codePoints);
    }

    public float Advance(int codePoint, float fontSize, bool bold)
    {
        if (codePoint < 0x20) return 0;
        var face = Face(bold);
        if (face.TryGlyph(codePoint, out var g)) return g.Missing ? fontSize * 0.6f : g.Advance * fontSize / face.BaseSize;
        Request(codePoint);
        return CharUnicodeInfo.GetUnicodeCategory(codePoint) is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            ? 0
            : fontSize * 0.6f;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    public void Dispose()
    {
        Regular?.Dispose();
        Bold?.Dispose();
    }
}

/// <summary>One loaded font and a code point to glyph map.</summary>
public sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, Glyph> _glyphs = new();
    private readonly bool _owned;

    public readonly record struct Glyph(int Index, float Advance, bool Missing);

    private FontFace(Font font, bool owned)
    {
        Font = font;
        _owned = owned;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var info = font.Glyphs[i];
            var rec = font.Recs[i];
            var cat = CharUnicodeInfo.GetUnicodeCategory(info.Value);
            var zeroWidthKind = cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator;
            // A glyph the TTF lacks comes back empty and without advance.
            var missing = info.AdvanceX == 0 && (rec.Width <= 0 || rec.Height <= 0) && !zeroWidthKind;
            var advance = info.AdvanceX != 0 ? info.AdvanceX : zeroWidthKind ? 0 : rec.Width;
            _glyphs[info.Value] = new Glyph(i, advance, missing);
        }
    }

    public Font Font { get; }
    public int BaseSize => Font.BaseSize;

    public bool TryGlyph(int codePoint, out Glyph glyph) => _glyphs.TryGetValue(codePoint, out glyph);

    public static FontFace Load(string? path, int size, int[] codePoints) =>
        Load(path is null ? null : FallbackGlyphs.Rasterize(path, size, codePoints));

    /// <summary>A face from glyphs already drawn in memory (raylib's built-in font when there are none).</summary>
    internal static FontFace Load(RasterizedFont? raster)
    {
        if (raster is not null)
        {
            var font = FallbackGlyphs.Upload(raster);
            if (Raylib_cs.Raylib.IsFontValid(font) && font.GlyphCount > 0)
            {
                if (font.Texture.Mipmaps <= 1)
                {
                    var tex = font.Texture;
                    Raylib_cs.Raylib.GenTextureMipmaps(&tex);
                    font.Texture = tex;
                }
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new FontFace(font, owned: true);
            }
        }
        return new FontFace(Raylib_cs.Raylib.GetFontDefault(), owned: false);
    }

    public void Dispose()
    {
        if (_owned) Raylib_cs.Raylib.UnloadFont(Font);
    }
}
