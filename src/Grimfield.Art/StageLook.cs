using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// Turns a stage's <see cref="SkyParams"/> into the renderer's <see cref="SceneLookSettings"/>: the one place that
/// decides how bright a night is, how warm a dusk is and what falls from the sky, used by every scene and the gallery.
/// </summary>
public static class StageLook
{
    /// <summary>Ambient light never falls below this at night, so ground, props and enemies still read.</summary>
    public static readonly Rgba NightAmbientFloor = new(78, 88, 114);

    /// <summary>Moonlight: a cool, dim key light.</summary>
    public const float MoonIntensity = 0.7f;

    public static SceneLookSettings For(int level) => ToLook(Skies.ForLevel(level));

    public static SceneLookSettings ToLook(this SkyParams sky)
    {
        var look = new SceneLookSettings();
        Apply(sky, look);
        return look;
    }

    /// <summary>A dark zenith means the light in the sky is the moon.</summary>
    public static bool IsNight(SkyParams sky)
    {
        ArgumentNullException.ThrowIfNull(sky);
        return Luminance(sky.Zenith) < 0.1f;
    }

    /// <summary>Writes every field the sky decides into <paramref name="look"/>.</summary>
    public static void Apply(SkyParams sky, SceneLookSettings look)
    {
        ArgumentNullException.ThrowIfNull(sky);
        ArgumentNullException.ThrowIfNull(look);
        var night = IsNight(sky);
        var hidden = sky.Weather is Weather.Overcast or Weather.Storm or Weather.Blizzard;

        look.SkyZenith = sky.Zenith;
        look.SkyHorizon = sky.Horizon;
        look.SkyGround = sky.Ground;
        look.SunDirection = -Vector3.Normalize(sky.SunDirection);
        look.SunColor = sky.SunColor;
        look.CloudCover = sky.CloudCover;
        look.CloudColor = sky.CloudColor;
        look.FogColor = sky.FogColor;

        // A low sun tints the fill light towards the glowing horizon; a high one towards the blue above.
        var elevation = MathF.Asin(Math.Clamp(Vector3.Normalize(sky.SunDirection).Y, -1f, 1f));
        var lowSun = 1f - Math.Clamp(elevation / MeshBuilder.Rad(30f), 0f, 1f);
        var fill = Rgba.Lerp(sky.Zenith, sky.Horizon, 0.4f + 0.45f * lowSun);

        if (night)
        {
            look.SunIntensity = MoonIntensity;
            look.SunSize = 0f;
            look.MoonSize = hidden ? 0f : MathF.Max(sky.SunSize, 0.02f);
            look.Stars = hidden ? 0f : 1f - sky.CloudCover * 0.6f;
            var k = Math.Clamp(sky.AmbientLight * 1.4f, 0.3f, 0.7f);
            look.Ambient = Max(Scale(Rgba.Lerp(fill, sky.SunColor, 0.5f), k), NightAmbientFloor);
        }
        else
        {
            look.SunIntensity = Math.Clamp(sky.AmbientLight * 1.1f, 0.4f, 1.1f) * (hidden ? 0.6f : 1f);
            look.SunSize = hidden ? 0f : sky.SunSize;
            look.MoonSize = 0f;
            look.Stars = 0f;
            // A little neutral light in the fill keeps green ground and grey bodies from going black under a red sky.
            fill = Rgba.Lerp(fill, new Rgba(150, 150, 150), 0.25f);
            var k = Math.Clamp(0.62f * sky.AmbientLight, 0.42f, 0.62f);
            // Under a closed sky the light comes from everywhere: more fill to make up for the weak sun.
            if (hidden) k = MathF.Min(k * 1.25f, 0.75f);
            look.Ambient = Scale(fill, k);
        }

        look.FogDensity = sky.FogDensity;
        look.MistDensity = 0f;
        look.MistHeight = 4f;
        if (sky.Weather is Weather.Fog or Weather.Blizzard)
        {
            // Misty, not a grey wall: thinner distance fog, a thick layer along the ground the hills rise out of.
            look.FogDensity = sky.FogDensity * 0.6f;
            look.MistDensity = sky.FogDensity * 1.2f;
            look.MistHeight = sky.Weather == Weather.Fog ? 3.5f : 6f;
        }

        (look.Precipitation, look.PrecipitationIntensity) = sky.Weather switch
        {
            Weather.Storm => (Precipitation.Rain, 1f),
            Weather.Blizzard => (Precipitation.Snow, 1f),
            _ => (Precipitation.None, 0f),
        };
    }

    private static float Luminance(Rgba c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;

    private static Rgba Scale(Rgba c, float k) => Rgba.FromFloats(c.R / 255f * k, c.G / 255f * k, c.B / 255f * k);

    private static Rgba Max(Rgba a, Rgba b) => new(Math.Max(a.R, b.R), Math.Max(a.G, b.G), Math.Max(a.B, b.B));
}
