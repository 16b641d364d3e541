using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>How one gun sounds: a bright crack, a punchy body and a rolling tail.</summary>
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
    float EchoFeedback);

/// <summary>Shots, reload and the empty click.</summary>
public static class GunSounds
{
    public static readonly GunVoice Pistol = new(0.45f, 3000f, 0.004f, 1, 900f, 0.03f, 280f, 120f, 0.02f, 1000f, 0.06f, 2.2f, 0.9f, 0.25f, 0f, 0f);
    public static readonly GunVoice Ak47 = new(0.85f, 2200f, 0.005f, 1, 760f, 0.07f, 115f, 42f, 0.045f, 950f, 0.18f, 5.0f, 1.4f, 0.3f, 0f, 0f);
    public static readonly GunVoice M4 = new(0.65f, 6000f, 0.0035f, 1, 1800f, 0.04f, 170f, 65f, 0.025f, 2000f, 0.1f, 3.0f, 1.2f, 0.28f, 0f, 0f);
    public static readonly GunVoice Mp5 = new(0.35f, 4500f, 0.0025f, 1, 2200f, 0.02f, 300f, 140f, 0.012f, 2400f, 0.045f, 1.8f, 0.8f, 0.2f, 0f, 0f);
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
