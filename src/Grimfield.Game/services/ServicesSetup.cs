using Grimfield.Engine;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Services;

/// <summary>Start-up of the services: the desktop stand-ins and the three service singletons, once per run.</summary>
public static class ServicesSetup
{
    /// <summary>
    /// Reads content/services.json, makes the shared advertising, analytics and game-services objects
    /// (files go to <paramref name="dataFolder"/>) and creates the objects of <see cref="AdManager"/>,
    /// <see cref="FirebaseController"/> and <see cref="PlayServicesSingleton"/>, which stay across scenes.
    /// </summary>
    public static ServicesConfig Create(World world, string dataFolder)
    {
        var config = ServicesConfig.Load(world.Resources);
        ServiceSdks.Advertising = config.AdvertsEnabled
            ? new StandInAdvertising(world, config, new Rng(unchecked((ulong)world.Clock.UtcNow.Ticks)))
            : new NoAdvertising();
        ServiceSdks.Analytics = new StandInAnalytics(dataFolder, world.Clock, config.AnalyticsRotateBytes, world.Log);
        ServiceSdks.GameServices = new StandInGameServices(world, new LeaderboardStore(dataFolder, config.LeaderboardKeep, world.Log, world.Clock));

        world.Create(nameof(AdManager)).AddComponent(new AdManager
        {
            InterstitialAdIdAndroid = config.InterstitialAdIdAndroid,
            InterstitialAdIdIOS = config.InterstitialAdIdIOS,
            RewardAdIdAndroid = config.RewardAdIdAndroid,
            RewardAdIdIOS = config.RewardAdIdIOS,
        });
        world.Create(nameof(FirebaseController)).AddComponent<FirebaseController>();
        world.Create(nameof(PlayServicesSingleton)).AddComponent<PlayServicesSingleton>();
        return config;
    }
}
