using Grimfield.Engine;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Services;

/// <summary>
/// The one gateway to the advertising network: keeps an interstitial and a rewarded advert loaded and
/// reports a rewarded advert's outcome through <see cref="AfterRewardAdCallback"/>. The network's callbacks
/// may arrive on its own thread; the handlers run where they arrive.
/// </summary>
public sealed class AdManager : Component
{
    /// <summary>True when the player earned the reward; false when no advert could be shown or it failed to load.</summary>
    public delegate void AfterRewardAdCallback(bool rewardAdState);

    public static AdManager? instance;
    private static bool booted;
    private IInterstitialAdvert? interstitial;
    private IRewardedAdvert? rewardedAd;
    public string InterstitialAdIdAndroid = AdUnitDefaults.InterstitialAndroid;
    public string InterstitialAdIdIOS = AdUnitDefaults.InterstitialIOS;
    public string RewardAdIdAndroid = AdUnitDefaults.RewardAndroid;
    public string RewardAdIdIOS = AdUnitDefaults.RewardIOS;
    private AfterRewardAdCallback? thisCallback;

    /// <summary>The network this manager talks to; the run's shared one unless the scene gives another.</summary>
    public IAdvertisingSdk sdk = ServiceSdks.Advertising;

    /// <summary>Whether the adverts have been requested since the last (re)start (tests read it).</summary>
    internal static bool Booted => booted;

    /// <summary>Clears the shared state between test runs.</summary>
    internal static void ResetShared()
    {
        instance = null;
        booted = false;
    }

    protected override void Awake()
    {
        booted = false;
        if (instance is not null)
        {
            World.Remove(GameObject);
            return;
        }
        instance = this;
        World.KeepAcrossScenes(GameObject);
        InitalizeSDK();
    }

    protected override void Update()
    {
        if (!booted) init();
        if (rewardedAd is null) CreateAndLoadRewardedAd();
    }

    private void InitalizeSDK() => sdk.Initialize(init);

    private void init()
    {
        Log("Initializing Ad");
        RequestInterstitial();
        CreateAndLoadRewardedAd();
        booted = true;
    }

    private void RequestInterstitial()
    {
        var ad = sdk.CreateInterstitial(InterstitialAdIdAndroid);
        interstitial = ad;
        ad.Load(AdRequest.Empty);
    }

    public void CreateAndLoadRewardedAd()
    {
        var ad = sdk.CreateRewarded(RewardAdIdAndroid);
        rewardedAd = ad;
        ad.Load(AdRequest.Empty);
    }

    /// <summary>Shows the interstitial if one is loaded and always starts loading the next; returns at once.</summary>
    public void showInterstitial()
    {
        if (interstitial is null) RequestInterstitial();
        Log("Showing Intersttitial");
        if (interstitial!.IsLoaded()) interstitial.Show();
        RequestInterstitial();
    }

    /// <summary>Shows the rewarded advert if one is loaded; <paramref name="callback"/> hears the outcome.</summary>
    public void showRewardAd(AfterRewardAdCallback callback)
    {
        if (rewardedAd is null) CreateAndLoadRewardedAd();
        thisCallback = callback;
        var ad = rewardedAd!;
        // Attaching again must not double the handlers: a reward is paid once.
        ad.OnUserEarnedReward -= AfterRewardAd;
        ad.OnUserEarnedReward += AfterRewardAd;
        ad.OnAdClosed -= HandleRewardedAdClosed;
        ad.OnAdClosed += HandleRewardedAdClosed;
        ad.OnAdFailedToLoad -= RewardAdFail;
        ad.OnAdFailedToLoad += RewardAdFail;
        Log("Showing Rewarded Video");
        if (ad.IsLoaded())
        {
            ad.Show();
        }
        else
        {
            CreateAndLoadRewardedAd();
            thisCallback(false);
        }
    }

    public void HandleRewardedAdClosed() => CreateAndLoadRewardedAd();

    public void RewardAdFail()
    {
        thisCallback?.Invoke(false);
        CreateAndLoadRewardedAd();
    }

    public void AfterRewardAd()
    {
        World.Log.Info("ad completed");
        thisCallback?.Invoke(true);
    }

    private new void Log(string s) => World.Log.Info("[AD INFO] " + s);
}
