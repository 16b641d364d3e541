/*
 * Draws shapes by turning each one into a signed distance function plus a bounding box and passing
 * both to Shape. Shape runs Cover once for the fill, and once before that with a grown edge when
 * Outline is set. Cover samples the distance at pixel centres, turns it into coverage and hands
 * covered pixels to Blend, which composites them onto Image. Outline and OutlineColor are read at
 * the moment of drawing, so they must be set before the shape call they should affect.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// Anti-aliased 2D drawing onto a picture. Every shape is a signed distance function; a pixel's coverage is its
/// distance to the edge clamped to one pixel, so edges are smooth at any size. Outlines grow the same shape.
/// </summary>
public sealed class Raster
{
    public Raster(PixelImage image) => Image = image ?? throw new ArgumentNullException(nameof(image));

    public PixelImage Image { get; }

    /// <summary>When set, every shape is first drawn grown by this many pixels in <see cref="OutlineColor"/>.</summary>
    public float Outline { get; set; }

    public Rgba OutlineColor { get; set; } = Palette.UiShadow;

    /// <summary>
    /// Overwrites the pixels, alpha included, instead of blending, so a transparent colour really
    /// empties the picture.
    /// </summary>
    public void Clear(Rgba color) => Array.Fill(Image.Pixels, color);

    public void Circle(float cx, float cy, float r, Rgba color) =>
        Shape(cx - r, cy - r, cx + r, cy + r, (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r, color);

    /// <summary>
    /// The band is centred on r: with r 10 and width 4 it covers radii 8 to 12.
    /// </summary>
    public void Ring(float cx, float cy, float r, float width, Rgba color) =>
        Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width,
            (x, y) => MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width * 0.5f, color);

    /// <summary>A ring segment from angle a0 to a1 (radians, 0 = right, clockwise on screen because y points down).</summary>
    public void Arc(float cx, float cy, float r, float width, float a0, float a1, Rgba color)
    {
        // The two end points give the arc round caps: outside the angle range the distance is
        // measured to the nearer end, less half the width.
        var p0 = new Vector2(cx + MathF.Cos(a0) * r, cy + MathF.Sin(a0) * r);
        var p1 = new Vector2(cx + MathF.Cos(a1) * r, cy + MathF.Sin(a1) * r);
        Shape(cx - r - width, cy - r - width, cx + r + width, cy + r + width, (x, y) =>
        {
            var a = MathF.Atan2(y - cy, x - cx);
            var inside = Between(a, a0, a1);
            if (inside) return MathF.Abs(MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r) - width * 0.5f;
            var p = new Vector2(x, y);
            return MathF.Min(Vector2.Distance(p, p0), Vector2.Distance(p, p1)) - width * 0.5f;
        }, color);
    }

    public void RoundRect(float x0, float y0, float x1, float y1, float radius, Rgba color)
    {
        // The box is shrunk by the radius to half-sizes hx and hy, measured from there, then grown
        // back by subtracting the radius, which rounds the corners. A 20 by 10 box with radius 3
        // gives hx 7 and hy 2, and its centre gets 0 + -2 - 3 = -5, the distance to the nearest
        // edge.
        var cx = (x0 + x1) * 0.5f; var cy = (y0 + y1) * 0.5f;
        var hx = (x1 - x0) * 0.5f - radius; var hy = (y1 - y0) * 0.5f - radius;
        Shape(x0, y0, x1, y1, (x, y) =>
        {
            var qx = MathF.Abs(x - cx) - hx; var qy = MathF.Abs(y - cy) - hy;
            var outside = new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length();
            return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
        }, color);
    }

    public void Line(float x0, float y0, float x1, float y1, float width, Rgba color)
    {
        var a = new Vector2(x0, y0); var ab = new Vector2(x1, y1) - a;
        // The floor keeps a zero-length line from dividing by zero; it then draws as a dot as wide
        // as the line.
        var len2 = MathF.Max(ab.LengthSquared(), 1e-6f);
        var pad = width;
        Shape(MathF.Min(x0, x1) - pad, MathF.Min(y0, y1) - pad, MathF.Max(x0, x1) + pad, MathF.Max(y0, y1) + pad, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Position of the nearest point along the segment; clamping to 0..1 makes the distance
            // run to an end point beyond the ends, which rounds them.
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0, 1);
            return Vector2.Distance(p, a + ab * t) - width * 0.5f;
        }, color);
    }

    /// <summary>A filled polygon (any winding, even-odd), edges anti-aliased.</summary>
    public void Polygon(ReadOnlySpan<Vector2> points, Rgba color)
    {
        // A span can't be captured by the lambda below, so the points are copied to an array.
        var pts = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var p in pts) { minX = MathF.Min(minX, p.X); minY = MathF.Min(minY, p.Y); maxX = MathF.Max(maxX, p.X); maxY = MathF.Max(maxY, p.Y); }
        Shape(minX, minY, maxX, maxY, (x, y) =>
        {
            var p = new Vector2(x, y);
            // Holds the smallest squared distance to an edge, so one square root after the loop is
            // enough.
            var d = float.MaxValue;
            var inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j]; var e = pts[i] - a;
                var t = Math.Clamp(Vector2.Dot(p - a, e) / MathF.Max(e.LengthSquared(), 1e-9f), 0, 1);
                d = MathF.Min(d, Vector2.DistanceSquared(p, a + e * t));
                // Flips inside for an edge crossed by a ray going right from the sample. The
                // strict comparison on both ends counts a shared corner once, and it also rules
                // out level edges, so the division never meets equal Y values.
                if ((pts[i].Y > y) != (a.Y > y) && x < a.X + (y - a.Y) / (pts[i].Y - a.Y) * e.X) inside = !inside;
            }
            var dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        }, color);
    }

    /// <summary>Draws any shape given by a signed distance (negative inside) over a bounding box.</summary>
    public void Shape(float x0, float y0, float x1, float y1, Func<float, float, float> distance, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(distance);
        // The outline is the whole shape filled larger, not a band, so it has to go first and will
        // show through a translucent fill.
        if (Outline > 0) Cover(x0, y0, x1, y1, distance, Outline, OutlineColor);
        Cover(x0, y0, x1, y1, distance, 0, color);
    }

    private void Cover(float x0, float y0, float x1, float y1, Func<float, float, float> distance, float grow, Rgba color)
    {
        // The 1.5 extra pixels leave room for the soft edge and for sampling at pixel centres; the
        // clamps below keep the loop inside the image.
        var pad = grow + 1.5f;
        var ix0 = Math.Max(0, (int)MathF.Floor(x0 - pad)); var iy0 = Math.Max(0, (int)MathF.Floor(y0 - pad));
        var ix1 = Math.Min(Image.Width - 1, (int)MathF.Ceiling(x1 + pad)); var iy1 = Math.Min(Image.Height - 1, (int)MathF.Ceiling(y1 + pad));
        for (var y = iy0; y <= iy1; y++)
            for (var x = ix0; x <= ix1; x++)
            {
                var d = distance(x + 0.5f, y + 0.5f) - grow;
                // An edge through the pixel centre (d = 0) gives half cover, d = -0.5 or less
                // gives full cover, and d = 0.5 or more gives none.
                var cover = Math.Clamp(0.5f - d, 0, 1);
                if (cover > 0) Blend(x, y, color, cover);
            }
    }

    /// <summary>Straight-alpha "over" compositing, so pictures stay correct on a transparent background.</summary>
    public void Blend(int x, int y, Rgba src, float cover)
    {
        var dst = Image[x, y];
        var sa = src.A / 255f * cover;
        var da = dst.A / 255f;
        var oa = sa + da * (1 - sa);
        // Both source and target are fully transparent here, and Mix would divide by zero.
        if (oa <= 0) return;
        // Colours are weighted by alpha and divided by the result's alpha. Half-covered opaque red
        // on an empty pixel gives alpha 0.5 but still full red, not a darkened one.
        float Mix(byte s, byte d) => (s * sa + d * da * (1 - sa)) / oa / 255f;
        Image[x, y] = Rgba.FromFloats(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), oa);
    }

    private static bool Between(float a, float a0, float a1)
    {
        // The double modulo brings negative angles into 0..Tau as well. With a0 = 3 and a1 = 4, an
        // Atan2 result of -3 becomes -6 + 6.283 = 0.283, which is within the span of 1.
        float Wrap(float v) => (v % MathF.Tau + MathF.Tau) % MathF.Tau;
        var span = Wrap(a1 - a0);
        return Wrap(a - a0) <= span;
    }
}
