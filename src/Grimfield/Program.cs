using Grimfield;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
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
world.Scenes.Load(GameScenes.Menu);

IDrawLayer[] layers = [];
var host = new RaylibHost(world, new HostOptions
{
    Width = options.Width,
    Height = options.Height,
    Fullscreen = options.Fullscreen,
    VSync = options.VSync,
    DataDir = dataDir,
    MaxFrames = options.Frames,
    FinalScreenshot = options.Screenshot,
}, layers);
return host.Run() ? 0 : 1;
