using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop game services: like a platform account, a player who signed in once is remembered in the data
/// folder and signed in silently on later starts; otherwise sign-in is a small name dialog (Cancel = failure).
/// The name signed in with is the player's one name (<see cref="PlayerNames"/>): signing in stores it, and a name
/// changed on the title afterwards is the one the scores go under.
/// Scores go to the local leaderboards, and the leaderboard screen lists them. Every callback reaches the frame loop through
/// <see cref="World.MainThread"/>; windows are built there too.
/// </summary>
public sealed class StandInGameServices : IGameServicesSdk
{
    private readonly World _world;
    private readonly List<Action<bool>?> _waitingForSignIn = new();
    private readonly RememberedAccount _account;
    private volatile string? _player;
    private string? _remembered;
    private SignInDialog? _dialog;
    private AfterConsent? _consent;
    private int _accountChange;

    public StandInGameServices(World world, LeaderboardStore store)
    {
        _world = world;
        Store = store;
        _account = new RememberedAccount(store.DataFolder, world.Log);
        _remembered = _account.Load();
    }

    public LeaderboardStore Store { get; }

    /// <summary>Where the signed-in player's name is remembered.</summary>
    public string AccountPath => _account.Path;

    /// <summary>The signed-in player's name, or null. Main thread: the name is read from the store.</summary>
    public string? PlayerName => _player is null ? null : PlayerNames.Read(_world.Prefs) ?? _player;

    public void LogIn(Action<bool>? callback = null)
    {
        _world.MainThread.Post(() =>
        {
            if (_player is null && _remembered is { } known)
            {
                // The store's name is the player's own; the remembered one only fills a store that has none.
                var name = PlayerNames.Read(_world.Prefs) ?? known;
                PlayerNames.Write(_world.Prefs, name);
                _player = name;
                if (name != known) Remember(name);
                _world.Log.Info($"Signed in as {name}");
            }
            if (_player is not null && _dialog is null)
            {
                callback?.Invoke(true);
                return;
            }
            _waitingForSignIn.Add(callback);
            // One dialog at a time; a second request waits for the same answer.
            if (_dialog is { IsAlive: true, IsRemovalPending: false } || _consent is { IsAlive: true, IsRemovalPending: false }) return;
            if (PrivacyAnswered()) OpenDialog();
            else _consent = AfterConsent.Wait(_world, PrivacyAnswered, () =>
            {
                _consent = null;
                OpenDialog();
            });
        });
    }

    private void OpenDialog()
    {
        _world.Log.Info("Sign-in asks for a name");
        _dialog = SignInDialog.Build(_world, SignedIn);
    }

    /// <summary>
    /// The name box never covers the privacy question of a first start: until the player has agreed it waits,
    /// and a player who does not agree quits without being asked.
    /// </summary>
    private bool PrivacyAnswered() => _world.Prefs.GetInt(ProgressKeys.PrivacyPolicy, ProgressKeys.PrivacyPolicyDefault) != 0;

    private void SignedIn(string? name)
    {
        _dialog = null;
        if (name is not null)
        {
            PlayerNames.Write(_world.Prefs, name);
            _player = name;
            _remembered = name;
            Remember(name);
        }
        var ok = name is not null;
        var waiting = _waitingForSignIn.ToArray();
        _waitingForSignIn.Clear();
        foreach (var callback in waiting) callback?.Invoke(ok);
    }

    private void Remember(string name)
    {
        var change = Interlocked.Increment(ref _accountChange);
        Task.Run(() => Save(name, change));
    }

    private void Save(string name, int change)
    {
        // A lock alone does not order the writes: a sign-out that got in first must not be undone by this one.
        try
        {
            lock (_account)
                if (Volatile.Read(ref _accountChange) == change) _account.Save(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"the player name could not be remembered: {e.Message}");
        }
    }

    /// <summary>Signs out and forgets the remembered player, so the next sign-in asks for a name.</summary>
    public void SignOut()
    {
        _player = null;
        _remembered = null;
        try
        {
            lock (_account)
            {
                Interlocked.Increment(ref _accountChange);
                _account.Forget();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _world.Log.Warning($"the remembered player could not be forgotten: {e.Message}");
        }
    }

    public bool IsLoggedIn() => _player is not null;

    public void SubmitScore(long score, int leaderboardIndex, Action<bool, SubmitResultCode> callback)
    {
        var player = PlayerName;
        if (player is null)
        {
            _world.MainThread.Post(() => callback(false, SubmitResultCode.NotLoggedIn));
            return;
        }
        var when = _world.Clock.UtcNow;
        Task.Run(() =>
        {
            try
            {
                Store.Submit(leaderboardIndex, player, score, when);
                _world.MainThread.Post(() => callback(true, SubmitResultCode.Success));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentOutOfRangeException)
            {
                _world.Log.Warning($"score {score} could not be kept: {e.Message}");
                _world.MainThread.Post(() => callback(false, SubmitResultCode.ScoreSubmitFailed));
            }
        });
    }

    public void ShowLeaderboards() => _world.MainThread.Post(() => LeaderboardScreen.Build(_world, Store));
}
