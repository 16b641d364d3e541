namespace Grimfield.Game.Services.Sdk;

/// <summary>What a score submission reports with its success flag.</summary>
public enum SubmitResultCode
{
    NotLoggedIn = 0,
    Success = 1,
    AchievementSubmitFailed = 2,
    AchievementAlreadySubmitted = 3,
    ScoreSubmitFailed = 4,
}

/// <summary>What the game needs of game services: sign-in, a signed-in query, scores and the leaderboard screen.</summary>
public interface IGameServicesSdk
{
    void LogIn(Action<bool>? callback = null);

    bool IsLoggedIn();

    /// <summary>Submits to the leaderboard with this index (0 Episode1, 1 Episode2, 2 Episode3).</summary>
    void SubmitScore(long score, int leaderboardIndex, Action<bool, SubmitResultCode> callback);

    void ShowLeaderboards();
}

/// <summary>No game services: sign-in fails and scores are not taken.</summary>
public sealed class NoGameServices : IGameServicesSdk
{
    public void LogIn(Action<bool>? callback = null) => callback?.Invoke(false);
    public bool IsLoggedIn() => false;
    public void SubmitScore(long score, int leaderboardIndex, Action<bool, SubmitResultCode> callback) =>
        callback(false, SubmitResultCode.NotLoggedIn);
    public void ShowLeaderboards() { }
}
