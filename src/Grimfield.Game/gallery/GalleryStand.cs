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
            var ra = V(p0 * RimStart, Vector3.UnitY, Rim);
            var rb = V(p1 * RimStart, Vector3.UnitY, Rim);
            var oa = V(p0, Vector3.UnitY, Rim);
            var ob = V(p1, Vector3.UnitY, Rim);
            idx.AddRange([ra, rb, oa, oa, rb, ob]);
            var n0 = Vector3.Normalize(p0);
            var n1 = Vector3.Normalize(p1);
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
        var a = i * MathF.Tau / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }
}

/// <summary>How a model sits on the stand and where the camera stands to see all of it while it turns.</summary>
public readonly record struct ModelFraming(Vector3 Offset, float Radius, float StandRadius, Vector3 Target, Vector3 Eye, float Near, float Far)
{
    public const float FieldOfView = 40f;

    /// <summary>
    /// Puts the model's footprint centre on the stand's axis and its lowest point on the stand's top, then backs
    /// the camera off until the turning footprint (the stand) and the model's height both fit the view.
    /// Flat things are seen from higher up so their top shows.
    /// </summary>
    public static ModelFraming For((Vector3 Min, Vector3 Max) bounds, float aspect)
    {
        var (min, max) = bounds;
        var size = Vector3.Max(max - min, new Vector3(0.01f));
        var offset = new Vector3(-(min.X + max.X) * 0.5f, -min.Y, -(min.Z + max.Z) * 0.5f);
        var footprint = new Vector2(size.X, size.Z).Length() * 0.5f;
        var standRadius = footprint * 1.06f;
        var flat = size.Y < footprint * 0.5f;
        var elevation = flat ? 0.62f : 0.3f;
        var tanV = MathF.Tan(FieldOfView * 0.5f * MathF.PI / 180f);
        var tanH = tanV * MathF.Max(aspect, 0.5f);
        var back = new Vector3(0, MathF.Sin(elevation), MathF.Cos(elevation));
        var target = new Vector3(0, size.Y * 0.5f, 0);
        var distance = standRadius * 3f;
        // Fit, put the picture's middle a little below the window's (the title bar covers the top), fit again.
        for (var round = 0; round < 3; round++)
        {
            distance = FitDistance(target, back, standRadius, size.Y, tanH, tanV);
            var (low, high) = VerticalSpan(target + back * distance, target, standRadius, size.Y, tanH, tanV);
            var shift = ((low + high) * 0.5f - ViewCentre) * tanV * distance;
            target.Y += shift * MathF.Cos(elevation);
        }
        var eye = target + back * distance;
        var radius = size.Length() * 0.5f;
        return new ModelFraming(offset, radius, standRadius, target, eye, MathF.Max(0.005f, distance * 0.02f), distance + radius * 6f);
    }

    private const float ViewCentre = -0.05f;
    private const float Margin = 0.74f;

    /// <summary>The closest distance at which the turning model's cylinder stays inside the margins.</summary>
    private static float FitDistance(Vector3 target, Vector3 back, float radius, float height, float tanH, float tanV)
    {
        float near = radius * 0.2f, far = (radius + height) * 40f;
        for (var i = 0; i < 40; i++)
        {
            var mid = (near + far) * 0.5f;
            if (Fits(target + back * mid, target, radius, height, tanH, tanV)) far = mid;
            else near = mid;
        }
        return far;
    }

    private static bool Fits(Vector3 eye, Vector3 target, float radius, float height, float tanH, float tanV)
    {
        var (low, high) = VerticalSpan(eye, target, radius, height, tanH, tanV, out var wide);
        return wide <= Margin && high - low <= 2f * Margin;
    }

    private static (float Low, float High) VerticalSpan(Vector3 eye, Vector3 target, float radius, float height, float tanH, float tanV) =>
        VerticalSpan(eye, target, radius, height, tanH, tanV, out _);

    /// <summary>Screen extent of the stand's rim and of the same circle at the model's top, in -1..1 units.</summary>
    private static (float Low, float High) VerticalSpan(Vector3 eye, Vector3 target, float radius, float height, float tanH, float tanV, out float wide)
    {
        var f = Vector3.Normalize(target - eye);
        var r = Vector3.Normalize(Vector3.Cross(f, Vector3.UnitY));
        var u = Vector3.Cross(r, f);
        float low = float.MaxValue, high = float.MinValue;
        wide = 0;
        for (var i = 0; i < 24; i++)
        {
            var a = i * MathF.Tau / 24;
            for (var level = 0; level < 2; level++)
            {
                var p = new Vector3(MathF.Cos(a) * radius, level * height, MathF.Sin(a) * radius) - eye;
                var z = MathF.Max(Vector3.Dot(p, f), 1e-4f);
                wide = MathF.Max(wide, MathF.Abs(Vector3.Dot(p, r) / (z * tanH)));
                var y = Vector3.Dot(p, u) / (z * tanV);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
        }
        return (low, high);
    }
}
