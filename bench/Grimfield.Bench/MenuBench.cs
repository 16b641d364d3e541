using System.Diagnostics;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;

namespace Grimfield.Bench;

/// <summary>
/// The menu as a player meets it: the time from the start of this process to the menu's first drawn frame
/// (goal: under 0.5 s), its frame time next to a bare loop in the same run (window, no vsync, frames not held), and a switch to
/// the first mission scene and back (first time and again, without any loading screen's own minimum).
/// Needs a display for the window figures (run under xvfb-run); the switch is measured headless.
/// </summary>
public sealed class MenuBench : IBench
{
    public string Name => "menu";

    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    /// <summary>Notes the moment the first frame has been drawn, and times the measured frames.</summary>
    private sealed class Clock : IDrawLayer
    {
        public TimeSpan? FirstFrame;
        public readonly Stopwatch Watch = new();
        private int _frames;

        public void Draw3D(World world, Raylib_cs.Camera3D camera) { }

        public void Draw2D(World world)
        {
            FirstFrame ??= DateTime.Now - Process.GetCurrentProcess().StartTime;
            _frames++;
            if (_frames == WarmUpFrames) Watch.Start();
            else if (_frames == WarmUpFrames + MeasuredFrames) Watch.Stop();
        }
    }

    private sealed class BareScene : SceneBuilder
    {
        public override void Build(World world) => world.Create("Camera").AddComponent<Camera>();
    }

    public void Run(TextWriter output)
    {
        var data = Path.Combine(Path.GetTempPath(), "grimfield-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            if (!Window(output, data, menu: true)) return;
            Window(output, data, menu: false);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
        Switches(output, data);
    }

    private static bool Window(TextWriter output, string data, bool menu)
    {
        var world = new World(new WorldServices { Prefs = new MemoryPrefs() });
        Action open;
        if (menu)
        {
            // As the game starts: the fonts and the menu's art begin on workers, the scene is built once the window is up.
            UiFonts.Prewarm();
            _ = Grimfield.Game.Menu.MenuArt.Shared;
            open = () =>
            {
                GameScenes.Register(world);
                ServicesSetup.Install(world, data);
                world.Scenes.Load(GameScenes.Menu);
                output.WriteLine($"menu: scene built {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:F3} s after the process started");
            };
        }
        else
        {
            world.Scenes.Register(0, "bare", () => new BareScene());
            open = () => world.Scenes.Load(0);
        }
        var opened = DateTime.Now;
        var clock = new Clock();
        var host = new RaylibHost(world, new HostOptions { VSync = false, LimitFrames = false, MaxFrames = WarmUpFrames + MeasuredFrames + 2, WindowReady = open },
            () => [new UiLayer(), clock]);
        if (!host.Run())
        {
            output.WriteLine("no window could be opened (run under xvfb-run); nothing measured");
            return false;
        }
        if (menu) output.WriteLine($"menu: first frame drawn {clock.FirstFrame!.Value.TotalSeconds:F3} s after the process started (goal < 0.5 s)");
        else output.WriteLine($"bare loop: first frame drawn {(Process.GetCurrentProcess().StartTime + clock.FirstFrame!.Value - opened).TotalSeconds:F3} s after its window was asked for");
        output.WriteLine($"{(menu ? "menu" : "bare loop")}: {clock.Watch.Elapsed.TotalMilliseconds / MeasuredFrames:F2} ms/frame");
        return true;
    }

    /// <summary>Menu to mission 1 and back, built at once as the scene manager does once a background load is allowed.</summary>
    private static void Switches(TextWriter output, string data)
    {
        var world = new World(new WorldServices { Prefs = new MemoryPrefs() });
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Menu);
        for (var i = 0; i < 3; i++) world.Step(1 / 60f);
        // The menu's art comes on a worker thread; the figures below are for a menu that has it.
        Grimfield.Game.Menu.MenuArt.Shared.Wait();
        // A player spends a few seconds in the menu before a mission; by then the missions' art is made too.
        var warm = Stopwatch.StartNew();
        Grimfield.Game.Scenes.MissionArtWarmup.Begin().Wait();
        output.WriteLine($"missions' art made in the menu's background: {warm.Elapsed.TotalMilliseconds:F0} ms more after the menu's art");
        for (var round = 1; round <= 3; round++)
        {
            var watch = Stopwatch.StartNew();
            world.Scenes.Load(GameScenes.FirstMission);
            world.Step(1 / 60f);
            var toMission = watch.Elapsed.TotalMilliseconds;
            watch.Restart();
            world.Scenes.Load(GameScenes.Menu);
            world.Step(1 / 60f);
            world.Step(1 / 60f);
            var toMenu = watch.Elapsed.TotalMilliseconds;
            output.WriteLine($"switch {round}: menu → mission 1 {toMission:F0} ms, mission 1 → menu {toMenu:F0} ms (goal < 300 ms each)");
        }
        _ = data;
    }
}
