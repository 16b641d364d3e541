/*
 * Synthesises short interface sounds as mono sample arrays. Each public method allocates a buffer
 * of fixed duration, mixes layers into it through Note, Tone or the SynthParts helpers, and hands
 * it to Dsp.FinishOneShot as the last step. Layers add to what is already there, so they may
 * overlap freely, but reverb has to come after them all to act on the whole mix. The buffer length
 * is the hard limit: layers are cut at its end.
 */
using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>Pickups, healing and interface feedback: short tuned tones that read as "game", not "world".</summary>
public static class UiSounds
{
    public static float[] Pickup(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.4f, sampleRate)];
        // The second note starts at 0.07 s while the first still rings, and its pitch is 1.5 times
        // higher, a rising fifth.
        Note(buffer, sampleRate, 0f, 1318.5f, 0.06f, 0.12f, 0.8f);
        Note(buffer, sampleRate, 0.07f, 1975.5f, 0.06f, 0.2f, 0.8f);
        SynthParts.Burst(buffer, sampleRate, new NoiseSource(rng), 0f, 0.03f, NoiseColor.White, FilterMode.High, 6000f, 6000f, 0.7f, 0.0005f, 0.004f, 0.3f);
        Reverb.Apply(buffer, sampleRate, 0.7f, 0.6f, 0.2f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.6f);
        return buffer;
    }

    /// <summary>A warm rising major arpeggio with a soft shimmer.</summary>
    public static float[] Heal(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(1.1f, sampleRate)];
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        for (var n = 0; n < notes.Length; n++)
        {
            Note(buffer, sampleRate, n * 0.09f, notes[n], 0.5f, 0.4f, 0.5f);
            // A half-level copy, 4 ms late and 0.4% sharp, beats slowly against the main note:
            // about 2 Hz on the lowest note and 4 Hz on the highest.
            Note(buffer, sampleRate, n * 0.09f + 0.004f, notes[n] * 1.004f, 0.5f, 0.4f, 0.25f);
        }
        // Starting at 0.05 s and lasting 1.05 s, the shimmer ends exactly with the 1.1 s buffer.
        SynthParts.Burst(buffer, sampleRate, new NoiseSource(rng), 0.05f, 1.05f, NoiseColor.White, FilterMode.Band, 4000f, 9000f, 4f, 0.3f, 0.15f, 0.15f);
        Reverb.Apply(buffer, sampleRate, 1.4f, 0.75f, 0.35f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.6f);
        return buffer;
    }

    public static float[] UiClick(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.06f, sampleRate)];
        // Modes renders seven time constants per partial, so these last 0.056 s and 0.028 s and
        // both fit in the 0.06 s buffer.
        SynthParts.Modes(buffer, sampleRate, 0f, [1800f, 3600f], [1f, 0.3f], [0.008f, 0.004f], 1f);
        SynthParts.Burst(buffer, sampleRate, new NoiseSource(rng), 0f, 0.01f, NoiseColor.White, FilterMode.High, 5000f, 5000f, 0.7f, 0.0002f, 0.0015f, 0.6f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.5f);
        return buffer;
    }

    public static float[] UiHover(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.05f, sampleRate)];
        Note(buffer, sampleRate, 0f, 1200f, 0.005f, 0.012f, 1f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.25f);
        return buffer;
    }

    /// <summary>Two urgent rising tones, square-edged so they cut through gunfire.</summary>
    public static float[] Alert(int sampleRate, Rng rng)
    {
        var buffer = new float[Dsp.Samples(0.6f, sampleRate)];
        Tone(buffer, sampleRate, 0f, 880f, 0.16f);
        // Ends at 0.46 s, which leaves 0.14 s of the buffer for the reverb tail.
        Tone(buffer, sampleRate, 0.2f, 1318.5f, 0.26f);
        Reverb.Apply(buffer, sampleRate, 0.8f, 0.6f, 0.2f);
        Dsp.FinishOneShot(buffer, sampleRate, 0.6f);
        return buffer;
    }

    /// <summary>A bell-ish tone: sine plus a little octave and twelfth, quick attack, exponential fall.</summary>
    private static void Note(float[] buffer, int sampleRate, float start, float hz, float seconds, float tau, float gain)
    {
        var first = Dsp.Samples(start, sampleRate);
        // The envelope depends on tau alone; seconds only extends how long the note is rendered. A
        // start past the end of the buffer makes length negative, so the loop adds nothing.
        var length = Math.Min(buffer.Length - first, Dsp.Samples(seconds + tau * 5f, sampleRate));
        var a = new Oscillator(0);
        var b = new Oscillator(0);
        var c = new Oscillator(0);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            var v = a.Next(Wave.Sine, hz, sampleRate) + 0.3f * b.Next(Wave.Sine, hz * 2, sampleRate) + 0.1f * c.Next(Wave.Triangle, hz * 3, sampleRate);
            buffer[first + i] += v * Envelope.Perc(t, 0.003f, tau) * gain;
        }
    }

    /// <summary>
    /// Unlike Note, this holds its level for a set time, with seconds as the full length including
    /// the release. It should be longer than the 0.04 s release, which is subtracted from it.
    /// </summary>
    private static void Tone(float[] buffer, int sampleRate, float start, float hz, float seconds)
    {
        var first = Dsp.Samples(start, sampleRate);
        var length = Math.Min(buffer.Length - first, Dsp.Samples(seconds, sampleRate));
        var osc = new Oscillator(0);
        var tone = new OnePole(3000f, sampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            // The release begins 0.04 s before the end, so a 0.16 s tone starts fading at 0.12 s
            // and reaches silence as the loop stops.
            buffer[first + i] += tone.Low(osc.Next(Wave.Square, hz, sampleRate)) * Envelope.Adsr(t, 0.005f, 0.05f, 0.7f, seconds - 0.04f, 0.04f);
        }
    }
}
