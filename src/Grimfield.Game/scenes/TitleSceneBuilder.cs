/*
 * Builds the menu scene in code: service singletons first, then one canvas holding the title, the
 * settings panel, the status strip and a hidden loading group. The TitleScreen component goes on
 * the canvas before the widgets, because its methods are handed to them as callbacks while they
 * are made. Once the widgets exist, those the screen works with are stored in its properties, and
 * the play button gets focus last.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>The title screen; becomes the menu scene.</summary>
public sealed class TitleSceneBuilder : SceneBuilder
{
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    public override void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // The service singletons belong to the menu scene: the first of each kind stays for the whole run and
        // the copies a later visit makes remove themselves.
        ServicesSetup.CreateSingletons(world);

        var events = UiSystem.Ensure(world);
        var canvas = UiBuilder.Canvas(world, "TitleCanvas");
        var root = canvas.GameObject;
        var screen = root.AddComponent<TitleScreen>();

        // Made with zero size because Stretch below fits it to its parent.
        var background = UiBuilder.Image(root, "Background", Vector2.Zero, Vector2.Zero, Rgba.White,
            UiSkin.VerticalGradient("title.sky", new Rgba(58, 30, 22), new Rgba(8, 9, 12)));
        background.GameObject.GetComponent<RectTransform>()!.Stretch();

        var title = UiBuilder.Text(root, "Title", "GRIMFIELD", new Vector2(0, -335), new Vector2(1400, 190), 160);
        title.Bold = true;
        title.Color = UiSkin.Accent;
        title.Shadow = true;
        var subtitle = UiBuilder.Text(root, "Subtitle", "Hold the fields. Survive the night.", new Vector2(0, -210), new Vector2(1400, 60), 40);
        subtitle.Color = UiSkin.MutedText;

        var panel = UiBuilder.Panel(root, "MenuPanel", new Vector2(0, 110), new Vector2(760, 580)).GameObject;
        // Centres of the two columns. A 260-wide label at -190 spans -320 to -60 and a 360-wide
        // widget at 140 spans -40 to 320, which lines both up with the edges of the 640-wide play
        // button.
        const float labelX = -190;
        const float widgetX = 140;
        // Centre of the current row, growing downwards. The steps below give -200, -80, 10, 100
        // and 215, so the rows, half their heights included, stay inside the 580-high panel (-290
        // to 290); a new row needs a taller panel or smaller steps.
        var y = -200f;

        var play = UiBuilder.Button(panel, "PlayButton", "Play", new Vector2(0, y), new Vector2(640, 96), screen.Play, primary: true);
        y += 120;

        UiBuilder.Text(panel, "NameLabel", "Player name", new Vector2(labelX, y), new Vector2(260, 70), 32, TextAlign.Left);
        var name = UiBuilder.InputField(panel, "NameField", ProgressKeys.PlayerNameDefault, TitleScreen.NameLimit, new Vector2(widgetX, y),
            new Vector2(360, 70), screen.FinishPlayerName);
        name.OnValueChanged = screen.SetPlayerName;
        y += 90;

        UiBuilder.Text(panel, "SensitivityLabel", "Look sensitivity", new Vector2(labelX, y), new Vector2(260, 70), 32, TextAlign.Left);
        // Shares the widget column with the slider: the slider spans -40 to 240 and this number
        // 250 to 320. It starts empty and is handed to the screen below.
        var sensitivityValue = UiBuilder.Text(panel, "SensitivityValue", "", new Vector2(widgetX + 145, y), new Vector2(70, 70), 30, TextAlign.Right);
        var sensitivity = UiBuilder.Slider(panel, "SensitivitySlider", TitleScreen.SensitivityMin, TitleScreen.SensitivityMax,
            ProgressKeys.SnesiWrittenBySettings, new Vector2(widgetX - 40, y), new Vector2(280, 70), screen.SetSensitivity);
        // Half a unit per arrow press or pad step.
        sensitivity.KeyStepFraction = 0.5f / (TitleScreen.SensitivityMax - TitleScreen.SensitivityMin);
        y += 90;

        UiBuilder.Text(panel, "QualityLabel", "Graphics quality", new Vector2(labelX, y), new Vector2(260, 70), 32, TextAlign.Left);
        var quality = UiBuilder.Dropdown(panel, "QualityDropdown", QualityNames, ProgressKeys.GraphicsDefault, new Vector2(widgetX, y),
            new Vector2(360, 70), screen.SetGraphics);
        y += 115;

        // Gives the button its place: the button itself has no size and stretches to this slot,
        // which mirrors the quit button around the panel's centre.
        var slot = UiBuilder.Rect(panel, "ServicesSlot", new Vector2(-165, y), new Vector2(310, 84)).GameObject;
        var services = UiBuilder.Button(slot, "ServicesButton", "Services", Vector2.Zero, Vector2.Zero, screen.OpenServices);
        services.GameObject.GetComponent<RectTransform>()!.Stretch();
        UiBuilder.Button(panel, "QuitButton", "Quit", new Vector2(165, y), new Vector2(310, 84), screen.Quit);

        var status = StatusStrip.Build(root);

        // Groups the text and the bar under one object, so a single SetActive shows or hides both.
        var loading = UiBuilder.Rect(root, "Loading", new Vector2(0, -30), new Vector2(900, 90), new Vector2(0.5f, 1)).GameObject;
        var loadingText = UiBuilder.Text(loading, "LoadingText", "Loading…", new Vector2(0, -30), new Vector2(900, 44), 32);
        var fill = UiBuilder.ProgressBar(loading, "LoadingBar", new Vector2(0, 25), new Vector2(900, 30));
        loading.SetActive(false);

        // The callbacks were bound before the screen held any of these references, so the screen
        // is complete only from here on. A new widget the screen must reach needs its own
        // assignment here.
        screen.PlayButton = play;
        screen.LoadingGroup = loading;
        screen.LoadingFill = fill;
        screen.LoadingText = loadingText;
        screen.NameField = name;
        screen.SensitivitySlider = sensitivity;
        screen.SensitivityValue = sensitivityValue;
        screen.QualityDropdown = quality;
        screen.ServicesButton = services;
        screen.MenuPanel = panel;
        screen.Status = status;
        // The first button has focus, so Enter or the pad's A plays at once.
        events.Focus(play);
    }
}
