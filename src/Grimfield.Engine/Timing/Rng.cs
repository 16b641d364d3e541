namespace Grimfield.Engine;

/// <summary>
/// Small, fast, reproducible random numbers (xorshift64*). Every stream is started from an explicit value
/// so a level, a wave or a generated model comes out the same each time.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong start) => _state = start == 0 ? 0x9E3779B97F4A7C15UL : start;

    public Rng(int start) : this(unchecked((ulong)start * 0x9E3779B97F4A7C15UL + 1)) { }

    public ulong NextULong()
    {
        var x = _state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    public float Range(float min, float max) => min + (max - min) * NextFloat();

    /// <summary>Integer in [min, max).</summary>
    public int Range(int min, int max) => max <= min ? min : (int)(min + (long)(NextULong() % (ulong)((long)max - min)));

    public bool Chance(float probability) => NextFloat() < probability;
}
