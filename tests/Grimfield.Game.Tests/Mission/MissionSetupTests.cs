/*
 * Checks how the mission controller prepares a mission from the level record, the mode and the
 * stored progress, and what happens when play starts. Build supplies the controller, and stored
 * values are written before it so that the set-up finds them. Some tests read the result at once,
 * while others run frames up to the frozen start panel or on into play.
 */
using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Tests.Mission;

public sealed class MissionSetupTests : MissionTest
{
    /// <summary>
    /// Mode 0 is the story, modes 1 and 2 are survival, and only mode 1 loses the crates and the
    /// backpack. The clock text comes from the record's time in every mode: 210 seconds read
    /// "03:30".
    /// </summary>
    [Theory]
    // level, mode, title, target kills, target time, kill counter, clock, opening dialogue, crates and backpack kept
    [InlineData(1, 0, "Level 1", "6", "02:00", "0 / 6", "02:00", true, true)]
    [InlineData(1, 1, "Survival", "Unlimited", "Unlimited", "0", "02:00", false, false)]
    [InlineData(7, 0, "Level 7", "18", "03:30", "0 / 18", "03:30", false, true)]
    [InlineData(5, 2, "Survival", "Unlimited", "Unlimited", "0", "03:00", false, true)]
    public void The_briefing_counters_and_scene_follow_the_mode_and_the_level_record(int level, int mode, string title, string kills,
        string time, string counter, string clock, bool opening, bool kept)
    {
        var gc = Build(level, mode);
        var stage = gc.currentlevelData!.stage;

        Assert.Equal((title, kills, time), (gc.LevelTxt!.Text, gc.LevelTargets[0].Text, gc.LevelTargets[1].Text));
        Assert.Equal((counter, clock), (gc.Enemytextfield!.Text, gc.TimeCounterTxt!.Text));
        Assert.Equal(opening, gc.startDialogue!.ActiveSelf);
        Assert.Equal(kept, gc.ammoCrates!.ActiveSelf && gc.backpack!.ActiveSelf);
        Assert.True(gc.LevelCollider[stage].ActiveSelf);
        Assert.Same(gc.EnvironmentSkybox[stage], gc.sceneLook!.Settings);
        Assert.Equal(gc.playerpos[stage].Position, Player.GameObject.Position);
        // The story counts down from the record's time, 120 for level 1. Survival counts up, so it
        // starts at 0 even though the clock text still shows the record's time.
        Assert.Equal(mode == 0 ? gc.currentlevelData.time : 0, gc.CountDownTime);
    }

    [Fact]
    public void The_chosen_weapon_is_armed_with_the_carried_reserve_and_the_first_weapon_put_away()
    {
        // Has to be stored before Build, which reads the kit count into the controller and its
        // label.
        Prefs.SetInt(ProgressKeys.InGameMedic, 3);
        var gc = Build(2, weapon: 2);

        Assert.False(Guns[0].HaveWeapon);
        Assert.True(Guns[2].HaveWeapon);
        // No reserve was stored for this weapon, so it gets the default amount.
        Assert.Equal(ProgressKeys.AmmoDefault, Guns[2].Reserve);
        Assert.Equal((3, "3"), (gc.MedicCount, gc.MedicKitCount!.Text));
    }

    [Fact]
    public void The_start_panel_freezes_time_two_seconds_in_and_start_releases_the_stage_enemies()
    {
        var gc = Build(3);
        Step();
        Assert.True(Panel(0).ActiveSelf);
        Assert.False(Panel(6).ActiveSelf);
        Assert.False(Panel(7).ActiveSelf);
        // Just past the two-second mark, when the panel stops time and offers the Start button.
        Seconds(2.1f);
        Assert.Equal(0f, World.Time.Scale);
        Assert.True(gc.Startbtn!.ActiveSelf);
        Assert.False(gc.Zombies[3].ActiveSelf);

        gc.StartGame();
        Assert.Equal(1f, World.Time.Scale);
        Assert.True(Panel(1).ActiveSelf && Panel(7).ActiveSelf && gc.Map!.ActiveSelf && gc.Ammoobj!.ActiveSelf);
        Assert.False(Panel(0).ActiveSelf);
        Assert.True(gc.Zombies[3].ActiveSelf);
        Assert.Same(Player.GameObject, gc.plyr);
        // Level 3 allows 150 seconds, "02:30", and the first second is taken off as soon as play
        // starts.
        Assert.Equal("02:29", gc.TimeCounterTxt!.Text);
    }

    [Fact]
    public void Survival_starts_the_spawners_instead_of_the_stage_enemies_and_counts_up()
    {
        var gc = Build(5, mode: 1);
        StartPlay();
        Assert.True(gc.Enemyspawner!.ActiveSelf);
        Assert.False(gc.Zombies[5].ActiveSelf);
        Seconds(3f);
        // Three seconds of play give 4, because the first second is counted at the start, just as
        // in the countdown.
        Assert.Equal(4, gc.CountDownTime);
        Assert.Equal("00:04", gc.TimeCounterTxt!.Text);
    }

    [Fact]
    public void A_level_without_a_record_stops_the_set_up_and_returns_to_the_menu()
    {
        var gc = Build(42);
        Step();
        // Without a record the set-up ends early: the menu, scene 0, is loaded once and the weapon
        // is not armed.
        Assert.Null(gc.currentlevelData);
        Assert.Equal(1, SceneLoads.GetValueOrDefault(0));
        Assert.False(Guns[1].HaveWeapon);
    }

    [Theory]
    [InlineData(1, 1, 1f, false)]
    [InlineData(0, 1, 0f, false)]
    [InlineData(1, 0, 1f, true)]
    public void The_first_frame_sets_music_and_sound_from_the_store(int music, int sound, float volume, bool effectsPaused)
    {
        Prefs.SetInt(ProgressKeys.Music, music);
        Prefs.SetInt(ProgressKeys.Sound, sound);
        var gc = Build(1);
        // The source is added after Build and before the first frame, which is when the stored
        // settings are applied. Turning sound off pauses the effects but leaves the music at full
        // volume.
        gc.music = World.Create("Music").AddComponent<AudioSource>();
        gc.music.Clip = new SoundClip("loop", 100, new float[100]);
        Step();
        Assert.Equal(volume, gc.music.Volume);
        Assert.True(gc.music.IsMusic);
        Assert.Equal(effectsPaused, AudioMixer.Of(World).EffectsPaused);
    }
}
