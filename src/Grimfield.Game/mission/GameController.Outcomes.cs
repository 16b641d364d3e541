/*
 * Turns the mission clock and the kill count into an ending, pays the player for it and leads out
 * to the next scene. Update polls the state every frame: a reached story target sets compbool and
 * leads through endCutScene to the closing dialogue, while failbool, set by CountTime at zero,
 * sets failauth and leads through SaveLife and SkipVideo to Fail. Complete and Fail stop time,
 * save coins and ammunition, show their panel and raise Ended last. The pause and both endings
 * leave the time scale at 0, so each way out sets it back to 1 before loading a scene.
 */
using System.Globalization;
using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Mission;

// The mission clock, the per-frame check, the two endings and the ways out of a mission.
public sealed partial class GameController
{
    /// <summary>
    /// Twelve kills pay 600 coins in a story mission, won or lost; in survival they pay 120 coins
    /// and score 600.
    /// </summary>
    public const int CoinsPerStoryKill = 50;
    public const int CoinsPerSurvivalKill = 10;
    public const int ScorePerSurvivalKill = 50;
    public const int AmmoBonusAfterFail = 2;
    public const int AmmoBonusAfterComplete = 5;

    /// <summary>True while the end of the mission is under way or shown.</summary>
    public bool MissionOver => compbool || failauth;

    /// <summary>One clock tick.</summary>
    public void CountTime()
    {
        // Survival counts upward and returns here, so this clock cannot fail a survival run.
        if (!IsStory)
        {
            CountDownTime += 1;
            SetText(TimeCounterTxt, TimeText.Format(CountDownTime));
            return;
        }
        CountDownTime -= 1;
        SetText(TimeCounterTxt, TimeText.Format(CountDownTime));
        // The tick from 1 to 0 already fails the mission. Only a request is set here; Update
        // starts the failure sequence.
        if (CountDownTime < 1) failbool = true;
    }

    /// <summary>The per-frame check: pause input, the story target, a pending failure; and a reward result that arrived.</summary>
    protected override void Update()
    {
        // Pause shows panel 2 while the key still counts as pressed, so without the else one press
        // would pause and resume in the same frame.
        if (PauseReleased()) Pause();
        else if (ResumeReleased()) Resume();

        // The compbool test lets this block run once; otherwise every later frame would schedule
        // endCutScene again. Setting it also makes MissionOver true, which stops the pause key and
        // the focus pause during the two-second wait.
        if (IsStory && !compbool && currentlevelData is not null && Enemieskilled >= currentlevelData.Zombie)
        {
            WeaponCam?.SetActive(false);
            uiCanvas?.SetActive(false);
            Map?.SetActive(false);
            Panel(7)?.SetActive(false);
            Panel(1)?.SetActive(false);
            blackPanel?.SetActive(true);
            Log.Info("Invoking endCutScene . . . ");
            World.Timers.After(this, nameof(endCutScene), 2f, endCutScene);
            compbool = true;
        }

        // failbool is the request and failauth the latch. The clock may tick again below zero and
        // set failbool once more, but failauth stays set, so the sequence is not started twice.
        if (failbool && !failauth)
        {
            World.Timers.After(this, nameof(SaveLife), 2f, SaveLife);
            failauth = true;
            failbool = false;
        }

        if (_reward.TryTake(out var rewarded)) Rewards(rewarded);
        // Runs after the pause keys on purpose: a key pause above has already hidden the play
        // controls, so losing focus in the same frame is not taken for a focus pause. A key that
        // resumes in here is likewise not read again as Pause this frame.
        DesktopFrame();
    }

    public void endCutScene()
    {
        World.Time.Scale = 0;
        // Stages count from 1 and the list from 0, so stage 1 uses entry 0. A null entry shows no
        // dialogue, but time is stopped all the same.
        endDialogueBoxes[Stage - 1]?.SetActive(true);
    }

    /// <summary>
    /// Clears the play screens between the two waits of a failure. The stop set here lasts only
    /// until SkipVideo, called at the end, starts time again for the two seconds before Fail.
    /// </summary>
    public void SaveLife()
    {
        World.Time.Scale = 0;
        Panel(1)?.SetActive(false);
        Panel(7)?.SetActive(false);
        Ammoobj?.SetActive(false);
        SkipVideo();
    }

    public void SkipVideo()
    {
        World.Time.Scale = 1;
        World.Timers.After(this, nameof(Fail), 2f, Fail);
    }

    /// <summary>
    /// Each call adds coins and ammunition again, so it must run once per mission; failauth ensures
    /// that on the path from Update.
    /// </summary>
    public void Fail()
    {
        var prefs = World.Prefs;
        World.Time.Scale = 0;
        // Only the selected weapon's saved count is written: a reserve of 30 is stored as 32.
        prefs.SetInt(ProgressKeys.Ammo(Weaponselected), SelectedReserve + AmmoBonusAfterFail);
        Panel(3)?.SetActive(true);
        Map?.SetActive(false);
        Ammoobj?.SetActive(false);
        FirebaseController.Instance?.LevelFinished("Failed", Decimal(levelselected));

        var k = Enemieskilled;
        var c = IsStory ? k * CoinsPerStoryKill : k * CoinsPerSurvivalKill;
        prefs.SetInt(ProgressKeys.Coins, prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault) + c);

        if (!IsStory)
        {
            var p = k * ScorePerSurvivalKill;
            var key = ProgressKeys.HighScore(stageNo);
            var b = prefs.GetInt(key, ProgressKeys.HighScoreDefault);
            // Only a strictly higher score is saved and submitted; an equal one leaves the record
            // alone. Copying p into b lets the text below show the new record.
            if (p > b)
            {
                prefs.SetInt(key, p);
                SubmitScore(p);
                b = p;
            }
            SetText(GameOverText.Count > 1 ? GameOverText[1] : null,
                "Zombies Killed : " + Decimal(k) + " \nTime Survived : " + TimeText.Format(CountDownTime) + " \nCoins Earned : " + Decimal(c)
                + " \nCurrent Score : " + Decimal(p) + " \nHighest Score : " + Decimal(b));
        }
        else
        {
            // Total kills grow in story missions only, here and in Complete.
            var total = prefs.GetInt(ProgressKeys.TotalKills, ProgressKeys.TotalKillsDefault) + k;
            prefs.SetInt(ProgressKeys.TotalKills, total);
            // The first coin figure is what this mission earned; the last is the saved balance,
            // read after the payment above.
            SetText(GameOverText.Count > 1 ? GameOverText[1] : null,
                "Zombies Killed : " + Decimal(k) + " \nTotal Coins : " + Decimal(c) + " \nTotal Enemies Killed : " + Decimal(total)
                + " \nTotal Coins : " + Decimal(prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault)));
        }
        // Raised after all saving, so a handler that reads the preferences sees this mission's
        // results.
        Ended?.Invoke(false);
    }

    public void Complete()
    {
        var prefs = World.Prefs;
        World.Time.Scale = 0;
        Ammoobj?.SetActive(false);
        prefs.SetInt(ProgressKeys.Ammo(Weaponselected), SelectedReserve + AmmoBonusAfterComplete);
        Panel(4)?.SetActive(true);
        var n = levelselected;
        // SceneForNext has no scene from level 15 on, which matches the default maxLevel.
        if (n == maxLevel && nextButton is not null) nextButton.Interactable = false;
        SetText(LevelCompleteTitle, "Level " + Decimal(n) + " Complete");
        FirebaseController.Instance?.LevelFinished("Successful", Decimal(n));
        // Next reads this value when it reports the level start, so it has to be saved before the
        // player can leave the panel.
        prefs.SetInt(ProgressKeys.Level, n + 1);
        // A first completion writes 2. After that the value only rises: replaying level 3 with 7
        // unlocked compares 7 with 4 and keeps 7.
        if (!prefs.HasKey(ProgressKeys.UnlockedLevel)) prefs.SetInt(ProgressKeys.UnlockedLevel, 2);
        else if (prefs.GetInt(ProgressKeys.UnlockedLevel, ProgressKeys.UnlockedLevelDefault) < n + 1) prefs.SetInt(ProgressKeys.UnlockedLevel, n + 1);

        var k = Enemieskilled;
        prefs.SetInt(ProgressKeys.Coins, prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault) + k * CoinsPerStoryKill);
        prefs.SetInt(ProgressKeys.TotalKills, prefs.GetInt(ProgressKeys.TotalKills, ProgressKeys.TotalKillsDefault) + k);
        // Reads coins and total kills back from the preferences, so both must be saved first.
        ShowCompletionText();
        RecordBest();
        Ended?.Invoke(true);
    }

    /// <summary>The completion text from the kills and the store's totals (also rewritten after a reward).</summary>
    private void ShowCompletionText()
    {
        var prefs = World.Prefs;
        var k = Enemieskilled;
        SetText(GameOverText.Count > 0 ? GameOverText[0] : null,
            "Enemies Killed : " + Decimal(k) + "\nTotal Coins : " + Decimal(k * CoinsPerStoryKill) + " \nTotal Enemies Killed : "
            + Decimal(prefs.GetInt(ProgressKeys.TotalKills, ProgressKeys.TotalKillsDefault)) + "\nTotal Coins : "
            + Decimal(prefs.GetInt(ProgressKeys.Coins, ProgressKeys.CoinsDefault)));
    }

    public void Next()
    {
        World.Time.Scale = 1;
        AdManager.instance?.showInterstitial();
        FirebaseController.Instance?.LevelStart(World.Prefs.GetInt(ProgressKeys.Level, ProgressKeys.LevelDefault));
        // From level 15 there is no following scene and nothing is loaded.
        if (SceneForNext(levelselected) is { } scene) World.Scenes.Load(scene);
    }

    /// <summary>The game scene that follows a finished level: 1 below 5, 2 from 5, 3 from 10 to 14, none from 15.</summary>
    public static int? SceneForNext(int finished) => finished switch
    {
        < 5 => 1,
        < 10 => 2,
        <= 14 => 3,
        _ => null,
    };

    public void Restart()
    {
        World.Time.Scale = 1;
        AdManager.instance?.showInterstitial();
        FirebaseController.Instance?.LevelStart(World.Prefs.GetInt(ProgressKeys.Level, ProgressKeys.LevelDefault));
        World.Scenes.Load(World.Scenes.ActiveIndex);
    }

    public void MainMenu()
    {
        World.Time.Scale = 1;
        AdManager.instance?.showInterstitial();
        World.Scenes.Load(GameScenes.Menu);
    }

    /// <summary>
    /// Swapping panel 1 for panel 2 also decides what the pause key does next, since PauseReleased
    /// and ResumeReleased look at which of them is shown. Resume undoes each step.
    /// </summary>
    public void Pause()
    {
        World.Time.Scale = 0;
        MoveTo(Map, Mapmovepos1);
        Panel(2)?.SetActive(true);
        Ammoobj?.SetActive(false);
        Panel(1)?.SetActive(false);
        Log.Info("Done");
    }

    public void Resume()
    {
        Panel(2)?.SetActive(false);
        Panel(1)?.SetActive(true);
        Ammoobj?.SetActive(true);
        World.Time.Scale = 1;
        MoveTo(Map, Mapmovepos);
    }

    public void pausedelay() => Panel(1)?.SetActive(false);

    public void AutoShootTgl()
    {
        autoshoot = !autoshoot;
        // Picture 0 stands for on here, the reverse of the music and sound pictures.
        SetPicture(AutoShoot, AutoShootSprites, autoshoot ? 0 : 1);
    }

    public void Music()
    {
        var prefs = World.Prefs;
        var a = prefs.GetInt(ProgressKeys.Music, ProgressKeys.MusicDefault);
        // The setting is 0 or 1, so 1 - a flips it and serves as volume, saved value and picture
        // index alike: from 1, the music goes silent, 0 is saved and the off picture appears.
        if (music is not null) music.Volume = 1 - a;
        prefs.SetInt(ProgressKeys.Music, 1 - a);
        SetPicture(musicButton, musicSprites, 1 - a);
    }

    public void Sound()
    {
        var prefs = World.Prefs;
        var a = prefs.GetInt(ProgressKeys.Sound, ProgressKeys.SoundDefault);
        // The old value is tested: effects that were on are now being switched off, hence paused.
        AudioMixer.Of(World).EffectsPaused = a == 1;
        prefs.SetInt(ProgressKeys.Sound, 1 - a);
        SetPicture(soundButton, soundSprites, 1 - a);
    }

    public void UpdateHealth(float value)
    {
        if (PlayerHealth is not null) PlayerHealth.FillAmount = value;
        // Logged on every hit taken: the line is put together on the stack.
        Span<char> line = stackalloc char[48];
        "value ".CopyTo(line);
        // The number goes after the six characters of "value ", leaving 42, more than a float's
        // default text needs. For 0.75 four are written and the first ten are logged.
        value.TryFormat(line[6..], out var written, provider: CultureInfo.InvariantCulture);
        Log.Info(line[..(6 + written)]);
    }

    public void ScoreSubmitted(bool success, SubmitResultCode error)
    {
        if (!success) Log.Error("Score failed to submit: " + error);
        Log.Info("Submit score result: " + (success ? "True" : "False") + " message:" + error);
    }

    private void SubmitScore(int score)
    {
        // Falls back to the shared game services when the singleton or its sdk is absent. The
        // outcome comes back through ScoreSubmitted, which only logs it.
        var services = PlayServicesSingleton.instance?.sdk ?? ServiceSdks.GameServices;
        services.SubmitScore(score, PlayServicesSingleton.LeaderboardIndexForLevel(levelselected), ScoreSubmitted);
    }

    /// <summary>Raised when the failure panel (false) or the completion panel (true) is shown.</summary>
    public event Action<bool>? Ended;

    /// <summary>The kill counter: the count and, in the story form, " / " and the target.</summary>
    public string KillText(int kills, bool story)
    {
        // Each count's text is made once and kept: a kill in play then changes the counter without garbage.
        var target = currentlevelData?.Zombie ?? 0;
        // Counts outside 0 to 999 have no slot and get a new string on each call.
        if (kills < 0 || kills >= KillTextsKept) return MakeKillText(kills, story, target);
        var kept = story ? _storyKillTexts : _survivalKillTexts;
        // Story texts contain the target, as in "7 / 20", so a changed target discards the whole
        // array. Survival texts hold the count alone and stay valid.
        if (kept is null || (story && _storyKillTarget != target))
        {
            kept = new string?[KillTextsKept];
            if (story)
            {
                _storyKillTexts = kept;
                _storyKillTarget = target;
            }
            else _survivalKillTexts = kept;
        }
        return kept[kills] ??= MakeKillText(kills, story, target);
    }

    /// <summary>Makes every kill counter text a mission is likely to show, before play starts.</summary>
    private void PrepareKillTexts(bool story)
    {
        // A story target of 20 prepares 0 to 30, leaving room for kills past the target; survival
        // prepares 0 to 300. Higher counts are made when first shown. The level data must be set
        // before this, or the texts are made for target 0 and discarded later.
        var last = story ? Math.Min(KillTextsKept - 1, (currentlevelData?.Zombie ?? 0) + 10) : 300;
        for (var k = 0; k <= last; k++) _ = KillText(k, story);
    }

    private const int KillTextsKept = 1000;
    private string?[]? _storyKillTexts;
    private string?[]? _survivalKillTexts;
    private int _storyKillTarget = -1;

    private static string MakeKillText(int kills, bool story, int target) =>
        story ? Decimal(kills) + " / " + Decimal(target) : Decimal(kills);

    private static string Decimal(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Puts one object where another is: a screen rectangle takes the other's anchoring, a world object its position.</summary>
    internal static void MoveTo(GameObject? go, GameObject? place)
    {
        // A scene without a map or marker simply moves nothing, so Pause and Resume need no checks
        // of their own.
        if (go is null || place is null) return;
        var rt = go.GetComponent<Engine.Ui.RectTransform>();
        var target = place.GetComponent<Engine.Ui.RectTransform>();
        if (rt is not null && target is not null)
        {
            // An anchored position is measured from the anchors to the pivot, so copying it alone
            // would land elsewhere.
            rt.AnchorMin = target.AnchorMin;
            rt.AnchorMax = target.AnchorMax;
            rt.Pivot = target.Pivot;
            rt.AnchoredPosition = target.AnchoredPosition;
            return;
        }
        go.Position = place.Position;
    }
}
