using Grimfield.Engine;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop game services: sign-in is a small name dialog (Cancel = failure), scores go to the local
/// leaderboards, and the leaderboard screen lists them. Every callback reaches the frame loop through
/// <see cref="World.MainThread"/>; windows are built there too.
/// </summary>
public sealed class StandInGameServices : IGameServicesSdk
{
    private readonly World _world;
    private readonly List<Action<bool>?> _waitingForSignIn = new();
    private volatile string? _player;
    private SignInDialog? _dialog;

    public StandInGameServices(World world, LeaderboardStore store)
    {
        _world = world;
        Store = store;
    }

    public LeaderboardStore Store { get; }

    /// <summary>The signed-in player's name, or null.</summary>
    public string? PlayerName => _player;

    public void LogIn(Action<bool>? callback = null)
    {
        _world.MainThread.Post(() =>
        {
            _waitingForSignIn.Add(callback);
            // One dialog at a time; a second request waits for the same answer.
            if (_dialog is { IsAlive: true, IsRemovalPending: false }) return;
            _dialog = SignInDialog.Build(_world, SignedIn);
        });
    }

    private void SignedIn(string? name)
    {
        _dialog = null;
        if (name is not null) _player = name;
        var ok = name is not null;
        var waiting = _waitingForSignIn.ToArray();
        _waitingForSignIn.Clear();
        foreach (var callback in waiting) callback?.Invoke(ok);
    }

    public bool IsLoggedIn() => _player is not null;

    public void SubmitScore(long score, int leaderboardIndex, Action<bool, SubmitResultCode> callback)
    {
        var player = _player;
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
