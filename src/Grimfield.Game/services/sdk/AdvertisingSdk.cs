namespace Grimfield.Game.Services.Sdk;

/// <summary>What the game needs of an advertising network: start-up and two kinds of advert per unit identifier.</summary>
public interface IAdvertisingSdk
{
    /// <summary>Starts the network; <paramref name="onComplete"/> may run on a worker thread.</summary>
    void Initialize(Action onComplete);

    IInterstitialAdvert CreateInterstitial(string unitId);

    IRewardedAdvert CreateRewarded(string unitId);
}

/// <summary>An advert request with no keywords, targeting or extras.</summary>
public sealed class AdRequest
{
    public static readonly AdRequest Empty = new();
}

public interface IInterstitialAdvert
{
    string UnitId { get; }
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>A rewarded advert. Its events may be raised on any thread.</summary>
public interface IRewardedAdvert
{
    string UnitId { get; }
    event Action? OnUserEarnedReward;
    event Action? OnAdClosed;
    event Action? OnAdFailedToLoad;
    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}

/// <summary>Adverts switched off: nothing ever loads, so a reward request is answered false at once.</summary>
public sealed class NoAdvertising : IAdvertisingSdk
{
    public void Initialize(Action onComplete) => onComplete();
    public IInterstitialAdvert CreateInterstitial(string unitId) => new Nothing(unitId);
    public IRewardedAdvert CreateRewarded(string unitId) => new Nothing(unitId);

    private sealed class Nothing(string unitId) : IInterstitialAdvert, IRewardedAdvert
    {
        public string UnitId { get; } = unitId;
#pragma warning disable CS0067 // never raised: nothing loads
        public event Action? OnUserEarnedReward;
        public event Action? OnAdClosed;
        public event Action? OnAdFailedToLoad;
#pragma warning restore CS0067
        public void Load(AdRequest request) { }
        public bool IsLoaded() => false;
        public void Show() { }
    }
}
