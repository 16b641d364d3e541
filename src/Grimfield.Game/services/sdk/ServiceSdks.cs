namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The one shared object of each platform service for the whole run. Set once at start-up
/// (<see cref="Grimfield.Game.Services.ServicesSetup"/>); until then each is a service that does nothing.
/// </summary>
public static class ServiceSdks
{
    public static IAdvertisingSdk Advertising { get; set; } = new NoAdvertising();
    public static IAnalyticsSdk Analytics { get; set; } = new NoAnalytics();
    public static IGameServicesSdk GameServices { get; set; } = new NoGameServices();

    /// <summary>Back to the do-nothing services (tests).</summary>
    public static void Reset()
    {
        Advertising = new NoAdvertising();
        Analytics = new NoAnalytics();
        GameServices = new NoGameServices();
    }
}
