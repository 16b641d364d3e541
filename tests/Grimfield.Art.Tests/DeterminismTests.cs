/*
 * Checks that art built from the same start value comes out identical, and that another start
 * value changes it. Builds made here are compared with the shared Library.Default, which the tests
 * only read, so they can run in any order. Smaller tests pin how variant numbers wrap, how noise
 * repeats and how a piece's own start value follows from its name.
 */
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Art.Tests;

public sealed class DeterminismTests
{
    [Fact]
    public void Same_start_value_gives_identical_library_and_parallel_build_matches_serial()
    {
        var a = Library.Default;
        var b = ArtLibrary.Build(ArtLibrary.DefaultStart, parallel: false);
        // Comparing the sorted names first means a mesh found only in b fails here; the loop below
        // walks the names of a alone.
        Assert.Equal(a.Meshes.Keys.Order(StringComparer.Ordinal), b.Meshes.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, mesh) in a.Meshes)
        {
            var other = b.Mesh(name);
            Assert.True(mesh.Positions.AsSpan().SequenceEqual(other.Positions), name);
            Assert.True(mesh.Colors.AsSpan().SequenceEqual(other.Colors), name);
            Assert.True(mesh.Indices.AsSpan().SequenceEqual(other.Indices), name);
        }
        foreach (var (name, image) in a.Images) Assert.True(image.Pixels.AsSpan().SequenceEqual(b.Image(name).Pixels), name);
    }

    [Theory]
    [InlineData("terrain/forest")]
    [InlineData("prop/orchard_tree")]
    [InlineData("prop/pine")]
    [InlineData("character/walker")]
    public void A_different_start_value_gives_a_different_variant(string name)
    {
        var other = ArtLibrary.Build(12345);
        // Fails only when positions and colours both match, so a change in either one is enough.
        Assert.False(Library.Default.Mesh(name).Positions.AsSpan().SequenceEqual(other.Mesh(name).Positions)
            && Library.Default.Mesh(name).Colors.AsSpan().SequenceEqual(other.Mesh(name).Colors), name);
    }

    [Fact]
    public void Zombie_variants_share_a_joint_layout_but_not_an_outfit()
    {
        var lib = Library.Default;
        var a = lib.Character(CharacterKind.Walker, 0);
        var b = lib.Character(CharacterKind.Walker, 1);
        Assert.Equal(a.Skeleton.JointList.Select(j => (j.Name, j.Parent)), b.Skeleton.JointList.Select(j => (j.Name, j.Parent)));
        Assert.False(a.Mesh.Colors.AsSpan().SequenceEqual(b.Mesh.Colors));
        // Variant numbers wrap round the variant count, below zero too: -1 gives the last variant.
        // Assert.Same demands the same object, not an equal copy.
        Assert.Same(lib.Character(CharacterKind.Walker, 1), lib.Character(CharacterKind.Walker, 1 + ArtLibrary.ZombieVariants));
        Assert.Same(lib.Character(CharacterKind.Wolf), lib.Character(CharacterKind.Wolf, 5));
        Assert.Same(lib.Character(CharacterKind.Runner, ArtLibrary.ZombieVariants - 1), lib.Character(CharacterKind.Runner, -1));
    }

    [Fact]
    public void Noise_is_repeatable_bounded_and_tiles_with_a_period()
    {
        var n = new Noise(7);
        var again = new Noise(7);
        for (var i = 0; i < 200; i++)
        {
            // The samples run from -20 to about 53.6 in x and from -40 to about 141.1 in y, so
            // negative coordinates are covered.
            var x = i * 0.37f - 20; var y = i * 0.91f - 40;
            Assert.Equal(n.Fractal(x, y, 4), again.Fractal(x, y, 4));
            Assert.InRange(n.Fractal(x, y, 4), 0f, 1f);
            // With a period of 8, x moves by one period and y back by two; the values must agree
            // to 4 decimal places.
            Assert.Equal(n.Value(x, y, 8), n.Value(x + 8, y - 16, 8), 4);
        }
        Assert.NotEqual(new Noise(7).Value(3.5f, 1.5f), new Noise(8).Value(3.5f, 1.5f));
    }

    [Fact]
    public void Piece_starts_depend_on_name_and_library_start()
    {
        Assert.Equal(ArtLibrary.StartFor(1, "prop/barn"), ArtLibrary.StartFor(1, "prop/barn"));
        Assert.NotEqual(ArtLibrary.StartFor(1, "prop/barn"), ArtLibrary.StartFor(1, "prop/bar"));
        Assert.NotEqual(ArtLibrary.StartFor(1, "prop/barn"), ArtLibrary.StartFor(2, "prop/barn"));
    }
}
