/*
 * Checks that each desktop setting reaches both the store and the part of the world that obeys it:
 * DisplaySettings for the window and AudioMixer for the volumes. Changes go through the menu's own
 * controls or straight through DesktopSettings, and the results are read without running a further
 * frame, since they must hold at once. Loading a mission and coming back stands for a new start.
 */
using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests.Menu;

/// <summary>The desktop settings: each stored at once and put into effect at once, kept across visits, reset together.</summary>
[Collection(MenuCollection.Name)]
public sealed class DesktopSettingsTests : MenuTest
{
    private DesktopSettings Desktop => World.FindFirst<DesktopSettings>()!;
    private DisplaySettings Display => DisplaySettings.Of(World);

    [Fact]
    public void A_fresh_install_asks_nothing_of_the_window_so_the_command_line_keeps_its_say()
    {
        OpenAgreedMenu();
        // Null means that no request was made, which differs from a request for the default window
        // such as the reset makes.
        Assert.Null(Display.Requested);
        Assert.Equal(1f, AudioMixer.Of(World).MasterVolume);
    }

    [Fact]
    public void Window_choices_are_stored_and_asked_of_the_window_at_once_and_again_at_the_next_start()
    {
        OpenAgreedMenu();
        Menu.Setting();
        Step();
        // Choices go by index: entry 1 is 1600×900, window mode 1 is borderless and frame rate
        // entry 2 is 60. The click turns VSync from on to off.
        Find<Grimfield.Engine.Ui.UiDropdown>("Resolution").Choose(1);
        Find<Grimfield.Engine.Ui.UiDropdown>("WindowMode").Choose(1);
        Find<Grimfield.Engine.Ui.UiButton>("VSync").Click();
        Find<Grimfield.Engine.Ui.UiDropdown>("FrameRateLimit").Choose(2);

        var wanted = new DisplayRequest(1600, 900, WindowMode.BorderlessFullscreen, false, 60);
        Assert.Equal(wanted, Display.Requested);
        Assert.Equal(1600, Prefs.GetInt(ProgressKeys.ScreenWidth, 0));
        Assert.Equal(900, Prefs.GetInt(ProgressKeys.ScreenHeight, 0));
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.WindowMode, 0));
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.VSync, 1));
        Assert.Equal(60, Prefs.GetInt(ProgressKeys.FrameRateLimit, 0));
        Assert.Equal("Off", Find("VSync").FindChild("Label")!.GetComponent<Grimfield.Engine.Ui.UiText>()!.Text);

        var version = Display.Version;
        World.Scenes.Load(GameScenes.FirstMission);
        OpenMenu();
        // The request would compare equal even if nothing had happened since, so only a higher
        // version shows that it was made again.
        Assert.True(Display.Version > version);
        Assert.Equal(wanted, Display.Requested);
    }

    /// <summary>
    /// 0.52 is 10.4 twentieths, which rounds to 10 and gives 0.5; 1.7 and -1 are held to the ends
    /// of the range.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.52f, 0.5f)]
    [InlineData(1.7f, 1f)]
    [InlineData(-1f, 0f)]
    public void Volumes_are_stored_in_twentieths_within_0_and_1_and_heard_at_once(float set, float stored)
    {
        OpenAgreedMenu();
        Desktop.SetMusicVolume(set);
        Desktop.SetEffectsVolume(set);
        Desktop.SetMasterVolume(set);
        // The fallback of -1 keeps a volume that was never stored from passing as a stored 0.
        Assert.Equal(stored, Prefs.GetFloat(ProgressKeys.MusicVolume, -1));
        var mixer = AudioMixer.Of(World);
        Assert.Equal(stored, mixer.MusicVolume);
        Assert.Equal(stored, mixer.EffectsVolume);
        Assert.Equal(stored, mixer.MasterVolume);
    }

    [Fact]
    public void View_and_subtitle_choices_are_stored_for_the_missions_and_reset_puts_everything_back()
    {
        OpenAgreedMenu();
        // 150 lies above the allowed range, so the maximum is what gets stored.
        Desktop.SetFieldOfView(150f);
        Desktop.ToggleInvertY();
        Desktop.ToggleSubtitles();
        Desktop.SetMasterVolume(0.2f);
        Assert.Equal(DesktopSettings.FieldOfViewMax, Prefs.GetFloat(ProgressKeys.FieldOfView, 0));
        // Each fallback is the opposite of the expected value, so a switch that was not stored
        // fails here.
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.InvertY, 0));
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Subtitles, 1));

        Desktop.ResetToDefaults();
        Assert.Equal(ProgressKeys.FieldOfViewDefault, Prefs.GetFloat(ProgressKeys.FieldOfView, 0));
        Assert.Equal(ProgressKeys.InvertYDefault, Prefs.GetInt(ProgressKeys.InvertY, -1));
        Assert.Equal(ProgressKeys.SubtitlesDefault, Prefs.GetInt(ProgressKeys.Subtitles, -1));
        Assert.Equal(1f, AudioMixer.Of(World).MasterVolume);
        Assert.Equal(new DisplayRequest(1280, 720, WindowMode.Windowed, true, 0), Display.Requested);
    }
}
