/*
 * Answers closest-point, ray and capsule queries for a turned box by moving them into a frame
 * where the box is axis-aligned around zero. Build caches the world centre, half lengths and
 * rotation, and the queries read only those cached values. ClosestPoint and Raycast in the base
 * class refresh them first; Penetration does not, so it sees the box as last built. Normals and
 * points are turned back to world space before they are returned.
 */
using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>A box of <see cref="Size"/> (full lengths, object space) turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _worldCenter;
    private Vector3 _half;
    private Quaternion _rotation = Quaternion.Identity;
    private Quaternion _inverse = Quaternion.Identity;

    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            // Lengths must not be negative: the queries clamp between -_half and _half, which
            // needs the lower bound below the upper.
            _size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    private protected override Aabb Build()
    {
        var go = GameObject;
        var scale = Vector3.Abs(go.WorldScale);
        _rotation = go.Rotation;
        // The conjugate undoes a rotation only while the quaternion has unit length.
        _inverse = Quaternion.Conjugate(_rotation);
        _worldCenter = Vector3.Transform(Center, go.WorldMatrix);
        _half = _size * 0.5f * scale;
        // Extent of a turned box along each world axis.
        var ax = Vector3.Transform(new Vector3(_half.X, 0, 0), _rotation);
        var ay = Vector3.Transform(new Vector3(0, _half.Y, 0), _rotation);
        var az = Vector3.Transform(new Vector3(0, 0, _half.Z), _rotation);
        // Adding the absolute axes reaches the farthest corner in each direction. Half lengths of
        // 1 turned 45 degrees about Y give 0.707 + 0.707 = 1.414 along X and Z, and 1 along Y.
        var extent = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        return Aabb.Around(_worldCenter, extent);
    }

    /// <summary>
    /// Scale is left out here because _half already carries it, so lengths and depths measured
    /// locally are world lengths.
    /// </summary>
    private Vector3 ToLocal(Vector3 p) => Vector3.Transform(p - _worldCenter, _inverse);
    private Vector3 ToWorld(Vector3 p) => Vector3.Transform(p, _rotation) + _worldCenter;

    private protected override Vector3 ClosestPointCore(Vector3 point) =>
        ToWorld(Vector3.Clamp(ToLocal(point), -_half, _half));

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        var o = ToLocal(origin);
        var d = Vector3.Transform(direction, _inverse);
        var box = new Aabb(-_half, _half);
        normal = default;
        distance = 0;
        if (!box.Clip(o, d, maxDistance, out var enter, out _)) return false;
        distance = enter;
        var p = o + d * enter;
        // An entry distance of 0 means the ray began in the box or on its surface, where no entry
        // face can be picked, so the reversed ray is passed on.
        normal = ToWorldDirection(FaceNormal(p, enter <= 0f ? -d : default));
        return true;
    }

    /// <summary>The face a local point lies on (the nearest face); a ray that starts inside gets its reverse direction.</summary>
    private Vector3 FaceNormal(Vector3 p, Vector3 inside)
    {
        if (inside != default) return Vector3.Normalize(inside);
        var dx = _half.X - MathF.Abs(p.X);
        var dy = _half.Y - MathF.Abs(p.Y);
        var dz = _half.Z - MathF.Abs(p.Z);
        // The smallest remaining distance names the face, with ties going to X, then Y. A zero
        // coordinate counts as positive, so a box with no thickness still gets a unit normal.
        if (dx <= dy && dx <= dz) return new Vector3(MathF.Sign(p.X) == 0 ? 1 : MathF.Sign(p.X), 0, 0);
        if (dy <= dz) return new Vector3(0, MathF.Sign(p.Y) == 0 ? 1 : MathF.Sign(p.Y), 0);
        return new Vector3(0, 0, MathF.Sign(p.Z) == 0 ? 1 : MathF.Sign(p.Z));
    }

    private Vector3 ToWorldDirection(Vector3 v) => Vector3.Transform(v, _rotation);

    internal override bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        var la = ToLocal(a);
        var lb = ToLocal(b);
        // Closest points of segment and box: alternate projections converge quickly for these sizes.
        var s = Geometry.ClosestOnSegment(la, lb, Vector3.Zero);
        var q = Vector3.Clamp(s, -_half, _half);
        // Each pass takes the segment point nearest to the last box point, then clamps it into the
        // box, so the gap never grows.
        for (var i = 0; i < 4; i++)
        {
            s = Geometry.ClosestOnSegment(la, lb, q);
            q = Vector3.Clamp(s, -_half, _half);
        }
        var gap = s - q;
        var distSq = gap.LengthSquared();
        // Below a gap of about 0.000001 the difference is too short to give a direction, so the
        // nearest face supplies the normal instead.
        if (distSq > 1e-12f)
        {
            normal = default;
            depth = 0;
            // Mere touching is no overlap. With radius 0.5, a gap of 0.3 gives depth 0.2 and a gap
            // of 0.5 gives none.
            if (distSq >= radius * radius) return false;
            var dist = MathF.Sqrt(distSq);
            normal = ToWorldDirection(gap / dist);
            depth = radius - dist;
            return true;
        }
        // The segment itself is inside: push out through the nearest face.
        var dx = _half.X - MathF.Abs(s.X);
        var dy = _half.Y - MathF.Abs(s.Y);
        var dz = _half.Z - MathF.Abs(s.Z);
        Vector3 n;
        float inside;
        if (dy <= dx && dy <= dz) { n = new Vector3(0, s.Y >= 0 ? 1 : -1, 0); inside = dy; }
        else if (dx <= dz) { n = new Vector3(s.X >= 0 ? 1 : -1, 0, 0); inside = dx; }
        else { n = new Vector3(0, 0, s.Z >= 0 ? 1 : -1); inside = dz; }
        // Both ends count: the deeper end decides how far out the segment must go.
        var other = Vector3.Dot(la, n) < Vector3.Dot(lb, n) ? la : lb;
        // Only one component of n is non-zero, and it selects the half length. In a box of half
        // lengths 1, a segment from y = -0.2 to 1.5 leaves through +Y: the low end needs 1 + 0.2 =
        // 1.2, and radius 0.4 makes the depth 1.6.
        var extent = n.X != 0 ? _half.X : n.Y != 0 ? _half.Y : _half.Z;
        inside = MathF.Max(inside, extent - Vector3.Dot(other, n));
        normal = ToWorldDirection(n);
        depth = radius + inside;
        return true;
    }
}
