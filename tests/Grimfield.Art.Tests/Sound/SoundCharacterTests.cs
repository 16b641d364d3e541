using Grimfield.Art.Sound;
using Grimfield.Engine;

namespace Grimfield.Art.Tests.Sound;

/// <summary>What each reworked sound must keep: the traits that make it more than a test tone.</summary>
public sealed class SoundCharacterTests(SoundLibraryFixture fixture) : IClassFixture<SoundLibraryFixture>
{
    private readonly SoundLibrary _library = fixture.Library;

    [Fact]
    public void The_howl_is_a_voice_with_harmonics_not_a_whistle()
    {
        // a sine and its octave leave one strong band and a weak one; a throat fills the octaves above
        var bands = SoundMeasures.BandProfile(_library[SoundNames.WolfHowl]);
        var top = Array.IndexOf(bands, bands.Max());
        var above = bands.Skip(top + 1).Count(b => b > bands.Max() - 20);
        Assert.True(above >= 3, $"only {above} octaves above the howl's strongest are within 20 dB: {string.Join(" ", bands.Select(b => b.ToString("F0")))}");
    }

    [Fact]
    public void The_roar_has_a_chest()
    {
        var bands = SoundMeasures.BandProfile(_library[SoundNames.BearRoar]);
        Assert.True(bands[0] > bands.Max() - 6, $"the 50-100 Hz band is {bands.Max() - bands[0]:F0} dB under the roar's strongest");
    }

    [Fact]
    public void A_shot_into_stone_is_over_at_once_with_no_ringing_whine()
    {
        var clip = _library[SoundNames.HitStone];
        var tail = EnergyDb(clip, 0.12f, 0.4f) - Loudness.LoudestWindowDb(clip.Samples, clip.SampleRate);
        Assert.True(tail < -30, $"the stone hit's tail is only {-tail:F0} dB down");
        // and its weight sits low: a knock, not a ping
        var bands = SoundMeasures.BandProfile(clip);
        Assert.True(Array.IndexOf(bands, bands.Max()) < 5, $"the stone hit peaks in band {Array.IndexOf(bands, bands.Max())}");
    }

    private static double EnergyDb(SoundClip clip, float from, float to)
    {
        var a = (int)(from * clip.SampleRate);
        var b = Math.Min(clip.Samples.Length, (int)(to * clip.SampleRate));
        var e = 0.0;
        for (var i = a; i < b; i++) e += clip.Samples[i] * (double)clip.Samples[i];
        return 10 * Math.Log10(e / Math.Max(1, b - a) + 1e-12);
    }
}
