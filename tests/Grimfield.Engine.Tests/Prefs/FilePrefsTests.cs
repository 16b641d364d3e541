/*
 * Runs the preferences store against real files in a throwaway folder and checks what a player
 * would notice: values survive a restart, saves happen when they should, and damage or a second
 * running copy is handled. Tests change values through one open store, then judge the result
 * either by closing it and opening the folder again or by decoding the file directly with
 * StoreFiles.Read. The order matters, because an open store holds a lock on its folder and has to
 * be disposed before the next Open. Background saving is asynchronous, so tests that depend on it
 * poll with SpinUntil, which the saving failure tests also use.
 */
using System.Diagnostics;

namespace Grimfield.Engine.Tests.Prefs;

public sealed class FilePrefsTests
{
    /// <summary>
    /// The rows sit on edges: both ends of the int range, floats that ordinary arithmetic or text
    /// formatting tends to lose, and text with line breaks, tabs, percent signs and a trailing
    /// space, which a line-based file can only hold if it escapes them. No row equals a fallback
    /// used by Get (-1, -1f or "(default)"), so a lost value cannot pass as a stored one.
    /// </summary>
    public static TheoryData<string, object> Values => new()
    {
        { "Coins", 0 },
        { "TotalKills", int.MaxValue },
        { "Debt", int.MinValue },
        { "snesi", 3.5f },
        { "tiny", float.Epsilon },
        { "negative zero", -0f },
        { "not a number", float.NaN },
        { "infinity", float.NegativeInfinity },
        { "player_name", "Player Name" },
        { "empty", "" },
        { "escapes", "100% sure\nline two\ttab\r\u007f end " },
        { "unicode", "Zoë 🧟 Ğı İi ٣٤٥ ไทย" },
        { "", "an empty key" },
        { "key with spaces %41 and\nnewline", 12 },
        { "long", new string('x', 100_000) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_comes_back_the_same_after_a_restart(string key, object value)
    {
        using var folder = new TempFolder();
        // The inner block disposes the first store before the second Open. Disposing writes what
        // is pending and gives up the folder, so no explicit save is needed here.
        using (var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast()))
        {
            Put(prefs, key, value);
            // A plain second entry shows that an awkward key or value does not spill into the
            // entry beside it.
            prefs.SetInt("neighbour", 1);
        }

        using var reopened = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        Assert.Equal(value, Get(reopened, key, value));
        Assert.Equal(1, reopened.GetInt("neighbour", 0));
        Assert.Null(reopened.Notice);
    }

    /// <summary>
    /// The folder does not exist yet, so this covers the very first start. Reading must not create
    /// the store file either, and each fallback comes from the caller rather than from the store.
    /// </summary>
    [Fact]
    public void A_fresh_install_reads_defaults_without_a_notice()
    {
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(Path.Combine(folder.Path, "not yet made"), StoreFiles.Fast());

        Assert.Equal(1, prefs.GetInt("UnlockedLevel", 1));
        Assert.Equal(3.5f, prefs.GetFloat("snesi", 3.5f));
        Assert.Equal("0", prefs.GetString("version", "0"));
        Assert.False(prefs.HasKey("Coins"));
        Assert.Null(prefs.Notice);
        Assert.Null(prefs.Warning);
        Assert.False(File.Exists(prefs.StorePath));
    }

    [Fact]
    public void A_key_holds_one_type_and_other_types_read_as_their_default()
    {
        using var folder = new TempFolder();
        using (var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast()))
        {
            prefs.SetFloat("snesi", 4f);
            // The stored float 4 is not converted: asking for an int gives the caller's 7, not 4.
            // HasKey ignores the type and still answers true.
            Assert.Equal(7, prefs.GetInt("snesi", 7));
            Assert.Equal("d", prefs.GetString("snesi", "d"));
            Assert.True(prefs.HasKey("snesi"));

            prefs.SetString("Level", "three");
            prefs.SetInt("Level", 3); // the latest write decides the type
            Assert.Equal(3, prefs.GetInt("Level", 0));
            Assert.Equal("d", prefs.GetString("Level", "d"));
        }

        // The same reads are repeated after a reload, which shows that the type is saved with the
        // value and that the overwritten string "three" does not come back.
        using var reopened = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        Assert.Equal(4f, reopened.GetFloat("snesi", 0f));
        Assert.Equal(7, reopened.GetInt("snesi", 7));
        Assert.Equal(3, reopened.GetInt("Level", 0));
        Assert.Equal("d", reopened.GetString("Level", "d"));
    }

    [Fact]
    public void The_background_writer_saves_changes_handed_over_at_the_end_of_a_frame()
    {
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        for (var kill = 1; kill <= 50; kill++) prefs.SetInt("TotalKills", kill);
        prefs.SetString("player_name", "Rook");

        Assert.False(File.Exists(prefs.StorePath)); // nothing is written before the frame ends
        // One EndFrame may only hand the changes over, so the loop keeps ending frames, as a
        // running game would, until the writer reports nothing unsaved.
        Assert.True(SpinUntil(() =>
        {
            prefs.EndFrame();
            return !prefs.HasUnsavedChanges;
        }));

        var disk = StoreFiles.Read(prefs.StorePath, out var generation);
        Assert.Equal(PrefValue.Of(50), disk["TotalKills"]);
        Assert.Equal(PrefValue.Of("Rook"), disk["player_name"]);
        Assert.Equal(1, generation); // fifty writes in one frame are one save
    }

    [Fact]
    public void Nothing_is_written_when_nothing_changed()
    {
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        prefs.SetInt("Coins", 10);
        prefs.SaveNow();
        var written = File.GetLastWriteTimeUtc(prefs.StorePath);

        prefs.SetInt("Coins", 10); // the same value again is no change
        prefs.SaveNow();
        // Twenty sleeps of a millisecond add up to several times the 5 ms SaveInterval from
        // StoreFiles.Fast, which gives the writer the chance to make a needless save. The
        // generation would then be 2 and the file time could move.
        for (var i = 0; i < 20; i++)
        {
            prefs.EndFrame();
            Thread.Sleep(1);
        }

        Assert.Equal(1, prefs.Generation);
        Assert.Equal(written, File.GetLastWriteTimeUtc(prefs.StorePath));
    }

    /// <summary>
    /// Three saves make generations 1, 2 and 3 with 100, 200 and 300 coins. The store must hold 300
    /// at generation 3 and the backup 200 at generation 2, while 100 is in neither.
    /// </summary>
    [Fact]
    public void Each_save_keeps_the_previous_generation_as_the_backup()
    {
        using var folder = new TempFolder();
        StoreFiles.WriteGenerations(folder.Path, 100, 200, 300);

        var store = StoreFiles.Read(folder.File(FilePrefs.StoreFileName), out var storeGeneration);
        var backup = StoreFiles.Read(folder.File(FilePrefs.BackupFileName), out var backupGeneration);
        Assert.Equal((PrefValue.Of(300), 3L), (store["Coins"], storeGeneration));
        Assert.Equal((PrefValue.Of(200), 2L), (backup["Coins"], backupGeneration));
        Assert.Empty(folder.TemporaryFiles());
    }

    [Fact]
    public void A_missing_store_falls_back_to_its_backup()
    {
        using var folder = new TempFolder();
        // The deleted store was generation 2 with 200 coins, so the backup holds generation 1 with
        // 100. Counting goes on from the loaded 1, which makes the next save 2 again.
        StoreFiles.WriteGenerations(folder.Path, 100, 200);
        File.Delete(folder.File(FilePrefs.StoreFileName));

        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        Assert.Equal(100, prefs.GetInt("Coins", 0));
        prefs.SetInt("Coins", 150);
        prefs.SaveNow();
        Assert.Equal(2, prefs.Generation); // generations keep rising from the file that was loaded
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_removed_on_open()
    {
        using var folder = new TempFolder();
        var leftover = folder.File(FilePrefs.StoreFileName + ".0123abcd.tmp");
        File.WriteAllText(leftover, "half a save");

        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        Assert.False(File.Exists(leftover));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_refused_until_the_first_closes()
    {
        using var folder = new TempFolder();
        // This store has no using because it must be closed halfway through the test, at the point
        // where the folder should become free.
        var first = FilePrefs.Open(folder.Path, StoreFiles.Fast());

        var refused = Assert.Throws<DataFolderInUseException>(() => FilePrefs.Open(folder.Path, StoreFiles.Fast()));
        Assert.Equal($"Grimfield is already running with the data folder {Path.GetFullPath(folder.Path)}.", refused.Message);
        Assert.Equal(Path.GetFullPath(folder.Path), refused.Folder);

        // Neither SaveNow nor EndFrame follows this change, so only Dispose can have written the 5
        // that the second store reads.
        first.SetInt("Coins", 5);
        first.Dispose();
        using var second = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        Assert.Equal(5, second.GetInt("Coins", 0)); // closing saved what was left
    }

    /// <summary>
    /// With something other than a regular file at the lock's path, Open must give the actual
    /// reason instead of blaming another running copy, and must stop before it creates a store
    /// file.
    /// </summary>
    [Theory]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("pipe", "is a named pipe, not a file")]
    public void A_lock_file_that_cannot_be_held_stops_the_game_with_the_reason(string what, string reason)
    {
        using var folder = new TempFolder();
        if (!Platform.SpecialFiles.TryMake(folder.File(FilePrefs.LockFileName), what)) Assert.Skip($"cannot make a {what} here");

        var refused = Assert.Throws<DataFolderUnusableException>(() => FilePrefs.Open(folder.Path, StoreFiles.Fast()));
        Assert.IsNotType<DataFolderInUseException>(refused);
        Assert.Contains($"{FilePrefs.LockFileName} {reason}", refused.Message, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", refused.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(folder.File(FilePrefs.StoreFileName)));
    }

    [Fact]
    public void A_scene_change_saves_at_once()
    {
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        var world = new World(new WorldServices { Prefs = prefs });
        world.Scenes.Register(0, "Menu", () => new EmptyScene());
        world.Scenes.Register(1, "Mission", () => new EmptyScene());
        prefs.SaveOnSceneChange(world.Scenes);
        // A first scene has to be loaded before the change is made, so that the next Load is a
        // real switch from one scene to another.
        world.Scenes.Load(0);

        prefs.SetInt("Level", 7);
        world.Scenes.Load(1);

        // The file is read straight after Load with no polling, so the save has to be finished by
        // the time Load returns.
        Assert.Equal(PrefValue.Of(7), StoreFiles.Read(prefs.StorePath, out _)["Level"]);
    }

    private sealed class EmptyScene : SceneBuilder
    {
        public override void Build(World world) => world.Create("root");
    }

    /// <summary>
    /// Calls the condition on the test's own thread about every 2 ms until it holds or time runs
    /// out. The condition may have side effects, such as ending a frame, so it must bear being
    /// repeated. The last call after the deadline catches a result that arrived during the final
    /// sleep.
    /// </summary>
    internal static bool SpinUntil(Func<bool> condition, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < timeoutMs)
        {
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    /// <summary>
    /// Picks the setter from the boxed value's runtime type. Anything that is not an int, float or
    /// string fails on the cast.
    /// </summary>
    private static void Put(IPrefs prefs, string key, object value)
    {
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            default: prefs.SetString(key, (string)value); break;
        }
    }

    /// <summary>
    /// Only the type of the sample value matters here; it selects the getter and is never returned
    /// itself.
    /// </summary>
    private static object Get(IPrefs prefs, string key, object like) => like switch
    {
        int => prefs.GetInt(key, -1),
        float => prefs.GetFloat(key, -1f),
        _ => prefs.GetString(key, "(default)"),
    };
}
