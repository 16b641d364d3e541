using System.Numerics;

namespace Grimfield.Game.Gallery;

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
