using Grimfield.Engine;

namespace Grimfield.Art.Tests.Sound;

/// <summary>Numbers that stand in for listening: step sizes, energy per band, similarity.</summary>
internal static class SoundMeasures
{
    /// <summary>The given fraction of sample-to-sample steps are no larger than this.</summary>
    public static float StepPercentile(float[] s, double fraction)
    {
        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++)
            steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        return steps[(int)(fraction * (steps.Length - 1))];
    }

    /// <summary>Energy in octave-wide bands from 50 Hz up, summed over short frames (a coarse spectrum).</summary>
    public static double[] BandProfile(SoundClip clip)
    {
        const int frame = 4096;
        var bands = new double[9];
        var re = new double[frame];
        var im = new double[frame];
        for (var start = 0; start + frame <= clip.Samples.Length; start += frame / 2)
        {
            for (var i = 0; i < frame; i++)
            {
                re[i] = clip.Samples[start + i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / frame));
                im[i] = 0;
            }
            Fft(re, im);
            for (var k = 1; k < frame / 2; k++)
            {
                var hz = k * (double)clip.SampleRate / frame;
                var band = (int)Math.Floor(Math.Log2(hz / 50.0));
                if (band >= 0 && band < bands.Length)
                    bands[band] += re[k] * re[k] + im[k] * im[k];
            }
        }
        // Compare shapes in decibels so quiet bands still count.
        return Array.ConvertAll(bands, e => 10 * Math.Log10(e + 1e-9) + 90);
    }

    /// <summary>Energy in decibels in time windows that widen after the onset: how fast a sound dies away.</summary>
    public static double[] DecayProfile(SoundClip clip)
    {
        double[] edges = [0, 0.005, 0.02, 0.06, 0.15, 0.4, 1.0, 2.5];
        var profile = new double[edges.Length - 1];
        for (var w = 0; w < profile.Length; w++)
        {
            var from = Math.Min(clip.Samples.Length, (int)(edges[w] * clip.SampleRate));
            var to = Math.Min(clip.Samples.Length, (int)(edges[w + 1] * clip.SampleRate));
            var energy = 0.0;
            for (var i = from; i < to; i++)
                energy += clip.Samples[i] * (double)clip.Samples[i];
            profile[w] = 10 * Math.Log10(energy / Math.Max(1, to - from) + 1e-7);
        }
        return profile;
    }

    /// <summary>Spectral shape and decay shape together; each part is compared on its own scale.</summary>
    public static double Distance(SoundClip a, SoundClip b) =>
        Math.Sqrt((Math.Pow(ShapeDistance(BandProfile(a), BandProfile(b)), 2) + Math.Pow(ShapeDistance(DecayProfile(a), DecayProfile(b)), 2)) / 2);

    /// <summary>
    /// How far apart two band profiles are in shape, in decibels: the spread of their band-by-band
    /// difference, so overall loudness does not count.
    /// </summary>
    public static double ShapeDistance(double[] a, double[] b)
    {
        var mean = 0.0;
        for (var i = 0; i < a.Length; i++)
            mean += (a[i] - b[i]) / a.Length;
        var sum = 0.0;
        for (var i = 0; i < a.Length; i++)
        {
            var d = a[i] - b[i] - mean;
            sum += d * d;
        }
        return Math.Sqrt(sum / a.Length);
    }

    public static double Centroid(SoundClip clip)
    {
        var bands = BandProfile(clip);
        double weighted = 0, total = 0;
        for (var b = 0; b < bands.Length; b++)
        {
            weighted += b * bands[b];
            total += bands[b];
        }
        return weighted / total;
    }

    public static double Cosine(double[] a, double[] b)
    {
        double dot = 0, na = 0, nb = 0;
        for (var i = 0; i < a.Length; i++)
        {
            dot += a[i] * b[i];
            na += a[i] * a[i];
            nb += b[i] * b[i];
        }
        return dot / Math.Sqrt(na * nb);
    }

    /// <summary>In-place radix-2 transform; length must be a power of two.</summary>
    public static void Fft(double[] re, double[] im)
    {
        var n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
                j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var angle = -2 * Math.PI / len;
            for (var i = 0; i < n; i += len)
            {
                for (var k = 0; k < len / 2; k++)
                {
                    var wr = Math.Cos(angle * k);
                    var wi = Math.Sin(angle * k);
                    var xr = re[i + k + len / 2] * wr - im[i + k + len / 2] * wi;
                    var xi = re[i + k + len / 2] * wi + im[i + k + len / 2] * wr;
                    re[i + k + len / 2] = re[i + k] - xr;
                    im[i + k + len / 2] = im[i + k] - xi;
                    re[i + k] += xr;
                    im[i + k] += xi;
                }
            }
        }
    }
}
