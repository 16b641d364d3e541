using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services;

/// <summary>Builds the alert dialog of a scene: the controller on its own canvas and the panel template.</summary>
public static class AlertPanelTemplate
{
    public static readonly Vector2 PanelSize = new(900, 440);

    /// <summary>A canvas above the scene's screens holding a <see cref="NotificationAlertController"/> and its template.</summary>
    public static NotificationAlertController CreateController(World world, int sortOrder = 500)
    {
        var node = ServicesUi.Canvas(world, "NotificationAlert", sortOrder);
        var template = Build(world, node);
        return node.AddComponent(new NotificationAlertController { panelTemplate = template });
    }

    /// <summary>
    /// The panel layout each alert is copied from, made hidden under <paramref name="parent"/>: a dimmed backdrop
    /// that keeps clicks off the screen behind, and a dark panel with an amber edge, title, message and buttons.
    /// </summary>
    public static GameObject Build(World world, GameObject parent)
    {
        var root = world.Create("AlertPanelTemplate", parent);
        root.SetActive(false);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent(new UiImage { Color = ServicesUi.Backdrop });

        // The card holds focus while shown, so Tab and the pad stay on its buttons.
        var main = ServicesUi.Card(root, "MainPanel", Vector2.Zero, PanelSize);
        var title = ServicesUi.Heading(main, "Title", "", new Vector2(0, -158), new Vector2(820, 64), 44);
        var content = ServicesUi.Text(main, "Content", "", new Vector2(0, -22), new Vector2(800, 190), 32);

        var panel = root.AddComponent(new NotificationAlertPanelController
        {
            titleText = title,
            contentText = content,
            mainPanel = main.GetComponent<RectTransform>(),
            yPosCenter = 0f,
            // Our y grows downwards: the panel comes down from above the window.
            YPosUp = -1000f,
        });
        var buttonSize = new Vector2(260, 80);
        panel.okButton = ServicesUi.Button(main, "OkButton", "OK", new Vector2(0, 150), buttonSize, panel.OnClickOkButton,
            primary: true).GameObject;
        panel.yesButton = ServicesUi.Button(main, "YesButton", "Yes", new Vector2(-150, 150), buttonSize, panel.OnClickYesButton,
            primary: true).GameObject;
        panel.noButton = ServicesUi.Button(main, "NoButton", "No", new Vector2(150, 150), buttonSize, panel.OnClickNoButton).GameObject;
        return root;
    }
}
