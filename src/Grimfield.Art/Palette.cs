using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>The three settings; each keeps its own palette so a stage reads at a glance.</summary>
public enum Setting { Farmland, Forest, Town }

/// <summary>Colours shared by every generator so the whole game keeps one look.</summary>
public static class Palette
{
    public static Rgba Hex(uint rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    // Farmland: warm ochre and green.
    public static readonly Rgba FarmGrass = Hex(0x7E8F3A);
    public static readonly Rgba FarmGrassDry = Hex(0xB59A4A);
    public static readonly Rgba FarmDirt = Hex(0x8A6A42);
    public static readonly Rgba FarmWood = Hex(0x9C5B34);
    public static readonly Rgba BarnRed = Hex(0x8E3A2A);
    public static readonly Rgba Plaster = Hex(0xD9C9A3);
    public static readonly Rgba Hay = Hex(0xD2AE5A);
    public static readonly Rgba Thatch = Hex(0x7A5A3A);
    public static readonly Rgba Roof = Hex(0x5E4638);

    // Forest: cool green and blue.
    public static readonly Rgba ForestGrass = Hex(0x46664A);
    public static readonly Rgba ForestMoss = Hex(0x5C7A52);
    public static readonly Rgba ForestSoil = Hex(0x5A4A3C);
    public static readonly Rgba Pine = Hex(0x2F5A48);
    public static readonly Rgba PineDark = Hex(0x24473D);
    public static readonly Rgba LogWood = Hex(0x7A5A40);
    public static readonly Rgba Rock = Hex(0x7C8288);
    public static readonly Rgba Sand = Hex(0xB8A98A);
    public static readonly Rgba Water = Hex(0x3E6478);

    // Town: grey and rust.
    public static readonly Rgba Asphalt = Hex(0x4A4C50);
    public static readonly Rgba Concrete = Hex(0x8C8A86);
    public static readonly Rgba Brick = Hex(0x8A5444);
    public static readonly Rgba Rust = Hex(0x8C4A26);
    public static readonly Rgba Steel = Hex(0x5E646A);
    public static readonly Rgba Rubble = Hex(0x6C6660);
    public static readonly Rgba TownGrass = Hex(0x6A6E4E);

    // Shared materials.
    public static readonly Rgba Bark = Hex(0x5A4030);
    public static readonly Rgba Leaf = Hex(0x4E7A34);
    public static readonly Rgba Apple = Hex(0xA83A2A);
    public static readonly Rgba Crate = Hex(0xA07A48);
    public static readonly Rgba ExplosiveRed = Hex(0xB02A1E);
    public static readonly Rgba AmmoGreen = Hex(0x4E5A32);
    public static readonly Rgba Glass = Hex(0x3A4A58);
    public static readonly Rgba DarkGap = Hex(0x1C1A18);
    public static readonly Rgba Blood = Hex(0x5A0A0C);
    public static readonly Rgba BloodDark = Hex(0x3A0508);

    // Enemies: greyed, sallow dead skin (light enough to stand out against every ground colour) with darker grime
    // and bruising over it, muted cloth, and eyes that glow.
    public static readonly Rgba ZombieSkin = Hex(0xB2B6A2);
    public static readonly Rgba ZombieSkinDark = Hex(0x747A66);
    public static readonly Rgba ZombieGrime = Hex(0x4E5040);
    public static readonly Rgba ZombieEye = Hex(0xF2E27A);
    public static readonly Rgba ZombieSocket = Hex(0x161210);
    public static readonly Rgba MouthInside = Hex(0x2A0C0C);
    public static readonly Rgba WolfFur = Hex(0x6E6A66);
    public static readonly Rgba WolfBelly = Hex(0xB4AEA4);
    public static readonly Rgba BearFur = Hex(0x4A3426);
    public static readonly Rgba Teeth = Hex(0xE0D8C0);

    // Weapons and hands.
    // Two tones per material, the lighter one on worn edges, so a gun reads as metal, polymer and wood, not a silhouette.
    public static readonly Rgba GunMetal = Hex(0x3A4046);
    public static readonly Rgba GunMetalLight = Hex(0x687078);
    public static readonly Rgba GunEdge = Hex(0x8C949C);
    public static readonly Rgba GunWood = Hex(0x7A5236);
    public static readonly Rgba GunWoodLight = Hex(0x9C6C48);
    public static readonly Rgba Polymer = Hex(0x303234);
    public static readonly Rgba PolymerLight = Hex(0x4A4C50);
    public static readonly Rgba Tan = Hex(0x9C8866);
    public static readonly Rgba TanLight = Hex(0xB8A480);
    public static readonly Rgba Olive = Hex(0x5A5E3E);
    public static readonly Rgba Glove = Hex(0x3A3630);
    public static readonly Rgba Sleeve = Hex(0x4E5440);
    public static readonly Rgba Skin = Hex(0xC08E6E);

    // Screen pictures: light glyphs with one amber accent.
    public static readonly Rgba UiLight = Hex(0xEDE7DA);
    public static readonly Rgba UiAmber = Hex(0xE8A33D);
    public static readonly Rgba UiShadow = new(10, 10, 12, 170);

    public static readonly Rgba[] ZombieCloth =
    [
        Hex(0x5A5F6A), Hex(0x6B5A48), Hex(0x4E5A48), Hex(0x6A5050), Hex(0x5C5448), Hex(0x46505C),
    ];
}
