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
            {
                var k = time < Pose.HitSeconds ? MathF.Sin(pi * time / Pose.HitSeconds) : 0;
                p.Rotate(Chest, -0.15f * k, 0.3f * k);
                p.Rotate(AnimalHead, -0.5f * k, 0.4f * k);
                p.Rotate(Jaw, 0.5f * k);
                p.RootPosition = rest + new Vector3(0.05f * k, -0.04f * k, -0.1f * k);
                break;
            }
            case PoseKind.Death:
            {
                var t = Pose.Ease(time / Pose.DeathSeconds);
                var roll = t * t;
                p.Rotations[Pelvis] = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, pi * 0.5f * roll);
                p.Rotate(AnimalNeck, -0.1f * roll);
                p.Rotate(Jaw, 0.35f * roll);
                // the legs buckle as it drops and stay folded: fore legs bent back at the wrist, hind legs drawn up
                // under the belly with the hocks bent, and the upper pair sagging toward the ground
                var fold = Pose.Ease(time / (Pose.DeathSeconds * 0.6f));
                p.Rotate(FrontUpperL, -0.45f * fold, 0, -0.35f * roll); p.Rotate(FrontUpperR, -0.25f * fold, 0, -0.1f * roll);
                p.Rotate(FrontLowerL, 1.1f * fold); p.Rotate(FrontLowerR, 0.8f * fold);
                p.Rotate(BackUpperL, -0.55f * fold, 0, -0.35f * roll); p.Rotate(BackUpperR, -0.3f * fold, 0, -0.1f * roll);
                p.Rotate(BackLowerL, 1.0f * fold); p.Rotate(BackLowerR, 0.75f * fold);
                var knees = MathF.Sin(pi * t) * 0.5f;
                p.RootPosition = new Vector3(rest.X, rest.Y + (p.Skeleton.LyingHeight - rest.Y) * roll - knees * 0.2f, rest.Z);
                break;
            }
        }
    }
}
