using System.Numerics;
using static Grimfield.Art.Joints;

namespace Grimfield.Art;

/// <summary>Four-legged poses; diagonal legs move together at a walk, front and back pairs at a run.</summary>
internal static class AnimalPoses
{
    public static void Evaluate(PoseKind kind, float time, Pose p)
    {
        var bear = p.Skeleton.Kind == CharacterKind.Bear;
        var stride = p.Skeleton.Stride;
        var rest = p.Skeleton.RestWorld[Pelvis];
        var pi = MathF.PI;
        p.Rotate(Tail, bear ? 0.3f : -0.35f); // a wolf carries its tail low
        p.Rotate(AnimalNeck, bear ? 0.25f : 0.1f);

        switch (kind)
        {
            case PoseKind.Idle:
            {
                var breathe = MathF.Sin(time * 1.8f);
                p.Rotate(Chest, 0.02f * breathe);
                p.Rotate(AnimalHead, 0.1f * MathF.Sin(time * 0.5f), 0.35f * MathF.Sin(time * 0.37f));
                p.Rotate(Tail, 0, 0.3f * MathF.Sin(time * 1.2f));
                p.Rotate(Jaw, 0.08f + 0.05f * breathe);
                p.RootPosition = rest + new Vector3(0, 0.01f * breathe, 0);
                break;
            }
            case PoseKind.Walk:
            case PoseKind.Run:
            {
                var run = kind == PoseKind.Run;
                var phase = time * (run ? (bear ? 1.6f : 2.4f) : 1.0f) * MathF.Tau;
                var swing = stride * (run ? 1.6f : 1f);
                var a = MathF.Sin(phase);
                // walk: diagonal pairs; run: a bounding gait with the front pair a little behind the back pair
                var front = run ? MathF.Sin(phase - 0.6f) : a;
                p.Rotate(FrontUpperL, -swing * front);
                p.Rotate(BackUpperR, -swing * a);
                p.Rotate(FrontUpperR, swing * (run ? MathF.Sin(phase - 0.9f) : a) * (run ? -1 : 1));
                p.Rotate(BackUpperL, swing * (run ? MathF.Sin(phase - 0.3f) : a) * (run ? -1 : 1));
                p.Rotate(FrontLowerL, -0.5f * MathF.Max(0, -front));
                p.Rotate(FrontLowerR, -0.5f * MathF.Max(0, front));
                p.Rotate(BackLowerL, 0.6f * MathF.Max(0, a));
                p.Rotate(BackLowerR, 0.6f * MathF.Max(0, -a));
                p.Rotate(Pelvis, run ? 0.08f * MathF.Cos(phase) : 0, 0, run ? 0 : 0.04f * a);
                if (bear && !run)
                {
                    // a bear's walk rolls through its shoulders: the chest sways and dips over each planted fore leg,
                    // and every leg swings from the shoulder and hip with the lower leg following through
                    p.Rotate(Chest, 0.05f * MathF.Cos(phase * 2), 0.1f * a, -0.09f * a);
                    p.Rotate(FrontUpperL, -0.25f * a); p.Rotate(FrontUpperR, 0.25f * a);
                    p.Rotate(BackUpperL, 0.25f * a); p.Rotate(BackUpperR, -0.25f * a);
                    p.Rotate(FrontLowerL, -0.3f * MathF.Max(0, MathF.Cos(phase))); p.Rotate(FrontLowerR, -0.3f * MathF.Max(0, -MathF.Cos(phase)));
                    p.Rotate(AnimalHead, 0.08f * MathF.Cos(phase * 2), -0.08f * a);
                }
                p.Rotate(AnimalHead, run ? -0.15f : 0.05f * MathF.Cos(phase * 2));
                p.Rotate(Tail, run ? -0.3f : 0, 0.2f * a);
                if (run) p.Rotate(Jaw, 0.3f);
                p.RootPosition = rest + new Vector3(0, (run ? 0.06f : 0.02f) * MathF.Abs(MathF.Cos(phase)) - (run ? 0.04f : 0), 0);
                break;
            }
            case PoseKind.Attack:
            {
                var t = time % Pose.AttackSeconds / Pose.AttackSeconds;
                var wind = t < 0.5f ? Pose.Ease(t / 0.5f) : 1 - Pose.Ease((t - 0.5f) / 0.2f);
                var lunge = t < 0.5f ? 0 : MathF.Sin(pi * Math.Clamp((t - 0.5f) / 0.5f, 0, 1));
                if (bear)
                {
                    // rears up on the hind legs, then slams down with the front paws
                    p.Rotate(Pelvis, -0.9f * wind + 0.15f * lunge);
                    p.Rotate(BackUpperL, 0.8f * wind); p.Rotate(BackUpperR, 0.8f * wind);
                    p.Rotate(FrontUpperL, -1.2f * wind + 0.5f * lunge); p.Rotate(FrontUpperR, -1.0f * wind + 0.5f * lunge);
                    p.Rotate(AnimalHead, 0.6f * wind);
                    p.Rotate(Jaw, 0.6f * Math.Max(wind, lunge));
                    p.RootPosition = rest + new Vector3(0, 0.1f * wind, -0.3f * wind + 0.4f * lunge);
                }
                else
                {
                    // crouches low, then springs forward with the jaws open
                    p.Rotate(Pelvis, 0.1f * wind - 0.2f * lunge);
                    p.Rotate(BackUpperL, -0.4f * wind + 0.6f * lunge); p.Rotate(BackUpperR, -0.4f * wind + 0.6f * lunge);
                    p.Rotate(BackLowerL, 0.6f * wind); p.Rotate(BackLowerR, 0.6f * wind);
                    p.Rotate(FrontUpperL, -0.9f * lunge); p.Rotate(FrontUpperR, -0.9f * lunge);
                    p.Rotate(AnimalNeck, 0.25f * wind - 0.3f * lunge);
                    p.Rotate(Jaw, 0.2f * wind + 0.7f * lunge);
                    p.RootPosition = rest + new Vector3(0, -0.12f * wind + 0.18f * lunge, 0.6f * lunge);
                }
                break;
            }
            case PoseKind.Hit:
                // on its own the flinch is seen over the idle stance; the animator lays it over the pose in play
                p.Reset();
                Evaluate(PoseKind.Idle, time, p);
                Flinch(time, 0, p);
                break;
            case PoseKind.Death:
                p.Reset();
                Death(DeathFall.Backward, time, p);
                break;
        }
    }

    /// <summary>A hit laid over the pose in play: the head jerks up and away, the chest twists and the body shies back.</summary>
    public static void Flinch(float time, float side, Pose p)
    {
        var k = time < Pose.HitSeconds ? MathF.Sin(MathF.PI * time / Pose.HitSeconds) : 0;
        if (k <= 0) return;
        var away = side == 0 ? 1f : side;
        p.Rotate(Chest, -0.18f * k, 0.3f * away * k, -0.12f * side * k);
        p.Rotate(AnimalNeck, -0.3f * k, 0.25f * away * k);
        p.Rotate(AnimalHead, -0.45f * k, 0.3f * away * k);
        p.Rotate(Jaw, 0.55f * k);
        p.Rotate(FrontUpperL, -0.25f * k); p.Rotate(FrontUpperR, -0.25f * k);
        p.Rotate(BackUpperL, 0.15f * k); p.Rotate(BackUpperR, 0.15f * k);
        p.RootPosition += new Vector3(-0.06f * side * k, -0.05f * k, -0.12f * k);
    }

    /// <summary>
    /// Death falls: rolled onto one flank (backward and the sides; the legs buckle and stay folded) or, shot from
    /// behind, crumpled forward onto the chest with the legs folding under and the head down on the ground.
    /// </summary>
    public static void Death(DeathFall fall, float time, Pose p)
    {
        var pi = MathF.PI;
        var rest = p.Skeleton.RestWorld[Pelvis];
        var bear = p.Skeleton.Kind == CharacterKind.Bear;
        p.Rotate(Tail, bear ? 0.3f : -0.35f);
        p.Rotate(AnimalNeck, bear ? 0.25f : 0.1f);
        var t = Pose.Ease(time / Pose.DeathSeconds);
        var roll = t * t;
        var fold = Pose.Ease(time / (Pose.DeathSeconds * 0.6f));
        var lying = p.Skeleton.LyingHeightOf(fall);
        if (fall == DeathFall.Forward)
        {
            // the legs go from under it and splay out to the sides; it drops on its belly, chin to the ground
            p.Rotate(Pelvis, 0.08f * roll, 0, 0.1f * roll);
            p.Rotate(AnimalNeck, 0.45f * roll);
            p.Rotate(AnimalHead, -0.2f * roll, 0.35f * roll);
            p.Rotate(Jaw, 0.3f * roll);
            p.Rotate(FrontUpperL, -0.5f * fold, 0, 1.25f * fold); p.Rotate(FrontUpperR, -0.3f * fold, 0, -1.25f * fold);
            p.Rotate(FrontLowerL, 0.5f * fold); p.Rotate(FrontLowerR, 0.7f * fold);
            p.Rotate(BackUpperL, 0.4f * fold, 0, 1.2f * fold); p.Rotate(BackUpperR, 0.6f * fold, 0, -1.2f * fold);
            p.Rotate(BackLowerL, 0.6f * fold); p.Rotate(BackLowerR, 0.4f * fold);
            p.RootPosition = new Vector3(rest.X, rest.Y + (lying - rest.Y) * roll, rest.Z + 0.1f * roll);
            return;
        }
        // Backward and Right roll it onto the right flank with the left legs uppermost; Left mirrors that.
        var dir = fall == DeathFall.Left ? -1f : 1f;
        var (fUpNear, fUpFar, fLowNear, fLowFar) = dir > 0 ? (FrontUpperL, FrontUpperR, FrontLowerL, FrontLowerR) : (FrontUpperR, FrontUpperL, FrontLowerR, FrontLowerL);
        var (bUpNear, bUpFar, bLowNear, bLowFar) = dir > 0 ? (BackUpperL, BackUpperR, BackLowerL, BackLowerR) : (BackUpperR, BackUpperL, BackLowerR, BackLowerL);
        p.Rotations[Pelvis] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pi * 0.5f * roll * dir);
        // backward: thrown back by the shot, sliding away with the head flung back; the sides just roll
        var back = fall == DeathFall.Backward ? 1f : 0f;
        p.Rotate(AnimalNeck, -0.1f * roll - 0.7f * back * roll);
        p.Rotate(Jaw, 0.35f * roll);
        // the legs buckle as it drops and stay folded, the upper pair sagging toward the ground
        p.Rotate(fUpNear, -0.45f * fold, 0, -0.35f * roll * dir); p.Rotate(fUpFar, -0.25f * fold, 0, -0.1f * roll * dir);
        p.Rotate(fLowNear, 1.1f * fold); p.Rotate(fLowFar, 0.8f * fold);
        p.Rotate(bUpNear, -0.55f * fold, 0, -0.35f * roll * dir); p.Rotate(bUpFar, -0.3f * fold, 0, -0.1f * roll * dir);
        p.Rotate(bLowNear, 1.0f * fold); p.Rotate(bLowFar, 0.75f * fold);
        var knees = MathF.Sin(pi * t) * 0.5f;
        p.RootPosition = new Vector3(rest.X, rest.Y + (lying - rest.Y) * roll - knees * 0.2f, rest.Z - 0.35f * back * roll);
    }
}
