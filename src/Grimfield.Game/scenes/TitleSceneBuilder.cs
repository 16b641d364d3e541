using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>The title screen; becomes the menu scene.</summary>
public sealed class TitleSceneBuilder : SceneBuilder
{
    public static readonly string[] QualityNames = ["Low", "Medium", "High"];

    public override void Build(World world)
    {
        var events = UiSystem.Ensure(world);
        var canvas = UiBuilder.Canvas(world, "TitleCanvas");
        var root = canvas.GameObject;
        var screen = root.AddComponent<TitleScreen>();

        var background = UiBuilder.Image(root, "Background", Vector2.Zero, Vector2.Zero, Rgba.White,
            UiSkin.VerticalGradient("title.sky", new Rgba(58, 30, 22), new Rgba(8, 9, 12)));
        background.GameObject.GetComponent<RectTransform>()!.Stretch();

        var title = UiBuilder.Text(root, "Title", "GRIMFIELD", new Vector2(0, 110), new Vector2(1400, 190), 160, anchor: new Vector2(0.5f, 0));
        title.Bold = true;
        title.Color = UiSkin.Accent;
        title.Shadow = true;
        var subtitle = UiBuilder.Text(root, "Subtitle", "Hold the fields. Survive the night.", new Vector2(0, 300), new Vector2(1400, 60), 40,
            anchor: new Vector2(0.5f, 0));
        subtitle.Color = UiSkin.MutedText;

        var panel = UiBuilder.Panel(root, "MenuPanel", new Vector2(0, 110), new Vector2(760, 580)).GameObject;
        const float labelX = -190;
        const float widgetX = 140;
        var y = -200f;

        var play = UiBuilder.Button(panel, "PlayButton", "Play", new Vector2(0, y), new Vector2(640, 96), screen.Play, primary: true);
        y += 120;

        UiBuilder.Text(panel, "NameLabel", "Player name", new Vector2(labelX, y), new Vector2(260, 70), 32, TextAlign.Left);
        UiBuilder.InputField(panel, "NameField", "Enter your name", 20, new Vector2(widgetX, y), new Vector2(360, 70),
            text => screen.PlayerName = text.Trim());
        y += 90;

        UiBuilder.Text(panel, "SensitivityLabel", "Look sensitivity", new Vector2(labelX, y), new Vector2(260, 70), 32, TextAlign.Left);
        var sensitivityValue = UiBuilder.Text(panel, "SensitivityValue", "1.00", new Vector2(widgetX + 145, y), new Vector2(70, 70), 30, TextAlign.Right);
        UiBuilder.Slider(panel, "SensitivitySlider", 0.1f, 3f, screen.LookSensitivity, new Vector2(widgetX - 40, y), new Vector2(280, 70),
            v =>
            {
                screen.LookSensitivity = v;
                sensitivityValue.Text = v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
            });
        y += 90;

        UiBuilder.Text(panel, "QualityLabel", "Graphics quality", new Vector2(labelX, y), new Vector2(260, 70), 32, TextAlign.Left);
        UiBuilder.Dropdown(panel, "QualityDropdown", QualityNames, screen.GraphicsQuality, new Vector2(widgetX, y), new Vector2(360, 70),
            i => screen.GraphicsQuality = i);
        y += 115;

        // Kept free for the services button, which is wired up with the online features.
        UiBuilder.Rect(panel, "ServicesSlot", new Vector2(-165, y), new Vector2(310, 84));
        UiBuilder.Button(panel, "QuitButton", "Quit", new Vector2(165, y), new Vector2(310, 84), screen.Quit);

        var loading = UiBuilder.Rect(root, "Loading", new Vector2(0, -30), new Vector2(900, 90), new Vector2(0.5f, 1)).GameObject;
        var loadingText = UiBuilder.Text(loading, "LoadingText", "Loading…", new Vector2(0, -30), new Vector2(900, 44), 32);
        var fill = UiBuilder.ProgressBar(loading, "LoadingBar", new Vector2(0, 25), new Vector2(900, 30));
        loading.SetActive(false);

        screen.PlayButton = play;
        screen.LoadingGroup = loading;
        screen.LoadingFill = fill;
        screen.LoadingText = loadingText;
        events.Focus(play);
    }
}
