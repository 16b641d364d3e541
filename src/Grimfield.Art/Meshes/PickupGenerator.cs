using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>Small models for things lying in the world: the collectable items, the medic kit and ammunition.</summary>
public static class PickupGenerator
{
    public const int TriangleBudget = 800;

    public static readonly string[] ItemNames =
        ["Rawplastic", "Nut_boult", "Wood", "Steelpipe", "Splinter", "gunpowder", "Wool", "Cotton", "plunger", "syringe", "painkiller"];

    public const string MedicKit = "Medic";

    public static IEnumerable<string> Names => ItemNames.Append(MedicKit).Concat(WeaponGenerator.GunNames.Select(g => "Ammo_" + g));

    public static MeshBuilder Build(string name, ulong rngStart)
    {
        var b = new MeshBuilder(rngStart, 0.05f) { UvScale = 0.25f };
        var rng = b.Random;
        switch (name)
        {
            case "Rawplastic":
                for (var i = 0; i < 4; i++)
                    b.Box(new(0, 0.02f + i * 0.035f, 0), new(0.34f, 0.03f, 0.26f), i % 2 == 0 ? Hex(0x4A7AA8) : Hex(0x6A98C0), rng.Range(-12f, 12f));
                break;
            case "Nut_boult":
                b.Frustum(new(0, 0, 0), 0.07f, 0.07f, 0.05f, 1, 6, GunMetalLight, 30); // bolt head
                b.Limb(new(0, 0.05f, 0), new(0, 0.28f, 0), 0.03f, 0.03f, 8, Steel);
                for (var i = 0; i < 5; i++) b.Frustum(new(0, 0.1f + i * 0.035f, 0), 0.034f, 0.034f, 0.012f, 1, 8, GunMetalLight);
                b.Frustum(new(0.16f, 0, 0.05f), 0.06f, 0.06f, 0.045f, 1, 6, GunMetalLight, 10); // loose nut
                b.Frustum(new(0.16f, 0.044f, 0.05f), 0.028f, 0.028f, 0.003f, 1, 8, DarkGap);
                break;
            case "Wood":
                for (var i = 0; i < 3; i++)
                {
                    var z = -0.08f + i * 0.08f;
                    b.Limb(new(-0.2f, 0.04f, z), new(0.2f, 0.04f, z), 0.04f, 0.04f, 6, i == 1 ? LogWood : FarmWood);
                }
                b.Limb(new(-0.18f, 0.11f, -0.04f), new(0.18f, 0.11f, -0.04f), 0.04f, 0.04f, 6, LogWood);
                b.Limb(new(-0.18f, 0.11f, 0.04f), new(0.18f, 0.11f, 0.04f), 0.04f, 0.04f, 6, FarmWood);
                b.Box(new(0, 0.08f, 0), new(0.03f, 0.18f, 0.26f), Hex(0x4A3A2A)); // twine
                break;
            case "Steelpipe":
                b.Limb(new(-0.25f, 0.04f, 0), new(0.25f, 0.04f, 0), 0.035f, 0.035f, 8, Steel);
                foreach (var x in new[] { -0.25f, 0.25f }) b.Limb(new(x - 0.03f, 0.04f, 0), new(x + 0.03f, 0.04f, 0), 0.045f, 0.045f, 8, Rust);
                b.Limb(new(0.25f, 0.04f, 0), new(0.25f, 0.04f, 0.001f), 0.02f, 0.02f, 8, DarkGap);
                break;
            case "Splinter":
                // flat, tapering shards in a criss-cross heap, each layer resting on the one below
                for (var i = 0; i < 6; i++)
                {
                    var a = i * 67f + rng.Range(-15f, 15f);
                    var length = rng.Range(0.18f, 0.28f);
                    var y = 0.008f + (i / 2) * 0.015f;
                    b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(length * 0.5f, y, 0)
                        * Matrix4x4.CreateRotationY(MeshBuilder.Rad(a)) * Matrix4x4.CreateTranslation(rng.Range(-0.03f, 0.03f), 0, rng.Range(-0.03f, 0.03f)));
                    b.Frustum(Vector3.Zero, 0.008f, rng.Range(0.018f, 0.026f), length, 0.2f, 4, i % 2 == 0 ? Hex(0xC8A070) : FarmWood, 45);
                    b.Pop();
                }
                break;
            case "gunpowder":
                b.Frustum(Vector3.Zero, 0.09f, 0.09f, 0.14f, 1, 10, Hex(0x3A3A40));
                b.Frustum(new(0, 0.14f, 0), 0.092f, 0.092f, 0.02f, 1, 10, GunMetalLight);
                b.Frustum(new(0, 0.04f, 0), 0.093f, 0.093f, 0.05f, 1, 10, ExplosiveRed);
                b.Frustum(new(0, 0.16f, 0), 0.025f, 0.025f, 0.03f, 1, 6, GunMetal);
                break;
            case "Wool":
                b.Ellipsoid(new(0, 0.1f, 0), new(0.1f), Hex(0xE0D8C8), 8, 6);
                // strands wound round the ball in great circles, a shade darker so the winding shows
                for (var i = 0; i < 3; i++)
                {
                    b.Push(Matrix4x4.CreateRotationX(0.5f + i * 0.9f) * Matrix4x4.CreateRotationY(i * 1.2f) * Matrix4x4.CreateTranslation(0, 0.1f, 0));
                    const int segs = 12;
                    for (var k = 0; k < segs; k++)
                    {
                        float a0 = MathF.Tau * k / segs, a1 = MathF.Tau * (k + 1) / segs;
                        b.Limb(new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.1f, new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.1f, 0.009f, 0.009f, 3, Hex(0xB4A488));
                    }
                    b.Pop();
                }
                // the loose end leaves the ball's surface and trails along the ground
                b.Limb(new(0.06f, 0.035f, 0.055f), new(0.13f, 0.008f, 0.08f), 0.008f, 0.008f, 4, Hex(0xE0D8C8));
                b.Limb(new(0.13f, 0.008f, 0.08f), new(0.22f, 0.008f, 0.06f), 0.008f, 0.008f, 4, Hex(0xE0D8C8));
                break;
            case "Cotton":
                b.Frustum(Vector3.Zero, 0.05f, 0.05f, 0.05f, 0.6f, 5, Hex(0x5A4630));
                for (var i = 0; i < 5; i++)
                {
                    var a = MathF.Tau * i / 5;
                    b.Ellipsoid(new(MathF.Cos(a) * 0.055f, 0.1f, MathF.Sin(a) * 0.055f), new(0.055f), Hex(0xF2EEE6), 6, 4);
                }
                b.Ellipsoid(new(0, 0.14f, 0), new(0.06f), Hex(0xF8F6F0), 6, 4);
                break;
            case "plunger":
                b.Frustum(Vector3.Zero, 0.1f, 0.1f, 0.08f, 0.55f, 10, Hex(0x9A2A22));
                b.Limb(new(0, 0.08f, 0), new(0, 0.45f, 0), 0.016f, 0.016f, 6, FarmWood);
                break;
            case "syringe":
                b.Limb(new(-0.12f, 0.03f, 0), new(0.08f, 0.03f, 0), 0.022f, 0.022f, 8, Hex(0xC8D8E0)); // barrel
                b.Limb(new(-0.06f, 0.03f, 0), new(0.07f, 0.03f, 0), 0.018f, 0.018f, 8, UiAmber); // dose
                b.Limb(new(0.08f, 0.03f, 0), new(0.1f, 0.03f, 0), 0.01f, 0.006f, 6, GunMetalLight);
                b.Limb(new(0.1f, 0.03f, 0), new(0.2f, 0.03f, 0), 0.003f, 0.003f, 4, Steel); // needle
                b.Limb(new(-0.2f, 0.03f, 0), new(-0.12f, 0.03f, 0), 0.006f, 0.006f, 4, Hex(0xE0E0E0)); // plunger rod
                b.Box(new(-0.2f, 0.03f, 0), new(0.01f, 0.05f, 0.05f), Hex(0xE0E0E0));
                b.Box(new(-0.12f, 0.03f, 0), new(0.01f, 0.06f, 0.03f), Hex(0xC8D8E0)); // finger flange
                break;
            case "painkiller":
                b.Frustum(Vector3.Zero, 0.05f, 0.05f, 0.12f, 1, 10, Hex(0xC8782A));
                b.Frustum(new(0, 0.12f, 0), 0.053f, 0.053f, 0.04f, 1, 10, Hex(0xF0ECE4));
                b.Frustum(new(0, 0.03f, 0), 0.052f, 0.052f, 0.05f, 1, 10, Hex(0xF0ECE4)); // label
                for (var i = 0; i < 3; i++) b.Ellipsoid(new(0.09f + i * 0.03f, 0.01f, 0.03f - i * 0.02f), new(0.012f, 0.008f, 0.012f), Hex(0xF8F8F8), 5, 3);
                break;
            case MedicKit:
                b.Box(new(0, 0.09f, 0), new(0.36f, 0.18f, 0.12f), Hex(0xE6E2DA));
                b.Box(new(0, 0.09f, 0.062f), new(0.12f, 0.035f, 0.01f), Hex(0xA8302A));
                b.Box(new(0, 0.09f, 0.062f), new(0.035f, 0.12f, 0.01f), Hex(0xA8302A));
                b.Box(new(0, 0.19f, 0), new(0.12f, 0.02f, 0.03f), GunMetal); // handle
                b.Box(new(0, 0.18f, 0), new(0.37f, 0.012f, 0.125f), Hex(0xB8B4AC)); // lid seam
                break;
            default:
                if (!name.StartsWith("Ammo_", StringComparison.Ordinal)) throw new ArgumentException($"No pickup named '{name}'.", nameof(name));
                Ammo(b, name["Ammo_".Length..]);
                break;
        }
        return b;
    }

    private static void Ammo(MeshBuilder b, string gun)
    {
        // a box per weapon, its band colour and its rounds telling them apart
        var (band, roundLength, roundRadius, tip) = gun switch
        {
            "Pistol" => (Hex(0x8A8A8A), 0.05f, 0.008f, Hex(0xB08A4A)),
            "AK47" => (Hex(0xA8682A), 0.08f, 0.008f, Hex(0xB08A4A)),
            "M4" => (Hex(0x5A7A9A), 0.075f, 0.0065f, Hex(0xB08A4A)),
            "MP5" => (Hex(0x8A6A9A), 0.05f, 0.008f, Hex(0xB08A4A)),
            "Shotgun" => (Hex(0x9A3A2A), 0.07f, 0.014f, Hex(0x9A3A2A)),
            "Sniper" => (Hex(0xC8B040), 0.12f, 0.009f, Hex(0xB08A4A)),
            _ => throw new ArgumentException($"No ammunition for '{gun}'.", nameof(gun)),
        };
        b.Box(new(0, 0.06f, 0), new(0.24f, 0.12f, 0.14f), AmmoGreen);
        b.Box(new(0, 0.06f, 0.071f), new(0.24f, 0.03f, 0.01f), band);
        for (var i = 0; i < 4; i++)
        {
            var x = -0.075f + i * 0.05f;
            b.Limb(new(x, 0.12f, 0.03f), new(x, 0.12f + roundLength * 0.7f, 0.03f), roundRadius, roundRadius, 6, tip == band ? band : Hex(0xC09A50));
            b.Limb(new(x, 0.12f + roundLength * 0.7f, 0.03f), new(x, 0.12f + roundLength, 0.03f), roundRadius, roundRadius * 0.3f, 6, tip == band ? Hex(0xC09A50) : Hex(0xA07040));
        }
    }
}
