using System.Numerics;

namespace Grimfield.Engine;

public static class StaticBake
{
    /// <summary>
    /// Joins the meshes of several renderers into one mesh in world space (positions moved, normals turned
    /// with the inverse transpose so scaled props still light right), for drawing in one go.
    /// </summary>
    public static MeshData Bake(IReadOnlyList<MeshRenderer> renderers, string name = "static batch")
    {
        int vertices = 0, indices = 0;
        foreach (var r in renderers)
        {
            if (r.Mesh is null) continue;
            vertices += r.Mesh.VertexCount;
            indices += r.Mesh.Indices.Length;
        }
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var col = new Rgba[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        foreach (var r in renderers)
        {
            var m = r.Mesh;
            if (m is null) continue;
            var world = r.GameObject.WorldMatrix;
            Matrix4x4.Invert(world, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var hasN = m.Normals.Length == m.VertexCount;
            var hasC = m.Colors.Length == m.VertexCount;
            var hasU = m.Uvs.Length == m.VertexCount;
            for (var i = 0; i < m.VertexCount; i++)
            {
                pos[v + i] = Vector3.Transform(m.Positions[i], world);
                nor[v + i] = hasN ? Vector3.Normalize(Vector3.TransformNormal(m.Normals[i], normalMatrix)) : Vector3.UnitY;
                col[v + i] = hasC ? m.Colors[i] : Rgba.White;
                uv[v + i] = hasU ? m.Uvs[i] : Vector2.Zero;
            }
            for (var i = 0; i < m.Indices.Length; i++) idx[k + i] = m.Indices[i] + v;
            v += m.VertexCount;
            k += m.Indices.Length;
        }
        return new MeshData(name, pos, nor, col, uv, idx);
    }

    /// <summary>
    /// Cuts a mesh lying in world space into square ground cells of <paramref name="cellSize"/> metres, each
    /// triangle going whole to the cell under its middle: a wide ground then costs only the cells in view, and each
    /// cell can be lit by the lights that reach it alone. Vertices shared across a cut are repeated in each cell.
    /// </summary>
    public static List<(MeshData Mesh, int CellX, int CellZ)> Cut(MeshData mesh, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), "A cell needs a size.");
        var byCell = new Dictionary<(int, int), List<int>>();
        var src = mesh.Indices;
        for (var t = 0; t + 2 < src.Length; t += 3)
        {
            var middle = (mesh.Positions[src[t]] + mesh.Positions[src[t + 1]] + mesh.Positions[src[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(middle.X / cellSize), (int)MathF.Floor(middle.Z / cellSize));
            if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<int>();
            list.Add(t);
        }
        var hasN = mesh.Normals.Length == mesh.VertexCount;
        var hasC = mesh.Colors.Length == mesh.VertexCount;
        var hasU = mesh.Uvs.Length == mesh.VertexCount;
        var cells = new List<(MeshData, int, int)>(byCell.Count);
        var local = new Dictionary<int, int>();
        foreach (var ((cx, cz), triangles) in byCell.OrderBy(c => c.Key))
        {
            local.Clear();
            var order = new List<int>();
            var indices = new int[triangles.Count * 3];
            for (var i = 0; i < triangles.Count; i++)
                for (var k = 0; k < 3; k++)
                {
                    var v = src[triangles[i] + k];
                    if (!local.TryGetValue(v, out var li))
                    {
                        local[v] = li = order.Count;
                        order.Add(v);
                    }
                    indices[i * 3 + k] = li;
                }
            var n = order.Count;
            var pos = new Vector3[n];
            var nor = new Vector3[hasN ? n : 0];
            var col = new Rgba[hasC ? n : 0];
            var uv = new Vector2[hasU ? n : 0];
            for (var i = 0; i < n; i++)
            {
                var s = order[i];
                pos[i] = mesh.Positions[s];
                if (hasN) nor[i] = mesh.Normals[s];
                if (hasC) col[i] = mesh.Colors[s];
                if (hasU) uv[i] = mesh.Uvs[s];
            }
            cells.Add((new MeshData($"{mesh.Name} {cx},{cz}", pos, nor, col, uv, indices), cx, cz));
        }
        return cells;
    }
}
