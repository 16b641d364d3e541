/*
 * Fills one alert panel and handles its button presses. Each UpdateNotificationEvents overload
 * writes the texts, shows the buttons of its form, stores that form's actions and clears the other
 * form's, so a refilled panel keeps no action from an earlier use. A click passes the stored
 * action to Press, which runs it and then removes the panel's object. The widget fields may be
 * null, and a missing widget is skipped.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services;

/// <summary>One alert panel: its texts, its OK or Yes/No buttons and their actions, and its slide-in.</summary>
public sealed class NotificationAlertPanelController : Component
{
    public UiText? titleText;
    public UiText? contentText;
    public RectTransform? mainPanel;
    public GameObject? okButton;
    public GameObject? yesButton;
    public GameObject? noButton;
    public Action? yesAction;
    public Action? noAction;
    public Action? okAction;
    /// <summary>
    /// Resting height of the slide-in, which starts at YPosUp; X is kept as it was.
    /// </summary>
    public float yPosCenter;
    public float YPosUp = 1000f;

    /// <summary>How long the slide-in takes, in real seconds.</summary>
    public const float TransitionSeconds = 0.5f;

    /// <summary>Fills the panel in the Yes/No form.</summary>
    public void UpdateNotificationEvents(string title, string content, Action? yesCall, Action? noCall, bool showTransition)
    {
        SetTexts(title, content);
        yesButton?.SetActive(true);
        noButton?.SetActive(true);
        okButton?.SetActive(false);
        yesAction = yesCall;
        noAction = noCall;
        okAction = null;
        if (showTransition) SlideIn();
    }

    /// <summary>Fills the panel in the OK form.</summary>
    public void UpdateNotificationEvents(string title, string content, Action? okCall, bool showTransition)
    {
        SetTexts(title, content);
        yesButton?.SetActive(false);
        noButton?.SetActive(false);
        okButton?.SetActive(true);
        okAction = okCall;
        yesAction = null;
        noAction = null;
        if (showTransition) SlideIn();
    }

    public void OnClickOkButton() => Press(okAction);
    public void OnClickYesButton() => Press(yesAction);
    public void OnClickNoButton() => Press(noAction);

    /// <summary>Removes this panel without calling any action.</summary>
    public void CloseButton() => World.Remove(GameObject);

    /// <summary>
    /// The action runs while the panel is still in the world, and the removal follows. A null
    /// action only closes the panel, so a caller may pass null for a button that needs no effect.
    /// </summary>
    private void Press(Action? action)
    {
        if (action is null)
        {
            CloseButton();
            return;
        }
        action();
        World.Remove(GameObject);
    }

    private void SetTexts(string title, string content)
    {
        if (titleText is not null) titleText.Text = title;
        if (contentText is not null) contentText.Text = content;
    }

    private void SlideIn()
    {
        if (mainPanel is null) return;
        var x = mainPanel.AnchoredPosition.X;
        // Moved to the start height at once, so the panel does not wait at its old place for the
        // tween's first step.
        mainPanel.AnchoredPosition = new Vector2(x, YPosUp);
        // An existing tween is reused, so filling the panel again does not stack a second one on
        // the same rectangle.
        var tween = mainPanel.GameObject.GetComponent<AnchoredYTween>() ?? mainPanel.GameObject.AddComponent<AnchoredYTween>();
        tween.Begin(mainPanel, YPosUp, yPosCenter, TransitionSeconds);
    }
}
