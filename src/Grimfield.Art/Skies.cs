/*
 * Holds a fixed table of sky, sun, cloud, fog and weather settings, one row per level. A caller
 * asks by level number, or by scene and stage, which are first turned into a level number. The
 * matching row then goes through a private helper that turns packed colours into Rgba and two sun
 * angles into a direction vector. Nothing is cached or shared, so each lookup builds a new
 * immutable record.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// Clear covers day, dusk and night rows alike, so it says nothing about brightness; that comes
/// from the colours and AmbientLight.
/// </summary>
public enum Weather { Clear, Overcast, Fog, Storm, Blizzard }

/// <summary>What the sky shader and the fog need for one stage: a gradient, a sun, a cloud layer and the weather.
/// <see cref="SunDirection"/> points from the ground towards the sun, the opposite of the engine's
/// <see cref="SceneLookSettings.SunDirection"/> (the way the light travels): negate it when handing it on.</summary>
public sealed record SkyParams(
    string Name,
    Rgba Zenith,
    Rgba Horizon,
    Rgba Ground,
    Vector3 SunDirection,
    Rgba SunColor,
    float SunSize,
    float CloudCover,
    Rgba CloudColor,
    Rgba FogColor,
    float FogDensity,
    Weather Weather,
    float AmbientLight);

/// <summary>The fifteen stages' skies, numbered like the levels (scene s, stage t is level (s - 1) * 5 + t).</summary>
public static class Skies
{
    /// <summary>
    /// ForLevel does not read this number, so adding a stage means changing it together with the
    /// switch rows and the exception message.
    /// </summary>
    public const int StageCount = 15;

    public static SkyParams ForLevel(int level) => level switch
    {
        // farmland
        1 => Sky("farmyard_day", 0x5E8EC8, 0xC8D8E0, 0x8A8050, 60, 40, 0xFFF4D8, 0.04f, 0.3f, 0xF4F0E8, 0xC8D0D0, 0.004f, Weather.Clear, 1f),
        2 => Sky("orchard_afternoon", 0x6A90C0, 0xE8D4A8, 0x8A7A48, 35, 230, 0xFFE0A8, 0.05f, 0.35f, 0xF0E4D0, 0xD8C8A8, 0.005f, Weather.Clear, 0.95f),
        3 => Sky("village_dusk", 0x3A3E6A, 0xE0905A, 0x4A3A30, 6, 260, 0xFF9A58, 0.07f, 0.4f, 0xB07A70, 0x8A6A62, 0.008f, Weather.Clear, 0.7f),
        4 => Sky("churchyard_night", 0x0A0E1E, 0x2A3450, 0x14161C, 40, 120, 0xB8C8E8, 0.03f, 0.25f, 0x3A4050, 0x1E2434, 0.012f, Weather.Clear, 0.35f),
        5 => Sky("burning_mill_storm", 0x2A2628, 0x8A4A2E, 0x2A2220, 15, 200, 0xFF7A3A, 0.0f, 0.95f, 0x3A3436, 0x4A3A34, 0.016f, Weather.Storm, 0.5f),
        // forest and lake
        6 => Sky("lumber_camp_morning_fog", 0x8AA0B0, 0xC8D0D0, 0x5A6A60, 18, 80, 0xFFF0D8, 0.05f, 0.5f, 0xD8DCDC, 0xB8C4C8, 0.03f, Weather.Fog, 0.8f),
        7 => Sky("ranger_station_day", 0x4A80C0, 0xB8D0E0, 0x4A6050, 62, 150, 0xFFF8E8, 0.04f, 0.3f, 0xF0F4F8, 0xA8C0D0, 0.004f, Weather.Clear, 1f),
        8 => Sky("lake_shore_dusk", 0x2E3A6A, 0xD87A5A, 0x30343A, 5, 280, 0xFF8A4A, 0.08f, 0.35f, 0xA86A6A, 0x6A6070, 0.008f, Weather.Clear, 0.65f),
        9 => Sky("cave_mouth_night", 0x060A18, 0x1A2640, 0x101418, 35, 60, 0xA8B8D8, 0.03f, 0.2f, 0x2A3040, 0x141C28, 0.014f, Weather.Clear, 0.3f),
        10 => Sky("hunters_lodge_blizzard", 0x8A9098, 0xC8CCD0, 0xD0D4D8, 20, 100, 0xE8ECF0, 0.0f, 1f, 0xB8BCC0, 0xC0C4C8, 0.035f, Weather.Blizzard, 0.7f),
        // ruined town
        11 => Sky("checkpoint_day", 0x6A8AB0, 0xC8C8C0, 0x6A6660, 55, 20, 0xFFF0D8, 0.04f, 0.4f, 0xE0DCD4, 0xB8B8B0, 0.006f, Weather.Clear, 0.95f),
        12 => Sky("main_street_overcast", 0x70767E, 0xA0A4A6, 0x5A5A58, 40, 0, 0xD8D8D8, 0.0f, 0.9f, 0x8A8E92, 0x9A9EA0, 0.01f, Weather.Overcast, 0.75f),
        13 => Sky("hospital_dusk", 0x343A5A, 0xC87A50, 0x3A3432, 7, 250, 0xFF8A50, 0.07f, 0.45f, 0x9A6A62, 0x7A625E, 0.009f, Weather.Clear, 0.65f),
        14 => Sky("rail_yard_night", 0x080A14, 0x22283A, 0x121214, 30, 300, 0xA0A8C0, 0.025f, 0.35f, 0x2A2C36, 0x1A1C24, 0.014f, Weather.Clear, 0.3f),
        15 => Sky("town_square_red_sky", 0x4A1A1A, 0xC8482A, 0x3A2420, 10, 210, 0xFF5A2A, 0.09f, 0.55f, 0x7A3A30, 0x6A3028, 0.012f, Weather.Clear, 0.6f),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run from 1 to 15."),
    };

    /// <summary>
    /// Scene and stage both count from 1: scene 2, stage 3 gives (2 - 1) * 5 + 3 = 8, the lake
    /// shore at dusk. Only the resulting level is range-checked, so keep stage within 1 to 5; scene
    /// 1, stage 6 would return level 6, the same as scene 2, stage 1.
    /// </summary>
    public static SkyParams ForStage(int scene, int stage) => ForLevel((scene - 1) * 5 + stage);

    /// <summary>
    /// The rows pass arguments by position, and neighbouring ones share a type, so a swapped pair
    /// still compiles. Both sun angles are in degrees.
    /// </summary>
    private static SkyParams Sky(string name, uint zenith, uint horizon, uint ground, float sunElevation, float sunAzimuth, uint sun,
        float sunSize, float clouds, uint cloudColor, uint fog, float fogDensity, Weather weather, float ambient)
    {
        var e = MeshBuilder.Rad(sunElevation);
        var a = MeshBuilder.Rad(sunAzimuth);
        // Y is up; azimuth 0 looks along +Z and 90 along +X. Level 12, with elevation 40 and
        // azimuth 0, gives about (0, 0.64, 0.77).
        var dir = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
        return new SkyParams(name, Palette.Hex(zenith), Palette.Hex(horizon), Palette.Hex(ground), Vector3.Normalize(dir), Palette.Hex(sun),
            sunSize, clouds, Palette.Hex(cloudColor), Palette.Hex(fog), fogDensity, weather, ambient);
    }
}
