namespace Grimfield.Engine.Ui;

/// <summary>
/// The toolkit's own look, drawn in code: dark translucent rounded panels, one amber accent for focus, hover
/// and primary buttons. Pictures are white-on-alpha where they are meant to be tinted, made once and shared.
/// </summary>
public static class UiSkin
{
    public static readonly Rgba Accent = new(232, 163, 61);
    public static readonly Rgba AccentDark = new(168, 108, 30);
    public static readonly Rgba PanelColor = new(18, 20, 24, 215);
    public static readonly Rgba PanelEdge = new(255, 255, 255, 38);
    public static readonly Rgba ButtonColor = new(44, 48, 56, 235);
    public static readonly Rgba FieldColor = new(10, 11, 14, 225);
    public static readonly Rgba TextColor = new(236, 233, 226);
    public static readonly Rgba MutedText = new(160, 158, 152);
    public static readonly Rgba DarkText = new(24, 20, 14);

    // A screen built again asks for the same gradient; it gets the same picture, already on the graphics card.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<(string Name, Rgba Top, Rgba Bottom, int Height), PixelImage> Gradients = new();

    /// <summary>Edge pixels of the rounded pictures that keep their size when stretched.</summary>
    public const int Border = 18;

    private static readonly Lazy<PixelImage> LazyPanel = new(() => RoundedFrame("ui.panel", 64, 16, Rgba.White, new Rgba(255, 255, 255, 60), 2));
    private static readonly Lazy<PixelImage> LazyRounded = new(() => RoundedFrame("ui.rounded", 64, 12, Rgba.White, Rgba.White, 0));
    private static readonly Lazy<PixelImage> LazyFocusRing = new(() => RoundedFrame("ui.focus", 64, 14, Rgba.Clear, Rgba.White, 3));
    private static readonly Lazy<PixelImage> LazyArrow = new(() => MakeArrow("ui.arrow", 32));
    private static readonly Lazy<PixelImage> LazyHandle = new(() => Disc("ui.handle", 48));

    /// <summary>Rounded rectangle with a faint lighter edge; tint it with the panel colour.</summary>
    public static PixelImage Panel => LazyPanel.Value;

    /// <summary>Plain rounded rectangle (buttons, tracks, fields); tint it.</summary>
    public static PixelImage Rounded => LazyRounded.Value;

    /// <summary>Only the outline of a rounded rectangle, drawn around the focused widget.</summary>
    public static PixelImage FocusRing => LazyFocusRing.Value;

    /// <summary>A downward triangle for drop-downs.</summary>
    public static PixelImage Arrow => LazyArrow.Value;

    /// <summary>A round slider handle with a soft edge.</summary>
    public static PixelImage Handle => LazyHandle.Value;

    /// <summary>A tall strip fading from one colour to another, stretched over a background.</summary>
    public static PixelImage VerticalGradient(string name, Rgba top, Rgba bottom, int height = 256) =>
        Gradients.GetOrAdd((name, top, bottom, height), static k => MakeGradient(k.Name, k.Top, k.Bottom, k.Height));

    private static PixelImage MakeGradient(string name, Rgba top, Rgba bottom, int height)
    {
        var img = new PixelImage(name, 4, height);
        for (var y = 0; y < height; y++)
        {
            var c = Rgba.Lerp(top, bottom, y / (float)(height - 1));
            for (var x = 0; x < 4; x++) img[x, y] = c;
        }
        return img;
    }

    /// <summary>Coverage of a rounded square at a pixel centre, antialiased over one pixel.</summary>
    private static float RoundedCoverage(float x, float y, float size, float radius, float inset)
    {
        var half = size / 2f - inset;
        var r = MathF.Max(0, radius - inset);
        var dx = MathF.Abs(x - size / 2f) - (half - r);
        var dy = MathF.Abs(y - size / 2f) - (half - r);
        var outside = MathF.Sqrt(MathF.Max(dx, 0) * MathF.Max(dx, 0) + MathF.Max(dy, 0) * MathF.Max(dy, 0))
                      + MathF.Min(MathF.Max(dx, dy), 0) - r;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }

    private static PixelImage RoundedFrame(string name, int size, float radius, Rgba fill, Rgba edge, float edgeWidth)
    {
        var img = new PixelImage(name, size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var px = x + 0.5f;
            var py = y + 0.5f;
            var outer = RoundedCoverage(px, py, size, radius, 0);
            var inner = edgeWidth > 0 ? RoundedCoverage(px, py, size, radius, edgeWidth) : outer;
            var ring = outer - inner;
            var a = fill.A / 255f * inner + edge.A / 255f * ring;
            if (a <= 0) { img[x, y] = Rgba.Clear; continue; }
            // Premultiplying the mix keeps the edge from darkening where it meets the fill.
            var r = (fill.R * fill.A / 255f * inner + edge.R * edge.A / 255f * ring) / a;
            var g = (fill.G * fill.A / 255f * inner + edge.G * edge.A / 255f * ring) / a;
            var b = (fill.B * fill.A / 255f * inner + edge.B * edge.A / 255f * ring) / a;
            img[x, y] = Rgba.FromFloats(r / 255f, g / 255f, b / 255f, a);
        }
        return img;
    }

    private static PixelImage MakeArrow(string name, int size)
    {
        var img = new PixelImage(name, size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Triangle pointing down, occupying the middle band; coverage by 4x4 supersampling.
            var hits = 0;
            for (var sy = 0; sy < 4; sy++)
            for (var sx = 0; sx < 4; sx++)
            {
                var u = (x + (sx + 0.5f) / 4f) / size;
                var v = (y + (sy + 0.5f) / 4f) / size;
                var t = (v - 0.3f) / 0.4f;
                if (t >= 0 && t <= 1 && MathF.Abs(u - 0.5f) <= 0.35f * (1 - t)) hits++;
            }
            img[x, y] = Rgba.White.WithAlpha((byte)(hits * 255 / 16));
        }
        return img;
    }

    private static PixelImage Disc(string name, int size)
    {
        var img = new PixelImage(name, size, size);
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
            var a = Math.Clamp(c - 1 - d, 0f, 1f);
            img[x, y] = Rgba.White.WithAlpha((byte)(a * 255));
        }
        return img;
    }
}
