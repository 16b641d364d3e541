/*
 * Checks sign-in, score submission and the leaderboard screen at two levels. The first tests drive
 * PlayServicesSingleton against a fake SDK that answers at once, so they can count sign-ins and
 * compare log lines. The later ones run StandInGameServices with a real LeaderboardStore in a
 * temporary folder and press the buttons of its dialogs. Between actions the tests step the world,
 * because components start, answers arrive and closed screens disappear as frames run.
 */
using Grimfield.Engine;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class GameServicesTests : ServicesTest
{
    private readonly FakeGameServices _sdk = new();

    // The name box waits for the privacy question of a first start; these runs are past it.
    public GameServicesTests() => World.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.PrivacyPolicy, 1);

    /// <summary>
    /// Level 5 maps to board 0 and level 10 to board 1; the other levels tried, including 0 and 15,
    /// fall to board 2.
    /// </summary>
    [Theory]
    [InlineData(5, 0, "Episode1")]
    [InlineData(10, 1, "Episode2")]
    [InlineData(1, 2, "Episode3")]
    [InlineData(4, 2, "Episode3")]
    [InlineData(15, 2, "Episode3")]
    [InlineData(0, 2, "Episode3")]
    public void A_survival_score_goes_to_the_board_of_its_level(int level, int index, string board)
    {
        Assert.Equal(index, PlayServicesSingleton.LeaderboardIndexForLevel(level));
        Assert.Equal(board, PlayServicesSingleton.LeaderboardName(index));

        // Four billion is above int.MaxValue (2,147,483,647), so narrowing the score to 32 bits on
        // the way would fail the check.
        PlayServicesSingleton.SubmitHighScore(_sdk, World.Log, 4_000_000_000L, level);
        Assert.Equal([(4_000_000_000L, index)], _sdk.Submitted);
    }

    /// <summary>
    /// A failure writes two lines, the error first and then the general result line; a success
    /// writes just the second.
    /// </summary>
    [Theory]
    [InlineData(true, SubmitResultCode.Success, new[] { "Info Submit score result: True message:Success" })]
    [InlineData(false, SubmitResultCode.NotLoggedIn,
        new[] { "Error Score failed to submit: NotLoggedIn", "Info Submit score result: False message:NotLoggedIn" })]
    public void Submission_results_are_logged(bool success, SubmitResultCode code, string[] expected)
    {
        _sdk.SubmitAnswer = (success, code);
        PlayServicesSingleton.SubmitHighScore(_sdk, World.Log, 120, 5);
        Assert.Equal(expected, Logs.Entries.Select(e => $"{e.Level} {e.Message}"));
    }

    [Fact]
    public void A_cancelled_sign_in_leaves_the_player_signed_out_and_the_scores_button_asks_again()
    {
        // The fake refuses by default, so the keeper's own sign-in during the first step counts as
        // attempt one.
        var keeper = World.Create("PlayServices").AddComponent(new PlayServicesSingleton { sdk = _sdk });
        Step();
        Assert.Equal(["Once Playservies", "Login success: False"], Logs.Lines);
        Assert.False(keeper.loggedIn);

        // Signed out, the button makes attempt two and opens no leaderboard.
        PlayServicesSingleton.ShowScoresOrSignIn(_sdk, World.Log);
        Assert.Equal(2, _sdk.LogIns);
        Assert.Equal(0, _sdk.LeaderboardShows);

        _sdk.SignInSucceeds = true;
        // The first of these presses signs in (attempt three) without opening the board; the
        // second finds the player signed in and opens it. That gives three sign-ins and one
        // showing over three presses.
        PlayServicesSingleton.ShowScoresOrSignIn(_sdk, World.Log);
        PlayServicesSingleton.ShowScoresOrSignIn(_sdk, World.Log);
        Assert.Equal(3, _sdk.LogIns);
        Assert.Equal(1, _sdk.LeaderboardShows);
        Assert.Equal(3, Logs.Lines.Count(l => l == "Local Global Scores"));
    }

    [Fact]
    public void Reloading_the_scene_with_its_keeper_starts_no_second_sign_in()
    {
        _sdk.SignInSucceeds = true;
        // The factory builds a new keeper on each load, which is what sets a second one against
        // the survivor of the first.
        World.Scenes.Register(0, "Menu", () => new ScopedScene(w => w.Create("PlayServices").AddComponent(new PlayServicesSingleton { sdk = _sdk })));
        World.Scenes.Load(0);
        Step();
        var first = World.FindFirst<PlayServicesSingleton>()!;
        Assert.True(first.loggedIn);

        World.Scenes.Load(0);
        // Read before stepping, while instance refers to the newcomer. The following frames remove
        // that one and leave the first keeper alive.
        var second = PlayServicesSingleton.instance!;
        Step(2);

        Assert.Equal(1, _sdk.LogIns);
        Assert.NotSame(first, second);
        Assert.False(second.GameObject.IsAlive);
        Assert.True(first.IsAlive);
        Assert.Equal(1, Alive<PlayServicesSingleton>());
    }

    [Fact]
    public void Stand_in_sign_in_dialog_answers_on_the_frame_loop_ok_with_a_name_and_cancel_as_failure()
    {
        using var folder = new TempFolder();
        var services = new StandInGameServices(World, new LeaderboardStore(folder.Path));
        var answers = new List<bool>();

        services.LogIn(answers.Add);
        Step();
        var dialog = World.FindFirst<SignInDialog>()!;
        // The name field is still blank, so OK only sets the hint: the dialog stays open and the
        // caller gets no answer yet.
        dialog.OnClickOk();
        Assert.Empty(answers);
        Assert.Equal("Type a name first", dialog.Hint.Text);
        dialog.CancelButton.OnClick!();
        Assert.Equal([false], answers);
        Assert.False(services.IsLoggedIn());

        // Two requests made while no answer has come share one dialog, and its single OK answers
        // both callbacks. With the earlier cancel, that makes false, true, true.
        services.LogIn(answers.Add);
        services.LogIn(answers.Add);
        Step(2);
        Assert.Equal(1, Alive<SignInDialog>());
        dialog = World.FindFirst<SignInDialog>()!;
        dialog.NameField.Text = "  Ash of the Ridge  ";
        dialog.OkButton.OnClick!();
        Assert.Equal([false, true, true], answers);
        // The spaces around the typed name are trimmed, while those inside it stay.
        Assert.Equal("Ash of the Ridge", services.PlayerName);
        // The answer comes within the click, but the dialog itself is gone only after a further
        // frame.
        Step();
        Assert.Equal(0, Alive<SignInDialog>());
    }

    [Fact]
    public void Stand_in_takes_scores_only_when_signed_in_and_shows_them_on_the_leaderboard_screen()
    {
        using var folder = new TempFolder();
        var store = new LeaderboardStore(folder.Path);
        var services = new StandInGameServices(World, store);
        var results = new List<(bool, SubmitResultCode)>();

        // Nobody has signed in, so the score is turned down through the callback rather than by an
        // exception.
        services.SubmitScore(500, 1, (ok, code) => results.Add((ok, code)));
        Step();
        Assert.Equal([(false, SubmitResultCode.NotLoggedIn)], results);

        services.LogIn();
        Step();
        var dialog = World.FindFirst<SignInDialog>()!;
        dialog.NameField.Text = "Mara";
        dialog.OnClickOk();
        // Moving the clock a day after sign-in shows that the row's date is taken when the score
        // is submitted.
        Clock.Advance(TimeSpan.FromDays(1));
        services.SubmitScore(9_000_000_000L, 1, (ok, code) => results.Add((ok, code)));
        // The number of frames until the answer is not fixed, so this steps until it arrives or
        // the time limit fails the test.
        StepUntil(() => results.Count == 2);
        Assert.Equal((true, SubmitResultCode.Success), results[1]);

        services.ShowLeaderboards();
        Step();
        var screen = World.FindFirst<LeaderboardScreen>()!;
        // The screen opens on a board without scores, so the name cell of its first row is blank
        // until board 1 is chosen.
        Assert.Equal("", screen.Cell(0, 1));
        screen.ShowBoard(1);
        Assert.Equal(["1", "Mara", "9,000,000,000", "2026-03-15"], Enumerable.Range(0, 4).Select(c => screen.Cell(0, c)));
        screen.Close();
        Step();
        Assert.Null(World.FindFirst<LeaderboardScreen>());
    }

    [Fact]
    public void Escape_closes_only_the_dialog_on_top()
    {
        using var folder = new TempFolder();
        // Set before the debug screen is used, since its leaderboard request goes through this
        // shared instance.
        ServiceSdks.GameServices = new StandInGameServices(World, new LeaderboardStore(folder.Path));
        var debug = ServicesDebugScreen.Build(World);
        Step();
        debug.AskLeaderboards();
        Step(2);

        // Tap spends one frame on the press and one on the release, so the second Tap is a new
        // press and not a held key.
        Tap(Key.Escape);
        Assert.Null(World.FindFirst<LeaderboardScreen>());
        Assert.True(debug.IsAlive);

        Tap(Key.Escape);
        Assert.False(debug.IsAlive);
    }
}
