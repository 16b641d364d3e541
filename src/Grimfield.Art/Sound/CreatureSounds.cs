using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>Zombies, wolves, bears and the player, all from the throat model in <see cref="SynthParts.Voice"/>.</summary>
public static class CreatureSounds
{
    // Vowel-like formant sets (Hz): an open "aah", a closed "ooh" and a deep chest "uhh".
    private static readonly float[] Aah = [700f, 1150f, 2500f];
    private static readonly float[] Ooh = [350f, 800f, 2300f];
    private static readonly float[] Uhh = [480f, 950f, 2400f];

    public static float[] ZombieGroan(int sampleRate, Rng rng)
    {
        var seconds = rng.Range(1.3f, 1.9f);
        var buffer = new float[Dsp.Samples(seconds + 0.4f, sampleRate)];
        var basePitch = rng.Range(68f, 95f);
        var bend = rng.Range(-0.3f, 0.15f);
        var opensAt = rng.Range(0.25f, 0.55f);
        // Uneven gurgling: two slow wobbles at unrelated rates.
        var gurgleA = rng.Range(4f, 7f);
        var gurgleB = rng.Range(9f, 13f);
        SynthParts.Voice(buffer, sampleRate, rng, 0.02f, seconds,
            t => basePitch * (1f + bend * t / seconds) * (1f + 0.06f * MathF.Sin(t * 7f)),
            t => Envelope.Adsr(t, 0.25f, 0.3f, 0.8f, seconds - 0.45f, 0.45f)
                * (0.7f + 0.2f * MathF.Sin(2f * MathF.PI * gurgleA * t) + 0.1f * MathF.Sin(2f * MathF.PI * gurgleB * t)),
            t => 0.8f + 0.4f * MathF.Exp(-MathF.Pow((t / seconds - opensAt) * 3f, 2)),
            rng.Chance(0.5f) ? Uhh : Aah, 0.35f, 0.7f, 1f);
        Dsp.Drive(buffer, 2.5f);
        // Saturation adds fizz a rotten throat should not have.
        Dsp.LowPass(buffer, 3200f, 0.7f, sampleRate);
        Reverb.Apply(buffer, sampleRate, 1.2f, 0.7f, 0.2f, 3000f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.8f);
        return buffer;
    }

    /// <summary>A lunge: a rising snarl that breaks into a shriek.</summary>
    public static float[] ZombieAttack(int sampleRate, Rng rng)
    {
        const float seconds = 0.8f;
        var buffer = new float[Dsp.Samples(seconds + 0.3f, sampleRate)];
        SynthParts.Voice(buffer, sampleRate, rng, 0.01f, seconds,
            t => 110f + 260f * MathF.Pow(t / seconds, 1.5f),
            t => Envelope.Adsr(t, 0.05f, 0.2f, 0.9f, seconds - 0.2f, 0.2f),
            t => 0.9f + 0.6f * t / seconds,
            Aah, 0.6f, 1f, 1f);
        Dsp.Drive(buffer, 4f);
        Dsp.LowPass(buffer, 5000f, 0.7f, sampleRate);
        Reverb.Apply(buffer, sampleRate, 1.0f, 0.65f, 0.18f, 3000f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.9f);
        return buffer;
    }

    /// <summary>Low and rattling: the throat buzz is chopped by a fast irregular flutter.</summary>
    public static float[] WolfGrowl(int sampleRate, Rng rng)
    {
        const float seconds = 1.3f;
        var buffer = new float[Dsp.Samples(seconds + 0.2f, sampleRate)];
        var flutter = rng.Range(24f, 30f);
        SynthParts.Voice(buffer, sampleRate, rng, 0.01f, seconds,
            t => 95f + 25f * MathF.Sin(t * 3f),
            t => Envelope.Adsr(t, 0.12f, 0.2f, 0.85f, seconds - 0.3f, 0.3f) * (0.55f + 0.45f * MathF.Sin(2f * MathF.PI * flutter * t)),
            _ => 0.75f,
            Uhh, 0.5f, 0.8f, 1f);
        Dsp.Drive(buffer, 2f);
        Dsp.LowPass(buffer, 2500f, 0.7f, sampleRate);
        Dsp.FinishOneShot(buffer, sampleRate, 0.8f);
        return buffer;
    }

    /// <summary>
    /// A long cry that climbs, holds with vibrato and sags: a throat voiced through an "ooh" that opens as it
    /// rises, a breathy edge and a few harmonics, echoing across open ground.
    /// </summary>
    public static float[] WolfHowl(int sampleRate, Rng rng)
    {
        const float seconds = 2.6f;
        var buffer = new float[Dsp.Samples(seconds + 1.0f, sampleRate)];
        var top = rng.Range(560f, 640f);
        float Glide(float t)
        {
            var u = t / seconds;
            var glide = u < 0.25f ? 330f + (top - 330f) * MathF.Sin(u / 0.25f * MathF.PI / 2) : top - 150f * MathF.Pow((u - 0.25f) / 0.75f, 2);
            return glide * (1f + 0.014f * MathF.Sin(2f * MathF.PI * 5.3f * t) * MathF.Min(1f, t * 1.5f));
        }
        float Swell(float t) => Envelope.Adsr(t, 0.35f, 0.4f, 0.85f, seconds - 0.6f, 0.6f);
        // the throat: a voice whose formants sit high and open from "ooh" toward "aah" at the top of the cry
        SynthParts.Voice(buffer, sampleRate, rng, 0f, seconds, Glide, Swell, t => 1.25f + 0.35f * MathF.Sin(MathF.PI * MathF.Min(1f, t / seconds * 1.6f)),
            Ooh, 0.25f, 0.05f, 0.5f);
        // the clear core of the cry: the fundamental with a falling ladder of harmonics
        var partials = new Oscillator[4];
        for (var h = 0; h < partials.Length; h++) partials[h] = new Oscillator(0);
        var noise = new NoiseSource(rng);
        var breath = new StateVariable(1600f, 1.5f, sampleRate);
        var length = Dsp.Samples(seconds, sampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            var hz = Glide(t);
            var tone = 0f;
            for (var h = 0; h < partials.Length; h++) tone += partials[h].Next(Wave.Sine, hz * (h + 1), sampleRate) * (0.6f / (1 + h * h));
            var air = breath.Band(noise.White()) * (0.12f + 0.1f * MathF.Max(0, 1 - t * 3f));
            buffer[i] += (tone + air) * Swell(t);
        }
        Dsp.LowPass(buffer, 4200f, 0.7f, sampleRate);
        Reverb.Apply(buffer, sampleRate, 3f, 0.84f, 0.45f, 2500f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.8f);
        return buffer;
    }

    /// <summary>A chest-deep roar: a low throat, a rumbling sub-voice, and a rasp of breath torn by the vocal folds.</summary>
    public static float[] BearRoar(int sampleRate, Rng rng)
    {
        const float seconds = 2.0f;
        var buffer = new float[Dsp.Samples(seconds + 0.5f, sampleRate)];
        SynthParts.Voice(buffer, sampleRate, rng, 0.01f, seconds,
            t => 75f + 70f * MathF.Sin(MathF.PI * MathF.Min(1f, t / seconds * 1.3f)),
            t => Envelope.Adsr(t, 0.15f, 0.4f, 0.8f, seconds - 0.5f, 0.5f),
            t => 0.6f + 0.4f * MathF.Sin(MathF.PI * t / seconds),
            Aah, 0.8f, 1f, 1f);
        SynthParts.Voice(buffer, sampleRate, rng, 0.01f, seconds,
            t => 38f + 20f * MathF.Sin(MathF.PI * t / seconds),
            t => Envelope.Adsr(t, 0.2f, 0.4f, 0.8f, seconds - 0.5f, 0.5f),
            _ => 0.6f,
            Ooh, 0.3f, 1f, 0.7f);
        // the chest: a low body resonance pushed by each breath, felt more than heard
        var chest = new Oscillator(0);
        var chestSub = new Oscillator(0.25);
        // the rasp: breath noise gated by a fast irregular flutter of the folds
        var noise = new NoiseSource(rng);
        var rasp = new StateVariable(1400f, 1.2f, sampleRate);
        var flutter = new Oscillator(0);
        var wander = new OnePole(8f, sampleRate);
        var length = Dsp.Samples(seconds, sampleRate);
        var first = Dsp.Samples(0.01f, sampleRate);
        for (var i = 0; i < length && first + i < buffer.Length; i++)
        {
            var t = i / (float)sampleRate;
            var env = Envelope.Adsr(t, 0.12f, 0.4f, 0.8f, seconds - 0.5f, 0.5f) * SynthParts.EndFade(i, length, sampleRate);
            var hz = 52f + 18f * MathF.Sin(MathF.PI * t / seconds);
            var body = chest.Next(Wave.Sine, hz, sampleRate) * 0.9f + chestSub.Next(Wave.Triangle, hz * 0.5f, sampleRate) * 0.5f;
            var gate = 0.5f + 0.5f * flutter.Next(Wave.Sine, 34f * (1f + 2f * wander.Low(noise.White())), sampleRate);
            var scratch = rasp.Band(noise.White()) * gate * gate * 1.6f;
            buffer[first + i] += (body + scratch) * env;
        }
        Dsp.Drive(buffer, 3.5f);
        Dsp.LowPass(buffer, 2800f, 0.7f, sampleRate);
        Reverb.Apply(buffer, sampleRate, 1.8f, 0.75f, 0.25f, 2500f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.95f);
        return buffer;
    }

    /// <summary>The player taking a blow: a short pushed-out grunt.</summary>
    public static float[] PlayerHurt(int sampleRate, Rng rng)
    {
        const float seconds = 0.3f;
        var buffer = new float[Dsp.Samples(seconds + 0.1f, sampleRate)];
        var pitch = rng.Range(125f, 145f);
        SynthParts.Voice(buffer, sampleRate, rng, 0.005f, seconds,
            t => pitch * (1.15f - 0.3f * t / seconds),
            t => Envelope.Adsr(t, 0.02f, 0.08f, 0.6f, seconds - 0.1f, 0.1f),
            _ => 1f,
            Uhh, 0.5f, 0.3f, 1f);
        Dsp.LowPass(buffer, 4000f, 0.7f, sampleRate);
        Dsp.FinishOneShot(buffer, sampleRate, 0.7f);
        return buffer;
    }

    /// <summary>The player going down: a long falling cry that fades into breath.</summary>
    public static float[] PlayerDeath(int sampleRate, Rng rng)
    {
        const float seconds = 1.2f;
        var buffer = new float[Dsp.Samples(seconds + 0.5f, sampleRate)];
        SynthParts.Voice(buffer, sampleRate, rng, 0.01f, seconds,
            t => 170f * MathF.Exp(-t / seconds * 0.8f),
            t => Envelope.Adsr(t, 0.03f, 0.3f, 0.6f, seconds - 0.5f, 0.5f),
            t => 1.1f - 0.4f * t / seconds,
            Aah, 0.6f, 0.4f, 1f);
        Dsp.LowPass(buffer, 3500f, 0.7f, sampleRate);
        Reverb.Apply(buffer, sampleRate, 1.2f, 0.7f, 0.2f, 3000f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.75f);
        return buffer;
    }
}
