using System.Text;

namespace Grimfield.Engine.Tests.Prefs;

public sealed class DamagedFileTests
{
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
            case "end mark missing": File.WriteAllBytes(path, good[..(Array.LastIndexOf(good, (byte)'e') - 1)]); break;
            case "zero-filled": File.WriteAllBytes(path, new byte[good.Length]); break;
            case "hand-edited": File.WriteAllText(path, Encoding.UTF8.GetString(good).Replace("i Coins 500", "i Coins 999", StringComparison.Ordinal)); break;
            case "not the format": File.WriteAllText(path, "{ \"Coins\": 999999 }"); break;
            case "newer format": File.WriteAllText(path, Encoding.UTF8.GetString(good).Replace("grimfield-progress 1", "grimfield-progress 9", StringComparison.Ordinal)); break;
            case "wrong type": File.WriteAllBytes(path, StoreFiles.Sealed("i Coins lots\n")); break;
            case "unknown type": File.WriteAllBytes(path, StoreFiles.Sealed("x Coins 5\n")); break;
            case "duplicate key": File.WriteAllBytes(path, StoreFiles.Sealed("i Coins 5\nf Coins 5\n")); break;
            case "broken escape": File.WriteAllBytes(path, StoreFiles.Sealed("s player_name Rook%2\n")); break;
            case "not UTF-8": File.WriteAllBytes(path, StoreFiles.Sealed([.. "s player_name "u8, 0xC3, 0x28, (byte)'\n'])); break;
            case "huge":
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

            prefs.SetInt("Coins", 120);
        }

        using var after = FilePrefs.Open(folder.Path, StoreFiles.Fast());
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
            File.WriteAllText(store, "not a progress file " + round);
            using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
            Assert.NotNull(prefs.Notice);
        }
        var kept = Directory.GetFiles(folder.Path, FilePrefs.StoreFileName + ".damaged-*").Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(["not a progress file 0", "not a progress file 1"], kept);
    }
}
