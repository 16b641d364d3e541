using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grimfield.Bench;

/// <summary>
/// Frame time of real missions at 1280×720 under a display: survival on level 5 with the spawn limit reached (10
/// enemies alive, hunting the player) and story level 15 played by the autoplay bot; each beside a bare raylib loop
/// that draws the same stage's static geometry from the same eyes. Reports median and p99, their ratio to the bare
/// loop, managed bytes per frame, the longest frame and the process's peak memory while the mission ran; the measured
/// frames begin 180 frames after play starts (Start is pressed as soon as it is offered). Each case runs in a
/// child process (one window per process). The CPU column is the processor time of all the process's threads per
/// measured frame (the software renderer's too): it shows the work a frame takes even when other programs share the
/// machine and stretch the wall-clock figures. Usage: -- mission-frames. BENCH_NO_POSE=1 leaves the enemies unposed, to
/// see what posing their bodies costs; BENCH_PICTURES is below.
/// </summary>
public sealed class MissionFramesBench : IBench
{
    public const string ChildFlag = "--mission-frames-child";
    private const int Width = 1280, Height = 720;
    private const int WarmUp = 180;
    private const int LoadingAllowance = 3000;
    private const int Measured = 900;

    public string Name => "mission-frames";

    /// <summary>BENCH_PICTURES=/some/prefix saves each loop's last frame as prefix-mission.png, -bare.png and
    /// -drawn.png, to see that the three draw the same stage from the same place.</summary>
    private static string? Pictures => Environment.GetEnvironmentVariable("BENCH_PICTURES") is { Length: > 0 } p ? p : null;

    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display (run under xvfb-run); nothing measured");
            return;
        }
        output.WriteLine($"{"case",-44} {"median",8} {"p99",8} {"ratio",6} {"B/frame",8} {"longest",8} {"peak MB",8} {"CPU ms",7}");
        // Each case twice: the world at full resolution, then as a player gets it by default, giving way while slow.
        foreach (var c in new[] { "survival5", "story15", "survival5" + AdaptiveSuffix, "story15" + AdaptiveSuffix })
        {
            var self = Environment.ProcessPath!;
            var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(MissionFramesBench).Assembly.Location);
            info.ArgumentList.Add(ChildFlag);
            info.ArgumentList.Add(c);
            using var child = Process.Start(info)!;
            _ = child.StandardError.ReadToEndAsync();
            while (child.StandardOutput.ReadLine() is { } line) output.WriteLine(line);
            child.WaitForExit();
        }
    }

    private const string AdaptiveSuffix = "-adaptive";

    public static void RunChild(string which, TextWriter output)
    {
        var adaptive = which.EndsWith(AdaptiveSuffix, StringComparison.Ordinal);
        if (adaptive) which = which[..^AdaptiveSuffix.Length];
        var survival = which == "survival5";
        var level = survival ? 5 : 15;
        // The game's log file is written as in play (every hit logs a line), so its cost is measured with the rest.
        var logPath = Path.Combine(Path.GetTempPath(), $"grimfield-bench-{Environment.ProcessId}.log");
        using var logFile = new FileLogSink(logPath, new SystemClock());
        // The store on disk, as the game keeps it (one in memory boxes every number it is given).
        var storeFolder = Directory.CreateTempSubdirectory("grimfield-bench-store-");
        using var prefs = FilePrefs.Open(storeFolder.FullName);
        var world = new World(new WorldServices { Log = new Log(logFile), Prefs = prefs });
        EnemyModel.Animate = Environment.GetEnvironmentVariable("BENCH_NO_POSE") is null;
        GameScenes.Register(world);
        if (!survival) AutoplayBot.Attach(world, 1, quitAfterMission: false);
        RaylibHost? host = null;
        // Naming what is allocated listens to the runtime's events, whose buffers would count in the peak measured
        // here: on request only.
        using var sampler = Environment.GetEnvironmentVariable("BENCH_SAMPLE") is { Length: > 0 } ? new MissionAllocationsBench.AllocationSampler() : null;
        var marks = world.Create("marks").AddComponent(new Marks { Survival = survival, FromPlay = true, Sampler = sampler, Drawn = () => host?.Renderer is { } r ? (r.DrawCalls, r.Triangles) : (0, 0),
            Scale = () => host?.WorldScale ?? 1f });
        world.KeepAcrossScenes(marks.GameObject);
        using (host = new RaylibHost(world, new HostOptions
        {
            // Loading and the start panel come first; a mission that never starts still ends.
            Width = Width, Height = Height, VSync = false, LimitFrames = false, MaxFrames = LoadingAllowance + WarmUp + Measured + 2,
            AdaptWorldScale = adaptive,
            StopWhen = () => marks.Finished,
            // As the game does: the mission is built once the window is open.
            WindowReady = () => MissionLaunch.Start(world, level, survival, weapon: 2),
            FinalScreenshot = Pictures is { } pictures ? pictures + "-mission.png" : null,
        }, () => [new UiLayer()]))
        {
            host.Run();
        }
        // The mission's own peak, before the bare loop builds the stage a second time in this process.
        var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024.0 * 1024.0);
        var frames = marks.Frames();
        var bare = BareStatic(level, survival, marks.Eyes, marks.FieldOfView, marks.Near, marks.Far, out var bareCpu);
        var drawn = DrawnByTheGame(level, survival, marks.Eyes, marks.FieldOfView, marks.Near, marks.Far, out var drawnCpu);
        Row(output, (survival ? "survival level 5, 10 enemies alive" : "story level 15, autoplay") + (adaptive ? ", adaptive" : ""), frames, Median(bare), marks.BytesPerFrame, peak,
            marks.CpuPerFrame, (marks.Playing ? "" : "NOT PLAYING at the end (paused or over): ") + (survival ? $"alive {marks.Alive}" : $"kills {marks.Kills}")
            + string.Create(CultureInfo.InvariantCulture, $", {marks.Draws / (double)Measured:F0} draws and {marks.Triangles / (double)Measured:F0} triangles a frame, {marks.Collections} collections pausing {marks.GcPauseMs:F0} ms"));
        if (adaptive)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  the world drawn at {string.Join(", ", WorldResolution.Steps.Select((step, i) => $"{step * 100:F0}% in {marks.AtStep[i] * 100.0 / Measured:F0}%"))} of the measured frames"));
        // The runtime samples about one allocation in 100 KB: enough to name what a mission allocates in play.
        foreach (var (type, count) in sampler?.Top(5) ?? []) output.WriteLine($"  allocation sampled {count} x {type}");
        Row(output, "  bare loop: the same static geometry", bare, Median(bare), 0, peak, bareCpu, "");
        Row(output, "  the same, lit, fogged and skied by the game", drawn, Median(bare), 0, peak, drawnCpu,
            string.Create(CultureInfo.InvariantCulture, $"the mission is {Median(frames) / Median(drawn):F2} times this"));
        logFile.Dispose();
        File.Delete(logPath);
        prefs.Dispose();
        storeFolder.Delete(recursive: true);
    }

    /// <summary>
    /// The stage's static renderers, lights and look drawn through the game's own window and renderer from where the
    /// player stood frame by frame, with nothing else in the world: what the mission's logic, characters, effects, held weapon and
    /// HUD add to drawing the stage itself (the test yard's bench compares the same way).
    /// </summary>
    private static double[] DrawnByTheGame(int level, bool survival, Matrix4x4[] eyes, float fieldOfView, float near, float far, out double cpuPerFrame)
    {
        var scene = RenderScene.Of(BuiltStage(level, survival));

        var world = new World();
        foreach (var r in scene.Renderers)
        {
            if (!r.Static || r.Mesh is null || !r.GameObject.ActiveInHierarchy) continue;
            var go = world.Create(r.GameObject.Name);
            Place(go, r.GameObject.WorldMatrix);
            go.AddComponent(new MeshRenderer { Mesh = r.Mesh, Tint = r.Tint, Texture = r.Texture }).Static = true;
        }
        foreach (var l in scene.Lights)
        {
            if (!l.GameObject.ActiveInHierarchy) continue;
            var go = world.Create("light");
            Place(go, l.GameObject.WorldMatrix);
            go.AddComponent(new Light { Kind = l.Kind, Color = l.Color, Intensity = l.Intensity, Range = l.Range });
        }
        world.Create("look").AddComponent(new SceneLook { Settings = scene.Look });
        var camera = world.Create("eye");
        Place(camera, eyes[0]);
        camera.AddComponent(new Camera { FieldOfView = fieldOfView, Near = near, Far = far });
        camera.AddComponent(new FollowEyes { Eyes = eyes });
        var marks = world.Create("marks").AddComponent(new Marks());
        using (var host = new RaylibHost(world, new HostOptions
        {
            Width = Width, Height = Height, VSync = false, LimitFrames = false, MaxFrames = WarmUp + Measured + 2,
            FinalScreenshot = Pictures is { } pictures ? pictures + "-drawn.png" : null,
        }))
        {
            host.Run();
        }
        cpuPerFrame = marks.CpuPerFrame;
        return marks.Frames();
    }

    private static void Place(GameObject go, Matrix4x4 m)
    {
        Matrix4x4.Decompose(m, out var scale, out var rotation, out var position);
        go.Position = position;
        go.Rotation = rotation;
        go.LocalScale = scale;
    }

    private static double Median(double[] f)
    {
        var s = (double[])f.Clone();
        Array.Sort(s);
        return s[s.Length / 2];
    }

    private static void Row(TextWriter output, string name, double[] frames, double bareMedian, double bytes, double peakMb, double cpuMs, string note)
    {
        var s = (double[])frames.Clone();
        Array.Sort(s);
        var median = s[s.Length / 2];
        var p99 = s[Math.Min(s.Length - 1, (int)Math.Ceiling(s.Length * 0.99) - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{name,-44} {median,8:F2} {p99,8:F2} {median / bareMedian,6:F2} {bytes,8:F0} {s[^1],8:F1} {peakMb,8:F0} {cpuMs,7:F1}  {note}"));
        output.Flush();
    }

    /// <summary>The level's scene built headless and stepped once, in a world of its own.</summary>
    private static World BuiltStage(int level, bool survival)
    {
        var world = new World();
        MissionLaunch.Apply(world.Prefs, level, survival, 2);
        var builder = new MissionSceneBuilder(MissionLaunch.SceneFor(level), world.Resources);
        builder.Prepare(new Progress<float>());
        builder.Build(world);
        world.Step(1 / 60f);
        return world;
    }

    private static unsafe double[] BareStatic(int level, bool survival, Matrix4x4[] eyes, float fieldOfView, float near, float far, out double cpuPerFrame)
    {
        var world = BuiltStage(level, survival);
        var parts = new List<(MeshData Data, Matrix4x4 World)>();
        foreach (var r in RenderScene.Of(world).Renderers)
            if (r.Static && r.Mesh is { } mesh && r.GameObject.ActiveInHierarchy) parts.Add((mesh, r.GameObject.WorldMatrix));

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(0);
        RL.InitWindow(Width, Height, "bench");
        var material = RL.LoadMaterialDefault();
        // The clip planes outlive a window in raylib, and the game's last were the held weapon's few metres.
        Rlgl.SetClipPlanes(near, far);
        var uploaded = new List<(Mesh Mesh, Matrix4x4 World)>();
        foreach (var (data, world4) in parts)
            foreach (var chunk in MeshChunks.Split(data))
                uploaded.Add((FramesBench.Upload(data, chunk), world4));
        var marks = new long[WarmUp + Measured + 1];
        var cpuAtStart = TimeSpan.Zero;
        for (var frame = 0; frame < marks.Length; frame++)
        {
            if (frame == WarmUp) cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
            marks[frame] = Stopwatch.GetTimestamp();
            var eye = EyeAt(eyes, frame);
            var at = eye.Translation;
            var camera = new Camera3D(at, at + Vector3.TransformNormal(-Vector3.UnitZ, eye), Vector3.TransformNormal(Vector3.UnitY, eye),
                fieldOfView, CameraProjection.Perspective);
            RL.BeginDrawing();
            RL.ClearBackground(Color.SkyBlue);
            RL.BeginMode3D(camera);
            foreach (var (mesh, m) in uploaded) RL.DrawMesh(mesh, material, Matrix4x4.Transpose(m));
            RL.EndMode3D();
            if (frame == marks.Length - 1 && Pictures is { } pictures) SaveScreen(pictures + "-bare.png");
            RL.EndDrawing();
        }
        cpuPerFrame = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalMilliseconds / Measured;
        RL.CloseWindow();
        var frames = new double[Measured];
        for (var i = 0; i < Measured; i++) frames[i] = Stopwatch.GetElapsedTime(marks[WarmUp + i], marks[WarmUp + i + 1]).TotalMilliseconds;
        return frames;
    }

    // raylib's own screenshot keeps only the file's name and writes it in the working folder.
    private static void SaveScreen(string path)
    {
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, path);
        RL.UnloadImage(image);
    }

    /// <summary>Where the player looked from on a frame of the loops: the mission's measured frames in order, the first
    /// of them through the warm-up.</summary>
    private static Matrix4x4 EyeAt(Matrix4x4[] eyes, int frame) => eyes[Math.Clamp(frame - WarmUp, 0, eyes.Length - 1)];

    /// <summary>Walks the camera through the mission's eyes, a frame at a time.</summary>
    private sealed class FollowEyes : Component
    {
        public Matrix4x4[] Eyes = [];
        private int _frame;

        protected internal override void Update() => Place(GameObject, EyeAt(Eyes, _frame++));
    }

    /// <summary>Stamps every frame, starts play after the warm-up and, in survival, calls in ten enemies at once.</summary>
    private sealed class Marks : Component
    {
        private readonly long[] _stamps = new long[WarmUp + Measured + 1];
        private long _allocatedAtStart;
        private long _allocatedAtEnd;
        private TimeSpan _cpuAtStart;
        private TimeSpan _cpuAtEnd;
        private int _next;
        public bool Survival;

        /// <summary>Counts frames from the start of play: loading and the start panel are not play.</summary>
        public bool FromPlay;

        /// <summary>Every frame measured.</summary>
        public bool Finished => _next >= _stamps.Length;
        public MissionAllocationsBench.AllocationSampler? Sampler;
        public readonly Matrix4x4[] Eyes = new Matrix4x4[Measured];
        private int _gcAtStart;
        private TimeSpan _pauseAtStart;
        public int Collections;
        public double GcPauseMs;
        public int Alive;
        public int Kills;
        public bool Playing;
        public float FieldOfView = 70f;
        public float Near = 0.1f, Far = 600f;
        public Func<(int Draws, int Triangles)>? Drawn;
        public Func<float>? Scale;

        /// <summary>Measured frames drawn at each of the world's scales.</summary>
        public readonly int[] AtStep = new int[WorldResolution.Steps.Length];
        public long Draws, Triangles;

        public double BytesPerFrame => (_allocatedAtEnd - _allocatedAtStart) / (double)Measured;
        public double CpuPerFrame => (_cpuAtEnd - _cpuAtStart).TotalMilliseconds / Measured;

        protected internal override void Update()
        {
            // Start is pressed once the start panel offers it: pressed sooner, the panel's own pause still falls due
            // and freezes the mission. Pressed at once (the bot would take its time), play's first moments (the
            // weapon drawn, the first pickups and sounds) fall in the warm-up, and what is measured is play.
            if (_next < WarmUp && GameController._instance is { PlayStarted: false, Startbtn.ActiveInHierarchy: true } starting)
                starting.StartGame();
            if (FromPlay && _next == 0 && GameController._instance is not { PlayStarted: true }) return;
            if (_next == WarmUp / 2 && GameController._instance is { } gc)
            {
                // An unkillable player, so every measured frame is play: the ten keep hunting in survival, and the
                // bot's mission is not lost (and left for the menu, whose building is a load) part way through.
                if (World.FindFirst<MissionHudDriver>()?.Scene is { } scene)
                    scene.PlayerController.MaxHitPoints = scene.PlayerController.HitPoints = 1e9f;
                if (Survival)
                {
                    var spawners = new List<Shooter.EnemySpawner>();
                    World.FindAll(spawners);
                    for (var i = 0; i < 10; i++) spawners[i % spawners.Count].Check();
                }
            }
            // The standing player looks level at the fight, as one would, whatever the hits jolt.
            if (Survival && _next > WarmUp / 2 && World.FindFirst<Shooter.LookController>() is { } look) look.Pitch = 0f;
            if (_next == WarmUp)
            {
                _cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                _gcAtStart = GC.CollectionCount(0);
                if (Sampler is not null) Sampler.Enabled = true;
                _pauseAtStart = GC.GetTotalPauseDuration();
            }
            if (_next >= WarmUp && _next < WarmUp + Measured && RenderScene.Of(World).ActiveCamera is { } seen)
                Eyes[_next - WarmUp] = seen.GameObject.WorldMatrix;
            if (_next == WarmUp + Measured)
            {
                _allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
                Collections = GC.CollectionCount(0) - _gcAtStart;
                if (Sampler is not null) Sampler.Enabled = false;
                GcPauseMs = (GC.GetTotalPauseDuration() - _pauseAtStart).TotalMilliseconds;
                _cpuAtEnd = Process.GetCurrentProcess().TotalProcessorTime;
                Alive = GameController._instance?.totalActiveZombie ?? 0;
                // Read now: building the comparison loops' stages makes controllers of their own.
                Kills = GameController._instance?.Enemieskilled ?? 0;
                Playing = World.Time.Scale > 0 && GameController._instance is { PlayStarted: true, MissionOver: false };
                if (RenderScene.Of(World).ActiveCamera is { } cam)
                {
                    FieldOfView = cam.FieldOfView;
                    Near = cam.Near;
                    Far = cam.Far;
                }
            }
            if (_next > WarmUp && _next <= WarmUp + Measured && Drawn?.Invoke() is var (draws, triangles))
            {
                // What the previous frame drew: the renderer has not drawn this one yet.
                Draws += draws;
                Triangles += triangles;
                if (Scale is not null) AtStep[Math.Max(0, Array.IndexOf(WorldResolution.Steps, Scale()))]++;
            }
            if (_next < _stamps.Length) _stamps[_next++] = Stopwatch.GetTimestamp();
        }

        public double[] Frames()
        {
            var frames = new double[Measured];
            for (var i = 0; i < Measured; i++) frames[i] = Stopwatch.GetElapsedTime(_stamps[WarmUp + i], _stamps[WarmUp + i + 1]).TotalMilliseconds;
            return frames;
        }
    }
}
