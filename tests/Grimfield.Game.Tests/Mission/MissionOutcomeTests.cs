/*
 * Covers how a mission ends, pauses and goes on: payouts, saved records, unlocked levels, the next
 * scene, the closing dialogue and the panels shown along the way. Tests about payouts and records
 * set kills and clock on the controller and call Fail or Complete directly, which skips the delays
 * of real play. Tests about timing, pausing and window focus go through StartPlay and step the
 * world, because the order of frames matters there. Results are read from preferences, panels,
 * label texts and the fake services.
 */
using Grimfield.Engine;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Services.Sdk;

namespace Grimfield.Game.Tests.Mission;

public sealed class MissionOutcomeTests : MissionTest
{
    [Fact]
    public void The_story_clock_at_one_second_shows_zero_and_the_failure_panel_follows_four_seconds_later()
    {
        var gc = Build(1);
        StartPlay();
        // One second remains, so a single second of play runs the story clock out.
        gc.CountDownTime = 1;
        Seconds(1f);
        Assert.Equal("00:00", gc.TimeCounterTxt!.Text);
        // The checks sit on both sides of the four-second delay: hidden after 3.9 seconds, shown
        // after 4.2.
        Seconds(3.9f);
        Assert.False(Panel(3).ActiveSelf);
        Seconds(0.3f);
        Assert.True(Panel(3).ActiveSelf);
        Assert.Equal(0f, World.Time.Scale);
        Assert.True(gc.failauth);
        Assert.Contains("LEVEL_FINISHED_Failed_1", Analytics.Events);
    }

    [Theory]
    // mode, kills, coins before, best before, coins after, best after, submitted
    [InlineData(0, 20, 100, 0, 1100, 0, false)]
    [InlineData(1, 20, 100, 0, 300, 1000, true)]
    [InlineData(1, 20, 0, 1000, 200, 1000, false)]
    [InlineData(1, 3, 0, 1000, 30, 1000, false)]
    public void Failure_pays_for_kills_and_keeps_a_strictly_better_survival_score(int mode, int kills, int coins, int best, int coinsAfter,
        int bestAfter, bool submitted)
    {
        // Level 10 keeps its survival record under HighScore(2), so the earlier best has to be
        // stored there.
        Prefs.SetInt(ProgressKeys.Coins, coins);
        Prefs.SetInt(ProgressKeys.HighScore(2), best);
        var gc = Build(10, mode);
        gc.Enemieskilled = kills;
        // In survival this clock is the time survived, so 75 appears as 01:15 in the text below.
        gc.CountDownTime = 75;
        gc.Fail();

        // Story pays 50 coins a kill and survival 10: 20 kills on top of 100 coins give 1100 or
        // 300.
        Assert.Equal(coinsAfter, Prefs.GetInt(ProgressKeys.Coins, 0));
        Assert.Equal(bestAfter, Prefs.GetInt(ProgressKeys.HighScore(2), 0));
        // The survival score is 50 a kill, so 20 kills score 1000. That beats a best of 0 and is
        // submitted, but it only equals a best of 1000 and is not. The 1 is the leaderboard of
        // level 10.
        Assert.Equal(submitted ? [(kills * 50L, 1)] : [], GameServices.Submitted);
        var text = gc.GameOverText[1].Text;
        if (mode == 0)
        {
            Assert.Equal($"Zombies Killed : {kills} \nTotal Coins : {kills * 50} \nTotal Enemies Killed : {kills} \nTotal Coins : {coinsAfter}", text);
            // Story kills add to the running total; the survival branch below expects that total
            // untouched.
            Assert.Equal(kills, Prefs.GetInt(ProgressKeys.TotalKills, 0));
        }
        else
        {
            Assert.Equal($"Zombies Killed : {kills} \nTime Survived : 01:15 \nCoins Earned : {kills * 10} \nCurrent Score : {kills * 50} \nHighest Score : {bestAfter}", text);
            Assert.Equal(0, Prefs.GetInt(ProgressKeys.TotalKills, 0));
        }
    }

    [Theory]
    [InlineData(5, 0)]
    [InlineData(10, 1)]
    [InlineData(15, 2)]
    [InlineData(3, 2)]
    public void A_survival_high_score_goes_to_the_board_of_its_level(int level, int board)
    {
        // Levels 5 and 10 have boards 0 and 1. Level 3 has no board of its own here and goes to
        // board 2 along with level 15.
        var gc = Build(level, mode: 1);
        gc.Enemieskilled = 4;
        gc.Fail();
        // Four kills score 200, which beats the empty record, so a submission is due.
        Assert.Equal([(200L, board)], GameServices.Submitted);
    }

    [Theory]
    // level, unlocked before (-1: never written), unlocked after, next button usable
    [InlineData(3, -1, 2, true)]
    [InlineData(4, 9, 9, true)]
    [InlineData(4, 2, 5, true)]
    [InlineData(15, 15, 16, false)]
    public void Completion_stores_the_next_level_and_never_lowers_the_unlocked_one(int level, int before, int after, bool next)
    {
        // With the key never written, completing level 3 leaves 2 and not 4. With a stored value
        // the higher one wins: level 4 raises 2 to 5 but leaves 9 alone.
        if (before >= 0) Prefs.SetInt(ProgressKeys.UnlockedLevel, before);
        Prefs.SetInt(ProgressKeys.Coins, 40);
        var gc = Build(level);
        gc.Enemieskilled = 8;
        gc.Complete();

        // The next level is stored even after level 15, where it becomes 16 and the next button is
        // disabled.
        Assert.Equal(level + 1, Prefs.GetInt(ProgressKeys.Level, 0));
        Assert.Equal(after, Prefs.GetInt(ProgressKeys.UnlockedLevel, 1));
        Assert.Equal(next, gc.nextButton!.Interactable);
        Assert.True(Panel(4).ActiveSelf);
        Assert.Equal($"Level {level} Complete", gc.LevelCompleteTitle!.Text);
        // Eight kills at 50 coins earn 400, and the 40 already held make 440.
        Assert.Equal("Enemies Killed : 8\nTotal Coins : 400 \nTotal Enemies Killed : 8\nTotal Coins : 440", gc.GameOverText[0].Text);
        Assert.Contains($"LEVEL_FINISHED_Successful_{level}", Analytics.Events);
    }

    [Theory]
    [InlineData(true, 45)]
    [InlineData(false, 42)]
    public void The_reserve_carried_on_is_the_reserve_at_the_end_plus_five_or_plus_two(bool completed, int carried)
    {
        var gc = Build(2, weapon: 1);
        // The reserve is set on weapon 1 because Build selected that one, and Ammo(1) is the key
        // it is saved under.
        Guns[1].Reserve = 40;
        if (completed) gc.Complete(); else gc.Fail();
        Assert.Equal(carried, Prefs.GetInt(ProgressKeys.Ammo(1), 0));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(4, 1)]
    [InlineData(5, 2)]
    [InlineData(9, 2)]
    [InlineData(10, 3)]
    [InlineData(14, 3)]
    [InlineData(15, null)]
    public void Next_loads_the_scene_of_the_finished_level(int finished, int? scene)
    {
        // Finished levels 1 to 4 lead to scene 1, 5 to 9 to scene 2 and 10 to 14 to scene 3, so
        // finishing 5 or 10 already moves on. After 15 there is no scene.
        Assert.Equal(scene, GameController.SceneForNext(finished));
        var gc = Build(finished);
        gc.Complete();
        gc.Next();
        // The load requested by Next shows in the counters only after a step.
        Step();
        Assert.Equal(1f, World.Time.Scale);
        // After level 15 none of scenes 1 to 3 may load; a load of scene 0 would still pass.
        if (scene is { } s) Assert.Equal(1, SceneLoads.GetValueOrDefault(s));
        else Assert.DoesNotContain(SceneLoads, l => l.Key > 0);
        // The start event names the level after the finished one, even 16, for which no scene is
        // loaded.
        Assert.Contains($"LEVEL_START_{finished + 1}", Analytics.Events);
    }

    [Fact]
    public void Reaching_the_target_hides_the_controls_then_freezes_time_on_the_stage_closing_dialogue()
    {
        var gc = Build(2);
        StartPlay();
        // Eight kills meet the target of level 2; the controller notices in its next update, hence
        // the step.
        gc.Enemieskilled = 8;
        Step();
        Assert.True(gc.compbool);
        Assert.False(gc.uiCanvas!.ActiveSelf || gc.WeaponCam!.ActiveSelf || Panel(1).ActiveSelf || Panel(7).ActiveSelf || gc.Map!.ActiveSelf);
        Assert.True(gc.blackPanel!.ActiveSelf);
        Assert.Contains("Invoking endCutScene . . . ", Logs.Lines);
        // The cover stays up for about two seconds before the dialogue appears and time stops.
        Seconds(2.1f);
        Assert.Equal(0f, World.Time.Scale);
        Assert.True(gc.endDialogueBoxes[1]!.ActiveSelf);
    }

    [Fact]
    public void Pause_and_resume_freeze_time_and_move_the_minimap_and_escape_pauses_only_during_play()
    {
        var gc = Build(1);
        // The start panel is up now but play hasn't begun, so the first Escape must do nothing.
        Seconds(2.1f);
        Tap(Key.Escape);
        Assert.False(Panel(2).ActiveSelf);
        gc.StartGame();
        Step();
        Tap(Key.Escape);
        Assert.True(Panel(2).ActiveSelf);
        Assert.Equal(0f, World.Time.Scale);
        Assert.Equal(gc.Mapmovepos1!.Position, gc.Map!.Position);
        Assert.False(Panel(1).ActiveSelf || gc.Ammoobj!.ActiveSelf);
        Assert.Contains("Done", Logs.Lines);

        // Time is frozen at this point, so this also shows that input is still read at a scale of
        // 0.
        Tap(Key.Escape);
        Assert.False(Panel(2).ActiveSelf);
        Assert.True(Panel(1).ActiveSelf && gc.Ammoobj!.ActiveSelf);
        Assert.Equal(1f, World.Time.Scale);
        Assert.Equal(gc.Mapmovepos!.Position, gc.Map!.Position);
    }

    [Fact]
    public void Losing_window_focus_during_play_pauses()
    {
        Build(1);
        StartPlay();
        StepWith(i => i.WindowFocused = false);
        Assert.True(Panel(2).ActiveSelf);
        Assert.Equal(0f, World.Time.Scale);
    }

    [Theory]
    // where the player is when the window loses focus, then what shows once it is back
    [InlineData("play", 8)]
    [InlineData("paused by the player", 2)]
    [InlineData("failure panel", 3)]
    [InlineData("completion panel", 4)]
    [InlineData("closing cover", -1)]
    public void A_window_coming_back_after_a_pause_of_its_own_shows_the_resume_panel_and_nothing_else_changes(string where, int shown)
    {
        var gc = Build(1);
        StartPlay();
        switch (where)
        {
            case "paused by the player": gc.Pause(); break;
            case "failure panel": gc.Fail(); break;
            case "completion panel": gc.Complete(); break;
            // 99 kills are far above the target, so the step starts the closing sequence. It shows
            // a cover and not a numbered panel, hence the -1 in its row.
            case "closing cover": gc.Enemieskilled = 99; Step(); break;
        }
        Step();
        // Taken after the step that lets the chosen state settle, so a later difference can only
        // come from the focus change.
        var before = Enumerable.Range(0, 9).Select(i => Panel(i).ActiveSelf).ToArray();
        var scale = World.Time.Scale;

        StepWith(i => i.WindowFocused = false);
        Step(3);
        if (where == "play")
        {
            Assert.True(Panel(2).ActiveSelf);
            Assert.Equal(0f, World.Time.Scale);
        }
        StepWith(i => i.WindowFocused = true);
        Step();

        if (where == "play")
        {
            // Panels 6 and 7 are left out of the list. Among the rest only the resume panel may
            // show, so the pause panel has to be gone, while time stays frozen until the player
            // chooses to resume.
            Assert.Equal([8], Enumerable.Range(0, 6).Append(8).Where(i => Panel(i).ActiveSelf));
            Assert.Equal(0f, World.Time.Scale);
            gc.MissionResume();
            Step();
            Assert.True(Panel(1).ActiveSelf && gc.Ammoobj!.ActiveSelf);
            Assert.False(Panel(8).ActiveSelf || Panel(2).ActiveSelf);
            Assert.Equal(1f, World.Time.Scale);
            Assert.Equal(gc.Mapmovepos!.Position, gc.Map!.Position);
            return;
        }
        // Outside play the focus change must leave all nine panels and the time scale as they
        // were.
        Assert.Equal(before, Enumerable.Range(0, 9).Select(i => Panel(i).ActiveSelf));
        Assert.Equal(scale, World.Time.Scale);
        if (shown >= 0) Assert.True(Panel(shown).ActiveSelf);
    }

    [Fact]
    public void The_pause_key_on_the_resume_panel_resumes_and_a_second_focus_loss_pauses_again()
    {
        var gc = Build(1);
        StartPlay();
        StepWith(i => i.WindowFocused = false);
        // The window is back but the game waits on panel 8, and Escape has to act there as the
        // resume button does.
        StepWith(i => i.WindowFocused = true);
        Assert.True(Panel(8).ActiveSelf);
        Tap(Key.Escape);
        Step();
        Assert.True(Panel(1).ActiveSelf && gc.Ammoobj!.ActiveSelf);
        Assert.Equal(1f, World.Time.Scale);

        StepWith(i => i.WindowFocused = false);
        Assert.True(Panel(2).ActiveSelf);
        // The player resumes from the pause panel before the window is back: nothing more to do when it is.
        gc.Resume();
        // The pause caused by the focus loss was already ended by hand, so the returning window
        // must not bring up the resume panel.
        StepWith(i => i.WindowFocused = true);
        Assert.False(Panel(8).ActiveSelf || Panel(2).ActiveSelf);
        Assert.Equal(1f, World.Time.Scale);
    }

    [Fact]
    public void The_toggles_flip_their_keys_and_pictures()
    {
        var gc = Build(1);
        var on = new PixelImage("on", 1, 1);
        var off = new PixelImage("off", 1, 1);
        var button = World.Create("MusicButton");
        var image = button.AddComponent<Engine.Ui.UiImage>();
        gc.musicButton = button.AddComponent<Engine.Ui.UiButton>();
        // The stored value is the index into the pictures, so off must come first: 0 shows off and
        // 1 shows on.
        gc.musicSprites = [off, on];
        gc.soundSprites = [off, on];
        // Nothing is stored yet and music counts as on, so the first call turns it off.
        gc.Music();
        Assert.Equal((0, off), (Prefs.GetInt(ProgressKeys.Music, 1), image.Picture));
        gc.Music();
        Assert.Equal((1, on), (Prefs.GetInt(ProgressKeys.Music, 1), image.Picture));
        gc.Sound();
        Assert.True(AudioMixer.Of(World).EffectsPaused);
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.Sound, 1));
        gc.AutoShootTgl();
        Assert.True(gc.autoshoot);
    }

    [Fact]
    public void A_failed_score_submission_logs_the_error_and_the_result()
    {
        var gc = Build(1);
        // The callback is called directly with a failed result, so no real submission is needed.
        gc.ScoreSubmitted(false, SubmitResultCode.ScoreSubmitFailed);
        Assert.Contains("Score failed to submit: ScoreSubmitFailed", Logs.Lines);
        Assert.Contains("Submit score result: False message:ScoreSubmitFailed", Logs.Lines);
    }

    [Fact]
    public void Completion_keeps_the_best_kills_and_the_quickest_time_of_the_level()
    {
        // The two records improve in opposite directions: more kills are better, less time is
        // better.
        Prefs.SetInt(ProgressKeys.BestKills(1), 9);
        Prefs.SetInt(ProgressKeys.BestTime(1), 100);
        var gc = Build(1);
        gc.BestText = World.Create("Best").AddComponent<Engine.Ui.UiText>();
        gc.Enemieskilled = 6;
        // The story clock counts down, so 40 seconds left of level 1's 120 means 80 were used.
        // That beats the stored 100, while 6 kills don't beat 9.
        gc.CountDownTime = 40;
        gc.Complete();
        Assert.Equal((9, 80), (Prefs.GetInt(ProgressKeys.BestKills(1), 0), Prefs.GetInt(ProgressKeys.BestTime(1), 0)));
        Assert.Equal("Time : 01:20   Best kills : 9   Best time : 01:20", gc.BestText.Text);
    }

    /// <summary>
    /// The sign is dropped, so -3 reads 00:03. Whole hours are dropped too: 3725 seconds is 1 hour,
    /// 2 minutes and 5 seconds, and shows as 02:05.
    /// </summary>
    [Theory]
    [InlineData(90, "01:30")]
    [InlineData(-3, "00:03")]
    [InlineData(3725, "02:05")]
    [InlineData(0, "00:00")]
    public void Clock_texts_show_minutes_within_the_hour_and_seconds(int seconds, string text) =>
        Assert.Equal(text, TimeText.Format(seconds));
}
