using System.Diagnostics;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Sandbox;

namespace Grimfield.Bench;

/// <summary>
/// The kit's sandbox at 1280×720 with 10 and with 40 enemies hunting a player who cannot die, against a bare loop
/// that draws the same ground and props from the same place with no game logic: median and 99th-percentile frame
/// time, their ratio to the bare loop, draws per frame, managed bytes allocated per frame and peak memory.
/// Frames are not held to the display's rate, so the figures are the frame's own cost. Needs a display (run under xvfb-run).
/// </summary>
public sealed class SandboxBench : IBench
{
    public string Name => "sandbox";

    private const int WarmUpFrames = 150;
    private const int MeasuredFrames = 600;

    private sealed class Meter : Component
    {
        public readonly double[] Frames = new double[MeasuredFrames];
        public readonly int[] Draws = new int[MeasuredFrames];
        public readonly double[] Logic = new double[MeasuredFrames];
        public long StartBytes;
        public long EndBytes;
        public int Count;
        public Func<int>? DrawCalls;
        private long _last;

        public override int UpdateOrder => UpdateOrders.Input - 100;

        protected internal override void Update()
        {
            var now = Stopwatch.GetTimestamp();
            var frame = Time.Frame;
            if (frame > WarmUpFrames && Count < MeasuredFrames)
            {
                Frames[Count] = (now - _last) * 1000.0 / Stopwatch.Frequency;
                Draws[Count] = DrawCalls?.Invoke() ?? 0;
                Count++;
                if (Count == MeasuredFrames) EndBytes = GC.GetAllocatedBytesForCurrentThread();
            }
            if (frame == WarmUpFrames) StartBytes = GC.GetAllocatedBytesForCurrentThread();
            _last = now;
        }

        /// <summary>The frame's game logic ended (the last late step): from the first update to here.</summary>
        public void StepEnded()
        {
            if (Time.Frame > WarmUpFrames && Count > 0 && Count <= MeasuredFrames)
                Logic[Count - 1] = (Stopwatch.GetTimestamp() - _last) * 1000.0 / Stopwatch.Frequency;
        }
    }

    /// <summary>Runs after every other late step, to mark where the game's own work in a frame ends.</summary>
    private sealed class StepEnd : Component
    {
        public required Meter Meter { get; init; }
        public override int UpdateOrder => int.MaxValue / 2;
        protected internal override void LateUpdate() => Meter.StepEnded();
    }

    public void Run(TextWriter output)
    {
        // The first window a process opens runs slower for a while (the driver settling in): a throw-away run first.
        if (Measure(TextWriter.Null, "settling", new SandboxSceneBuilder { StaticOnly = true }, frames: 200) is null)
        {
            output.WriteLine("no window could be opened (run under xvfb-run); nothing measured");
            return;
        }
        var bare = Measure(output, "bare loop, same ground and props", new SandboxSceneBuilder { StaticOnly = true });
        if (bare is null) return;
        foreach (var count in new[] { 10, 40 })
        {
            var run = Measure(output, $"sandbox, {count} enemies hunting", new SandboxSceneBuilder { EnemyCount = count, AllHunt = true, Invulnerable = true });
            if (run is null) return;
            output.WriteLine($"  ratio to the bare loop: median {run.Value.Median / bare.Value.Median:F2}, p99 {run.Value.P99 / bare.Value.P99:F2}");
        }
        output.WriteLine($"peak memory (working set) {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
    }

    private static (double Median, double P99)? Measure(TextWriter output, string what, SandboxSceneBuilder builder, int frames = WarmUpFrames + MeasuredFrames + 2)
    {
        var world = new World();
        world.Scenes.Register(0, "sandbox", () => builder);
        RaylibHost? host = null;
        Meter? meter = null;
        world.Scenes.Loaded += _ =>
        {
            meter = world.Create("meter").AddComponent(new Meter { DrawCalls = () => host?.Renderer?.DrawCalls ?? 0 });
            world.Create("step end").AddComponent(new StepEnd { Meter = meter });
        };
        world.Scenes.Load(0);
        host = new RaylibHost(world, new HostOptions { Width = 1280, Height = 720, VSync = false, LimitFrames = false, MaxFrames = frames },
            () => [new UiLayer()]);
        if (!host.Run())
        {
            output.WriteLine("no window could be opened (run under xvfb-run); nothing measured");
            return null;
        }
        if (meter is null || (meter.Count == 0 && frames > WarmUpFrames))
        {
            output.WriteLine($"{what}: the scene did not run ({world.Scenes.Failure?.Message ?? "no frames measured"})");
            return null;
        }
        var m = meter;
        if (m.Count == 0) return (0, 0);
        var sorted = m.Frames.Take(m.Count).OrderBy(x => x).ToArray();
        var median = sorted[sorted.Length / 2];
        var p99 = sorted[(int)(sorted.Length * 0.99)];
        var draws = m.Draws.Take(m.Count).Average();
        var logic = m.Logic.Take(m.Count).OrderBy(x => x).ToArray()[m.Count / 2];
        output.WriteLine($"{what}: median {median:F2} ms ({1000 / median:F0} fps), p99 {p99:F2} ms, game logic median {logic:F2} ms, draws/frame {draws:F0}, " +
                         $"{(double)(m.EndBytes - m.StartBytes) / m.Count:F1} bytes allocated/frame, peak memory so far {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
        return (median, p99);
    }
}
