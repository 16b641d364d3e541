/*
 * Builds the stand's mesh in one pass round the circle. For each segment Build takes two edge
 * points from Ring, and its local V appends to the parallel vertex lists and returns the index
 * that the triangles use. Each segment adds a top wedge, a flat rim band and a side wall, with no
 * underside: 641 vertices and 960 indices at 64 segments.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Gallery;

/// <summary>The round stand models turn on: radius 1, height 1, its top at y = 0; scaled to each model.</summary>
public static class GalleryStand
{
    private static readonly Rgba Top = new(82, 84, 90);
    private static readonly Rgba Rim = new(150, 128, 88);
    private static readonly Rgba Side = new(48, 49, 54);
    private const float RimStart = 0.93f;

    public static MeshData Build(int segments = 64)
    {
        var pos = new List<Vector3>();
        var nor = new List<Vector3>();
        var col = new List<Rgba>();
        var idx = new List<int>();

        int V(Vector3 p, Vector3 n, Rgba c)
        {
            pos.Add(p);
            nor.Add(n);
            col.Add(c);
            return pos.Count - 1;
        }

        var center = V(Vector3.Zero, Vector3.UnitY, Top);
        for (var i = 0; i < segments; i++)
        {
            var (p0, p1) = (Ring(i, segments), Ring(i + 1, segments));
            // Counter-clockwise seen from above.
            var a = V(p0 * RimStart, Vector3.UnitY, Top);
            var b = V(p1 * RimStart, Vector3.UnitY, Top);
            idx.AddRange([center, b, a]);
            // Repeats the positions of a and b, because colour is held per vertex and sharing them
            // would blend Top into Rim.
            var ra = V(p0 * RimStart, Vector3.UnitY, Rim);
            var rb = V(p1 * RimStart, Vector3.UnitY, Rim);
            var oa = V(p0, Vector3.UnitY, Rim);
            var ob = V(p1, Vector3.UnitY, Rim);
            idx.AddRange([ra, rb, oa, oa, rb, ob]);
            var n0 = Vector3.Normalize(p0);
            var n1 = Vector3.Normalize(p1);
            // The outer edge is repeated with horizontal normals, which keeps the corner between
            // rim and wall sharp.
            var b0 = V(p0 - Vector3.UnitY, n0, Side);
            var t0 = V(p0, n0, Side);
            var b1 = V(p1 - Vector3.UnitY, n1, Side);
            var t1 = V(p1, n1, Side);
            idx.AddRange([b0, t0, b1, b1, t0, t1]);
        }
        return new MeshData("gallery/stand", [.. pos], [.. nor], [.. col], new Vector2[pos.Count], [.. idx]);
    }

    private static Vector3 Ring(int i, int segments)
    {
        // At 64 segments, i = 16 gives a quarter turn, (0, 0, 1); i = segments returns to the
        // start within rounding, closing the circle.
        var a = i * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
}
