/*
 * Saves preferences under one culture, reopens the folder under another and expects identical
 * values and no notice. Each half runs inside a helper that switches the thread's culture and puts
 * it back.
 */
using System.Globalization;

namespace Grimfield.Engine.Tests.Prefs;

public sealed class CultureTests
{
    public static TheoryData<string, string> CulturePairs => new()
    {
        { "de-DE", "" },
        { "", "de-DE" },
        { "tr-TR", "" },
        { "", "tr-TR" },
        { "ar-SA", "th-TH" },
        { "th-TH", "ar-SA" },
    };

    [Theory]
    [MemberData(nameof(CulturePairs))]
    public void Values_saved_under_one_culture_read_back_the_same_under_another(string savingCulture, string loadingCulture)
    {
        using var folder = new TempFolder();
        Under(savingCulture, () =>
        {
            using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
            prefs.SetFloat("snesi", 3.5f);
            prefs.SetFloat("drift", -1234.5678f);
            prefs.SetFloat("small", 1e-7f);
            prefs.SetInt("HighScore_1", -42);
            prefs.SetString("InGameMedic", "Iı İi");
            prefs.SetString("digits", "0123456789 ٠١٢٣ ๐๑๒");
            prefs.SaveNow(); // on this thread, so under this culture
        });

        Under(loadingCulture, () =>
        {
            using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
            Assert.Null(prefs.Notice);
            // Floats are compared without a tolerance, so the stored text must carry enough digits
            // to restore the same value, 1e-7 included.
            Assert.Equal(3.5f, prefs.GetFloat("snesi", 0f));
            Assert.Equal(-1234.5678f, prefs.GetFloat("drift", 0f));
            Assert.Equal(1e-7f, prefs.GetFloat("small", 0f));
            Assert.Equal(-42, prefs.GetInt("HighScore_1", 0));
            Assert.Equal("Iı İi", prefs.GetString("InGameMedic", ""));
            Assert.Equal("0123456789 ٠١٢٣ ๐๑๒", prefs.GetString("digits", ""));
            // Keys match exactly: a culture's casing rules must not make "ingamemedic" the same key.
            Assert.False(prefs.HasKey("INGAMEMEDIC"));
            Assert.False(prefs.HasKey("ingamemedic"));
        });
    }

    private static void Under(string culture, Action action)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(culture);
        try
        {
            action();
        }
        finally
        {
            // Restored even when an assertion throws, so the culture does not leak into later
            // tests on this thread.
            CultureInfo.CurrentCulture = before;
        }
    }
}
