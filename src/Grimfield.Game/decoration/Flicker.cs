using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>
/// A seeded flicker in [0, 1]: smooth value noise over time with a faster sputter laid on top. It is a pure
/// function of the time since the flicker began, so every frame rate sees the same brightness at the same moment,
/// and two lamps with different seeds never flicker in step.
/// </summary>
public static class FlickerPattern
{
    public static float Sample(ulong seed, float changesPerSecond, double seconds)
    {
        var t = seconds * changesPerSecond;
        var slow = Smooth(seed, t);
        var sputter = Smooth(seed ^ 0xD1B54A32D192ED03UL, t * 2.9 + 17.0);
        return Math.Clamp(0.7f * slow + 0.3f * sputter, 0f, 1f);
    }

    /// <summary>Hashed values at whole steps, eased between: no jumps, no per-frame state.</summary>
    private static float Smooth(ulong seed, double t)
    {
        var step = Math.Floor(t);
        var f = (float)(t - step);
        f = f * f * (3f - 2f * f);
        var i = (long)step;
        var a = Hash(seed, i);
        var b = Hash(seed, i + 1);
        return a + (b - a) * f;
    }

    private static float Hash(ulong seed, long step)
    {
        // splitmix64 finaliser over the seed and the step
        var z = seed + unchecked((ulong)step * 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 40) * (1f / (1 << 24));
    }
}

/// <summary>
/// Makes a lamp, a fire barrel or a campfire flicker: its light's intensity and, when it has one, the tint of its
/// glowing part dip below full by up to <see cref="Depth"/> in a seeded pattern. Purely for looks.
/// </summary>
public sealed class Flicker : Component
{
    public Light? Light { get; set; }

    /// <summary>A glowing part (a lamp's glass, the embers) whose tint follows the light.</summary>
    public MeshRenderer? Glow { get; set; }

    /// <summary>The light's intensity at full brightness.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>How far below full it dips, as a share of full: 0 steady, 1 down to dark.</summary>
    public float Depth { get; set; } = 0.35f;

    /// <summary>How often a new brightness is sought, per second: a fire about 6, a failing lamp 2.</summary>
    public float ChangesPerSecond { get; set; } = 6f;

    public ulong Seed { get; set; }

    /// <summary>Count real time rather than game time, so it flickers on behind a paused game's panels.</summary>
    public bool RealTime { get; set; }

    /// <summary>
    /// The light goes out (and costs the renderer nothing) while the eye is farther than this, in metres, from it;
    /// 0 keeps it lit wherever the eye is. The glow keeps flickering either way.
    /// </summary>
    public float LitWithin { get; set; }

    /// <summary>Seconds of flicker so far (game or real time, as <see cref="RealTime"/> says).</summary>
    public double Elapsed { get; private set; }

    /// <summary>The current brightness as a share of full, in [1 - Depth, 1].</summary>
    public float Level { get; private set; } = 1f;

    public static float LevelAt(ulong seed, float depth, float changesPerSecond, double seconds) =>
        1f - Math.Clamp(depth, 0f, 1f) * FlickerPattern.Sample(seed, changesPerSecond, seconds);

    protected override void Start() => Apply();

    protected override void Update()
    {
        Elapsed += RealTime ? Time.RealDelta : Time.Delta;
        Apply();
    }

    private bool InReach()
    {
        if (LitWithin <= 0f || Light is null) return true;
        var eye = RenderScene.Of(World).ActiveCamera;
        return eye is null || System.Numerics.Vector3.DistanceSquared(eye.GameObject.Position, Light.GameObject.Position) <= LitWithin * LitWithin;
    }

    private void Apply()
    {
        Level = LevelAt(Seed, Depth, ChangesPerSecond, Elapsed);
        if (Light is not null) Light.Intensity = InReach() ? Brightness * Level : 0f;
        if (Glow is not null)
        {
            var v = (byte)Math.Clamp((int)MathF.Round(255f * Level), 0, 255);
            Glow.Tint = new Rgba(v, v, v);
        }
    }
}
