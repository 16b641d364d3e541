using System.Diagnostics.Tracing;
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes;

namespace Grimfield.Bench;

/// <summary>
/// Where a mission allocates once it is playing: story level 15 and survival on level 5, played headless by the
/// autoplay bot with the enemies posed, for a minute of game time after the start. Reports the bytes, how many frames
/// allocated at all, the dearest frames with the kills at that moment, and the types the runtime sampled (one sample
/// per 100 KB or so), which names the code to look at. Usage: -- mission-allocations.
/// </summary>
public sealed class MissionAllocationsBench : IBench
{
    private const int Frames = 60 * 60;

    public string Name => "mission-allocations";

    public void Run(TextWriter output)
    {
        foreach (var (level, survival) in new[] { (15, false), (5, true) })
        {
            using var sampler = new AllocationSampler();
            // A store on disk as the game keeps it: one in memory boxes every number it is given.
            var folder = Directory.CreateTempSubdirectory("grimfield-allocations-");
            using var prefs = FilePrefs.Open(folder.FullName);
            var world = new World(new WorldServices { Platform = new HeadlessPlatform(), Prefs = prefs });
            EnemyModel.Animate = true;
            GameScenes.Register(world);
            var bot = AutoplayBot.Attach(world, 1, quitAfterMission: false);
            MissionLaunch.Start(world, level, survival, weapon: 2);
            // Loading, the start panel and the first second of play are not steady play.
            var guard = 0;
            while (GameController._instance is not { PlayStarted: true } && guard++ < 60 * 60) world.Step(1f / 60f);
            for (var i = 0; i < 60; i++) world.Step(1f / 60f);
            var perFrame = new long[Frames];
            var kills = new int[Frames];
            sampler.Enabled = true;
            var frames = 0;
            for (; frames < Frames && GameController._instance is { MissionOver: false }; frames++)
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                world.Step(1f / 60f);
                perFrame[frames] = GC.GetAllocatedBytesForCurrentThread() - before;
                kills[frames] = GameController._instance?.Enemieskilled ?? 0;
            }
            sampler.Enabled = false;
            var total = 0L;
            var allocating = 0;
            for (var i = 0; i < frames; i++)
            {
                total += perFrame[i];
                if (perFrame[i] > 0) allocating++;
            }
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{(survival ? "survival" : "story")} level {level}: {frames} frames, {total / (double)Math.Max(frames, 1):F0} B/frame, {allocating} frames allocated, {total / 1024.0:F0} KB in all, kills {bot.Report.Kills}"));
            var order = Enumerable.Range(0, frames).OrderByDescending(i => perFrame[i]).Take(8);
            foreach (var i in order)
                if (perFrame[i] > 0) output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {i,5}: {perFrame[i],9} B  (kills by then {kills[i]})"));
            foreach (var (type, count) in sampler.Top(10)) output.WriteLine($"  sampled {count,4} x {type}");
            world.Scenes.Load(GameScenes.Menu);
            prefs.Dispose();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The runtime's allocation samples, counted by type while enabled.</summary>
    internal sealed class AllocationSampler : EventListener
    {
        private readonly Dictionary<string, int> _types = new(StringComparer.Ordinal);
        public volatile bool Enabled;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!Enabled || e.EventName != "GCAllocationTick_V4" || e.Payload is null) return;
            var at = e.PayloadNames?.IndexOf("TypeName") ?? -1;
            if (at < 0 || e.Payload[at] is not string type) return;
            lock (_types) _types[type] = _types.GetValueOrDefault(type) + 1;
        }

        public List<(string Type, int Count)> Top(int n)
        {
            lock (_types) return _types.OrderByDescending(p => p.Value).Take(n).Select(p => (p.Key, p.Value)).ToList();
        }
    }
}
