/*
 * Exercises the alert dialog from request to removal: a controller copies a panel from its
 * template, the panel shows either Yes and No or a single OK, and a press runs the matching action
 * and closes it. A closed panel still counts until the frame ends, so tests step the world before
 * expecting room for another alert. Further tests cover the slide-in animation and which
 * controller is the static instance after scene changes.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Services;

namespace Grimfield.Game.Tests.Services;

/// <summary>
/// NotificationAlertController.instance is static, so this class shares a collection whose classes
/// xUnit does not run in parallel.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AlertDialogTests : ServicesTest
{
    private readonly List<string> _calls = new();
    private readonly NotificationAlertController _alerts;

    public AlertDialogTests()
    {
        _alerts = AlertPanelTemplate.CreateController(World);
        Step();
    }

    /// <summary>
    /// Looked up afresh on each use, because every accepted alert has a panel of its own; a
    /// variable kept from an earlier alert would point at a closed one.
    /// </summary>
    private NotificationAlertPanelController Panel => _alerts.alertPanel!.GetComponent<NotificationAlertPanelController>()!;

    /// <summary>
    /// Inactive children are left out, so only panels that are showing count.
    /// </summary>
    private int PanelsUnderController => _alerts.GameObject.Children.Count(c => c.ActiveSelf && c.IsAlive);

    private static UiButton Button(GameObject go) => go.GetComponent<UiButton>()!;

    [Fact]
    public void Both_forms_show_their_buttons_texts_unchanged_and_press_through_the_copied_buttons()
    {
        // The length, the line break and the spaces around it would expose any trimming or
        // shortening of the text.
        var longText = new string('x', 5000) + " \n tail";
        NotificationAlertController.instance!.AddNotificationAlert("BUY", longText, () => _calls.Add("yes"), () => _calls.Add("no"), true);
        var panel = Panel;
        Assert.Equal(("BUY", longText), (panel.titleText!.Text, panel.contentText!.Text));
        Assert.Equal((true, true, false), (panel.yesButton!.ActiveSelf, panel.noButton!.ActiveSelf, panel.okButton!.ActiveSelf));
        Assert.Equal("Yes", ServicesUi.Caption(Button(panel.yesButton)).Text);

        Button(panel.noButton).OnClick!();
        Assert.Equal(["no"], _calls);
        // The action has already run, but the panel is only removed at the end of the frame, so a
        // new alert is refused until the step below.
        Assert.False(_alerts.canShowAlert());
        Step();
        Assert.True(_alerts.canShowAlert());
        Assert.Equal(0, PanelsUnderController);

        _alerts.AddNotificationAlert("NOT ENOUGH COINS", "Earn more", () => _calls.Add("ok"), true);
        panel = Panel;
        Assert.Equal((false, false, true), (panel.yesButton!.ActiveSelf, panel.noButton!.ActiveSelf, panel.okButton!.ActiveSelf));
        Assert.Null(panel.yesAction);
        Button(panel.okButton).OnClick!();
        Step();
        Assert.Equal(["no", "ok"], _calls);
        Assert.True(_alerts.canShowAlert());
    }

    [Fact]
    public void A_second_request_while_one_shows_is_dropped_and_its_actions_never_run()
    {
        _alerts.AddNotificationAlert("First", "one", () => _calls.Add("first"), true);
        // Dropped rather than queued: after the first alert closes no panel appears, and neither
        // of these actions is recorded.
        _alerts.AddNotificationAlert("Second", "two", () => _calls.Add("second yes"), () => _calls.Add("second no"), true);

        Assert.Equal(1, PanelsUnderController);
        Assert.Equal("First", Panel.titleText!.Text);
        Panel.OnClickOkButton();
        Step();
        Assert.Equal(["first"], _calls);
        Assert.Equal(0, PanelsUnderController);
    }

    [Fact]
    public void An_action_asking_for_a_new_alert_gets_nothing_because_the_old_panel_counts_until_the_frame_ends()
    {
        _alerts.AddNotificationAlert("Buy?", "", () =>
        {
            // Runs inside the Yes press, while the old panel still counts, so this request is
            // dropped. "yes" is recorded, "bought ok" never is, and alertPanel still refers to the
            // first panel.
            _alerts.AddNotificationAlert("Bought", "", () => _calls.Add("bought ok"), true);
            _calls.Add("yes");
        }, null, true);
        var first = _alerts.alertPanel;

        Panel.OnClickYesButton();
        Assert.Same(first, _alerts.alertPanel);
        Step();
        Assert.Equal(["yes"], _calls);
        Assert.True(_alerts.canShowAlert());
        Assert.Equal(0, PanelsUnderController);
    }

    [Fact]
    public void Empty_actions_and_close_calls_only_close()
    {
        _alerts.AddNotificationAlert("Sure?", "", null, null, true);
        Panel.OnClickNoButton();
        Step();
        Assert.True(_alerts.canShowAlert());

        _alerts.AddNotificationAlert("Note", "", null, true);
        Panel.OnClickOkButton();
        // A second close within the same frame must do no harm to a panel that is already closing.
        Panel.CloseButton();
        Step();
        Assert.True(_alerts.canShowAlert());

        // An action that closes through the controller removes the same panel once.
        _alerts.AddNotificationAlert("Note", "", () => { _calls.Add("ok"); NotificationAlertController.instance!.CloseButton(); }, true);
        Panel.OnClickOkButton();
        Step();
        Assert.Equal(["ok"], _calls);

        _alerts.AddNotificationAlert("Note", "", () => _calls.Add("never"), true);
        // Closing through the controller does not run the OK action, so "never" stays out of the
        // list.
        _alerts.CloseButton();
        Step();
        Assert.Equal(["ok"], _calls);
        Assert.True(_alerts.canShowAlert());
        // With no alert showing, the call has nothing to close and must not throw.
        _alerts.CloseButton();
    }

    [Fact]
    public void The_panel_slides_from_up_to_centre_over_half_a_second_of_real_time_with_ease_out()
    {
        // With scaled time stopped the slide can only advance on real time, as it must while the
        // game is paused.
        World.Time.Scale = 0;
        _alerts.AddNotificationAlert("Title", "Text", null, true);
        var panel = Panel;
        var rect = panel.mainPanel!;
        var x = rect.AnchoredPosition.X;
        Assert.Equal(panel.YPosUp, rect.AnchoredPosition.Y);

        Step(1, 0.125f);
        Step(1, 0.125f);
        var halfway = rect.AnchoredPosition.Y;
        // Two steps of 0.125 make 0.25 of the 0.5 seconds, where a linear slide would be exactly
        // midway. Ease-out is ahead of that, so the position must lie between this point and the
        // centre. Min and Max keep the range valid whichever of the two is larger.
        var linearHalfway = panel.YPosUp + (panel.yPosCenter - panel.YPosUp) * 0.5f;
        Assert.InRange(halfway, Math.Min(linearHalfway, panel.yPosCenter), Math.Max(linearHalfway, panel.yPosCenter));
        Assert.NotEqual(linearHalfway, halfway);

        Step(1, 0.25f);
        Assert.Equal(panel.yPosCenter, rect.AnchoredPosition.Y);
        Assert.Equal(x, rect.AnchoredPosition.X);
        // Steps after the end must neither overshoot nor restart the slide.
        Step(3, 0.25f);
        Assert.Equal(panel.yPosCenter, rect.AnchoredPosition.Y);
    }

    [Fact]
    public void Without_the_transition_the_panel_stays_where_the_template_puts_it()
    {
        // Read from the template itself, so the expected position follows any change to the
        // template's layout.
        var templateY = _alerts.panelTemplate!.FindChild("MainPanel")!.GetComponent<RectTransform>()!.AnchoredPosition;
        _alerts.AddNotificationAlert("Title", "Text", null, false);
        Step(5);
        Assert.Equal(templateY, Panel.mainPanel!.AnchoredPosition);
    }

    [Fact]
    public void After_a_scene_change_the_new_scenes_controller_takes_over()
    {
        World.Scenes.Register(0, "Menu", () => new ScopedScene(w => AlertPanelTemplate.CreateController(w)));
        World.Scenes.Load(0);
        var menus = NotificationAlertController.instance!;
        Assert.NotSame(_alerts, menus);

        // A second controller in the same scene does not take the instance over; only loading a
        // scene again replaces it.
        AlertPanelTemplate.CreateController(World);
        Assert.Same(menus, NotificationAlertController.instance);

        World.Scenes.Load(0);
        Assert.NotSame(menus, NotificationAlertController.instance);
        NotificationAlertController.instance!.AddNotificationAlert("Hello", "", null, true);
        // A refused alert here means the new instance really has a panel showing.
        Assert.False(NotificationAlertController.instance.canShowAlert());
    }
}
