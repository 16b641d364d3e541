using Grimfield;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Gallery;
using Grimfield.Game.Scenes;

var (options, error) = CommandLine.Parse(args);
if (options is null)
{
    Console.Error.WriteLine(error);
    return 2;
}
if (options.ShowHelp)
{
    Console.WriteLine(CommandLine.Help);
    return 0;
}

var dataDir = options.ResolveDataDir(Environment.GetEnvironmentVariable(CommandLine.DataDirVariable));
try
{
    Directory.CreateDirectory(dataDir);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Cannot use the data folder {dataDir}: {e.Message}");
    return 1;
}

var clock = new SystemClock();
using var logFile = new FileLogSink(Path.Combine(dataDir, "grimfield.log"), clock);
var log = new Log(new StderrLogSink(), logFile);
log.Info($"Data folder: {dataDir}");

// The saved progress store; the on-disk store goes here.
IPrefs prefs = new MemoryPrefs();

var world = new World(new WorldServices
{
    Log = log,
    Prefs = prefs,
    Platform = new RaylibPlatform(),
    Clock = clock,
    InputSource = new RaylibInputSource(),
});
GameScenes.Register(world);
if (options.GalleryShots is { } shotsFolder) GalleryShots.Of(world).Folder = Path.GetFullPath(shotsFolder);
world.Scenes.Load(options.Gallery ? GameScenes.Gallery : GameScenes.Menu);

RaylibHost? running = null;
IDrawLayer[] layers = options.Gallery
    ? [new LateLayer(() => new UiLayer()), new GalleryShotLayer(() => running)]
    : [];
var host = new RaylibHost(world, new HostOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    VSync = options.VSync && options.GalleryShots is null,
    DataDir = dataDir,
    MaxFrames = options.Frames,
    FinalScreenshot = options.Screenshot,
}, layers);
running = host;
return host.Run() ? 0 : 1;

/// <summary>A layer made on its first frame, once the window (and its GL context) exists.</summary>
internal sealed class LateLayer(Func<IDrawLayer> make) : IDrawLayer
{
    private IDrawLayer? _layer;

    public void Draw3D(World world, Raylib_cs.Camera3D camera) => (_layer ??= make()).Draw3D(world, camera);
    public void Draw2D(World world) => (_layer ??= make()).Draw2D(world);
}

/// <summary>Saves the frame just drawn when the gallery asks for a picture of it.</summary>
internal sealed class GalleryShotLayer(Func<RaylibHost?> host) : IDrawLayer
{
    public void Draw3D(World world, Raylib_cs.Camera3D camera) { }

    public void Draw2D(World world)
    {
        if (GalleryShots.Of(world).Take() is not { } path) return;
        if (host() is not { Renderer: { } renderer } window) return;
        // The interface is still in the 2D batch, which the screenshot would miss: switching to the sky shader
        // and back flushes it, and a sky of no size draws nothing.
        renderer.DrawSky(world, SceneRenderer.CameraFor(null), width: 0, height: 0);
        window.SaveScreenshot(path);
    }
}
