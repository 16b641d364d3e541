namespace Grimfield.Art.Sound;

/// <summary>Whole-buffer operations: mixing, shaping, fades and the final clean-up of a sound.</summary>
public static class Dsp
{
    public static int Samples(float seconds, int sampleRate) => Math.Max(1, (int)MathF.Round(seconds * sampleRate));

    /// <summary>Adds <paramref name="source"/> into <paramref name="target"/> from <paramref name="offset"/>; what runs past the end is dropped.</summary>
    public static void Mix(float[] target, ReadOnlySpan<float> source, int offset, float gain)
    {
        var start = Math.Max(0, -offset);
        var end = Math.Min(source.Length, target.Length - offset);
        for (var i = start; i < end; i++)
            target[offset + i] += source[i] * gain;
    }

    /// <summary>Adds with wrap-around, so a note that rings past the end of a loop sounds again at its start.</summary>
    public static void MixWrapped(float[] loop, ReadOnlySpan<float> source, int offset, float gain)
    {
        var n = loop.Length;
        var at = ((offset % n) + n) % n;
        for (var i = 0; i < source.Length; i++)
        {
            loop[at] += source[i] * gain;
            if (++at == n)
                at = 0;
        }
    }

    public static void Scale(Span<float> buffer, float gain)
    {
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }

    public static float Peak(ReadOnlySpan<float> buffer)
    {
        var peak = 0f;
        foreach (var s in buffer)
            peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>; silence stays silence.</summary>
    public static void Normalize(Span<float> buffer, float peak)
    {
        var current = Peak(buffer);
        if (current > 1e-9f)
            Scale(buffer, peak / current);
    }

    /// <summary>Soft saturation: louder input bends toward ±1 instead of clipping hard.</summary>
    public static void Drive(Span<float> buffer, float amount)
    {
        var norm = 1f / MathF.Tanh(amount);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * amount) * norm;
    }

    public static float Drive(float x, float amount) => MathF.Tanh(x * amount) / MathF.Tanh(amount);

    /// <summary>Raised-cosine fades so a sound starts and stops without a click.</summary>
    public static void FadeIn(Span<float> buffer, int length)
    {
        length = Math.Min(length, buffer.Length);
        for (var i = 0; i < length; i++)
            buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / length);
    }

    public static void FadeOut(Span<float> buffer, int length)
    {
        length = Math.Min(length, buffer.Length);
        var n = buffer.Length;
        for (var i = 0; i < length; i++)
            buffer[n - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / length);
    }

    /// <summary>Feedback echo in place; repeats that would run past the end are cut.</summary>
    public static void Echo(float[] buffer, int sampleRate, float delaySeconds, float feedback, float damping)
    {
        var delay = Samples(delaySeconds, sampleRate);
        var tone = new OnePole(damping, sampleRate);
        for (var i = delay; i < buffer.Length; i++)
            buffer[i] += tone.Low(buffer[i - delay]) * feedback;
    }

    /// <summary>Filters a whole buffer through a state-variable low-pass.</summary>
    public static void LowPass(Span<float> buffer, float hz, float q, int sampleRate)
    {
        var f = new StateVariable(hz, q, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = f.Low(buffer[i]);
    }

    public static void HighPass(Span<float> buffer, float hz, float q, int sampleRate)
    {
        var f = new StateVariable(hz, q, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = f.High(buffer[i]);
    }

    /// <summary>
    /// Last step of every one-shot: block sub-audible drift, fade both ends, take out any mean that is
    /// left with a window that keeps the ends at zero, then set the peak.
    /// </summary>
    public static void FinishOneShot(float[] buffer, int sampleRate, float peak)
    {
        var dc = new OnePole(18f, sampleRate);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] = dc.High(buffer[i]);
        FadeIn(buffer, Samples(0.0015f, sampleRate));
        FadeOut(buffer, Math.Min(buffer.Length / 3, Samples(0.03f, sampleRate)));
        RemoveMeanWindowed(buffer);
        Normalize(buffer, peak);
    }

    /// <summary>Last step of a loop: plain mean removal keeps it periodic, then the peak.</summary>
    public static void FinishLoop(float[] buffer, float peak)
    {
        var mean = Mean(buffer);
        for (var i = 0; i < buffer.Length; i++)
            buffer[i] -= (float)mean;
        Normalize(buffer, peak);
    }

    public static double Mean(ReadOnlySpan<float> buffer)
    {
        var sum = 0.0;
        foreach (var s in buffer)
            sum += s;
        return buffer.Length == 0 ? 0 : sum / buffer.Length;
    }

    internal static void RemoveMeanWindowed(float[] buffer)
    {
        var n = buffer.Length;
        if (n < 3)
            return;
        var sum = Mean(buffer) * n;
        // A sine window sums to 2n/pi; scaling it to the residual sum cancels the mean exactly.
        var windowSum = 0.0;
        for (var i = 0; i < n; i++)
            windowSum += Math.Sin(Math.PI * i / (n - 1));
        var k = sum / windowSum;
        for (var i = 0; i < n; i++)
            buffer[i] -= (float)(k * Math.Sin(Math.PI * i / (n - 1)));
    }
}
