/*
 * Plays the registered game scenes in a headless world and checks what the frames leave behind. A
 * test registers the scenes, starts a mission through MissionLaunch and then steps the world by
 * hand, so no real time passes. The built scene and its controller are reached through the
 * MissionHudDriver found in that world. Where the autoplay bot plays, it is attached before the
 * launch and closed with Finish, which settles the report that the asserts read. The classes share
 * one test collection, so xUnit does not run them side by side.
 */
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The real game scenes, built from the shipped content and played headless.</summary>
[Collection(ServicesCollection.Name)]
public sealed class MissionSceneTests : ServicesTest
{
    /// <summary>
    /// Hands the scene back after one frame has run, so the asserts see the state that the first
    /// frame leaves, not the bare result of the build. A world without a MissionHudDriver ends the
    /// test here with a null reference.
    /// </summary>
    private MissionScene Load(int level, bool survival = false, int weapon = 0)
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, level, survival, weapon);
        Step();
        return World.FindFirst<MissionHudDriver>()!.Scene;
    }

    /// <summary>
    /// Runs through three rounds of the five stages, so a stage is seen under three different level
    /// numbers and texts.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    [InlineData(14)]
    [InlineData(15)]
    public void Every_level_sets_up_its_own_stage_sky_start_and_texts(int level)
    {
        var scene = Load(level);
        var gc = scene.Controller;
        // Levels go round the five stages: level 5 gives (5 - 1) % 5 + 1 = 5, level 6 starts again
        // at 1, and level 12 gives 2.
        var stage = (level - 1) % 5 + 1;
        Assert.Equal(stage, gc.Stage);
        Assert.Equal(stage, scene.ActiveStage);
        // Stages count from 1, so slot 0 is left out. Exactly one of the five colliders may be on,
        // the one of the level's own stage.
        for (var s = 1; s <= 5; s++) Assert.Equal(s == stage, gc.LevelCollider[s].ActiveSelf);
        Assert.Equal(StageLook.For(level).SkyZenith, RenderScene.Of(World).Look.SkyZenith);
        // One frame has already run, so a distance below 0.1 is accepted instead of an exact
        // match.
        Assert.True(System.Numerics.Vector3.Distance(gc.playerpos[stage].Position, scene.Player.Position) < 0.1f, "the player stands at the stage's start");
        Assert.Equal($"Level {level}", gc.LevelTxt!.Text);
        Assert.Equal(gc.currentlevelData!.Zombie.ToString(System.Globalization.CultureInfo.InvariantCulture), gc.LevelTargets[0].Text);
        Assert.True(scene.Enemies.Count > gc.currentlevelData.Zombie, "more enemies wait than the target asks for");
        // Only stage 1 opens with the dialogue, which means levels 1, 6 and 11; in the other
        // twelve levels it must stay off.
        Assert.Equal(stage == 1, gc.startDialogue!.ActiveSelf);
        Assert.NotEmpty(scene.Items);
    }

    /// <summary>Every enemy and every pickup, placed or waiting to be dropped, has a soft shadow at its feet.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_enemy_and_pickup_casts_a_blob_shadow(bool survival)
    {
        Load(2, survival);
        // Enemies and pickups go into one list, so a single check at the end covers both kinds.
        var things = new List<GameObject>();
        var enemies = new List<Grimfield.Shooter.EnemyHealth>();
        World.FindAll(enemies);
        things.AddRange(enemies.Select(e => e.GameObject));
        var pickups = new List<Grimfield.Shooter.IPickUpTarget>();
        World.FindAll(pickups);
        // Pickups are found by interface, and only a Component has a GameObject to look at, hence
        // the OfType step.
        things.AddRange(pickups.OfType<Component>().Select(p => p.GameObject));
        // Assert.All passes on an empty list, so these two lines first prove that both kinds were
        // found.
        Assert.Contains(things, t => t.GetComponent<Grimfield.Shooter.EnemyHealth>() is not null);
        Assert.Contains(things, t => t.GetComponent<Grimfield.Shooter.IPickUpTarget>() is not null);
        Assert.All(things, t => Assert.True(t.GetComponent<BlobShadow>() is not null, $"{t.Name} has no shadow"));
    }

    /// <summary>Survival has no backpack to put items in: they go with it, and with the crates.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Items_lie_ready_to_take_only_where_a_backpack_takes_them(bool survival)
    {
        var scene = Load(2, survival);
        Step();
        Assert.NotEmpty(scene.Items);
        // The items exist in survival too, as the line before demands, but are switched off.
        // ActiveInHierarchy is also false when only a parent is off, so it does not matter at
        // which level that happens.
        Assert.All(scene.Items, i => Assert.Equal(!survival, i.GameObject.ActiveInHierarchy));
        Assert.Equal(!survival, scene.Controller.ammoCrates!.ActiveInHierarchy);
        // the backpack's button and panel go with it
        var bag = scene.Controller.backpack!;
        Assert.Equal(!survival, bag.ActiveSelf);
        Assert.NotNull(bag.FindChild("BackpackButton"));
        Assert.NotNull(bag.FindChild("BackpackPanel"));
    }

    [Fact]
    public void A_scene_loaded_again_gets_the_same_generated_meshes_instead_of_new_ones()
    {
        var first = Load(2);
        // Remembers the meshes of the first load as a set, where a mesh shared by many renderers
        // counts once. Meshes whose name starts with "character" are left out of the comparison
        // here and after the second load.
        var meshes = RenderScene.Of(World).Renderers.Select(r => r.Mesh).Where(m => m is not null && !m.Name.StartsWith("character", StringComparison.Ordinal)).ToHashSet();
        // Going through the menu replaces the mission scene, so the second Load has to build it
        // again.
        World.Scenes.Load(GameScenes.Menu);
        Step();
        Load(2);
        var again = RenderScene.Of(World).Renderers.Select(r => r.Mesh).Where(m => m is not null && !m.Name.StartsWith("character", StringComparison.Ordinal)).ToList();
        // With only a handful of meshes the comparison would say little, so more than five are
        // required.
        Assert.True(meshes.Count > 5);
        Assert.All(again, m => Assert.Contains(m, meshes));
        _ = first;
    }
}

/// <summary>The autoplay bot playing real missions headless.</summary>
[Collection(ServicesCollection.Name)]
public sealed class AutoplaySceneTests : ServicesTest
{
    /// <summary>
    /// Runs one mission until the bot asks the platform to quit or the time budget is used up,
    /// whichever comes first. Finish is called in both cases, before the caller reads the report.
    /// </summary>
    private AutoplayBot Play(int level, bool survival, int seed, float maxSeconds)
    {
        GameScenes.Register(World);
        var bot = AutoplayBot.Attach(World, seed, quitAfterMission: true);
        MissionLaunch.Start(World, level, survival, weapon: 0);
        // The budget is game time at 60 frames a second: 200 seconds allow 12000 steps, however
        // fast the machine gets through them.
        var frames = (int)(maxSeconds * 60);
        for (var i = 0; i < frames && !((HeadlessPlatform)World.Platform).QuitRequested; i++) World.Step(1f / 60f);
        bot.Finish();
        return bot;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bot_completes_the_first_story_level(bool invertedLook)
    {
        // With inverted look the bot pushes the mouse the other way, as a player would.
        if (invertedLook) World.Prefs.SetInt(ProgressKeys.InvertY, 1);
        var bot = Play(1, survival: false, seed: 1, maxSeconds: 200);
        var r = bot.Report;
        Assert.True(r.Outcome == "completed", r.ToString());
        Assert.True(r.Kills >= 6);
        // A kill in the story pays 50 coins, so six kills raise the balance by 300.
        Assert.Equal(r.CoinsBefore + r.Kills * 50, r.CoinsAfter);
        // Completing level 1 moves the stored level on to 2.
        Assert.Equal(2, World.Prefs.GetInt(ProgressKeys.Level, 0));
    }

    [Fact]
    public void The_same_seed_plays_the_same_mission_and_another_seed_another()
    {
        // Builds a world of its own for each run instead of using the fixture's, so coins or
        // progress stored by one run cannot change the next and the seed is the only difference.
        static AutoplayReport Run(int seed)
        {
            var world = new World(new WorldServices { Platform = new HeadlessPlatform() }) { RethrowErrors = true };
            GameScenes.Register(world);
            var bot = AutoplayBot.Attach(world, seed, quitAfterMission: true);
            MissionLaunch.Start(world, 2, survival: false, weapon: 0);
            for (var i = 0; i < 200 * 60 && !((HeadlessPlatform)world.Platform).QuitRequested; i++) world.Step(1f / 60f);
            return bot.Finish();
        }

        // Puts six results of a run into one string. Equal seeds must agree in all six, while for
        // another seed a difference in one of them is enough.
        static string Played(AutoplayReport r) => $"{r.Outcome} {r.EndedBy} kills {r.Kills} in {r.MissionSeconds} s, {r.ShotsFired} shots, {r.HealthLeft} health";
        var first = Run(4);
        Assert.Equal(Played(first), Played(Run(4)));
        Assert.NotEqual(Played(first), Played(Run(5)));
    }
}

/// <summary>A survival run on level 5 that ends in the player's death.</summary>
[Collection(ServicesCollection.Name)]
public sealed class SurvivalSceneTests : ServicesTest
{
    [Fact]
    public void A_survival_run_ends_in_failure_with_the_score_stored_and_submitted()
    {
        var services = new FakeGameServices { LoggedIn = true };
        // The fake goes into a static property, so it has to be in place before the mission runs
        // and submits its score.
        Grimfield.Game.Services.Sdk.ServiceSdks.GameServices = services;
        GameScenes.Register(World);
        // The bot stays on the end panel, so the run ends the same way whether it falls on its own or is finished off.
        var bot = AutoplayBot.Attach(World, 3, quitAfterMission: false, leaveEndPanel: true);
        MissionLaunch.Start(World, 5, survival: true, weapon: 1);
        var scene = World.FindFirst<MissionHudDriver>()!.Scene;
        var gc = scene.Controller;
        // Gives the bot at most 90 seconds and stops early once the failure panel is up. The limit
        // on living enemies is checked after every frame, because a breach could be gone again by
        // the end.
        for (var i = 0; i < 60 * 90 && !gc.Panels[3].ActiveSelf; i++)
        {
            World.Step(1f / 60f);
            Assert.True(gc.totalActiveZombie <= gc.totalZombieLimit, $"{gc.totalActiveZombie} alive at frame {i}");
        }
        Assert.True(scene.Spawners.Count > 0 && scene.Enemies.Count > 0, "the spawners sent enemies");
        Assert.True(gc.Enemieskilled > 0, "the bot killed some of them");

        // A bot that survived the 90 seconds is killed here with 1000 damage, so the test reaches
        // the end panel whichever way the fight went.
        if (!scene.PlayerController.IsDead) scene.PlayerController.ApplyDamage(1000f, scene.Player.Position + System.Numerics.Vector3.UnitX);
        // Six more seconds of frames let the ending play out before the panel, score and coins are
        // read.
        for (var i = 0; i < 60 * 6; i++) World.Step(1f / 60f);

        Assert.Equal("failed", bot.Finish().Outcome);
        Assert.True(gc.Panels[3].ActiveSelf);
        // Score and coins use different rates in survival: 12 kills make a score of 600 but only
        // 120 coins.
        var score = gc.Enemieskilled * 50;
        Assert.Equal(score, World.Prefs.GetInt(ProgressKeys.HighScore(1), 0));
        // The same score must be stored under high score 1 and submitted to board 0.
        Assert.Contains((score, 0), services.Submitted.Select(s => ((int)s.Score, s.Board)));
        Assert.StartsWith($"Zombies Killed : {gc.Enemieskilled} \nTime Survived : ", gc.GameOverText[1].Text, StringComparison.Ordinal);
        Assert.Equal(gc.Enemieskilled * 10, World.Prefs.GetInt(ProgressKeys.Coins, 0));
    }
}
