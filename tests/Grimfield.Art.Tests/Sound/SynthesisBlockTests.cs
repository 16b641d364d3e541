/*
 * Tests the building blocks of sound synthesis one at a time: oscillators, filters, noise,
 * envelopes, buffer mixing, reverb and loop pitch. The signal tests feed in something with a known
 * answer, such as a pure tone, a constant or a single click, and check simple figures like peak,
 * mean or zero crossings within a tolerance. Tone makes the test sines and SteadyPeak reads a
 * filter's output once it has settled. No state is shared between the tests, but the oscillator,
 * filters and noise source carry state from sample to sample, so each loop must run in order.
 */
using Grimfield.Art.Sound;
using Grimfield.Engine;

namespace Grimfield.Art.Tests.Sound;

public sealed class SynthesisBlockTests
{
    private const int Rate = 44100;

    private static float[] Tone(float hz, int length = Rate)
    {
        var s = new float[length];
        for (var i = 0; i < length; i++)
            s[i] = MathF.Sin(2 * MathF.PI * hz * i / Rate);
        return s;
    }

    /// <summary>
    /// Only the second half is measured, so the filter's start-up transient does not count toward
    /// the peak.
    /// </summary>
    private static float SteadyPeak(float[] s) => Dsp.Peak(s.AsSpan(s.Length / 2));

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Triangle)]
    public void Oscillators_run_at_their_pitch_within_unit_range(Wave wave)
    {
        var osc = new Oscillator(0.1);
        var s = new float[Rate];
        for (var i = 0; i < s.Length; i++)
            s[i] = osc.Next(wave, 441, Rate);
        var rising = 0;
        for (var i = 1; i < s.Length; i++)
        {
            if (s[i - 1] < 0 && s[i] >= 0)
                rising++;
        }
        Assert.InRange(rising, 440, 442);
        Assert.InRange(Dsp.Peak(s), 0.9f, 1.15f);
        Assert.InRange(Dsp.Mean(s), -0.01, 0.01);
    }

    /// <summary>
    /// The corner is 1000 Hz and the stop tones lie a decade away. An ideal two-pole low or high
    /// pass leaves about 0.01 there, and the band pass about 0.14, which is why its limit is 0.15
    /// and not 0.03.
    /// </summary>
    [Theory]
    [InlineData(FilterMode.Low, 100f, 0.9f, 1.1f)]
    [InlineData(FilterMode.Low, 10000f, 0f, 0.03f)]
    [InlineData(FilterMode.High, 100f, 0f, 0.03f)]
    [InlineData(FilterMode.High, 10000f, 0.9f, 1.1f)]
    [InlineData(FilterMode.Band, 1000f, 0.9f, 1.1f)]
    [InlineData(FilterMode.Band, 100f, 0f, 0.15f)]
    [InlineData(FilterMode.Band, 10000f, 0f, 0.15f)]
    public void State_variable_filter_passes_and_stops_the_right_frequencies(FilterMode mode, float hz, float min, float max)
    {
        var filter = new StateVariable(1000f, 0.707f, Rate);
        var s = Tone(hz);
        for (var i = 0; i < s.Length; i++)
        {
            var low = filter.Process(s[i], out var band, out var high);
            // The band output peaks at about 0.707 with this setting, so 1.414 brings its centre
            // to 1 and lets it share the pass range of the other modes.
            s[i] = mode switch { FilterMode.Low => low, FilterMode.High => high, _ => band * 1.414f };
        }
        Assert.InRange(SteadyPeak(s), min, max);
    }

    [Fact]
    public void One_pole_smooths_high_tones_and_its_high_pass_removes_a_constant()
    {
        var pole = new OnePole(200f, Rate);
        var s = Tone(8000f);
        for (var i = 0; i < s.Length; i++)
            s[i] = pole.Low(s[i]);
        // One pole at 200 Hz leaves roughly 200 / 8000 = 0.025 of an 8000 Hz tone, half the limit.
        Assert.True(SteadyPeak(s) < 0.05f);

        var block = new OnePole(20f, Rate);
        var last = 0f;
        for (var i = 0; i < Rate; i++)
            last = block.High(0.5f);
        Assert.True(Math.Abs(last) < 1e-3f);
    }

    [Fact]
    public void Noise_colours_are_centred_bounded_and_darker_from_white_to_pink_to_brown()
    {
        var noise = new NoiseSource(new Rng(7));
        // Returns the correlation, but also asserts mean and peak on the way, so each colour is
        // checked for centring and bounds just by being measured.
        float Smoothness(Func<float> next)
        {
            var s = new float[Rate];
            for (var i = 0; i < s.Length; i++)
                s[i] = next();
            Assert.InRange(Dsp.Mean(s), -0.05, 0.05);
            Assert.True(Dsp.Peak(s) <= 1.5f);
            // Lag-one correlation: near 0 for white, close to 1 when low frequencies dominate.
            double c = 0, e = 0;
            for (var i = 1; i < s.Length; i++)
            {
                c += s[i] * s[i - 1];
                e += s[i] * s[i];
            }
            return (float)(c / e);
        }
        var white = Smoothness(noise.White);
        var pink = Smoothness(noise.Pink);
        var brown = Smoothness(noise.Brown);
        Assert.InRange(white, -0.05f, 0.05f);
        Assert.True(pink > white + 0.2f && brown > pink, $"white {white}, pink {pink}, brown {brown}");
    }

    /// <summary>
    /// With these settings 0.2 s is halfway down the decay, giving 0.75. The release is curved, not
    /// linear: at 1.25 s half of it is left, and 0.5 * 0.5 * 0.5 = 0.125.
    /// </summary>
    [Theory]
    [InlineData(-0.1f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.0f, 0.5f)]
    [InlineData(1.25f, 0.125f)]
    [InlineData(1.5f, 0f)]
    [InlineData(9f, 0f)]
    public void Adsr_rises_falls_holds_and_releases(float t, float expected)
    {
        // Attack 0.1 s, decay 0.2 s to half, gate at 1 s, release 0.5 s.
        Assert.Equal(expected, Envelope.Adsr(t, 0.1f, 0.2f, 0.5f, 1f, 0.5f), 3);
    }

    [Fact]
    public void Release_starts_from_the_level_reached_when_the_gate_closes_early()
    {
        // Let go during the attack: the release must fall from there, not jump to the sustain level.
        Assert.Equal(0.5f, Envelope.Adsr(0.05f, 0.1f, 0.2f, 0.8f, 0.05f, 0.5f), 3);
        // A jump to the sustain level of 0.8 would still read well above 0.5 this soon after the
        // gate.
        Assert.True(Envelope.Adsr(0.06f, 0.1f, 0.2f, 0.8f, 0.05f, 0.5f) < 0.5f);
    }

    [Fact]
    public void Finishing_a_one_shot_removes_offset_quiets_the_ends_and_sets_the_peak()
    {
        // 300 Hz over 4410 samples is 30 whole cycles, so the tone itself has no offset and the
        // 0.4 added below is all there is to remove.
        var s = Tone(300f, 4410);
        for (var i = 0; i < s.Length; i++)
            s[i] = s[i] * 0.3f + 0.4f;
        Dsp.FinishOneShot(s, Rate, 0.8f);
        Assert.True(Math.Abs(Dsp.Mean(s)) < 1e-5);
        Assert.Equal(0.8f, Dsp.Peak(s), 4);
        Assert.True(Math.Abs(s[0]) < 1e-4f && Math.Abs(s[^1]) < 1e-4f);
    }

    [Fact]
    public void Wrapped_mixing_carries_what_runs_past_the_end_to_the_start()
    {
        var loop = new float[5];
        // Starting at 3 with gain 2 writes 2 and 4 at the end and wraps 6 to index 0. The next
        // call's -1 means the last slot, raising 4 to 5.
        Dsp.MixWrapped(loop, [1f, 2f, 3f], 3, 2f);
        Dsp.MixWrapped(loop, [1f], -1, 1f);
        Assert.Equal([6f, 0f, 0f, 2f, 5f], loop);

        var plain = new float[3];
        // Plain mixing drops what falls outside: only the 1 fits at index 2, and from -1 only the
        // 6 lands, at index 0.
        Dsp.Mix(plain, [1f, 2f, 3f], 2, 1f);
        Dsp.Mix(plain, [5f, 6f], -1, 1f);
        Assert.Equal([6f, 0f, 1f], plain);
    }

    [Fact]
    public void Looped_reverb_rings_the_same_across_the_seam_as_anywhere_else()
    {
        // A click near the end of a loop: its echo must come back at the start.
        var loop = new float[Rate];
        loop[^100] = 1f;
        Reverb.Apply(loop, Rate, 1f, 0.8f, 1f, loop: true);
        Assert.True(Dsp.Peak(loop.AsSpan(0, Rate / 10)) > 0.01f);

        var once = new float[Rate];
        once[^100] = 1f;
        Reverb.Apply(once, Rate, 1f, 0.8f, 1f);
        // Exactly zero, since without looping nothing can sound before the click.
        Assert.Equal(0f, Dsp.Peak(once.AsSpan(0, Rate / 10)));
    }

    [Fact]
    public void Periodic_pitch_fits_whole_cycles_into_the_loop()
    {
        // Whole cycles in 32 s means steps of 1/32 Hz: 73.42 * 32 = 2349.44 rounds to 2349, or
        // 73.40625 Hz. The shift is therefore at most half a step, 1/64 Hz.
        var hz = MusicLoops.Periodic(73.42f, 32f);
        Assert.Equal(Math.Round(hz * 32f), hz * 32f, 3);
        Assert.True(Math.Abs(hz - 73.42f) <= 1f / 64f);
    }
}
