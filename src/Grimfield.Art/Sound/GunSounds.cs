using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>
/// How one gun sounds: a bright crack, a punchy body and a rolling tail, then what makes the gun its own: the
/// action cycling a moment after the shot (a slide, a bolt) and a ring of the receiver or buffer spring.
/// </summary>
public readonly record struct GunVoice(
    float Seconds,
    float CrackHz,
    float CrackTau,
    int Cracks,
    float BodyHz,
    float BodyTau,
    float ThumpFromHz,
    float ThumpToHz,
    float ThumpTau,
    float TailHz,
    float TailTau,
    float Drive,
    float RoomSize,
    float RoomWet,
    float EchoDelay,
    float EchoFeedback,
    float ActionAt = 0f,
    float ActionHz = 0f,
    float ActionGain = 0f,
    float RingHz = 0f,
    float RingTau = 0f,
    float RingGain = 0f);

/// <summary>Shots, reload and the empty click.</summary>
public static class GunSounds
{
    // A short, dry snap with the slide slamming home right after: a handgun, not a small rifle.
    public static readonly GunVoice Pistol = new(0.42f, 4200f, 0.003f, 1, 1400f, 0.022f, 320f, 150f, 0.015f, 1600f, 0.05f, 2.0f, 0.8f, 0.24f, 0f, 0f,
        ActionAt: 0.045f, ActionHz: 2600f, ActionGain: 0.55f, RingHz: 3100f, RingTau: 0.012f, RingGain: 0.15f);
    public static readonly GunVoice Ak47 = new(0.85f, 2200f, 0.005f, 1, 760f, 0.07f, 115f, 42f, 0.045f, 950f, 0.18f, 5.0f, 1.4f, 0.3f, 0f, 0f);
    // A hard, bright rifle crack with a tight punch and the buffer spring's twang behind it.
    public static readonly GunVoice M4 = new(0.65f, 6500f, 0.003f, 1, 1900f, 0.035f, 190f, 70f, 0.02f, 2200f, 0.09f, 3.2f, 1.2f, 0.28f, 0f, 0f,
        ActionAt: 0.028f, ActionHz: 3600f, ActionGain: 0.25f, RingHz: 1480f, RingTau: 0.06f, RingGain: 0.35f);
    // A hollow, low pop with little crack and the bolt's clatter: the submachine gun is heard as its mechanism.
    public static readonly GunVoice Mp5 = new(0.35f, 2600f, 0.002f, 1, 560f, 0.028f, 220f, 100f, 0.016f, 850f, 0.04f, 1.6f, 0.6f, 0.16f, 0f, 0f,
        ActionAt: 0.018f, ActionHz: 1700f, ActionGain: 0.9f, RingHz: 640f, RingTau: 0.035f, RingGain: 0.35f);
    public static readonly GunVoice Shotgun = new(1.1f, 1400f, 0.007f, 4, 280f, 0.09f, 85f, 33f, 0.07f, 320f, 0.22f, 5.5f, 1.8f, 0.35f, 0f, 0f);
    public static readonly GunVoice Sniper = new(1.9f, 7000f, 0.003f, 1, 1000f, 0.05f, 75f, 30f, 0.06f, 500f, 0.4f, 3.5f, 2.6f, 0.3f, 0.31f, 0.5f);
    public static float[] Shot(GunVoice v, int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(v.Seconds, sampleRate)];
        var noise = new NoiseSource(rng);
        for (var c = 0; c < v.Cracks; c++)
        {
            // A shotgun's pellets leave a few milliseconds apart, which smears its crack.
            var at = c == 0 ? 0f : rng.Range(0.0005f, 0.006f);
            SynthParts.Burst(buffer, sampleRate, noise, at, v.CrackTau * 8f, NoiseColor.White, FilterMode.High,
                v.CrackHz, v.CrackHz * 0.7f, 0.8f, 0.0002f, v.CrackTau, 1.4f / v.Cracks + 0.3f);
        }
        SynthParts.Burst(buffer, sampleRate, noise, 0.0008f, v.BodyTau * 7f, NoiseColor.White, FilterMode.Band,
            v.BodyHz * 1.3f, v.BodyHz * 0.7f, 1.4f, 0.0008f, v.BodyTau, 1.6f);
        SynthParts.Thump(buffer, sampleRate, 0.0005f, v.ThumpFromHz, v.ThumpToHz, v.ThumpTau * 0.6f, 0.001f, v.ThumpTau, 0.9f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.004f, v.Seconds - 0.004f, NoiseColor.Brown, FilterMode.Low,
            v.TailHz, v.TailHz * 0.35f, 0.7f, 0.01f, v.TailTau, 1.1f);
        if (v.ActionGain > 0)
        {
            // the action: a clack and its rattle as the parts stop against each other
            Click(buffer, sampleRate, noise, v.ActionAt, v.ActionHz, v.ActionGain);
            Click(buffer, sampleRate, noise, v.ActionAt + 0.006f, v.ActionHz * 1.35f, v.ActionGain * 0.5f);
        }
        if (v.RingGain > 0)
            SynthParts.Modes(buffer, sampleRate, 0.002f, [v.RingHz, v.RingHz * 2.76f, v.RingHz * 5.4f], [1f, 0.45f, 0.2f],
                [v.RingTau, v.RingTau * 0.6f, v.RingTau * 0.35f], v.RingGain);
        Dsp.Drive(buffer, v.Drive);
        if (v.EchoDelay > 0)
            Dsp.Echo(buffer, sampleRate, v.EchoDelay, v.EchoFeedback, 900f);
        Reverb.Apply(buffer, sampleRate, v.RoomSize, 0.78f, v.RoomWet, 3500f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.95f);
        return buffer;
    }

    /// <summary>Magazine out, magazine in, bolt pulled and released.</summary>
    public static float[] Reload(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(1.5f, sampleRate)];
        var noise = new NoiseSource(rng);
        Click(buffer, sampleRate, noise, 0.05f, 2600f, 0.6f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.08f, 0.18f, NoiseColor.Pink, FilterMode.Band, 1800f, 1200f, 2f, 0.06f, 0.05f, 0.25f);
        Click(buffer, sampleRate, noise, 0.62f, 1900f, 0.8f);
        SynthParts.Thump(buffer, sampleRate, 0.62f, 300f, 160f, 0.01f, 0.001f, 0.02f, 0.5f);
        Click(buffer, sampleRate, noise, 0.64f, 3400f, 0.4f);
        SynthParts.Burst(buffer, sampleRate, noise, 1.05f, 0.12f, NoiseColor.White, FilterMode.Band, 2200f, 3400f, 2.5f, 0.03f, 0.04f, 0.3f);
        Click(buffer, sampleRate, noise, 1.12f, 2900f, 0.7f);
        Click(buffer, sampleRate, noise, 1.30f, 2300f, 1.0f);
        SynthParts.Thump(buffer, sampleRate, 1.30f, 240f, 130f, 0.01f, 0.001f, 0.025f, 0.5f);
        Reverb.Apply(buffer, sampleRate, 0.6f, 0.6f, 0.15f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.7f);
        return buffer;
    }

    public static float[] EmptyClick(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.12f, sampleRate)];
        var noise = new NoiseSource(rng);
        Click(buffer, sampleRate, noise, 0.003f, 3000f, 1f);
        SynthParts.Modes(buffer, sampleRate, 0.003f, [2750f, 4100f], [0.3f, 0.15f], [0.012f, 0.008f], 1f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.6f);
        return buffer;
    }

    /// <summary>A short metallic tick: a resonant band of noise that rings for a few milliseconds.</summary>
    public static void Click(float[] buffer, int sampleRate, NoiseSource noise, float start, float hz, float gain) =>
        SynthParts.Burst(buffer, sampleRate, noise, start, 0.04f, NoiseColor.White, FilterMode.Band, hz, hz * 0.9f, 8f, 0.0003f, 0.005f, gain * 3f);
}
