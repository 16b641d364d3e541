using System.Numerics;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Static renderers that share a tint and a texture, baked into world space as one mesh, so a field of
/// props costs a handful of draws. Props are also grouped by ground cell so batches out of view can be skipped.
/// Rebuilt only when the set of static renderers changes.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of a ground cell in metres: big enough for few draws, small enough to cull behind the camera.</summary>
    public const float CellSize = 40f;

    private readonly List<Batch> _batches = new();
    private int _builtVersion = -1;

    public IReadOnlyList<Batch> Batches => _batches;

    public sealed class Batch
    {
        public required GpuMesh Mesh { get; init; }
        public required Rgba Tint { get; init; }
        public PixelImage? Texture { get; init; }
    }

    /// <summary>Rebuilds when the scene's static set has changed since the last build.</summary>
    public void Sync(RenderScene scene)
    {
        if (scene.StaticVersion == _builtVersion) return;
        _builtVersion = scene.StaticVersion;
        Clear();

        var groups = new Dictionary<(Rgba, PixelImage?, int, int), List<MeshRenderer>>();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is null) continue;
            var at = r.GameObject.Position;
            var key = (r.Tint, r.Texture, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var ((tint, texture, _, _), list) in groups)
            _batches.Add(new Batch { Mesh = GpuMesh.Upload(Bake(list), dynamic: false), Tint = tint, Texture = texture });
    }

    internal static MeshData Bake(List<MeshRenderer> list)
    {
        int vertices = 0, indices = 0;
        foreach (var r in list)
        {
            vertices += r.Mesh!.VertexCount;
            indices += r.Mesh.Indices.Length;
        }
        var pos = new Vector3[vertices];
        var nor = new Vector3[vertices];
        var col = new Rgba[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int v = 0, k = 0;
        foreach (var r in list)
        {
            var m = r.Mesh!;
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
        return new MeshData("static batch", pos, nor, col, uv, idx);
    }

    public void Clear()
    {
        foreach (var b in _batches) b.Mesh.Unload();
        _batches.Clear();
    }
}
