namespace Grimfield.Art.Sound;

/// <summary>Sets a clip's loudness: the energy of its loudest short window, brought to a level in dB of full scale.</summary>
public static class Loudness
{
    public const float WindowSeconds = 0.05f;

    /// <summary>Highest samples may reach after levelling; the limiter bends peaks above <see cref="Knee"/> toward it.</summary>
    public const float Ceiling = 0.98f;
    private const float Knee = 0.7f;

    /// <summary>The mean power of the loudest <see cref="WindowSeconds"/> of the clip, in dB of full scale.</summary>
    public static float LoudestWindowDb(ReadOnlySpan<float> samples, int sampleRate)
    {
        var window = Math.Max(1, Math.Min(samples.Length, (int)(WindowSeconds * sampleRate)));
        double sum = 0, best = 0;
        for (var i = 0; i < samples.Length; i++)
        {
            sum += samples[i] * (double)samples[i];
            if (i >= window) sum -= samples[i - window] * (double)samples[i - window];
            if (i >= window - 1 && sum > best) best = sum;
        }
        return (float)(10 * Math.Log10(Math.Max(best, 0) / window + 1e-12));
    }

    /// <summary>
    /// Scales the clip so its loudest window sits at <paramref name="levelDb"/>; peaks that would pass the ceiling
    /// are bent under it, and the gain is then nudged up again so the limiting does not cost the level.
    /// </summary>
    public static void SetLevel(float[] samples, int sampleRate, float levelDb)
    {
        ArgumentNullException.ThrowIfNull(samples);
        var original = (float[])samples.Clone();
        var gain = Gain(levelDb - LoudestWindowDb(original, sampleRate));
        var plain = gain;
        for (var pass = 0; pass < 4; pass++)
        {
            for (var i = 0; i < samples.Length; i++) samples[i] = Limit(original[i] * gain);
            var miss = levelDb - LoudestWindowDb(samples, sampleRate);
            if (MathF.Abs(miss) < 0.05f) break;
            // a clip too peaky for its level is driven at most 6 dB past its plain gain, never into a square wave
            gain = MathF.Min(gain * Gain(miss), plain * 2f);
        }
        // bending peaks of a lopsided wave leaves a small offset; take it out without moving the silent ends
        Dsp.RemoveMeanWindowed(samples);
    }

    private static float Gain(float db) => MathF.Pow(10f, db / 20f);

    private static float Limit(float x)
    {
        var a = MathF.Abs(x);
        if (a <= Knee) return x;
        var room = Ceiling - Knee;
        return MathF.CopySign(Knee + room * MathF.Tanh((a - Knee) / room), x);
    }
}
