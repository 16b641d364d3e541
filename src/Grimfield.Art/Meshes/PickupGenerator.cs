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
                // a few picked bolls lying on the ground: soft white puffs bursting from dry brown husks
                for (var i = 0; i < 3; i++)
                {
                    var at = new Vector3(-0.09f + i * 0.09f, 0, (i % 2) * 0.07f - 0.03f);
                    b.Frustum(at, 0.045f, 0.045f, 0.025f, 0.5f, 5, Hex(0x6A5236), rng.Range(0, 70f)); // husk
                    for (var k = 0; k < 4; k++)
                    {
                        var a = MathF.Tau * k / 4 + i;
                        b.Ellipsoid(at + new Vector3(MathF.Cos(a) * 0.024f, 0.045f, MathF.Sin(a) * 0.024f), new(0.032f, 0.028f, 0.032f), Hex(0xF2EEE6), 6, 4);
                    }
                    b.Ellipsoid(at + new Vector3(0, 0.07f, 0), new(0.026f), Hex(0xFAF8F2), 6, 4);
                }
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
                b.Box(new(0, 0.09f, 0.062f), new(0.035f, 0.12f, 0.012f), Hex(0xA8302A)); // proud of the cross bar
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

    private static readonly Rgba Brass = Hex(0xC89A48);
    private static readonly Rgba Copper = Hex(0xA8683A);
    private static readonly Rgba Cardboard = Hex(0xA88A5C);

    /// <summary>
    /// Each gun's ammunition has a shape of its own (rifle magazines, a pistol carton, a shell box, rounds in a
    /// tray), all with a bright label in the colour that gun's ammunition keeps everywhere.
    /// </summary>
    private static void Ammo(MeshBuilder b, string gun)
    {
        switch (gun)
        {
            case "AK47":
                // two curved magazines lying flat side by side, taped together across the middle, orange label on the tape
                foreach (var x in new[] { -0.055f, 0.055f })
                {
                    b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(x, 0.017f, 0));
                    CurvedMagazine(b, 0.032f, Hex(0x8A4A26), 1.6f);
                    b.Pop();
                }
                b.Box(new(0, 0.017f, -0.03f), new(0.24f, 0.04f, 0.04f), LabelOrange); // tape with the label
                b.Box(new(0, 0.0375f, -0.03f), new(0.08f, 0.002f, 0.016f), DarkGap);
                Rounds(b, new(-0.04f, 0, 0.13f), Vector3.UnitX, 2, 0.05f, 0.0075f, Brass, Copper);
                break;
            case "M4":
                // a pair of straight aluminium magazines lying side by side, rounds showing at the lips
                foreach (var z in new[] { -0.035f, 0.035f })
                {
                    b.Box(new(0, 0.018f, z), new(0.2f, 0.036f, 0.064f), Hex(0x6A6E70));
                    for (var r = 0; r < 6; r++) b.Box(new(-0.09f + r * 0.036f, 0.037f, z), new(0.02f, 0.002f, 0.05f), Hex(0x54585A)); // ribs
                    b.Limb(new(0.1f, 0.024f, z), new(0.125f, 0.024f, z), 0.008f, 0.003f, 6, Brass);
                }
                // a narrow label band across both, so the two magazines and their ribs still show either side of it
                b.Box(new(-0.03f, 0.0385f, 0), new(0.045f, 0.003f, 0.136f), LabelBlue);
                b.Box(new(-0.03f, 0.0405f, 0), new(0.012f, 0.002f, 0.06f), DarkGap);
                break;
            case "MP5":
                // one curved submachine gun magazine on its side beside a small box of rounds
                b.Push(Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0.06f, 0.013f, 0.03f));
                CurvedMagazine(b, 0.026f, Hex(0x50565C), 1.1f);
                b.Pop();
                b.Box(new(-0.07f, 0.035f, 0), new(0.1f, 0.07f, 0.075f), Cardboard);
                b.Box(new(-0.07f, 0.035f, 0.038f), new(0.09f, 0.04f, 0.003f), LabelViolet);
                b.Box(new(-0.07f, 0.071f, 0), new(0.09f, 0.003f, 0.06f), LabelViolet);
                break;
            case "Shotgun":
                // a shell box with its lid off and a row of red shells standing in it
                b.Box(new(0, 0.03f, 0), new(0.2f, 0.06f, 0.11f), Hex(0xE8E2D4));
                b.Box(new(0, 0.03f, 0.0555f), new(0.2f, 0.04f, 0.002f), LabelRed);
                b.Box(new(0.05f, 0.03f, 0.057f), new(0.05f, 0.02f, 0.002f), LabelYellow);
                for (var r = 0; r < 4; r++)
                {
                    var x = -0.07f + r * 0.047f;
                    b.Limb(new(x, 0.06f, 0), new(x, 0.07f, 0), 0.0125f, 0.0125f, 8, Brass); // brass head
                    b.Limb(new(x, 0.07f, 0), new(x, 0.115f, 0), 0.0115f, 0.0115f, 8, Hex(0xC02A22)); // red hull
                }
                b.Box(new(0.06f, 0.006f, 0.12f), new(0.2f, 0.012f, 0.11f), Hex(0xE8E2D4), 18); // the lid on the ground
                b.Box(new(0.06f, 0.0125f, 0.12f), new(0.12f, 0.002f, 0.06f), LabelRed, 18);
                break;
            case "Sniper":
                // five long rounds lying in the slots of a low tray, a bright label on its front
                b.Box(new(0, 0.012f, 0), new(0.22f, 0.024f, 0.12f), Hex(0x4A5236));
                for (var r = 0; r < 5; r++)
                {
                    var z = -0.044f + r * 0.022f;
                    b.Limb(new(-0.085f, 0.03f, z), new(0.03f, 0.03f, z), 0.0085f, 0.0085f, 6, Brass);
                    b.Limb(new(0.03f, 0.03f, z), new(0.07f, 0.03f, z), 0.0085f, 0.0035f, 6, Copper);
                }
                b.Box(new(0, 0.012f, 0.061f), new(0.16f, 0.016f, 0.003f), LabelWhite);
                b.Box(new(-0.03f, 0.012f, 0.063f), new(0.06f, 0.006f, 0.002f), DarkGap);
                break;
            case "Pistol":
                // a small carton with a bright yellow label and a few loose rounds in front
                b.Box(new(0, 0.03f, 0), new(0.14f, 0.06f, 0.09f), Cardboard);
                b.Box(new(0, 0.03f, 0.0455f), new(0.12f, 0.036f, 0.002f), LabelYellow);
                b.Box(new(-0.02f, 0.03f, 0.047f), new(0.05f, 0.01f, 0.002f), DarkGap);
                b.Box(new(0, 0.0605f, 0), new(0.12f, 0.002f, 0.07f), LabelYellow);
                Rounds(b, new(-0.03f, 0.008f, 0.08f), Vector3.UnitX, 3, 0.028f, 0.0075f, Brass, Copper);
                break;
            default:
                throw new ArgumentException($"No ammunition for '{gun}'.", nameof(gun));
        }
    }

    /// <summary>A curved box magazine in the Z-Y plane, made of three convex sections that bend forward.</summary>
    private static void CurvedMagazine(MeshBuilder b, float thickness, Rgba color, float scale)
    {
        Span<Vector2> s1 = [new(-0.06f, 0), new(-0.01f, 0), new(-0.01f, 0.035f), new(-0.06f, 0.032f)];
        Span<Vector2> s2 = [new(-0.01f, 0), new(0.03f, 0.008f), new(0.045f, 0.045f), new(-0.01f, 0.035f)];
        Span<Vector2> s3 = [new(0.03f, 0.008f), new(0.06f, 0.028f), new(0.07f, 0.062f), new(0.045f, 0.045f)];
        foreach (var s in new[] { s1.ToArray(), s2.ToArray(), s3.ToArray() })
        {
            for (var i = 0; i < s.Length; i++) s[i] = (s[i] - new Vector2(0, 0.02f)) * scale;
            b.Extrude(s, thickness, color);
        }
    }

    /// <summary>A few loose rounds lying on the ground side by side, pointing along <paramref name="along"/>.</summary>
    private static void Rounds(MeshBuilder b, Vector3 at, Vector3 along, int count, float length, float radius, Rgba casing, Rgba bullet)
    {
        var across = Vector3.Normalize(Vector3.Cross(along, Vector3.UnitY));
        for (var i = 0; i < count; i++)
        {
            var start = at + across * (i * radius * 2.6f) + new Vector3(0, radius, 0);
            b.Limb(start, start + along * length * 0.7f, radius, radius, 6, casing);
            b.Limb(start + along * length * 0.7f, start + along * length, radius, radius * 0.35f, 6, bullet);
        }
    }

    private static readonly Rgba LabelOrange = Hex(0xFF9A2A);
    private static readonly Rgba LabelBlue = Hex(0x4AB8FF);
    private static readonly Rgba LabelViolet = Hex(0xC87AFF);
    private static readonly Rgba LabelRed = Hex(0xF03A2A);
    private static readonly Rgba LabelYellow = Hex(0xFFD83A);
    private static readonly Rgba LabelWhite = Hex(0xF4F0E6);
}
