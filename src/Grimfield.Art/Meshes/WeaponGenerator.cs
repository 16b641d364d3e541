using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>A first-person gun: its mesh (grip at the origin, barrel along +Z, up +Y), where shots leave it and
/// where the off hand holds it.</summary>
public sealed record WeaponModel(string Name, MeshData Mesh, Vector3 Muzzle, Vector3 SupportHand, bool HasScope);

/// <summary>The six guns of the weapon table and the grenade, plus the arms that hold them.</summary>
public static class WeaponGenerator
{
    public const int TriangleBudget = 800;

    public static readonly string[] GunNames = ["Pistol", "AK47", "M4", "MP5", "Shotgun", "Sniper"];
    public const string GrenadeName = "Grenade";

    public static IEnumerable<string> Names => GunNames.Append(GrenadeName);

    public static (WeaponModel Model, MeshBuilder Builder) Build(string name, ulong rngStart)
    {
        var b = new MeshBuilder(rngStart, 0.04f) { UvScale = 0.25f };
        var (muzzle, support) = name switch
        {
            "Pistol" => Pistol(b),
            "AK47" => Ak(b),
            "M4" => M4(b),
            "MP5" => Mp5(b),
            "Shotgun" => Shotgun(b),
            "Sniper" => Sniper(b),
            GrenadeName => Grenade(b),
            _ => throw new ArgumentException($"No weapon named '{name}'.", nameof(name)),
        };
        return (new WeaponModel(name, b.Build($"weapon/{name}"), muzzle, support, name == "Sniper"), b);
    }

    /// <summary>Sleeved forearms and gloved hands: the right hand on the grip at the origin, the left at the support point.
    /// Looking down +Z with +Y up, the player's right is -X, so the right elbow trails toward -X.</summary>
    public static MeshBuilder Hands(Vector3 supportHand, ulong rngStart)
    {
        var b = new MeshBuilder(rngStart, 0.05f) { UvScale = 0.25f };
        // the shooting hand round the grip: back of the hand to the player's right, fingers across the front
        var gripAxis = Vector3.Normalize(new Vector3(0, 1, 0.18f));
        Arm(b, new(0, -0.02f, -0.012f), gripAxis, -Vector3.UnitX, 0.024f, new Vector3(-0.05f, -0.16f, -0.32f));
        if (supportHand == Vector3.Zero) return b;
        if (supportHand.Y < 0)
            // a pistol's off hand cups the shooting hand from the left
            Arm(b, supportHand + new Vector3(0.012f, -0.012f, 0.004f), gripAxis, Vector3.UnitX, 0.036f, supportHand + new Vector3(0.16f, -0.2f, -0.3f));
        else
            // a long gun's off hand holds the fore-end from below, fingers curling up its right side
            Arm(b, supportHand + new Vector3(0, 0.03f, 0), Vector3.UnitZ, -Vector3.UnitY, 0.032f, supportHand + new Vector3(0.16f, -0.2f, -0.3f));
        return b;
    }

    private static readonly Rgba GloveLeather = Hex(0x4A4034);
    private static readonly Rgba GloveSeam = Hex(0x3A322A);

    /// <summary>A gloved fist wrapped round a bar of radius <paramref name="r"/> along <paramref name="axis"/>, the back of
    /// the hand toward <paramref name="back"/>; then a bare wrist and a sleeve running to the elbow.</summary>
    private static void Arm(MeshBuilder b, Vector3 barCenter, Vector3 axis, Vector3 back, float r, Vector3 elbow)
    {
        // local frame: X to the back of the hand, Y along the bar, Z the way the fingers wrap (away from the elbow)
        var wrap = Vector3.Cross(back, axis);
        if (Vector3.Dot(wrap, barCenter - elbow) < 0) wrap = -wrap;
        var frame = new Matrix4x4(back.X, back.Y, back.Z, 0, axis.X, axis.Y, axis.Z, 0, wrap.X, wrap.Y, wrap.Z, 0, barCenter.X, barCenter.Y, barCenter.Z, 1);
        b.Push(frame);
        const float t = 0.017f; // finger thickness
        b.Box(new(r + t * 0.5f, -0.004f, -0.012f), new(t * 1.1f, 0.08f, 2 * r + 0.03f), GloveLeather); // back of the hand
        b.Box(new(0, -0.006f, -r - t * 0.45f), new(2 * r, 0.074f, t), GloveSeam); // heel of the palm
        for (var i = 0; i < 4; i++)
        {
            var y = 0.027f - i * 0.019f;
            var tone = i % 2 == 0 ? GloveLeather : Hex(0x524638);
            b.Box(new(r * 0.5f + 0.004f, y, r + t * 0.5f), new(r * 1.1f + t, 0.018f, t), GloveSeam); // knuckle segment, a touch fuller than the next
            b.Box(new(-r * 0.35f, y, r + t * 0.5f), new(r * 1.05f, 0.0165f, t * 0.85f), tone); // middle segment, inside the knuckle's faces
            b.Box(new(-r - t * 0.45f, y, r * 0.25f), new(t * 0.95f, 0.016f, r * 1.3f), tone); // fingertip curled back
        }
        b.Limb(new(-r * 0.3f, 0.036f, -r - 0.012f), new(-r - 0.008f, 0.042f, r * 0.5f), 0.011f, 0.009f, 5, GloveLeather); // thumb over the far side
        var wrist = Vector3.Transform(new Vector3(r * 0.55f, -0.004f, -r - 0.035f), b.Transform);
        b.Pop();
        var toElbow = Vector3.Normalize(elbow - wrist);
        b.Limb(wrist - toElbow * 0.012f, wrist + toElbow * 0.02f, 0.03f, 0.029f, 6, GloveSeam); // glove cuff
        b.Limb(wrist + toElbow * 0.02f, elbow, 0.026f, 0.036f, 6, Skin);
        var cuff = wrist + toElbow * 0.075f;
        b.Limb(cuff, elbow + (elbow - wrist) * 0.3f, 0.042f, 0.05f, 6, Sleeve);
        b.Limb(cuff - toElbow * 0.004f, cuff + toElbow * 0.018f, 0.045f, 0.045f, 6, Hex(0x424834)); // turned-back cuff
    }

    /// <summary>A thin lighter strip along a top edge: worn metal catching the light.</summary>
    private static void Edge(MeshBuilder b, Vector3 from, Vector3 to, Rgba color, float size = 0.003f)
    {
        var mid = (from + to) * 0.5f;
        var d = to - from;
        b.Box(mid, new Vector3(MathF.Max(size, MathF.Abs(d.X)), MathF.Max(size, MathF.Abs(d.Y)), MathF.Max(size, MathF.Abs(d.Z))), color);
    }

    private static (Vector3, Vector3) Pistol(MeshBuilder b)
    {
        // a bright steel slide on a black polymer frame: the slide's side profile bevels down at the muzzle
        b.Extrude([new(-0.04f, 0.058f), new(0.165f, 0.058f), new(0.175f, 0.07f), new(0.168f, 0.09f), new(-0.035f, 0.09f), new(-0.042f, 0.082f)], 0.03f, GunMetalLight); // slide
        b.Box(new(0, 0.0905f, 0.06f), new(0.02f, 0.003f, 0.2f), GunEdge); // worn top flat
        foreach (var x in new[] { -0.0152f, 0.0152f }) Edge(b, new(x, 0.088f, -0.03f), new(x, 0.088f, 0.16f), GunEdge, 0.002f);
        for (var i = 0; i < 5; i++) b.Box(new(0, 0.075f, -0.028f + i * 0.007f), new(0.032f, 0.026f, 0.0025f), GunMetal); // rear serrations
        b.Box(new(-0.0155f, 0.08f, 0.05f), new(0.002f, 0.012f, 0.04f), DarkGap); // ejection port
        b.Box(new(0, 0.047f, 0.06f), new(0.028f, 0.022f, 0.2f), Polymer); // frame and dust cover
        b.Box(new(0, 0.038f, 0.12f), new(0.024f, 0.008f, 0.07f), PolymerLight); // accessory rail under the muzzle
        // the grip, raked back, with textured panels and a magazine base
        b.Extrude([new(-0.032f, 0.046f), new(0.022f, 0.046f), new(0.006f, -0.072f), new(-0.05f, -0.072f), new(-0.055f, 0.01f)], 0.031f, Polymer);
        foreach (var x in new[] { -0.0162f, 0.0162f })
        {
            b.Push(Matrix4x4.CreateTranslation(x, 0, 0));
            b.Extrude([new(-0.03f, 0.02f), new(0.008f, 0.02f), new(-0.004f, -0.055f), new(-0.04f, -0.055f)], 0.0015f, PolymerLight);
            b.Pop();
        }
        b.Box(new(0, -0.076f, -0.022f), new(0.033f, 0.008f, 0.058f), GunMetal); // magazine base
        b.Extrude([new(0.012f, 0.038f), new(0.056f, 0.038f), new(0.05f, 0.008f), new(0.014f, 0.01f)], 0.012f, Polymer); // trigger guard
        b.Box(new(0, 0.026f, 0.026f), new(0.006f, 0.018f, 0.006f), GunMetal, 0, -12, 0); // trigger
        b.Box(new(0, 0.0945f, 0.15f), new(0.006f, 0.01f, 0.008f), GunMetal); // front sight
        b.Box(new(0, 0.095f, -0.03f), new(0.026f, 0.01f, 0.01f), GunMetal); // rear sight
        b.Box(new(0, 0.082f, -0.046f), new(0.012f, 0.016f, 0.008f), GunMetal, 0, 20, 0); // hammer spur
        b.Limb(new(0, 0.074f, 0.165f), new(0, 0.074f, 0.178f), 0.007f, 0.007f, 6, DarkGap);
        return (new(0, 0.074f, 0.18f), new(0.005f, -0.03f, 0.01f));
    }

    private static (Vector3, Vector3) Ak(MeshBuilder b)
    {
        b.Extrude([new(-0.42f, 0.0f), new(-0.1f, 0.04f), new(-0.1f, 0.075f), new(-0.4f, 0.05f)], 0.04f, GunWood); // stock
        b.Box(new(0, 0.07f, 0.06f), new(0.05f, 0.06f, 0.34f), GunMetal); // receiver
        b.Box(new(0, 0.1f, 0.06f), new(0.045f, 0.015f, 0.3f), GunMetalLight); // dust cover
        b.Extrude([new(-0.02f, 0.045f), new(0.02f, 0.045f), new(-0.01f, -0.06f), new(-0.045f, -0.06f)], 0.035f, GunWood); // grip
        b.Extrude([new(0.08f, 0.045f), new(0.14f, 0.045f), new(0.16f, -0.05f), new(0.11f, -0.06f)], 0.035f, Hex(0x3A2E24)); // upper magazine
        b.Extrude([new(0.11f, -0.06f), new(0.16f, -0.05f), new(0.2f, -0.14f), new(0.15f, -0.16f)], 0.035f, Hex(0x3A2E24)); // curved lower magazine
        b.Limb(new(0, 0.07f, 0.23f), new(0, 0.07f, 0.42f), 0.028f, 0.026f, 8, GunWood); // handguard
        Edge(b, new(0, 0.086f, -0.1f), new(0, 0.086f, 0.21f), GunEdge, 0.004f); // worn receiver rim
        b.Extrude([new(-0.4f, 0.047f), new(-0.12f, 0.073f), new(-0.12f, 0.077f), new(-0.4f, 0.052f)], 0.042f, GunWoodLight); // the stock's worn top
        b.Limb(new(0, 0.092f, 0.25f), new(0, 0.092f, 0.4f), 0.008f, 0.008f, 6, GunWoodLight); // the handguard's worn top
        b.Limb(new(0, 0.105f, 0.23f), new(0, 0.105f, 0.45f), 0.012f, 0.012f, 6, GunMetalLight); // gas tube
        b.Limb(new(0, 0.07f, 0.42f), new(0, 0.07f, 0.64f), 0.011f, 0.011f, 6, GunMetal); // barrel
        b.Box(new(0, 0.1f, 0.58f), new(0.01f, 0.05f, 0.012f), GunMetal); // front sight post
        b.Limb(new(0, 0.07f, 0.63f), new(0, 0.07f, 0.67f), 0.015f, 0.014f, 6, GunMetalLight); // muzzle brake
        return (new(0, 0.07f, 0.68f), new(0, 0.04f, 0.33f));
    }

    private static (Vector3, Vector3) M4(MeshBuilder b)
    {
        // tan furniture on a grey receiver with a slotted rail, a short optic and a forward magazine: unlike the wooden AK
        b.Extrude([new(-0.34f, 0.0f), new(-0.14f, 0.045f), new(-0.14f, 0.11f), new(-0.34f, 0.1f)], 0.045f, Tan); // collapsible stock
        b.Box(new(0, 0.06f, -0.3f), new(0.047f, 0.07f, 0.03f), Polymer); // butt pad
        b.Limb(new(0, 0.085f, -0.3f), new(0, 0.085f, -0.08f), 0.015f, 0.015f, 8, GunMetal); // buffer tube
        b.Box(new(0, 0.075f, 0.06f), new(0.05f, 0.07f, 0.3f), Hex(0x4A4E50)); // receiver
        b.Box(new(0, 0.048f, 0.06f), new(0.052f, 0.018f, 0.28f), Hex(0x3E4244)); // lower receiver, its underside just below the upper's
        b.Box(new(-0.0255f, 0.085f, 0.03f), new(0.002f, 0.016f, 0.05f), DarkGap); // ejection port, on the right
        b.Box(new(-0.028f, 0.075f, -0.04f), new(0.008f, 0.012f, 0.016f), GunMetalLight); // forward assist
        b.Box(new(0, 0.118f, 0.14f), new(0.026f, 0.016f, 0.5f), GunMetal); // top rail
        for (var i = 0; i < 16; i++) b.Box(new(0, 0.127f, -0.08f + i * 0.03f), new(0.028f, 0.004f, 0.012f), GunMetalLight); // rail slots
        b.Extrude([new(-0.02f, 0.045f), new(0.02f, 0.045f), new(-0.005f, -0.06f), new(-0.04f, -0.06f)], 0.032f, Tan); // grip
        b.Extrude([new(0.01f, 0.04f), new(0.06f, 0.04f), new(0.055f, 0.012f), new(0.012f, 0.012f)], 0.01f, GunMetal); // trigger guard
        b.Extrude([new(0.08f, 0.045f), new(0.13f, 0.045f), new(0.15f, -0.13f), new(0.1f, -0.13f)], 0.03f, Hex(0x5A5E5A)); // straight magazine
        b.Box(new(0, -0.133f, 0.125f), new(0.034f, 0.01f, 0.055f), Tan); // magazine base
        b.Limb(new(0, 0.075f, 0.21f), new(0, 0.075f, 0.46f), 0.034f, 0.034f, 8, Tan); // handguard
        for (var i = 0; i < 5; i++) b.Limb(new(0, 0.075f, 0.24f + i * 0.045f), new(0, 0.075f, 0.255f + i * 0.045f), 0.036f, 0.036f, 8, TanLight); // grip ribs
        b.Limb(new(0, 0.075f, 0.46f), new(0, 0.075f, 0.6f), 0.011f, 0.011f, 6, GunMetal);
        b.Extrude([new(0.44f, 0.075f), new(0.47f, 0.075f), new(0.465f, 0.15f), new(0.45f, 0.15f)], 0.012f, GunMetal); // front sight post
        // a short red-dot sight on the rail
        b.Box(new(0, 0.135f, 0.02f), new(0.03f, 0.018f, 0.05f), GunMetal);
        b.Limb(new(0, 0.16f, -0.01f), new(0, 0.16f, 0.06f), 0.02f, 0.02f, 8, Polymer);
        b.Limb(new(0, 0.16f, 0.06f), new(0, 0.16f, 0.064f), 0.017f, 0.017f, 8, Hex(0x6A2A2A)); // lens
        Edge(b, new(0, 0.111f, -0.08f), new(0, 0.111f, 0.2f), GunEdge, 0.003f);
        b.Limb(new(0, 0.075f, 0.6f), new(0, 0.075f, 0.65f), 0.015f, 0.013f, 6, GunMetalLight); // flash hider
        return (new(0, 0.075f, 0.66f), new(0, 0.04f, 0.34f));
    }

    private static (Vector3, Vector3) Mp5(MeshBuilder b)
    {
        b.Box(new(0, 0.08f, -0.2f), new(0.012f, 0.05f, 0.14f), GunMetal); // folded stock struts
        b.Box(new(0, 0.06f, -0.28f), new(0.05f, 0.09f, 0.02f), Polymer); // butt plate
        // a grey-blue steel receiver over the black polymer below it, so the gun reads in two tones in the hand
        b.Limb(new(0, 0.08f, -0.12f), new(0, 0.08f, 0.22f), 0.028f, 0.028f, 8, Mp5Steel); // receiver tube
        // the trigger group runs up into the receiver tube so no light shows between them
        b.Extrude([new(-0.12f, 0.072f), new(0.06f, 0.072f), new(0.06f, 0.03f), new(-0.1f, 0.02f)], 0.04f, Polymer); // trigger group
        b.Extrude([new(0.005f, 0.03f), new(0.05f, 0.03f), new(0.045f, 0.004f), new(0.008f, 0.006f)], 0.01f, Polymer); // trigger guard
        b.Box(new(0, 0.018f, 0.02f), new(0.006f, 0.018f, 0.006f), GunMetal, 0, -10, 0); // trigger
        Edge(b, new(0, 0.107f, -0.1f), new(0, 0.107f, 0.2f), GunEdge, 0.004f); // worn top of the receiver
        b.Extrude([new(-0.03f, 0.03f), new(0.01f, 0.03f), new(-0.015f, -0.07f), new(-0.05f, -0.07f)], 0.032f, Polymer); // grip
        b.Extrude([new(0.07f, 0.06f), new(0.11f, 0.06f), new(0.13f, -0.04f), new(0.09f, -0.05f)], 0.025f, GunMetalLight); // curved magazine
        b.Extrude([new(0.09f, -0.05f), new(0.13f, -0.04f), new(0.17f, -0.12f), new(0.13f, -0.13f)], 0.025f, GunMetalLight);
        b.Limb(new(0, 0.075f, 0.16f), new(0, 0.075f, 0.32f), 0.032f, 0.03f, 8, Polymer); // handguard
        b.Limb(new(0, 0.08f, 0.32f), new(0, 0.08f, 0.38f), 0.012f, 0.012f, 6, GunMetal);
        // the sight rail sits on the receiver, on two mounts, not floating over it
        b.Box(new(0, 0.112f, 0.12f), new(0.012f, 0.008f, 0.4f), GunMetal); // sight rail
        foreach (var z in new[] { -0.04f, 0.2f }) b.Box(new(0, 0.106f, z), new(0.018f, 0.008f, 0.02f), GunMetal);
        b.Box(new(0, 0.123f, -0.07f), new(0.02f, 0.018f, 0.016f), GunMetal); // rear drum sight
        b.Limb(new(0, 0.112f, 0.32f), new(0, 0.135f, 0.32f), 0.012f, 0.008f, 6, GunMetal); // front sight hood
        return (new(0, 0.08f, 0.39f), new(0, 0.04f, 0.24f));
    }

    private static readonly Rgba Mp5Steel = Hex(0x525A62);

    private static (Vector3, Vector3) Shotgun(MeshBuilder b)
    {
        b.Extrude([new(-0.42f, -0.02f), new(-0.08f, 0.03f), new(-0.06f, 0.08f), new(-0.4f, 0.07f)], 0.045f, GunWood); // stock
        b.Extrude([new(-0.08f, 0.03f), new(-0.02f, 0.0f), new(0.0f, 0.03f), new(-0.06f, 0.08f)], 0.04f, GunWood); // wrist
        b.Box(new(0, 0.075f, 0.08f), new(0.05f, 0.07f, 0.2f), GunMetal); // receiver
        b.Extrude([new(0.01f, 0.04f), new(0.07f, 0.04f), new(0.065f, 0.01f), new(0.015f, 0.01f)], 0.01f, GunMetal); // guard
        b.Limb(new(0, 0.095f, 0.17f), new(0, 0.095f, 0.75f), 0.016f, 0.016f, 8, GunMetal); // barrel
        b.Limb(new(0, 0.06f, 0.17f), new(0, 0.06f, 0.66f), 0.014f, 0.014f, 8, GunMetalLight); // tube magazine
        b.Limb(new(0, 0.062f, 0.3f), new(0, 0.062f, 0.46f), 0.03f, 0.03f, 8, GunWood); // pump
        for (var i = 0; i < 4; i++) b.Limb(new(0, 0.062f, 0.32f + i * 0.035f), new(0, 0.062f, 0.335f + i * 0.035f), 0.032f, 0.032f, 8, Hex(0x5E3A22));
        b.Box(new(0, 0.115f, 0.73f), new(0.008f, 0.01f, 0.01f), Hex(0xD8C070)); // bead sight
        b.Extrude([new(-0.4f, 0.065f), new(-0.06f, 0.075f), new(-0.06f, 0.081f), new(-0.4f, 0.072f)], 0.047f, GunWoodLight); // worn comb of the stock
        Edge(b, new(0, 0.111f, -0.02f), new(0, 0.111f, 0.18f), GunEdge, 0.004f);
        return (new(0, 0.095f, 0.76f), new(0, 0.03f, 0.38f));
    }

    private static (Vector3, Vector3) Sniper(MeshBuilder b)
    {
        b.Extrude([new(-0.46f, -0.03f), new(-0.12f, 0.02f), new(-0.1f, 0.07f), new(-0.46f, 0.08f)], 0.045f, Olive); // stock
        b.Extrude([new(-0.34f, 0.08f), new(-0.2f, 0.07f), new(-0.2f, 0.1f), new(-0.32f, 0.11f)], 0.04f, Olive); // cheek rest
        b.Extrude([new(-0.12f, 0.02f), new(-0.03f, -0.07f), new(0.0f, -0.065f), new(-0.02f, 0.04f)], 0.035f, Olive); // grip
        b.Extrude([new(-0.1f, 0.04f), new(0.38f, 0.05f), new(0.38f, 0.1f), new(-0.1f, 0.1f)], 0.05f, Olive); // fore-end
        b.Limb(new(0, 0.1f, -0.08f), new(0, 0.1f, 0.2f), 0.022f, 0.022f, 8, GunMetal); // action
        b.Limb(new(0, 0.1f, 0.2f), new(0, 0.098f, 0.9f), 0.015f, 0.012f, 8, GunMetal); // long barrel
        Edge(b, new(0, 0.101f, -0.1f), new(0, 0.101f, 0.38f), Hex(0x72785A), 0.005f);
        b.Limb(new(0, 0.098f, 0.88f), new(0, 0.098f, 0.93f), 0.018f, 0.018f, 6, GunMetalLight); // muzzle brake
        b.Limb(new(-0.03f, 0.105f, -0.02f), new(-0.07f, 0.09f, -0.03f), 0.006f, 0.006f, 4, GunMetal); // bolt handle, on the right
        b.Ellipsoid(new(-0.075f, 0.088f, -0.03f), new(0.012f), GunMetal, 5, 3);
        b.Box(new(0, 0.04f, 0.03f), new(0.035f, 0.05f, 0.08f), GunMetal); // box magazine
        // the scope: tube, bells at both ends, turrets and rings
        b.Limb(new(0, 0.17f, -0.1f), new(0, 0.17f, 0.24f), 0.02f, 0.02f, 10, Polymer);
        b.Limb(new(0, 0.17f, 0.2f), new(0, 0.17f, 0.3f), 0.022f, 0.032f, 10, Polymer);
        b.Limb(new(0, 0.17f, -0.16f), new(0, 0.17f, -0.08f), 0.028f, 0.021f, 10, Polymer);
        b.Limb(new(0, 0.17f, 0.3f), new(0, 0.17f, 0.305f), 0.03f, 0.03f, 10, Hex(0x2A4A6A)); // front lens
        b.Limb(new(0, 0.19f, 0.06f), new(0, 0.205f, 0.06f), 0.012f, 0.012f, 6, GunMetal);
        b.Limb(new(-0.02f, 0.17f, 0.06f), new(-0.035f, 0.17f, 0.06f), 0.012f, 0.012f, 6, GunMetal);
        foreach (var z in new[] { -0.04f, 0.16f }) b.Box(new(0, 0.135f, z), new(0.03f, 0.05f, 0.02f), GunMetal);
        return (new(0, 0.098f, 0.94f), new(0, 0.05f, 0.3f));
    }

    /// <summary>A flat strip from a to b, thin across the XY plane and wide along Z: sheet-metal parts.</summary>
    private static void Strip(MeshBuilder b, Vector3 a, Vector3 c, float width, float thickness, Rgba color)
    {
        var axis = c - a;
        var length = axis.Length();
        b.Push(MeshBuilder.AlignY(axis / length, a));
        b.Box(new(0, length * 0.5f, 0), new(thickness, length + thickness, width), color);
        b.Pop();
    }

    private static (Vector3, Vector3) Grenade(MeshBuilder b)
    {
        b.Ellipsoid(new(0, 0.05f, 0), new(0.035f, 0.045f, 0.035f), Olive, 8, 5);
        b.Frustum(new(0, 0.045f, 0), 0.0365f, 0.0365f, 0.008f, 1, 8, Hex(0x4A4E30)); // seam band
        b.Frustum(new(0, 0.088f, 0), 0.014f, 0.014f, 0.02f, 1, 6, GunMetalLight); // fuse head
        // the spoon lever: over the fuse head, bent down and running close along the body's side
        ReadOnlySpan<Vector2> spoon = [new(-0.006f, 0.111f), new(0.016f, 0.111f), new(0.027f, 0.093f), new(0.0375f, 0.066f), new(0.0385f, 0.036f), new(0.031f, 0.016f)];
        for (var i = 0; i + 1 < spoon.Length; i++)
            Strip(b, new(spoon[i], 0), new(spoon[i + 1], 0), 0.014f, 0.003f, GunMetalLight);
        // the pin through the fuse head, and its ring hanging from the pin's eye
        var eye = new Vector3(0.004f, 0.098f, 0.021f);
        b.Limb(new(0.004f, 0.098f, -0.019f), eye, 0.0025f, 0.0025f, 6, GunMetalLight);
        var u = new Vector3(0, 0, -1);
        var v = Vector3.Normalize(new Vector3(-0.6f, -0.8f, 0));
        const float ringR = 0.013f;
        var center = eye - u * ringR;
        const int segs = 10;
        for (var i = 0; i < segs; i++)
        {
            float a0 = MathF.Tau * i / segs, a1 = MathF.Tau * (i + 1) / segs;
            b.Limb(center + ringR * (MathF.Cos(a0) * u + MathF.Sin(a0) * v), center + ringR * (MathF.Cos(a1) * u + MathF.Sin(a1) * v), 0.0018f, 0.0018f, 4, Hex(0xC8A050));
        }
        return (new(0, 0.11f, 0), Vector3.Zero);
    }
}
