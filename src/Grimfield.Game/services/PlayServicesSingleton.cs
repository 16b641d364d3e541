using Grimfield.Engine;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Services;

/// <summary>
/// Signs the player in to game services once per run (at the first keeper's first frame) and offers the
/// two calls other screens make: the scores button and the survival high-score submission.
/// </summary>
public sealed class PlayServicesSingleton : Component
{
    public bool loggedIn;
    public static PlayServicesSingleton? instance;

    /// <summary>The services this keeper signs in to; the run's shared one unless the scene gives another.</summary>
    public IGameServicesSdk sdk = ServiceSdks.GameServices;

    internal static void ResetShared() => instance = null;

    protected override void Awake()
    {
        var keepers = new List<PlayServicesSingleton>();
        World.FindAll(keepers);
        if (keepers.Count < 2) World.KeepAcrossScenes(GameObject);
        else World.Remove(GameObject);
        instance = this;
    }

    protected override void Start()
    {
        Log.Info("Once Playservies");
        loggedIn = false;
        sdk.LogIn(LoginResult);
    }

    public void LoginResult(bool success)
    {
        if (success) loggedIn = true;
        Log.Info("Login success: " + (success ? "True" : "False"));
    }

    /// <summary>The leaderboard index a survival score of this level goes to: 5 → 0, 10 → 1, any other → 2.</summary>
    public static int LeaderboardIndexForLevel(int level) => level switch
    {
        5 => 0,
        10 => 1,
        _ => 2,
    };

    /// <summary>The name of the leaderboard with this index.</summary>
    public static string LeaderboardName(int index) => LeaderboardStore.BoardNames[index];

    /// <summary>The menu's scores button: the leaderboards when signed in, otherwise a new sign-in.</summary>
    public static void ShowScoresOrSignIn(IGameServicesSdk services, Log log)
    {
        log.Info("Local Global Scores");
        if (services.IsLoggedIn()) services.ShowLeaderboards();
        else services.LogIn();
    }

    /// <summary>A failed survival mission's new high score, to the board of its level, with the result logged.</summary>
    public static void SubmitHighScore(IGameServicesSdk services, Log log, long score, int level) =>
        services.SubmitScore(score, LeaderboardIndexForLevel(level), (success, code) => SubmitResult(log, success, code));

    /// <summary>The mission's result callback for a score submission.</summary>
    public static void SubmitResult(Log log, bool success, SubmitResultCode code)
    {
        if (!success) log.Error("Score failed to submit: " + code);
        log.Info("Submit score result: " + (success ? "True" : "False") + " message:" + code);
    }
}
