using Grimfield;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Gallery;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;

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

var dataDir = DataFolder.Resolve(options.DataDir);
var clock = new SystemClock();
// What is logged before the log file is open (the store's report on a damaged save) is held for it.
var early = new HeldLogSink();
var log = new Log(new StderrLogSink(), early);

FilePrefs prefs;
try
{
    // Opening the store takes the data folder's lock, so a second copy stops here before touching the log.
    prefs = FilePrefs.Open(dataDir, new FilePrefsOptions { Clock = clock, Log = log });
}
catch (DataFolderUnusableException e)
{
    Console.Error.WriteLine(e.Message);
    if (options.Frames == 0) MessageWindow.Show("Grimfield", e.Message);
    return 3;
}

using (prefs)
{
    using var logFile = new FileLogSink(Path.Combine(dataDir, "grimfield.log"), clock);
    early.Release(logFile);
    log.Info($"Data folder: {dataDir}");

    var world = new World(new WorldServices
    {
        Log = log,
        Prefs = prefs,
        Platform = new RaylibPlatform(),
        Clock = clock,
        InputSource = new RaylibInputSource(),
    });
    prefs.SaveOnSceneChange(world.Scenes);
    GameScenes.Register(world);
    if (options.Gallery)
    {
        if (options.GalleryShots is { } shotsFolder) GalleryShots.Of(world).Folder = Path.GetFullPath(shotsFolder);
        world.Scenes.Load(GameScenes.Gallery);
    }
    else
    {
        ServicesSetup.Create(world, dataDir);
        world.Scenes.Load(GameScenes.Menu);
    }

    RaylibHost? running = null;
    var host = new RaylibHost(world, new HostOptions
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        VSync = options.VSync && options.GalleryShots is null,
        DataDir = dataDir,
        MaxFrames = options.Frames,
        FinalScreenshot = options.Screenshot,
    }, () => options.Gallery ? [new UiLayer(), new RequestedScreenshots(() => running, GalleryShots.Of(world).Take)] : [new UiLayer()]);
    running = host;
    return host.Run() ? 0 : 1;
}
