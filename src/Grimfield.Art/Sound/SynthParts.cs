using Grimfield.Engine;

namespace Grimfield.Art.Sound;

public enum NoiseColor
{
    White,
    Pink,
    Brown,
}

public enum FilterMode
{
    Low,
    Band,
    High,
}

/// <summary>Layers that many sounds share: thumps, filtered noise bursts, ringing modes and a voice.</summary>
public static class SynthParts
{
    /// <summary>A sine whose pitch falls exponentially from <paramref name="fromHz"/> toward <paramref name="toHz"/>: kicks, booms, gun bodies.</summary>
    public static void Thump(float[] buffer, int sampleRate, float start, float fromHz, float toHz, float sweepTau, float attack, float tau, float gain)
    {
        var osc = new Oscillator(0.25);
        var first = Dsp.Samples(start, sampleRate);
        var length = Math.Min(buffer.Length - first, Dsp.Samples(attack + tau * 7f, sampleRate));
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            var hz = toHz + (fromHz - toHz) * MathF.Exp(-t / sweepTau);
            buffer[first + i] += osc.Next(Wave.Sine, hz, sampleRate) * Envelope.Perc(t, attack, tau) * EndFade(i, length, sampleRate) * gain;
        }
    }

    /// <summary>Noise through a state-variable filter whose cutoff glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static void Burst(float[] buffer, int sampleRate, NoiseSource noise, float start, float seconds, NoiseColor color,
        FilterMode mode, float fromHz, float toHz, float q, float attack, float tau, float gain)
    {
        var first = Dsp.Samples(start, sampleRate);
        var length = Math.Min(buffer.Length - first, Dsp.Samples(seconds, sampleRate));
        var filter = new StateVariable(fromHz, q, sampleRate);
        var ratio = toHz / fromHz;
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            if ((i & 15) == 0)
                filter.Set(fromHz * MathF.Pow(ratio, t / seconds), q, sampleRate);
            var x = color switch
            {
                NoiseColor.Pink => noise.Pink(),
                NoiseColor.Brown => noise.Brown(),
                _ => noise.White(),
            };
            var low = filter.Process(x, out var band, out var high);
            var y = mode switch
            {
                FilterMode.Low => low,
                FilterMode.Band => band,
                _ => high,
            };
            buffer[first + i] += y * Envelope.Perc(t, attack, tau) * EndFade(i, length, sampleRate) * gain;
        }
    }

    /// <summary>Damped sine partials: struck wood, stone, metal and bells.</summary>
    public static void Modes(float[] buffer, int sampleRate, float start, ReadOnlySpan<float> hz, ReadOnlySpan<float> amplitude,
        ReadOnlySpan<float> tau, float gain)
    {
        var first = Dsp.Samples(start, sampleRate);
        for (var m = 0; m < hz.Length; m++)
        {
            var length = Math.Min(buffer.Length - first, Dsp.Samples(tau[m] * 7f, sampleRate));
            var step = 2 * Math.PI * hz[m] / sampleRate;
            for (var i = 0; i < length; i++)
            {
                var t = i / (float)sampleRate;
                var attack = MathF.Min(1f, t / 0.0005f);
                buffer[first + i] += (float)Math.Sin(step * i) * amplitude[m] * attack * MathF.Exp(-t / tau[m]) * EndFade(i, length, sampleRate) * gain;
            }
        }
    }

    /// <summary>
    /// A throat: a buzzing saw with wandering pitch plus breath, shaped by formant band-passes.
    /// <paramref name="pitch"/>, <paramref name="level"/> and <paramref name="openness"/> are functions of time;
    /// openness scales the formants (small = closed, dark vowel).
    /// </summary>
    public static void Voice(float[] buffer, int sampleRate, Rng rng, float start, float seconds, Func<float, float> pitch,
        Func<float, float> level, Func<float, float> openness, ReadOnlySpan<float> formants, float breath, float roughness, float gain)
    {
        var noise = new NoiseSource(rng);
        var first = Dsp.Samples(start, sampleRate);
        var length = Math.Min(buffer.Length - first, Dsp.Samples(seconds, sampleRate));
        var filters = new StateVariable[formants.Length];
        for (var f = 0; f < filters.Length; f++)
            filters[f] = new StateVariable(formants[f], 6f, sampleRate);
        var osc = new Oscillator(0);
        var sub = new Oscillator(0);
        var wobble = new OnePole(12f, sampleRate);
        var breathTone = new OnePole(3000f, sampleRate);
        for (var i = 0; i < length; i++)
        {
            var t = i / (float)sampleRate;
            var jitter = wobble.Low(noise.White()) * roughness * 6f;
            var hz = pitch(t) * (1f + jitter);
            var buzz = osc.Next(Wave.Saw, hz, sampleRate) + 0.5f * sub.Next(Wave.Square, hz * 0.5f, sampleRate) * roughness;
            var source = buzz + breathTone.Low(noise.White()) * breath * 3f;
            if ((i & 15) == 0)
            {
                var open = openness(t);
                for (var f = 0; f < filters.Length; f++)
                    filters[f].Set(formants[f] * open, 5f + f * 2f, sampleRate);
            }
            var y = 0f;
            for (var f = 0; f < filters.Length; f++)
                y += filters[f].Band(source) / (1 + f * 0.6f);
            buffer[first + i] += y * level(t) * EndFade(i, length, sampleRate) * gain;
        }
    }

    /// <summary>Ramps the last few milliseconds of a layer to zero so cutting it short never clicks.</summary>
    public static float EndFade(int i, int length, int sampleRate)
    {
        var left = length - i;
        var ramp = sampleRate / 200;
        return left >= ramp ? 1f : left / (float)ramp;
    }
}
