using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>Grenades, explosions, footsteps and bullet impacts.</summary>
public static class WorldSounds
{
    public static float[] GrenadeThrow(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.55f, sampleRate)];
        var noise = new NoiseSource(rng);
        GunSounds.Click(buffer, sampleRate, noise, 0.01f, 3800f, 0.12f);
        // The arm's swing: a band of air that rises then falls as it passes the ear.
        var filter = new StateVariable(500f, 1.5f, sampleRate);
        var first = Dsp.Samples(0.08f, sampleRate);
        var length = buffer.Length - first;
        for (var i = 0; i < length; i++)
        {
            var u = i / (float)length;
            if ((i & 15) == 0)
                filter.Set(450f + 1400f * MathF.Sin(MathF.PI * u), 1.5f, sampleRate);
            var swell = MathF.Sin(MathF.PI * u);
            buffer[first + i] += filter.Band(noise.Pink()) * swell * swell * 1.5f;
        }
        Dsp.FinishOneShot(buffer, sampleRate, 0.55f);
        return buffer;
    }

    public static float[] GrenadeBounce(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.35f, sampleRate)];
        var noise = new NoiseSource(rng);
        var k = rng.Range(0.95f, 1.05f);
        // Inharmonic partials of a small metal shell hitting the ground.
        SynthParts.Modes(buffer, sampleRate, 0f, [1320f * k, 2870f * k, 4460f * k, 6210f * k], [1f, 0.6f, 0.35f, 0.2f],
            [0.05f, 0.03f, 0.02f, 0.012f], 0.5f);
        SynthParts.Thump(buffer, sampleRate, 0f, 220f, 90f, 0.01f, 0.0005f, 0.02f, 0.6f);
        SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.05f, NoiseColor.White, FilterMode.Band, 1500f, 800f, 1.2f, 0.0005f, 0.008f, 0.8f);
        Reverb.Apply(buffer, sampleRate, 0.8f, 0.6f, 0.15f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.6f);
        return buffer;
    }

    /// <summary>A low boom, a blast of noise and a rain of debris falling back.</summary>
    public static float[] Explosion(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(2.8f, sampleRate)];
        var noise = new NoiseSource(rng);
        SynthParts.Thump(buffer, sampleRate, 0f, 110f, 28f, 0.12f, 0.004f, 0.35f, 1.2f);
        SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.05f, NoiseColor.White, FilterMode.High, 2500f, 1500f, 0.7f, 0.0005f, 0.008f, 0.9f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.002f, 2.6f, NoiseColor.Brown, FilterMode.Low, 1400f, 120f, 0.8f, 0.006f, 0.45f, 2.2f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.002f, 1.0f, NoiseColor.Pink, FilterMode.Low, 3500f, 500f, 0.7f, 0.002f, 0.12f, 0.9f);
        // Debris: many small hits, denser early and thinning out as pieces land.
        var pieces = 34;
        for (var p = 0; p < pieces; p++)
        {
            var u = rng.NextFloat();
            var at = 0.18f + 2.0f * u * u;
            var hz = rng.Range(900f, 4200f);
            var gain = rng.Range(0.15f, 0.45f) * (1f - 0.6f * u);
            SynthParts.Burst(buffer, sampleRate, noise, at, 0.05f, NoiseColor.White, FilterMode.Band, hz, hz * 0.8f, 3f, 0.0004f,
                rng.Range(0.004f, 0.012f), gain);
        }
        Dsp.Drive(buffer, 2.2f);
        Reverb.Apply(buffer, sampleRate, 2.8f, 0.82f, 0.35f, 2500f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.98f);
        return buffer;
    }

    /// <summary>Grass: a soft heel and a crunch of blades.</summary>
    public static float[] StepGrass(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.26f, sampleRate)];
        var noise = new NoiseSource(rng);
        SynthParts.Thump(buffer, sampleRate, 0f, rng.Range(90f, 120f), 55f, 0.02f, 0.006f, 0.03f, 0.5f);
        // Blades snap in a loose cluster of tiny crackles.
        var crackles = rng.Range(14, 24);
        for (var c = 0; c < crackles; c++)
        {
            var at = 0.005f + rng.NextFloat() * rng.NextFloat() * 0.16f;
            var hz = rng.Range(1200f, 4200f);
            SynthParts.Burst(buffer, sampleRate, noise, at, 0.02f, NoiseColor.White, FilterMode.Band, hz, hz, 2f, 0.0005f, 0.003f, rng.Range(0.2f, 0.5f));
        }
        SynthParts.Burst(buffer, sampleRate, noise, 0.004f, 0.2f, NoiseColor.Pink, FilterMode.Band, rng.Range(1400f, 2000f), 900f, 0.9f, 0.015f, 0.04f, 0.8f);
        // Soft ground swallows the top end that a hard floor would reflect.
        Dsp.LowPass(buffer, 5000f, 0.7f, sampleRate);
        Dsp.FinishOneShot(buffer, sampleRate, 0.45f);
        return buffer;
    }

    /// <summary>Hard ground: a sharp heel click and a short scuff.</summary>
    public static float[] StepHard(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.22f, sampleRate)];
        var noise = new NoiseSource(rng);
        SynthParts.Thump(buffer, sampleRate, 0f, rng.Range(150f, 190f), 80f, 0.01f, 0.002f, 0.018f, 0.7f);
        var hz = rng.Range(1400f, 2200f);
        SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.04f, NoiseColor.White, FilterMode.Band, hz, hz * 0.8f, 2.5f, 0.0005f, 0.006f, 1.1f);
        var toe = rng.Range(0.045f, 0.07f);
        SynthParts.Burst(buffer, sampleRate, noise, toe, 0.06f, NoiseColor.White, FilterMode.Band, hz * 1.3f, hz, 2f, 0.002f, 0.01f, 0.35f);
        Reverb.Apply(buffer, sampleRate, 0.5f, 0.55f, 0.12f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.5f);
        return buffer;
    }

    /// <summary>A wet slap: low thud and a squelch that closes down.</summary>
    public static float[] HitFlesh(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.28f, sampleRate)];
        var noise = new NoiseSource(rng);
        SynthParts.Thump(buffer, sampleRate, 0f, 140f, 55f, 0.02f, 0.001f, 0.04f, 0.9f);
        SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.2f, NoiseColor.Pink, FilterMode.Band, 1100f, 260f, 3f, 0.002f, 0.04f, 1.3f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.01f, 0.1f, NoiseColor.White, FilterMode.Band, 600f, 350f, 5f, 0.004f, 0.02f, 0.6f);
        Dsp.Drive(buffer, 1.5f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.7f);
        return buffer;
    }

    /// <summary>A hollow knock of a few low body modes.</summary>
    public static float[] HitWood(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.3f, sampleRate)];
        var noise = new NoiseSource(rng);
        SynthParts.Modes(buffer, sampleRate, 0f, [420f, 980f, 1730f, 2650f], [1f, 0.7f, 0.4f, 0.2f], [0.045f, 0.03f, 0.018f, 0.01f], 0.6f);
        SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.06f, NoiseColor.White, FilterMode.Band, 2500f, 1500f, 1.2f, 0.0003f, 0.006f, 0.9f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.02f, 0.15f, NoiseColor.Pink, FilterMode.High, 3000f, 2000f, 0.8f, 0.01f, 0.03f, 0.12f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.7f);
        return buffer;
    }

    /// <summary>A bullet into stone or concrete: a hard crack, a short dull knock of the mass and grit pattering down.</summary>
    public static float[] HitStone(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.4f, sampleRate)];
        var noise = new NoiseSource(rng);
        SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.03f, NoiseColor.White, FilterMode.High, 3500f, 2200f, 0.8f, 0.0002f, 0.003f, 1.5f);
        SynthParts.Thump(buffer, sampleRate, 0f, rng.Range(380f, 440f), 240f, 0.006f, 0.0004f, 0.012f, 0.8f);
        SynthParts.Modes(buffer, sampleRate, 0f, [1250f, 2100f, 3300f], [0.5f, 0.35f, 0.2f], [0.006f, 0.004f, 0.003f], 0.5f);
        SynthParts.Burst(buffer, sampleRate, noise, 0.002f, 0.08f, NoiseColor.Pink, FilterMode.Band, 1800f, 900f, 1.1f, 0.001f, 0.018f, 0.6f);
        // Chips and dust falling back: a loose scatter of tiny ticks that thins out.
        var chips = rng.Range(10, 16);
        for (var c = 0; c < chips; c++)
        {
            var u = rng.NextFloat();
            var hz = rng.Range(2500f, 6000f);
            SynthParts.Burst(buffer, sampleRate, noise, 0.02f + 0.25f * u * u, 0.015f, NoiseColor.White, FilterMode.Band, hz, hz, 2.5f,
                0.0003f, 0.002f, rng.Range(0.08f, 0.25f) * (1f - 0.7f * u));
        }
        Reverb.Apply(buffer, sampleRate, 0.5f, 0.5f, 0.1f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.7f);
        return buffer;
    }
}
