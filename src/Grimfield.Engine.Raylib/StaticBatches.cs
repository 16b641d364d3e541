using System.Numerics;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Static renderers that share a tint and a texture, baked into world space as one mesh, so a field of
/// props costs a handful of draws. Props are also grouped by ground cell so batches out of view can be skipped.
/// When the set of static renderers changes (a prop shown or hidden), only the groups whose members changed are
/// baked again; every other batch stays on the card as it was. A mesh wider than a few cells (the ground) is cut
/// into cells of its own: the cells out of view are skipped, and each is lit by the lights that reach it alone.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Side of a ground cell in metres: big enough for few draws, small enough to cull behind the camera.</summary>
    public const float CellSize = 40f;

    private readonly List<Batch> _batches = new();
    /// <summary>A static mesh reaching further than this from its middle is cut into ground cells.</summary>
    public const float WideMesh = 60f;

    private readonly Dictionary<(Rgba, PixelImage?, int, int), Batch> _byKey = new();
    private readonly Dictionary<MeshRenderer, List<Batch>> _wide = new();
    private int _builtVersion = -1;

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>How many groups were baked by the last change (the rest were kept).</summary>
    public int LastRebaked { get; private set; }

    public sealed class Batch
    {
        public required GpuMesh Mesh { get; init; }
        public required Rgba Tint { get; init; }
        public PixelImage? Texture { get; init; }
        public required List<MeshRenderer> Members { get; init; }

        /// <summary>A cell of a wide ground mesh: drawn after everything standing on it.</summary>
        public bool Ground { get; init; }
    }

    /// <summary>Brings the batches up to date when the scene's static set has changed since the last build.</summary>
    public void Sync(RenderScene scene)
    {
        if (scene.StaticVersion == _builtVersion) return;
        _builtVersion = scene.StaticVersion;

        var groups = new Dictionary<(Rgba, PixelImage?, int, int), List<MeshRenderer>>();
        var wide = new HashSet<MeshRenderer>();
        var renderers = scene.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Static || r.Mesh is null) continue;
            if (IsWide(r))
            {
                wide.Add(r);
                continue;
            }
            var at = r.GameObject.Position;
            var key = (r.Tint, r.Texture, (int)MathF.Floor(at.X / CellSize), (int)MathF.Floor(at.Z / CellSize));
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }

        LastRebaked = 0;
        // Groups that are gone, or whose members changed, leave the card; unchanged ones stay.
        var stale = new List<(Rgba, PixelImage?, int, int)>();
        foreach (var (key, batch) in _byKey)
            if (!groups.TryGetValue(key, out var now) || !SameMembers(batch.Members, now)) stale.Add(key);
        foreach (var key in stale)
        {
            _byKey[key].Mesh.Unload();
            _byKey.Remove(key);
        }
        foreach (var (key, list) in groups)
        {
            if (_byKey.ContainsKey(key)) continue;
            try
            {
                _byKey[key] = new Batch { Mesh = GpuMesh.Upload(StaticBake.Bake(list), dynamic: false), Tint = key.Item1, Texture = key.Item2, Members = list };
                LastRebaked++;
            }
            catch (ArgumentException e)
            {
                list[0].World.Log.Error($"Static meshes near '{list[0].GameObject.Name}' cannot be drawn: {e.Message}");
            }
        }
        SyncWide(wide);
        _batches.Clear();
        _batches.AddRange(_byKey.Values);
        foreach (var cells in _wide.Values) _batches.AddRange(cells);
    }

    private void SyncWide(HashSet<MeshRenderer> wide)
    {
        var gone = new List<MeshRenderer>();
        foreach (var (r, cells) in _wide)
        {
            if (wide.Contains(r)) continue;
            foreach (var c in cells) c.Mesh.Unload();
            gone.Add(r);
        }
        foreach (var r in gone) _wide.Remove(r);
        foreach (var r in wide)
        {
            if (_wide.ContainsKey(r)) continue;
            var cells = new List<Batch>();
            try
            {
                foreach (var (mesh, _, _) in StaticBake.Cut(StaticBake.Bake([r]), CellSize))
                    cells.Add(new Batch { Mesh = GpuMesh.Upload(mesh, dynamic: false), Tint = r.Tint, Texture = r.Texture, Members = [r], Ground = true });
                LastRebaked++;
            }
            catch (ArgumentException e)
            {
                foreach (var c in cells) c.Mesh.Unload();
                cells.Clear();
                r.World.Log.Error($"The wide static mesh '{r.GameObject.Name}' cannot be drawn: {e.Message}");
            }
            _wide[r] = cells;
        }
    }

    private static bool IsWide(MeshRenderer r)
    {
        var (min, max) = r.Mesh!.Bounds();
        var scale = r.GameObject.WorldScale;
        var reach = Vector3.Distance(min, max) * 0.5f * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        return reach > WideMesh;
    }

    private static bool SameMembers(List<MeshRenderer> before, List<MeshRenderer> now)
    {
        if (before.Count != now.Count) return false;
        for (var i = 0; i < before.Count; i++) if (!ReferenceEquals(before[i], now[i])) return false;
        return true;
    }

    public void Clear()
    {
        foreach (var b in _batches) b.Mesh.Unload();
        _batches.Clear();
        _byKey.Clear();
        _wide.Clear();
        _builtVersion = -1;
    }
}
