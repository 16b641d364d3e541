/*
 * Turns the services' JSON text into one checked settings object for adverts, analytics and
 * leaderboards. Load fetches the text and Parse reads three optional sections through small typed
 * readers. A reader gives the fallback when its section or entry is absent and throws through
 * Fault when the value has the wrong type or range. A caller therefore gets a complete object or
 * an InvalidDataException, which ServicesSetup.Install catches to go on with the defaults.
 */
using System.Globalization;
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Engine.Content;

namespace Grimfield.Game.Services;

/// <summary>One poster the stand-in advert shows: a title, a tagline and a backdrop colour.</summary>
public sealed record AdPoster(string Title, string Tagline, Rgba Color);

/// <summary>The services' settings, read from the text resource "services" (content/services.json).</summary>
public sealed class ServicesConfig
{
    public const string ResourceName = "services";
    /// <summary>
    /// Used only in fault messages; the text itself is looked up by ResourceName.
    /// </summary>
    private const string FileName = "content/services.json";

    /// <summary>
    /// These initial values serve when there is no settings file. Parse passes its own fallback for
    /// an absent entry, so a changed number or switch default must be changed in both places to
    /// stay the same.
    /// </summary>
    public bool AdvertsEnabled { get; init; } = true;
    public string InterstitialAdIdAndroid { get; init; } = AdUnitDefaults.InterstitialAndroid;
    public string InterstitialAdIdIOS { get; init; } = AdUnitDefaults.InterstitialIOS;
    public string RewardAdIdAndroid { get; init; } = AdUnitDefaults.RewardAndroid;
    public string RewardAdIdIOS { get; init; } = AdUnitDefaults.RewardIOS;
    public float LoadSeconds { get; init; } = 1.5f;
    public float NoFillRate { get; init; }
    public float InterstitialSeconds { get; init; } = 3f;
    public float RewardedSeconds { get; init; } = 5f;
    /// <summary>
    /// The one place that holds the default poster: Posters_ reads it from here when the list is
    /// absent.
    /// </summary>
    public IReadOnlyList<AdPoster> Posters { get; init; } = [new("GRIMFIELD", "They are coming. Be ready.", new Rgba(90, 30, 20))];
    /// <summary>
    /// 1 &lt;&lt; 20 is 1,048,576 bytes.
    /// </summary>
    public long AnalyticsRotateBytes { get; init; } = 1 << 20;
    public int LeaderboardKeep { get; init; } = 100;

    /// <summary>Reads the settings from the game's resources; a missing file gives the defaults.</summary>
    public static ServicesConfig Load(TextResources resources)
    {
        var text = resources.LoadText(ResourceName);
        return text is null ? new ServicesConfig() : Parse(text);
    }

    /// <summary>Parses and checks the settings; any fault throws with the file and the entry named.</summary>
    public static ServicesConfig Parse(string json)
    {
        // The elements read below belong to this document and are unusable once it is disposed, so
        // every value, the poster list included, is copied out before the block ends.
        using (var doc = JsonObjectFile.Open(json, Fault))
        {
            var root = doc.RootElement;
            var ads = Section(root, "adverts");
            var analytics = Section(root, "analytics");
            var boards = Section(root, "leaderboards");
            return new ServicesConfig
            {
                AdvertsEnabled = Bool(ads, "adverts.enabled", true),
                InterstitialAdIdAndroid = UnitId(ads, "interstitialAdIdAndroid", AdUnitDefaults.InterstitialAndroid),
                InterstitialAdIdIOS = UnitId(ads, "interstitialAdIdIOS", AdUnitDefaults.InterstitialIOS),
                RewardAdIdAndroid = UnitId(ads, "rewardAdIdAndroid", AdUnitDefaults.RewardAndroid),
                RewardAdIdIOS = UnitId(ads, "rewardAdIdIOS", AdUnitDefaults.RewardIOS),
                LoadSeconds = Number(ads, "adverts.loadSeconds", 1.5, 0, 60),
                NoFillRate = Number(ads, "adverts.noFillRate", 0, 0, 1),
                InterstitialSeconds = Number(ads, "adverts.interstitialSeconds", 3, 0, 120),
                RewardedSeconds = Number(ads, "adverts.rewardedSeconds", 5, 0, 120),
                Posters = Posters_(ads),
                AnalyticsRotateBytes = (long)Number(analytics, "analytics.rotateBytes", 1 << 20, 1024, 1L << 34),
                LeaderboardKeep = (int)Number(boards, "leaderboards.keep", 100, 1, 10_000),
            };
        }
    }

    /// <summary>
    /// Null means the section is absent, and each reader then falls back. A section that is present
    /// but not an object, a JSON null included, is a fault.
    /// </summary>
    private static JsonElement? Section(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind != JsonValueKind.Object) throw Fault(name, "must be an object");
        return e;
    }

    private static bool Bool(JsonElement? section, string entry, bool fallback)
    {
        // The entry is the full name for messages, and the key is the part after its first dot:
        // "adverts.enabled" looks up "enabled" in the section.
        var key = entry[(entry.IndexOf('.', StringComparison.Ordinal) + 1)..];
        if (section is not { } s || !s.TryGetProperty(key, out var e)) return fallback;
        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fault(entry, "must be true or false"),
        };
    }

    /// <summary>
    /// Both bounds are allowed values: a noFillRate of 1 passes and 1.01 throws. The result is a
    /// float, so a whole number above 16,777,216 may be rounded, and Parse's casts to int and long
    /// drop a fraction: 2.9 for leaderboards.keep gives 2.
    /// </summary>
    private static float Number(JsonElement? section, string entry, double fallback, double min, double max)
    {
        var key = entry[(entry.IndexOf('.', StringComparison.Ordinal) + 1)..];
        if (section is not { } s || !s.TryGetProperty(key, out var e)) return (float)fallback;
        if (e.ValueKind != JsonValueKind.Number) throw Fault(entry, "must be a number");
        var v = e.GetDouble();
        if (v < min || v > max)
            throw Fault(entry, string.Create(CultureInfo.InvariantCulture, $"must be between {min} and {max} (got {v})"));
        return (float)v;
    }

    /// <summary>
    /// Takes the bare key, unlike Bool and Number, and adds "adverts." itself for the message.
    /// </summary>
    private static string UnitId(JsonElement? section, string key, string fallback)
    {
        if (section is not { } s || !s.TryGetProperty(key, out var e)) return fallback;
        if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            throw Fault("adverts." + key, "must be a non-empty text");
        return e.GetString()!;
    }

    private static AdPoster[] Posters_(JsonElement? ads)
    {
        // An absent list gives the default, while an empty one is a fault below, so the result
        // holds at least one poster.
        if (ads is not { } s || !s.TryGetProperty("posters", out var list)) return [.. new ServicesConfig().Posters];
        if (list.ValueKind != JsonValueKind.Array || list.GetArrayLength() == 0)
            throw Fault("adverts.posters", "must be a non-empty array");
        var posters = new List<AdPoster>();
        var i = 0;
        foreach (var p in list.EnumerateArray())
        {
            // Positions count from zero, so a fault in the first poster names adverts.posters[0].
            var entry = $"adverts.posters[{i++}]";
            if (p.ValueKind != JsonValueKind.Object) throw Fault(entry, "must be an object");
            posters.Add(new AdPoster(Text(p, entry, "title"), Text(p, entry, "tagline"), Colour(p, entry)));
        }
        return [.. posters];
    }

    private static string Text(JsonElement p, string entry, string key)
    {
        // Title and tagline have no fallback: once a poster is listed, a missing or blank one is a
        // fault.
        if (!p.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
            throw Fault($"{entry}.{key}", "must be a non-empty text");
        return e.GetString()!;
    }

    private static Rgba Colour(JsonElement p, string entry)
    {
        if (!p.TryGetProperty("color", out var e)) return new Rgba(60, 30, 20);
        var s = e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        // The length is tested first, so s[0] is read only from a text of seven characters.
        if (s.Length != 7 || s[0] != '#'
            || !uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw Fault(entry + ".color", $"must be a colour like \"#7a1f14\" (got {e})");
        // Each cast keeps the lowest eight bits. For "#7a1f14", the shift by 16 leaves 7a (122),
        // the shift by 8 leaves 7a1f, cut to 1f (31), and the last cast gives 14 (20).
        return new Rgba((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so it can stand in a switch arm and be handed
    /// to JsonObjectFile.Open as the way to report faults.
    /// </summary>
    private static InvalidDataException Fault(string entry, string problem) =>
        new($"{FileName}: {entry} {problem}");
}

/// <summary>The stand-in network's test units: adverts that always exist and pay nothing real.</summary>
public static class AdUnitDefaults
{
    /// <summary>
    /// Shared by the initial values and by Parse's fallbacks, so a change here reaches both.
    /// </summary>
    public const string InterstitialAndroid = "grimfield-test/interstitial-android";
    public const string InterstitialIOS = "grimfield-test/interstitial-ios";
    public const string RewardAndroid = "grimfield-test/rewarded-android";
    public const string RewardIOS = "grimfield-test/rewarded-ios";
}
