using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Mission;

// What a desktop player expects on top of the mission's own steps: Escape or the pad's Start as the pause button,
// a pause when the window loses focus with the resume panel waiting when it comes back, and each level's best
// kills and best time on the completion panel.
public sealed partial class GameController
{
    /// <summary>Shows the level's best kills and best time on the completion panel.</summary>
    public UiText? BestText;

    private bool _wasFocused = true;

    /// <summary>Play was paused because the window lost focus, and the player has not touched the pause panel since.</summary>
    private bool _pausedByFocus;

    /// <summary>The resume panel is up in place of the pause panel after the window came back.</summary>
    private bool _resumeAfterFocus;

    /// <summary>The pause button lives on the play controls, so the keys count as it only while those are shown.</summary>
    private bool PauseReleased() => PlayControlsShown && PauseKey();

    private bool ResumeReleased() => Panel(2) is { ActiveInHierarchy: true } && PauseKey();

    private bool PlayControlsShown => Panel(1) is { ActiveInHierarchy: true } && !MissionOver;

    private bool PauseKey()
    {
        var input = World.Input;
        // A press, not a release: a quick tap can start and end between two frames, and only its press is kept.
        return input.WasPressed(Key.Escape) || input.WasPressed(Key.P) || input.WasPressed(PadButton.Start);
    }

    private void DesktopFrame()
    {
        var focused = World.Input.WindowFocused;
        if (_wasFocused && !focused && PlayControlsShown && World.Time.Scale > 0)
        {
            Pause();
            _pausedByFocus = true;
        }
        else if (!_wasFocused && focused && _pausedByFocus)
        {
            _pausedByFocus = false;
            // The click that brings the window back must not land on Restart or Main Menu: one Resume button
            // instead, which gives the mouse back to play.
            if (Panel(2) is { ActiveSelf: true } pause && !MissionOver)
            {
                pause.SetActive(false);
                Panel(8)?.SetActive(true);
                _resumeAfterFocus = true;
            }
        }
        if (_pausedByFocus && Panel(2) is not { ActiveSelf: true }) _pausedByFocus = false;
        _wasFocused = focused;

        if (!_resumeAfterFocus) return;
        if (Panel(8) is { ActiveSelf: true })
        {
            if (PauseKey()) MissionResume();
            else return;
        }
        // Resumed: what the pause put away comes back, as Resume would have done.
        _resumeAfterFocus = false;
        if (Panel(1) is not { ActiveSelf: true }) return;
        Ammoobj?.SetActive(true);
        MoveTo(Map, Mapmovepos);
    }

    /// <summary>Keeps the level's most kills and its quickest completion, and shows both with this run's.</summary>
    private void RecordBest()
    {
        if (currentlevelData is null) return;
        var prefs = World.Prefs;
        var n = levelselected;
        var used = Math.Max(0, currentlevelData.time - CountDownTime);
        var bestKills = Math.Max(prefs.GetInt(ProgressKeys.BestKills(n), ProgressKeys.BestKillsDefault), Enemieskilled);
        prefs.SetInt(ProgressKeys.BestKills(n), bestKills);
        var bestTime = prefs.GetInt(ProgressKeys.BestTime(n), ProgressKeys.BestTimeDefault);
        if (bestTime <= 0 || used < bestTime) bestTime = used;
        prefs.SetInt(ProgressKeys.BestTime(n), bestTime);
        SetText(BestText, "Time : " + TimeText.Format(used) + "   Best kills : " + bestKills.ToString(CultureInfo.InvariantCulture)
            + "   Best time : " + TimeText.Format(bestTime));
    }
}
