namespace Grimfield.Engine;

/// <summary>Which pass of the frame draws a renderer.</summary>
public enum RenderPass
{
    /// <summary>The world, seen by the active world camera.</summary>
    World,

    /// <summary>Over the world, after its depth is cleared, by the first-person camera with its own field of view:
    /// the held weapon and hands, which so never sink into walls.</summary>
    FirstPerson,
}

/// <summary>Draws a mesh at its object's transform: vertex colours × <see cref="Tint"/> × the optional texture, lit and fogged.</summary>
public sealed class MeshRenderer : Component
{
    private MeshData? _mesh;
    private bool _static;

    public MeshData? Mesh
    {
        get => _mesh;
        set
        {
            if (_mesh == value) return;
            _mesh = value;
            MarkMeshChanged();
            if (_static && IsShown) RenderScene.Of(World).StaticChanged();
        }
    }

    public Rgba Tint { get; set; } = Rgba.White;
    public PixelImage? Texture { get; set; }

    /// <summary>
    /// Never moves, never changes mesh, tint or texture while shown: the backend may merge it with other static
    /// renderers of the same look into one draw. Set it before the object is shown.
    /// </summary>
    public bool Static
    {
        get => _static;
        set
        {
            if (_static == value) return;
            _static = value;
            if (IsShown) RenderScene.Of(World).StaticChanged();
        }
    }

    /// <summary>The mesh's positions and normals are rewritten in place (CPU skinning); call <see cref="MarkMeshChanged"/> after.</summary>
    public bool Dynamic { get; set; }

    /// <summary>
    /// Draws only the mesh's first this-many triangles (0 draws them all): a mesh whose triangles are ordered from the
    /// most to the least needed holds several levels of detail at once, each a prefix, without a copy per level.
    /// </summary>
    public int TriangleLimit { get; set; }

    /// <summary>The pass that draws it; see <see cref="RenderPass"/>.</summary>
    public RenderPass Pass { get; set; } = RenderPass.World;

    /// <summary>
    /// Radius of the sphere (around <see cref="CullCenter"/>, in the object's own space) that holds the mesh in every
    /// shape it takes; 0 uses the mesh's own bounds. An animated body that lies down or rears up sets it.
    /// </summary>
    public float CullRadius { get; set; }

    public System.Numerics.Vector3 CullCenter { get; set; }

    /// <summary>Stamps changes of the mesh data; the backend refreshes its vertex buffers when it moves. Stamps are never
    /// repeated between renderers, so a mesh handed on to a new renderer (a body posed again for the next enemy) is
    /// always sent afresh.</summary>
    public int MeshVersion { get; private set; }

    private static int _lastVersion;

    public void MarkMeshChanged() => MeshVersion = Interlocked.Increment(ref _lastVersion);

    protected internal override void OnShown() => RenderScene.Of(World).Add(this);
    protected internal override void OnHidden() => RenderScene.Of(World).Remove(this);
}
