/*
 * Checks the steps that reshape meshes before drawing: splitting one into chunks with a limited
 * number of vertices, baking several into one in world space, and cutting a wide one into square
 * cells. The inputs are small generated meshes whose vertices can be told apart by index, position
 * or colour. That lets the tests follow each triangle through the operation and compare it with
 * its source, instead of only counting results.
 */
using System.Numerics;

namespace Grimfield.Engine.Tests.Rendering;

/// <summary>
/// Chunks index into their own short vertex list, and SourceVertices maps each local vertex back to
/// the source mesh. The tests use that map to undo the split.
/// </summary>
public sealed class MeshChunksTests
{
    /// <summary>A strip of quads: neighbouring triangles share vertices, so cuts fall on shared ones.</summary>
    private static MeshData Strip(int quads)
    {
        // Vertices come in pairs, bottom then top, one pair more than there are quads. Ten quads
        // give 22 vertices and 20 triangles.
        var positions = new Vector3[(quads + 1) * 2];
        for (var i = 0; i <= quads; i++)
        {
            positions[i * 2] = new Vector3(i, 0, 0);
            positions[i * 2 + 1] = new Vector3(i, 1, 0);
        }
        var indices = new List<int>();
        for (var i = 0; i < quads; i++)
        {
            var a = i * 2;
            indices.AddRange([a, a + 2, a + 1, a + 1, a + 2, a + 3]);
        }
        var n = positions.Length;
        return new MeshData("strip", positions, new Vector3[n], new Rgba[n], new Vector2[n], indices.ToArray());
    }

    /// <summary>
    /// With a limit of 6, two neighbouring quads (vertices 0 to 5) fill a chunk with four
    /// triangles, so 20 triangles need 5 chunks. With a limit of 3 each triangle stands alone,
    /// giving 20. The 40000 quads have 80002 vertices, too many for one chunk of 65535 but not for
    /// two.
    /// </summary>
    [Theory]
    [InlineData(10, 65535, 1)]
    [InlineData(10, 6, 5)]
    [InlineData(10, 3, 20)]
    [InlineData(40000, 65535, 2)]
    public void Every_triangle_survives_the_split_and_no_chunk_is_too_big(int quads, int max, int expectedChunks)
    {
        var mesh = Strip(quads);

        var chunks = MeshChunks.Split(mesh, max);

        Assert.Equal(expectedChunks, chunks.Count);
        var rebuilt = new List<(int, int, int)>();
        foreach (var c in chunks)
        {
            Assert.InRange(c.SourceVertices.Length, 3, max);
            // Going through SourceVertices turns local indices back into source ones. The lists
            // are compared in order, so a lost, repeated, reordered or flipped triangle fails the
            // test.
            for (var t = 0; t < c.Indices.Length; t += 3)
                rebuilt.Add((c.SourceVertices[c.Indices[t]], c.SourceVertices[c.Indices[t + 1]], c.SourceVertices[c.Indices[t + 2]]));
        }
        var original = new List<(int, int, int)>();
        for (var t = 0; t < mesh.Indices.Length; t += 3) original.Add((mesh.Indices[t], mesh.Indices[t + 1], mesh.Indices[t + 2]));
        Assert.Equal(original, rebuilt);
    }

    [Fact]
    public void A_mesh_without_triangles_gives_no_chunks_and_a_bad_index_is_named()
    {
        Assert.Empty(MeshChunks.Split(new MeshData("empty", [], [], [], [], [])));

        // Index 7 points past the three vertices. The error has to carry the mesh's name so that
        // the broken model can be found.
        var bad = new MeshData("broken roof", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [], [], [], [0, 1, 7]);
        var e = Assert.Throws<ArgumentException>(() => MeshChunks.Split(bad));
        Assert.Contains("broken roof", e.Message);
    }
}

public sealed class StaticBakeTests
{
    /// <summary>
    /// Lies flat and faces up, matching its normals. It has no texture coordinates, so the bake has
    /// to supply them.
    /// </summary>
    private static MeshData Triangle() => new(
        "tri",
        [Vector3.Zero, Vector3.UnitX, Vector3.UnitZ],
        [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY],
        [new Rgba(10, 20, 30), new Rgba(10, 20, 30), new Rgba(10, 20, 30)],
        [],
        [0, 2, 1]);

    [Fact]
    public void Meshes_are_moved_into_world_space_and_their_indices_follow()
    {
        var world = new World { RethrowErrors = true };
        var parent = world.Create("yard");
        parent.LocalPosition = new Vector3(100, 0, 0);
        var a = world.Create("a", parent).AddComponent<MeshRenderer>();
        a.Mesh = Triangle();
        var b = world.Create("b").AddComponent<MeshRenderer>();
        b.Mesh = Triangle();
        // The tall scale would stretch a normal that was simply multiplied by the matrix, so the
        // length check below shows that normals are brought back to length 1.
        b.GameObject.LocalPosition = new Vector3(0, 5, 0);
        // Tipped over: its up-facing normal must end up facing +Z.
        b.GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        b.GameObject.LocalScale = new Vector3(1, 3, 1);

        var baked = StaticBake.Bake([a, b]);

        Assert.Equal(6, baked.VertexCount);
        // The second triangle's indices 0, 2, 1 move up by the three vertices already baked and
        // become 3, 5, 4.
        Assert.Equal([0, 2, 1, 3, 5, 4], baked.Indices);
        // Vertex 1 starts at (1, 0, 0), and its object inherits the parent's offset of 100, so
        // parent transforms are included.
        Assert.Equal(new Vector3(101, 0, 0), baked.Positions[1]);
        Assert.Equal(5f, baked.Positions[3].Y, 1e-4f);
        Assert.Equal(1f, baked.Normals[4].Z, 1e-4f);
        Assert.Equal(1f, baked.Normals[4].Length(), 1e-4f);
        Assert.Equal(new Rgba(10, 20, 30), baked.Colors[5]);
        // Neither input has texture coordinates, yet the result has one for each vertex, set to
        // zero.
        Assert.Equal(Vector2.Zero, baked.Uvs[5]);
    }

    /// <summary>A flat ground of unit quads from (0, 0) to (side, side), its colour telling each vertex apart.</summary>
    private static MeshData Ground(int side)
    {
        var row = side + 1;
        var positions = new Vector3[row * row];
        var colors = new Rgba[positions.Length];
        for (var z = 0; z <= side; z++)
            for (var x = 0; x <= side; x++)
            {
                positions[z * row + x] = new Vector3(x, 0, z);
                // Colour repeats the grid position, so a vertex can still be recognised after its
                // index has changed. This holds for sides up to 255, the range of a byte.
                colors[z * row + x] = new Rgba((byte)x, (byte)z, 0);
            }
        var indices = new List<int>();
        for (var z = 0; z < side; z++)
            for (var x = 0; x < side; x++)
            {
                var a = z * row + x;
                indices.AddRange([a, a + row, a + 1, a + 1, a + row, a + row + 1]);
            }
        return new MeshData("ground", positions, [], colors, [], indices.ToArray());
    }

    [Fact]
    public void A_wide_ground_is_cut_into_cells_keeping_every_triangle_whole_and_in_the_cell_under_its_middle()
    {
        var ground = Ground(8);

        var cells = StaticBake.Cut(ground, 3f);

        // 8 metres in cells of 3: three cells a side, the last two metres wide.
        Assert.Equal(9, cells.Count);
        Assert.Equal(ground.TriangleCount, cells.Sum(c => c.Mesh.TriangleCount));
        var seen = new HashSet<(Rgba, Rgba, Rgba)>();
        foreach (var (mesh, cx, cz) in cells)
        {
            // Ground has no normals, and cutting must leave that list empty rather than fill it
            // in.
            Assert.Empty(mesh.Normals);
            for (var t = 0; t < mesh.Indices.Length; t += 3)
            {
                // A triangle belongs to the cell that holds the average of its corners. One with
                // corners at x = 2, 2 and 3 has its middle at 2.33 and goes to cell 0, though it
                // touches the border at 3.
                var middle = (mesh.Positions[mesh.Indices[t]] + mesh.Positions[mesh.Indices[t + 1]] + mesh.Positions[mesh.Indices[t + 2]]) / 3f;
                Assert.Equal((cx, cz), ((int)MathF.Floor(middle.X / 3f), (int)MathF.Floor(middle.Z / 3f)));
                // Each corner keeps its own colour: the vertices were carried over, not mixed up.
                for (var k = 0; k < 3; k++)
                {
                    var p = mesh.Positions[mesh.Indices[t + k]];
                    Assert.Equal(new Rgba((byte)p.X, (byte)p.Z, 0), mesh.Colors[mesh.Indices[t + k]]);
                }
                // No corner triple may turn up twice. Together with the equal triangle totals,
                // this shows that nothing was copied into a second cell to replace something lost.
                Assert.True(seen.Add((mesh.Colors[mesh.Indices[t]], mesh.Colors[mesh.Indices[t + 1]], mesh.Colors[mesh.Indices[t + 2]])));
            }
        }
    }
}
