using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>
/// The two music loops. Everything is written into the loop with wrap-around (a note that rings past
/// the end continues at the start), steady tones use whole numbers of cycles per loop, and the reverb
/// runs twice round, so the last sample leads straight into the first.
/// </summary>
public static class MusicLoops
{
    public const float MenuSeconds = 32f;
    public const float MissionSeconds = 32f;

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>Nearest pitch that fits a whole number of cycles into the loop, so it joins without a step.</summary>
    public static float Periodic(float hz, float loopSeconds) => MathF.Max(1f, MathF.Round(hz * loopSeconds)) / loopSeconds;

    /// <summary>Calm and ominous: slow minor pads, a low drone and a sparse bell. 60 beats a minute, eight bars.</summary>
    public static float[] Menu(int sampleRate, Rng rng)
    {
        var loop = new float[Dsp.Samples(MenuSeconds, sampleRate)];
        const float bar = 4f;
        // D minor, B flat, G minor, A: a falling, unresolved turn that keeps coming back.
        int[][] chords = [[50, 53, 57], [46, 50, 53], [43, 46, 50], [45, 49, 52], [50, 53, 57], [46, 50, 53], [43, 46, 55], [45, 48, 52]];
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var note in chords[c])
                Pad(loop, sampleRate, c * bar, bar, Midi(note), 0.22f);
        }
        Drone(loop, sampleRate, MenuSeconds, Midi(38), 0.5f);
        Drone(loop, sampleRate, MenuSeconds, Midi(45), 0.15f);
        Wind(loop, sampleRate, rng, 0.08f);
        // A bell now and then, on a chord tone high up, never twice on the same beat.
        var beats = (int)MenuSeconds;
        var used = new bool[beats];
        for (var b = 0; b < 7; b++)
        {
            var beat = rng.Range(0, beats);
            if (used[beat])
                continue;
            used[beat] = true;
            var chord = chords[beat / (int)bar];
            var note = chord[rng.Range(0, chord.Length)] + 24;
            Bell(loop, sampleRate, beat + 0.5f * rng.Range(0, 2), Midi(note), rng.Range(0.18f, 0.28f));
        }
        Reverb.Apply(loop, sampleRate, 3f, 0.86f, 0.5f, 2500f, loop: true);
        Dsp.FinishLoop(loop, 0.7f);
        return loop;
    }

    /// <summary>Tense: a pulsing sixteenth-note bass in E with a flattened second, kick, snare, hats and fills. 120 beats a minute, sixteen bars.</summary>
    public static float[] Mission(int sampleRate, Rng rng)
    {
        var loop = new float[Dsp.Samples(MissionSeconds, sampleRate)];
        const float beat = 0.5f;
        const float sixteenth = beat / 4f;
        const int bars = 16;
        int[] roots = [40, 40, 36, 38, 40, 40, 36, 38, 40, 40, 36, 38, 40, 41, 36, 35];
        int[] figure = [0, 0, 12, 0, 0, 1, 0, 7, 0, 0, 12, 0, 3, 0, 1, 0];
        for (var b = 0; b < bars; b++)
        {
            for (var s = 0; s < 16; s++)
            {
                var accent = s % 4 == 0 ? 1f : 0.7f;
                var at = (b * 16 + s) * sixteenth;
                // The bass filter breathes open and shut twice per loop, so the phrase builds and relaxes.
                var open = 0.75f + 0.45f * MathF.Sin(2f * MathF.PI * 2f * at / MissionSeconds - MathF.PI / 2);
                Bass(loop, sampleRate, at, Midi(roots[b] + figure[s]), 0.32f * accent, open);
            }
        }

        var noise = new NoiseSource(rng);
        var kick = Hit(sampleRate, buffer => SynthParts.Thump(buffer, sampleRate, 0f, 150f, 45f, 0.03f, 0.001f, 0.12f, 1f), 0.5f);
        var snare = Hit(sampleRate, buffer =>
        {
            SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.25f, NoiseColor.White, FilterMode.Band, 3000f, 1800f, 0.6f, 0.001f, 0.06f, 1f);
            SynthParts.Thump(buffer, sampleRate, 0f, 240f, 170f, 0.02f, 0.001f, 0.04f, 0.6f);
        }, 0.35f);
        float[][] hats = new float[4][];
        for (var h = 0; h < hats.Length; h++)
            hats[h] = Hit(sampleRate, buffer => SynthParts.Burst(buffer, sampleRate, noise, 0f, 0.06f, NoiseColor.White, FilterMode.High, 8000f, 7000f, 0.8f, 0.0005f, 0.012f, 1f), 0.08f);
        var tom = Hit(sampleRate, buffer => SynthParts.Thump(buffer, sampleRate, 0f, 160f, 90f, 0.05f, 0.001f, 0.12f, 1f), 0.6f);

        for (var b = 0; b < bars; b++)
        {
            var at = b * 4 * beat;
            var fill = b % 4 == 3;
            Place(loop, sampleRate, kick, at, 0.9f);
            Place(loop, sampleRate, kick, at + 2 * beat, 0.9f);
            if (b % 2 == 1)
                Place(loop, sampleRate, kick, at + 3.5f * beat, 0.6f);
            Place(loop, sampleRate, snare, at + beat, 0.55f);
            if (!fill)
                Place(loop, sampleRate, snare, at + 3 * beat, 0.55f);
            for (var e = 0; e < 8; e++)
                Place(loop, sampleRate, hats[rng.Range(0, hats.Length)], at + e * beat / 2, e % 2 == 1 ? 0.22f : 0.12f);
            if (fill)
            {
                // Four falling toms lead into the next phrase.
                for (var t = 0; t < 4; t++)
                    Place(loop, sampleRate, Pitched(tom, 1f - t * 0.12f), at + 3 * beat + t * sixteenth, 0.5f);
            }
        }

        // A thin high string that rubs a semitone against the bass, changing every four bars.
        int[] strings = [64, 65, 64, 63];
        for (var p = 0; p < strings.Length; p++)
            Pad(loop, sampleRate, p * 8f, 8f, Midi(strings[p]), 0.06f);
        Drone(loop, sampleRate, MissionSeconds, Midi(28), 0.3f);
        Reverb.Apply(loop, sampleRate, 1.3f, 0.72f, 0.22f, 3500f, loop: true);
        Dsp.FinishLoop(loop, 0.75f);
        return loop;
    }

    /// <summary>Two detuned saws through a low-pass that opens slowly; long attack and release.</summary>
    private static void Pad(float[] loop, int sampleRate, float start, float gate, float hz, float gain)
    {
        const float attack = 1.2f;
        const float release = 1.8f;
        var n = loop.Length;
        var first = Dsp.Samples(start, sampleRate);
        var length = Dsp.Samples(gate + release, sampleRate);
        var a = new Oscillator(0);
        var b = new Oscillator(0.37);
        var filter = new StateVariable(600f, 0.8f, sampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            if ((i & 31) == 0)
                filter.Set(hz * 2.5f + 500f * MathF.Sin(MathF.PI * MathF.Min(1f, t / (gate + release))), 0.8f, sampleRate);
            var v = a.Next(Wave.Saw, hz * 0.997f, sampleRate) + b.Next(Wave.Saw, hz * 1.003f, sampleRate);
            loop[(first + i) % n] += filter.Low(v) * Envelope.Adsr(t, attack, 1f, 0.8f, gate, release) * gain;
        }
    }

    /// <summary>A steady low tone that swells twice per loop; its pitch is nudged to fit the loop exactly.</summary>
    private static void Drone(float[] loop, int sampleRate, float loopSeconds, float hz, float gain)
    {
        var f = Periodic(hz, loopSeconds);
        var sub = Periodic(hz * 2f, loopSeconds);
        for (var i = 0; i < loop.Length; i++)
        {
            var t = i / (double)sampleRate;
            var swell = 0.75f + 0.25f * (float)Math.Sin(2 * Math.PI * 2 * t / loopSeconds);
            var v = Math.Sin(2 * Math.PI * f * t) + 0.3 * Math.Sin(2 * Math.PI * sub * t);
            loop[i] += (float)v * swell * gain;
        }
    }

    /// <summary>Low rushing air: looped noise filtered twice round so the filter state matches at the seam.</summary>
    private static void Wind(float[] loop, int sampleRate, Rng rng, float gain)
    {
        var noise = new NoiseSource(rng);
        var source = new float[loop.Length];
        for (var i = 0; i < source.Length; i++)
            source[i] = noise.White();
        var filter = new StateVariable(300f, 1.2f, sampleRate);
        for (var round = 0; round < 2; round++)
        {
            for (var i = 0; i < source.Length; i++)
            {
                if ((i & 63) == 0)
                    filter.Set(300f + 200f * MathF.Sin(2f * MathF.PI * 3f * i / source.Length), 1.2f, sampleRate);
                var y = filter.Band(source[i]);
                if (round == 1)
                    loop[i] += y * gain;
            }
        }
    }

    /// <summary>Frequency-modulated bell: an inharmonic ratio gives the metal, a falling index the strike.</summary>
    private static void Bell(float[] loop, int sampleRate, float start, float hz, float gain)
    {
        var n = loop.Length;
        var first = Dsp.Samples(start, sampleRate);
        var length = Dsp.Samples(4f, sampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (double)sampleRate;
            var index = 2.5 * Math.Exp(-t / 0.4);
            var v = Math.Sin(2 * Math.PI * hz * t + index * Math.Sin(2 * Math.PI * hz * 3.5 * t));
            loop[(first + i) % n] += (float)(v * Envelope.Perc((float)t, 0.002f, 1.1f)) * gain;
        }
    }

    /// <summary>One plucked bass note: saw plus square an octave down, filter closing with the note.</summary>
    private static void Bass(float[] loop, int sampleRate, float start, float hz, float gain, float open)
    {
        var n = loop.Length;
        var first = Dsp.Samples(start, sampleRate);
        var length = Dsp.Samples(0.3f, sampleRate);
        var a = new Oscillator(0);
        var b = new Oscillator(0);
        var filter = new StateVariable(1200f, 1.5f, sampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            if ((i & 15) == 0)
                filter.Set(180f + 1400f * open * MathF.Exp(-t / 0.04f), 1.6f, sampleRate);
            var v = a.Next(Wave.Saw, hz, sampleRate) + 0.6f * b.Next(Wave.Square, hz * 0.5f, sampleRate);
            loop[(first + i) % n] += filter.Low(v) * Envelope.Perc(t, 0.003f, 0.07f) * gain;
        }
    }

    private static float[] Hit(int sampleRate, Action<float[]> render, float seconds)
    {
        var buffer = new float[Dsp.Samples(seconds, sampleRate)];
        render(buffer);
        Dsp.FadeOut(buffer, buffer.Length / 4);
        return buffer;
    }

    /// <summary>A drum hit resampled to a new pitch (shorter when higher).</summary>
    private static float[] Pitched(float[] hit, float ratio)
    {
        var result = new float[(int)(hit.Length / ratio)];
        for (var i = 0; i < result.Length; i++)
        {
            var x = i * ratio;
            var j = (int)x;
            var f = x - j;
            var next = j + 1 < hit.Length ? hit[j + 1] : 0f;
            result[i] = hit[j] * (1 - f) + next * f;
        }
        return result;
    }

    private static void Place(float[] loop, int sampleRate, float[] hit, float start, float gain) =>
        Dsp.MixWrapped(loop, hit, Dsp.Samples(start, sampleRate), gain);
}
