using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Menu;

/// <summary>
/// The menu scene's own steps around <see cref="MenuManager"/>: the mode buttons that lead from the step after
/// the weapon choice to the level selection, the stage tabs, the screens that open over the home panel (armory,
/// workshop, inventory, services), the pad's B button as "back", and keyboard and pad focus that always sits on
/// a shown control of the panel in front.
/// </summary>
public sealed class MenuScreen : Component
{
    private static readonly WeakReference<IPrefsStore?> NoticeShownFor = new(null);

    private UiEventSystem _events = null!;
    private ServicesDebugScreen? _services;
    private GameObject? _openScreen;
    private UiSelectable? _returnFocus;
    // The key that closed a screen is still being handled on that frame and may drop the focus again; for a few
    // frames a focus left empty goes back to the button that opened the screen.
    private UiSelectable? _pendingFocus;
    private int _pendingFrames;

    public required MenuManager Menu { get; init; }
    public SettingsManager? Settings { get; set; }

    /// <summary>Story view of the level panel: stage tabs and their level groups.</summary>
    public GameObject? StoryLevels { get; set; }
    /// <summary>Survival view of the level panel: one button per stage.</summary>
    public GameObject? SurvivalLevels { get; set; }
    public UiText? LevelHeading { get; set; }
    public UiText? LoadingHeading { get; set; }
    public StatusStrip? Status { get; set; }

    /// <summary>The coins and kills bar; it steps down below the status strip while the strip has something to say.</summary>
    public RectTransform? TopBar { get; set; }
    public const float TopBarY = 20f;

    /// <summary>The control that takes focus when each panel comes to the front, by panel index.</summary>
    public Dictionary<int, UiSelectable> DefaultFocus { get; } = new();

    /// <summary>The screens opened from the home panel by name (armory, workshop, inventory), each one panel.</summary>
    public Dictionary<string, GameObject> Screens { get; } = new(StringComparer.Ordinal);

    public int ChosenStage { get; private set; }
    public bool ServicesOpen => _services is { IsAlive: true, IsRemovalPending: false };

    // The panels in front-to-back order: the first shown one holds the keyboard and pad.
    private static readonly int[] FrontOrder =
    [
        MenuManager.ExitPanel, MenuManager.PrivacyPanel, MenuManager.LoadingPanel, MenuManager.SettingsPanel, MenuManager.StoryPanel,
        MenuManager.LevelPanel, MenuManager.ModePanel, MenuManager.CarouselPanel, MenuManager.HomePanel,
    ];

    protected override void Start()
    {
        _events = UiSystem.Ensure(World);
        _events.BackPressed += PadBack;
        Menu.LoadFailed += () => { if (Status is not null) Status.MenuMessage = MenuNotice.TakePending(); };
        if (Status is null) return;
        Status.MenuMessage = MenuNotice.TakePending();
        if (World.Prefs is IPrefsStore { Notice: { } notice } store
            && !(NoticeShownFor.TryGetTarget(out var shown) && ReferenceEquals(shown, store)))
        {
            NoticeShownFor.SetTarget(store);
            Status.StoreNotice = notice;
        }
    }

    protected override void OnRemoved()
    {
        if (_events is not null) _events.BackPressed -= PadBack;
    }

    /// <summary>A mode button: stores the mode, then shows the level panel in that mode's form.</summary>
    public void ChooseMode(int mode)
    {
        Menu.Mode(mode);
        Menu.Click();
        Menu.Panels[MenuManager.ModePanel].SetActive(false);
        var story = mode == ProgressKeys.GameModeStory;
        StoryLevels?.SetActive(story);
        SurvivalLevels?.SetActive(!story);
        if (LevelHeading is not null) LevelHeading.Text = story ? "Story — choose a level" : "Survival — choose a stage";
        Menu.Panels[MenuManager.LevelPanel].SetActive(true);
        if (story) ChooseStage(ChosenStage);
        FocusFirst(story ? StoryLevels : SurvivalLevels);
    }

    /// <summary>A stage tab of the story view: its group of level buttons shows, the others hide.</summary>
    public void ChooseStage(int stage)
    {
        ChosenStage = stage;
        for (var g = 0; g < Menu.LevelSelect.Count; g++) Menu.LevelSelect[g].SetActive(g == stage);
        for (var s = 0; s < Menu.StageNames.Count; s++) ServicesUi.MarkChosen(Menu.StageNames[s], s == stage);
    }

    /// <summary>A stage tab pressed by the player: its levels show and the first one that can be played takes focus.</summary>
    public void PickStage(int stage)
    {
        Menu.Click();
        ChooseStage(stage);
        if (stage < Menu.LevelSelect.Count) FocusFirst(Menu.LevelSelect[stage]);
    }

    /// <summary>Back from the step after the weapon choice to the carousel, with its stand.</summary>
    public void ModeBack()
    {
        Menu.Click();
        Menu.Panels[MenuManager.ModePanel].SetActive(false);
        Menu.Panels[MenuManager.CarouselPanel].SetActive(true);
        Menu.Weapons?.SetActive(true);
    }

    /// <summary>Opens one of the home panel's screens by name; it takes the home panel's place until closed.</summary>
    public void OpenScreen(string name)
    {
        if (!Screens.TryGetValue(name, out var screen)) return;
        Menu.Click();
        _returnFocus = _events.Focused;
        _openScreen = screen;
        Menu.ScreenInFront = true;
        // The home panel steps aside: the armory's window shows the world behind the screen, not the buttons.
        Menu.Panels[MenuManager.HomePanel].SetActive(false);
        screen.SetActive(true);
    }

    public void CloseScreen()
    {
        if (_openScreen is null) return;
        Menu.Click();
        _openScreen.SetActive(false);
        _openScreen = null;
        Menu.Panels[MenuManager.HomePanel].SetActive(true);
        Menu.ScreenInFront = false;
        Menu.ScreenClosedAtFrame = World.Time.Frame;
        GiveFocusBack();
    }

    /// <summary>The services screen over the menu; the home panel steps aside until it closes.</summary>
    public void OpenServices()
    {
        if (ServicesOpen) return;
        Menu.Click();
        _returnFocus = _events.Focused;
        _services = ServicesDebugScreen.Build(World);
        Menu.Panels[MenuManager.HomePanel].SetActive(false);
    }

    /// <summary>
    /// The pad's B: closes what is in front. Escape has its own meaning (the exit question), except over a screen
    /// opened from the home panel (armory, workshop, inventory), which it closes.
    /// </summary>
    private void PadBack()
    {
        // A pad button being chosen for a control is not "back".
        if (_openScreen?.GetComponentInChildren<ControlsScreen>() is { Capturing: true }) return;
        // A dialog over the screen (an alert) answers for itself.
        if (_openScreen is not null && UiRegistry.For(World).TopModal is { } modal && !IsUnder(modal, _openScreen)) return;
        if (_openScreen is not null) CloseScreen();
        else if (World.Input.WasPressed(Key.Escape)) return;
        else if (ServicesOpen || CoveredByAnotherScreen()) return;
        // The exit question first: with the home panel under it, Back itself would only ask again.
        else if (Menu.IsShowing(MenuManager.ExitPanel)) Menu.ExitNo();
        else if (Menu.IsShowing(MenuManager.SettingsPanel)) Menu.Settingback();
        else if (Menu.IsShowing(MenuManager.StoryPanel)) Menu.Story();
        else if (Menu.IsShowing(MenuManager.PrivacyPanel) || Menu.IsShowing(MenuManager.LoadingPanel)) return;
        else if (Menu.IsShowing(MenuManager.ModePanel) && !Menu.IsShowing(MenuManager.ExitPanel)) ModeBack();
        else Menu.Back();
    }

    private void GiveFocusBack()
    {
        _events.Focus(_returnFocus);
        _pendingFocus = _returnFocus;
        _pendingFrames = 3;
    }

    protected override void Update()
    {
        if (_pendingFocus is not null)
        {
            if (_events.Focused is null && _pendingFocus.CanTakeInput) _events.Focus(_pendingFocus);
            if (--_pendingFrames <= 0) _pendingFocus = null;
        }
        if (_services is not null && !ServicesOpen)
        {
            _services = null;
            Menu.Panels[MenuManager.HomePanel].SetActive(true);
            GiveFocusBack();
        }
        KeepFocusInFront();
        ShowLoadingLevel();
        if (TopBar is not null && Status is not null)
        {
            // Below the strip, however many lines it has (its top edge is as far down as the bar's usual place).
            var strip = Status.Bar.GetComponent<RectTransform>();
            var y = Status.IsVisible && strip is not null ? strip.CanvasRect.Bottom + 8f : TopBarY;
            if (TopBar.AnchoredPosition.Y != y) TopBar.AnchoredPosition = new System.Numerics.Vector2(TopBar.AnchoredPosition.X, y);
        }
    }

    /// <summary>
    /// Focus stays on something the player can see: when the focused control went away (its panel closed) or
    /// lies behind the panel in front, the front panel's first control takes it. Dialogs keep their own.
    /// </summary>
    private void KeepFocusInFront()
    {
        if (UiRegistry.For(World).TopModal is { } modal)
        {
            if (_events.Focused is null || !IsUnder(_events.Focused, modal.GameObject)) FocusFirst(modal.GameObject);
            return;
        }
        var front = FrontPanel();
        if (front is null) return;
        var focused = _events.Focused;
        if (focused is not null && focused.CanTakeInput && IsUnder(focused, front)) return;
        if (focused is not null && focused.CanTakeInput && _openScreen is null && !ServicesOpen && IsUnder(focused, GameObject) && !IsUnderAnyPanel(focused))
            return;
        var index = Menu.Panels.IndexOf(front);
        if (DefaultFocus.TryGetValue(index, out var wanted) && wanted.CanTakeInput) _events.Focus(wanted);
        else FocusFirst(front);
    }

    private int _loadingShownFor = -1;

    /// <summary>The loading panel names the level it loads (the text is made once per load).</summary>
    private void ShowLoadingLevel()
    {
        if (!Menu.IsShowing(MenuManager.LoadingPanel))
        {
            _loadingShownFor = -1;
            return;
        }
        if (LoadingHeading is null || _loadingShownFor == Menu.level) return;
        _loadingShownFor = Menu.level;
        var survival = World.Prefs.GetInt(ProgressKeys.GameMode, ProgressKeys.GameModeMissionDefault) != ProgressKeys.GameModeStory;
        LoadingHeading.Text = (survival ? "Loading survival on level " : "Loading level ")
            + Menu.level.ToString(System.Globalization.CultureInfo.InvariantCulture) + "…";
    }

    /// <summary>A dialog of another screen (an alert, the sign-in, an advert) is in front and has the pad's B for itself.</summary>
    private bool CoveredByAnotherScreen() =>
        UiRegistry.For(World).TopModal is { } modal && !IsUnder(modal, Menu.GameObject);

    private GameObject? FrontPanel()
    {
        if (_openScreen is not null) return _openScreen;
        foreach (var i in FrontOrder)
            if (i < Menu.Panels.Count && Menu.Panels[i].ActiveInHierarchy) return Menu.Panels[i];
        return null;
    }

    private bool IsUnderAnyPanel(UiSelectable s)
    {
        foreach (var p in Menu.Panels)
            if (IsUnder(s, p)) return true;
        return false;
    }

    private void FocusFirst(GameObject? root)
    {
        if (root is not null && FirstSelectable(root) is { } first) _events.Focus(first);
    }

    private static bool IsUnder(Component c, GameObject root)
    {
        for (var go = c.GameObject; go is not null; go = go.Parent)
            if (go == root) return true;
        return false;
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
