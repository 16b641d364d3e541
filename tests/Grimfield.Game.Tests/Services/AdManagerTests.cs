/*
 * Drives AdManager against a fake advertising network and checks when adverts are requested, when
 * they are shown and how the reward callback is answered. The manager requests its adverts at the
 * first frame after it is added, so tests step the world before using it. The fake keeps the
 * adverts it hands out in order of creation, and tests raise their events by hand, sometimes from
 * another thread. PendingReward carries such an answer back to the frame loop, where
 * RewardConsumer polls it.
 */
using Grimfield.Engine;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

/// <summary>
/// The manager is reached through static members (instance, Booted), and xUnit runs classes of one
/// collection one after another, so they do not disturb each other's state.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AdManagerTests : ServicesTest
{
    private readonly FakeAdvertising _sdk = new();

    private AdManager StartManager()
    {
        // The step is what triggers the first requests. The network's initialization callback is
        // left unrun, so a test starts with exactly one advert of each kind.
        var ads = World.Create("Ads").AddComponent(new AdManager { sdk = _sdk });
        Step();
        return ads;
    }

    /// <summary>Each scenario drives the manager and the network; the calls land in one ordered list.</summary>
    private static readonly Dictionary<string, Action<AdManager, FakeAdvertising, Func<int, AdManager.AfterRewardAdCallback>, List<string>>> Scenarios = new()
    {
        ["loaded, reward earned, then closed"] = (ads, sdk, cb, calls) =>
        {
            Show(ads, cb(1), calls);
            sdk.Rewarded[0].Earn();
            sdk.Rewarded[0].Close();
        },
        ["closed before the reward"] = (ads, sdk, cb, calls) =>
        {
            Show(ads, cb(1), calls);
            sdk.Rewarded[0].Close();
        },
        ["nothing loaded yet"] = (ads, sdk, cb, calls) =>
        {
            sdk.Rewarded[0].Loaded = false;
            Show(ads, cb(1), calls);
        },
        ["the advert with handlers fails to load"] = (ads, sdk, cb, calls) =>
        {
            // This advert gets its handlers although it cannot be shown, so its later failure
            // answers the callback a second time: "1:False returned 1:False". The refused request
            // and the failure each ask for a fresh advert, which makes three.
            sdk.Rewarded[0].Loaded = false;
            Show(ads, cb(1), calls);
            sdk.Rewarded[0].FailToLoad();
        },
        ["a second request replaces the first"] = (ads, sdk, cb, calls) =>
        {
            Show(ads, cb(1), calls);
            // The first show used up the advert, so this request is answered False at once and a
            // second advert is requested. Its callback still replaces the first one, which is why
            // the reward earned next goes to 2 and never to 1.
            Show(ads, cb(2), calls);
            sdk.Rewarded[0].Earn();
        },
        ["the same advert asked for twice pays once"] = (ads, sdk, cb, calls) =>
        {
            Show(ads, cb(1), calls);
            // Marking the advert loaded again lets the same object be shown twice. The single
            // reward must then reach only the latest callback, and no further advert is requested.
            sdk.Rewarded[0].Loaded = true;
            Show(ads, cb(2), calls);
            sdk.Rewarded[0].Earn();
        },
        ["the fresh advert after a close works"] = (ads, sdk, cb, calls) =>
        {
            Show(ads, cb(1), calls);
            sdk.Rewarded[0].Close();
            Show(ads, cb(2), calls);
            // Closing the first advert requested its successor, so the second show uses index 1
            // and the reward arrives through that advert.
            sdk.Rewarded[1].Earn();
        },
    };

    private static void Show(AdManager ads, AdManager.AfterRewardAdCallback callback, List<string> calls)
    {
        ads.showRewardAd(callback);
        // Recorded after the call, so its place in the list tells whether the callback ran inside
        // showRewardAd ("1:False returned") or later through an advert event ("returned 1:True").
        calls.Add("returned");
    }

    [Theory]
    [InlineData("loaded, reward earned, then closed", "returned 1:True", 2)]
    [InlineData("closed before the reward", "returned", 2)]
    [InlineData("nothing loaded yet", "1:False returned", 2)]
    [InlineData("the advert with handlers fails to load", "1:False returned 1:False", 3)]
    [InlineData("a second request replaces the first", "returned 2:False returned 2:True", 2)]
    [InlineData("the same advert asked for twice pays once", "returned returned 2:True", 1)]
    [InlineData("the fresh advert after a close works", "returned returned 2:True", 2)]
    public void Reward_callback_follows_the_contract(string scenario, string expectedCalls, int rewardedAdvertsMade)
    {
        var ads = StartManager();
        var calls = new List<string>();
        AdManager.AfterRewardAdCallback Callback(int n) => state => calls.Add($"{n}:{state}");

        Scenarios[scenario](ads, _sdk, Callback, calls);

        Assert.Equal(expectedCalls, string.Join(' ', calls));
        Assert.Equal(rewardedAdvertsMade, _sdk.Rewarded.Count);
        Assert.All(_sdk.Rewarded, ad => Assert.Equal(AdUnitDefaults.RewardAndroid, ad.UnitId));
        // Each advert is loaded once when it is made; a second load on the newest one would show
        // up here.
        Assert.Equal(1, _sdk.LatestRewarded.Loads);
    }

    [Fact]
    public void Start_up_requests_both_adverts_at_the_first_frame_and_again_when_the_network_is_ready()
    {
        var testThread = Environment.CurrentManagedThreadId;
        World.Create("Ads").AddComponent(new AdManager { sdk = _sdk });
        Assert.Equal(1, _sdk.InitializeCalls);
        // Adding the component starts network initialization at once, but no advert is requested
        // until a frame has run.
        Assert.Empty(_sdk.Rewarded);
        Assert.Same(AdManager.instance, World.FindFirst<AdManager>());

        Step();
        Assert.True(AdManager.Booted);
        Assert.Single(_sdk.Interstitials);
        Assert.Single(_sdk.Rewarded);

        // The network reports from its own thread; init runs there.
        var initThread = 0;
        // Running the held callback from another thread repeats the initialization there, which
        // brings both counts to two and logs the line a second time.
        OnAnotherThread(() => { initThread = Environment.CurrentManagedThreadId; _sdk.PendingInit!(); });
        Assert.NotEqual(testThread, initThread);
        Assert.Equal(2, _sdk.Interstitials.Count);
        Assert.Equal(2, _sdk.Rewarded.Count);
        Assert.Equal(2, Logs.Lines.Count(l => l == "[AD INFO] Initializing Ad"));
    }

    [Fact]
    public void A_scene_reload_leaves_one_manager_and_requests_both_adverts_again_at_the_next_frame()
    {
        World.Scenes.Register(0, "Menu", () => new ScopedScene(w => w.Create("Ads").AddComponent(new AdManager { sdk = _sdk })));
        World.Scenes.Load(0);
        Step();
        var first = AdManager.instance;
        Assert.Equal((1, 1), (_sdk.Interstitials.Count, _sdk.Rewarded.Count));

        World.Scenes.Load(0);
        // Loading the scene clears the flag until the next frame, and that frame makes the second
        // pair of requests.
        Assert.False(AdManager.Booted);
        Step();

        Assert.Equal(1, Alive<AdManager>());
        // The reload builds another AdManager, yet the first must survive and remain the instance.
        // The network is not initialized again; only the adverts are requested afresh.
        Assert.Same(first, AdManager.instance);
        Assert.True(first!.IsAlive);
        Assert.Equal(1, _sdk.InitializeCalls);
        Assert.Equal((2, 2), (_sdk.Interstitials.Count, _sdk.Rewarded.Count));
    }

    [Fact]
    public void Interstitial_is_shown_only_when_loaded_and_the_next_one_always_starts_loading()
    {
        var ads = StartManager();
        _sdk.Interstitials[0].Loaded = false;

        ads.showInterstitial();
        Assert.Equal(0, _sdk.Interstitials[0].Shows);
        // A refused show still requests the next advert, so the second call finds a loaded one at
        // index 1 and leaves a third loading.
        Assert.Equal(2, _sdk.Interstitials.Count);

        ads.showInterstitial();
        Assert.Equal(1, _sdk.Interstitials[1].Shows);
        Assert.Equal(3, _sdk.Interstitials.Count);
        Assert.Equal(1, _sdk.LatestInterstitial.Loads);
        Assert.Equal(2, Logs.Lines.Count(l => l == "[AD INFO] Showing Intersttitial"));
    }

    [Fact]
    public void A_reward_from_the_network_thread_reaches_the_frame_loop_through_a_pending_reward()
    {
        var testThread = Environment.CurrentManagedThreadId;
        var ads = StartManager();
        var pending = new PendingReward();
        var callbackThread = 0;
        // The callback runs on whichever thread raised the reward, so it only stores the answer;
        // the consumer picks it up in its own Update.
        ads.showRewardAd(state => { callbackThread = Environment.CurrentManagedThreadId; pending.Set(state); });

        OnAnotherThread(() => _sdk.Rewarded[0].Earn());

        Assert.NotEqual(testThread, callbackThread);
        var consumer = World.Create("Menu").AddComponent<RewardConsumer>();
        consumer.Pending = pending;
        Step();
        Assert.Equal([true], consumer.Taken);
        Step();
        // The second step adds nothing, because taking the reward emptied the pending slot.
        Assert.Equal([true], consumer.Taken);
        Assert.Equal(["[AD INFO] Initializing Ad", "[AD INFO] Showing Rewarded Video", "ad completed"], Logs.Lines);
    }

    [Fact]
    public void An_older_adverts_late_load_failure_does_not_wipe_out_a_reward_not_yet_taken()
    {
        var ads = StartManager();
        var pending = new PendingReward();
        var consumer = World.Create("Menu").AddComponent<RewardConsumer>();
        consumer.Pending = pending;

        // Asked for while the first advert was still loading: "no reward", and that advert keeps its handlers.
        _sdk.Rewarded[0].Loaded = false;
        ads.showRewardAd(pending.Set);
        Step();
        Assert.Equal([false], consumer.Taken);

        // The fresh advert pays; in the same frame the old one reports that it never loaded.
        ads.showRewardAd(pending.Set);
        OnAnotherThread(() => _sdk.Rewarded[1].Earn());
        // The late failure sets false after true was set and before any frame took it. The
        // consumer must still see true, so a false may not overwrite a waiting reward.
        OnAnotherThread(() => _sdk.Rewarded[0].FailToLoad());
        Step();
        Assert.Equal([false, true], consumer.Taken);
    }

    [Fact]
    public void With_adverts_off_a_reward_request_answers_false_at_once()
    {
        var ads = World.Create("Ads").AddComponent(new AdManager { sdk = new NoAdvertising() });
        Step();
        var answers = new List<bool>();
        // No step follows the request, so the answer has to arrive before showRewardAd returns.
        ads.showRewardAd(answers.Add);
        Assert.Equal([false], answers);
    }

    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        // Joining makes the work finish, with its writes visible here, before the caller goes on
        // to its assertions.
        thread.Join();
    }

    private sealed class RewardConsumer : Component
    {
        /// <summary>
        /// Must be assigned before the next step, since Update uses it without a null check.
        /// </summary>
        public PendingReward Pending = null!;
        public List<bool> Taken { get; } = new();

        protected override void Update()
        {
            if (Pending.TryTake(out var earned)) Taken.Add(earned);
        }
    }
}

/// <summary>A scene built by a function (the same objects every time it loads).</summary>
public sealed class ScopedScene(Action<World> build) : SceneBuilder
{
    /// <summary>
    /// Runs the delegate on each load, so a delegate that creates a component gives every load a
    /// new one.
    /// </summary>
    public override void Build(World world) => build(world);
}
