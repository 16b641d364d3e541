using System.Diagnostics;
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes;

namespace Grimfield.Bench;

/// <summary>
/// How often the autoplay bot completes each story level: 20 seeded runs per level, headless, with the weapon
/// and the medic kits and grenades a player would carry by then (<see cref="WeaponFor"/>, <see cref="PlayOnce"/>). The levels run in
/// child processes side by side (the mission keeps its controller in a static, so one world per process).
/// Usage: -- balance [first last] [seeds]; a child is started as -- balance-level L seeds.
/// </summary>
public sealed class BalanceBench : IBench
{
    public const int DefaultSeeds = 20;
    private const string Row = "ROW";
    public string Name => "balance";

    public void Run(TextWriter output)
    {
        var args = Environment.GetCommandLineArgs();
        var at = Array.FindIndex(args, a => a == "balance");
        int Arg(int i, int fallback) => at >= 0 && at + i < args.Length && int.TryParse(args[at + i], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : fallback;
        var first = Arg(1, 1);
        var last = Arg(2, 15);
        var seeds = Arg(3, DefaultSeeds);
        var started = Stopwatch.StartNew();
        var lines = new string?[last + 1];
        var parallel = Math.Max(1, Environment.ProcessorCount / 2);
        Parallel.For(first, last + 1, new ParallelOptions { MaxDegreeOfParallelism = parallel }, level =>
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(BalanceBench).Assembly.Location);
            psi.ArgumentList.Add("balance-level");
            psi.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
            psi.ArgumentList.Add(seeds.ToString(CultureInfo.InvariantCulture));
            using var p = Process.Start(psi)!;
            var text = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            lines[level] = text.Split('\n').LastOrDefault(l => l.StartsWith(Row, StringComparison.Ordinal))?[Row.Length..].Trim() ?? $"| {level} | no result |";
        });
        output.WriteLine("| level | weapon | completed | rate | 95% range | killed | out of time | mean kills | mean time (s) |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|");
        for (var l = first; l <= last; l++) output.WriteLine(lines[l]);
        output.WriteLine($"({seeds} seeds per level, {started.Elapsed.TotalSeconds:0} s)");
    }

    /// <summary>The weapon a player would carry by then: the pistol first, the AK47 from level 4, the M4 from level 9.</summary>
    public static int WeaponFor(int level) => level < 4 ? 0 : level < 9 ? 1 : 2;

    /// <summary>One level's runs, in this process; prints one table row.</summary>
    public static void RunLevel(int level, int seeds, TextWriter output)
    {
        var completed = 0;
        var killed = 0;
        var outOfTime = 0;
        var kills = 0;
        var seconds = 0;
        var weapon = WeaponFor(level);
        for (var seed = 1; seed <= seeds; seed++)
        {
            var r = PlayOnce(level, seed, weapon, survival: false);
            if (r.Outcome == "completed") completed++;
            else if (r.EndedBy == "killed") killed++;
            else outOfTime++;
            kills += r.Kills;
            seconds += r.MissionSeconds;
            output.WriteLine($"  seed {seed}: {r}");
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Row}| {level} | {weapon} | {completed}/{seeds} | {100.0 * completed / seeds:0}% | {Range(completed, seeds)} | {killed} | {outOfTime} | {kills / (double)seeds:0.0} | {seconds / (double)seeds:0} |"));
    }

    /// <summary>
    /// Where the level's true rate lies with 95 % confidence (Wilson's interval): with 20 seeds a rate moves by
    /// ten points or so from chance alone, so neighbouring levels are compared by their ranges, not their rates.
    /// </summary>
    public static string Range(int completed, int runs)
    {
        if (runs <= 0) return "-";
        const double z = 1.96;
        var p = completed / (double)runs;
        var centre = (p + z * z / (2 * runs)) / (1 + z * z / runs);
        var half = z * Math.Sqrt(p * (1 - p) / runs + z * z / (4.0 * runs * runs)) / (1 + z * z / runs);
        return string.Create(CultureInfo.InvariantCulture, $"{100 * Math.Max(0, centre - half):0}-{100 * Math.Min(1, centre + half):0}%");
    }

    public static AutoplayReport PlayOnce(int level, int seed, int weapon, bool survival, float maxSeconds = 420f)
    {
        var world = new World(new WorldServices { Platform = new HeadlessPlatform() });
        EnemyModel.Animate = false;
        GameScenes.Register(world);
        var bot = AutoplayBot.Attach(world, seed, quitAfterMission: true);
        // What a player has bought by then: a medic kit for every three levels and a grenade for every three.
        world.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.InGameMedic, 1 + level / 3);
        world.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.InGameGrenade, 0);
        MissionLaunch.Start(world, level, survival, weapon);
        var platform = (HeadlessPlatform)world.Platform;
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames && !platform.QuitRequested; i++) world.Step(1f / 60f);
        var report = bot.Finish();
        if (report.EndedBy == "time" && world.FindFirst<MissionHudDriver>()?.Scene is { } sc)
        {
            Console.WriteLine($"    DIAG player {sc.Player.Position}");
            foreach (var e in sc.Enemies)
                if (e is not null && e.IsAlive && !e.IsDead) Console.WriteLine($"    DIAG enemy {e.GameObject.Name} {e.GameObject.Position} active {e.GameObject.ActiveInHierarchy}");
        }
        world.Scenes.Load(GameScenes.Menu);
        return report;
    }
}
