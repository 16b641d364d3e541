/*
 * Holds a box as its two corners and works out each test one axis at a time. Faces count as part
 * of the box, so boxes that only touch do overlap. Nothing reorders the corners, so the tests rely
 * on Min being no greater than Max on each axis.
 */
using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Aabb(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Overlaps(in Aabb other) =>
        Min.X <= other.Max.X && Max.X >= other.Min.X &&
        Min.Y <= other.Max.Y && Max.Y >= other.Min.Y &&
        Min.Z <= other.Max.Z && Max.Z >= other.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public Aabb Grown(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public static Aabb Around(Vector3 center, Vector3 half) => new(center - half, center + half);

    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    /// <summary>Where a ray enters and leaves the box; false when it misses within [0, maxDistance].</summary>
    public bool Clip(Vector3 origin, Vector3 direction, float maxDistance, out float enter, out float exit)
    {
        // The interval starts as the whole ray and each axis can only narrow it. For a box from -1
        // to 1, a long ray from x = -3 along +X gets 2 and 4; from inside, enter stays 0.
        enter = 0f;
        exit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var lo = Min[axis];
            var hi = Max[axis];
            // A ray parallel to these two planes never crosses them, and dividing by d would give
            // infinite or undefined distances, so only the start decides.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            var inv = 1f / d;
            var t0 = (lo - o) * inv;
            var t1 = (hi - o) * inv;
            if (t0 > t1) (t0, t1) = (t1, t0);
            if (t0 > enter) enter = t0;
            if (t1 < exit) exit = t1;
            if (enter > exit) return false;
        }
        return true;
    }
}
