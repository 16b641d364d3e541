/*
 * Calls the same start-up the program uses, without a window, and checks what it leaves in the
 * world. GameStartup.Start registers the scenes and services and returns null when it succeeds;
 * the world must then be stepped before the menu and service components are looked up. From there
 * the tests change scenes, feed in unreadable settings or toggle the window mode, and read the
 * results from the singletons, the preferences, the log and the files in the data folder.
 */
using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>The program's own start-up sequence, headless: the scenes, the services and the menu.</summary>
[Collection(ServicesCollection.Name)]
public sealed class StartupTests : ServicesTest
{
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Fails on a duplicate as well as on none, which FindFirst would not. Components waiting for
    /// removal are left out, as a surplus one may still be found until it is swept.
    /// </summary>
    private static T Single<T>(World world) where T : Component
    {
        var all = new List<T>();
        world.FindAll(all);
        return Assert.Single(all, c => !c.IsRemovalPending);
    }

    [Fact]
    public void After_start_up_and_two_scene_changes_the_three_service_singletons_are_alive_and_the_first_of_each_kind()
    {
        Assert.Null(GameStartup.Start(World, _folder.Path));
        Step(2);
        var ads = Single<AdManager>(World);
        var analytics = Single<FirebaseController>(World);
        var keeper = Single<PlayServicesSingleton>(World);
        Assert.Same(ads, AdManager.instance);
        Assert.Same(analytics, FirebaseController.Instance);

        // Going to the mission and back builds the menu a second time, which is when second copies
        // of the services could appear.
        World.Scenes.Load(GameScenes.FirstMission);
        Step(2);
        World.Scenes.Load(GameScenes.Menu);
        Step(2);

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        Assert.Same(ads, Single<AdManager>(World));
        Assert.Same(analytics, Single<FirebaseController>(World));
        Assert.Same(keeper, Single<PlayServicesSingleton>(World));
        Assert.Same(ads, AdManager.instance);
        Assert.Same(analytics, FirebaseController.Instance);
        Assert.True(ads.IsAlive && analytics.IsAlive && keeper.IsAlive);
        // The sign-in started once, by the first keeper; the menu's second visit started none.
        Assert.Single(Logs.Lines, l => l == "Once Playservies");

        FirebaseController.Instance!.LevelStart(3);
        var events = Path.Combine(_folder.Path, StandInAnalytics.FileName);
        // The event reaches the file some time after LevelStart returns, so the test steps until
        // the line is there.
        StepUntil(() => File.Exists(events) && File.ReadAllText(events).Contains("LEVEL_START_3", StringComparison.Ordinal));
    }

    [Fact]
    public void Settings_that_cannot_be_read_are_reported_and_the_services_start_with_the_defaults()
    {
        var folder = Path.Combine(_folder.Path, "content");
        Directory.CreateDirectory(folder);
        // This is valid JSON with a number under "adverts", so reading fails on the shape and not
        // on the syntax.
        File.WriteAllText(Path.Combine(folder, "services.json"), "{ \"adverts\": 7 }");
        // The new world reads its resources only from this folder, and the menu must still be
        // built to show the message.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "content", "menu.json"), Path.Combine(folder, "menu.json"));
        // The log is taken from World, so the entries of this second world also arrive in Logs.
        var world = new World(new WorldServices { Log = World.Log, Resources = new TextResources(folder) }) { RethrowErrors = true };
        // Pending notices are static and outlive a test. Emptying them ensures that the text found
        // below comes from this start.
        MenuNotice.TakePending();

        Assert.Null(GameStartup.Start(world, _folder.Path));
        world.Step(Frame);

        Assert.NotNull(AdManager.instance);
        Assert.Equal(new ServicesConfig().InterstitialAdIdAndroid, AdManager.instance!.InterstitialAdIdAndroid);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("services.json", StringComparison.Ordinal));
        Assert.Contains("services settings", world.FindFirst<Grimfield.Game.Menu.MenuScreen>()!.Status!.MenuMessage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_fullscreen_key_is_remembered_as_the_window_mode_in_any_scene_and_the_open_settings_show_it()
    {
        World.Prefs.SetInt(ProgressKeys.PrivacyPolicy, 1);
        Assert.Null(GameStartup.Start(World, _folder.Path));
        Step(2);
        var display = DisplaySettings.Of(World);
        var menu = World.FindFirst<Grimfield.Game.Menu.MenuManager>()!;
        menu.Setting();
        Step();
        var mode = World.FindFirst<Grimfield.Game.Menu.DesktopSettings>()!.Mode!;
        // The selector and the stored preference use the same numbers: 0 is windowed and 1 is
        // borderless fullscreen.
        Assert.Equal(0, mode.Value);

        display.ToggleMode();
        Step();
        Assert.Equal(1, World.Prefs.GetInt(ProgressKeys.WindowMode, 0));
        Assert.Equal(display.Current.Width, World.Prefs.GetInt(ProgressKeys.ScreenWidth, 0));
        Assert.Equal(1, mode.Value);
        Assert.Equal(WindowMode.BorderlessFullscreen, display.Requested!.Value.Mode);

        World.Scenes.Load(GameScenes.FirstMission);
        Step(2);
        display.ToggleMode();
        // The fallback is 1, so a missing key cannot pass for a stored 0.
        Assert.Equal(0, World.Prefs.GetInt(ProgressKeys.WindowMode, 1));
        Assert.Equal(WindowMode.Windowed, display.Requested!.Value.Mode);
    }

    protected override void Cleanup() => _folder.Dispose();
}
