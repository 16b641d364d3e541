/*
 * Checks how ServicesConfig turns the services JSON into settings. Load is tried on the real
 * content folder, while Parse gets short JSON texts that show the defaults for absent entries and
 * the errors for wrong ones. An error must name the file and the exact entry, so that whoever
 * edits the settings can find it.
 */
using Grimfield.Engine;
using Grimfield.Game.Services;

namespace Grimfield.Game.Tests.Services;

public sealed class ServicesConfigTests
{
    [Fact]
    public void The_shipped_settings_load_with_the_stand_in_test_units()
    {
        // Reads the content folder beside the test assembly, so the build must have put it there.
        var config = ServicesConfig.Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content")));
        Assert.True(config.AdvertsEnabled);
        Assert.Equal(
            ["grimfield-test/interstitial-android", "grimfield-test/interstitial-ios", "grimfield-test/rewarded-android", "grimfield-test/rewarded-ios"],
            [config.InterstitialAdIdAndroid, config.InterstitialAdIdIOS, config.RewardAdIdAndroid, config.RewardAdIdIOS]);
        Assert.NotEmpty(config.Posters);
        Assert.Equal(100, config.LeaderboardKeep);
    }

    [Fact]
    public void Missing_entries_take_their_defaults()
    {
        var config = ServicesConfig.Parse("""{ "adverts": { "enabled": false, "rewardAdIdAndroid": "ours/rewarded" } }""");
        Assert.False(config.AdvertsEnabled);
        Assert.Equal("ours/rewarded", config.RewardAdIdAndroid);
        Assert.Equal(AdUnitDefaults.InterstitialAndroid, config.InterstitialAdIdAndroid);
        // 1 << 20 is 1,048,576 bytes; the JSON has no analytics section at all, and the default
        // still applies.
        Assert.Equal(1 << 20, config.AnalyticsRotateBytes);
    }

    /// <summary>
    /// The cases cover numbers out of range, wrong types, an empty id, a missing field and a bad
    /// colour. List positions count from zero, so posters[1] is the second poster. JSON that breaks
    /// off has no entry to blame and is reported as (file).
    /// </summary>
    [Theory]
    [InlineData("""{ "adverts": { "noFillRate": 1.5 } }""", "adverts.noFillRate")]
    [InlineData("""{ "adverts": { "enabled": "yes" } }""", "adverts.enabled")]
    [InlineData("""{ "adverts": { "interstitialAdIdAndroid": "" } }""", "adverts.interstitialAdIdAndroid")]
    [InlineData("""{ "adverts": { "posters": [ { "title": "A", "tagline": "B" }, { "title": "C" } ] } }""", "adverts.posters[1].tagline")]
    [InlineData("""{ "adverts": { "posters": [ { "title": "A", "tagline": "B", "color": "red" } ] } }""", "adverts.posters[0].color")]
    [InlineData("""{ "analytics": { "rotateBytes": 10 } }""", "analytics.rotateBytes")]
    [InlineData("""{ "leaderboards": [] }""", "leaderboards")]
    [InlineData("""{ "adverts": { """, "(file)")]
    public void A_bad_entry_is_refused_naming_the_file_and_the_entry(string json, string entry)
    {
        var e = Assert.Throws<InvalidDataException>(() => ServicesConfig.Parse(json));
        // The space after the entry ends the path, so "leaderboards" cannot match a message about
        // something nested below it.
        Assert.StartsWith("content/services.json: " + entry + " ", e.Message, StringComparison.Ordinal);
    }
}
