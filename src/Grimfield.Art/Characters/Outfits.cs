using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>How much of the upper body a zombie's clothes still cover.</summary>
internal enum Top { Bare, Vest, Tee, LongSleeve, OpenShirt }

/// <summary>What sits on top of the head.</summary>
internal enum Headwear { Hair, Cap, Bald, LongHair }

/// <summary>
/// One zombie's clothes and frame: what the crowd tells apart at a glance, while the body keeps its kind's shape.
/// Height and Build scale the body (1 is the kind's own), Stoop adds to the kind's hunch in radians.
/// </summary>
internal readonly record struct Outfit(Top Top, Rgba Shirt, Rgba Trousers, Headwear Head, Rgba HeadColor, bool Belt, bool RippedLeg,
    float Height = 1f, float Build = 1f, float Stoop = 0f);

/// <summary>Three outfits per zombie kind, each different in colours, coverage and headwear.</summary>
internal static class Outfits
{
    private static readonly Rgba Scalp = Hex(0x5E6452); // the bruise on a hairless crown

    // Shirts and trousers keep apart in value (one light, one dark) so the two halves of a figure read at range;
    // a vest over bare arms is darker than the skin, or the arms melt into the chest.
    private static readonly Outfit[] Walker =
    [
        new(Top.LongSleeve, Hex(0x6A7E9C), Hex(0x342A22), Headwear.Hair, Hex(0x3A3028), true, true),
        new(Top.OpenShirt, Hex(0x9A4236), Hex(0x283244), Headwear.Cap, Hex(0x4A5A3A), false, false, 1.06f, 0.88f, 0.12f),
        new(Top.Vest, Hex(0x4E5A6A), Hex(0x9A8C6A), Headwear.Bald, Scalp, true, true, 0.94f, 1.18f, -0.06f),
    ];

    private static readonly Outfit[] Runner =
    [
        new(Top.Tee, Hex(0xB04A3E), Hex(0x26304C), Headwear.Hair, Hex(0x5A3A22), false, true),
        new(Top.LongSleeve, Hex(0xCEC6AE), Hex(0x30343A), Headwear.Cap, Hex(0x8A2A22), false, false, 1.05f, 0.9f, 0.1f),
        new(Top.Vest, Hex(0xC8A440), Hex(0x24242A), Headwear.LongHair, Hex(0x2A221C), false, true, 0.95f, 1.06f, 0.16f),
    ];

    private static readonly Outfit[] Brute =
    [
        new(Top.Bare, Hex(0x6B5A48), Hex(0x363C4C), Headwear.Bald, Scalp, true, false),
        new(Top.Vest, Hex(0xB0A896), Hex(0x262C3A), Headwear.Cap, Hex(0x8A2A22), false, true, 0.95f, 1.1f, 0.1f),
        new(Top.OpenShirt, Hex(0xA86A3A), Hex(0x2C2E32), Headwear.LongHair, Hex(0x2A2420), true, false, 1.04f, 0.94f, -0.08f),
    ];

    public static Outfit For(CharacterKind kind, int variant)
    {
        var set = kind switch
        {
            CharacterKind.Runner => Runner,
            CharacterKind.Brute => Brute,
            _ => Walker,
        };
        return set[((variant % set.Length) + set.Length) % set.Length];
    }
}
