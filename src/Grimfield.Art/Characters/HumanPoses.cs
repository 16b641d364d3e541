using System.Numerics;
using static Grimfield.Art.Joints;

namespace Grimfield.Art;

/// <summary>Two-legged poses. Positive pitch leans a joint's child forward (+Z) for the spine and back for limbs.</summary>
internal static class HumanPoses
{
    private readonly record struct Style(float Hunch, float ArmsForward, float Speed, float HeadForward, float Sway);

    private static Style StyleOf(CharacterKind kind) => kind switch
    {
        CharacterKind.Runner => new(0.30f, 0.5f, 1.5f, 0.15f, 0.05f),
        CharacterKind.Brute => new(0.55f, 0.25f, 0.8f, -0.35f, 0.12f), // the neck rears back out of the hunch, head up
        _ => new(0.28f, 1.25f, 1f, 0.3f, 0.15f), // walker: stooped, arms reaching
    };

    private static Style StyleOf(Skeleton sk)
    {
        var s = StyleOf(sk.Kind);
        return s with { Hunch = s.Hunch + sk.Stoop };
    }

    public static void Evaluate(PoseKind kind, float time, Pose p)
    {
        var s = StyleOf(p.Skeleton);
        var stride = p.Skeleton.Stride;
        var rest = p.Skeleton.RestWorld[Hips];
        var pi = MathF.PI;
        if (kind == PoseKind.Death) { Death(DeathFall.Backward, time, p); return; }
        Stance(p, s);

        switch (kind)
        {
            case PoseKind.Idle:
            {
                var breathe = MathF.Sin(time * 1.6f);
                p.Rotate(Spine, 0.03f * breathe, 0, s.Sway * 0.3f * MathF.Sin(time * 0.7f));
                p.Rotate(Head, 0.05f * breathe, 0.25f * MathF.Sin(time * 0.45f));
                p.Rotate(UpperArmL, 0.06f * breathe);
                p.Rotate(UpperArmR, -0.06f * breathe);
                p.RootPosition = rest + new Vector3(0, -0.02f + 0.01f * breathe, 0);
                break;
            }
            case PoseKind.Walk:
            case PoseKind.Run:
            {
                var run = kind == PoseKind.Run;
                var freq = (run ? 1.5f : 0.9f) * s.Speed;
                var phase = time * freq * MathF.Tau;
                var swing = stride * (run ? 1.5f : 1f);
                var sin = MathF.Sin(phase);
                p.Rotate(UpperLegL, -swing * sin);
                p.Rotate(UpperLegR, swing * sin);
                p.Rotate(LowerLegL, (run ? 1.1f : 0.6f) * MathF.Max(0, MathF.Sin(phase - pi * 0.5f)));
                p.Rotate(LowerLegR, (run ? 1.1f : 0.6f) * MathF.Max(0, MathF.Sin(phase + pi * 0.5f)));
                p.Rotate(FootL, 0.2f * sin);
                p.Rotate(FootR, -0.2f * sin);
                var armSwing = run ? 0.9f : 0.25f;
                p.Rotate(UpperArmL, armSwing * sin);
                p.Rotate(UpperArmR, -armSwing * sin);
                if (run) { p.Rotate(LowerArmL, -0.9f); p.Rotate(LowerArmR, -0.9f); p.Rotate(Spine, 0.2f); }
                // a shambling sway from side to side, a lean runner barely sways
                p.Rotate(Hips, 0, 0.12f * sin, s.Sway * MathF.Sin(phase));
                p.Rotate(Spine, 0, -0.1f * sin);
                var bob = MathF.Abs(MathF.Cos(phase)) * (run ? 0.06f : 0.03f);
                p.RootPosition = rest + new Vector3(0, -0.04f - (run ? 0.05f : 0) + bob, 0);
                break;
            }
            case PoseKind.Attack:
            {
                var t = time % Pose.AttackSeconds / Pose.AttackSeconds;
                // raise both arms over the first 60 %, then strike down fast
                var raise = t < 0.6f ? Pose.Ease(t / 0.6f) : 1 - Pose.Ease((t - 0.6f) / 0.25f);
                var strike = t < 0.6f ? 0 : Pose.Ease((t - 0.6f) / 0.25f) * (1 - Pose.Ease((t - 0.85f) / 0.15f));
                p.Rotate(UpperArmL, -1.2f * raise + 0.7f * strike);
                p.Rotate(UpperArmR, -1.2f * raise + 0.7f * strike);
                p.Rotate(Spine, -0.15f * raise + 0.35f * strike);
                p.Rotate(Head, 0.2f * raise);
                p.Rotate(UpperLegL, -0.3f);
                p.Rotate(LowerLegL, 0.3f);
                p.RootPosition = rest + new Vector3(0, -0.05f - 0.05f * strike, 0.1f * strike);
                break;
            }
            case PoseKind.Hit:
                // on its own the flinch is seen over the idle stance; the animator lays it over the pose in play
                p.Reset();
                Evaluate(PoseKind.Idle, time, p);
                Flinch(time, 0, p);
                break;
        }
    }

    /// <summary>The stance every kind starts from: its hunch, head and reaching arms.</summary>
    private static void Stance(Pose p, Style s)
    {
        p.Rotate(Spine, s.Hunch);
        p.Rotate(Neck, s.HeadForward * 0.5f);
        p.Rotate(Head, -s.HeadForward * 0.2f);
        p.Rotate(UpperArmL, -s.ArmsForward, 0, -0.12f);
        p.Rotate(UpperArmR, -s.ArmsForward, 0, 0.12f);
        p.Rotate(LowerArmL, -0.25f);
        p.Rotate(LowerArmR, -0.25f);
        p.Rotate(LowerLegL, 0.08f);
        p.Rotate(LowerLegR, 0.08f);
        p.Rotate(UpperLegL, -0.05f);
        p.Rotate(UpperLegR, -0.05f);
    }

    /// <summary>
    /// A hit's flinch laid over whatever the body is doing: the chest and head snap back and twist away from the side
    /// hit (<paramref name="side"/> -1 right, 1 left, 0 square on), the arms fly up and the knees dip.
    /// </summary>
    public static void Flinch(float time, float side, Pose p)
    {
        var k = time < Pose.HitSeconds ? MathF.Sin(MathF.PI * time / Pose.HitSeconds) : 0;
        if (k <= 0) return;
        var snap = k * k * (time < Pose.HitSeconds * 0.35f ? 1.2f : 1f);
        p.Rotate(Spine, -0.42f * snap, 0.3f * side * snap + 0.12f * snap, -0.2f * side * snap);
        p.Rotate(Neck, -0.25f * snap, 0.2f * side * snap);
        p.Rotate(Head, -0.45f * snap, 0, -0.25f * side * snap);
        p.Rotate(UpperArmL, 0.45f * k, 0, 0.55f * k);
        p.Rotate(UpperArmR, 0.45f * k, 0, -0.55f * k);
        p.Rotate(LowerArmL, -0.5f * k);
        p.Rotate(LowerArmR, -0.5f * k);
        p.Rotate(UpperLegL, -0.2f * k);
        p.Rotate(UpperLegR, -0.2f * k);
        p.Rotate(LowerLegL, 0.35f * k);
        p.Rotate(LowerLegR, 0.35f * k);
        p.RootPosition += new Vector3(-0.04f * side * k, -0.05f * k, -0.12f * k);
    }

    /// <summary>One of the death falls, from standing to lying still on the ground.</summary>
    public static void Death(DeathFall fall, float time, Pose p)
    {
        var s = StyleOf(p.Skeleton);
        var rest = p.Skeleton.RestWorld[Hips];
        var pi = MathF.PI;
        Stance(p, s);
        var t = Pose.Ease(time / Pose.DeathSeconds);
        var tip = Pose.Ease((time - 0.15f) / (Pose.DeathSeconds - 0.15f));
        var drop = tip * tip;
        var knee = MathF.Sin(pi * t) * 0.6f;
        var lying = p.Skeleton.LyingHeightOf(fall);
        switch (fall)
        {
            case DeathFall.Forward:
            {
                // shot from behind: the knees fold first, then the body pitches onto its face, arms trailing, head turned
                p.Rotate(Hips, pi * 0.5f * drop);
                p.Rotate(Spine, -s.Hunch * tip);
                p.Rotate(Neck, -s.HeadForward * 0.5f * tip, 0.9f * tip);
                p.Rotate(UpperArmL, (s.ArmsForward + 0.25f) * tip, 0, 0.5f * tip);
                p.Rotate(UpperArmR, (s.ArmsForward - 0.6f) * tip, 0, -0.6f * tip);
                p.Rotate(LowerArmL, 0.2f * tip);
                p.Rotate(LowerArmR, -0.6f * tip);
                var fold = knee * 1.4f;
                p.Rotate(UpperLegL, -fold * 0.6f + 0.05f * tip);
                p.Rotate(UpperLegR, -fold * 0.4f + 0.2f * tip);
                p.Rotate(LowerLegL, fold + 0.15f * tip);
                p.Rotate(LowerLegR, fold * 0.8f + 0.6f * tip);
                p.RootPosition = new Vector3(rest.X, rest.Y + (lying - rest.Y) * drop - knee * 0.25f, rest.Z + 0.35f * drop);
                break;
            }
            case DeathFall.Left:
            case DeathFall.Right:
            {
                // hit from the side: spun half round, one leg buckling, and down on the flank
                var dir = fall == DeathFall.Left ? 1f : -1f;
                p.Rotate(Hips, -0.25f * drop, 0.9f * dir * tip, -pi * 0.5f * dir * drop);
                p.Rotate(Spine, -s.Hunch * 0.6f * tip, 0, -0.2f * dir * tip);
                p.Rotate(Neck, 0, 0, 0.4f * dir * tip);
                var up = dir > 0 ? UpperArmR : UpperArmL;
                var down = dir > 0 ? UpperArmL : UpperArmR;
                // arms stay in the plane of the ground once on the flank: thrown forward above, trailing below
                p.Rotate(up, (s.ArmsForward - 1.4f) * tip, 0, -dir * 0.15f * tip);
                p.Rotate(down, (s.ArmsForward + 0.3f) * tip, 0, -dir * 0.2f * tip);
                var bent = dir > 0 ? UpperLegR : UpperLegL;
                var straight = dir > 0 ? UpperLegL : UpperLegR;
                p.Rotate(bent, -0.9f * tip - knee * 0.4f);
                p.Rotate(dir > 0 ? LowerLegR : LowerLegL, 1.2f * tip + knee * 0.4f);
                p.Rotate(straight, -knee * 0.4f + 0.15f * tip, 0, 0.15f * dir * tip);
                p.Rotate(dir > 0 ? LowerLegL : LowerLegR, knee * 0.6f);
                p.RootPosition = new Vector3(rest.X + 0.3f * dir * drop, rest.Y + (lying - rest.Y) * drop - knee * 0.15f, rest.Z);
                break;
            }
            default:
            {
                // knees give, then the body tips backwards and lands flat with its limbs thrown out
                p.Rotate(Hips, -pi * 0.5f * drop);
                // undo the stance's hunch as the body lands, so it lies flat
                p.Rotate(Spine, -s.Hunch * tip);
                p.Rotate(Neck, -s.HeadForward * 0.5f * tip);
                p.Rotate(UpperArmL, (s.ArmsForward - 0.3f) * tip, 0, -1.1f * tip);
                p.Rotate(UpperArmR, (s.ArmsForward - 0.3f) * tip, 0, 1.1f * tip);
                p.Rotate(LowerArmL, 0.25f * tip);
                p.Rotate(LowerArmR, 0.25f * tip);
                p.Rotate(UpperLegL, -knee + 0.05f * tip);
                p.Rotate(UpperLegR, -knee * 0.8f + 0.05f * tip);
                p.Rotate(LowerLegL, knee * 1.4f - 0.08f * tip);
                p.Rotate(LowerLegR, knee * 1.2f - 0.08f * tip);
                p.RootPosition = new Vector3(rest.X, rest.Y + (lying - rest.Y) * drop - knee * 0.15f, rest.Z - 0.3f * drop);
                break;
            }
        }
    }
}
