using Grimfield;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;
using Grimfield.Engine.Raylib.Ui;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Gallery;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

// Before any other thread allocates: the C heap stays in two arenas.
MemoryRelease.FewerHeapArenas();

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

// The fonts' glyphs and the menu's art are made on workers while the menu is built and the window opens.
UiFonts.Prewarm();
if (options.Level is null && !options.Gallery && !options.Sandbox) _ = Grimfield.Game.Menu.MenuArt.Shared;
var dataDir = DataFolder.Resolve(options.DataDir);
IClock clock = options.ClockOffset == TimeSpan.Zero ? new SystemClock() : new OffsetClock(new SystemClock(), options.ClockOffset);
// What is logged before the log file is open (the store's report on a damaged save) is held for it.
var early = new HeldLogSink();
var log = new Log(new StderrLogSink(), early);

FilePrefs prefs;
try
{
    // Opening the store takes the data folder's lock, so a second copy stops here before touching the log.
    // The using block below disposes it; the analyzer cannot follow it out of this try.
#pragma warning disable CA2000
    prefs = FilePrefs.Open(dataDir, new FilePrefsOptions { Clock = clock, Log = log });
#pragma warning restore CA2000
}
catch (DataFolderUnusableException e)
{
    Console.Error.WriteLine(e.Message);
    if (options.Frames == 0) MessageWindow.Show("Grimfield", e.Message);
    return 3;
}

var logPath = Path.Combine(dataDir, "grimfield.log");
// The log file is closed only after the store's last save, so a failing last save still reaches it.
using var logFile = new FileLogSink(logPath, clock);
early.Release(logFile);
try
{
    using (prefs) return Run();
}
finally
{
    log.Info(prefs.HasUnsavedChanges ? $"Closing; the last changes could not be saved: {prefs.Warning}" : "Closing; progress saved");
}

int Run()
{
    log.Info($"Data folder: {dataDir}");
    var platform = new RaylibPlatform();
    var world = new World(new WorldServices
    {
        Log = log,
        Prefs = prefs,
        Platform = platform,
        Clock = clock,
        InputSource = new RaylibInputSource(),
    });
    using var signals = new ShutdownSignals(() => world.MainThread.Post(platform.Quit), log);
    prefs.SaveOnSceneChange(world.Scenes);
    if (options.GalleryShots is { } shotsFolder) GalleryShots.Of(world).Folder = Path.GetFullPath(shotsFolder);
    Grimfield.Game.Sandbox.SandboxSceneBuilder.DefaultEnemyCount = options.SandboxEnemies;
    var bot = options.Autoplay ? AutoplayBot.Attach(world, options.Seed, options.QuitAfterMission, options.LeaveEndPanel) : null;
    Action<World>? openFirst = options.Level is { } level ? w => MissionLaunch.Start(w, level, options.Survival, options.Weapon) : null;
    RaylibHost? running = null;
    var quality = prefs.GetInt(ProgressKeys.Graphics, ProgressKeys.GraphicsDefault);
    using var host = new RaylibHost(world, new HostOptions
    {
        Width = options.Width,
        Height = options.Height,
        Fullscreen = options.Fullscreen,
        VSync = options.VSync && options.GalleryShots is null,
        LimitFrames = options.VSync && options.GalleryShots is null,
        GraphicsQuality = quality,
        // The gallery is there to judge the art by: always at full resolution.
        AdaptWorldScale = WorldResolution.AdaptsAt(quality) && !options.Gallery,
        WorldScale = options.Gallery ? null : options.WorldScale,
        DataDir = dataDir,
        MaxFrames = options.Frames,
        FinalScreenshot = options.Screenshot,
        // The first scene is built once the window is open: the window and the fonts come up meanwhile.
        WindowReady = () => GameStartup.Start(world, dataDir, options.Gallery, options.Sandbox, openFirst),
    }, () => options.Gallery ? [new UiLayer(), new RequestedScreenshots(() => running, GalleryShots.Of(world).Take)] : [new UiLayer()]);
    running = host;
    var opened = host.Run();
    if (bot is not null)
    {
        var report = bot.Finish();
        log.Info("Autoplay: " + report);
        if (options.Report is { } reportPath) report.Write(reportPath);
    }
    world.Faults.WriteTotals();
    if (world.Scenes.Failure is { } failed) return CannotGoOn(failed);
    return opened ? 0 : 1;

    // Not even the menu could be built: say so in a window of its own, with the progress already on disk.
    int CannotGoOn(Exception failure)
    {
        prefs.SaveNow();
        var message = $"Grimfield cannot go on: its menu could not be built ({failure.Message}). Your progress is saved. The details are in {logPath}";
        Console.Error.WriteLine(message);
        if (options.Frames == 0) MessageWindow.Show("Grimfield", message, () => signals.Received);
        return 4;
    }
}
