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
        Arm(b, new Vector3(0, -0.02f, 0), new Vector3(-0.05f, -0.16f, -0.32f));
        if (supportHand != Vector3.Zero) Arm(b, supportHand + new Vector3(0, -0.03f, 0), supportHand + new Vector3(0.16f, -0.2f, -0.3f));
        return b;
    }

    private static void Arm(MeshBuilder b, Vector3 hand, Vector3 elbow)
    {
        b.Box(hand, new(0.07f, 0.08f, 0.1f), Glove);
        b.Box(hand + new Vector3(0, 0.035f, 0.03f), new(0.075f, 0.03f, 0.05f), Hex(0x2A2622)); // knuckles
        var wrist = hand + Vector3.Normalize(elbow - hand) * 0.06f;
        b.Limb(wrist, elbow, 0.035f, 0.045f, 6, Skin);
        b.Limb(wrist + (elbow - wrist) * 0.35f, elbow + (elbow - wrist) * 0.3f, 0.05f, 0.055f, 6, Sleeve);
    }

    private static (Vector3, Vector3) Pistol(MeshBuilder b)
    {
        b.Box(new(0, 0.075f, 0.06f), new(0.032f, 0.035f, 0.2f), GunMetalLight); // slide
        for (var i = 0; i < 4; i++) b.Box(new(0, 0.078f, -0.02f + i * 0.008f), new(0.034f, 0.028f, 0.003f), GunMetal); // serrations
        b.Box(new(0, 0.048f, 0.055f), new(0.028f, 0.022f, 0.17f), Polymer); // frame
        b.Extrude([new(-0.025f, 0.04f), new(0.02f, 0.04f), new(0.0f, -0.07f), new(-0.045f, -0.07f)], 0.03f, Polymer); // grip
        b.Extrude([new(0.01f, 0.036f), new(0.05f, 0.036f), new(0.045f, 0.012f), new(0.01f, 0.012f)], 0.01f, GunMetal); // trigger guard
        b.Box(new(0, 0.095f, 0.15f), new(0.006f, 0.008f, 0.008f), GunMetal); // front sight
        b.Limb(new(0, 0.072f, 0.16f), new(0, 0.072f, 0.175f), 0.008f, 0.008f, 6, DarkGap);
        return (new(0, 0.072f, 0.18f), new(0.005f, -0.03f, 0.01f));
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
        b.Limb(new(0, 0.105f, 0.23f), new(0, 0.105f, 0.45f), 0.012f, 0.012f, 6, GunMetalLight); // gas tube
        b.Limb(new(0, 0.07f, 0.42f), new(0, 0.07f, 0.64f), 0.011f, 0.011f, 6, GunMetal); // barrel
        b.Box(new(0, 0.1f, 0.58f), new(0.01f, 0.05f, 0.012f), GunMetal); // front sight post
        b.Limb(new(0, 0.07f, 0.63f), new(0, 0.07f, 0.67f), 0.015f, 0.014f, 6, GunMetalLight); // muzzle brake
        return (new(0, 0.07f, 0.68f), new(0, 0.04f, 0.33f));
    }

    private static (Vector3, Vector3) M4(MeshBuilder b)
    {
        b.Extrude([new(-0.36f, 0.0f), new(-0.12f, 0.05f), new(-0.12f, 0.1f), new(-0.36f, 0.09f)], 0.045f, Polymer); // stock
        b.Limb(new(0, 0.085f, -0.34f), new(0, 0.085f, -0.08f), 0.014f, 0.014f, 6, GunMetal); // buffer tube
        b.Box(new(0, 0.075f, 0.06f), new(0.05f, 0.07f, 0.3f), Hex(0x3A3C38)); // receiver
        b.Box(new(0, 0.122f, 0.08f), new(0.03f, 0.022f, 0.34f), GunMetal); // top rail
        b.Extrude([new(-0.02f, 0.045f), new(0.02f, 0.045f), new(-0.005f, -0.06f), new(-0.04f, -0.06f)], 0.032f, Polymer); // grip
        b.Extrude([new(0.07f, 0.045f), new(0.13f, 0.045f), new(0.14f, -0.13f), new(0.085f, -0.13f)], 0.032f, Hex(0x3A3C38)); // magazine
        b.Limb(new(0, 0.075f, 0.21f), new(0, 0.075f, 0.45f), 0.03f, 0.03f, 8, Polymer); // handguard
        b.Limb(new(0, 0.075f, 0.45f), new(0, 0.075f, 0.6f), 0.011f, 0.011f, 6, GunMetal);
        b.Extrude([new(0.44f, 0.075f), new(0.47f, 0.075f), new(0.465f, 0.14f), new(0.45f, 0.14f)], 0.012f, GunMetal); // front sight
        b.Box(new(0, 0.14f, -0.02f), new(0.025f, 0.02f, 0.03f), GunMetal); // rear sight
        b.Limb(new(0, 0.075f, 0.6f), new(0, 0.075f, 0.64f), 0.014f, 0.014f, 6, GunMetalLight);
        return (new(0, 0.075f, 0.65f), new(0, 0.04f, 0.34f));
    }

    private static (Vector3, Vector3) Mp5(MeshBuilder b)
    {
        b.Box(new(0, 0.08f, -0.2f), new(0.012f, 0.05f, 0.14f), GunMetal); // folded stock struts
        b.Box(new(0, 0.06f, -0.28f), new(0.05f, 0.09f, 0.02f), Polymer); // butt plate
        b.Limb(new(0, 0.08f, -0.12f), new(0, 0.08f, 0.22f), 0.028f, 0.028f, 8, GunMetal); // receiver tube
        b.Extrude([new(-0.12f, 0.05f), new(0.06f, 0.05f), new(0.06f, 0.03f), new(-0.1f, 0.02f)], 0.04f, Polymer); // trigger group
        b.Extrude([new(-0.03f, 0.03f), new(0.01f, 0.03f), new(-0.015f, -0.07f), new(-0.05f, -0.07f)], 0.032f, Polymer); // grip
        b.Extrude([new(0.07f, 0.06f), new(0.11f, 0.06f), new(0.13f, -0.04f), new(0.09f, -0.05f)], 0.025f, GunMetal); // magazine
        b.Extrude([new(0.09f, -0.05f), new(0.13f, -0.04f), new(0.17f, -0.12f), new(0.13f, -0.13f)], 0.025f, GunMetal);
        b.Limb(new(0, 0.075f, 0.16f), new(0, 0.075f, 0.32f), 0.032f, 0.03f, 8, Polymer); // handguard
        b.Limb(new(0, 0.08f, 0.32f), new(0, 0.08f, 0.38f), 0.012f, 0.012f, 6, GunMetal);
        b.Limb(new(0, 0.118f, -0.08f), new(0, 0.118f, 0.32f), 0.006f, 0.006f, 4, GunMetal); // sight rail
        b.Limb(new(0, 0.118f, 0.32f), new(0, 0.135f, 0.32f), 0.012f, 0.008f, 6, GunMetal); // front sight hood
        return (new(0, 0.08f, 0.39f), new(0, 0.04f, 0.24f));
    }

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

    private static (Vector3, Vector3) Grenade(MeshBuilder b)
    {
        b.Ellipsoid(new(0, 0.05f, 0), new(0.035f, 0.045f, 0.035f), Olive, 8, 5);
        b.Frustum(new(0, 0.045f, 0), 0.0365f, 0.0365f, 0.008f, 1, 8, Hex(0x4A4E30)); // seam band
        b.Frustum(new(0, 0.088f, 0), 0.014f, 0.014f, 0.02f, 1, 6, GunMetalLight); // fuse head
        b.Box(new(0.012f, 0.08f, 0), new(0.01f, 0.07f, 0.016f), GunMetalLight, 0, 0, -10); // spoon
        b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(-0.028f, 0.1f, 0));
        b.Frustum(new(0, -0.002f, 0), 0.014f, 0.014f, 0.004f, 1, 8, UiAmber); // pull ring
        b.Pop();
        return (new(0, 0.11f, 0), Vector3.Zero);
    }
}
