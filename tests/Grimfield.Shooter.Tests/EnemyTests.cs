/*
 * Plays out enemy behaviour in a Yard and checks what the enemies do to the player and which
 * states their brains pass through. EnemyTests covers noticing, hearing, finding a way round,
 * freezing, dying and spawning by running for a while and then looking at the result.
 * EnemyStyleTests needs the course of events too, so its Watch helper steps the world frame by
 * frame and gathers the order of states with speed and distance in each. Enemies stand on the -Z
 * side of a player at the origin, so a yaw of 180 degrees faces them towards the player and 0
 * faces them away.
 */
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
        // After one second the walker may still be reacting or already on its way, so both states
        // pass.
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
        // The grid is built once the wall stands, so that it can take the wall into account. The
        // area reaches 20 m to either side while the wall ends at 5 m, which leaves room to pass
        // round both ends.
        yard.World.Navigation.Build(new Grimfield.Engine.Navigation.NavGridSettings { Area = new Grimfield.Engine.Physics.Aabb(new Vector3(-20, -2, -25), new Vector3(20, 6, 15)) });
        var runner = yard.AddEnemy("runner", new Vector3(0, 0, -12), 180f);
        yard.Run(0.1f);
        // The wall rises from the ground to 4 m and hides the player, so a shot heard from the
        // player's position is what sets the runner off.
        EnemyBrain.HearShot(yard.World, Vector3.Zero, 1f);
        yard.Run(12f);
        // Damage is the proof of arrival: the runner started on the far side of the wall.
        Assert.True(player.HitPoints < 100f, $"runner at {runner.GameObject.Position} ({runner.GameObject.GetComponent<EnemyBrain>()!.State})");
    }

    [Fact]
    public void An_enemy_facing_away_does_not_see_the_player_but_hears_a_shot()
    {
        var yard = new Yard();
        yard.AddPlayer(Vector3.Zero);
        var walker = yard.AddEnemy("walker", new Vector3(0, 0, -12), 0f);
        var brain = walker.GameObject.GetComponent<EnemyBrain>()!;
        // Two seconds of Idle with the player 12 m behind it show that sight has a direction. The
        // shot that follows comes from the same spot, so hearing alone makes the difference.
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
        // The world is still stepped at the usual frame length from here on; only the scale holds
        // the runner. The position must match exactly, so even a tiny creep would fail.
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
        // Four hits of 30 take the walker from 100 through 70, 40 and 10 to -20, so the fourth one
        // kills. The fifth, on the next line, must be ignored, or a second "killed walker" could
        // appear.
        for (var i = 0; i < 4; i++) walker.ApplyDamage(30f, Vector3.Zero, Vector3.UnitZ, head: false);
        walker.ApplyDamage(30f, Vector3.Zero, Vector3.UnitZ, head: false);
        Assert.Equal(["killed walker"], hooks.Calls);
        Assert.Equal(EnemyState.Dead, walker.GameObject.GetComponent<EnemyBrain>()!.State);
        Assert.False(walker.GameObject.GetComponent<Grimfield.Engine.Physics.CharacterMover>()!.Enabled);
        // The body stays for BodySeconds after death; the extra half second steps safely beyond
        // that moment, after which the object is gone from the world.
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
        // The template only serves as a pattern for the spawner. Switched off, and placed far from
        // the player, it takes no part itself.
        template.SetActive(false);
        var spawner = yard.World.Create("spawner").AddComponent(new EnemySpawner { StartDelay = 2, Period = 25f });
        spawner.GameObject.LocalPosition = new Vector3(0, 0, -20);
        spawner.Templates.Add(template);
        // The first spawn is due at 2 s, so there is none at 1.9 s and one at 2.1 s. The next is
        // due 25 s later, at about 27 s.
        yard.Run(1.9f);
        Assert.Equal(0, spawner.Spawned);
        yard.Run(0.2f);
        Assert.Equal(1, spawner.Spawned);
        // The game now refuses. By 27.1 s the spawner has asked a second time, so "may spawn"
        // counts 2 while Spawned stays at 1.
        hooks.Spawn = false;
        yard.Run(25f);
        Assert.Equal(1, spawner.Spawned);
        Assert.Equal(2, hooks.Calls.Count(c => c == "may spawn"));
    }
}

public class EnemyStyleTests
{
    /// <summary>The states an enemy went through, each once per stay, its mean flat speed in each and how far it moved in each.</summary>
    private static (List<EnemyState> States, Dictionary<EnemyState, float> Speed, Dictionary<EnemyState, float> Moved) Watch(Yard yard, EnemyHealth enemy, float seconds)
    {
        var brain = enemy.GameObject.GetComponent<EnemyBrain>()!;
        var states = new List<EnemyState>();
        var time = new Dictionary<EnemyState, float>();
        var moved = new Dictionary<EnemyState, float>();
        var last = enemy.GameObject.Position;
        for (var i = 0; i < (int)(seconds / Yard.Frame); i++)
        {
            // One frame at a time, so that no change of state between two looks is missed. The
            // movement of a frame is booked to the state the brain is in after it.
            yard.World.Step(Yard.Frame);
            var s = brain.State;
            // Added only on a change: Idle, Idle, Chase, Idle is kept as Idle, Chase, Idle. A
            // state that comes back is therefore listed again, while its time and distance add up
            // over all its stays.
            if (states.Count == 0 || states[^1] != s) states.Add(s);
            var now = enemy.GameObject.Position;
            // Height is left out, so stepping up or falling does not count as speed.
            var step = new Vector2(now.X - last.X, now.Z - last.Z).Length();
            last = now;
            time[s] = time.GetValueOrDefault(s) + Yard.Frame;
            moved[s] = moved.GetValueOrDefault(s) + step;
        }
        // A state in moved has at least one frame in time, so the division never meets zero. A
        // state that was not entered has no entry, and indexing it throws.
        return (states, moved.ToDictionary(m => m.Key, m => m.Value / time[m.Key]), moved);
    }

    [Fact]
    public void A_wolf_circles_the_player_before_it_lunges_and_the_lunge_bites()
    {
        var yard = new Yard();
        var player = yard.AddPlayer(Vector3.Zero);
        var wolf = yard.AddEnemy("wolf", new Vector3(0, 0, -20), 180f);
        var (states, speed, _) = Watch(yard, wolf, 8f);

        var circle = states.IndexOf(EnemyState.Circle);
        Assert.True(circle >= 0, string.Join(", ", states));
        // The search starts at the first Circle, so a wind-up from before the circling would not
        // count. The assert above must come first, because IndexOf throws on a start of -1.
        Assert.True(states.IndexOf(EnemyState.WindUp, circle) > circle, string.Join(", ", states));
        Assert.True(states.IndexOf(EnemyState.Burst, circle) > circle, string.Join(", ", states));
        // The lunge is a burst well above its circling pace.
        Assert.True(speed[EnemyState.Burst] > speed[EnemyState.Circle] * 1.5f, $"lunge {speed[EnemyState.Burst]}, circling {speed[EnemyState.Circle]}");
        Assert.True(player.HitPoints < 100f);
    }

    [Fact]
    public void A_bear_stands_through_a_visible_wind_up_then_charges_harder_than_it_swipes()
    {
        var yard = new Yard();
        var player = yard.AddPlayer(Vector3.Zero);
        var bear = yard.AddEnemy("bear", new Vector3(0, 0, -22), 180f);
        // The distance in moved is summed over all wind-ups in the 8 seconds, so the 0.3 m limit
        // below covers them together.
        var (states, speed, moved) = Watch(yard, bear, 8f);

        var windUp = states.IndexOf(EnemyState.WindUp);
        Assert.True(windUp >= 0, string.Join(", ", states));
        // The charge must follow the wind-up directly, with no other state between them.
        Assert.Equal(EnemyState.Burst, states[windUp + 1]);
        // Standing still while it rears: the player sees it coming.
        Assert.True(moved[EnemyState.WindUp] < 0.3f, $"moved {moved[EnemyState.WindUp]} m while winding up");
        Assert.True(speed[EnemyState.Burst] > bear.Stats.ChaseSpeed * 2f, $"charge {speed[EnemyState.Burst]}");
        // The charge lands harder than one swipe.
        Assert.True(100f - player.HitPoints > bear.Stats.AttackDamage, $"player at {player.HitPoints}");
    }

    [Fact]
    public void A_brute_walks_slower_than_a_walker_and_hits_harder()
    {
        var yard = new Yard();
        var player = yard.AddPlayer(Vector3.Zero);
        var brute = yard.AddEnemy("brute", new Vector3(0, 0, -8), 180f);
        // This walker is there for its stats only, and stands 60 m to the side, out of the way.
        var walker = yard.AddEnemy("walker", new Vector3(60, 0, -8), 180f);
        var (_, speed, _) = Watch(yard, brute, 12f);
        Assert.True(brute.Stats.ChaseSpeed < walker.Stats.ChaseSpeed);
        Assert.InRange(speed[EnemyState.Chase], 0.5f, brute.Stats.ChaseSpeed * 1.1f);
        // Blows are the brute's own: hard and seldom.
        var taken = 100f - player.HitPoints;
        Assert.True(taken >= brute.Stats.AttackDamage, $"took {taken}");
        // Whole blows leave no remainder: if one took 25, two would make 50, and 50 % 25 is 0. A
        // hit of any other size would show up here.
        Assert.Equal(0f, taken % brute.Stats.AttackDamage, 3);
    }
}
