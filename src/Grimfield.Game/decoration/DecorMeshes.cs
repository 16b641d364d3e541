using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Game.Decoration;

/// <summary>
/// The small models only decoration uses: crows, a rowing boat, a campfire and a fire barrel with the glowing
/// parts a flicker dims, and a lamp's glass. Movers face -Z (the way their object travels); everything stands
/// on y = 0. Each is made once a run.
/// </summary>
public static class DecorMeshes
{
    public const string Crow = "decor/crow";
    public const string Boat = "decor/boat";
    public const string Campfire = "decor/campfire";
    public const string CampfireEmbers = "decor/campfire_embers";
    public const string FireBarrel = "decor/fire_barrel";
    public const string FireBarrelEmbers = "decor/fire_barrel_embers";
    public const string LampGlass = "decor/lamp_glass";

    /// <summary>Where a street lamp's glass hangs, in the lamp's own space.</summary>
    public static readonly Vector3 LampHead = new(0, 5.16f, 1.4f);

    private static readonly Dictionary<string, Action<MeshBuilder>> Builders = new(StringComparer.Ordinal)
    {
        [Crow] = BuildCrow,
        [Boat] = BuildBoat,
        [Campfire] = BuildCampfire,
        [CampfireEmbers] = BuildCampfireEmbers,
        [FireBarrel] = BuildFireBarrel,
        [FireBarrelEmbers] = BuildFireBarrelEmbers,
        [LampGlass] = BuildLampGlass,
    };

    public static IReadOnlyCollection<string> Names => Builders.Keys;

    public static MeshData Get(string name) => Scenes.SharedArt.Piece(name, () => Make(name));

    public static MeshData Make(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"No decoration model named '{name}'.", nameof(name));
        var b = new MeshBuilder(ArtLibrary.StartFor(ArtLibrary.DefaultStart, name), 0.04f);
        build(b);
        return b.Build(name);
    }

    private static void BuildCrow(MeshBuilder b)
    {
        var black = Hex(0x1A1A1E);
        var sheen = Hex(0x26262E);
        // a crow gliding, a little larger than life so it still reads against the sky from the ground
        b.Ellipsoid(new(0, 0, 0), new(0.09f, 0.08f, 0.26f), black, 6, 4);
        b.Ellipsoid(new(0, 0.03f, -0.25f), new(0.065f, 0.065f, 0.08f), black, 6, 4);
        b.Frustum(new(0, 0.03f, -0.32f), 0.02f, 0.02f, 0.09f, 0.1f, 4, Hex(0x2E2A26), 0);
        b.Box(new(0, 0.0f, 0.3f), new(0.16f, 0.02f, 0.16f), black, 0, 0, 0);
        foreach (var side in new[] { -1f, 1f })
        {
            // inner and outer wing, the outer raised a little (a glider's dihedral)
            b.Box(new(side * 0.24f, 0.02f, 0.0f), new(0.36f, 0.02f, 0.2f), sheen, 0, 0, side * 6f);
            b.Box(new(side * 0.56f, 0.07f, 0.04f), new(0.32f, 0.02f, 0.15f), black, side * 8f, 0, side * 12f);
        }
    }

    private static void BuildBoat(MeshBuilder b)
    {
        // a flat-bottomed rowing boat in flaking pale paint, a red rail along the top so it reads on dark water;
        // bow toward -Z, its bottom a little under the water line
        var paint = Hex(0xC9C2B2);
        var rail = Hex(0x9A3A2A);
        var wood = Hex(0x6E5236);
        b.Box(new(0, -0.1f, 0.1f), new(1.1f, 0.08f, 2.8f), wood);
        foreach (var side in new[] { -1f, 1f })
        {
            b.Box(new(side * 0.6f, 0.12f, 0.1f), new(0.08f, 0.45f, 2.8f), paint, side * -3f, 0, side * -8f);
            b.Box(new(side * 0.64f, 0.36f, 0.1f), new(0.1f, 0.06f, 2.8f), rail, side * -3f, 0, side * -8f);
        }
        b.Box(new(0, 0.12f, 1.5f), new(1.2f, 0.45f, 0.08f), paint);
        b.Frustum(new(0, -0.12f, -1.3f), 0.55f, 0.35f, 0.5f, 0.2f, 3, paint, 180f);
        b.Box(new(0, 0.2f, 0.3f), new(1.1f, 0.05f, 0.3f), wood);
        b.Limb(new(-0.7f, 0.3f, 0.4f), new(-1.3f, -0.15f, 0.9f), 0.025f, 0.025f, 4, wood);
        b.Limb(new(0.7f, 0.3f, 0.4f), new(1.3f, -0.15f, 0.9f), 0.025f, 0.025f, 4, wood);
    }

    private static void BuildCampfire(MeshBuilder b)
    {
        for (var i = 0; i < 9; i++)
        {
            var a = MathF.Tau * i / 9f;
            var grey = (byte)b.Random.Range(96, 132);
            b.Ellipsoid(new(MathF.Cos(a) * 0.55f, 0.06f, MathF.Sin(a) * 0.55f), new(0.13f, 0.1f, 0.11f), new Rgba(grey, grey, (byte)(grey + 4)), 5, 3);
        }
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.Tau * i / 4f + 0.4f;
            var foot = new Vector3(MathF.Cos(a) * 0.45f, 0.03f, MathF.Sin(a) * 0.45f);
            b.Limb(foot, new(MathF.Cos(a) * 0.05f, 0.42f, MathF.Sin(a) * 0.05f), 0.06f, 0.04f, 5, i % 2 == 0 ? LogWood : Bark);
        }
    }

    private static void BuildCampfireEmbers(MeshBuilder b)
    {
        b.Ellipsoid(new(0, 0.04f, 0), new(0.34f, 0.06f, 0.34f), Hex(0xFF7A2A), 7, 3);
        b.Ellipsoid(new(0.08f, 0.12f, -0.05f), new(0.12f, 0.1f, 0.12f), Hex(0xFFC060), 5, 3);
    }

    private static void BuildFireBarrel(MeshBuilder b)
    {
        // an open oil drum gone to rust, holes punched low for the draught
        b.Frustum(Vector3.Zero, 0.3f, 0.3f, 0.9f, 1f, 10, Rust, 0, Hex(0x2A1E18));
        foreach (var y in new[] { 0.05f, 0.45f, 0.85f }) b.Frustum(new(0, y, 0), 0.312f, 0.312f, 0.035f, 1, 10, Hex(0x6A3418));
        for (var i = 0; i < 5; i++)
        {
            var a = MathF.Tau * i / 5f;
            b.Box(new(MathF.Cos(a) * 0.3f, 0.2f, MathF.Sin(a) * 0.3f), new(0.07f, 0.07f, 0.02f), Hex(0xE07830), -a * 180f / MathF.PI + 90f);
        }
    }

    private static void BuildFireBarrelEmbers(MeshBuilder b)
    {
        b.Ellipsoid(new(0, 0.9f, 0), new(0.27f, 0.05f, 0.27f), Hex(0xFF8A30), 7, 3);
        b.Ellipsoid(new(-0.05f, 0.95f, 0.04f), new(0.1f, 0.07f, 0.1f), Hex(0xFFD070), 5, 3);
    }

    private static void BuildLampGlass(MeshBuilder b)
    {
        // sits over the lamp's own glass, a hair below it, so it shows as the lit part
        b.Box(Vector3.Zero, new(0.27f, 0.05f, 0.47f), Hex(0xFFE6A0));
    }
}
