using System.Reflection;
using Grimfield.Bench;

// Runs every benchmark, or those named on the command line: dotnet run -c Release --project bench/Grimfield.Bench -- engine store
// The frame bench measures each renderer thread count in a child process of its own.
if (args is [Grimfield.Bench.MissionFramesBench.ChildFlag, var missionCase])
{
    // As the game starts, so its memory is measured as the game's.
    Grimfield.Engine.Raylib.MemoryRelease.FewerHeapArenas();
    Grimfield.Bench.MissionFramesBench.RunChild(missionCase, Console.Out);
    return 0;
}
if (args is [FramesBench.ChildFlag, var index]) return FramesBench.RunChild(index, Console.Out);

var benches = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBench).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBench)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

// A child of the balance bench: one level's seeded runs.
if (args.Length >= 2 && args[0] == "balance-level")
{
    Grimfield.Bench.BalanceBench.RunLevel(int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : Grimfield.Bench.BalanceBench.DefaultSeeds, Console.Out);
    return 0;
}

var wanted = args.Length == 0 ? benches : benches.Where(b => args.Contains(b.Name, StringComparer.OrdinalIgnoreCase)).ToList();
if (wanted.Count == 0)
{
    Console.Error.WriteLine($"Unknown benchmark. Known: {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}
foreach (var bench in wanted)
{
    Console.WriteLine($"== {bench.Name}");
    bench.Run(Console.Out);
}
return 0;
