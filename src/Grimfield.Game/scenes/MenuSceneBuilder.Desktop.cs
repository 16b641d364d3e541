/*
 * Fills the right half of the settings card with one labelled row per desktop setting and a reset
 * button below them. A DesktopSettings component is added first, since each widget is given one of
 * its methods as handler; the widgets that show a value are then stored in its properties, so it
 * can reach them later. The widgets' starting values here are fixed, not read from any stored
 * setting. Toggle and Volume build the rows that repeat.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>The settings panel's right-hand column: window, view and sound of the desktop game, and a reset.</summary>
public sealed partial class MenuSceneBuilder
{
    /// <summary>
    /// Both X values are centres: a widget 400 wide at 630 spans 430 to 830, and the narrower ones
    /// are shifted left to keep that 430 edge.
    /// </summary>
    private const float RightLabelX = 250, RightWidgetX = 630, RowStep = 68;
    private static readonly Vector2 WidgetSize = new(400, 58);

    /// <summary>
    /// The card must sit at least two levels deep, as its parent becomes the component's Panel and
    /// its grandparent carries the component.
    /// </summary>
    private static partial void DesktopColumn(GameObject card, MenuScreen screen, float leftColumnEnd)
    {
        // On the menu's root, so the stored settings take effect at every menu start, not only once the panel opens.
        var desktop = card.Parent!.Parent!.AddComponent(new DesktopSettings { Panel = card.Parent });
        // Rows run downwards from here: ten of them at a step of 68 put Subtitles at 312, ending
        // at 341, and the reset button starts at 370. An eleventh row at 380 would overlap that
        // button.
        var y = -300f;
        Label(card, "ResolutionLabel", "Window size", y, RightLabelX);
        desktop.Resolution = UiBuilder.Dropdown(card, "Resolution", ["1280 × 720"], 0, new Vector2(RightWidgetX, y), WidgetSize, desktop.SetResolution);
        y += RowStep;
        Label(card, "ModeLabel", "Window mode", y, RightLabelX);
        desktop.Mode = UiBuilder.Dropdown(card, "WindowMode", DesktopSettings.WindowModes, 0, new Vector2(RightWidgetX, y), WidgetSize, desktop.SetWindowMode);
        y += RowStep;
        Label(card, "VSyncLabel", "Vertical sync", y, RightLabelX);
        desktop.VSyncButton = Toggle(card, "VSync", y, desktop.ToggleVSync);
        y += RowStep;
        Label(card, "FrameRateLabel", "Frame-rate limit", y, RightLabelX);
        // ConvertAll keeps the order, so an entry's place in the list is also its index in
        // FrameRateLimits; a limit of 0 reads "None" and 60 would read "60 fps".
        desktop.FrameRate = UiBuilder.Dropdown(card, "FrameRateLimit", Array.ConvertAll(DesktopSettings.FrameRateLimits, l => l == 0 ? "None" : $"{l} fps"),
            0, new Vector2(RightWidgetX, y), WidgetSize, desktop.SetFrameRateLimit);
        y += RowStep;
        Label(card, "FovLabel", "Field of view", y, RightLabelX);
        // Narrower than the other widgets, 430 to 730, to leave room for the number shown from 740
        // to 840.
        desktop.FieldOfView = UiBuilder.Slider(card, "FieldOfView", DesktopSettings.FieldOfViewMin, DesktopSettings.FieldOfViewMax, 70,
            new Vector2(RightWidgetX - 50, y), new Vector2(300, 58), desktop.SetFieldOfView);
        desktop.FieldOfView.WholeNumbers = true;
        // One key press moves by one whole unit, whatever the limits: a range of 40 would give a
        // fraction of 0.025. A smaller step could be lost to the rounding to whole numbers.
        desktop.FieldOfView.KeyStepFraction = 1f / (DesktopSettings.FieldOfViewMax - DesktopSettings.FieldOfViewMin);
        desktop.FieldOfViewText = UiBuilder.Text(card, "FieldOfViewValue", "", new Vector2(RightWidgetX + 160, y), new Vector2(100, 58), 30, TextAlign.Right);
        y += RowStep;
        Label(card, "InvertLabel", "Invert look up/down", y, RightLabelX);
        desktop.InvertYButton = Toggle(card, "InvertY", y, desktop.ToggleInvertY);
        y += RowStep;
        desktop.Master = Volume(card, "Master", "Master volume", y, desktop.SetMasterVolume);
        y += RowStep;
        desktop.MusicVolume = Volume(card, "MusicVolume", "Music volume", y, desktop.SetMusicVolume);
        y += RowStep;
        desktop.Effects = Volume(card, "EffectsVolume", "Effects volume", y, desktop.SetEffectsVolume);
        y += RowStep;
        Label(card, "SubtitlesLabel", "Subtitles", y, RightLabelX);
        desktop.SubtitlesButton = Toggle(card, "Subtitles", y, desktop.ToggleSubtitles);
        UiBuilder.Button(card, "ResetButton", "Reset to defaults", new Vector2(RightWidgetX - 60, 410), new Vector2(420, 80), desktop.ResetToDefaults)
            .GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 32;
        _ = screen;
        _ = leftColumnEnd;
    }

    private static UiButton Toggle(GameObject card, string name, float y, Action onClick)
    {
        // Centred 100 further left because it is half as wide as the other widgets, so the left
        // edges line up. "On" is only the first label, whatever the setting holds.
        var b = UiBuilder.Button(card, name, "On", new Vector2(RightWidgetX - 100, y), new Vector2(200, 58), onClick);
        b.GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 32;
        return b;
    }

    private static UiSlider Volume(GameObject card, string name, string label, float y, Action<float> onChange)
    {
        Label(card, name + "Label", label, y, RightLabelX);
        var slider = UiBuilder.Slider(card, name, 0, 1, 1, new Vector2(RightWidgetX, y), WidgetSize, onChange);
        // Twenty key presses cross the whole range from 0 to 1.
        slider.KeyStepFraction = 0.05f;
        return slider;
    }
}
