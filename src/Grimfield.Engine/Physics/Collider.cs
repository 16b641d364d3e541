using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>
/// A solid shape or a trigger volume at its object's transform. It belongs to the world's physics while it is
/// shown and leaves it when hidden or removed. Its layer and tag are its object's.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private Aabb _bounds;
    private int _builtTransform = -1;
    private int _builtShape = -1;
    private int _shapeVersion;

    /// <summary>A trigger volume reports movers and bodies entering and leaving it and stops nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's own space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value) return;
            _center = value;
            ShapeChanged();
        }
    }

    public int Layer => GameObject.Layer;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>The box around the shape in world space, as it stands now.</summary>
    public Aabb Bounds
    {
        get
        {
            Refresh();
            return _bounds;
        }
    }

    /// <summary>True while the collider is part of its world's physics.</summary>
    public bool InPhysics => Physics is not null;

    // Book-keeping of the physics world and its grid.
    internal PhysicsWorld? Physics;
    internal int Id;
    internal int QueryStamp;
    internal int CellMinX, CellMinZ, CellMaxX, CellMaxZ;
    internal bool InGrid;
    internal bool Moved;

    /// <summary>Set for the shape of a mover or a body: it moves every step, so it stays out of the grid.</summary>
    internal virtual bool IsMobile => MobileShape;
    internal bool MobileShape;

    /// <summary>The shape as a capsule (a ball when both ends meet), for trigger tests of moving things.</summary>
    internal virtual void ShapeSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        var box = Bounds;
        a = b = box.Center;
        var size = box.Size;
        radius = MathF.Min(size.X, MathF.Min(size.Y, size.Z)) * 0.5f;
    }

    /// <summary>The point of the shape nearest to <paramref name="point"/> (the point itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        Refresh();
        return ClosestPointCore(point);
    }

    /// <summary>Whether a ray from <paramref name="origin"/> along unit <paramref name="direction"/> meets this shape within the distance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        Refresh();
        hit = default;
        if (!_bounds.Clip(origin, direction, maxDistance, out _, out _)) return false;
        if (!RaycastCore(origin, direction, maxDistance, out var t, out var normal)) return false;
        hit = new RaycastHit(this, origin + direction * t, normal, t);
        return true;
    }

    internal override void ForgetMemberships()
    {
        Physics = null;
        Id = 0;
        QueryStamp = 0;
        InGrid = false;
        Moved = false;
        _builtTransform = -1;
        _builtShape = -1;
    }

    protected void ShapeChanged()
    {
        _shapeVersion++;
        Physics?.Replace(this);
    }

    /// <summary>Brings the world-space shape up to date with the transform; true when it changed.</summary>
    internal bool Refresh()
    {
        var version = GameObject.WorldVersion;
        if (version == _builtTransform && _shapeVersion == _builtShape) return false;
        _builtTransform = version;
        _builtShape = _shapeVersion;
        _bounds = Build();
        // A query may rebuild the shape before the physics phase looks: remember that the grid has to catch up.
        if (InGrid) PlacementStale = true;
        return true;
    }

    internal bool PlacementStale;

    /// <summary>Works the world-space shape out from the transform and returns its bounds.</summary>
    private protected abstract Aabb Build();

    private protected abstract Vector3 ClosestPointCore(Vector3 point);

    private protected abstract bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal);

    /// <summary>How deep a capsule (segment a–b, radius r) sinks into this shape; the normal points out of this shape.</summary>
    internal abstract bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth);

    protected internal override void OnShown() => World.Physics.Add(this);
    protected internal override void OnHidden() => World.Physics.Remove(this);

    protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
