using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>What shapes one terrain patch: its size, relief, the paths to flatten and an optional lake.</summary>
public sealed record TerrainShape(
    Setting Setting,
    float Size = 160f,
    int Cells = 88,
    float Relief = 6f,
    float Frequency = 0.018f,
    Vector2[]? Path = null,
    float PathWidth = 3.5f,
    Vector2? LakeCenter = null,
    float LakeRadius = 0f,
    float RimHeight = 10f);

/// <summary>A generated ground: the mesh, its height field for placing things, and water if it has a lake.</summary>
public sealed class TerrainPatch
{
    private readonly float[] _heights;

    internal TerrainPatch(TerrainShape shape, float[] heights, MeshData mesh, MeshData? water, float waterLevel)
    {
        Shape = shape;
        _heights = heights;
        Mesh = mesh;
        Water = water;
        WaterLevel = waterLevel;
    }

    public TerrainShape Shape { get; }
    public MeshData Mesh { get; }
    public MeshData? Water { get; }
    public float WaterLevel { get; }

    /// <summary>Ground height under (x, z), read off the same triangles the mesh draws.</summary>
    public float HeightAt(float x, float z)
    {
        var n = Shape.Cells;
        var cell = Shape.Size / n;
        var gx = Math.Clamp((x + Shape.Size * 0.5f) / cell, 0, n - 1e-4f);
        var gz = Math.Clamp((z + Shape.Size * 0.5f) / cell, 0, n - 1e-4f);
        int ix = (int)gx, iz = (int)gz;
        float fx = gx - ix, fz = gz - iz;
        var h00 = H(ix, iz); var h10 = H(ix + 1, iz); var h01 = H(ix, iz + 1); var h11 = H(ix + 1, iz + 1);
        // the cell is split along its (0,0)-(1,1) diagonal
        return fz >= fx ? h00 + (h11 - h01) * fx + (h01 - h00) * fz : h00 + (h10 - h00) * fx + (h11 - h10) * fz;

        float H(int i, int j) => _heights[j * (n + 1) + i];
    }
}

/// <summary>Terrain from our own value noise: colour bands by height and slope, flattened paths, a lake shore.</summary>
public static class TerrainGenerator
{
    public const int TriangleBudget = 20000;

    public static TerrainShape ForSetting(Setting setting) => setting switch
    {
        Setting.Farmland => new(setting, Relief: 4f, Path: [new(-80, -10), new(-30, -4), new(0, 0), new(30, 12), new(80, 18)]),
        Setting.Forest => new(setting, Relief: 7f, Frequency: 0.022f, Path: [new(-80, 30), new(-40, 20), new(-5, 5), new(10, -30), new(20, -80)],
            LakeCenter: new(38, 30), LakeRadius: 26f, RimHeight: 16f),
        _ => new(setting, Relief: 1.2f, Frequency: 0.03f, Path: [new(-80, 0), new(80, 0)], PathWidth: 7f, RimHeight: 6f),
    };

    public static TerrainPatch Generate(TerrainShape shape, ulong rngStart)
    {
        ArgumentNullException.ThrowIfNull(shape);
        var noise = new Noise(rngStart);
        var n = shape.Cells;
        var cell = shape.Size / n;
        var half = shape.Size * 0.5f;
        var heights = new float[(n + 1) * (n + 1)];
        const float waterLevel = -0.4f;
        for (var j = 0; j <= n; j++)
            for (var i = 0; i <= n; i++)
            {
                var x = -half + i * cell;
                var z = -half + j * cell;
                heights[j * (n + 1) + i] = Height(shape, noise, x, z, waterLevel);
            }

        var b = new MeshBuilder(rngStart ^ 0x5A5A, 0.04f) { UvScale = 4f };
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var p00 = P(i, j); var p10 = P(i + 1, j); var p01 = P(i, j + 1); var p11 = P(i + 1, j + 1);
                b.Triangle(p00, p01, p11, ColorAt(shape, noise, (p00 + p01 + p11) / 3, waterLevel));
                b.Triangle(p00, p11, p10, ColorAt(shape, noise, (p00 + p11 + p10) / 3, waterLevel));
            }
        var mesh = b.Build($"terrain/{shape.Setting.ToString().ToLowerInvariant()}");

        MeshData? water = null;
        if (shape.LakeCenter is { } c && shape.LakeRadius > 0)
        {
            var wb = new MeshBuilder(rngStart ^ 0xA5A5, 0.02f) { UvScale = 8f };
            var r = shape.LakeRadius * 1.15f;
            const int sides = 24;
            // a thin slab so the water is a closed solid too; only its top is ever seen
            wb.Frustum(new(c.X, waterLevel - 0.05f, c.Y), r, r, 0.05f, 1, sides, Water.WithAlpha(210));
            water = wb.Build($"terrain/{shape.Setting.ToString().ToLowerInvariant()}_water");
        }
        return new TerrainPatch(shape, heights, mesh, water, waterLevel);

        Vector3 P(int i, int j) => new(-half + i * cell, heights[j * (n + 1) + i], -half + j * cell);
    }

    private static float Height(TerrainShape shape, Noise noise, float x, float z, float waterLevel)
    {
        var h = (noise.Fractal(x * shape.Frequency + 100, z * shape.Frequency + 100, 4) - 0.5f) * 2 * shape.Relief;
        if (shape.Path is { Length: > 1 } path)
        {
            var d = DistanceToPath(path, x, z);
            var keep = Smooth(shape.PathWidth, shape.PathWidth * 2.5f, d);
            h *= 0.25f + 0.75f * keep; // a path runs along a flattened, lowered band
        }
        // raise the rim so each area is a bowl with hills around it; added after the path so a path climbs the
        // rim smoothly instead of cutting a notch through it
        var edge = EdgeDistance(shape, x, z);
        h += Smooth(0.7f, 1f, edge) * shape.RimHeight * (0.6f + 0.8f * noise.Value(x * 0.05f, z * 0.05f));
        if (shape.LakeCenter is { } c && shape.LakeRadius > 0)
        {
            var d = Vector2.Distance(new(x, z), c) / shape.LakeRadius;
            // the bed sinks below the water level inside the radius and rises into a gentle shore outside it
            var bed = waterLevel - 2.5f * (1 - d * d);
            var shore = Smooth(0.8f, 1.5f, d);
            h = d < 1
                ? waterLevel - 0.05f + (bed - waterLevel) * Smooth(0f, 0.35f, 1 - d)
                : waterLevel + 0.1f + MathF.Max(0, h - waterLevel) * shore;
        }
        return h;
    }

    private static Rgba ColorAt(TerrainShape shape, Noise noise, Vector3 p, float waterLevel)
    {
        var v = noise.Value(p.X * 0.15f, p.Z * 0.15f);
        // the worn track narrows and gives out as it climbs into the rim hills
        var fade = 1 - Smooth(0.6f, 0.78f, EdgeDistance(shape, p.X, p.Z) + 0.08f * (v - 0.5f));
        var onPath = shape.Path is { Length: > 1 } path && DistanceToPath(path, p.X, p.Z) < shape.PathWidth * (0.8f + 0.4f * v) * fade;
        var (low, mid, high, path2) = shape.Setting switch
        {
            Setting.Farmland => (FarmGrass, Rgba.Lerp(FarmGrass, FarmGrassDry, 0.5f), FarmGrassDry, FarmDirt),
            Setting.Forest => (ForestGrass, ForestMoss, Rock, ForestSoil),
            _ => (TownGrass, Rubble, Concrete, Asphalt),
        };
        if (onPath) return Rgba.Lerp(path2, mid, 0.15f * v);
        var nearLake = shape.LakeCenter is { } lc && Vector2.Distance(new(p.X, p.Z), lc) < shape.LakeRadius * 1.25f;
        if (nearLake && p.Y < waterLevel + 0.5f) return Rgba.Lerp(Sand, ForestSoil, Math.Clamp(waterLevel - p.Y, 0, 1));
        var t = Math.Clamp((p.Y + shape.Relief) / (shape.Relief * 2 + shape.RimHeight), 0, 1);
        if (t < 0.5f && Patchwork(shape.Setting, noise, p) is { } lot) return lot;
        var patch = noise.Fractal(p.X * 0.04f + 7, p.Z * 0.04f + 7, 2);
        var c = t < 0.45f ? Rgba.Lerp(low, mid, patch) : Rgba.Lerp(mid, high, Math.Clamp((t - 0.45f) * 2.5f, 0, 1));
        return Rgba.Lerp(c, Hex(0x3A3A30), 0.12f * v);
    }

    /// <summary>Farmland is cut into striped fields and the town into paved lots, one choice per 24 m cell.</summary>
    private static Rgba? Patchwork(Setting setting, Noise noise, Vector3 p)
    {
        const float cellSize = 24f;
        var cx = (int)MathF.Floor(p.X / cellSize);
        var cz = (int)MathF.Floor(p.Z / cellSize);
        var pick = noise.Hash(cx + 311, cz - 97);
        var fx = p.X / cellSize - cx; var fz = p.Z / cellSize - cz;
        if (fx < 0.06f || fz < 0.06f) return null; // a strip of plain ground between lots
        switch (setting)
        {
            case Setting.Farmland when pick > 0.55f:
            {
                var alongX = noise.Hash(cx, cz + 5) > 0.5f;
                var row = ((int)MathF.Floor((alongX ? p.Z : p.X) / 3.6f) & 1) == 0; // rows two grid cells wide
                var crop = pick > 0.8f ? FarmGrassDry : Hex(0x8E9A40);
                return row ? crop : Rgba.Lerp(crop, FarmDirt, 0.45f);
            }
            case Setting.Town when pick > 0.5f:
                return Rgba.Lerp(Concrete, Rubble, noise.Value(p.X * 0.3f, p.Z * 0.3f) * 0.6f);
            default:
                return null;
        }
    }

    /// <summary>How far toward the patch edge a point lies (0 centre, 1 mid-side): a rounded square, so the rim has no
    /// crease along the diagonals where the plain max of |x| and |z| would fold.</summary>
    private static float EdgeDistance(TerrainShape shape, float x, float z)
    {
        var u = x / (shape.Size * 0.5f);
        var w = z / (shape.Size * 0.5f);
        u *= u; w *= w;
        return MathF.Sqrt(MathF.Sqrt(u * u + w * w));
    }

    private static float DistanceToPath(Vector2[] path, float x, float z)
    {
        var p = new Vector2(x, z);
        var best = float.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var a = path[i]; var ab = path[i + 1] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static float Smooth(float e0, float e1, float x)
    {
        var t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }
}
