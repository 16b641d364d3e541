/*
 * Draws a mesh into a picture without a graphics device. Render turns the vertices, fits their
 * bounds into the frame and lets FillTriangle fill colour and depth buffers at a multiple of the
 * final size. An optional outline is then stamped into the empty samples, and blocks of samples
 * are averaged into pixels over the background. The outline has to come before the averaging, so
 * that its edges are smoothed too.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// A small software renderer: orthographic, z-buffered, flat-lit, supersampled then filtered down. It draws the
/// screen pictures of guns and items from their own models and lets a developer look at a mesh as a PNG.
/// </summary>
public static class OrthoRenderer
{
    /// <summary>
    /// Margin is the fraction left free on each side, so 0.06 leaves 88% for the model.
    /// OutlineWidth is in final pixels, and Ambient is the brightness of faces turned away from the
    /// light.
    /// </summary>
    public sealed record View(float YawDegrees, float PitchDegrees, float Margin = 0.06f, int Supersample = 3,
        Rgba? Outline = null, float OutlineWidth = 2f, float Ambient = 0.42f);

    public static readonly View Side = new(-90, 0);
    public static readonly View ThreeQuarter = new(35, 25);
    public static readonly View Front = new(0, 0);

    public static PixelImage Render(MeshData mesh, int width, int height, View view, string name,
        ReadOnlySpan<Vector3> positions = default, ReadOnlySpan<Vector3> normals = default, Rgba background = default)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(view);
        // Substitute positions and normals must follow the mesh's vertex order, because its
        // indices and colours are still used.
        var pos = positions.IsEmpty ? mesh.Positions : positions;
        var nrm = normals.IsEmpty ? mesh.Normals : normals;
        var ss = Math.Max(1, view.Supersample);
        int w = width * ss, h = height * ss;
        // Camera looks along -Z after turning the model; yaw turns about Y, pitch tilts the top toward the viewer.
        var turn = Matrix4x4.CreateRotationY(MeshBuilder.Rad(-view.YawDegrees)) * Matrix4x4.CreateRotationX(MeshBuilder.Rad(view.PitchDegrees));
        var light = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.6f));

        var view3 = new Vector3[pos.Length];
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        // Bounds are taken after turning, so the fit suits the chosen view and not the model's own
        // axes.
        for (var i = 0; i < pos.Length; i++)
        {
            view3[i] = Vector3.Transform(pos[i], turn);
            min = Vector3.Min(min, view3[i]);
            max = Vector3.Max(max, view3[i]);
        }
        // The floor avoids dividing by zero when the model is flat or seen edge-on.
        var spanX = Math.Max(max.X - min.X, 1e-4f);
        var spanY = Math.Max(max.Y - min.Y, 1e-4f);
        var usableW = w * (1 - 2 * view.Margin);
        var usableH = h * (1 - 2 * view.Margin);
        // The smaller ratio serves both axes, which keeps proportions; the offsets below centre
        // the axis with room to spare.
        var scale = MathF.Min(usableW / spanX, usableH / spanY);
        var offX = (w - spanX * scale) * 0.5f;
        var offY = (h - spanY * scale) * 0.5f;

        var color = new Rgba[w * h]; // alpha 0 marks an empty sample
        var depth = new float[w * h];
        // Larger Z is nearer the viewer, so depth starts at the lowest value and the first
        // triangle to reach a sample wins.
        Array.Fill(depth, float.MinValue);
        var idx = mesh.Indices;
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            // The first corner's normal stands for the whole triangle, both for facing and for
            // light, which gives the flat look. Winding order plays no part.
            var n = Vector3.TransformNormal(nrm[idx[t]], turn);
            if (n.Z <= 0) continue; // facing away
            // A unit normal gives a value from Ambient to 1: with 0.42 and a dot product of 0.5 it
            // is 0.42 + 0.58 * 0.5 = 0.71.
            var lit = view.Ambient + (1 - view.Ambient) * MathF.Max(0, Vector3.Dot(n, light));
            var c = mesh.Colors[idx[t]];
            var col = Rgba.FromFloats(c.R / 255f * lit, c.G / 255f * lit, c.B / 255f * lit);
            var a = ToScreen(view3[idx[t]]); var b = ToScreen(view3[idx[t + 1]]); var d = ToScreen(view3[idx[t + 2]]);
            FillTriangle(a, b, d, col, color, depth, w, h);
        }

        if (view.Outline is { } outline)
        {
            // Converted to samples: width 2 at 3 times supersampling is 6, which averages back to
            // 2 pixels.
            var ow = view.OutlineWidth * ss;
            // A copy of the silhouette taken before stamping; testing the colours directly would
            // let fresh outline samples count as model and spread further.
            var filled = new bool[w * h];
            for (var i = 0; i < filled.Length; i++) filled[i] = color[i].A > 0;
            var r = (int)MathF.Ceiling(ow);
                        // stamp a disc around each edge pixel of the silhouette onto the empty pixels
            for (var y = 0; y < h; y++)
                for (var x = 0; x < w; x++)
                {
                    // Stamping from edge samples is enough, since a disc around an inner one
                    // reaches no farther out, and it saves much work.
                    if (!filled[y * w + x] || !IsEdge(filled, x, y, w, h)) continue;
                    for (var dy = -r; dy <= r; dy++)
                        for (var dx = -r; dx <= r; dx++)
                        {
                            int xx = x + dx, yy = y + dy;
                            if (xx < 0 || yy < 0 || xx >= w || yy >= h || dx * dx + dy * dy > ow * ow) continue;
                            var i = yy * w + xx;
                            if (!filled[i]) color[i] = outline;
                        }
                }
        }

        var image = new PixelImage(name, width, height);
        var bg = new Vector4(background.R / 255f, background.G / 255f, background.B / 255f, background.A / 255f);
        var inv = 1f / (ss * ss);
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var sum = Vector4.Zero;
                for (var sy = 0; sy < ss; sy++)
                    for (var sx = 0; sx < ss; sx++)
                    {
                        var p = color[(y * ss + sy) * w + x * ss + sx];
                        // Premultiplied sum so edges fade to the background rather than to black.
                        var a = p.A / 255f;
                        sum += new Vector4(p.R / 255f * a, p.G / 255f * a, p.B / 255f * a, a);
                    }
                sum *= inv;
                // If 3 of 4 samples are covered by opaque colour, sum.W is 0.75 and the background
                // fills the remaining quarter.
                var outA = sum.W + bg.W * (1 - sum.W);
                var rgb = new Vector3(sum.X, sum.Y, sum.Z) + new Vector3(bg.X, bg.Y, bg.Z) * bg.W * (1 - sum.W);
                // Turns the premultiplied sum back into straight alpha; a fully empty pixel is
                // left alone to avoid dividing by zero.
                if (outA > 0) rgb /= outA;
                image[x, y] = Rgba.FromFloats(rgb.X, rgb.Y, rgb.Z, outA);
            }
        return image;

        // Picture rows count downward while model Y points up, hence the flip. Z passes through
        // unscaled, as it is used just for comparing depth.
        Vector3 ToScreen(Vector3 v) => new(offX + (v.X - min.X) * scale, h - (offY + (v.Y - min.Y) * scale), v.Z);
    }

    private static void FillTriangle(Vector3 a, Vector3 b, Vector3 c, Rgba col, Rgba[] color, float[] depth, int w, int h)
    {
        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        var maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        var maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        var area = Edge(a, b, c.X, c.Y);
        // A triangle seen edge-on has no area to divide by and covers nothing.
        if (MathF.Abs(area) < 1e-8f) return;
        for (var y = minY; y <= maxY; y++)
            for (var x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                // Each weight is a sub-triangle's area over the whole. Dividing by the signed area
                // makes them positive inside for either winding. For corners (0,0), (4,0), (0,4)
                // the area term is 16, and the sample at (0.5, 0.5) gets 0.75, 0.125 and 0.125.
                var w0 = Edge(b, c, px, py) / area;
                var w1 = Edge(c, a, px, py) / area;
                var w2 = 1 - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var z = a.Z * w0 + b.Z * w1 + c.Z * w2;
                var i = y * w + x;
                // At equal depth the triangle drawn first stays, so index order decides between
                // coplanar faces.
                if (z <= depth[i]) continue;
                depth[i] = z;
                color[i] = col;
            }
    }

    /// <summary>
    /// The border tests come first and short-circuit, which keeps the neighbour lookups inside the
    /// array. A filled sample on the border counts as an edge.
    /// </summary>
    private static bool IsEdge(bool[] filled, int x, int y, int w, int h) =>
        x == 0 || y == 0 || x == w - 1 || y == h - 1 ||
        !filled[y * w + x - 1] || !filled[y * w + x + 1] || !filled[(y - 1) * w + x] || !filled[(y + 1) * w + x];

    /// <summary>
    /// Twice the signed area of the triangle formed by a, b and the point; the sign tells which
    /// side of the line the point is on.
    /// </summary>
    private static float Edge(Vector3 a, Vector3 b, float x, float y) => (b.X - a.X) * (y - a.Y) - (b.Y - a.Y) * (x - a.X);
}
