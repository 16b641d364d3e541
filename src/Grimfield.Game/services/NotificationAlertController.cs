using Grimfield.Engine;

namespace Grimfield.Game.Services;

/// <summary>
/// The one alert dialog of a scene: callers ask through <see cref="instance"/> for an OK or a Yes/No alert;
/// while one is showing (a removed one counts until the end of its frame), further requests are dropped.
/// </summary>
public sealed class NotificationAlertController : Component
{
    /// <summary>The panel layout each alert is copied from; set in the scene.</summary>
    public GameObject? panelTemplate;

    /// <summary>The alert panel showing now, or none.</summary>
    public GameObject? alertPanel;

    public static NotificationAlertController? instance;

    internal static void ResetShared() => instance = null;

    protected override void Awake()
    {
        // A controller of an unloaded scene no longer counts; the new scene's one takes over.
        if (instance is null || !instance.IsAlive) instance = this;
    }

    /// <summary>Asks for a Yes/No alert.</summary>
    public void AddNotificationAlert(string title, string contentText, Action? yesCall, Action? noCall, bool showTransition)
    {
        var panel = CreatePanel();
        panel?.UpdateNotificationEvents(title, contentText, yesCall, noCall, showTransition);
    }

    /// <summary>Asks for an OK alert.</summary>
    public void AddNotificationAlert(string title, string contentText, Action? call, bool showTransition)
    {
        var panel = CreatePanel();
        panel?.UpdateNotificationEvents(title, contentText, call, showTransition);
    }

    /// <summary>True when no alert panel exists.</summary>
    public bool canShowAlert() => alertPanel is null || !alertPanel.IsAlive;

    /// <summary>Removes the current alert panel without calling any action.</summary>
    public void CloseButton()
    {
        if (alertPanel is { IsAlive: true }) World.Remove(alertPanel);
    }

    private NotificationAlertPanelController? CreatePanel()
    {
        if (!canShowAlert()) return null;
        if (panelTemplate is null) throw new InvalidOperationException($"The alert controller on '{GameObject.Name}' has no panel template.");
        var panel = World.Copy(panelTemplate, GameObject);
        panel.SetActive(true);
        alertPanel = panel;
        return panel.GetComponent<NotificationAlertPanelController>()
            ?? throw new InvalidOperationException($"The alert template '{panelTemplate.Name}' has no {nameof(NotificationAlertPanelController)}.");
    }
}
