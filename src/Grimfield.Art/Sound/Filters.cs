namespace Grimfield.Art.Sound;

/// <summary>One-pole low-pass; its complement is a gentle high-pass.</summary>
public struct OnePole
{
    private float _a;
    private float _z;

    public OnePole(float hz, int sampleRate)
    {
        _a = 0;
        _z = 0;
        SetCutoff(hz, sampleRate);
    }

    public void SetCutoff(float hz, int sampleRate) =>
        _a = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(hz, sampleRate * 0.49f) / sampleRate);

    public float Low(float x)
    {
        _z += _a * (x - _z);
        return _z;
    }

    public float High(float x) => x - Low(x);
}

/// <summary>
/// Trapezoidal state-variable filter: low, band and high outputs from one state, stable while the
/// cutoff moves every sample (sweeps, formant glides).
/// </summary>
public struct StateVariable
{
    private float _ic1, _ic2;
    private float _g, _k, _a1, _a2, _a3;

    public StateVariable(float hz, float q, int sampleRate)
    {
        _ic1 = _ic2 = 0;
        _g = _k = _a1 = _a2 = _a3 = 0;
        Set(hz, q, sampleRate);
    }

    public void Set(float hz, float q, int sampleRate)
    {
        var f = Math.Clamp(hz, 10f, sampleRate * 0.45f);
        _g = MathF.Tan(MathF.PI * f / sampleRate);
        _k = 1f / MathF.Max(q, 0.05f);
        _a1 = 1f / (1f + _g * (_g + _k));
        _a2 = _g * _a1;
        _a3 = _g * _a2;
    }

    /// <summary>Runs one sample; returns the low-pass output and gives band and high.</summary>
    public float Process(float x, out float band, out float high)
    {
        var v3 = x - _ic2;
        var v1 = _a1 * _ic1 + _a2 * v3;
        var v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        band = v1;
        high = x - _k * v1 - v2;
        return v2;
    }

    public float Low(float x) => Process(x, out _, out _);

    public float Band(float x)
    {
        Process(x, out var band, out _);
        return band;
    }

    public float High(float x)
    {
        Process(x, out _, out var high);
        return high;
    }
}
