/*
 * Builds a card of buttons that call the shared service objects and shows the outcomes in texts
 * beside them. Build adds the component first, so the buttons can bind to its methods, and then
 * fills its widget fields, which Update and the public text properties rely on. Advert results
 * wait in a PendingReward until Update takes them, and Update also watches the sign-in state.
 * Score and alert callbacks write their texts directly. Alerts go through the scene's controller,
 * or through one this screen makes and removes itself.
 */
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
    /// <summary>
    /// Below AdvertOverlay's 10,000, so an advert started from here covers the screen.
    /// </summary>
    public const int SortOrder = 400;

    /// <summary>
    /// Holds the advert's answer until the next Update, so the callback itself touches no widget.
    /// </summary>
    private readonly PendingReward _reward = new();
    private Rng _rng = null!;
    private UiText _advertResult = null!;
    private UiText _signInText = null!;
    private UiText _scoreResult = null!;
    private UiText _alertResult = null!;
    /// <summary>
    /// A button's index is also its leaderboard index, as passed to SubmitScore.
    /// </summary>
    private readonly UiButton[] _boardButtons = new UiButton[LeaderboardStore.BoardNames.Length];
    private NotificationAlertController? _ownAlerts;
    /// <summary>
    /// The sign-in state last written to the screen. The starting values, false and null, match the
    /// "Not signed in" text that Build sets.
    /// </summary>
    private bool _shownLoggedIn;
    private string? _shownName;
    private GameObject _card = null!;

    public int ChosenBoard { get; private set; }
    public string AdvertResult => _advertResult.Text;
    public string ScoreResult => _scoreResult.Text;
    public string AlertResult => _alertResult.Text;

    /// <summary>Builds the screen on its own canvas; "Back" removes it.</summary>
    public static ServicesDebugScreen Build(World world)
    {
        UiSystem.Ensure(world);
        var root = ServicesUi.Canvas(world, "ServicesDebugScreen", SortOrder);
        ServicesUi.Dim(root, new Rgba(6, 7, 8, 200));
        // Seeded from the clock, so the scores to submit vary with the time the screen is opened.
        // The cast only reinterprets the ticks' bits as the unsigned seed.
        var screen = root.AddComponent(new ServicesDebugScreen { _rng = new Rng(unchecked((ulong)world.Clock.UtcNow.Ticks)) });
        var card = ServicesUi.Card(root, "Panel", Vector2.Zero, new Vector2(1560, 960));
        screen._card = card;
        ServicesUi.Heading(card, "Title", "SERVICES", new Vector2(0, -415), new Vector2(1200, 70), 52);

        var size = new Vector2(320, 76);
        const float first = -330, second = 20, resultX = 480;
        var resultSize = new Vector2(520, 60);
        // Row offsets inside the card, indexed by the number given to Section and Row; a new
        // section needs an entry here.
        float[] rows = [-300, -180, -60, 100, 220];
        float Row(int i) => rows[i];
        void Section(int row, string name) =>
            ServicesUi.Text(card, name + "Label", name, new Vector2(-620, Row(row)), new Vector2(240, 60), 30, TextAlign.Left, ServicesUi.DimText);

        Section(0, "Adverts");
        ServicesUi.Button(card, "InterstitialButton", "Interstitial", new Vector2(first, Row(0)), size, screen.AskInterstitial);
        ServicesUi.Button(card, "RewardedButton", "Rewarded advert", new Vector2(second, Row(0)), size, screen.AskRewarded);
        screen._advertResult = ServicesUi.Text(card, "AdvertResult", "", new Vector2(resultX, Row(0)), resultSize, 30, TextAlign.Left);

        Section(1, "Account");
        ServicesUi.Button(card, "SignInButton", "Sign in", new Vector2(first, Row(1)), size, screen.AskSignIn);
        var signOut = ServicesUi.Button(card, "SignOutButton", "Sign out", new Vector2(second, Row(1)), size, screen.SignOut);
        signOut.Interactable = ServiceSdks.GameServices is StandInGameServices;
        screen._signInText = ServicesUi.Text(card, "SignInState", "Not signed in", new Vector2(resultX, Row(1)), resultSize, 30,
            TextAlign.Left);

        Section(2, "Scores");
        ServicesUi.Button(card, "SubmitButton", "Submit score", new Vector2(first, Row(2)), size, screen.SubmitRandomScore);
        for (var i = 0; i < screen._boardButtons.Length; i++)
        {
            // A copy for the lambda: a for loop has one variable for all its rounds, so capturing
            // i would make every button choose the value left after the loop. The buttons are 220
            // apart and 200 wide, which leaves gaps of 20: the first is at -40, the second at 180.
            var board = i;
            screen._boardButtons[i] = ServicesUi.Button(card, "Board" + LeaderboardStore.BoardNames[i], LeaderboardStore.BoardNames[i],
                new Vector2(-40 + 220 * i, Row(2)), new Vector2(200, 76), () => screen.ChooseBoard(board));
        }
        screen._scoreResult = ServicesUi.Text(card, "ScoreResult", "", new Vector2(125, Row(2) + 60), new Vector2(1230, 44), 28,
            TextAlign.Left, ServicesUi.DimText);

        Section(3, "Boards");
        ServicesUi.Button(card, "LeaderboardsButton", "Leaderboards", new Vector2(first, Row(3)), size, screen.AskLeaderboards);

        Section(4, "Alerts");
        ServicesUi.Button(card, "OkAlertButton", "OK alert", new Vector2(first, Row(4)), size, screen.AskOkAlert);
        ServicesUi.Button(card, "YesNoAlertButton", "Yes / No alert", new Vector2(second, Row(4)), size, screen.AskYesNoAlert);
        screen._alertResult = ServicesUi.Text(card, "AlertResult", "", new Vector2(resultX, Row(4)), resultSize, 30, TextAlign.Left);

        ServicesUi.Button(card, "BackButton", "Back", new Vector2(0, 400), new Vector2(300, 80), screen.Back, primary: true);
        // Comes after the loop because it recolours every board button, and it makes the marked
        // button agree with ChosenBoard.
        screen.ChooseBoard(0);
        return screen;
    }

    protected override void Update()
    {
        // True only while this card is the top dialog, so Escape pressed over an alert or advert
        // does not also close this screen. The return skips work on a screen just removed.
        if (ServicesUi.BackPressed(_card))
        {
            Back();
            return;
        }
        // Taking the result also empties the holder, so each answer is written once.
        if (_reward.TryTake(out var earned))
            _advertResult.Text = earned ? "Reward earned" : "No reward (no advert or it failed)";
        var services = ServiceSdks.GameServices;
        var loggedIn = services.IsLoggedIn();
        var name = (services as StandInGameServices)?.PlayerName;
        // The text is rewritten only on a change. Comparing references is enough: an equal name in
        // a new string object merely causes one needless rewrite.
        if (loggedIn != _shownLoggedIn || !ReferenceEquals(name, _shownName))
        {
            _shownLoggedIn = loggedIn;
            _shownName = name;
            _signInText.Text = !loggedIn ? "Not signed in" : name is null ? "Signed in" : "Signed in as " + name;
        }
    }

    /// <summary>Forgets the desktop account, so the next sign-in asks for a name again.</summary>
    public void SignOut() => (ServiceSdks.GameServices as StandInGameServices)?.SignOut();

    /// <summary>
    /// Only a missing manager is reported here; an interstitial passes no result back to this
    /// screen.
    /// </summary>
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
        // Written before the request, so the waiting text cannot replace an answer. Update puts
        // the outcome in its place.
        _advertResult.Text = "Waiting for the advert...";
        ads.showRewardAd(_reward.Set);
    }

    public void AskSignIn() => ServiceSdks.GameServices.LogIn();

    /// <summary>
    /// The board must be a valid index of LeaderboardStore.BoardNames, since SubmitRandomScore
    /// looks the name up with it.
    /// </summary>
    public void ChooseBoard(int board)
    {
        ChosenBoard = board;
        for (var i = 0; i < _boardButtons.Length; i++)
            ServicesUi.MarkChosen(_boardButtons[i], i == board);
    }

    public void SubmitRandomScore()
    {
        long score = _rng.Range(1, 100_000);
        // Kept in a local, so the reply names the board the score went to even if another has been
        // chosen meanwhile.
        var board = LeaderboardStore.BoardNames[ChosenBoard];
        _scoreResult.Text = $"Sending {score.ToString(CultureInfo.InvariantCulture)} to {board}...";
        ServiceSdks.GameServices.SubmitScore(score, ChosenBoard, (success, code) =>
        {
            PlayServicesSingleton.SubmitResult(Log, success, code);
            // The reply may arrive after Back has removed the screen. It is logged in either case,
            // but the text is written only while the screen lives.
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
        // Our own controller has a separate object that would outlast this screen. The scene's
        // controller is never stored in this field, so it stays.
        if (_ownAlerts is not null) World.Remove(_ownAlerts.GameObject);
        World.Remove(GameObject);
    }

    private NotificationAlertController Alerts()
    {
        // The static reference may still point to a removed controller, so being non-null is not
        // enough and IsAlive is tested too.
        if (NotificationAlertController.instance is { IsAlive: true } scenes) return scenes;
        // No scene controller here: bring our own, above this screen.
        _ownAlerts = AlertPanelTemplate.CreateController(World, SortOrder + 1);
        return _ownAlerts;
    }
}
