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

        var b = new MeshBuilder(rngStart ^ 0x5A5A, 0f) { UvScale = 4f };
        var colors = new Rgba[(n + 1) * (n + 1)];
        for (var j = 0; j <= n; j++)
            for (var i = 0; i <= n; i++)
                colors[j * (n + 1) + i] = ColorAt(shape, noise, P(i, j), waterLevel, cell);
        for (var j = 0; j < n; j++)
            for (var i = 0; i < n; i++)
            {
                var p00 = P(i, j); var p10 = P(i + 1, j); var p01 = P(i, j + 1); var p11 = P(i + 1, j + 1);
                // colours belong to the grid points and blend across each triangle, so edges run smooth, not saw-toothed
                Rgba c00 = C(i, j), c10 = C(i + 1, j), c01 = C(i, j + 1), c11 = C(i + 1, j + 1);
                b.Triangle(p00, p01, p11, c00, c01, c11);
                b.Triangle(p00, p11, p10, c00, c11, c10);
            }
        var mesh = b.Build($"terrain/{shape.Setting.ToString().ToLowerInvariant()}");

        MeshData? water = null;
        if (shape.LakeCenter is { } c && shape.LakeRadius > 0)
            water = Water(c, shape.LakeRadius, waterLevel, rngStart).Build($"terrain/{shape.Setting.ToString().ToLowerInvariant()}_water");
        return new TerrainPatch(shape, heights, mesh, water, waterLevel);

        Vector3 P(int i, int j) => new(-half + i * cell, heights[j * (n + 1) + i], -half + j * cell);
        Rgba C(int i, int j) => colors[j * (n + 1) + i];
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

    /// <summary>
    /// The lake: a thin closed slab whose top is one smooth level surface (every normal straight up), deep and dark
    /// in the middle, lighter and more see-through toward the shore where it takes on the sky's tint, and a pale
    /// band of foam where it laps the bank.
    /// </summary>
    private static MeshBuilder Water(Vector2 centre, float radius, float level, ulong rngStart)
    {
        var wb = new MeshBuilder(rngStart ^ 0xA5A5, 0f) { UvScale = 8f };
        const int sides = 32;
        // ring radii as fractions of the lake radius, and the colour at each ring
        float[] rings = [0f, 0.45f, 0.75f, 0.9f, 0.97f, 1.04f, 1.15f];
        Rgba[] tint =
        [
            Hex(0x24485C).WithAlpha(225), Hex(0x2E5A70).WithAlpha(210), Hex(0x4A7A90).WithAlpha(190), Hex(0x6E98A8).WithAlpha(170),
            Hex(0x9CBCC4).WithAlpha(165), Hex(0xD8E4E0).WithAlpha(190), Hex(0xB8C8C4).WithAlpha(140),
        ];
        var top = level;
        Vector3 At(int ring, int side)
        {
            var a = MathF.Tau * side / sides;
            var r = radius * rings[ring];
            return new Vector3(centre.X + MathF.Cos(a) * r, top, centre.Y + MathF.Sin(a) * r);
        }
        wb.BeginPart();
        for (var s = 0; s < sides; s++)
        {
            wb.Triangle(At(0, 0), At(1, s + 1), At(1, s), tint[0], tint[1], tint[1]);
            for (var r = 1; r + 1 < rings.Length; r++)
            {
                wb.Triangle(At(r, s), At(r, s + 1), At(r + 1, s + 1), tint[r], tint[r], tint[r + 1]);
                wb.Triangle(At(r, s), At(r + 1, s + 1), At(r + 1, s), tint[r], tint[r + 1], tint[r + 1]);
            }
        }
        // the slab's rim and underside close the solid; only the top is seen
        var bottom = new Vector3(0, -0.05f, 0);
        var edge = rings.Length - 1;
        for (var s = 0; s < sides; s++)
        {
            var a0 = At(edge, s); var a1 = At(edge, s + 1);
            wb.Quad(a0, a1, a1 + bottom, a0 + bottom, tint[edge]);
            wb.Triangle(new Vector3(centre.X, top, centre.Y) + bottom, a0 + bottom, a1 + bottom, tint[0]);
        }
        wb.EndPart(true);
        return wb;
    }

    private static Rgba ColorAt(TerrainShape shape, Noise noise, Vector3 p, float waterLevel, float cell)
    {
        // broad, soft variation only: the ground is blended, not speckled
        var v = noise.Fractal(p.X * 0.05f + 3, p.Z * 0.05f + 3, 2);
        var (low, mid, high, track) = shape.Setting switch
        {
            Setting.Farmland => (FarmGrass, Rgba.Lerp(FarmGrass, FarmGrassDry, 0.5f), FarmGrassDry, FarmDirt),
            Setting.Forest => (ForestGrass, ForestMoss, Rock, ForestSoil),
            _ => (TownGrass, Rubble, Concrete, Asphalt),
        };
        var t = Math.Clamp((p.Y + shape.Relief) / (shape.Relief * 2 + shape.RimHeight), 0, 1);
        var patch = noise.Fractal(p.X * 0.03f + 7, p.Z * 0.03f + 7, 2);
        var c = Rgba.Lerp(Rgba.Lerp(low, mid, patch), Rgba.Lerp(mid, high, Math.Clamp((t - 0.45f) * 2.5f, 0, 1)), Smooth(0.4f, 0.55f, t));
        if (Patchwork(shape.Setting, noise, p, cell) is { } lot) c = Rgba.Lerp(c, lot.Color, lot.Weight * (1 - Smooth(0.45f, 0.55f, t)));
        c = Rgba.Lerp(c, Hex(0x3A3A30), 0.06f * v);

        var nearLake = shape.LakeCenter is { } lc ? Vector2.Distance(new(p.X, p.Z), lc) / shape.LakeRadius : float.MaxValue;
        if (nearLake < 1.4f)
        {
            // a sandy bank that darkens where the water has wetted it
            var bank = (1 - Smooth(waterLevel + 0.3f, waterLevel + 0.9f, p.Y)) * (1 - Smooth(1.15f, 1.4f, nearLake));
            var sand = Rgba.Lerp(Sand, Hex(0x6E6450), 1 - Smooth(waterLevel, waterLevel + 0.35f, p.Y));
            c = Rgba.Lerp(c, sand, bank);
        }
        if (shape.Path is { Length: > 1 } path)
        {
            // the track keeps a clean edge of even width, with a narrow worn verge, and gives out in the rim hills
            var fade = 1 - Smooth(0.6f, 0.78f, EdgeDistance(shape, p.X, p.Z));
            var d = DistanceToPath(path, p.X, p.Z);
            var w = shape.PathWidth * fade;
            var verge = 1 - Smooth(w, w + cell * 1.5f, d);
            var onTrack = 1 - Smooth(w - cell * 0.6f, w + cell * 0.4f, d);
            var edgeColor = shape.Setting == Setting.Town ? Concrete : Rgba.Lerp(track, mid, 0.5f);
            c = Rgba.Lerp(c, edgeColor, verge * 0.7f);
            c = Rgba.Lerp(c, Rgba.Lerp(track, mid, 0.08f * v), onTrack);
        }
        return c;
    }

    /// <summary>
    /// Farmland is cut into ploughed fields and the town into paved lots, one choice per 24 m cell. Field rows run
    /// along the grid, two grid cells each, so they come out as straight even stripes; a lot's colour fades in over a
    /// metre from its edge so the lots meet along clean lines.
    /// </summary>
    private static (Rgba Color, float Weight)? Patchwork(Setting setting, Noise noise, Vector3 p, float cell)
    {
        const float cellSize = 24f;
        var cx = (int)MathF.Floor(p.X / cellSize);
        var cz = (int)MathF.Floor(p.Z / cellSize);
        var pick = noise.Hash(cx + 311, cz - 97);
        var fx = p.X / cellSize - cx; var fz = p.Z / cellSize - cz;
        // plain ground between lots; the weight ramps up inside each lot's edge
        var inside = MathF.Min(MathF.Min(fx, 1 - fx), MathF.Min(fz, 1 - fz)) * cellSize;
        var weight = Smooth(0.8f, 0.8f + cell * 1.2f, inside);
        if (weight <= 0) return null;
        switch (setting)
        {
            case Setting.Farmland when pick > 0.55f:
            {
                var alongX = noise.Hash(cx, cz + 5) > 0.5f;
                var k = (alongX ? p.Z : p.X) / cell;
                var row = 0.5f + 0.5f * MathF.Cos(MathF.PI * 0.5f * MathF.Round(k));
                var crop = pick > 0.8f ? Hay : Hex(0x6E8C2C); // a ripe field or a green one, both apart from the grass
                return (Rgba.Lerp(Rgba.Lerp(crop, FarmDirt, 0.6f), crop, row), weight);
            }
            case Setting.Town when pick > 0.5f:
                return (Rgba.Lerp(Concrete, Rubble, noise.Value(p.X * 0.08f, p.Z * 0.08f) * 0.5f), weight);
            default:
                return null;
        }
    }

    /// <summary>How far toward the patch edge a point lies (0 centre, 1 mid-side): a rounded square, so the rim has no
    /// crease along the diagonals where the plain max of |x| and |z| would fold.</summary>
    internal static float EdgeDistance(TerrainShape shape, float x, float z)
    {
        var u = x / (shape.Size * 0.5f);
        var w = z / (shape.Size * 0.5f);
        u *= u; w *= w;
        return MathF.Sqrt(MathF.Sqrt(u * u + w * w));
    }

    internal static float DistanceToPath(Vector2[] path, float x, float z)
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
