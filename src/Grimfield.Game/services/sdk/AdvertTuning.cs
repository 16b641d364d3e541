using System.Globalization;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// Fixed timings and a fixed starting value for the desktop advert network, so a run can be repeated exactly
/// (the window tests set them). Read from the environment variable <see cref="Variable"/> as space-separated
/// <c>name=value</c> pairs, e.g. <c>seed=7 noFillRate=0 loadSeconds=0.2</c>; whatever is left out keeps the
/// value of content/services.json, and the starting value then comes from the clock.
/// </summary>
public sealed record AdvertTuning
{
    public const string Variable = "GRIMFIELD_ADVERTS";

    public ulong? Seed { get; init; }
    public float? LoadSeconds { get; init; }
    public float? NoFillRate { get; init; }
    public float? InterstitialSeconds { get; init; }
    public float? RewardedSeconds { get; init; }

    public static AdvertTuning None { get; } = new();

    /// <summary>Reads <see cref="Variable"/>; a value that cannot be read is logged and the whole setting ignored.</summary>
    public static AdvertTuning FromEnvironment(Grimfield.Engine.Log log)
    {
        var text = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(text)) return None;
        try
        {
            var tuning = Parse(text);
            log.Info($"{Variable}: {text}");
            return tuning;
        }
        catch (FormatException e)
        {
            log.Warning($"{Variable} is ignored: {e.Message}");
            return None;
        }
    }

    /// <summary>Parses the pairs; an unknown name or a value out of range throws, naming it.</summary>
    public static AdvertTuning Parse(string text)
    {
        var tuning = None;
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0) throw new FormatException($"\"{pair}\" is not name=value");
            var name = pair[..eq];
            var value = pair[(eq + 1)..];
            tuning = name switch
            {
                "seed" => tuning with
                {
                    Seed = ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new FormatException($"seed must be a whole number (got \"{value}\")"),
                },
                "loadSeconds" => tuning with { LoadSeconds = Number(name, value, 60) },
                "noFillRate" => tuning with { NoFillRate = Number(name, value, 1) },
                "interstitialSeconds" => tuning with { InterstitialSeconds = Number(name, value, 120) },
                "rewardedSeconds" => tuning with { RewardedSeconds = Number(name, value, 120) },
                _ => throw new FormatException($"unknown setting \"{name}\" (seed, loadSeconds, noFillRate, interstitialSeconds, rewardedSeconds)"),
            };
        }
        return tuning;
    }

    private static float Number(string name, string value, float max)
    {
        if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !(v >= 0 && v <= max))
            throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{name} must be a number from 0 to {max} (got \"{value}\")"));
        return v;
    }
}
