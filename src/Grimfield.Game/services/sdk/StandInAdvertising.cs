using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop advertising network: adverts "load" for a configurable time on a worker thread, fail to fill at a
/// configurable rate, and show as a full-window overlay of the game's own posters. Rewarded events are raised on
/// worker threads, in the order they happen, as a phone network would.
/// </summary>
public sealed class StandInAdvertising : IAdvertisingSdk
{
    private readonly World _world;
    private readonly Rng _rng;
    private readonly object _rngGate = new();

    public StandInAdvertising(World world, ServicesConfig config, Rng rng)
    {
        _world = world;
        Config = config;
        _rng = rng;
    }

    public ServicesConfig Config { get; }

    public void Initialize(Action onComplete) => Task.Run(onComplete);

    public IInterstitialAdvert CreateInterstitial(string unitId) => new StandInAdvert(this, unitId, rewarded: false);

    public IRewardedAdvert CreateRewarded(string unitId) => new StandInAdvert(this, unitId, rewarded: true);

    internal bool NoFill()
    {
        lock (_rngGate) return _rng.Chance(Config.NoFillRate);
    }

    internal AdPoster PickPoster()
    {
        lock (_rngGate) return Config.Posters[_rng.Range(0, Config.Posters.Count)];
    }

    internal World World => _world;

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
            var ms = (int)(network.Config.LoadSeconds * 1000);
            var wait = ms > 0 ? Task.Delay(ms) : Task.CompletedTask;
            wait.ContinueWith(_ => FinishLoad(), TaskScheduler.Default);
        }

        private void FinishLoad()
        {
            if (network.NoFill())
            {
                Volatile.Write(ref _state, Failed);
                if (rewarded) Raise(() => OnAdFailedToLoad);
            }
            else Volatile.Write(ref _state, Loaded);
        }

        public bool IsLoaded() => Volatile.Read(ref _state) == Loaded;

        public void Show()
        {
            if (Interlocked.CompareExchange(ref _state, Shown, Loaded) != Loaded) return;
            var poster = network.PickPoster();
            var seconds = rewarded ? network.Config.RewardedSeconds : network.Config.InterstitialSeconds;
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
