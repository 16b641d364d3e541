/*
 * Collects the figures of one autoplay run and saves them as indented JSON. Read is meant to run
 * twice on the same instance, first with after false for the starting balances, level and mode,
 * then with after true for the closing balances and results. It leaves Seed, Outcome, EndedBy,
 * HealthLeft and the frame figures alone, so those must be set separately before Write or
 * ToString.
 */
using System.Globalization;
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Autoplay;

/// <summary>What an autoplay run did, written as JSON at exit.</summary>
public sealed class AutoplayReport
{
    public int Seed { get; set; }
    public int Level { get; set; }
    public string Mode { get; set; } = "story";
    public string Outcome { get; set; } = "unfinished";
    public int Kills { get; set; }

    /// <summary>How a failed run ended: "killed" or "time"; empty otherwise.</summary>
    public string EndedBy { get; set; } = "";

    /// <summary>The player's health when the end panel showed.</summary>
    public int HealthLeft { get; set; }

    /// <summary>Seconds the mission ran (story: of its limit; survival: survived).</summary>
    public int MissionSeconds { get; set; }
    public int CoinsBefore { get; set; }
    public int CoinsAfter { get; set; }
    public int TotalKillsBefore { get; set; }
    public int TotalKillsAfter { get; set; }
    public int ShotsFired { get; set; }
    public int Frames { get; set; }
    public double MedianFrameMs { get; set; }
    public double P99FrameMs { get; set; }
    public double BytesPerFrame { get; set; }

    internal void Read(GameController gc, IPrefs prefs, bool after)
    {
        var coins = prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault);
        var total = prefs.GetInt(ProgressKeys.TotalKills, ProgressKeys.TotalKillsDefault);
        if (!after)
        {
            CoinsBefore = coins;
            TotalKillsBefore = total;
            Level = gc.levelselected;
            Mode = gc.IsStory ? "story" : "survival";
            return;
        }
        CoinsAfter = coins;
        TotalKillsAfter = total;
        Kills = gc.Enemieskilled;
        ShotsFired = gc.BulletCount;
        var limit = gc.currentlevelData?.time ?? 0;
        // Story mode counts down, so time played is the limit less what remains: 120 with 45 left
        // gives 75. Survival's counter is already the time survived. Without level data the limit
        // is 0, and the clamp stops a negative result.
        MissionSeconds = gc.IsStory ? Math.Max(0, limit - gc.CountDownTime) : gc.CountDownTime;
    }

    public string ToJson() => JsonSerializer.Serialize(this, Options);

    public void Write(string path)
    {
        var full = Path.GetFullPath(path);
        // The directory is null when the path is a root; creating one that already exists does
        // nothing.
        if (Path.GetDirectoryName(full) is { } dir) Directory.CreateDirectory(dir);
        File.WriteAllText(full, ToJson());
    }

    /// <summary>
    /// Shared because the serializer caches type metadata per options instance.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"level {Level} {Mode}: {Outcome}{(EndedBy.Length > 0 ? " (" + EndedBy + ")" : "")}, {Kills} kills in {MissionSeconds} s, coins {CoinsBefore}->{CoinsAfter}");
}
