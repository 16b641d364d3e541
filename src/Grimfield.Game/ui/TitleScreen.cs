using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;

namespace Grimfield.Game.Ui;

/// <summary>
/// The title screen's controller: shows the saved settings and stores each change at once, starts the first
/// mission scene with its loading progress, opens the services screen and tells the player what went wrong.
/// </summary>
public sealed class TitleScreen : Component
{
    public const float SensitivityMin = 0.5f;
    public const float SensitivityMax = 10f;
    public const int NameLimit = 20;

    // The damaged-save line is news once per store, not on every return to the title.
    private static readonly WeakReference<IPrefsStore?> NoticeShownFor = new(null);

    private ServicesDebugScreen? _services;
    private UiEventSystem? _events;
    private Canvas? _canvas;
    private bool _wasInFront = true;
    private UiSelectable? _focusBeforeCover;
    private string? _shownStoredName;

    public UiButton? PlayButton { get; set; }
    public UiImage? LoadingFill { get; set; }
    public GameObject? LoadingGroup { get; set; }
    public UiText? LoadingText { get; set; }
    public UiInputField? NameField { get; set; }
    public UiSlider? SensitivitySlider { get; set; }
    public UiText? SensitivityValue { get; set; }
    public UiDropdown? QualityDropdown { get; set; }
    public UiButton? ServicesButton { get; set; }
    public GameObject? MenuPanel { get; set; }
    public StatusStrip? Status { get; set; }

    /// <summary>The player's name as stored; null while none was chosen (the field then shows its hint).</summary>
    public string? PlayerName { get; private set; }
    public float LookSensitivity { get; private set; } = ProgressKeys.SnesiWrittenBySettings;
    public int GraphicsQuality { get; private set; } = ProgressKeys.GraphicsDefault;

    public SceneLoadOperation? Loading { get; private set; }
    public bool ServicesOpen => _services is { IsAlive: true, IsRemovalPending: false };

    protected override void Start()
    {
        _events = UiSystem.Ensure(World);
        _canvas = GameObject.GetComponent<Canvas>();
        ReadSettings();
        if (Status is null) return;
        Status.MenuMessage = MenuNotice.TakePending();
        if (World.Prefs is IPrefsStore { Notice: { } notice } store
            && !(NoticeShownFor.TryGetTarget(out var shown) && ReferenceEquals(shown, store)))
        {
            NoticeShownFor.SetTarget(store);
            Status.StoreNotice = notice;
        }
    }

    /// <summary>Puts the stored name, sensitivity and graphics choice into the widgets.</summary>
    public void ReadSettings()
    {
        var prefs = World.Prefs;
        ShowPlayerName();
        if (NameField is not null)
        {
            // The default name is a hint, so the player types over it instead of deleting it first.
            NameField.Placeholder = ProgressKeys.PlayerNameDefault;
        }

        if (!prefs.HasKey(ProgressKeys.Snesi))
        {
            // As the settings do on a first start, so the mission plays with what the slider shows.
            prefs.SetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiWrittenBySettings);
            prefs.SetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairWrittenBySettings);
        }
        LookSensitivity = prefs.GetFloat(ProgressKeys.Snesi, ProgressKeys.SnesiWrittenBySettings);
        if (SensitivitySlider is not null) SensitivitySlider.Value = Math.Clamp(LookSensitivity, SensitivityMin, SensitivityMax);
        ShowSensitivity();

        GraphicsQuality = prefs.GetInt(ProgressKeys.Graphics, ProgressKeys.GraphicsDefault);
        if (QualityDropdown is not null)
            QualityDropdown.Value = Math.Clamp(GraphicsQuality, 0, Math.Max(0, QualityDropdown.Options.Count - 1));
    }

    /// <summary>Stores the typed name; an empty one means no name (the hint shows again).</summary>
    public void SetPlayerName(string text)
    {
        var name = PlayerNames.Tidy(text);
        if (name == PlayerName) return;
        PlayerName = name;
        PlayerNames.Write(World.Prefs, name);
        _shownStoredName = World.Prefs.GetString(ProgressKeys.PlayerName, "");
    }

    /// <summary>Leaving the field tidies what it shows to what was stored.</summary>
    public void FinishPlayerName(string text)
    {
        SetPlayerName(text);
        if (NameField is not null) NameField.Text = PlayerName ?? "";
    }

    /// <summary>Shows the stored name in the field; the sign-in may have changed it meanwhile.</summary>
    private void ShowPlayerName()
    {
        _shownStoredName = World.Prefs.GetString(ProgressKeys.PlayerName, "");
        PlayerName = PlayerNames.Read(World.Prefs);
        if (NameField is not null) NameField.Text = PlayerName ?? "";
    }

    public void SetSensitivity(float value)
    {
        // Tenths are as fine as anyone can feel, and keep the stored value tidy.
        var v = MathF.Round(Math.Clamp(value, SensitivityMin, SensitivityMax) * 10f) / 10f;
        if (v == LookSensitivity) return;
        LookSensitivity = v;
        World.Prefs.SetFloat(ProgressKeys.Snesi, v);
        ShowSensitivity();
    }

    public void SetGraphics(int index)
    {
        GraphicsQuality = index;
        World.Prefs.SetInt(ProgressKeys.Graphics, index);
    }

    public void Play()
    {
        if (Loading is not null || ServicesOpen) return;
        // Until the menu's level selection exists, Play starts the highest unlocked story level with the carried weapon.
        var level = Math.Clamp(World.Prefs.GetInt(ProgressKeys.UnlockedLevel, ProgressKeys.UnlockedLevelDefault), 1, 15);
        Autoplay.MissionLaunch.Apply(World.Prefs, level, survival: false, World.Prefs.GetInt(ProgressKeys.Weapon, ProgressKeys.WeaponDefault));
        Loading = World.Scenes.LoadInBackground(Autoplay.MissionLaunch.SceneFor(level));
        if (PlayButton is not null) PlayButton.Interactable = false;
        if (ServicesButton is not null) ServicesButton.Interactable = false;
        if (LoadingText is not null) LoadingText.Text = "Loading…";
        if (LoadingFill is not null) LoadingFill.FillAmount = 0;
        LoadingGroup?.SetActive(true);
        var who = PlayerName is null ? "without a player name" : $"as '{PlayerName}'";
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"Starting {who}, sensitivity {LookSensitivity:0.0}, quality {GraphicsQuality}"));
    }

    /// <summary>Opens the services screen over the title; the title's own widgets step aside until it closes.</summary>
    public void OpenServices()
    {
        if (ServicesOpen || Loading is not null) return;
        _services = ServicesDebugScreen.Build(World);
        MenuPanel?.SetActive(false);
    }

    public void Quit() => World.Platform.Quit();

    protected override void Update()
    {
        if (_services is not null && !ServicesOpen)
        {
            _services = null;
            MenuPanel?.SetActive(true);
            _focusBeforeCover = ServicesButton;
        }
        FollowFront();
        // The same string object while nothing changed, so this costs no allocation.
        if (!ReferenceEquals(World.Prefs.GetString(ProgressKeys.PlayerName, ""), _shownStoredName) && NameField is not { IsEditing: true })
            ShowPlayerName();

        if (Loading is null) return;
        if (LoadingFill is not null) LoadingFill.FillAmount = Loading.Progress;
        if (Loading.IsDone && Loading.Error is not null)
        {
            // The scene did not come; let the player try again.
            if (LoadingText is not null) LoadingText.Text = "Loading failed — see the log";
            if (PlayButton is not null) PlayButton.Interactable = true;
            if (ServicesButton is not null) ServicesButton.Interactable = true;
            _events?.Focus(PlayButton);
            Loading = null;
        }
    }

    /// <summary>
    /// Keyboard and pad focus stays with whatever is in front: a dialog or screen over the title takes it (so
    /// Enter cannot start a mission behind a sign-in box), and it comes back to the title's widgets afterwards.
    /// </summary>
    private void FollowFront()
    {
        if (_events is null || _canvas is null) return;
        var front = FrontCanvas();
        var inFront = front is null || front == _canvas;
        var focused = _events.Focused;
        if (!inFront)
        {
            if (_wasInFront) _focusBeforeCover = IsMine(focused) ? focused : PlayButton;
            if (focused is null || IsMine(focused)) _events.Focus(FirstSelectable(front!.GameObject));
        }
        else if (!_wasInFront || focused is null)
        {
            // Back in front, or the focus was lost (a click on empty space, a widget that went away).
            var target = _focusBeforeCover is { CanTakeInput: true } before ? before : PlayButton;
            if (focused is null || !IsMine(focused) || !_wasInFront) _events.Focus(target);
            _focusBeforeCover = null;
        }
        _wasInFront = inFront;
    }

    /// <summary>The highest shown canvas that has anything to press.</summary>
    private Canvas? FrontCanvas()
    {
        var canvases = UiRegistry.For(World).Canvases;
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (c == _canvas || FirstSelectable(c.GameObject) is not null) return c;
        }
        return null;
    }

    private bool IsMine(UiSelectable? s)
    {
        if (s is null) return false;
        for (var go = s.GameObject; go is not null; go = go.Parent)
            if (go == GameObject) return true;
        return false;
    }

    private void ShowSensitivity()
    {
        if (SensitivityValue is not null) SensitivityValue.Text = LookSensitivity.ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static UiSelectable? FirstSelectable(GameObject go)
    {
        if (!go.ActiveInHierarchy) return null;
        if (go.GetComponent<UiSelectable>() is { CanTakeInput: true } s) return s;
        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstSelectable(children[i]) is { } found) return found;
        return null;
    }
}
