/*
 * Checks the progress keys and the defaults that go with them, using a FilePrefs store opened on a
 * temporary folder. A default is handed in by the caller at each read, so the tests cover
 * untouched keys, keys written before the store is reopened, and one key read with two different
 * defaults. The last test needs no store: it builds key strings under several cultures and
 * compares them with fixed spellings.
 */
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Tests.Progress;

public sealed class ProgressKeysTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random suffix gives each
    /// case its own empty folder and no stored value leaks between them.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "grimfield-keys-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The culture cases never open a store, so the folder may not exist, and Directory.Delete
        // throws on a missing folder.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_fresh_install_reads_every_key_at_its_default()
    {
        using var prefs = FilePrefs.Open(_folder);

        Assert.Equal(0, prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault));
        Assert.Equal(1, prefs.GetInt(ProgressKeys.UnlockedLevel, ProgressKeys.UnlockedLevelDefault));
        Assert.Equal(1, prefs.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault));
        Assert.Equal(1, prefs.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault));
        Assert.Equal(-1, prefs.GetInt(ProgressKeys.UpgradeWeaponNo, ProgressKeys.UpgradeWeaponNoDefault));
        Assert.Equal(5, prefs.GetInt(ProgressKeys.Primary, ProgressKeys.PrimaryDefault));
        Assert.Equal(0, prefs.GetInt(ProgressKeys.Weapon, ProgressKeys.WeaponDefault));
        Assert.Equal(6, prefs.GetInt(ProgressKeys.Gadget, ProgressKeys.GadgetDefault));
        Assert.Equal("Player Name", prefs.GetString(ProgressKeys.PlayerName, ProgressKeys.PlayerNameDefault));
        Assert.Null(prefs.Notice);
    }

    [Fact]
    public void An_unwritten_member_of_a_key_family_reads_as_its_default_after_a_restart()
    {
        // The block disposes the first store before the same folder is opened again, so the reads
        // below depend on what was left in the folder.
        using (var prefs = FilePrefs.Open(_folder))
        {
            prefs.SetInt(ProgressKeys.Ammo(1), 120);
            prefs.SetInt(ProgressKeys.HighScore(2), 37);
        }

        using var reopened = FilePrefs.Open(_folder);
        Assert.Equal(120, reopened.GetInt(ProgressKeys.Ammo(1), ProgressKeys.AmmoDefault));
        // Ammo(1) was written but Ammo(3) was not, so writing one member leaves the others at the
        // default, here 2.
        Assert.Equal(2, reopened.GetInt(ProgressKeys.Ammo(3), ProgressKeys.AmmoDefault));
        Assert.Equal(37, reopened.GetInt(ProgressKeys.HighScore(2), ProgressKeys.HighScoreDefault));
        Assert.Equal(0, reopened.GetInt(ProgressKeys.HighScore(7), ProgressKeys.HighScoreDefault));
    }

    [Fact]
    public void Each_reader_gets_its_own_default_until_the_settings_write_theirs()
    {
        using var prefs = FilePrefs.Open(_folder);
        // A mission before the settings were ever opened.
        Assert.Equal(3.5f, prefs.GetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiMissionDefault));
        Assert.Equal(1, prefs.GetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairMissionDefault));
        // The same absent key gives 1 on the line above and 0 here, which also shows that reading
        // does not store the default it was given.
        Assert.Equal(0, prefs.GetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairSettingsDefault));

        // What the settings write when "snesi" is absent; from then on every reader agrees.
        prefs.SetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiWrittenBySettings);
        // Once a value is stored the default argument stops mattering: the reads below give 4
        // rather than 3.5, and 1 rather than 0.
        prefs.SetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairWrittenBySettings);
        Assert.Equal(4f, prefs.GetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiMissionDefault));
        Assert.Equal(1, prefs.GetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairSettingsDefault));
    }

    [Theory]
    [InlineData("ar-SA")]
    [InlineData("th-TH")]
    [InlineData("tr-TR")]
    public void Key_families_are_spelled_the_same_under_every_culture(string culture)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            // The -1 member is the delicate one, because culture-aware formatting of a negative
            // int uses the culture's own minus sign, which need not be a plain hyphen.
            Assert.Equal(["Ammo3", "Ammo40", "HighScore_1", "HighScore_-1", "weapon5", "weapon123", "InGameGrenade", "AK47_bought", "syringe"],
            [
                ProgressKeys.Ammo(3), ProgressKeys.Ammo(40), ProgressKeys.HighScore(1), ProgressKeys.HighScore(-1),
                ProgressKeys.WeaponOwned(5), ProgressKeys.WeaponOwned(123), ProgressKeys.InGame("Grenade"),
                ProgressKeys.Bought("AK47"), ProgressKeys.Item(ProgressKeys.Syringe),
            ]);
        }
        finally
        {
            // The culture belongs to the running thread, which may go on to other tests, so it is
            // put back even when the assertion throws.
            CultureInfo.CurrentCulture = before;
        }
    }
}
