using System.Diagnostics;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Demo;

namespace Grimfield.Bench;

/// <summary>
/// What a whole window frame costs with the renderer's test field (static props, moving and rewritten meshes,
/// lights, a texture, see-through glass): frame time and managed bytes allocated per frame by stepping,
/// drawing and sound. Needs a display (run under xvfb-run); without one it says so and measures nothing.
/// </summary>
public sealed class WindowFrameBench : IBench
{
    public string Name => "window";

    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    /// <summary>Reads the allocation counter at the start of the first and the last measured frame.</summary>
    private sealed class Meter : Component
    {
        public long StartBytes;
        public long EndBytes;
        public readonly Stopwatch Watch = new();

        protected internal override void Update()
        {
            var frame = Time.Frame;
            if (frame == WarmUpFrames)
            {
                StartBytes = GC.GetAllocatedBytesForCurrentThread();
                Watch.Start();
            }
            else if (frame == WarmUpFrames + MeasuredFrames)
            {
                EndBytes = GC.GetAllocatedBytesForCurrentThread();
                Watch.Stop();
            }
        }
    }

    public void Run(TextWriter output)
    {
        foreach (var rewrite in new[] { false, true })
        {
            var world = new World();
            world.Scenes.Register(0, "demo", () => new DemoScene { RewriteMovingMeshes = rewrite });
            Meter? meter = null;
            world.Scenes.Loaded += _ => meter = world.Create("meter").AddComponent<Meter>();
            world.Scenes.Load(0);
            var host = new RaylibHost(world, new HostOptions { VSync = false, LimitFrames = false, MaxFrames = WarmUpFrames + MeasuredFrames + 2 });
            if (!host.Run())
            {
                output.WriteLine("no window could be opened (run under xvfb-run); nothing measured");
                return;
            }
            var m = meter!;
            output.WriteLine($"demo field, moving meshes rewritten each frame: {rewrite,-5}  " +
                             $"{m.Watch.Elapsed.TotalMilliseconds / MeasuredFrames:F2} ms/frame  " +
                             $"draws/frame {host.Renderer?.DrawCalls ?? 0}  " +
                             $"{(double)(m.EndBytes - m.StartBytes) / MeasuredFrames:F1} bytes allocated/frame");
        }
    }
}
