using System.Globalization;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>How the window opens and how long it runs.</summary>
public sealed class HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool VSync { get; init; } = true;

    /// <summary>Folder that receives F12 screenshots.</summary>
    public string DataDir { get; init; } = ".";

    /// <summary>Quit after this many frames (0 runs until closed).</summary>
    public int MaxFrames { get; init; }

    /// <summary>Asked after each frame's update: true makes it the last frame, as <see cref="MaxFrames"/> would.</summary>
    public Func<bool>? StopWhen { get; init; }

    /// <summary>With <see cref="MaxFrames"/> or <see cref="StopWhen"/>: the last frame is saved to this PNG.</summary>
    public string? FinalScreenshot { get; init; }

    /// <summary>Hold frames to the display's rate, fewer in the background (<see cref="FramePacing"/>); off to measure.</summary>
    public bool LimitFrames { get; init; } = true;

    /// <summary>Graphics quality, 0 low to 2 high; decides the anti-aliasing (<see cref="Antialiasing"/>).</summary>
    public int GraphicsQuality { get; init; }

    /// <summary>Lets the 3D world be drawn at fewer pixels while frames run slow (<see cref="WorldResolution"/>).</summary>
    public bool AdaptWorldScale { get; init; }

    /// <summary>Holds the 3D world at this share of the window's resolution (0.5 to 1) instead; null: see
    /// <see cref="AdaptWorldScale"/>.</summary>
    public float? WorldScale { get; init; }

    /// <summary>
    /// Runs once the window, renderer and draw layers are ready, just before the first frame: the place to open the
    /// first scene, so the window opens while work started on other threads (the menu's art, the fonts) goes on.
    /// </summary>
    public Action? WindowReady { get; init; }
}

/// <summary>
/// Opens the game window and runs the frame: poll input and step the world (frame steps 1-8), then draw
/// (step 9) the sky, the meshes with the active camera and the draw layers.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    public const string Title = "Grimfield";
    public const int MinWidth = 640;
    public const int MinHeight = 360;

    /// <summary>Longest step the world gets; after a stall the game slows rather than jumps.</summary>
    public const float MaxStep = 0.1f;

    private readonly World _world;
    private readonly HostOptions _options;
    private IReadOnlyList<IDrawLayer> _layers;
    private readonly Func<IReadOnlyList<IDrawLayer>>? _createLayers;
    private SceneRenderer? _renderer;
    private RaylibAudio? _audio;
    private bool _wasFocused = true;
    private readonly DisplayApplier _display;
    private bool _warmUp;
    private readonly WorldResolution _resolution = new();
    private readonly WorldTarget _worldTarget = new();
    private bool _drewWorld;
    private bool _heldForBackground;

    public RaylibHost(World world, HostOptions options, IReadOnlyList<IDrawLayer>? layers = null)
    {
        _world = world;
        _options = options;
        _layers = layers ?? [];
        _display = new DisplayApplier(options.VSync);
        world.InputSource ??= new RaylibInputSource();
        world.Scenes.Unloading += _ => SaveStore();
        // The scene left behind goes from the card and the heaps before the next is built, or both are held at once.
        world.Scenes.Unloaded += _ =>
        {
            _renderer?.ForgetScene();
            MemoryRelease.GiveBack();
        };
        // Upload a freshly built scene's meshes before its first frame is shown, not piece by piece in play.
        world.Scenes.Loaded += _ => _warmUp = true;
    }

    /// <summary>For layers that need the window (fonts, textures): they are made once it is open, and disposed with it.</summary>
    public RaylibHost(World world, HostOptions options, Func<IReadOnlyList<IDrawLayer>> createLayers)
        : this(world, options, layers: null)
    {
        _createLayers = createLayers;
        // The UI's fonts are drawn in memory on a worker while the window opens (a no-op when already started).
        Ui.UiFonts.Prewarm();
    }

    public int FramesDrawn { get; private set; }

    /// <summary>The share of the window's resolution the 3D world is drawn at now.</summary>
    public float WorldScale => _options.WorldScale is { } held ? Math.Clamp(held, 0.5f, 1f) : _options.AdaptWorldScale ? _resolution.Scale : 1f;
    public SceneRenderer? Renderer => _renderer;

    /// <summary>
    /// Opens the window and runs until it is closed, the game quits or the frame limit is reached.
    /// False when no window could be opened (no display, no OpenGL 3.3).
    /// </summary>
    public bool Run()
    {
        // raylib crashes inside InitWindow when there is no display to open, so ask first.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            _world.Log.Error("Cannot open the game window: no display (DISPLAY is not set).");
            return false;
        }

        // Medium quality wants multisampling only on a graphics card, and which card there is can be asked only
        // of an open window: it opens without and, on a card, opens again with it. A software renderer (a virtual
        // display, where the server resets when its last client leaves) is never reopened.
        var quality = _options.GraphicsQuality;
        var multisampled = quality >= Antialiasing.High;
        if (!OpenWindow(multisampled)) return false;
        var renderer = GlRenderer.Name();
        if (Antialiasing.Requested(quality) && !multisampled && !Antialiasing.DropOn(quality, renderer))
        {
            Raylib_cs.Raylib.CloseWindow();
            multisampled = true;
            if (!OpenWindow(multisample: true)) return false;
        }
        _world.Log.Info($"Renderer: {renderer ?? "unknown"}; anti-aliasing {(multisampled ? "4x MSAA" : "off")} (graphics quality {_options.GraphicsQuality})");
        Raylib_cs.Raylib.SetWindowMinSize(MinWidth, MinHeight);
        // Escape belongs to the game (pause), not to closing the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen) Raylib_cs.Raylib.ToggleBorderlessWindowed();

        _renderer = new SceneRenderer();
        _audio = new RaylibAudio(_world.Log);
        if (_createLayers is not null) _layers = _createLayers();
        try
        {
            _options.WindowReady?.Invoke();
            Loop();
        }
        finally
        {
            SaveStore();
            CloseWindow();
        }
        return true;
    }

    private bool OpenWindow(bool multisample)
    {
        var flags = ConfigFlags.ResizableWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        if (_options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Math.Max(_options.Width, MinWidth), Math.Max(_options.Height, MinHeight), Title);
        if (Raylib_cs.Raylib.IsWindowReady()) return true;
        _world.Log.Error("Cannot open the game window: no display or no OpenGL 3.3.");
        return false;
    }

    /// <summary>Releases what the window holds; safe when it never opened or has closed already.</summary>
    public void Dispose() => CloseWindow();

    private void CloseWindow()
    {
        if (_renderer is null) return;
        foreach (var layer in _layers) (layer as IDisposable)?.Dispose();
        _audio?.Dispose();
        _audio = null;
        _worldTarget.Dispose();
        _renderer.Dispose();
        _renderer = null;
        Raylib_cs.Raylib.CloseWindow();
    }

    private void Loop()
    {
        var platform = _world.Platform as RaylibPlatform;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !_world.Platform.QuitRequested)
        {
            _world.Step(MathF.Min(Raylib_cs.Raylib.GetFrameTime(), MaxStep));
            // Read through the game's input, which also catches taps shorter than a frame.
            if (_world.Input.WasPressed(Key.F11)) DisplaySettings.Of(_world).ToggleMode();
            _display.Apply(_world);
            platform?.ApplyPointer();
            _audio!.Update(_world);

            var focused = Raylib_cs.Raylib.IsWindowFocused();
            if (_wasFocused && !focused) SaveStore();
            _wasFocused = focused;
            Pace(focused);
            Adapt();

            FramesDrawn++;
            var last = (_options.MaxFrames > 0 && FramesDrawn >= _options.MaxFrames) || _options.StopWhen?.Invoke() == true;
            Draw(last);
            if (last) break;
        }
    }

    private int _targetRate = -1;

    /// <summary>Sets the frame cap for the next frames; raylib waits it out at the end of drawing.</summary>
    private void Pace(bool focused)
    {
        var minimised = Raylib_cs.Raylib.IsWindowMinimized() || Raylib_cs.Raylib.IsWindowHidden();
        var rate = FramePacing.TargetRate(_options.LimitFrames,
            Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor()), focused, minimised);
        // The player's own limit from the settings holds the frames lower still.
        if (DisplaySettings.Of(_world).Requested is { FrameRateLimit: > 0 } wish) rate = rate > 0 ? Math.Min(rate, wish.FrameRateLimit) : wish.FrameRateLimit;
        _heldForBackground = !focused || minimised;
        if (rate == _targetRate) return;
        _targetRate = rate;
        Raylib_cs.Raylib.SetTargetFPS(rate);
        _world.Log.Info(rate > 0 ? $"Frames held to {rate} a second{(focused && !minimised ? "" : " in the background")}" : "Frames not held");
    }

    /// <summary>Counts the last frame towards the world's resolution, when it is the world's to judge.</summary>
    private void Adapt()
    {
        // Frames held back while the window is in the background say nothing about the renderer.
        if (!_options.AdaptWorldScale || _options.WorldScale is not null || !_drewWorld || _heldForBackground) return;
        var before = _resolution.Scale;
        if (!_resolution.Observe(Raylib_cs.Raylib.GetFrameTime(), WorldResolution.BudgetFor(_targetRate))) return;
        var step = Array.IndexOf(WorldResolution.Steps, _resolution.Scale);
        _world.Log.Info(_resolution.Scale < before ? _slowerLines[step] : _sharperLines[step]);
    }

    // Made with the host, so a change of scale in play costs no garbage.
    private readonly string[] _slowerLines = [.. WorldResolution.Steps.Select(s =>
        string.Create(CultureInfo.InvariantCulture, $"Frames running slow: the world is drawn at {s * 100:F0}% of the window's resolution"))];
    private readonly string[] _sharperLines = [.. WorldResolution.Steps.Select(s =>
        string.Create(CultureInfo.InvariantCulture, $"Frames on time: trying the world at {s * 100:F0}% of the window's resolution"))];

    private void Draw(bool last)
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        // A window squeezed to nothing (or minimised on some desktops) reports a zero side; keep the view valid.
        var aspect = width > 0 && height > 0 ? width / (float)height : 1f;
        var camera = RenderScene.Of(_world).ActiveCamera;
        var cam = SceneRenderer.CameraFor(camera);

        var warmTarget = false;
        if (_warmUp)
        {
            _warmUp = false;
            _renderer!.WarmUp(_world);
            MemoryRelease.GiveBack();
            warmTarget = camera is not null && (_options.AdaptWorldScale || _options.WorldScale is not null);
        }
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        // A scene with no camera (the title, a menu) has nothing in 3D to see: the sky would only be painted
        // over, and on a software renderer it is the dearest thing in the frame.
        _drewWorld = camera is not null;
        if (camera is not null)
        {
            if (warmTarget)
            {
                // The world drawn once into a picture of its own while the scene loads: a software renderer compiles
                // its programs afresh for that picture's format, which would otherwise hitch play at the first slow
                // moment, a third of a second just when frames are already late.
                DrawWorld(camera, cam, aspect, width, height, WorldResolution.Steps[^1], withLayers: false);
                Raylib_cs.Raylib.ClearBackground(Color.Black);
            }
            DrawWorld(camera, cam, aspect, width, height, WorldScale, withLayers: true);
        }

        for (var i = 0; i < _layers.Count; i++) Guard(_layers[i], cam, threeD: false);

        // Read the picture back before it is presented.
        if (_world.Input.WasPressed(Key.F12)) SaveScreenshot(ScreenshotPath());
        if (last && _options.FinalScreenshot is { } path) SaveScreenshot(path);
        Raylib_cs.Raylib.EndDrawing();
    }

    /// <summary>The 3D world, straight into the window or, at a scale under 1, into the world's own picture laid over it.</summary>
    private void DrawWorld(Camera camera, Camera3D cam, float aspect, int width, int height, float scale, bool withLayers)
    {
        var (viewWidth, viewHeight) = scale < 1f
            ? WorldTarget.SizeFor(Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight(), scale)
            : (Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
        // Before the world's picture is bound: readying the sky may draw into a picture of its own.
        _renderer!.BeginFrame(_world, cam, viewWidth, viewHeight);
        var scaled = scale < 1f && _worldTarget.Begin(viewWidth, viewHeight);
        if (scale >= 1f) _worldTarget.Release();
        // The held weapon first: its depth lies in front of the whole world, so the world's pixels behind it then
        // fail the depth test instead of being shaded and painted over.
        _renderer.DrawFirstPerson(_world, aspect);
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib_cs.Raylib.BeginMode3D(cam);
        _renderer.DrawMeshes(_world, cam, camera, aspect);
        if (withLayers)
            for (var i = 0; i < _layers.Count; i++) Guard(_layers[i], cam, threeD: true);
        Raylib_cs.Raylib.EndMode3D();
        if (scaled) _worldTarget.Present(width, height);
    }

    private void Guard(IDrawLayer layer, Camera3D cam, bool threeD)
    {
        try
        {
            if (threeD) layer.Draw3D(_world, cam);
            else layer.Draw2D(_world);
        }
        catch (Exception e) when (!_world.RethrowErrors)
        {
            _world.Faults.Report(layer.GetType().Name, e);
        }
    }

    private string ScreenshotPath()
    {
        var stamp = _world.Clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        return Path.Combine(_options.DataDir, $"screenshot-{stamp}.png");
    }

    /// <summary>Writes what the window shows now to a PNG; logs and goes on when the file cannot be written.</summary>
    public void SaveScreenshot(string path)
    {
        // Draws still waiting in the batch are not in the framebuffer yet; the picture would miss them.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (Raylib_cs.Raylib.ExportImage(image, path)) _world.Log.Info($"Screenshot saved to {path}");
            else _world.Log.Warning($"Could not save the screenshot {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"Could not save the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    private void SaveStore() => (_world.Prefs as IPrefsStore)?.SaveNow();

}
