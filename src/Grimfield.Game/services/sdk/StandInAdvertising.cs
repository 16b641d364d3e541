using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop advertising network: adverts "load" for a configurable time on a worker thread, fail to fill at a
/// configurable rate, and show as a full-window overlay of the game's own posters. Rewarded events are raised on
/// worker threads, in the order they happen, as a phone network would. The timings, the no-fill rate, the
/// starting value of its randomness and the wait itself can be set from outside (<see cref="AdvertTuning"/>).
/// </summary>
public sealed class StandInAdvertising : IAdvertisingSdk
{
    private readonly World _world;
    private readonly Rng _rng;
    private readonly object _rngGate = new();
    private readonly AdvertTuning _tuning;
    private readonly Func<TimeSpan, Task> _delay;

    /// <param name="delay">Waits out an advert's load time; <see cref="Task.Delay(TimeSpan)"/> unless a test holds it.</param>
    public StandInAdvertising(World world, ServicesConfig config, Rng rng, AdvertTuning? tuning = null, Func<TimeSpan, Task>? delay = null)
    {
        _world = world;
        Config = config;
        _rng = rng;
        _tuning = tuning ?? AdvertTuning.None;
        _delay = delay ?? Task.Delay;
    }

    /// <summary>The run's network: tuned as given, its randomness started from the tuning's seed or else the clock.</summary>
    public static StandInAdvertising Create(World world, ServicesConfig config, AdvertTuning tuning) =>
        new(world, config, new Rng(tuning.Seed ?? unchecked((ulong)world.Clock.UtcNow.Ticks)), tuning);

    public ServicesConfig Config { get; }

    internal float LoadSeconds => _tuning.LoadSeconds ?? Config.LoadSeconds;
    internal float NoFillRate => _tuning.NoFillRate ?? Config.NoFillRate;
    internal float ShowSeconds(bool rewarded) =>
        rewarded ? _tuning.RewardedSeconds ?? Config.RewardedSeconds : _tuning.InterstitialSeconds ?? Config.InterstitialSeconds;

    public void Initialize(Action onComplete) => Task.Run(onComplete);

    public IInterstitialAdvert CreateInterstitial(string unitId) => new StandInAdvert(this, unitId, rewarded: false);

    public IRewardedAdvert CreateRewarded(string unitId) => new StandInAdvert(this, unitId, rewarded: true);

    internal bool NoFill()
    {
        lock (_rngGate) return _rng.Chance(NoFillRate);
    }

    internal AdPoster PickPoster()
    {
        lock (_rngGate) return Config.Posters[_rng.Range(0, Config.Posters.Count)];
    }

    internal World World => _world;

    internal Task Wait(TimeSpan time) => time > TimeSpan.Zero ? _delay(time) : Task.CompletedTask;

    /// <summary>One advert object: loads once, shows once.</summary>
    private sealed class StandInAdvert(StandInAdvertising network, string unitId, bool rewarded) : IInterstitialAdvert, IRewardedAdvert
    {
        private const int Idle = 0, Loading = 1, Loaded = 2, Failed = 3, Shown = 4;
        private int _state;
        private Task _delivery = Task.CompletedTask;
        private readonly object _deliveryGate = new();

        public string UnitId { get; } = unitId;
        public event Action? OnUserEarnedReward;
        public event Action? OnAdClosed;
        public event Action? OnAdFailedToLoad;

        public void Load(AdRequest request)
        {
            if (Interlocked.CompareExchange(ref _state, Loading, Idle) != Idle) return;
            network.Wait(TimeSpan.FromSeconds(network.LoadSeconds)).ContinueWith(_ => FinishLoad(), TaskScheduler.Default);
        }

        private void FinishLoad()
        {
            if (network.NoFill())
            {
                network.World.Log.Info($"Advert had nothing to show: {UnitId}");
                Volatile.Write(ref _state, Failed);
                if (rewarded) Raise(() => OnAdFailedToLoad);
            }
            else
            {
                Volatile.Write(ref _state, Loaded);
                network.World.Log.Info($"Advert ready: {UnitId}");
            }
        }

        public bool IsLoaded() => Volatile.Read(ref _state) == Loaded;

        public void Show()
        {
            if (Interlocked.CompareExchange(ref _state, Shown, Loaded) != Loaded) return;
            var poster = network.PickPoster();
            var seconds = network.ShowSeconds(rewarded);
            network.World.MainThread.Post(() => AdvertOverlay.Build(network.World, poster, rewarded, seconds,
                earned: () => Raise(() => OnUserEarnedReward),
                closed: () => { if (rewarded) Raise(() => OnAdClosed); }));
        }

        /// <summary>Raises an event on a worker thread after every event raised before it.</summary>
        private void Raise(Func<Action?> handler)
        {
            lock (_deliveryGate)
            {
                _delivery = _delivery.ContinueWith(_ =>
                {
                    try { handler()?.Invoke(); }
                    catch (Exception e) { network.World.Log.Error($"advert event handler failed: {e}"); }
                }, TaskScheduler.Default);
            }
        }
    }
}
