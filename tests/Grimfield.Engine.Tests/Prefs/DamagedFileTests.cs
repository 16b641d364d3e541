/*
 * Damages a store file in many ways and checks what opening the folder then does. Most tests write
 * a good store and backup, spoil one or both, open the folder, and look at the loaded value, the
 * notice and the files left behind. Damaged files must be renamed and kept, with play going on
 * from the backup or from nothing. A store that merely cannot be read is different: it stays in
 * place, a warning is given and saving stops.
 */
using System.Text;

namespace Grimfield.Engine.Tests.Prefs;

public sealed class DamagedFileTests
{
    /// <summary>
    /// Each name must have a case in Spoil, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Damage => new()
    {
        "empty",
        "truncated",
        "end mark missing",
        "zero-filled",
        "hand-edited",
        "not the format",
        "newer format",
        "wrong type",
        "unknown type",
        "duplicate key",
        "broken escape",
        "not UTF-8",
        "huge",
    };

    /// <summary>Turns a sound store file into one damaged in the named way.</summary>
    private static void Spoil(string path, string damage)
    {
        var good = File.ReadAllBytes(path);
        switch (damage)
        {
            case "empty": File.WriteAllBytes(path, []); break;
            case "truncated": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            // Cuts just before the byte that precedes the last 'e', so that byte, the 'e' and
            // everything after it are lost while the earlier content stays whole.
            case "end mark missing": File.WriteAllBytes(path, good[..(Array.LastIndexOf(good, (byte)'e') - 1)]); break;
            case "zero-filled": File.WriteAllBytes(path, new byte[good.Length]); break;
            // The line is still well formed and of the same length; only its agreement with the
            // rest of the file is broken.
            case "hand-edited": File.WriteAllText(path, Encoding.UTF8.GetString(good).Replace("i Coins 500", "i Coins 999", StringComparison.Ordinal)); break;
            case "not the format": File.WriteAllText(path, "{ \"Coins\": 999999 }"); break;
            case "newer format": File.WriteAllText(path, Encoding.UTF8.GetString(good).Replace("grimfield-progress 1", "grimfield-progress 9", StringComparison.Ordinal)); break;
            // Sealed wraps the given body as a store file, so in this and the next cases the fault
            // lies in the body alone.
            case "wrong type": File.WriteAllBytes(path, StoreFiles.Sealed("i Coins lots\n")); break;
            case "unknown type": File.WriteAllBytes(path, StoreFiles.Sealed("x Coins 5\n")); break;
            // The two lines differ in type letter but share the key, so a key must be unique
            // across types.
            case "duplicate key": File.WriteAllBytes(path, StoreFiles.Sealed("i Coins 5\nf Coins 5\n")); break;
            // The escape has one digit after the percent sign where two are needed.
            case "broken escape": File.WriteAllBytes(path, StoreFiles.Sealed("s player_name Rook%2\n")); break;
            // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and cannot continue
            // it.
            case "not UTF-8": File.WriteAllBytes(path, StoreFiles.Sealed([.. "s player_name "u8, 0xC3, 0x28, (byte)'\n'])); break;
            case "huge":
                // One byte over the default limit; setting the length avoids writing that much
                // data.
                using (var stream = new FileStream(path, FileMode.Create)) stream.SetLength(new FilePrefsOptions().MaxFileBytes + 1);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(damage), damage, null);
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_store_is_set_aside_and_its_backup_loaded(string damage)
    {
        using var folder = new TempFolder();
        // Leaves 500 in the store and 100 in the backup, so the value loaded later tells which
        // file was used.
        StoreFiles.WriteGenerations(folder.Path, 100, 500);
        var store = folder.File(FilePrefs.StoreFileName);
        Spoil(store, damage);
        var spoiled = File.ReadAllBytes(store);

        using (var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast()))
        {
            Assert.Equal(100, prefs.GetInt("Coins", 0));
            Assert.NotNull(prefs.Notice);
            Assert.DoesNotContain('\n', prefs.Notice);
            Assert.Contains("the save before it was loaded", prefs.Notice, StringComparison.Ordinal);
            Assert.Null(prefs.Warning);

            // The player's file is kept byte for byte under a name the notice gives.
            var aside = Assert.Single(Directory.GetFiles(folder.Path, FilePrefs.StoreFileName + ".damaged-*"));
            Assert.Contains(Path.GetFileName(aside), prefs.Notice, StringComparison.Ordinal);
            Assert.Equal(spoiled, File.ReadAllBytes(aside));

            // There is no SaveNow here: disposing at the end of the block has to write the 120
            // that the second open expects.
            prefs.SetInt("Coins", 120);
        }

        using var after = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        // A second open without a notice shows that the recovery left a sound store behind.
        Assert.Null(after.Notice);
        Assert.Equal(120, after.GetInt("Coins", 0));
    }

    [Fact]
    public void With_store_and_backup_both_damaged_the_game_starts_fresh_and_keeps_both()
    {
        using var folder = new TempFolder();
        StoreFiles.WriteGenerations(folder.Path, 100, 500);
        Spoil(folder.File(FilePrefs.StoreFileName), "hand-edited");
        Spoil(folder.File(FilePrefs.BackupFileName), "zero-filled");

        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        // Zero is the default passed in, so neither 100 nor 500 survived.
        Assert.Equal(0, prefs.GetInt("Coins", 0));
        Assert.Contains("fresh progress", prefs.Notice, StringComparison.Ordinal);
        Assert.Single(Directory.GetFiles(folder.Path, FilePrefs.StoreFileName + ".damaged-*"));
        Assert.Single(Directory.GetFiles(folder.Path, FilePrefs.BackupFileName + ".damaged-*"));

        // A fresh save must not reuse a generation of the damaged files.
        prefs.SetInt("Coins", 1);
        prefs.SaveNow();
        Assert.True(prefs.Generation > 2);
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_set_aside()
    {
        using var folder = new TempFolder();
        var store = folder.File(FilePrefs.StoreFileName);
        for (var round = 0; round < 2; round++)
        {
            // The round number makes the two contents differ, so the final check can tell whether
            // one replaced the other.
            File.WriteAllText(store, "not a progress file " + round);
            using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
            Assert.NotNull(prefs.Notice);
        }
        // Sorted by content, because the order in which a directory lists its files is not
        // guaranteed.
        var kept = Directory.GetFiles(folder.Path, FilePrefs.StoreFileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["not a progress file 0", "not a progress file 1"], kept);
    }

    [Theory]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a device")]
    [InlineData("folder", "a folder")]
    public async Task Something_other_than_a_file_in_place_of_the_store_is_set_aside_without_waiting(string what, string kind)
    {
        using var folder = new TempFolder();
        StoreFiles.WriteGenerations(folder.Path, 100, 500);
        // The entry has to go first, since a pipe, link or folder cannot be created where a file
        // already exists.
        File.Delete(folder.File(FilePrefs.StoreFileName));
        if (!Platform.SpecialFiles.TryMake(folder.File(FilePrefs.StoreFileName), what)) Assert.Skip($"cannot make a {what} here");

        // Opened on another thread with a time limit, because a plain read of a pipe without a
        // writer would wait for ever.
        var opening = Task.Run(() => FilePrefs.Open(folder.Path, StoreFiles.Fast()), TestContext.Current.CancellationToken);
        using var prefs = await opening.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken);

        Assert.Equal(100, prefs.GetInt("Coins", 0));
        Assert.Contains($"it is {kind}, not a file", prefs.Notice, StringComparison.Ordinal);
        // Lists all entries and not just files, since the thing set aside may be a folder.
        Assert.Single(Directory.GetFileSystemEntries(folder.Path, FilePrefs.StoreFileName + ".damaged-*"));
        prefs.SetInt("Coins", 120);
        prefs.SaveNow();
        Assert.Null(prefs.Warning);
        // Reads the file directly, proving that a real store stands at the path again and not just
        // that memory holds 120.
        Assert.Equal(PrefValue.Of(120), StoreFiles.Read(prefs.StorePath, out _)["Coins"]);
    }

    [Fact]
    public void A_generation_at_the_top_of_its_range_is_never_followed_by_one_the_reader_refuses()
    {
        using var folder = new TempFolder();
        // Adding one to long.MaxValue would overflow, so the next save cannot simply count up.
        File.WriteAllBytes(folder.File(FilePrefs.StoreFileName), StoreFiles.Sealed("i Coins 5\n", long.MaxValue));
        // Each run reads what the one before saved: 5 then 6 then 7. A generation the reader
        // refused would show up as a notice in the next run.
        for (var run = 0; run < 3; run++)
        {
            using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
            Assert.Null(prefs.Notice);
            Assert.Equal(5 + run, prefs.GetInt("Coins", 0));
            prefs.SetInt("Coins", 6 + run);
            prefs.SaveNow();
            Assert.Null(prefs.Warning);
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_store_the_game_may_not_read_is_left_alone_and_nothing_overwrites_it()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file modes are a Unix test");
        Assert.SkipWhen(Environment.IsPrivilegedProcess, "root reads a file whatever its mode");
        using var folder = new TempFolder();
        StoreFiles.WriteGenerations(folder.Path, 100, 500);
        var store = folder.File(FilePrefs.StoreFileName);
        var bytes = File.ReadAllBytes(store);
        // Takes every permission away, even from the owner, so the open fails although the content
        // is sound.
        File.SetUnixFileMode(store, UnixFileMode.None);
        try
        {
            using (var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast()))
            {
                Assert.Equal(100, prefs.GetInt("Coins", 0)); // played from the backup
                Assert.Contains("cannot be read (the game has no permission to read it)", prefs.Warning, StringComparison.Ordinal);
                Assert.Contains("nothing is saved", prefs.Warning, StringComparison.Ordinal);
                prefs.SetInt("Coins", 999);
                prefs.SaveNow();
            }
            Assert.Empty(Directory.GetFiles(folder.Path, "*.damaged-*"));
            // The backup must still hold 100, as the 999 set above may reach neither file.
            Assert.Equal(PrefValue.Of(100), StoreFiles.Read(folder.File(FilePrefs.BackupFileName), out _)["Coins"]);
        }
        finally
        {
            // Permissions come back even after a failed assertion, and the byte comparison below
            // needs them to read the store.
            File.SetUnixFileMode(store, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        Assert.Equal(bytes, File.ReadAllBytes(store));
    }
}
