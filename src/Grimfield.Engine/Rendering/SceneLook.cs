using System.Numerics;

namespace Grimfield.Engine;

/// <summary>What falls from the sky, drawn as streaks or flakes around the camera.</summary>
public enum Precipitation { None, Rain, Snow }

/// <summary>Sky, sun, fog and ambient light of a scene.</summary>
public sealed class SceneLookSettings
{
    public Rgba SkyZenith { get; set; } = new(70, 110, 170);
    public Rgba SkyHorizon { get; set; } = new(185, 195, 200);
    public Rgba SkyGround { get; set; } = new(70, 68, 60);

    /// <summary>The direction sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, -0.3f));
    public Rgba SunColor { get; set; } = new(255, 240, 215);
    public float SunIntensity { get; set; } = 1f;

    /// <summary>Angular radius of the sun's disc in radians; 0 draws no disc (a sun hidden behind cloud).</summary>
    public float SunSize { get; set; } = 0.04f;

    /// <summary>Angular radius of a moon drawn where the light comes from (night scenes); 0 draws none.</summary>
    public float MoonSize { get; set; }

    /// <summary>0 no stars, 1 a full starry sky (hidden where clouds are).</summary>
    public float Stars { get; set; }

    /// <summary>0 a clear sky, 1 overcast.</summary>
    public float CloudCover { get; set; } = 0.3f;

    public Rgba CloudColor { get; set; } = new(240, 240, 236);

    public Rgba FogColor { get; set; } = new(175, 185, 190);

    /// <summary>Exponential fog: visibility falls as exp(-(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.012f;

    /// <summary>Ground mist: extra fog per metre of view at height 0, thinning upwards over <see cref="MistHeight"/>.</summary>
    public float MistDensity { get; set; }

    public float MistHeight { get; set; } = 4f;

    public Precipitation Precipitation { get; set; }

    /// <summary>0 to 1: the share of the rain or snow particles drawn.</summary>
    public float PrecipitationIntensity { get; set; } = 1f;

    public Rgba Ambient { get; set; } = new(90, 95, 110);
}

/// <summary>Puts its settings in force while shown; the most recently shown look wins.</summary>
public sealed class SceneLook : Component
{
    public SceneLookSettings Settings { get; set; } = new();

    protected internal override void OnShown() => RenderScene.Of(World).Add(this);
    protected internal override void OnHidden() => RenderScene.Of(World).Remove(this);
}
