/*
 * Checks the loudness table behind the sound library: rendered clips must come out at the table's
 * levels and in the intended order, and faulty tables must be refused with a message that points
 * at the bad entry. The level tests read the rendered library held by the class fixture, which
 * xUnit builds once and shares between the tests here, and measure clips with LoudestWindowDb.
 * Where a test needs an altered table, MixJson patches the text of the shipped mix.json, so that
 * file has to be in the content folder beside the test assembly.
 */
using Grimfield.Art.Sound;
using Grimfield.Engine;

namespace Grimfield.Art.Tests.Sound;

public sealed class SoundMixTests(SoundLibraryFixture fixture) : IClassFixture<SoundLibraryFixture>
{
    private readonly SoundLibrary _library = fixture.Library;

    /// <summary>Measured here on its own rather than through the library's levelling code.</summary>
    private static double LoudestWindowDb(SoundClip clip)
    {
        // The window is 50 ms long and moves by an eighth of its length: at 44100 Hz, 2205 samples
        // moved 275 at a time. A clip shorter than one window never enters the loop and reads as
        // silence.
        var window = clip.SampleRate / 20;
        var best = 0.0;
        for (var start = 0; start + window <= clip.Samples.Length; start += window / 8)
        {
            var energy = 0.0;
            for (var i = start; i < start + window; i++) energy += clip.Samples[i] * (double)clip.Samples[i];
            best = Math.Max(best, energy / window);
        }
        // The factor is 10 rather than 20 because best is a mean square, not an amplitude. Adding
        // 1e-12 keeps silence at a finite -120 dB instead of minus infinity.
        return 10 * Math.Log10(best + 1e-12);
    }

    private double Loudest(IEnumerable<string> names) => names.Max(n => LoudestWindowDb(_library[n]));

    private double Quietest(IEnumerable<string> names) => names.Min(n => LoudestWindowDb(_library[n]));

    [Fact]
    public void Explosion_is_above_every_gun_guns_above_creatures_and_creatures_above_footsteps_and_ui()
    {
        var mix = _library.Mix;
        string[] creatures = [SoundNames.ZombieAttack, SoundNames.WolfGrowl, SoundNames.WolfHowl, SoundNames.BearRoar, .. SoundNames.ZombieGroan];
        var quiet = SoundLibrary.Names.Where(n => mix.GroupOf(n) is MixGroup.Footsteps or MixGroup.Ui).ToArray();
        // Max throws on an empty sequence, so a table with no step or ui sounds fails here with a
        // clearer message.
        Assert.NotEmpty(quiet);

        var explosion = LoudestWindowDb(_library[SoundNames.Explosion]);
        // Setting the quietest of one group against the loudest of the next makes the margin hold
        // for every pair across the two groups.
        Assert.True(explosion > Loudest(SoundNames.Guns) + 1, $"explosion {explosion:F1} dB, loudest gun {Loudest(SoundNames.Guns):F1} dB");
        Assert.True(Quietest(SoundNames.Guns) > Loudest(creatures) + 2, $"quietest gun {Quietest(SoundNames.Guns):F1} dB, loudest creature {Loudest(creatures):F1} dB");
        Assert.True(Quietest(creatures) > Loudest(quiet) + 2, $"quietest creature {Quietest(creatures):F1} dB, loudest step or ui sound {Loudest(quiet):F1} dB");
        // footsteps sit well below the guns, not just under them
        Assert.True(Loudest(SoundNames.StepGrass.Concat(SoundNames.StepHard)) < Quietest(SoundNames.Guns) - 10);
    }

    [Fact]
    public void Every_sound_is_rendered_to_its_level_in_the_table()
    {
        // The tolerance is lopsided: a clip may measure 1 dB under its table level but only 0.5 dB
        // over it.
        foreach (var name in SoundLibrary.Names)
            Assert.InRange(LoudestWindowDb(_library[name]), _library.Mix.LevelOf(name) - 1, _library.Mix.LevelOf(name) + 0.5);
    }

    [Fact]
    public void The_shipped_table_is_the_built_in_one_and_names_every_sound()
    {
        var shipped = SoundMix.Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content")));
        // Load falls back to the built-in table when the file is missing, so without this check
        // the comparison below would pass with nothing shipped.
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "content", "mix.json")));
        foreach (var name in SoundLibrary.Names) Assert.Equal(SoundMix.BuiltIn.LevelOf(name), shipped.LevelOf(name));
    }

    [Fact]
    public void A_new_table_changes_the_level_of_just_the_sounds_it_moves()
    {
        var louder = SoundMix.Parse(MixJson("""{ "explosions": -4, "weapons": -8, "creatures": -12, "footsteps": -12, "ui": -20, "music": -19 }""", null));
        var step = SoundLibrary.BuildOne("StepHard1", SoundLibrary.DefaultStart, louder);
        // This is the new footsteps level of -12 with the same tolerance of 1 dB under and 0.5 dB
        // over.
        Assert.InRange(LoudestWindowDb(step), -13, -11.5);
        // Samples are compared exactly, so rendering has to be repeatable from DefaultStart, and
        // the weapons level of -8 above has to agree with the one the library was built with.
        Assert.Equal(_library["Pistol"].Samples, SoundLibrary.BuildOne("Pistol", SoundLibrary.DefaultStart, louder).Samples);
    }

    /// <summary>
    /// A null json means the table is made by MixJson from the groups or the replacement entry;
    /// entry is the path the error must name. The cases cover unreadable text, missing, unknown and
    /// non-numeric values, and numbers that are refused, such as a group level of 3 or an offset of
    /// 12.
    /// </summary>
    [Theory]
    [InlineData("not json", "(file)")]
    [InlineData("""{ "sounds": {} }""", "groups")]
    [InlineData(null, "groups.weapons", """{ "explosions": -4, "creatures": -12, "footsteps": -21, "ui": -20, "music": -19 }""")]
    [InlineData(null, "groups.radio", """{ "radio": -4, "explosions": -4, "weapons": -8, "creatures": -12, "footsteps": -21, "ui": -20, "music": -19 }""")]
    [InlineData(null, "groups.weapons", """{ "explosions": -4, "weapons": 3, "creatures": -12, "footsteps": -21, "ui": -20, "music": -19 }""")]
    [InlineData(null, "groups.ui", """{ "explosions": -4, "weapons": -8, "creatures": -12, "footsteps": -21, "ui": "loud", "music": -19 }""")]
    [InlineData(null, "sounds.Flamethrower", null, """ "Flamethrower": { "group": "weapons" } """)]
    [InlineData(null, "sounds.Pistol.group", null, """ "Pistol": { "group": "guns" } """)]
    [InlineData(null, "sounds.Pistol.offset", null, """ "Pistol": { "group": "weapons", "offset": "-1" } """)]
    [InlineData(null, "sounds.Pistol", null, """ "Pistol": { "group": "weapons", "offset": 12 } """)]
    public void A_faulty_table_is_refused_naming_the_file_and_the_entry(string? json, string entry, string? groups = null, string? replacement = null)
    {
        json ??= MixJson(groups, replacement);
        var error = Assert.Throws<FormatException>(() => SoundMix.Parse(json));
        // The space after the entry ends the path, so an error about sounds.Pistol.group cannot
        // satisfy the case that expects sounds.Pistol.
        Assert.StartsWith("content/mix.json: " + entry + " ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_without_a_sound_is_refused_naming_that_sound()
    {
        // Renaming the key leaves the table without Reload and with an unknown name, Removed; the
        // message is searched for the unknown one.
        var json = MixJson(null, null).Replace("\"Reload\"", "\"Removed\"", StringComparison.Ordinal);
        var error = Assert.Throws<FormatException>(() => SoundMix.Parse(json));
        Assert.Contains("sounds.Removed", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_gives_the_built_in_table()
    {
        var empty = Path.Combine(Path.GetTempPath(), "grimfield-mix-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        try
        {
            Assert.Same(SoundMix.BuiltIn, SoundMix.Load(new TextResources(empty)));
        }
        finally
        {
            // Delete without the recursive flag throws if the folder has contents, so this also
            // fails should Load ever write into it.
            Directory.Delete(empty);
        }
    }

    /// <summary>The shipped table with its groups and, optionally, the Pistol's entry swapped out (or one added).</summary>
    private static string MixJson(string? groups, string? replacement)
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "mix.json"));
        if (groups is not null)
        {
            var a = text.IndexOf("\"groups\"", StringComparison.Ordinal);
            // The cut ends at the first closing brace after the key, which works only while the
            // groups object holds no nested object.
            var b = text.IndexOf('}', a);
            text = text[..a] + "\"groups\": " + groups + text[(b + 1)..];
        }
        if (replacement is not null)
        {
            var a = text.IndexOf("\"Pistol\"", StringComparison.Ordinal);
            var b = text.IndexOf('}', a);
            // Flamethrower is put in front of the Pistol entry with a comma, keeping both. Any
            // other replacement takes the place of the text from the Pistol key to its closing
            // brace, and the comma that followed stays.
            text = replacement.Contains("Flamethrower", StringComparison.Ordinal)
                ? text[..a] + replacement + ", " + text[a..]
                : text[..a] + replacement + text[(b + 1)..];
        }
        return text;
    }
}
