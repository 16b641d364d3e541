/*
 * Keeps a ball's world centre and radius cached for ray, closest-point and overlap queries. Build
 * fills the cache from the object's transform; the world properties and ShapeSegment call Refresh
 * before reading it, while the other queries read it as it stands.
 */
using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>A ball of <see cref="Radius"/>, scaled by its object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;
    private Vector3 _worldCenter;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            // The sign is dropped, so -2 is stored as 2 and the radius is never negative.
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>Centre and radius in world space.</summary>
    public Vector3 WorldCenter { get { Refresh(); return _worldCenter; } }
    public float WorldRadius { get { Refresh(); return _worldRadius; } }

    private protected override Aabb Build()
    {
        _worldCenter = Vector3.Transform(Center, GameObject.WorldMatrix);
        // One factor for all axes keeps it a ball under uneven scale: radius 0.5 at scale (1, 3,
        // 2) gives 1.5.
        _worldRadius = _radius * MaxAbs(GameObject.WorldScale);
        return Aabb.Around(_worldCenter, new Vector3(_worldRadius));
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var offset = point - _worldCenter;
        var len = offset.Length();
        // A point inside is its own answer, which also keeps a zero length out of the division.
        // Outside, radius 2 and length 5 scale the offset by 0.4.
        return len <= _worldRadius ? point : _worldCenter + offset * (_worldRadius / len);
    }

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RaySphere(origin, direction, maxDistance, _worldCenter, _worldRadius, out distance, out normal);

    internal override void ShapeSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        Refresh();
        // A segment of no length makes a capsule that is exactly a ball.
        a = b = _worldCenter;
        radius = _worldRadius;
    }

    internal override bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        // The segment's nearest point to the centre reduces capsule against ball to two balls.
        // RigidBody adds normal times depth to its position, so the normal must point away from
        // this ball.
        var q = Geometry.ClosestOnSegment(a, b, _worldCenter);
        return Geometry.SpheresTouch(q, radius, _worldCenter, _worldRadius, out normal, out depth);
    }
}
