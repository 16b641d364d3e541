using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Decoration;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes;

namespace Grimfield.Bench;

/// <summary>
/// What the scene decorations add to a frame's draws: the menu's backdrop and every level seen from its start
/// just after play begins, drawn with its decorations and again with them hidden, at 1280×720 in one window.
/// Usage: -- decoration-draws (under xvfb-run).
/// </summary>
public sealed class DecorationDrawsBench : IBench
{
    private const int Settle = 150;
    private const int Levels = 15;

    public string Name => "decoration-draws";

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display (run under xvfb-run); nothing measured");
            return;
        }
        var world = new World();
        GameScenes.Register(world);
        world.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.PrivacyPolicy, 1);
        RaylibHost? host = null;
        var driver = world.Create("driver").AddComponent(new Driver { DrawCalls = () => host?.Renderer?.DrawCalls ?? 0 });
        world.KeepAcrossScenes(driver.GameObject);
        world.Scenes.Load(GameScenes.Menu);
        host = new RaylibHost(world, new HostOptions { Width = 1280, Height = 720, VSync = false, LimitFrames = false, MaxFrames = 20_000 },
            () => [new UiLayer()]);
        host.Run();
        output.WriteLine($"{"scene",-12} {"draws",6} {"without",8} {"added",6}");
        foreach (var (name, with, without) in driver.Rows)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-12} {with,6} {without,8} {with - without,6}"));
    }

    /// <summary>Steps through the menu and the levels: settles, notes the draws, hides the decorations, notes them again.</summary>
    private sealed class Driver : Component
    {
        private int _level;
        private int _frames;
        private int _with;
        private object? _scene;

        public required Func<int> DrawCalls { get; init; }
        public List<(string Name, int With, int Without)> Rows { get; } = new();

        protected internal override void Update()
        {
            // a fresh scene (the menu's decorations wait for its art; a mission's are there at once)
            object? scene = _level == 0 ? World.FindFirst<MenuDecorations>()?.Placed : GameController._instance;
            if (scene is null) return;
            if (!ReferenceEquals(scene, _scene))
            {
                _scene = scene;
                _frames = 0;
            }
            _frames++;
            if (_frames == 100 && GameController._instance is { PlayStarted: false } gc && _level > 0) gc.StartGame();
            if (_frames == Settle) _with = DrawCalls();
            if (_frames == Settle + 1) HideDecorations();
            if (_frames != Settle + 10) return;
            Rows.Add((_level == 0 ? "menu" : $"level {_level}", _with, DrawCalls()));
            if (++_level > Levels)
            {
                World.Platform.Quit();
                return;
            }
            MissionLaunch.Start(World, _level, survival: false, weapon: 0);
        }

        private void HideDecorations()
        {
            foreach (var root in World.Roots) Hide(root);
        }

        private static void Hide(GameObject go)
        {
            if (go.Name == "Decorations") go.SetActive(false);
            foreach (var child in go.Children) Hide(child);
        }
    }
}
