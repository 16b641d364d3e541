/*
 * Supplies the stateless distance and ray tests that the box and capsule shapes build on. Segment
 * points are expressed as a fraction from 0 to 1 along the segment, and segments of almost no
 * length are treated as points to avoid dividing by zero. Capsule overlap chains
 * ClosestBetweenSegments into SpheresTouch, and RayCapsule combines a cylinder test with RaySphere
 * at both ends. Ray directions must have unit length.
 */
using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>Small closed-form tests shared by the shapes.</summary>
internal static class Geometry
{
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        // Clamping keeps the answer on the segment: for one from x = 0 to 4, a point at x = 6
        // gives 1.5, held to 1, which is the far end.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points between segments p1–q1 and p2–q2.</summary>
    public static void ClosestBetweenSegments(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= 1e-12f)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                // This falls to zero as the segments become parallel, where many pairs can be
                // equally near; s then starts at 0 and t is worked out from it.
                var denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // This is the best t for the chosen s. If it falls off the second segment, t is
                // held at that end and s must be solved again, since the earlier s suited a point
                // that is no longer used.
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>Overlap of a ball at <paramref name="p"/> with one at <paramref name="q"/>; the normal points from q to p.</summary>
    public static bool SpheresTouch(Vector3 p, float rp, Vector3 q, float rq, out Vector3 normal, out float depth)
    {
        var offset = p - q;
        var distSq = offset.LengthSquared();
        var reach = rp + rq;
        normal = Vector3.UnitY;
        depth = 0;
        // Balls that only touch do not overlap. Radii 0.5 and 0.4 with centres 0.7 apart give
        // depth 0.2.
        if (distSq >= reach * reach) return false;
        var dist = MathF.Sqrt(distSq);
        // Centres on top of each other: push sideways-neutral, straight up.
        normal = dist > 1e-6f ? offset / dist : Vector3.UnitY;
        depth = reach - dist;
        return true;
    }

    public static bool RaySphere(Vector3 o, Vector3 d, float max, Vector3 c, float r, out float t, out Vector3 normal)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        t = 0;
        normal = default;
        // The start is outside and the ray heads away from the centre, so both crossings would lie
        // behind it.
        if (cc > 0f && b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        // The smaller root is the entry point. With radius 1 and the centre 5 ahead, b = -5 and
        // disc = 25 - 24 = 1, so t = 4.
        t = -b - MathF.Sqrt(disc);
        if (t < 0f)
        {
            // Starting inside: the hit is where the ray starts, facing back along it.
            t = 0f;
            normal = -d;
            return true;
        }
        if (t > max) return false;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    public static bool RayCapsule(Vector3 o, Vector3 d, float max, Vector3 a, Vector3 b, float r, out float t, out Vector3 normal)
    {
        // Starts beyond any real hit so that the nearest candidate wins; a miss can leave it at
        // this value, so callers must check the result first.
        t = float.MaxValue;
        normal = default;
        var found = false;
        // Side of the cylinder between the end centres.
        var axis = b - a;
        var len = axis.Length();
        if (len > 1e-6f)
        {
            var u = axis / len;
            var m = o - a;
            // Dropping the parts along the axis turns the cylinder into a circle seen end-on,
            // leaving a quadratic in the ray distance.
            var dPerp = d - u * Vector3.Dot(d, u);
            var mPerp = m - u * Vector3.Dot(m, u);
            var qa = dPerp.LengthSquared();
            var qb = 2f * Vector3.Dot(dPerp, mPerp);
            var qc = mPerp.LengthSquared() - r * r;
            // The start lies within the endless cylinder. Between the ends it is inside the
            // capsule and hits at 0; past an end, the ray can only come in through a ball.
            if (qc <= 0f)
            {
                var along = Vector3.Dot(m, u);
                if (along >= 0f && along <= len) { t = 0f; normal = -d; return true; }
            }
            else if (qa > 1e-12f)
            {
                var disc = qb * qb - 4f * qa * qc;
                if (disc >= 0f)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / (2f * qa);
                    if (tc >= 0f && tc <= max)
                    {
                        var p = o + d * tc;
                        var along = Vector3.Dot(p - a, u);
                        // A crossing beyond either end centre is not on the capsule's side, so the
                        // balls decide there.
                        if (along >= 0f && along <= len)
                        {
                            t = tc;
                            normal = Vector3.Normalize(p - (a + u * along));
                            found = true;
                        }
                    }
                }
            }
        }
        // Each ball replaces the hit only when strictly nearer, so a tie with the side keeps the
        // side's normal.
        if (RaySphere(o, d, max, a, r, out var ta, out var na) && ta < t) { t = ta; normal = na; found = true; }
        if (RaySphere(o, d, max, b, r, out var tb, out var nb) && tb < t) { t = tb; normal = nb; found = true; }
        return found;
    }
}
