/*
 * Checks the geometry of the generated meshes and that the models the game's content names ask for
 * exist. Two theories run once per mesh name in the shared library: one checks array sizes,
 * indices, normals and triangle budgets, the other checks which way the faces look. The remaining
 * tests cover content names, gun proportions, error messages and the contrast between zombie skin
 * and ground. The private helpers at the end supply the budget, the finiteness check and the
 * volume.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Art.Tests;

public sealed class MeshValidityTests
{
    public static TheoryData<string> Names => Library.MeshNames();

    [Theory]
    [MemberData(nameof(Names))]
    public void Mesh_is_well_formed_and_within_budget(string name)
    {
        var mesh = Library.Default.Mesh(name);
        var n = mesh.VertexCount;
        Assert.InRange(n, 1, ushort.MaxValue); // the window backend indexes vertices with 16 bits
        Assert.Equal(n, mesh.Normals.Length);
        Assert.Equal(n, mesh.Colors.Length);
        Assert.Equal(n, mesh.Uvs.Length);
        Assert.Equal(0, mesh.Indices.Length % 3);
        // An index outside 0 to n - 1 would make the later tests read past the vertex arrays.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, n - 1));
        for (var i = 0; i < n; i++)
        {
            Assert.True(Finite(mesh.Positions[i]) && Finite(mesh.Normals[i]) && float.IsFinite(mesh.Uvs[i].X) && float.IsFinite(mesh.Uvs[i].Y), $"{name}: vertex {i} is not finite");
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
        }
        Assert.InRange(mesh.TriangleCount, 1, BudgetOf(name));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Faces_wind_counter_clockwise_from_outside(string name)
    {
        var mesh = Library.Default.Mesh(name);
        var idx = mesh.Indices;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var a = mesh.Positions[idx[t]]; var b = mesh.Positions[idx[t + 1]]; var c = mesh.Positions[idx[t + 2]];
            // The cross product points to the side from which a, b, c run counter-clockwise. A
            // triangle without area normalizes to NaN, and NaN > 0.99 is false, so it fails the
            // assertion below as well.
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A dot product of 0.99 allows about 8 degrees between the face and the normal stored
            // at its first corner.
            Assert.True(Vector3.Dot(face, mesh.Normals[idx[t]]) > 0.99f, $"{name}: triangle {t / 3} normal disagrees with its winding");
        }

        // Ground is checked only for looking up and leaves before the volume test. Terrain names
        // ending in _water go on to the solid checks, but may have no parts.
        if (name.StartsWith("terrain/", StringComparison.Ordinal) && !name.EndsWith("_water", StringComparison.Ordinal))
        {
            Assert.All(mesh.Normals, nrm => Assert.True(nrm.Y > 0, $"{name}: ground faces must look up"));
            return;
        }

        // every closed convex part's faces point away from the part's centre, and the whole solid has positive volume
        var parts = Library.Default.PartsOf(name);
        if (!name.StartsWith("terrain/", StringComparison.Ordinal)) Assert.NotEmpty(parts);
        foreach (var part in parts.Where(p => p.Convex))
        {
            var centre = Vector3.Zero;
            // Parts are counted in triangles, so both bounds are multiplied by 3 to reach the
            // index array: first triangle 4 with a count of 12 covers indices 12 to 47. Corners
            // shared by several triangles weigh more, yet any such average of a convex part's
            // points still lies within the part.
            for (var t = part.FirstTriangle * 3; t < (part.FirstTriangle + part.TriangleCount) * 3; t++) centre += mesh.Positions[idx[t]];
            centre /= part.TriangleCount * 3;
            for (var t = part.FirstTriangle; t < part.FirstTriangle + part.TriangleCount; t++)
            {
                var faceCentre = (mesh.Positions[idx[t * 3]] + mesh.Positions[idx[t * 3 + 1]] + mesh.Positions[idx[t * 3 + 2]]) / 3;
                // The small negative limit lets rounding pass where a face lies almost level with
                // the centre, as in a very thin part.
                Assert.True(Vector3.Dot(mesh.Normals[idx[t * 3]], faceCentre - centre) > -1e-5f, $"{name}: triangle {t} of a convex part faces inward");
            }
        }
        Assert.True(SignedVolume(mesh) > 0, $"{name}: the solid is inside out");
    }

    [Fact]
    public void Every_content_name_has_its_models()
    {
        var lib = Library.Default;
        foreach (var item in PickupGenerator.ItemNames) Assert.True(lib.Meshes.ContainsKey($"pickup/{item}"), item);
        foreach (var gun in WeaponGenerator.GunNames)
        {
            Assert.True(lib.Meshes.ContainsKey($"pickup/Ammo_{gun}"), gun);
            Assert.True(lib.Meshes.ContainsKey($"hands/{gun}"), gun);
        }
        Assert.True(lib.Meshes.ContainsKey("pickup/Medic"));
        foreach (var prop in new[] { "farmhouse", "barn", "church", "mill", "lumber_camp", "cave_mouth", "hospital", "rail_car", "explosive_barrel" })
            Assert.True(lib.Meshes.ContainsKey($"prop/{prop}"), prop);
        // Walks the enum itself, so a newly added kind without a model fails here.
        foreach (var kind in Enum.GetValues<CharacterKind>()) Assert.Equal(kind, lib.Character(kind).Kind);
    }

    [Fact]
    public void Guns_fire_from_their_front_and_only_the_sniper_has_a_scope()
    {
        foreach (var gun in WeaponGenerator.GunNames)
        {
            var w = Library.Default.Weapon(gun);
            var (min, max) = w.Mesh.Bounds();
            // Guns point along +Z: the muzzle may sit from 0.02 behind the mesh's foremost point
            // to 0.03 ahead of it.
            Assert.InRange(w.Muzzle.Z, max.Z - 0.02f, max.Z + 0.03f);
            Assert.InRange(w.Muzzle.Y, min.Y, max.Y);
            Assert.True(w.SupportHand.Z > 0 || gun == "Pistol", gun);
            Assert.Equal(gun == "Sniper", w.HasScope);
        }
        // the long guns are longer than the pistol and the sniper is the longest
        float Length(string g) { var (a, b) = Library.Default.Weapon(g).Mesh.Bounds(); return b.Z - a.Z; }
        Assert.True(Length("Pistol") < Length("MP5") && Length("MP5") < Length("AK47") && Length("AK47") < Length("Sniper"));
    }

    [Fact]
    public void Unknown_names_fail_with_the_name_in_the_message()
    {
        // Assert.Throws accepts the exact exception type only, so throwing a derived type would
        // fail too. The quotes in the expected text are part of the message.
        Assert.Contains("'tavern'", Assert.Throws<ArgumentException>(() => PropGenerator.Build("tavern", 1)).Message);
        Assert.Contains("'Crossbow'", Assert.Throws<ArgumentException>(() => WeaponGenerator.Build("Crossbow", 1)).Message);
        Assert.Contains("'prop/tavern'", Assert.Throws<KeyNotFoundException>(() => Library.Default.Mesh("prop/tavern")).Message);
        Assert.Contains("'hud/nothing'", Assert.Throws<KeyNotFoundException>(() => Library.Default.Image("hud/nothing")).Message);
    }

    [Fact]
    public void Enemies_stand_out_from_every_setting_ground()
    {
        // skin luminance against the ground colours of the three settings
        static float Luma(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        // Luma weighs the 0-255 channels, so the skin must be more than 40 levels lighter or
        // darker than the ground.
        foreach (var ground in new[] { Palette.FarmGrass, Palette.ForestGrass, Palette.Asphalt, Palette.TownGrass, Palette.FarmDirt })
            Assert.True(MathF.Abs(Luma(Palette.ZombieSkin) - Luma(ground)) > 40, ground.ToString());
    }

    /// <summary>
    /// The text before the first slash picks the budget. Names such as pickup/Medic and hands/AK47
    /// fall through to the prop budget.
    /// </summary>
    private static int BudgetOf(string name) => name.Split('/')[0] switch
    {
        "terrain" => TerrainGenerator.TriangleBudget,
        "character" => CharacterGenerator.TriangleBudget,
        _ => PropGenerator.TriangleBudget,
    };

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle. Corners
    /// (1,0,0), (0,1,0), (0,0,1) add 1/6, and swapping two of them adds -1/6, so a closed solid
    /// wound outward comes out positive wherever it stands.
    /// </summary>
    private static double SignedVolume(MeshData mesh)
    {
        double v = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]]; var b = mesh.Positions[mesh.Indices[t + 1]]; var c = mesh.Positions[mesh.Indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        return v;
    }
}
