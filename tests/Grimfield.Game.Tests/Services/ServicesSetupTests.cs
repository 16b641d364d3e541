using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class ServicesSetupTests : ServicesTest
{
    private readonly TempFolder _folder = new();

    [Fact]
    public void Set_up_makes_the_three_singletons_that_outlive_scene_changes_and_starts_the_sign_in()
    {
        World.Scenes.Register(0, "Menu", () => new ScopedScene(w => w.Create("Menu")));
        World.Scenes.Register(1, "Mission1", () => new ScopedScene(w => w.Create("Mission")));
        World.Scenes.Load(0);
        // Must be set before the first step, because the sign-in dialog waits until the privacy
        // question has been answered.
        World.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.PrivacyPolicy, 1);
        ServicesSetup.Create(World, _folder.Path);
        Step(2);

        Assert.IsType<StandInAdvertising>(ServiceSdks.Advertising);
        Assert.NotNull(AdManager.instance);
        Assert.NotNull(FirebaseController.Instance);
        Assert.NotNull(PlayServicesSingleton.instance);
        Assert.Equal(1, Alive<SignInDialog>());

        World.Scenes.Load(1);
        Step();
        Assert.True(AdManager.instance!.IsAlive);
        Assert.True(FirebaseController.Instance!.IsAlive);
        Assert.True(PlayServicesSingleton.instance!.IsAlive);
        // Still one dialog: the scene change neither closes the open one nor starts another
        // sign-in.
        Assert.Equal(1, Alive<SignInDialog>());

        FirebaseController.Instance.LevelStart(8);
        var events = Path.Combine(_folder.Path, StandInAnalytics.FileName);
        // The event reaches the file some time after the call, so the test waits for the file
        // before reading it.
        StepUntil(() => File.Exists(events));
        Assert.Contains("LEVEL_START_8", File.ReadAllText(events), StringComparison.Ordinal);
    }

    [Fact]
    public void The_debug_screen_asks_for_each_service_and_shows_what_came_back()
    {
        ServicesSetup.Create(World, _folder.Path);
        Step();
        var screen = ServicesDebugScreen.Build(World);
        Step();

        screen.AskOkAlert();
        var alerts = NotificationAlertController.instance!;
        // While one alert is open no other may be shown.
        Assert.False(alerts.canShowAlert());
        // Alerts must sort above the debug screen, or the one it opens would be hidden behind it.
        Assert.True(alerts.GameObject.GetComponent<Canvas>()!.SortOrder > ServicesDebugScreen.SortOrder);
        alerts.alertPanel!.GetComponent<NotificationAlertPanelController>()!.OnClickOkButton();
        Step();
        Assert.Equal("OK pressed", screen.AlertResult);

        screen.AskYesNoAlert();
        alerts.alertPanel!.GetComponent<NotificationAlertPanelController>()!.OnClickNoButton();
        Step();
        Assert.Equal("No pressed", screen.AlertResult);

        screen.ChooseBoard(2);
        // Nobody has signed in during this test, so the expected answer is NotLoggedIn.
        screen.SubmitRandomScore();
        Step(2);
        Assert.EndsWith("to Episode3: NotLoggedIn", screen.ScoreResult, StringComparison.Ordinal);

        screen.AskRewarded();
        // Either outcome ends the wait: an advert opens, or the result text changes because none
        // came.
        StepUntil(() => screen.AdvertResult != "Waiting for the advert..." || World.FindFirst<AdvertOverlay>() is not null);

        screen.Back();
        Step();
        Assert.Null(World.FindFirst<ServicesDebugScreen>());
        // Closing the debug screen also takes the alert controller with it.
        Assert.False(alerts.IsAlive);
    }

    protected override void Cleanup() => _folder.Dispose();
}
