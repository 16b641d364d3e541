using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Services;

/// <summary>
/// Start-up of the services. <see cref="Install"/> makes the desktop stand-ins once per run;
/// <see cref="CreateSingletons"/> is called by the menu scene's builder and creates the objects of the three
/// service singletons, which stay across scenes (the first of each kind wins, later ones remove themselves).
/// </summary>
public static class ServicesSetup
{
    /// <summary>The settings the run's services were made with; the defaults until <see cref="Install"/> ran.</summary>
    public static ServicesConfig Config { get; private set; } = new();

    /// <summary>
    /// Reads content/services.json and makes the shared advertising, analytics and game-services objects
    /// (files go to <paramref name="dataFolder"/>). Settings that cannot be read are reported and the defaults used.
    /// </summary>
    public static ServicesConfig Install(World world, string dataFolder)
    {
        ArgumentNullException.ThrowIfNull(world);
        ServicesConfig config;
        try
        {
            config = ServicesConfig.Load(world.Resources);
        }
        catch (InvalidDataException e)
        {
            world.Log.Error(e.Message);
            MenuNotice.Post("The services settings could not be read; the defaults are used. See the log.");
            config = new ServicesConfig();
        }
        Config = config;
        ServiceSdks.Advertising = config.AdvertsEnabled
            ? StandInAdvertising.Create(world, config, AdvertTuning.FromEnvironment(world.Log))
            : new NoAdvertising();
        ServiceSdks.Analytics = new StandInAnalytics(dataFolder, world.Clock, config.AnalyticsRotateBytes, world.Log);
        ServiceSdks.GameServices = new StandInGameServices(world, new LeaderboardStore(dataFolder, config.LeaderboardKeep, world.Log, world.Clock));
        return config;
    }

    /// <summary>Creates the objects of <see cref="AdManager"/>, <see cref="FirebaseController"/> and <see cref="PlayServicesSingleton"/>.</summary>
    public static void CreateSingletons(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var config = Config;
        world.Create(nameof(AdManager)).AddComponent(new AdManager
        {
            InterstitialAdIdAndroid = config.InterstitialAdIdAndroid,
            InterstitialAdIdIOS = config.InterstitialAdIdIOS,
            RewardAdIdAndroid = config.RewardAdIdAndroid,
            RewardAdIdIOS = config.RewardAdIdIOS,
        });
        world.Create(nameof(FirebaseController)).AddComponent<FirebaseController>();
        world.Create(nameof(PlayServicesSingleton)).AddComponent<PlayServicesSingleton>();
    }

    /// <summary>Both steps at once, for a scene that is already open (the services screen's tests).</summary>
    public static ServicesConfig Create(World world, string dataFolder)
    {
        var config = Install(world, dataFolder);
        CreateSingletons(world);
        return config;
    }

    /// <summary>Back to the defaults (tests).</summary>
    internal static void ResetShared() => Config = new ServicesConfig();
}
