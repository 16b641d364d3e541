using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Joints;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>
/// Rigged low-poly bodies built in rest pose, each vertex tied to one joint. Zombies stand upright at rest; their
/// stoop, hunch and reach come from the pose functions so every animation keeps the kind's silhouette.
/// </summary>
public static class CharacterGenerator
{
    public const int TriangleBudget = 1500;

    private readonly record struct Build(float Scale, float Shoulder, float Limb, float TorsoWidth, float TorsoDepth,
        float Belly, Rgba Skin, float Stride, Outfit Outfit)
    {
        public Rgba Shirt => Outfit.Shirt;
        public Rgba Trousers => Outfit.Trousers;
    }

    public static CharacterModel Generate(CharacterKind kind, ulong rngStart) => Generate(kind, rngStart, out _);

    /// <summary>Builds one body; <paramref name="variant"/> picks a zombie's outfit (animals have one look).</summary>
    public static CharacterModel Generate(CharacterKind kind, ulong rngStart, out IReadOnlyList<MeshPart> parts, string? meshName = null, int variant = 0)
    {
        var b = new MeshBuilder(rngStart, 0.08f) { UvScale = 0.5f };
        Skeleton skeleton;
        switch (kind)
        {
            case CharacterKind.Wolf:
                skeleton = Animal(b, kind, 1f, 1f);
                break;
            case CharacterKind.Bear:
                skeleton = Animal(b, kind, 1.7f, 1.9f);
                break;
            default:
            {
                var outfit = Outfits.For(kind, variant);
                var build = kind switch
                {
                    CharacterKind.Runner => new Build(1.02f, 0.16f, 0.042f, 0.13f, 0.09f, 0.9f, ZombieSkin, 0.55f, outfit),
                    CharacterKind.Brute => new Build(1.28f, 0.30f, 0.085f, 0.25f, 0.17f, 1.25f, Hex(0x9CA08A), 0.3f, outfit),
                    _ => new Build(1f, 0.19f, 0.052f, 0.16f, 0.11f, 1f, ZombieSkin, 0.38f, outfit),
                };
                // the variant's own frame: taller or shorter, heavier or leaner, more or less stooped
                build = build with
                {
                    Scale = build.Scale * outfit.Height,
                    TorsoWidth = build.TorsoWidth * outfit.Build,
                    TorsoDepth = build.TorsoDepth * outfit.Build,
                    Shoulder = build.Shoulder * MathF.Sqrt(outfit.Build),
                    Limb = build.Limb * MathF.Sqrt(outfit.Build),
                };
                skeleton = Human(b, kind, build);
                skeleton.Stoop = outfit.Stoop;
                break;
            }
        }
        var model = new CharacterModel(b.Build(meshName ?? $"character/{kind.ToString().ToLowerInvariant()}"), b.JointsPerVertex(), skeleton);
        foreach (var fall in Enum.GetValues<DeathFall>()) skeleton.SetLyingHeight(fall, MeasureLyingHeight(model, fall));
        parts = [.. b.Parts];
        return model;
    }

    /// <summary>The root height that puts the lowest point of the final death pose on the ground.</summary>
    private static float MeasureLyingHeight(CharacterModel model, DeathFall fall)
    {
        var sk = model.Skeleton;
        sk.SetLyingHeight(fall, 0);
        var pose = new Pose(sk);
        Pose.EvaluateDeath(fall, Pose.DeathSeconds + 1, pose);
        var world = new Matrix4x4[sk.Count];
        var skin = new Matrix4x4[sk.Count];
        sk.SkinMatrices(pose, world, skin);
        var pos = new Vector3[model.Mesh.VertexCount];
        var nrm = new Vector3[model.Mesh.VertexCount];
        Skinning.Apply(model, skin, pos, nrm);
        var minY = float.MaxValue;
        foreach (var p in pos) minY = MathF.Min(minY, p.Y);
        return -minY;
    }

    private static Skeleton Human(MeshBuilder b, CharacterKind kind, Build k)
    {
        var s = k.Scale;
        var joints = new Joint[HumanCount];
        joints[Hips] = new("hips", -1, new(0, 0.95f * s, 0));
        joints[Spine] = new("spine", Hips, new(0, 0.1f * s, 0));
        joints[Neck] = new("neck", Spine, new(0, 0.48f * s, 0));
        // the brute's head rides on a short bull neck clear of its hump, not sunk between the shoulders nor up on a stalk
        joints[Head] = new("head", Neck, new(0, (kind == CharacterKind.Brute ? 0.13f : 0.1f) * s, kind == CharacterKind.Brute ? 0.04f * s : 0));
        var shoulderY = (kind == CharacterKind.Brute ? 0.39f : 0.43f) * s; // the brute's heavy arms hang below its neck line
        joints[UpperArmL] = new("upper_arm_l", Spine, new(k.Shoulder * s + k.Limb, shoulderY, 0));
        joints[LowerArmL] = new("lower_arm_l", UpperArmL, new(0, -0.29f * s, 0));
        joints[HandL] = new("hand_l", LowerArmL, new(0, -0.26f * s, 0));
        joints[UpperArmR] = new("upper_arm_r", Spine, new(-k.Shoulder * s - k.Limb, shoulderY, 0));
        joints[LowerArmR] = new("lower_arm_r", UpperArmR, new(0, -0.29f * s, 0));
        joints[HandR] = new("hand_r", LowerArmR, new(0, -0.26f * s, 0));
        joints[UpperLegL] = new("upper_leg_l", Hips, new(0.1f * s * (k.TorsoWidth / 0.16f) * 0.8f, -0.03f * s, 0));
        joints[LowerLegL] = new("lower_leg_l", UpperLegL, new(0, -0.44f * s, 0));
        joints[FootL] = new("foot_l", LowerLegL, new(0, -0.42f * s, 0));
        joints[UpperLegR] = new("upper_leg_r", Hips, new(-joints[UpperLegL].Offset.X, -0.03f * s, 0));
        joints[LowerLegR] = new("lower_leg_r", UpperLegR, new(0, -0.44f * s, 0));
        joints[FootR] = new("foot_r", LowerLegR, new(0, -0.42f * s, 0));
        var sk = new Skeleton(kind, joints, k.Stride, 0);
        var w = sk.RestWorld;
        var rng = b.Random;
        var limb = k.Limb * s;
        var o = k.Outfit;
        var brute = kind == CharacterKind.Brute;
        var front = new TorsoFront(w[Spine].Y - 0.04f * s, w[Neck].Y - 0.03f * s,
            FrontOfHexagon(k.TorsoDepth * 1.2f * k.Belly * s), FrontOfHexagon((k.Shoulder + 0.02f) * s * k.TorsoDepth / k.TorsoWidth * 1.2f));

        // pelvis, and a belt where the outfit has one
        b.Joint = Hips;
        b.Box(w[Hips] + new Vector3(0, 0.03f * s, 0), new Vector3(k.TorsoWidth * 1.9f, 0.2f, k.TorsoDepth * 1.8f) * s, k.Trousers);
        if (o.Belt)
        {
            b.Box(w[Hips] + new Vector3(0, 0.12f * s, 0), new Vector3(k.TorsoWidth * 1.96f, 0.045f, k.TorsoDepth * 1.86f) * s, Hex(0x2E2620));
            b.Box(w[Hips] + new Vector3(0, 0.12f * s, k.TorsoDepth * 0.93f * s), new Vector3(0.045f, 0.04f, 0.02f) * s, Hex(0xA89A60)); // buckle
        }

        // torso, a flattened frustum that widens to the shoulders
        b.Joint = Spine;
        b.Limb(w[Spine] - new Vector3(0, 0.04f * s, 0), w[Neck] - new Vector3(0, 0.03f * s, 0), k.TorsoWidth * k.Belly * s, (k.Shoulder + 0.02f) * s, 6,
            o.Top == Top.Bare ? k.Skin : k.Shirt, k.TorsoDepth / k.TorsoWidth * 1.2f);
        if (brute) // the back hump, under the jacket if there is one
            b.Ellipsoid(w[Neck] + new Vector3(0, -0.12f * s, -0.1f * s), new Vector3(k.Shoulder * 0.85f, 0.14f, 0.13f) * s,
                o.Top == Top.Bare ? ZombieSkinDark : k.Shirt, 7, 4);
        switch (o.Top)
        {
            case Top.Bare:
                // the rags of a shirt at the waist and a gash across the ribs
                b.Limb(w[Spine] - new Vector3(0, 0.05f * s, 0), w[Spine] + new Vector3(0, 0.12f * s, 0), k.TorsoWidth * k.Belly * 1.05f * s, k.TorsoWidth * 1.1f * s, 6, k.Shirt, k.TorsoDepth / k.TorsoWidth * 1.25f);
                front.Panel(b, w[Spine].X + 0.04f * s, 0.55f, 0.14f * s, 0.035f * s, Blood, -30, 1);
                break;
            case Top.OpenShirt:
                // an open jacket or shirt, the chest and belly showing down the front
                front.Panel(b, 0, 0.48f, k.TorsoWidth * 0.55f * s, 0.5f * s, k.Skin, 0);
                foreach (var side in new[] { -1f, 1f })
                    front.Panel(b, side * k.TorsoWidth * 0.32f * s, 0.62f, 0.03f * s, 0.3f * s, Darker(k.Shirt), side * 8, 1); // lapels
                break;
            default:
                // torn hem flaps, a tear showing skin, and a bare neckline on a vest
                for (var i = 0; i < 4; i++)
                {
                    var x = (-0.09f + i * 0.06f) * s * (k.TorsoWidth / 0.16f);
                    b.Box(w[Spine] + new Vector3(x, -0.08f * s, k.TorsoDepth * 0.95f * s), new Vector3(0.05f, 0.09f + rng.Range(0, 0.06f), 0.02f + (i % 2) * 0.006f) * s, k.Shirt, 0, 0, rng.Range(-20f, 20f)); // alternate flaps stand out, so overlapping ones do not fight
                }
                front.Panel(b, 0.05f * s, 0.45f, 0.07f * s, 0.12f * s, k.Skin, 25);
                if (o.Top == Top.Vest) front.Panel(b, 0, 0.93f, k.TorsoWidth * 0.8f * s, 0.08f * s, k.Skin, 0, 1);
                break;
        }
        front.Panel(b, -0.06f * s, 0.7f, 0.08f * s, 0.1f * s, BloodDark, -15, 2);

        b.Joint = Neck;
        b.Limb(w[Neck] - new Vector3(0, 0.04f * s, 0), w[Head] + new Vector3(0, 0.03f * s, 0), 0.05f * s * (brute ? 2.2f : 1f), 0.045f * s * (brute ? 1.6f : 1f), 6, k.Skin);
        if (brute)
        {
            // heavy muscle sloping from the shoulders up into the neck, moving with the chest
            b.Joint = Spine;
            b.Ellipsoid(w[Neck] + new Vector3(0, -0.01f * s, -0.02f * s), new Vector3(k.Shoulder * 0.62f, 0.09f, 0.12f) * s, o.Top == Top.Bare ? k.Skin : k.Shirt, 7, 4);
        }

        b.Joint = Head;
        ZombieHead(b, w[Head] + new Vector3(0, 0.11f * s, 0.01f * s), (brute ? 0.9f : 1f) * s, k.Skin, o);

        var upperSleeve = o.Top is Top.Tee or Top.LongSleeve or Top.OpenShirt;
        var lowerSleeve = o.Top is Top.LongSleeve or Top.OpenShirt;
        for (var side = 0; side < 2; side++)
        {
            var up = side == 0 ? UpperArmL : UpperArmR;
            var low = side == 0 ? LowerArmL : LowerArmR;
            var hand = side == 0 ? HandL : HandR;
            b.Joint = up;
            var shoulder = w[up] + new Vector3(0, 0.04f * s, 0);
            if (o.Top == Top.Tee)
            {
                // a short sleeve over the top half of a bare arm
                var mid = Vector3.Lerp(shoulder, w[low], 0.5f);
                b.Limb(shoulder, mid, limb * 1.3f, limb * 1.2f, 5, k.Shirt);
                b.Limb(mid, w[low], limb * 1.05f, limb, 5, k.Skin);
            }
            else b.Limb(shoulder, w[low], limb * 1.15f, limb, 5, upperSleeve ? k.Shirt : k.Skin);
            b.Joint = low;
            // a ball at the elbow keeps the bend closed however far the forearm swings
            b.Ellipsoid(w[low], new Vector3(limb * 1.05f), upperSleeve ? k.Shirt : k.Skin, 6, 4);
            // a torn cuff stops short of the wrist so the hand reads as flesh
            var cuff = lowerSleeve ? Vector3.Lerp(w[low], w[hand], 0.7f) : w[low];
            if (lowerSleeve) b.Limb(w[low], cuff, limb * 0.98f, limb * 0.9f, 5, k.Shirt);
            b.Limb(cuff, w[hand], limb * (lowerSleeve ? 0.82f : 0.95f), limb * 0.75f, 5, k.Skin);
            // dirt and bruising ground into the bare forearm
            b.Box(Vector3.Lerp(cuff, w[hand], 0.45f) + new Vector3(0, 0, limb * 0.72f), new Vector3(limb * 1.1f, Vector3.Distance(cuff, w[hand]) * 0.35f, limb * 0.3f),
                side == 0 ? ZombieGrime : Hex(0x5E5A4A), 0, 0, side == 0 ? 12 : -8);
            b.Joint = hand;
            b.Box(w[hand] + new Vector3(0, -0.05f * s, 0.005f), new Vector3(limb * 1.6f, 0.1f * s, limb * 0.9f), k.Skin);
            b.Box(w[hand] + new Vector3(0, -0.12f * s, 0.015f), new Vector3(limb * 1.4f, 0.05f * s, limb * 0.5f), ZombieSkinDark, 0, 20, 0); // clawed fingers
        }
        for (var side = 0; side < 2; side++)
        {
            var up = side == 0 ? UpperLegL : UpperLegR;
            var low = side == 0 ? LowerLegL : LowerLegR;
            var foot = side == 0 ? FootL : FootR;
            b.Joint = up;
            b.Limb(w[up] + new Vector3(0, 0.06f * s, 0), w[low], limb * 1.6f, limb * 1.12f, 6, k.Trousers);
            b.Joint = low;
            // the knee: a ball the thigh and shin both close over, so a bent leg shows no crack
            b.Ellipsoid(w[low], new Vector3(limb * 1.18f, limb * 1.18f, limb * 1.25f), k.Trousers, 6, 4);
            var ripped = side == 1 && o.RippedLeg;
            var legColor = side == 0 ? k.Trousers : Lighter(k.Trousers);
            // a ripped leg ends in rags halfway down the shin, the bare shin showing below it
            var hem = ripped ? Vector3.Lerp(w[low], w[foot], 0.42f) : w[foot] + new Vector3(0, 0.1f * s, 0);
            if (ripped)
            {
                b.Limb(w[low], hem, limb * 1.12f, limb * 0.98f, 6, legColor);
                b.Limb(hem, w[foot], limb * 0.9f, limb * 0.66f, 6, k.Skin);
            }
            else b.Limb(w[low], w[foot], limb * 1.12f, limb * 0.78f, 6, legColor);
            // a ragged hem: tatters hanging at the ankle, or at the tear
            var hemRadius = ripped ? limb * 0.95f : limb * 0.8f;
            for (var f = 0; f < 3; f++)
            {
                var ang = f * 2.1f + side;
                b.Box(hem + new Vector3(MathF.Cos(ang) * hemRadius, 0, MathF.Sin(ang) * hemRadius),
                    new Vector3(limb * 0.9f, 0.07f * s + rng.Range(0, 0.03f) * s, limb * 0.25f), legColor, -ang * 57.3f + 90, 0, rng.Range(-15f, 15f));
            }
            b.Joint = foot;
            b.Box(w[foot] + new Vector3(0, -0.035f * s, 0.05f * s), new Vector3(limb * 2.0f, 0.07f * s, 0.24f * s), Hex(0x2E2A26));
        }
        return sk;
    }

    /// <summary>
    /// A rounded head: hair, a cap or a mottled scalp over the dome; a heavy brow and cheekbones around dark recessed
    /// sockets with glowing eyes sunk in them; a slack jaw hanging open on a dark mouth with separate teeth.
    /// </summary>
    private static void ZombieHead(MeshBuilder b, Vector3 c, float r, Rgba skin, Outfit o)
    {
        b.Ellipsoid(c, new Vector3(0.1f, 0.125f, 0.112f) * r, skin, 8, 6);
        switch (o.Head)
        {
            case Headwear.Hair:
                b.Ellipsoid(c + new Vector3(0, 0.022f, -0.016f) * r, new Vector3(0.105f, 0.112f, 0.114f) * r, o.HeadColor, 8, 6);
                b.Box(c + new Vector3(0.03f, 0.1f, 0.05f) * r, new Vector3(0.05f, 0.03f, 0.05f) * r, o.HeadColor, 30, 20, 10); // a loose tuft
                b.Box(c + new Vector3(-0.01f, 0.082f, 0.078f) * r, new Vector3(0.16f, 0.04f, 0.05f) * r, o.HeadColor, -30, 0, -6); // a fringe, so the brow is not a bare dome
                break;
            case Headwear.LongHair:
                // lank hair down to the shoulders at the back and sides
                b.Ellipsoid(c + new Vector3(0, 0.022f, -0.02f) * r, new Vector3(0.108f, 0.114f, 0.114f) * r, o.HeadColor, 8, 6);
                b.Box(c + new Vector3(0, -0.07f, -0.07f) * r, new Vector3(0.19f, 0.16f, 0.06f) * r, o.HeadColor, 0, -12, 0);
                foreach (var x in new[] { -1f, 1f })
                    b.Box(c + new Vector3(x * 0.095f, -0.05f, -0.01f) * r, new Vector3(0.03f, 0.14f, 0.09f) * r, o.HeadColor, 0, 0, x * 6);
                break;
            case Headwear.Cap:
                b.Ellipsoid(c + new Vector3(0, 0.065f, -0.004f) * r, new Vector3(0.108f, 0.075f, 0.12f) * r, o.HeadColor, 8, 4);
                b.Box(c + new Vector3(0, 0.072f, 0.13f) * r, new Vector3(0.15f, 0.014f, 0.09f) * r, Darker(o.HeadColor), 0, 12, 0); // brim
                break;
            default:
                // the crown a shade under the face, so the bald head does not read as a helmet; the bruise takes the outfit's colour
                b.Ellipsoid(c + new Vector3(0, 0.02f, -0.012f) * r, new Vector3(0.105f, 0.112f, 0.115f) * r, Shade(skin, 0.92f), 8, 6);
                b.Box(c + new Vector3(-0.035f, 0.116f, 0.02f) * r, new Vector3(0.045f, 0.016f, 0.03f) * r, BloodDark, 25, 0, -15); // scalp wound
                b.Box(c + new Vector3(0.045f, 0.1f, -0.04f) * r, new Vector3(0.05f, 0.024f, 0.06f) * r, o.HeadColor, -20, 0, 30); // bruise
                break;
        }
        var bone = ZombieSkinDark;
        // the brow ridge and the cheekbones stand proud; the sockets between them are dark and set back
        b.Box(c + new Vector3(0, 0.042f, 0.104f) * r, new Vector3(0.17f, 0.03f, 0.036f) * r, bone, 0, -8, 0);
        foreach (var x in new[] { -1f, 1f })
        {
            b.Box(c + new Vector3(x * 0.05f, -0.03f, 0.098f) * r, new Vector3(0.05f, 0.024f, 0.036f) * r, bone, x * 15, 0, x * -10); // cheekbone
            b.Box(c + new Vector3(x * 0.043f, 0.008f, 0.096f) * r, new Vector3(0.05f, 0.042f, 0.028f) * r, ZombieSocket); // socket
            b.Box(c + new Vector3(x * 0.043f, 0.006f, 0.108f) * r, new Vector3(0.02f, 0.016f, 0.01f) * r, ZombieEye); // glowing eye, deep in
            b.Box(c + new Vector3(x * 0.098f, -0.005f, -0.005f) * r, new Vector3(0.02f, 0.045f, 0.03f) * r, skin); // ear
            b.Box(c + new Vector3(x * 0.06f, -0.06f, 0.085f) * r, new Vector3(0.03f, 0.04f, 0.02f) * r, ZombieGrime, 0, 0, x * 20); // sunken cheek
        }
        b.Box(c + new Vector3(0, -0.012f, 0.114f) * r, new Vector3(0.024f, 0.034f, 0.022f) * r, bone, 0, -10, 0); // nose
        // the mouth: a dark opening, upper teeth under the lip and a hanging jaw with its own teeth
        b.Box(c + new Vector3(0, -0.072f, 0.094f) * r, new Vector3(0.07f, 0.05f, 0.03f) * r, MouthInside);
        for (var i = 0; i < 4; i++)
            b.Box(c + new Vector3((-0.024f + i * 0.016f), -0.054f, 0.106f) * r, new Vector3(0.011f, 0.016f, 0.008f) * r, Teeth, 0, 0, (i - 1.5f) * 6);
        b.Push(Matrix4x4.CreateRotationX(MeshBuilder.Rad(15)) * Matrix4x4.CreateTranslation(c + new Vector3(0, -0.06f, 0) * r));
        b.Box(new Vector3(0, -0.025f, 0.062f) * r, new Vector3(0.088f, 0.024f, 0.06f) * r, skin); // jaw
        for (var i = 0; i < 3; i++)
            b.Box(new Vector3((-0.018f + i * 0.018f), -0.01f, 0.085f) * r, new Vector3(0.011f, 0.014f, 0.008f) * r, Teeth);
        b.Pop();
        b.Box(c + new Vector3(0.02f, 0.07f, 0.1f) * r, new Vector3(0.04f, 0.025f, 0.012f) * r, ZombieGrime, 0, 0, 20); // grime on the brow
    }

    /// <summary>The front face of the torso frustum: a plane from the waist to the shoulders that panels sit on.</summary>
    private readonly record struct TorsoFront(float Bottom, float Top, float FrontBottom, float FrontTop)
    {
        /// <summary>A thin panel at height fraction t (0 waist, 1 shoulders), tilted with the chest; a higher
        /// <paramref name="layer"/> stands further out, so a panel laid over another never shares its face.</summary>
        public void Panel(MeshBuilder b, float x, float t, float width, float height, Rgba color, float rollDegrees, int layer = 0)
        {
            var y = Bottom + (Top - Bottom) * t;
            var z = FrontBottom + (FrontTop - FrontBottom) * t;
            var lean = MathF.Atan2(FrontTop - FrontBottom, Top - Bottom) * 180 / MathF.PI;
            b.Push(Matrix4x4.CreateRotationX(MeshBuilder.Rad(lean)) * Matrix4x4.CreateTranslation(x, y, z));
            b.Box(Vector3.Zero, new Vector3(width, height, 0.024f + layer * 0.006f), color, 0, 0, rollDegrees);
            b.Pop();
        }
    }

    /// <summary>The flat front of a six-sided frustum of depth radius r sits at r times cos 30 degrees.</summary>
    private static float FrontOfHexagon(float r) => r * 0.866f;

    private static Skeleton Animal(MeshBuilder b, CharacterKind kind, float s, float bulk)
    {
        var bear = kind == CharacterKind.Bear;
        var joints = new Joint[AnimalCount];
        var legLen = bear ? 0.26f : 0.29f;
        joints[Pelvis] = new("pelvis", -1, new(0, (0.04f + 0.02f + legLen * 2) * s, -0.35f * s));
        joints[Chest] = new("chest", Pelvis, new(0, (bear ? 0.08f : 0.04f) * s, 0.62f * s));
        joints[AnimalNeck] = new("neck", Chest, new(0, 0.08f * s, 0.22f * s));
        joints[AnimalHead] = new("head", AnimalNeck, new(0, (bear ? 0.04f : 0.12f) * s, 0.16f * s));
        joints[Jaw] = new("jaw", AnimalHead, new(0, -0.05f * s, 0.05f * s));
        joints[Tail] = new("tail", Pelvis, new(0, 0.06f * s, -0.2f * s));
        var legX = (bear ? 0.15f : 0.1f) * s;
        joints[FrontUpperL] = new("front_upper_leg_l", Chest, new(legX, -0.1f * s, 0.04f * s));
        joints[FrontLowerL] = new("front_lower_leg_l", FrontUpperL, new(0, -legLen * s, 0));
        joints[FrontUpperR] = new("front_upper_leg_r", Chest, new(-legX, -0.1f * s, 0.04f * s));
        joints[FrontLowerR] = new("front_lower_leg_r", FrontUpperR, new(0, -legLen * s, 0));
        var backDrop = (bear ? 0.02f : 0.06f) * s;
        joints[BackUpperL] = new("back_upper_leg_l", Pelvis, new(legX, -backDrop, -0.02f * s));
        joints[BackLowerL] = new("back_lower_leg_l", BackUpperL, new(0, -legLen * s, 0));
        joints[BackUpperR] = new("back_upper_leg_r", Pelvis, new(-legX, -backDrop, -0.02f * s));
        joints[BackLowerR] = new("back_lower_leg_r", BackUpperR, new(0, -legLen * s, 0));
        var sk = new Skeleton(kind, joints, bear ? 0.3f : 0.45f, 0);
        var w = sk.RestWorld;
        var fur = bear ? BearFur : WolfFur;
        var furLight = bear ? Hex(0x5E4432) : WolfBelly;
        var rng = b.Random;

        b.Joint = Pelvis;
        b.Ellipsoid(w[Pelvis] + new Vector3(0, 0.02f * s, 0.12f * s), new Vector3(0.15f * bulk, 0.16f * bulk * (bear ? 0.9f : 1f), 0.3f) * s, fur, 8, 5);
        b.Joint = Chest;
        b.Ellipsoid(w[Chest] + new Vector3(0, 0, -0.08f * s), new Vector3(0.17f * bulk, 0.2f * bulk, 0.3f) * s, fur, 8, 5);
        b.Ellipsoid(w[Chest] + new Vector3(0, -0.12f * s, 0), new Vector3(0.12f * bulk, 0.1f * bulk, 0.2f) * s, furLight, 6, 4);
        if (bear) b.Ellipsoid(w[Chest] + new Vector3(0, 0.18f * s, -0.12f * s), new Vector3(0.18f, 0.12f, 0.2f) * s * bulk * 0.8f, fur, 7, 4); // shoulder hump
        else b.Ellipsoid(w[Chest] + new Vector3(0, 0.1f * s, -0.04f * s), new Vector3(0.13f, 0.12f, 0.22f) * s, Hex(0x625E5A), 7, 4); // a ruff of thicker fur

        b.Joint = AnimalNeck;
        b.Limb(w[AnimalNeck] - new Vector3(0, 0.04f * s, 0.1f * s), w[AnimalHead], 0.11f * s * bulk * 0.9f, 0.08f * s * bulk, 6, fur, 1.1f);

        b.Joint = AnimalHead;
        var h = w[AnimalHead];
        b.Ellipsoid(h + new Vector3(0, 0.02f * s, 0), new Vector3(0.09f, 0.085f, 0.1f) * s * (bear ? 1.2f : 1f), fur, 7, 4);
        b.Limb(h + new Vector3(0, 0, 0.05f * s), h + new Vector3(0, -0.01f * s, (bear ? 0.17f : 0.22f) * s), 0.05f * s, 0.035f * s, 4, furLight, 0.9f);
        // the roof of the open mouth, dark under the muzzle
        b.Box(h + new Vector3(0, -0.03f * s, (bear ? 0.11f : 0.14f) * s), new Vector3(0.05f * s, 0.01f * s, (bear ? 0.1f : 0.14f) * s), MouthInside);
        b.Box(h + new Vector3(0, 0, (bear ? 0.18f : 0.23f) * s), new Vector3(0.04f, 0.03f, 0.02f) * s, DarkGap); // nose
        foreach (var x in new[] { -1f, 1f })
        {
            b.Box(h + new Vector3(x * 0.045f * s, 0.04f * s, 0.075f * s), new Vector3(0.022f, 0.014f, 0.02f) * s, bear ? DarkGap : ZombieEye);
            if (bear) b.Ellipsoid(h + new Vector3(x * 0.08f * s, 0.1f * s, -0.02f * s), new Vector3(0.035f, 0.035f, 0.02f) * s, fur, 5, 3);
            else b.Frustum(h + new Vector3(x * 0.05f * s, 0.07f * s, -0.02f * s), 0.03f * s, 0.018f * s, 0.09f * s, 0, 4, fur, 45);
        }
        b.Joint = Jaw;
        var jawLen = (bear ? 0.13f : 0.17f) * s;
        b.Box(w[Jaw] + new Vector3(0, -0.012f * s, jawLen * 0.5f), new Vector3(0.06f * s, 0.025f * s, jawLen), furLight);
        b.Box(w[Jaw] + new Vector3(0, 0.004f * s, jawLen * 0.5f), new Vector3(0.046f * s, 0.01f * s, jawLen * 0.85f), MouthInside); // tongue and gums
        foreach (var x in new[] { -1f, 1f })
        {
            // wedge fangs: lower canines up from the jaw, upper ones down from the muzzle
            b.Frustum(w[Jaw] + new Vector3(x * 0.02f * s, 0, jawLen * 0.88f), 0.008f * s, 0.007f * s, 0.03f * s, 0, 4, Teeth, 45);
            b.Push(Matrix4x4.CreateRotationX(MathF.PI) * Matrix4x4.CreateTranslation(h + new Vector3(x * 0.022f * s, -0.026f * s, (bear ? 0.15f : 0.19f) * s)));
            b.Frustum(Vector3.Zero, 0.009f * s, 0.008f * s, 0.038f * s, 0, 4, Teeth, 45);
            b.Pop();
        }

        b.Joint = Tail;
        if (bear) b.Ellipsoid(w[Tail] + new Vector3(0, 0, -0.03f * s), new Vector3(0.05f, 0.05f, 0.05f) * s, fur, 5, 3);
        else b.Limb(w[Tail], w[Tail] + new Vector3(0, -0.12f * s, -0.36f * s), 0.05f * s, 0.025f * s, 5, fur);

        for (var i = 0; i < 4; i++)
        {
            var (up, low) = i switch
            {
                0 => (FrontUpperL, FrontLowerL),
                1 => (FrontUpperR, FrontLowerR),
                2 => (BackUpperL, BackLowerL),
                _ => (BackUpperR, BackLowerR),
            };
            var thick = (bear ? 0.075f : 0.045f) * s;
            var ground = new Vector3(w[low].X, 0, w[low].Z);
            b.Joint = up;
            // thick with muscle at the top, tapering to the wrist or hock
            b.Limb(w[up] + new Vector3(0, 0.07f * s, 0), w[low], thick * (i < 2 ? 1.7f : 2.1f) * (bear ? 0.85f : 1f), thick * 0.95f, 6, fur, i < 2 ? 1.1f : 1.35f);
            b.Joint = low;
            b.Ellipsoid(w[low], new Vector3(thick * 0.95f), fur, 6, 4); // the joint, so a bend never opens a crack
            b.Limb(w[low], ground + new Vector3(0, 0.04f * s, 0), thick * 0.9f, thick * 0.6f, 6, i < 2 ? fur : furLight);
            // a rounded paw with the toes showing
            b.Ellipsoid(ground + new Vector3(0, 0.028f * s, 0.02f * s), new Vector3(thick * 1.05f, 0.03f * s, thick * 1.35f), bear ? Hex(0x2A1E16) : Hex(0x4A4644), 6, 3);
            for (var toe = -1; toe <= 1; toe++)
                b.Box(ground + new Vector3(toe * thick * 0.55f, 0.012f * s, 0.02f * s + thick * 1.3f), new Vector3(thick * 0.3f, 0.02f * s, thick * 0.3f), bear ? Hex(0x1A1410) : Hex(0x3A3634));
        }
        return sk;
    }

    private static Rgba Shade(Rgba c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k));

    private static Rgba Darker(Rgba c) => new((byte)(c.R * 0.75f), (byte)(c.G * 0.75f), (byte)(c.B * 0.75f));

    private static Rgba Lighter(Rgba c) => new((byte)Math.Min(255, c.R + 14), (byte)Math.Min(255, c.G + 14), (byte)Math.Min(255, c.B + 12));
}
