namespace Grimfield.Engine;

/// <summary>One piece of a split mesh: which source vertex each of its vertices is, and its triangles in its own numbering.</summary>
public readonly record struct MeshChunk(int[] SourceVertices, int[] Indices);

public static class MeshChunks
{
    /// <summary>16-bit indices reach this many vertices.</summary>
    public const int MaxVertices16 = 65535;

    /// <summary>
    /// Splits a mesh into chunks of at most <paramref name="maxVertices"/> vertices, whole triangles only; a vertex
    /// used on both sides of a cut is repeated in each chunk.
    /// </summary>
    /// <summary>Throws, naming the mesh and the place, when a whole triangle's index points past the vertices.</summary>
    public static void CheckIndices(MeshData mesh)
    {
        var indices = mesh.Indices;
        var whole = indices.Length - indices.Length % 3;
        for (var i = 0; i < whole; i++)
            if ((uint)indices[i] >= (uint)mesh.VertexCount)
                throw new ArgumentException($"Mesh '{mesh.Name}' has index {indices[i]} at {i}, past its {mesh.VertexCount} vertices.", nameof(mesh));
    }

    public static List<MeshChunk> Split(MeshData mesh, int maxVertices = MaxVertices16)
    {
        if (maxVertices < 3) throw new ArgumentOutOfRangeException(nameof(maxVertices), "A chunk must hold a triangle.");
        CheckIndices(mesh);
        var chunks = new List<MeshChunk>();
        var local = new Dictionary<int, int>();
        var order = new List<int>();
        var indices = new List<int>();
        var src = mesh.Indices;
        for (var t = 0; t + 2 < src.Length; t += 3)
        {
            var fresh = 0;
            for (var k = 0; k < 3; k++)
                if (!local.ContainsKey(src[t + k])) fresh++;
            if (order.Count + fresh > maxVertices) Flush();
            for (var k = 0; k < 3; k++)
            {
                var v = src[t + k];
                if (!local.TryGetValue(v, out var li))
                {
                    li = order.Count;
                    local[v] = li;
                    order.Add(v);
                }
                indices.Add(li);
            }
        }
        Flush();
        return chunks;

        void Flush()
        {
            if (order.Count == 0) return;
            chunks.Add(new MeshChunk(order.ToArray(), indices.ToArray()));
            local.Clear();
            order.Clear();
            indices.Clear();
        }
    }
}
