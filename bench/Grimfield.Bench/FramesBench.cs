using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Scenes;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grimfield.Bench;

/// <summary>
/// Frame time of the menu and of the first mission, each next to a bare raylib loop that draws the same
/// geometry in the same run (and a plain 2D title's shapes, for scale): median and 99th percentile over <see cref="Measured"/> frames with no vsync and no
/// frame cap, at 1280×720. The software renderer's thread count is fixed when its first window opens, so each
/// count (all cores, then 4) runs in a child process with LP_NUM_THREADS set. Needs a display (xvfb-run).
/// </summary>
public sealed class FramesBench : IBench
{
    public const string ChildFlag = "--frames-child";
    private const int Width = 1280, Height = 720;
    private const int WarmUp = 60;
    private const int Measured = 600;

    public string Name => "frames";

    /// <summary>The cases in the order they are printed; each runs in a fresh process of its own.</summary>
    private static readonly (string Name, Func<double[]> Measure)[] Cases =
    [
        ("bare window: clear only", () => BareLoop(() => { })),
        ("bare loop: a title's plain shapes and text", () =>
        {
            using var shapes = new TitleShapes();
            return BareLoop(shapes.Draw);
        }),
        ("bare loop: the menu's meshes", () => SceneMeshes(w => new MenuSceneBuilder())),
        ("menu, quality low (no MSAA)", () => Game(GameScenes.Menu, quality: 0)),
        ("menu, quality medium (MSAA on a graphics card)", () => Game(GameScenes.Menu, quality: 1)),
        ("menu, quality high (4x MSAA)", () => Game(GameScenes.Menu, quality: 2)),
        ("bare loop: the first mission's meshes", () => SceneMeshes(w =>
        {
            Grimfield.Game.Autoplay.MissionLaunch.Apply(w.Prefs, 1, survival: false, weapon: 0);
            return new MissionSceneBuilder(GameScenes.FirstMission, w.Resources);
        })),
        ("first mission, quality low (no MSAA)", () => Game(GameScenes.FirstMission, quality: 0)),
    ];

    /// <remarks>BENCH_FRAMES_CASES (words separated by commas) keeps only the cases whose names hold one of them.</remarks>
    public void Run(TextWriter output)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("no display (run under xvfb-run); nothing measured");
            return;
        }
        var only = (Environment.GetEnvironmentVariable("BENCH_FRAMES_CASES") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        output.WriteLine($"{"case",-52} {"median ms",9} {"p99 ms",8}  ({Measured} frames, {Width}x{Height}, no vsync, no cap)");
        foreach (var threads in new[] { Environment.ProcessorCount, 4 })
        {
            output.WriteLine($"-- software renderer threads: {threads} (LP_NUM_THREADS)");
            for (var i = 0; i < Cases.Length; i++)
            {
                var name = Cases[i].Name;
                if (only.Length > 0 && !only.Any(w => name.Contains(w, StringComparison.OrdinalIgnoreCase))) continue;
                // A busy machine's X server now and then refuses a new window; one more try, then say so.
                var line = Child(i, threads) ?? Child(i, threads) ?? $"{name,-52} not measured (no window, or the scene left early: run the case alone to read why)";
                output.WriteLine(line);
            }
        }
    }

    /// <summary>Runs one case in a child process with the thread count set; its one line, or null when it failed.</summary>
    private static string? Child(int index, int threads)
    {
        var self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // Started through dotnet when this runs as a dll.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(FramesBench).Assembly.Location);
        info.ArgumentList.Add(ChildFlag);
        info.ArgumentList.Add(index.ToString(CultureInfo.InvariantCulture));
        info.Environment["LP_NUM_THREADS"] = threads.ToString(CultureInfo.InvariantCulture);
        using var child = Process.Start(info)!;
        _ = child.StandardError.ReadToEndAsync();
        var line = child.StandardOutput.ReadToEnd().Trim();
        child.WaitForExit();
        return child.ExitCode == 0 && line.Length > 0 ? line : null;
    }

    /// <summary>One case, in this process.</summary>
    public static int RunChild(string index, TextWriter output)
    {
        var (name, measure) = Cases[int.Parse(index, CultureInfo.InvariantCulture)];
        var frames = measure();
        if (frames.Length == 0) return 1;
        Row(output, name, frames);
        return 0;
    }

    private static void Row(TextWriter output, string name, double[] frames)
    {
        Array.Sort(frames);
        var median = frames[frames.Length / 2];
        var p99 = frames[Math.Min(frames.Length - 1, (int)Math.Ceiling(frames.Length * 0.99) - 1)];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-52} {median,9:F2} {p99,8:F2}"));
        output.Flush();
    }

    /// <summary>Frame-to-frame times, in milliseconds, of a plain raylib loop.</summary>
    private static double[] BareLoop(Action draw, Action<Camera3D>? draw3D = null, Camera3D camera = default)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(0);
        RL.InitWindow(Width, Height, "bench");
        if (!RL.IsWindowReady()) return [];
        var marks = new long[WarmUp + Measured + 1];
        for (var frame = 0; frame < marks.Length; frame++)
        {
            marks[frame] = Stopwatch.GetTimestamp();
            RL.BeginDrawing();
            RL.ClearBackground(Color.Black);
            if (draw3D is not null)
            {
                RL.BeginMode3D(camera);
                draw3D(camera);
                RL.EndMode3D();
            }
            draw();
            RL.EndDrawing();
        }
        RL.CloseWindow();
        return Intervals(marks);
    }

    private static double[] Intervals(long[] marks)
    {
        var frames = new double[Measured];
        for (var i = 0; i < Measured; i++)
            frames[i] = Stopwatch.GetElapsedTime(marks[WarmUp + i], marks[WarmUp + i + 1]).TotalMilliseconds;
        return frames;
    }

    /// <summary>The game's own frame (step, sky, meshes, interface) in the host the program uses.</summary>
    private static double[] Game(int scene, int quality)
    {
        // The log goes to stderr, which the parent drops; run a case alone to read it.
        var world = new World(new WorldServices { Log = new Log(new StderrLogSink()) });
        GameScenes.Register(world);
        // A mission reads the level, mode and weapon the menu stored; without them it goes back to the menu.
        if (scene != GameScenes.Menu) Grimfield.Game.Autoplay.MissionLaunch.Apply(world.Prefs, 1, survival: false, weapon: 0);
        Marks? marks = null;
        world.Scenes.Loaded += _ => marks ??= world.Create("marks").AddComponent<Marks>();
        world.Scenes.Load(scene);
        using var host = new RaylibHost(world, new HostOptions
        {
            Width = Width, Height = Height, VSync = false, LimitFrames = false, GraphicsQuality = quality,
            MaxFrames = WarmUp + Measured + 2,
        }, () => [new UiLayer()]);
        if (!host.Run()) return [];
        if (marks is not { Complete: true })
        {
            Console.Error.WriteLine($"{world.Scenes.ActiveName} left its scene before {Measured} frames were measured");
            return [];
        }
        return Intervals(marks.Stamps);
    }

    private sealed class Marks : Component
    {
        public long[] Stamps { get; } = new long[WarmUp + Measured + 1];
        private int _next;

        /// <summary>False when the scene was left (and this object with it) before every frame was stamped.</summary>
        public bool Complete => _next == Stamps.Length && IsAlive;

        protected internal override void Update()
        {
            if (_next < Stamps.Length) Stamps[_next++] = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>A scene's meshes, uploaded as they are and drawn with raylib's own shader from the scene's camera.</summary>
    private static unsafe double[] SceneMeshes(Func<World, SceneBuilder> make)
    {
        var world = new World();
        var builder = make(world);
        builder.Prepare(new Progress<float>());
        builder.Build(world);
        world.Step(1 / 60f);
        var scene = RenderScene.Of(world);
        var cam = scene.ActiveCamera!;
        var camera = new Camera3D(cam.GameObject.Position, cam.GameObject.Position + cam.GameObject.Forward, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective);
        var parts = new List<(MeshData Data, Matrix4x4 World)>();
        foreach (var r in scene.Renderers)
            if (r.Mesh is { } mesh && r.GameObject.ActiveInHierarchy) parts.Add((mesh, r.GameObject.WorldMatrix));

        List<(Mesh Mesh, Matrix4x4 World)>? uploaded = null;
        Material material = default;
        var frames = BareLoop(() => { }, _ =>
        {
            if (uploaded is null)
            {
                material = RL.LoadMaterialDefault();
                uploaded = [];
                foreach (var (data, at) in parts)
                    foreach (var chunk in MeshChunks.Split(data))
                        uploaded.Add((Upload(data, chunk), at));
            }
            foreach (var (mesh, at) in uploaded) RL.DrawMesh(mesh, material, Matrix4x4.Transpose(at));
        }, camera);
        return frames;
    }

    internal static unsafe Mesh Upload(MeshData data, MeshChunk chunk)
    {
        var n = chunk.SourceVertices.Length;
        var mesh = new Mesh(n, chunk.Indices.Length / 3);
        mesh.Vertices = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)RL.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Colors = (byte*)RL.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)RL.MemAlloc((uint)(chunk.Indices.Length * sizeof(ushort)));
        for (var i = 0; i < n; i++)
        {
            var s = chunk.SourceVertices[i];
            var p = data.Positions[s];
            var nn = data.Normals.Length == data.VertexCount ? data.Normals[s] : Vector3.UnitY;
            var c = data.Colors.Length == data.VertexCount ? data.Colors[s] : Rgba.White;
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
        }
        for (var i = 0; i < chunk.Indices.Length; i++) mesh.Indices[i] = (ushort)chunk.Indices[i];
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The title's picture drawn plainly: a full-window gradient, the panel and its rows, and the same texts at
    /// the same sizes in the same font (loaded once, as the game does).
    /// </summary>
    private sealed class TitleShapes : IDisposable
    {
        private Font _regular;
        private Font _bold;
        private Texture2D _gradient;
        private bool _loaded;

        public void Draw()
        {
            if (!_loaded) Load();
            var k = Height / 1080f;
            RL.DrawTexturePro(_gradient, new Rectangle(0, 0, 1, 256), new Rectangle(0, 0, Width, Height), Vector2.Zero, 0, Color.White);
            Text(_bold, "GRIMFIELD", 960, 205, 160 * k, new Color(232, 160, 60, 255), shadow: true);
            Text(_regular, "Hold the fields. Survive the night.", 960, 330, 40 * k, new Color(150, 150, 150, 255));
            Box(580, 360, 760, 580, new Color(20, 22, 26, 235));
            Box(640, 380, 640, 96, new Color(232, 160, 60, 255));
            Text(_bold, "Play", 960, 428, 40 * k, new Color(20, 20, 20, 255));
            string[] labels = ["Player name", "Look sensitivity", "Graphics quality"];
            for (var i = 0; i < 3; i++)
            {
                var y = 500 + i * 90;
                Text(_regular, labels[i], 720, y + 35, 32 * k, Color.White, left: true);
                Box(920, y, 360, 70, new Color(40, 44, 52, 255));
            }
            Box(640, 770, 310, 80, new Color(44, 48, 56, 255));
            Box(970, 770, 310, 80, new Color(44, 48, 56, 255));
            Text(_bold, "Services", 795, 810, 36 * k, Color.White);
            Text(_bold, "Quit", 1125, 810, 36 * k, Color.White);
        }

        private void Load()
        {
            const string path = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            _regular = File.Exists(path) ? RL.LoadFontEx(path, 64, null, 0) : RL.GetFontDefault();
            var boldPath = path.Replace("DejaVuSans.ttf", "DejaVuSans-Bold.ttf", StringComparison.Ordinal);
            _bold = File.Exists(boldPath) ? RL.LoadFontEx(boldPath, 96, null, 0) : _regular;
            var image = RL.GenImageGradientLinear(1, 256, 0, new Color(58, 30, 22, 255), new Color(8, 9, 12, 255));
            _gradient = RL.LoadTextureFromImage(image);
            RL.UnloadImage(image);
            _loaded = true;
        }

        private static void Box(float x, float y, float w, float h, Color c)
        {
            var k = Height / 1080f;
            RL.DrawRectangleRounded(new Rectangle(x * k, y * k, w * k, h * k), 0.2f, 6, c);
        }

        private static void Text(Font font, string text, float x, float y, float size, Color c, bool left = false, bool shadow = false)
        {
            var k = Height / 1080f;
            var measure = RL.MeasureTextEx(font, text, size, 0);
            var at = new Vector2(left ? x * k : x * k - measure.X / 2, y * k - measure.Y / 2);
            if (shadow) RL.DrawTextEx(font, text, at + new Vector2(size * 0.05f, size * 0.06f), size, 0, new Color(0, 0, 0, 150));
            RL.DrawTextEx(font, text, at, size, 0, c);
        }

        public void Dispose()
        {
            // The window that held them is closed by now; the driver freed them with it.
            _loaded = false;
        }
    }
}
