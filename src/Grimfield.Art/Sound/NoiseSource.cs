using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>White, pink and brown noise from one reproducible stream.</summary>
public sealed class NoiseSource
{
    private readonly Rng _rng;
    private float _b0, _b1, _b2, _b3, _b4, _b5, _b6;
    private float _brown;

    public NoiseSource(Rng rng) => _rng = rng;

    public float White() => _rng.NextFloat() * 2f - 1f;

    /// <summary>Roughly -3 dB per octave: a sum of leaky integrators at spread rates.</summary>
    public float Pink()
    {
        var w = White();
        _b0 = 0.99886f * _b0 + w * 0.0555179f;
        _b1 = 0.99332f * _b1 + w * 0.0750759f;
        _b2 = 0.96900f * _b2 + w * 0.1538520f;
        _b3 = 0.86650f * _b3 + w * 0.3104856f;
        _b4 = 0.55000f * _b4 + w * 0.5329522f;
        _b5 = -0.7616f * _b5 - w * 0.0168980f;
        var pink = _b0 + _b1 + _b2 + _b3 + _b4 + _b5 + _b6 + w * 0.5362f;
        _b6 = w * 0.115926f;
        return pink * 0.11f;
    }

    /// <summary>Roughly -6 dB per octave: leaky integrated white noise, so it never drifts away.</summary>
    public float Brown()
    {
        _brown = (_brown + 0.02f * White()) / 1.02f;
        return _brown * 3.5f;
    }
}
