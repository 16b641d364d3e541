/*
 * Reduces a capsule to a world-space segment between its two ball centres plus a radius, so that
 * each query becomes a segment or ray test in Geometry. Build fills these cached values from the
 * object's transform. The world properties and ShapeSegment refresh them before reading, while
 * Penetration uses them as last built.
 */
using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>
/// A pill standing along its object's up axis: <see cref="Height"/> from end to end, <see cref="Radius"/> round.
/// Characters and enemies use it; a mover is one.
/// </summary>
public class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Vector3 _a, _b;
    private float _worldRadius;

    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value) return;
            _radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            if (_height == value) return;
            _height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>The centres of the two end balls and the radius, in world space.</summary>
    public Vector3 WorldBottom { get { Refresh(); return _a; } }
    public Vector3 WorldTop { get { Refresh(); return _b; } }
    public float WorldRadius { get { Refresh(); return _worldRadius; } }

    private protected override Aabb Build()
    {
        var go = GameObject;
        var scale = Vector3.Abs(go.WorldScale);
        // A capsule must stay round, so the larger sideways scale sets the radius for both
        // directions.
        _worldRadius = _radius * MathF.Max(scale.X, scale.Z);
        // Height includes both end balls, so the radius comes off each half: 2 high with radius
        // 0.5 leaves 0.5 either side of the centre. A capsule shorter than its own width becomes a
        // ball, which then stands taller than Height.
        var half = MathF.Max(0f, _height * 0.5f * scale.Y - _worldRadius);
        var center = Vector3.Transform(Center, go.WorldMatrix);
        var up = go.Up;
        _a = center - up * half;
        _b = center + up * half;
        var r = new Vector3(_worldRadius);
        return new Aabb(Vector3.Min(_a, _b) - r, Vector3.Max(_a, _b) + r);
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var axis = Geometry.ClosestOnSegment(_a, _b, point);
        var offset = point - axis;
        var len = offset.Length();
        // A point inside comes back unchanged, which also keeps a point on the axis from dividing
        // by zero. Outside, the offset is shortened to the radius: 2 away with radius 0.5 scales
        // it by 0.25.
        return len <= _worldRadius ? point : axis + offset * (_worldRadius / len);
    }

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal) =>
        Geometry.RayCapsule(origin, direction, maxDistance, _a, _b, _worldRadius, out distance, out normal);

    internal override void ShapeSegment(out Vector3 a, out Vector3 b, out float radius)
    {
        Refresh();
        a = _a;
        b = _b;
        radius = _worldRadius;
    }

    internal override bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        // The two nearest axis points stand in for the capsules as balls. The other capsule's
        // point goes first in the next call, so the normal points out of this shape.
        Geometry.ClosestBetweenSegments(a, b, _a, _b, out var p, out var q);
        return Geometry.SpheresTouch(p, radius, q, _worldRadius, out normal, out depth);
    }
}
