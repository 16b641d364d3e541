/*
 * Builds the settings panel as a left column of labelled rows, each made at a running y that then
 * moves down 100, and hands the next free y to DesktopColumn. The widgets report to three owners:
 * the SettingsManager on the panel for sensitivity and crosshair, the MenuManager for quality and
 * Back, and the PlayerNameSetting on the card for the name. Widgets that a handler's owner has to
 * reach are stored on that owner here. The panel is returned inactive, and the caller places it
 * among the menu's panels.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
using Grimfield.Game.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>The settings panel: look sensitivity, crosshair, graphics quality and the player's name on the left.</summary>
public sealed partial class MenuSceneBuilder
{
    private const float LabelX = -610, WidgetX = -250;

    private static GameObject SettingsPanel(GameObject root, MenuManager menu, MenuScreen screen, MenuContent content)
    {
        var (panel, card) = Cover(root, "SettingsPanel", new Vector2(1760, 960));
        // On the panel, so it starts on the first visit: until then missions keep their own defaults.
        var settings = panel.AddComponent<SettingsManager>();
        screen.Settings = settings;
        UiBuilder.Text(card, "Heading", "Settings", new Vector2(0, -420), new Vector2(1200, 70), 56).Bold = true;
        var y = -300f;

        Label(card, "SensitivityLabel", "Look sensitivity", y);
        // The callback drops the new value and passes only which widget changed, so settings needs
        // both widgets stored in it further down.
        var slider = UiBuilder.Slider(card, "SensiHandle", content.SensitivityMin, content.SensitivityMax, 4f, new Vector2(WidgetX - 20, y),
            new Vector2(300, 64), _ => settings.OnChangeSensi("slider"));
        // Turns a step of 0.5 sensitivity units into a share of the slider's range: limits 1 and
        // 11 give 0.05. The limits must differ, or the division yields infinity.
        slider.KeyStepFraction = 0.5f / (content.SensitivityMax - content.SensitivityMin);
        var field = UiBuilder.InputField(card, "SensiValue", "", 8, new Vector2(WidgetX + 220, y), new Vector2(120, 64),
            _ => settings.OnChangeSensi("input field"));
        settings.SensiHandle = slider;
        settings.SensiValue = field;
        y += 100;

        Label(card, "CrosshairLabel", "Crosshair", y);
        var crosshairs = new List<UiButton>();
        for (var i = 0; i < content.Crosshairs; i++)
        {
            // A copy per pass: the click handler runs after the loop, when i already equals
            // content.Crosshairs.
            var index = i;
            var b = UiBuilder.Button(card, $"Crosshair{i}", "", new Vector2(WidgetX - 120 + i * 84, y), new Vector2(74, 74),
                () => settings.SelectCrossHair(index));
            UiBuilder.Image(b.GameObject, "Icon", Vector2.Zero, new Vector2(56, 56), Rgba.White, SharedArt.Piece($"crosshair/{i}", () => IconGenerator.Crosshair(index)));
            crosshairs.Add(b);
        }
        settings.CrosshairChanged += chosen =>
        {
            // Repaints the whole row, so the previous choice loses its mark; an index outside the
            // row leaves no button marked.
            for (var i = 0; i < crosshairs.Count; i++) ServicesUi.MarkChosen(crosshairs[i], i == chosen);
        };
        y += 100;

        Label(card, "QualityLabel", "Graphics quality", y);
        menu.graphics = UiBuilder.Dropdown(card, "graphics", content.Graphics, 0, new Vector2(WidgetX + 50, y), new Vector2(400, 64), menu.HighSettings);
        y += 100;

        Label(card, "NameLabel", "Player name", y);
        var name = UiBuilder.InputField(card, "NameField", "", PlayerNameSetting.NameLimit, new Vector2(WidgetX + 50, y), new Vector2(400, 64));
        // The field is made without handlers first, because nameSetting needs the field and the
        // handlers are nameSetting's own methods.
        var nameSetting = card.AddComponent(new PlayerNameSetting { Field = name });
        name.OnValueChanged = nameSetting.SetPlayerName;
        name.OnEndEdit = nameSetting.FinishPlayerName;
        y += 100;

        Label(card, "ControlsLabel", "Keys and pad", y);
        UiBuilder.Button(card, "ControlsButton", "Change controls", new Vector2(WidgetX + 50, y), new Vector2(400, 64),
            () => screen.OpenScreen(ControlsScreenName)).GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 32;
        y += 100;

        // y is 200 here: five rows of 100 from -300.
        DesktopColumn(card, screen, y);

        var back = UiBuilder.Button(card, "BackButton", "Back", new Vector2(0, 410), new Vector2(360, 80), menu.Settingback, primary: true);
        screen.DefaultFocus[MenuManager.SettingsPanel] = slider;
        _ = back;
        panel.SetActive(false);
        return panel;
    }

    private static void Label(GameObject card, string name, string text, float y, float x = LabelX) =>
        UiBuilder.Text(card, name, text, new Vector2(x, y), new Vector2(300, 64), 30, TextAlign.Left).Color = UiSkin.MutedText;

    private static partial void DesktopColumn(GameObject card, MenuScreen screen, float leftColumnEnd);
}
