using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Services;

/// <summary>
/// A screen for trying the services by hand: adverts, sign-in, score submission, the leaderboards and both
/// alert forms, with what came back shown beside the buttons.
/// </summary>
public sealed class ServicesDebugScreen : Component
{
    public const int SortOrder = 400;

    private readonly PendingReward _reward = new();
    private Rng _rng = null!;
    private UiText _advertResult = null!;
    private UiText _signInText = null!;
    private UiText _scoreResult = null!;
    private UiText _alertResult = null!;
    private readonly UiButton[] _boardButtons = new UiButton[LeaderboardStore.BoardNames.Length];
    private NotificationAlertController? _ownAlerts;
    private bool _shownLoggedIn;

    public int ChosenBoard { get; private set; }
    public string AdvertResult => _advertResult.Text;
    public string ScoreResult => _scoreResult.Text;
    public string AlertResult => _alertResult.Text;

    /// <summary>Builds the screen on its own canvas; "Back" removes it.</summary>
    public static ServicesDebugScreen Build(World world)
    {
        var root = ServicesUi.Canvas(world, "ServicesDebugScreen", SortOrder);
        root.AddComponent(new UiImage { Color = new Rgba(10, 11, 12, 235) });
        var screen = root.AddComponent(new ServicesDebugScreen { _rng = new Rng(unchecked((ulong)world.Clock.UtcNow.Ticks)) });
        ServicesUi.Panel(world, root, "Accent", new Vector2(0, -470), new Vector2(1500, 8), ServicesUi.Amber);
        ServicesUi.Text(world, root, "Title", "SERVICES", new Vector2(0, -420), new Vector2(1200, 80), 56, color: ServicesUi.Amber);

        var size = new Vector2(420, 76);
        const float left = -420, right = 260;
        float Row(int i) => -310 + i * 96;

        ServicesUi.Button(world, root, "InterstitialButton", "Interstitial", new Vector2(left, Row(0)), size, screen.AskInterstitial);
        ServicesUi.Button(world, root, "RewardedButton", "Rewarded advert", new Vector2(left, Row(1)), size, screen.AskRewarded);
        screen._advertResult = ServicesUi.Text(world, root, "AdvertResult", "", new Vector2(right, Row(1)), new Vector2(760, 60), 32, TextAlign.Left);

        ServicesUi.Button(world, root, "SignInButton", "Sign in", new Vector2(left, Row(2)), size, screen.AskSignIn);
        screen._signInText = ServicesUi.Text(world, root, "SignInState", "Not signed in", new Vector2(right, Row(2)), new Vector2(760, 60), 32,
            TextAlign.Left);

        ServicesUi.Button(world, root, "SubmitButton", "Submit score", new Vector2(left, Row(3)), size, screen.SubmitRandomScore);
        for (var i = 0; i < screen._boardButtons.Length; i++)
        {
            var board = i;
            screen._boardButtons[i] = ServicesUi.Button(world, root, "Board" + LeaderboardStore.BoardNames[i], LeaderboardStore.BoardNames[i],
                new Vector2(40 + 250 * i, Row(3)), new Vector2(230, 76), () => screen.ChooseBoard(board));
        }
        screen._scoreResult = ServicesUi.Text(world, root, "ScoreResult", "", new Vector2(right, Row(4) - 40), new Vector2(760, 50), 30,
            TextAlign.Left, ServicesUi.DimText);

        ServicesUi.Button(world, root, "LeaderboardsButton", "Leaderboards", new Vector2(left, Row(5)), size, screen.AskLeaderboards);
        ServicesUi.Button(world, root, "OkAlertButton", "OK alert", new Vector2(left, Row(6)), size, screen.AskOkAlert);
        ServicesUi.Button(world, root, "YesNoAlertButton", "Yes / No alert", new Vector2(left, Row(7)), size, screen.AskYesNoAlert);
        screen._alertResult = ServicesUi.Text(world, root, "AlertResult", "", new Vector2(right, Row(7)), new Vector2(760, 60), 32, TextAlign.Left);

        ServicesUi.Button(world, root, "BackButton", "Back", new Vector2(0, 470), new Vector2(300, 80), screen.Back);
        screen.ChooseBoard(0);
        return screen;
    }

    protected override void Update()
    {
        if (_reward.TryTake(out var earned))
            _advertResult.Text = earned ? "Reward earned" : "No reward (no advert or it failed)";
        var loggedIn = ServiceSdks.GameServices.IsLoggedIn();
        if (loggedIn != _shownLoggedIn)
        {
            _shownLoggedIn = loggedIn;
            _signInText.Text = loggedIn ? "Signed in" : "Not signed in";
        }
    }

    public void AskInterstitial()
    {
        if (AdManager.instance is { } ads) ads.showInterstitial();
        else _advertResult.Text = "No advert manager";
    }

    public void AskRewarded()
    {
        if (AdManager.instance is not { } ads)
        {
            _advertResult.Text = "No advert manager";
            return;
        }
        _advertResult.Text = "Waiting for the advert...";
        ads.showRewardAd(_reward.Set);
    }

    public void AskSignIn() => ServiceSdks.GameServices.LogIn();

    public void ChooseBoard(int board)
    {
        ChosenBoard = board;
        for (var i = 0; i < _boardButtons.Length; i++)
            _boardButtons[i].GameObject.GetComponent<UiImage>()!.Color = i == board ? ServicesUi.Amber.WithAlpha(160) : ServicesUi.ButtonColor;
    }

    public void SubmitRandomScore()
    {
        long score = _rng.Range(1, 100_000);
        var board = LeaderboardStore.BoardNames[ChosenBoard];
        _scoreResult.Text = $"Sending {score.ToString(CultureInfo.InvariantCulture)} to {board}...";
        ServiceSdks.GameServices.SubmitScore(score, ChosenBoard, (success, code) =>
        {
            PlayServicesSingleton.SubmitResult(Log, success, code);
            if (IsAlive) _scoreResult.Text = $"{score.ToString(CultureInfo.InvariantCulture)} to {board}: {code}";
        });
    }

    public void AskLeaderboards() => ServiceSdks.GameServices.ShowLeaderboards();

    public void AskOkAlert() => Alerts().AddNotificationAlert("NOT ENOUGH COINS",
        "You need 1,500 coins for this weapon. Finish a mission or watch an advert to earn more.",
        () => _alertResult.Text = "OK pressed", true);

    public void AskYesNoAlert() => Alerts().AddNotificationAlert("BUY WEAPON",
        "Buy the pump shotgun for 2,000 coins?",
        () => _alertResult.Text = "Yes pressed", () => _alertResult.Text = "No pressed", true);

    public void Back()
    {
        if (_ownAlerts is not null) World.Remove(_ownAlerts.GameObject);
        World.Remove(GameObject);
    }

    private NotificationAlertController Alerts()
    {
        if (NotificationAlertController.instance is { IsAlive: true } scenes) return scenes;
        // No scene controller here: bring our own, above this screen.
        _ownAlerts = AlertPanelTemplate.CreateController(World, SortOrder + 1);
        return _ownAlerts;
    }
}
