namespace Grimfield.Engine;

/// <summary>
/// What a world currently shows: the shown cameras, mesh renderers, lights and looks, kept up to date by the
/// components themselves so the backend walks short lists each frame instead of searching the world.
/// </summary>
public sealed class RenderScene
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<SceneLook> _looks = new();

    internal RenderScene()
    {
    }

    /// <summary>The world's own (kept by the world, never shared between worlds).</summary>
    public static RenderScene Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Render;
    }

    /// <summary>Shown cameras, in the order they were shown.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;

    /// <summary>Bumped whenever a static renderer appears or goes, so merged static batches can be rebuilt.</summary>
    public int StaticVersion { get; private set; }

    /// <summary>The shown world camera with the highest depth; among equal depths the one shown first.</summary>
    public Camera? ActiveCamera => Best(RenderPass.World);

    /// <summary>The shown first-person camera that draws the held weapon over the world, if any.</summary>
    public Camera? FirstPersonCamera => Best(RenderPass.FirstPerson);

    private Camera? Best(RenderPass pass)
    {
        Camera? best = null;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (c.Pass != pass) continue;
            if (best is null || c.Depth > best.Depth) best = c;
        }
        return best;
    }

    private readonly List<BlobShadow> _shadows = new();
    private readonly List<MeshData> _preload = new();
    private readonly List<PixelImage> _preloadImages = new();

    /// <summary>Soft round shadows under characters and pickups.</summary>
    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    /// <summary>Meshes and pictures to put on the graphics card before play (hidden pooled objects, effects),
    /// so nothing is first uploaded mid-play. The window takes them and clears the list.</summary>
    public IReadOnlyList<MeshData> PendingPreload => _preload;
    public IReadOnlyList<PixelImage> PendingPreloadImages => _preloadImages;

    /// <summary>Asks the window to upload a mesh (and its picture) ahead of its first draw.</summary>
    public void Preload(MeshData mesh, PixelImage? texture = null)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (!_preload.Contains(mesh)) _preload.Add(mesh);
        if (texture is not null) Preload(texture);
    }

    public void Preload(PixelImage texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!_preloadImages.Contains(texture)) _preloadImages.Add(texture);
    }

    /// <summary>The window calls this once it has uploaded what was asked for.</summary>
    public void PreloadDone()
    {
        _preload.Clear();
        _preloadImages.Clear();
    }

    internal void Add(BlobShadow s) => _shadows.Add(s);
    internal void Remove(BlobShadow s) => _shadows.RemoveSame(s);

    /// <summary>The world's own look, in force while no <see cref="SceneLook"/> is shown.</summary>
    public SceneLookSettings WorldLook { get; } = new();

    /// <summary>The look in force: the most recently shown <see cref="SceneLook"/>, else <see cref="WorldLook"/>.</summary>
    public SceneLookSettings Look => _looks.Count > 0 ? _looks[^1].Settings : WorldLook;

    internal void Add(Camera c) => _cameras.Add(c);
    internal void Remove(Camera c) => _cameras.RemoveSame(c);
    internal void Add(Light l) => _lights.Add(l);
    internal void Remove(Light l) => _lights.RemoveSame(l);
    internal void Add(SceneLook l) => _looks.Add(l);
    internal void Remove(SceneLook l) => _looks.RemoveSame(l);

    internal void Add(MeshRenderer r)
    {
        _renderers.Add(r);
        if (r.Static) StaticVersion++;
    }

    internal void Remove(MeshRenderer r)
    {
        if (_renderers.RemoveSame(r) && r.Static) StaticVersion++;
    }

    internal void StaticChanged() => StaticVersion++;
}
