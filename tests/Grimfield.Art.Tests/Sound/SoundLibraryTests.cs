/*
 * Checks the generated sound library: sample range and level, silent ends, lengths, loop seams,
 * repeatability, and how clearly the guns differ. The fixture builds the library once and the
 * tests only read it, calling SoundLibrary.BuildOne where they need a separately built clip to
 * compare. SoundMeasures supplies the step sizes and distances that serve as limits, so several
 * checks scale with the sound itself.
 */
using Grimfield.Art.Sound;
using Grimfield.Engine;

namespace Grimfield.Art.Tests.Sound;

/// <summary>Builds the library once for every test in the class.</summary>
public sealed class SoundLibraryFixture
{
    public SoundLibrary Library { get; } = SoundLibrary.Build();
}

public sealed class SoundLibraryTests(SoundLibraryFixture fixture) : IClassFixture<SoundLibraryFixture>
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, but each gets this same library
    /// from the fixture.
    /// </summary>
    private readonly SoundLibrary _library = fixture.Library;

    /// <summary>
    /// Theory data is read without an instance, so the names come from the static list and not from
    /// the fixture's library.
    /// </summary>
    public static TheoryData<string> AllNames => [.. SoundLibrary.Names];

    /// <summary>
    /// Music is left out because it loops and has no need to begin or end at silence.
    /// </summary>
    public static TheoryData<string> OneShotNames => [.. SoundLibrary.Names.Where(n => !SoundNames.Music.Contains(n))];

    [Theory]
    [MemberData(nameof(AllNames))]
    public void Every_sound_is_finite_within_range_audible_and_centred(string name)
    {
        var clip = _library[name];
        Assert.Equal(name, clip.Name);
        // The finite check gives NaN and infinity a clear failure for the sample concerned.
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f, $"{name}: sample {s}"));
        Assert.True(Dsp.Peak(clip.Samples) > 0.2f, $"{name} is nearly silent");
        Assert.True(Math.Abs(Dsp.Mean(clip.Samples)) < 1e-4, $"{name} has a DC offset of {Dsp.Mean(clip.Samples)}");
    }

    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void One_shots_start_and_end_at_silence_so_they_never_click(string name)
    {
        var s = _library[name].Samples;
        Assert.False(_library[name].Loops);
        // 1e-3 is 60 dB below full scale. Both ends matter: a clip that starts or stops at a
        // higher level makes a sudden step in the output.
        Assert.True(Math.Abs(s[0]) < 1e-3 && Math.Abs(s[^1]) < 1e-3, $"{name}: first {s[0]}, last {s[^1]}");
    }

    [Theory]
    [InlineData("Pistol", 0.3, 1.0)]
    [InlineData("MP5", 0.2, 0.6)]
    [InlineData("Sniper", 1.2, 3.0)]
    [InlineData("Shotgun", 0.7, 2.0)]
    [InlineData("Reload", 1.0, 2.5)]
    [InlineData("EmptyClick", 0.05, 0.2)]
    [InlineData("Explosion", 2.0, 4.0)]
    [InlineData("StepGrass1", 0.15, 0.4)]
    [InlineData("StepHard4", 0.1, 0.35)]
    [InlineData("ZombieGroan2", 1.0, 3.0)]
    [InlineData("WolfHowl", 2.0, 5.0)]
    [InlineData("UiClick", 0.02, 0.1)]
    [InlineData("UiHover", 0.02, 0.1)]
    [InlineData("MenuMusic", 20.0, 40.0)]
    [InlineData("MissionMusic", 20.0, 40.0)]
    public void Lengths_fit_what_each_sound_is_for(string name, double minSeconds, double maxSeconds)
    {
        var seconds = _library[name].Seconds;
        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("MissionMusic")]
    public void Music_loops_join_end_to_start_no_harder_than_an_ordinary_step(string name)
    {
        var clip = _library[name];
        Assert.True(clip.Loops);
        Assert.Equal(SoundLibrary.MusicRate, clip.SampleRate);
        var s = clip.Samples;
        var jump = Math.Abs(s[0] - s[^1]);
        // The step across the seam may be no larger than the 90th percentile of the clip's own
        // steps, so the limit follows how lively the music is.
        Assert.True(jump <= SoundMeasures.StepPercentile(s, 0.9), $"{name}: seam jump {jump}");
        // The slope also carries on: the step before the seam matches the step across it.
        var before = s[^1] - s[^2];
        var across = s[0] - s[^1];
        // With last samples 0.10 and 0.12, a first sample of 0.14 keeps the slope of 0.02. A first
        // sample of 0.10 jumps just as little but turns the slope to -0.02, a difference of 0.04
        // that only this check sees.
        Assert.True(Math.Abs(across - before) <= SoundMeasures.StepPercentile(s, 0.9), $"{name}: slope breaks at the seam");
    }

    [Fact]
    public void Seam_check_catches_a_loop_that_does_not_close()
    {
        // A tone with a fractional number of cycles: the click the music must avoid.
        var s = new float[22050];
        for (var i = 0; i < s.Length; i++)
            s[i] = MathF.Sin(2 * MathF.PI * 100.5f * i / 22050f) * 0.5f;
        // After 100.5 cycles the last sample is about 0.0143 and falling, while the first is 0.
        // That step matches the tone's steepest, just above its 90th percentile of about 0.0141,
        // so a looser percentile would miss it.
        Assert.True(Math.Abs(s[0] - s[^1]) > SoundMeasures.StepPercentile(s, 0.9));
    }

    [Fact]
    public void Same_start_value_gives_the_same_sound_alone_or_built_in_parallel()
    {
        // The samples must match exactly, so a sound may depend only on its name and start value,
        // not on which sounds were built before or beside it.
        foreach (var name in new[] { "Explosion", "ZombieGroan3", "StepGrass2", "MissionMusic" })
            Assert.Equal(_library[name].Samples, SoundLibrary.BuildOne(name, SoundLibrary.DefaultStart).Samples);
    }

    [Fact]
    public void Another_start_value_or_another_take_changes_the_noise()
    {
        Assert.NotEqual(_library["Explosion"].Samples, SoundLibrary.BuildOne("Explosion", 12345).Samples);
        Assert.NotEqual(_library["StepGrass1"].Samples, _library["StepGrass2"].Samples);
        Assert.NotEqual(_library["ZombieGroan1"].Samples, _library["ZombieGroan4"].Samples);
    }

    [Fact]
    public void Each_gun_is_further_from_every_other_gun_than_from_another_take_of_itself()
    {
        // Another start value only changes the noise; that spread is the yardstick for "alike".
        var takeSpread = SoundNames.Guns.Max(n => SoundMeasures.Distance(_library[n], SoundLibrary.BuildOne(n, 99)));
        // The spread above is the largest among the guns, so the one that varies most between
        // takes sets the bar for each pair.
        var guns = SoundNames.Guns;
        for (var a = 0; a < guns.Count; a++)
        {
            for (var b = a + 1; b < guns.Count; b++)
            {
                var apart = SoundMeasures.Distance(_library[guns[a]], _library[guns[b]]);
                // The gap must exceed 3 dB and also twice the spread: a spread of 1 asks for more
                // than 3 dB, a spread of 2 for more than 4.
                Assert.True(apart > Math.Max(3.0, 2 * takeSpread), $"{guns[a]} and {guns[b]} sound alike ({apart:F1} dB apart, takes differ by {takeSpread:F1})");
            }
        }
    }

    [Fact]
    public void Unknown_names_fail_loudly_with_the_name()
    {
        var error = Assert.Throws<KeyNotFoundException>(() => _library["Flamethrower"]);
        Assert.Contains("Flamethrower", error.Message, StringComparison.Ordinal);
        Assert.Throws<KeyNotFoundException>(() => SoundLibrary.BuildOne("Flamethrower"));
        // TryGet is the quiet way to ask: it reports a missing name with false where the indexer
        // throws.
        Assert.False(_library.TryGet("Flamethrower", out _));
    }

    [Fact]
    public void Every_listed_name_is_built_and_names_are_unique()
    {
        var listed = SoundNames.Guns.Concat(SoundNames.StepGrass).Concat(SoundNames.StepHard).Concat(SoundNames.ZombieGroan).Concat(SoundNames.Music);
        Assert.All(listed, n => Assert.True(_library.TryGet(n, out _), n));
        Assert.Equal(SoundLibrary.Names.Count, SoundLibrary.Names.Distinct().Count());
        // With the names known to be distinct, equal counts mean that no clip was dropped or added
        // beyond the list.
        Assert.Equal(SoundLibrary.Names.Count, _library.Clips.Count);
    }
}
