using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Art.Tests;

/// <summary>What a player reads off a zombie at a glance: which outfit it wears, and a head that looks like a head.</summary>
public sealed class CharacterLookTests
{
    public static TheoryData<CharacterKind> ZombieKinds() => [CharacterKind.Walker, CharacterKind.Runner, CharacterKind.Brute];

    public static TheoryData<CharacterKind, int> ZombieVariants()
    {
        var data = new TheoryData<CharacterKind, int>();
        foreach (var kind in ZombieKinds())
            for (var v = 0; v < ArtLibrary.ZombieVariants; v++) data.Add(kind, v);
        return data;
    }

    [Theory]
    [MemberData(nameof(ZombieKinds))]
    public void Outfits_differ_in_colour_and_frame_while_the_kind_keeps_its_build(CharacterKind kind)
    {
        var models = Enumerable.Range(0, ArtLibrary.ZombieVariants).Select(v => Library.Default.Character(kind, v)).ToArray();
        // torso, head and a thigh: shirt, headwear and trousers
        int[] regions = [Joints.Spine, Joints.Head, Joints.UpperLegL];
        var looks = models.Select(m => regions.Select(j => MeanColor(m, j)).ToArray()).ToArray();
        for (var a = 0; a < looks.Length; a++)
            for (var b = a + 1; b < looks.Length; b++)
            {
                var difference = looks[a].Zip(looks[b], Vector3.Distance).Sum();
                Assert.True(difference > 60, $"{kind} variants {a} and {b} look alike (colour difference {difference:F0})");
            }
        // each outfit has a frame of its own (taller, heavier), but stays within what reads as the same kind
        var (height0, width0) = Bounds(models[0]);
        var heights = new HashSet<float> { height0 };
        foreach (var m in models.Skip(1))
        {
            var (height, width) = Bounds(m);
            Assert.InRange(height / height0, 0.9f, 1.1f);
            Assert.InRange(width / width0, 0.8f, 1.25f);
            heights.Add(MathF.Round(height, 2));
        }
        Assert.Equal(models.Length, heights.Count);
    }

    [Theory]
    [MemberData(nameof(ZombieVariants))]
    public void The_crown_of_the_head_is_domed_not_a_flat_lid(CharacterKind kind, int variant)
    {
        var m = Library.Default.Character(kind, variant);
        var pos = m.Mesh.Positions;
        var idx = m.Mesh.Indices;
        var top = Enumerable.Range(0, m.Mesh.VertexCount).Where(i => m.JointOfVertex[i] == Joints.Head).Max(i => pos[i].Y);
        // a lid shows as a broad level face near the top; a dome's top faces all slope away
        var flat = 0f;
        for (var t = 0; t < idx.Length; t += 3)
        {
            var (a, b, c) = (pos[idx[t]], pos[idx[t + 1]], pos[idx[t + 2]]);
            if (m.JointOfVertex[idx[t]] != Joints.Head || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) < top - 0.03f) continue;
            var n = Vector3.Cross(b - a, c - a);
            if (n.Y > 0.985f * n.Length()) flat += n.Length() * 0.5f;
        }
        Assert.True(flat < 0.004f, $"{kind}_{variant}: {flat * 1e4:F0} cm2 of level face at the top of the head");
    }

    /// <summary>The area-weighted mean colour of the triangles tied to one joint, in 0-255 units.</summary>
    private static Vector3 MeanColor(CharacterModel m, int joint)
    {
        var sum = Vector3.Zero;
        var area = 0f;
        var pos = m.Mesh.Positions;
        for (var t = 0; t < m.Mesh.Indices.Length; t += 3)
        {
            var i = m.Mesh.Indices[t];
            if (m.JointOfVertex[i] != joint) continue;
            var a = Vector3.Cross(pos[m.Mesh.Indices[t + 1]] - pos[i], pos[m.Mesh.Indices[t + 2]] - pos[i]).Length();
            Rgba c = m.Mesh.Colors[i];
            sum += new Vector3(c.R, c.G, c.B) * a;
            area += a;
        }
        return sum / area;
    }

    private static (float Height, float Width) Bounds(CharacterModel m) =>
        (m.Mesh.Positions.Max(p => p.Y) - m.Mesh.Positions.Min(p => p.Y), m.Mesh.Positions.Max(p => p.X) - m.Mesh.Positions.Min(p => p.X));
}
