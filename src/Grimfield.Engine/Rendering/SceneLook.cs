using System.Numerics;

namespace Grimfield.Engine;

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

    /// <summary>0 a clear sky, 1 overcast.</summary>
    public float CloudCover { get; set; } = 0.3f;

    public Rgba FogColor { get; set; } = new(175, 185, 190);

    /// <summary>Exponential fog: visibility falls as exp(-(density × distance)²).</summary>
    public float FogDensity { get; set; } = 0.012f;

    public Rgba Ambient { get; set; } = new(90, 95, 110);
}

/// <summary>Puts its settings in force while shown; the most recently shown look wins.</summary>
public sealed class SceneLook : Component
{
    public SceneLookSettings Settings { get; set; } = new();

    protected internal override void OnShown() => RenderScene.Of(World).Add(this);
    protected internal override void OnHidden() => RenderScene.Of(World).Remove(this);
}
