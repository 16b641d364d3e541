namespace Grimfield.Art;

/// <summary>
/// Value noise on a hashed integer lattice, smooth-stepped between corners, summed in octaves.
/// The hash mixes in a start value so each variant of a terrain or texture is its own field.
/// </summary>
public sealed class Noise
{
    private readonly uint _mix;

    public Noise(ulong variantKey) => _mix = (uint)(variantKey ^ (variantKey >> 32)) * 0x9E3779B1u + 0x7F4A7C15u;

    /// <summary>Value noise in [0, 1). A positive period wraps the lattice so a texture tiles.</summary>
    public float Value(float x, float y, int period = 0)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = Smooth(x - x0);
        var fy = Smooth(y - y0);
        var a = Lattice(x0, y0, period);
        var b = Lattice(x0 + 1, y0, period);
        var c = Lattice(x0, y0 + 1, period);
        var d = Lattice(x0 + 1, y0 + 1, period);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Octave sum in about [0, 1): each octave doubles frequency and halves weight.</summary>
    public float Fractal(float x, float y, int octaves, int period = 0)
    {
        float sum = 0, weight = 0.5f, total = 0;
        for (var i = 0; i < octaves; i++)
        {
            sum += Value(x, y, period) * weight;
            total += weight;
            x *= 2; y *= 2;
            if (period > 0) period *= 2;
            weight *= 0.5f;
        }
        return sum / total;
    }

    /// <summary>A stable pseudo-random number in [0, 1) for integer coordinates (cells, faces, planks).</summary>
    public float Hash(int x, int y) => Lattice(x, y, 0);

    private float Lattice(int x, int y, int period)
    {
        if (period > 0)
        {
            x = ((x % period) + period) % period;
            y = ((y % period) + period) % period;
        }
        var h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ _mix;
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h >> 8) * (1f / (1 << 24));
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
