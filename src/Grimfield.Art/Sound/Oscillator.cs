namespace Grimfield.Art.Sound;

public enum Wave
{
    Sine,
    Saw,
    Square,
    Triangle,
}

/// <summary>
/// Phase-accumulating oscillator. Saw and square use a polynomial band-limited step so low notes
/// do not fold harsh aliases back into the audible range.
/// </summary>
public struct Oscillator
{
    private double _phase;

    public Oscillator(double phase) => _phase = phase - Math.Floor(phase);

    public float Next(Wave wave, double hz, int sampleRate)
    {
        var dt = hz / sampleRate;
        var p = _phase;
        var value = wave switch
        {
            Wave.Sine => Math.Sin(2 * Math.PI * p),
            Wave.Saw => 2 * p - 1 - PolyBlep(p, dt),
            Wave.Square => (p < 0.5 ? 1 : -1) + PolyBlep(p, dt) - PolyBlep(Wrap(p + 0.5), dt),
            _ => 4 * Math.Abs(p - 0.5) - 1,
        };
        _phase = Wrap(p + dt);
        return (float)value;
    }

    private static double Wrap(double p) => p >= 1 ? p - Math.Floor(p) : p < 0 ? p - Math.Floor(p) : p;

    // Smooths the jump of a discontinuous wave over the sample on each side of it.
    private static double PolyBlep(double p, double dt)
    {
        if (dt <= 0)
            return 0;
        if (p < dt)
        {
            var t = p / dt;
            return t + t - t * t - 1;
        }
        if (p > 1 - dt)
        {
            var t = (p - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
