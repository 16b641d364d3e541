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
        {
            try
            {
                _batches.Add(new Batch { Mesh = GpuMesh.Upload(StaticBake.Bake(list), dynamic: false), Tint = tint, Texture = texture });
            }
            catch (ArgumentException e)
            {
                list[0].World.Log.Error($"Static meshes near '{list[0].GameObject.Name}' cannot be drawn: {e.Message}");
            }
        }
    }

    public void Clear()
    {
        foreach (var b in _batches) b.Mesh.Unload();
        _batches.Clear();
    }
}
