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
}
