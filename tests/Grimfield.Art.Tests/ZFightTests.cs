using System.Numerics;
using Grimfield.Art;

namespace Grimfield.Art.Tests;

/// <summary>
/// Two solids whose faces lie in one plane, facing the same way, flicker against each other in the depth buffer
/// (a wall standing flush on its slab, two bars of a sign at one depth). Every piece must stand proud of the next.
/// </summary>
public sealed class ZFightTests
{
    public static TheoryData<string> Names => Library.MeshNames();

    [Theory]
    [MemberData(nameof(Names))]
    public void No_two_pieces_share_a_face_plane_where_they_overlap(string name)
    {
        var mesh = Library.Default.Mesh(name);
        var triangles = mesh.Indices.Length / 3;
        var piece = new int[triangles];
        Array.Fill(piece, -1);
        var parts = Library.Default.PartsOf(name);
        for (var p = 0; p < parts.Count; p++)
            for (var t = parts[p].FirstTriangle; t < parts[p].FirstTriangle + parts[p].TriangleCount; t++) piece[t] = p;
        if (parts.Count == 0) return;

        Vector3 P(int t, int k) => mesh.Positions[mesh.Indices[t * 3 + k]];
        var normal = new Vector3[triangles];
        var area = new float[triangles];
        for (var t = 0; t < triangles; t++)
        {
            var c = Vector3.Cross(P(t, 1) - P(t, 0), P(t, 2) - P(t, 0));
            area[t] = c.Length() * 0.5f;
            normal[t] = area[t] > 1e-9f ? c / (2 * area[t]) : Vector3.Zero;
        }

        // faces down on the ground the mesh stands on are never seen
        var floor = mesh.Positions.Min(v => v.Y);
        bool Unseen(int t) => normal[t].Y < -0.999f && MathF.Abs(P(t, 0).Y - floor) < 0.001f;

        var fights = new List<string>();
        for (var a = 0; a < triangles && fights.Count < 5; a++)
        {
            if (piece[a] < 0 || area[a] < 1e-6f || Unseen(a)) continue;
            for (var b = a + 1; b < triangles; b++)
            {
                if (piece[b] < 0 || piece[b] == piece[a] || area[b] < 1e-6f) continue;
                if (Vector3.Dot(normal[a], normal[b]) < 0.9995f) continue;
                if (MathF.Abs(Vector3.Dot(normal[a], P(b, 0) - P(a, 0))) > 0.0005f) continue;
                if (Overlap(a, b) || Overlap(b, a))
                {
                    fights.Add($"pieces {Describe(piece[a])} and {Describe(piece[b])}");
                    break;
                }
            }
        }
        Assert.True(fights.Count == 0, $"{name}: faces in one plane flicker: {string.Join("; ", fights)}");

        string Describe(int p)
        {
            var (lo, hi) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            for (var t = parts[p].FirstTriangle; t < parts[p].FirstTriangle + parts[p].TriangleCount; t++)
                for (var k = 0; k < 3; k++) (lo, hi) = (Vector3.Min(lo, P(t, k)), Vector3.Max(hi, P(t, k)));
            return $"{p} ({lo.X:F3} {lo.Y:F3} {lo.Z:F3} .. {hi.X:F3} {hi.Y:F3} {hi.Z:F3})";
        }

        // does a point well inside triangle s (not on its edges) fall inside triangle t?
        bool Overlap(int s, int t)
        {
            ReadOnlySpan<Vector3> weights = [new(1 / 3f, 1 / 3f, 1 / 3f), new(0.6f, 0.2f, 0.2f), new(0.2f, 0.6f, 0.2f), new(0.2f, 0.2f, 0.6f)];
            foreach (var w in weights)
            {
                var q = P(s, 0) * w.X + P(s, 1) * w.Y + P(s, 2) * w.Z;
                if (Inside(q, t)) return true;
            }
            return false;
        }

        bool Inside(Vector3 q, int t)
        {
            const float margin = 0.002f;
            for (var k = 0; k < 3; k++)
            {
                var edge = P(t, (k + 1) % 3) - P(t, k);
                var inward = Vector3.Normalize(Vector3.Cross(normal[t], edge));
                if (Vector3.Dot(q - P(t, k), inward) < margin) return false;
            }
            return true;
        }
    }
}
