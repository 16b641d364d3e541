/*
 * Keeps the settings panel, the preference store and the running engine in step, with the store as
 * the one source of truth. A setter writes its value to World.Prefs first; ApplyDisplay or
 * ApplySound then reads the store back and passes it to the window or mixer. View and subtitle
 * changes end at the store, because missions read them on starting. ShowAll runs the other way,
 * from store to widgets, and also fills the size list that SetResolution needs to make sense of a
 * dropdown index.
 */
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>
/// The desktop game's own settings beside the look sensitivity and crosshair: the window (size, mode, vsync,
/// frame-rate cap), the view (field of view, inverted look) and sound (master, music, effects) and subtitles.
/// Each change is stored and put into effect at once; the stored ones are put into effect whenever the menu
/// starts. The missions read the view settings and subtitles from the store when they start.
/// </summary>
public sealed class DesktopSettings : Component
{
    public const float FieldOfViewMin = ViewSettings.FieldOfViewMin, FieldOfViewMax = ViewSettings.FieldOfViewMax;
    /// <summary>
    /// The dropdown works with positions in this array while the store holds the value itself, so
    /// choosing index 2 stores 60. ShowAll falls back to the first entry for a stored value not
    /// listed here.
    /// </summary>
    public static readonly int[] FrameRateLimits = [0, 30, 60, 120, 144];
    /// <summary>
    /// The position is the stored number: 1 means borderless, anything else reads as windowed. A
    /// further mode would also need handling in Update, StoredDisplay and ShowAll, which test only
    /// for 1.
    /// </summary>
    public static readonly string[] WindowModes = ["Windowed", "Borderless fullscreen"];

    public UiDropdown? Resolution { get; set; }
    public UiDropdown? Mode { get; set; }
    public UiButton? VSyncButton { get; set; }
    public UiDropdown? FrameRate { get; set; }
    public UiSlider? FieldOfView { get; set; }
    public UiText? FieldOfViewText { get; set; }
    public UiButton? InvertYButton { get; set; }
    public UiSlider? Master { get; set; }
    public UiSlider? MusicVolume { get; set; }
    public UiSlider? Effects { get; set; }
    public UiButton? SubtitlesButton { get; set; }

    /// <summary>The settings panel: each time it opens, the widgets show the store and the monitor's sizes again.</summary>
    public GameObject? Panel { get; set; }

    /// <summary>
    /// Sizes in the same order as the Resolution dropdown's options, so an index means the same in
    /// both. Empty until the first ShowAll, and until then SetResolution ignores every index.
    /// </summary>
    private readonly List<(int Width, int Height)> _sizes = new();
    private bool _panelWasShown;

    protected override void Update()
    {
        var shown = Panel is { ActiveInHierarchy: true };
        // Refreshes only on the frame the panel goes from hidden to shown. The flag starts out
        // false, so a panel already open at the first Update is refreshed too.
        if (shown && !_panelWasShown) ShowAll();
        _panelWasShown = shown;
        // The fullscreen key may change the mode while the panel is open.
        if (shown && Mode is not null)
        {
            var stored = World.Prefs.GetInt(ProgressKeys.WindowMode, ProgressKeys.WindowModeDefault) == 1 ? 1 : 0;
            if (Mode.Value != stored) Mode.Value = stored;
        }
    }

    protected override void Start()
    {
        ApplySound();
        Shooter.ShooterInput.Of(World).Bindings = KeyBindings.Load(World.Prefs);
        // The height needs no test of its own below, since it is only written here together with
        // the width.
        var prefs = World.Prefs;
        // A fresh install keeps the window the command line asked for; once chosen here, the choice wins.
        if (prefs.HasKey(ProgressKeys.ScreenWidth) || prefs.HasKey(ProgressKeys.WindowMode) || prefs.HasKey(ProgressKeys.VSync)
            || prefs.HasKey(ProgressKeys.FrameRateLimit))
            ApplyDisplay();
        ShowAll();
    }

    public void SetResolution(int index)
    {
        // An index outside the list is ignored, whereas SetWindowMode clamps. Width and height
        // must both be stored before ApplyDisplay, which reads the pair back.
        if (index < 0 || index >= _sizes.Count) return;
        World.Prefs.SetInt(ProgressKeys.ScreenWidth, _sizes[index].Width);
        World.Prefs.SetInt(ProgressKeys.ScreenHeight, _sizes[index].Height);
        ApplyDisplay();
    }

    public void SetWindowMode(int mode)
    {
        World.Prefs.SetInt(ProgressKeys.WindowMode, Math.Clamp(mode, 0, WindowModes.Length - 1));
        ApplyDisplay();
    }

    public void ToggleVSync()
    {
        Flip(ProgressKeys.VSync, ProgressKeys.VSyncDefault);
        ApplyDisplay();
        // The button holds no state of its own, so its On/Off caption has to be rewritten from the
        // store after the flip.
        ShowAll();
    }

    public void SetFrameRateLimit(int index)
    {
        if (index < 0 || index >= FrameRateLimits.Length) return;
        World.Prefs.SetInt(ProgressKeys.FrameRateLimit, FrameRateLimits[index]);
        ApplyDisplay();
    }

    public void SetFieldOfView(float degrees)
    {
        // Clamped, then rounded to whole degrees, so 72.6 is stored as 73 if the bounds allow it.
        // The label is written directly here and must keep the same format as in ShowAll.
        var v = MathF.Round(Math.Clamp(degrees, FieldOfViewMin, FieldOfViewMax));
        World.Prefs.SetFloat(ProgressKeys.FieldOfView, v);
        if (FieldOfViewText is not null) FieldOfViewText.Text = v.ToString(CultureInfo.InvariantCulture) + "°";
    }

    public void ToggleInvertY()
    {
        Flip(ProgressKeys.InvertY, ProgressKeys.InvertYDefault);
        ShowAll();
    }

    public void ToggleSubtitles()
    {
        Flip(ProgressKeys.Subtitles, ProgressKeys.SubtitlesDefault);
        ShowAll();
    }

    public void SetMasterVolume(float v) => SetVolume(ProgressKeys.MasterVolume, v);
    public void SetMusicVolume(float v) => SetVolume(ProgressKeys.MusicVolume, v);
    public void SetEffectsVolume(float v) => SetVolume(ProgressKeys.EffectsVolume, v);

    /// <summary>Puts every desktop setting back to a fresh install's and into effect.</summary>
    public void ResetToDefaults()
    {
        // Defaults are written rather than keys removed, so the HasKey test in Start succeeds from
        // then on and the stored window is applied at each menu start. Key bindings are left
        // alone; the controls screen has its own reset.
        var prefs = World.Prefs;
        prefs.SetInt(ProgressKeys.ScreenWidth, ProgressKeys.ScreenWidthDefault);
        prefs.SetInt(ProgressKeys.ScreenHeight, ProgressKeys.ScreenHeightDefault);
        prefs.SetInt(ProgressKeys.WindowMode, ProgressKeys.WindowModeDefault);
        prefs.SetInt(ProgressKeys.VSync, ProgressKeys.VSyncDefault);
        prefs.SetInt(ProgressKeys.FrameRateLimit, ProgressKeys.FrameRateLimitDefault);
        prefs.SetFloat(ProgressKeys.FieldOfView, ProgressKeys.FieldOfViewDefault);
        prefs.SetInt(ProgressKeys.InvertY, ProgressKeys.InvertYDefault);
        prefs.SetFloat(ProgressKeys.MasterVolume, ProgressKeys.VolumeDefault);
        prefs.SetFloat(ProgressKeys.MusicVolume, ProgressKeys.VolumeDefault);
        prefs.SetFloat(ProgressKeys.EffectsVolume, ProgressKeys.VolumeDefault);
        prefs.SetInt(ProgressKeys.Subtitles, ProgressKeys.SubtitlesDefault);
        ApplySound();
        ApplyDisplay();
        ShowAll();
    }

    /// <summary>The window the store asks for.</summary>
    public DisplayRequest StoredDisplay()
    {
        var prefs = World.Prefs;
        // Odd stored values are tamed here: a mode other than 1 is windowed, any non-zero vsync is
        // on, and a negative frame-rate limit becomes 0.
        return new DisplayRequest(
            prefs.GetInt(ProgressKeys.ScreenWidth, ProgressKeys.ScreenWidthDefault),
            prefs.GetInt(ProgressKeys.ScreenHeight, ProgressKeys.ScreenHeightDefault),
            prefs.GetInt(ProgressKeys.WindowMode, ProgressKeys.WindowModeDefault) == 1 ? WindowMode.BorderlessFullscreen : WindowMode.Windowed,
            prefs.GetInt(ProgressKeys.VSync, ProgressKeys.VSyncDefault) != 0,
            Math.Max(0, prefs.GetInt(ProgressKeys.FrameRateLimit, ProgressKeys.FrameRateLimitDefault)));
    }

    /// <summary>
    /// Sends the whole request each time, so changing one display setting also resubmits the others
    /// as stored.
    /// </summary>
    private void ApplyDisplay() => DisplaySettings.Of(World).Request(StoredDisplay());

    private void ApplySound()
    {
        var prefs = World.Prefs;
        var mixer = AudioMixer.Of(World);
        mixer.MasterVolume = prefs.GetFloat(ProgressKeys.MasterVolume, ProgressKeys.VolumeDefault);
        mixer.MusicVolume = prefs.GetFloat(ProgressKeys.MusicVolume, ProgressKeys.VolumeDefault);
        mixer.EffectsVolume = prefs.GetFloat(ProgressKeys.EffectsVolume, ProgressKeys.VolumeDefault);
    }

    private void SetVolume(string key, float value)
    {
        // Snaps to steps of 0.05: 0.33 × 20 = 6.6, rounds to 7, and is stored as 0.35. Input
        // beyond 0 to 1 is clamped first.
        var v = MathF.Round(Math.Clamp(value, 0f, 1f) * 20f) / 20f;
        World.Prefs.SetFloat(key, v);
        ApplySound();
    }

    /// <summary>
    /// The fallback must be the default the readers use. With a missing key and a fallback of 1 the
    /// setting counts as on, so the first press stores 0.
    /// </summary>
    private void Flip(string key, int fallback) => World.Prefs.SetInt(key, World.Prefs.GetInt(key, fallback) != 0 ? 0 : 1);

    /// <summary>Puts what is stored into the widgets.</summary>
    public void ShowAll()
    {
        var prefs = World.Prefs;
        var display = StoredDisplay();
        _sizes.Clear();
        _sizes.AddRange(DisplaySettings.Of(World).Resolutions);
        // A stored size the monitor does not list is appended, so the IndexOf below always finds
        // it: after 12 listed sizes it gets index 12.
        if (!_sizes.Contains((display.Width, display.Height))) _sizes.Add((display.Width, display.Height));
        if (Resolution is not null)
        {
            Resolution.Options = _sizes.ConvertAll(s => s.Width.ToString(CultureInfo.InvariantCulture) + " × " + s.Height.ToString(CultureInfo.InvariantCulture));
            Resolution.Value = _sizes.IndexOf((display.Width, display.Height));
        }
        if (Mode is not null) Mode.Value = display.Mode == WindowMode.BorderlessFullscreen ? 1 : 0;
        Caption(VSyncButton, display.VSync);
        if (FrameRate is not null)
        {
            // A stored limit that is not offered, such as 75, gives -1 here and selects the first
            // entry.
            var at = Array.IndexOf(FrameRateLimits, display.FrameRateLimit);
            FrameRate.Value = at < 0 ? 0 : at;
        }
        // Clamped for display, so a stored angle outside the bounds still gives the slider a valid
        // position.
        var fov = Math.Clamp(prefs.GetFloat(ProgressKeys.FieldOfView, ProgressKeys.FieldOfViewDefault), FieldOfViewMin, FieldOfViewMax);
        if (FieldOfView is not null) FieldOfView.Value = fov;
        if (FieldOfViewText is not null) FieldOfViewText.Text = MathF.Round(fov).ToString(CultureInfo.InvariantCulture) + "°";
        Caption(InvertYButton, prefs.GetInt(ProgressKeys.InvertY, ProgressKeys.InvertYDefault) != 0);
        Caption(SubtitlesButton, prefs.GetInt(ProgressKeys.Subtitles, ProgressKeys.SubtitlesDefault) != 0);
        if (Master is not null) Master.Value = prefs.GetFloat(ProgressKeys.MasterVolume, ProgressKeys.VolumeDefault);
        if (MusicVolume is not null) MusicVolume.Value = prefs.GetFloat(ProgressKeys.MusicVolume, ProgressKeys.VolumeDefault);
        if (Effects is not null) Effects.Value = prefs.GetFloat(ProgressKeys.EffectsVolume, ProgressKeys.VolumeDefault);
    }

    private static void Caption(UiButton? button, bool on)
    {
        // The text sits on a child object named "Label"; if the button, that child or its text
        // component is missing, the caption is skipped without an error.
        if (button?.GameObject.FindChild("Label")?.GetComponent<UiText>() is { } label) label.Text = on ? "On" : "Off";
    }
}
