using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter.Tests;

public class EnemyTests
{
    [Fact]
    public void A_walker_notices_the_player_in_front_chases_and_attacks()
    {
        var yard = new Yard();
        var player = yard.AddPlayer(Vector3.Zero);
        // The walker faces +Z (towards the player) from 12 m away.
        var walker = yard.AddEnemy("walker", new Vector3(0, 0, -12), 180f);
        var brain = walker.GameObject.GetComponent<EnemyBrain>()!;
        yard.Run(1f);
        Assert.Contains(brain.State, new[] { EnemyState.Notice, EnemyState.Chase });
        yard.Run(12f);
        Assert.True(player.HitPoints < 100f, $"player at {player.HitPoints}, walker {brain.State} at {walker.GameObject.Position}");
    }

    [Fact]
    public void A_runner_behind_a_building_finds_its_way_round_to_the_player()
    {
        var yard = new Yard();
        var player = yard.AddPlayer(Vector3.Zero);
        // A long wall between them, open at its ends, 10 m wide and well above head height.
        yard.Wall(new Vector3(0, 2, -6), new Vector3(10, 4, 1));
        yard.World.Navigation.Build(new Grimfield.Engine.Navigation.NavGridSettings { Area = new Grimfield.Engine.Physics.Aabb(new Vector3(-20, -2, -25), new Vector3(20, 6, 15)) });
        var runner = yard.AddEnemy("runner", new Vector3(0, 0, -12), 180f);
        yard.Run(0.1f);
        EnemyBrain.HearShot(yard.World, Vector3.Zero, 1f);
        yard.Run(12f);
        Assert.True(player.HitPoints < 100f, $"runner at {runner.GameObject.Position} ({runner.GameObject.GetComponent<EnemyBrain>()!.State})");
    }

    [Fact]
    public void An_enemy_facing_away_does_not_see_the_player_but_hears_a_shot()
    {
        var yard = new Yard();
        yard.AddPlayer(Vector3.Zero);
        var walker = yard.AddEnemy("walker", new Vector3(0, 0, -12), 0f);
        var brain = walker.GameObject.GetComponent<EnemyBrain>()!;
        yard.Run(2f);
        Assert.Equal(EnemyState.Idle, brain.State);
        EnemyBrain.HearShot(yard.World, Vector3.Zero, 1f);
        yard.Run(0.1f);
        Assert.True(brain.Alerted);
    }

    [Fact]
    public void Time_scale_zero_freezes_an_enemy()
    {
        var yard = new Yard();
        yard.AddPlayer(Vector3.Zero);
        var runner = yard.AddEnemy("runner", new Vector3(0, 0, -15), 180f);
        yard.Run(1.5f);
        yard.World.Time.Scale = 0f;
        var at = runner.GameObject.Position;
        yard.Run(2f);
        Assert.Equal(at, runner.GameObject.Position);
    }

    [Fact]
    public void A_dead_enemy_falls_takes_no_more_hits_and_its_body_goes_after_its_time()
    {
        var yard = new Yard();
        var hooks = new RecordingHooks();
        ShooterHooks.Register(yard.World, hooks);
        var walker = yard.AddEnemy("walker", new Vector3(0, 0, -5));
        yard.Run(0.1f);
        for (var i = 0; i < 4; i++) walker.ApplyDamage(30f, Vector3.Zero, Vector3.UnitZ, head: false);
        walker.ApplyDamage(30f, Vector3.Zero, Vector3.UnitZ, head: false);
        Assert.Equal(["killed walker"], hooks.Calls);
        Assert.Equal(EnemyState.Dead, walker.GameObject.GetComponent<EnemyBrain>()!.State);
        Assert.False(walker.GameObject.GetComponent<Grimfield.Engine.Physics.CharacterMover>()!.Enabled);
        yard.Run(walker.Stats.BodySeconds + 0.5f);
        Assert.False(walker.GameObject.IsAlive);
    }

    [Fact]
    public void A_spawner_asks_the_game_each_period_and_sends_what_it_makes_after_the_player()
    {
        var yard = new Yard();
        var hooks = new RecordingHooks();
        ShooterHooks.Register(yard.World, hooks);
        yard.AddPlayer(Vector3.Zero);
        var template = yard.AddEnemy("runner", new Vector3(50, 0, 50)).GameObject;
        template.SetActive(false);
        var spawner = yard.World.Create("spawner").AddComponent(new EnemySpawner { StartDelay = 2, Period = 25f });
        spawner.GameObject.LocalPosition = new Vector3(0, 0, -20);
        spawner.Templates.Add(template);
        yard.Run(1.9f);
        Assert.Equal(0, spawner.Spawned);
        yard.Run(0.2f);
        Assert.Equal(1, spawner.Spawned);
        hooks.Spawn = false;
        yard.Run(25f);
        Assert.Equal(1, spawner.Spawned);
        Assert.Equal(2, hooks.Calls.Count(c => c == "may spawn"));
    }
}
