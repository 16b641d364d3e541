using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>
/// One kind of scattered ground cover (one small mesh) and every place it stands, nearest-first-kept order in
/// <see cref="Ranks"/>: an instance is drawn while its rank is below the density at its distance, so the cover
/// thins smoothly with distance and the same tufts stay put as the eye moves.
/// </summary>
public sealed class ScatterGroup
{
    internal ScatterGroup(string mesh, Matrix4x4[] transforms, float[] ranks)
    {
        Mesh = mesh;
        Transforms = transforms;
        Ranks = ranks;
    }

    /// <summary>The library mesh every instance draws ("scatter/grass", "scatter/shrub", "scatter/stone").</summary>
    public string Mesh { get; }

    /// <summary>Model-to-world transform of each instance (row-vector convention), standing on the ground.</summary>
    public IReadOnlyList<Matrix4x4> Transforms { get; }

    /// <summary>Each instance's rank in [0, 1): the lower, the farther out it is still drawn.</summary>
    public IReadOnlyList<float> Ranks { get; }

    /// <summary>
    /// Writes the transforms of the instances worth drawing from <paramref name="eye"/> into
    /// <paramref name="into"/> (for an instanced draw) and returns how many; allocates nothing.
    /// </summary>
    public int Select(Vector3 eye, Span<Matrix4x4> into, float near = ScatterSet.NearDistance, float far = ScatterSet.FarDistance)
    {
        var count = 0;
        for (var i = 0; i < Transforms.Count && count < into.Length; i++)
        {
            var t = Transforms[i];
            var d = Vector2.Distance(new Vector2(t.M41, t.M43), new Vector2(eye.X, eye.Z));
            if (Ranks[i] < ScatterSet.DensityAt(d, near, far)) into[count++] = t;
        }
        return count;
    }
}

/// <summary>The grass, shrubs and stones scattered over one setting's ground, one group per mesh.</summary>
public sealed class ScatterSet
{
    /// <summary>Within this many metres everything is drawn.</summary>
    public const float NearDistance = 14f;

    /// <summary>Beyond this many metres nothing is drawn; between the two the cover thins out.</summary>
    public const float FarDistance = 55f;

    internal ScatterSet(Setting setting, IReadOnlyList<ScatterGroup> groups)
    {
        Setting = setting;
        Groups = groups;
    }

    public Setting Setting { get; }
    public IReadOnlyList<ScatterGroup> Groups { get; }

    /// <summary>The share of instances kept at a distance: all of them near, falling off to none far away.</summary>
    public static float DensityAt(float distance, float near = NearDistance, float far = FarDistance)
    {
        if (distance <= near) return 1f;
        if (distance >= far) return 0f;
        var u = (distance - near) / (far - near);
        return (1 - u) * (1 - u);
    }
}

/// <summary>Builds the scatter meshes and places them over a terrain patch, off the tracks, the water and the steep rim.</summary>
public static class ScatterGenerator
{
    public const string Grass = "scatter/grass";
    public const string Shrub = "scatter/shrub";
    public const string Stone = "scatter/stone";

    public static readonly string[] MeshNames = [Grass, Shrub, Stone];

    /// <summary>A low clump of flat blades bending outward: grass, not spires.</summary>
    public static MeshBuilder GrassClump(ulong rngStart, Rgba color)
    {
        var b = new MeshBuilder(rngStart, 0.1f) { UvScale = 0.5f };
        var rng = b.Random;
        for (var i = 0; i < 7; i++)
        {
            var a = MathF.Tau * i / 7 + rng.Range(-0.3f, 0.3f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var h = rng.Range(0.22f, 0.38f);
            var tip = dir * rng.Range(0.12f, 0.2f) + new Vector3(0, h, 0);
            // a flat three-sided spike: six triangles a blade, since there are hundreds of clumps in view
            b.Limb(dir * 0.02f, tip, 0.018f, 0f, 3, i % 2 == 0 ? color : Rgba.Lerp(color, Hex(0xB0A65A), 0.35f), 0.3f);
        }
        return b;
    }

    /// <summary>A small shrub: a few overlapping leafy lobes.</summary>
    public static MeshBuilder ShrubClump(ulong rngStart, Rgba color)
    {
        var b = new MeshBuilder(rngStart, 0.08f) { UvScale = 0.5f };
        var rng = b.Random;
        for (var i = 0; i < 3; i++)
        {
            var a = MathF.Tau * i / 3 + rng.Range(0, 0.8f);
            var r = rng.Range(0.22f, 0.34f);
            b.Ellipsoid(new(MathF.Cos(a) * 0.2f, r * 0.75f, MathF.Sin(a) * 0.2f), new(r, r * 0.8f, r), i == 1 ? Rgba.Lerp(color, Hex(0x2A3A20), 0.3f) : color, 5, 4); // four rings: a rounded lobe from the side, not a box
        }
        return b;
    }

    /// <summary>A half-sunk stone.</summary>
    public static MeshBuilder StoneLump(ulong rngStart)
    {
        var b = new MeshBuilder(rngStart, 0.06f) { UvScale = 0.5f };
        b.Ellipsoid(new(0, 0.08f, 0), new(0.24f, 0.16f, 0.18f), Rock, 6, 3);
        b.Ellipsoid(new(0.16f, 0.04f, 0.1f), new(0.1f, 0.07f, 0.09f), Hex(0x6E747A), 4, 3);
        return b;
    }

    public static MeshBuilder Build(string name, ulong rngStart) => name switch
    {
        Grass => GrassClump(rngStart, Hex(0x6E8A3A)),
        Shrub => ShrubClump(rngStart, Hex(0x4A6E32)),
        Stone => StoneLump(rngStart),
        _ => throw new ArgumentException($"No scatter mesh named '{name}'.", nameof(name)),
    };

    /// <summary>How many of each the settings get: grassy farmland, shrubby forest, a stony town.</summary>
    private static (int Grass, int Shrub, int Stone) Counts(Setting setting) => setting switch
    {
        Setting.Farmland => (900, 70, 60),
        Setting.Forest => (700, 160, 140),
        _ => (300, 30, 160),
    };

    public static ScatterSet Place(TerrainPatch terrain, ulong rngStart)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var shape = terrain.Shape;
        var rng = new Rng(rngStart);
        var (grass, shrub, stone) = Counts(shape.Setting);
        var groups = new List<ScatterGroup>
        {
            Group(Grass, grass, 0.7f, 1.3f),
            Group(Shrub, shrub, 0.7f, 1.4f),
            Group(Stone, stone, 0.5f, 1.6f),
        };
        return new ScatterSet(shape.Setting, groups);

        ScatterGroup Group(string mesh, int count, float minScale, float maxScale)
        {
            var transforms = new List<Matrix4x4>(count);
            var ranks = new List<float>(count);
            var half = shape.Size * 0.5f;
            for (var tries = 0; transforms.Count < count && tries < count * 8; tries++)
            {
                var x = rng.Range(-half, half);
                var z = rng.Range(-half, half);
                if (!Free(shape, terrain, x, z)) continue;
                var y = terrain.HeightAt(x, z);
                var scale = rng.Range(minScale, maxScale);
                var yaw = rng.Range(0, MathF.Tau);
                // sink each a touch so no gap shows under it on a slope
                transforms.Add(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY(yaw) * Matrix4x4.CreateTranslation(x, y - 0.03f, z));
                ranks.Add(rng.NextFloat());
            }
            return new ScatterGroup(mesh, [.. transforms], [.. ranks]);
        }
    }

    /// <summary>Not on a track, not in or at the edge of the lake, not up the steep rim, not on a slope.</summary>
    private static bool Free(TerrainShape shape, TerrainPatch terrain, float x, float z)
    {
        if (TerrainGenerator.EdgeDistance(shape, x, z) > 0.82f) return false;
        if (shape.Path is { Length: > 1 } path && TerrainGenerator.DistanceToPath(path, x, z) < shape.PathWidth + 1f) return false;
        if (shape.LakeCenter is { } c && Vector2.Distance(new(x, z), c) < shape.LakeRadius * 1.1f) return false;
        var slope = MathF.Abs(terrain.HeightAt(x + 0.5f, z) - terrain.HeightAt(x - 0.5f, z)) + MathF.Abs(terrain.HeightAt(x, z + 0.5f) - terrain.HeightAt(x, z - 0.5f));
        return slope < 0.6f;
    }
}
