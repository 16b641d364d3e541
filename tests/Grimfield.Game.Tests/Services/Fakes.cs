/*
 * Hand-driven doubles for the advertising, analytics and game-services SDK interfaces, which count
 * and record what is asked of them. The advertising double never finishes anything by itself:
 * Initialize only keeps the callback, and an advert raises its events when the test calls Earn,
 * Close or FailToLoad. The game-services double answers inside the call, from properties the test
 * sets beforehand. The analytics double finishes its dependency check on a pool thread, so callers
 * meet a real thread change.
 */
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>An advertising network the test drives by hand: it loads what the test says and raises events on demand.</summary>
public sealed class FakeAdvertising : IAdvertisingSdk
{
    public List<FakeAdvert> Interstitials { get; } = new();
    public List<FakeAdvert> Rewarded { get; } = new();
    /// <summary>
    /// Null until Initialize runs; the test invokes it to complete the start-up, and a later
    /// Initialize replaces it.
    /// </summary>
    public Action? PendingInit { get; private set; }
    public int InitializeCalls { get; private set; }

    /// <summary>Whether new adverts finish loading at once.</summary>
    public bool FillAtOnce { get; set; } = true;

    public void Initialize(Action onComplete)
    {
        InitializeCalls++;
        PendingInit = onComplete;
    }

    public IInterstitialAdvert CreateInterstitial(string unitId) => Add(Interstitials, unitId);
    public IRewardedAdvert CreateRewarded(string unitId) => Add(Rewarded, unitId);

    /// <summary>
    /// Throws while the list is empty, so the code under test must have created an advert first.
    /// </summary>
    public FakeAdvert LatestRewarded => Rewarded[^1];
    public FakeAdvert LatestInterstitial => Interstitials[^1];

    private FakeAdvert Add(List<FakeAdvert> list, string unitId)
    {
        // FillAtOnce is read once per advert, so changing it affects only adverts created
        // afterwards.
        var ad = new FakeAdvert(unitId, FillAtOnce);
        // The list is its own lock, which keeps adds from two threads from corrupting it.
        lock (list) list.Add(ad);
        return ad;
    }
}

public sealed class FakeAdvert(string unitId, bool fillAtOnce) : IInterstitialAdvert, IRewardedAdvert
{
    public string UnitId { get; } = unitId;
    public int Loads { get; private set; }
    public int Shows { get; private set; }
    public bool Loaded { get; set; }

    public event Action? OnUserEarnedReward;
    public event Action? OnAdClosed;
    public event Action? OnAdFailedToLoad;

    public void Load(AdRequest request)
    {
        Loads++;
        // Without fillAtOnce the advert stays unloaded until the test sets Loaded.
        if (fillAtOnce) Loaded = true;
    }

    public bool IsLoaded() => Loaded;

    public void Show()
    {
        Shows++;
        // Showing uses the advert up, so it must load again before IsLoaded is true.
        Loaded = false;
    }

    public void Earn() => OnUserEarnedReward?.Invoke();
    public void Close() => OnAdClosed?.Invoke();
    public void FailToLoad() => OnAdFailedToLoad?.Invoke();
}

/// <summary>An analytics back end that records what it was sent and on which thread collection came on.</summary>
public sealed class FakeAnalytics : IAnalyticsSdk
{
    public List<string> Events { get; } = new();
    public int DependencyChecks { get; private set; }
    public volatile bool Collecting;
    public int CollectionThread;

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        DependencyChecks++;
        return Task.Run(() => DependencyStatus.UnavailableOther);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        // The id is stored before the volatile write to Collecting, so a thread that sees
        // Collecting change also sees the id.
        CollectionThread = Environment.CurrentManagedThreadId;
        Collecting = enabled;
    }

    public void LogEvent(string name) => Events.Add(name);
    public void LogEvent(string name, string parameterName, double value) => Events.Add($"{name}({parameterName}={value})");
}

/// <summary>Game services that answer sign-in as told and record the rest.</summary>
public sealed class FakeGameServices : IGameServicesSdk
{
    public bool SignInSucceeds { get; set; }
    public int LogIns { get; private set; }
    public int LeaderboardShows { get; private set; }
    public bool LoggedIn { get; set; }
    public List<(long Score, int Board)> Submitted { get; } = new();
    public (bool Success, SubmitResultCode Code) SubmitAnswer { get; set; } = (true, SubmitResultCode.Success);

    public void LogIn(Action<bool>? callback = null)
    {
        LogIns++;
        // A refused sign-in leaves LoggedIn as it was.
        if (SignInSucceeds) LoggedIn = true;
        callback?.Invoke(SignInSucceeds);
    }

    public bool IsLoggedIn() => LoggedIn;

    public void SubmitScore(long score, int leaderboardIndex, Action<bool, SubmitResultCode> callback)
    {
        // The score is recorded even when the prepared answer is a failure.
        Submitted.Add((score, leaderboardIndex));
        callback(SubmitAnswer.Success, SubmitAnswer.Code);
    }

    public void ShowLeaderboards() => LeaderboardShows++;
}
