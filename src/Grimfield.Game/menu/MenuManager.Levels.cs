using System.Collections;
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;

namespace Grimfield.Game.Menu;

/// <summary>Level and mode selection: the choice goes to the store and analytics, then the mission loads in the background.</summary>
public sealed partial class MenuManager
{
    /// <summary>Progress a background load must reach before the menu lets the new scene replace it.</summary>
    public const float ActivationThreshold = 0.2f;
    public const float LoadingStep = 0.5f;

    public int level;
    public UiImage? slider;
    public UiText? text;
    public SceneLoadOperation? pendingLoad;

    /// <summary>The mission scene that holds a level: up to 5 scene 1, 6 to 10 scene 2, 11 upward scene 3.</summary>
    public static int SceneForLevel(int levelno) => levelno <= 5 ? 1 : levelno <= 10 ? 2 : 3;

    public void Mode(int n) => World.Prefs.SetInt(ProgressKeys.GameMode, n);

    public void SelectLevel(int levelno)
    {
        var prefs = World.Prefs;
        prefs.SetInt(ProgressKeys.Level, levelno);
        level = levelno;
        Log.Info("Level: " + levelno.ToString(CultureInfo.InvariantCulture));
        Click();
        var analytics = FirebaseController.Instance;
        analytics?.ModeSelect(prefs.GetInt(ProgressKeys.GameMode, ProgressKeys.GameModeMenuDefault));
        analytics?.LevelStart(level);
        Show(LoadingPanel);
        Hide(LevelPanel);
        ShowLoading(0f);
        pendingLoad = World.Scenes.LoadInBackground(SceneForLevel(level));
        World.Routines.Start(this, Loading());
    }

    /// <summary>Shows the load's progress (reaching 100% at the load's own 0.9) and holds back the switch, every half second.</summary>
    private IEnumerator Loading()
    {
        while (pendingLoad is { } op && !op.IsDone)
        {
            ShowLoading(op.Progress / 0.9f);
            op.AllowSceneActivation = false;
            yield return new WaitSeconds(LoadingStep);
        }
    }

    private void ShowLoading(float progress)
    {
        var p = Math.Clamp(progress, 0f, 1f);
        if (slider is not null) slider.FillAmount = p;
        if (text is not null) text.Text = ((int)(p * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>The per-frame part of loading: the switch may happen once the load has come far enough.</summary>
    private void AllowPendingSwitch()
    {
        if (pendingLoad is not { } op) return;
        if (op.IsDone && op.Error is not null)
        {
            // The mission could not be made: say so and give the level choice back instead of a bar that never fills.
            pendingLoad = null;
            MenuNotice.Post($"Level {level.ToString(CultureInfo.InvariantCulture)} could not be loaded ({op.Error.Message}). The details are in the log.");
            Hide(LoadingPanel);
            Show(LevelPanel);
            LoadFailed?.Invoke();
            return;
        }
        if (op.Progress >= ActivationThreshold) op.AllowSceneActivation = true;
    }

    /// <summary>Raised when a level's scene could not be loaded (the scene shows the posted message).</summary>
    public event Action? LoadFailed;
}
