namespace Grimfield.Art.Sound;

/// <summary>Amplitude shapes evaluated at a time in seconds since the note began.</summary>
public static class Envelope
{
    /// <summary>Attack, decay to sustain, hold until <paramref name="gate"/>, then release.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float gate, float release)
    {
        if (t < 0)
            return 0;
        var level = Held(MathF.Min(t, gate), attack, decay, sustain);
        if (t <= gate)
            return level;
        var r = (t - gate) / MathF.Max(release, 1e-5f);
        return r >= 1 ? 0 : level * (1 - r) * (1 - r);
    }

    /// <summary>A quick linear rise and an exponential fall with time constant <paramref name="tau"/>.</summary>
    public static float Perc(float t, float attack, float tau)
    {
        if (t < 0)
            return 0;
        if (t < attack)
            return t / attack;
        return MathF.Exp(-(t - attack) / tau);
    }

    private static float Held(float t, float attack, float decay, float sustain)
    {
        if (t < attack)
            return t / MathF.Max(attack, 1e-5f);
        var d = (t - attack) / MathF.Max(decay, 1e-5f);
        return d >= 1 ? sustain : 1 + (sustain - 1) * d;
    }
}
