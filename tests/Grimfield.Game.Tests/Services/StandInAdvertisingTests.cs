using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class StandInAdvertisingTests : ServicesTest
{
    /// <summary>
    /// Adverts may be added from a thread other than the test's, so Recording adds under a lock on
    /// the list itself and Latest reads under the same lock.
    /// </summary>
    private readonly List<IRewardedAdvert> _rewarded = new();
    private readonly List<IInterstitialAdvert> _interstitials = new();

    /// <summary>
    /// A noFillRate of 0 makes every load succeed and 1 makes every load fail, so the result does
    /// not hang on the random numbers. The delay function, when given, replaces the real wait for a
    /// load.
    /// </summary>
    private AdManager StartManager(float noFillRate, float loadSeconds = 0, AdvertTuning? tuning = null, Func<TimeSpan, Task>? delay = null)
    {
        var config = new ServicesConfig { LoadSeconds = loadSeconds, NoFillRate = noFillRate, RewardedSeconds = 0.5f, InterstitialSeconds = 0.5f };
        var network = new Recording(new StandInAdvertising(World, config, new Rng(7), tuning, delay), _rewarded, _interstitials);
        // The network is set in the initializer, before AddComponent receives the manager, so the
        // manager starts with the recording one.
        var ads = World.Create("Ads").AddComponent(new AdManager { sdk = network });
        Step();
        return ads;
    }

    private AdvertOverlay? Overlay => World.FindFirst<AdvertOverlay>();

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_pays_once_from_a_worker_thread_and_a_fresh_one_loads_after_closing()
    {
        var ads = StartManager(noFillRate: 0);
        var pending = new PendingReward();
        var answers = new List<bool>();
        var testThread = Environment.CurrentManagedThreadId;
        var rewardThread = 0;

        // The manager answers false at once when nothing is loaded, so showing too early would end
        // the test without an overlay.
        StepUntil(() => Latest(_rewarded).IsLoaded());
        // The callback runs on a worker thread. PendingReward carries its result over to the test
        // thread, which polls for it while stepping.
        ads.showRewardAd(state => { rewardThread = Environment.CurrentManagedThreadId; pending.Set(state); });
        Assert.False(pending.HasResult);
        Step();
        var overlay = Overlay!;
        Assert.True(overlay.Rewarded);
        Assert.Equal(AdvertOverlay.SortOrder, overlay.GameObject.GetComponent<Canvas>()!.SortOrder);
        Assert.True(overlay.Close.GameObject.ActiveSelf);

        StepUntil(() => pending.HasResult, dt: 0.1f);
        // Taking the result also clears it, so HasResult being false after the close shows that no
        // second payment arrived.
        Assert.True(pending.TryTake(out var paid) && paid);
        Assert.NotEqual(testThread, rewardThread);

        // Counted before closing, so the wait below cannot be met by the advert that was just
        // watched.
        var madeBeforeClose = _rewarded.Count;
        overlay.OnClose();
        Step();
        Assert.Null(Overlay);
        Assert.False(pending.HasResult);

        // The closed event brings a fresh advert; it loads and can be shown.
        StepUntil(() => _rewarded.Count > madeBeforeClose && Latest(_rewarded).IsLoaded());
        ads.showRewardAd(answers.Add);
        Step();
        // No answer yet means the advert is really showing; a missing one would have put false in
        // the list at once.
        Assert.Empty(answers);
        Assert.NotNull(Overlay);
    }

    [Fact]
    public void An_interstitial_can_be_closed_only_after_its_countdown_and_outlives_a_scene_change()
    {
        var ads = StartManager(noFillRate: 0);
        World.Scenes.Register(1, "Mission1", () => new ScopedScene(w => w.Create("Mission")));
        StepUntil(() => Latest(_interstitials).IsLoaded());
        ads.showInterstitial();
        // The scene changes before the overlay has had a single step, so it must not belong to the
        // scene that is being left.
        World.Scenes.Load(1);
        Step();
        var overlay = Overlay!;
        Assert.False(overlay.Rewarded);
        Assert.False(overlay.Close.GameObject.ActiveSelf);
        // Six steps of 0.1 s make 0.6 s, just past the 0.5 s countdown set in StartManager.
        Step(6, 0.1f);
        Assert.True(overlay.CountdownDone);
        Assert.True(overlay.Close.GameObject.ActiveSelf);
        overlay.Close.OnClick!();
        Step();
        Assert.Null(Overlay);
    }

    [Fact]
    public void Escape_closes_an_advert_only_when_its_close_button_is_there()
    {
        var ads = StartManager(noFillRate: 0);
        // Both kinds are loaded up front because the rewarded half below shows its advert without
        // waiting again.
        StepUntil(() => Latest(_interstitials).IsLoaded() && Latest(_rewarded).IsLoaded());

        ads.showInterstitial();
        Step();
        // Too early: the countdown has not run out, so the close button is hidden and Escape does
        // nothing.
        Tap(Key.Escape);
        Assert.NotNull(Overlay);
        Step(6, 0.1f);
        Tap(Key.Escape);
        Step();
        Assert.Null(Overlay);

        var answers = new List<bool>();
        ads.showRewardAd(answers.Add);
        Step();
        // A rewarded advert has its close button from the start, so Escape works at once. The ten
        // steps after it pass 1 s, twice the 0.5 s needed for a reward, to show that a closed
        // advert does not pay later.
        Tap(Key.Escape);
        Step(10, 0.1f);
        Assert.Null(Overlay);
        Assert.Empty(answers); // closed early: no reward and no answer
    }

    /// <summary>
    /// An empty list throws, so the manager must already have asked for an advert of this kind.
    /// </summary>
    private static T Latest<T>(List<T> list)
    {
        lock (list) return list[^1];
    }

    /// <summary>Passes through to the stand-in network and keeps the adverts it made.</summary>
    private sealed class Recording(IAdvertisingSdk inner, List<IRewardedAdvert> rewarded, List<IInterstitialAdvert> interstitials) : IAdvertisingSdk
    {
        // Ready at once, so the adverts the manager holds are the ones counted here (no second start-up racing in).
        public void Initialize(Action onComplete) => onComplete();

        public IInterstitialAdvert CreateInterstitial(string unitId)
        {
            var ad = inner.CreateInterstitial(unitId);
            lock (interstitials) interstitials.Add(ad);
            return ad;
        }

        public IRewardedAdvert CreateRewarded(string unitId)
        {
            var ad = inner.CreateRewarded(unitId);
            lock (rewarded) rewarded.Add(ad);
            return ad;
        }
    }

    [Fact]
    public void A_network_that_never_fills_answers_false_through_the_failed_load_event()
    {
        // The load waits until the test lets it finish, so the handlers are on the advert when it fails.
        var loaded = new TaskCompletionSource();
        var waits = new List<TimeSpan>();
        var ads = StartManager(noFillRate: 1, loadSeconds: 0.3f, delay: t => { lock (waits) waits.Add(t); return loaded.Task; });
        var answers = new List<bool>();
        // The load is still held back, so the manager says false straight away and also leaves its
        // handlers on the loading advert. That is why a second false follows once the load fails.
        ads.showRewardAd(state => { lock (answers) answers.Add(state); });
        lock (answers) Assert.Equal([false], answers);
        // Each recorded wait equals the 0.3 s given in the settings, so LoadSeconds reaches the
        // delay function unchanged.
        lock (waits) Assert.All(waits, t => Assert.Equal(TimeSpan.FromSeconds(0.3f), t));
        loaded.SetResult();

        // The advert the handlers went onto fails on its worker thread and says false again.
        WaitUntil(() => { lock (answers) return answers.Count == 2; });
        Assert.Equal([false, false], answers);
        Step(3);
        Assert.Null(Overlay);
    }

    [Fact]
    public void Tuning_overrides_the_settings_and_a_seed_repeats_the_same_fills()
    {
        var tuning = AdvertTuning.Parse("seed=42 noFillRate=0.5 loadSeconds=0 interstitialSeconds=0.2 rewardedSeconds=0.3");
        Assert.Equal(new AdvertTuning { Seed = 42, NoFillRate = 0.5f, LoadSeconds = 0, InterstitialSeconds = 0.2f, RewardedSeconds = 0.3f }, tuning);

        // The settings differ from the tuning in each value (9 against 0, 0.2 and 0.3; 0 against
        // 0.5), so a value that was not overridden would be noticed.
        var config = new ServicesConfig { LoadSeconds = 9, NoFillRate = 0, RewardedSeconds = 9, InterstitialSeconds = 9 };
        var first = StandInAdvertising.Create(World, config, tuning);
        Assert.Equal((0f, 0.5f, 0.2f, 0.3f), (first.LoadSeconds, first.NoFillRate, first.ShowSeconds(false), first.ShowSeconds(true)));

        // At a rate of 0.5, forty draws should hold both outcomes, and the fixed seed gives the
        // same draws on each run.
        var fills = Enumerable.Range(0, 40).Select(_ => first.NoFill()).ToList();
        Assert.Contains(true, fills);
        Assert.Contains(false, fills);
        // A new instance is needed because the first has already used up forty draws of its
        // sequence.
        var again = StandInAdvertising.Create(World, config, tuning);
        Assert.Equal(fills, Enumerable.Range(0, 40).Select(_ => again.NoFill()));

        var untuned = StandInAdvertising.Create(World, config, AdvertTuning.None);
        Assert.Equal((9f, 0f, 9f), (untuned.LoadSeconds, untuned.NoFillRate, untuned.ShowSeconds(true)));
    }

    /// <summary>
    /// The cases are a rate above 1, a negative time, a time that is not a number, a negative seed,
    /// an unknown name, and a name without a value.
    /// </summary>
    [Theory]
    [InlineData("noFillRate=2", "noFillRate")]
    [InlineData("loadSeconds=-1", "loadSeconds")]
    [InlineData("loadSeconds=NaN", "loadSeconds")]
    [InlineData("seed=-3", "seed")]
    [InlineData("speed=3", "speed")]
    [InlineData("seed", "seed")]
    public void A_tuning_that_cannot_be_read_is_refused_naming_the_setting(string text, string named)
    {
        var e = Assert.Throws<FormatException>(() => AdvertTuning.Parse(text));
        Assert.Contains(named, e.Message, StringComparison.Ordinal);
    }
}
