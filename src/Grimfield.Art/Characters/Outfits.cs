using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>How much of the upper body a zombie's clothes still cover.</summary>
internal enum Top { Bare, Vest, Tee, LongSleeve, OpenShirt }

/// <summary>What sits on top of the head.</summary>
internal enum Headwear { Hair, Cap, Bald }

/// <summary>One zombie's clothes: what the crowd tells apart at a glance, while the body keeps its kind's shape.</summary>
internal readonly record struct Outfit(Top Top, Rgba Shirt, Rgba Trousers, Headwear Head, Rgba HeadColor, bool Belt, bool RippedLeg);

/// <summary>Three outfits per zombie kind, each different in colours, coverage and headwear.</summary>
internal static class Outfits
{
    private static readonly Rgba Scalp = Hex(0x8E9684); // greyer than the face: a bruised, hairless crown

    private static readonly Outfit[] Walker =
    [
        new(Top.LongSleeve, Hex(0x4E5E78), Hex(0x5C4A38), Headwear.Hair, Hex(0x3A3028), true, true),
        new(Top.OpenShirt, Hex(0x8A3A30), Hex(0x3E4E66), Headwear.Cap, Hex(0x4A5A3A), false, false),
        new(Top.Vest, Hex(0xB8B09A), Hex(0x3A3A3E), Headwear.Bald, Scalp, true, true),
    ];

    private static readonly Outfit[] Runner =
    [
        new(Top.Tee, Hex(0x9A3A34), Hex(0x2E3A5A), Headwear.Hair, Hex(0x5A3A22), false, true),
        new(Top.LongSleeve, Hex(0x707074), Hex(0x5A5A5E), Headwear.Cap, Hex(0x2A2A30), false, false),
        new(Top.Vest, Hex(0xB89A3A), Hex(0x26262A), Headwear.Hair, Hex(0x9A8050), false, true),
    ];

    private static readonly Outfit[] Brute =
    [
        new(Top.Bare, Hex(0x6B5A48), Hex(0x4E5040), Headwear.Bald, Scalp, true, false),
        new(Top.Vest, Hex(0xA8A090), Hex(0x34425A), Headwear.Cap, Hex(0x8A2A22), false, true),
        new(Top.OpenShirt, Hex(0x7A4A30), Hex(0x44464A), Headwear.Hair, Hex(0x2A2420), true, false),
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
