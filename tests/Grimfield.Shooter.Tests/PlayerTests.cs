/*
 * Checks the player's health, view, key bindings and movement. PlayerTests calls Heal and
 * ApplyDamage directly and reads the reaction, stepping the world only where something has to fade
 * or settle. PlayerMovementTests goes through the input path instead: Setup installs a HeldKeys
 * source, and the keys a test holds or taps reach the player as the world steps. Positions are
 * measured along -Z, the way the player faces at the start.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter.Tests;

public class PlayerTests
{
    [Fact]
    public void Heal_and_damage_stay_within_bounds_and_reach_the_game_only_while_alive()
    {
        var yard = new Yard();
        var hooks = new RecordingHooks();
        ShooterHooks.Register(yard.World, hooks);
        var p = yard.AddPlayer(Vector3.Zero);
        yard.Run(0.1f);

        p.Heal(25);                          // at full health: capped
        p.ApplyDamage(30, new Vector3(0, 0, 5));
        p.Heal(10);
        p.ApplyDamage(-5, Vector3.Zero);     // nothing
        // The trace is 100, 70, 80, still 80 after the negative hit, then 0.5. Death thus comes
        // before health reaches zero, and the hit and the heal after it change nothing.
        p.ApplyDamage(79.5f, Vector3.Zero);  // leaves 0.5: dead
        p.ApplyDamage(10, Vector3.Zero);
        p.Heal(50);
        // Three calls leave no entry: the negative hit and the two made after death. On the fatal
        // hit the death is reported before the damage, while the heal at full health is still
        // reported, at 100.
        Assert.Equal(["healed 100", "damaged 70", "healed 80", "player died", "damaged 0.5"], hooks.Calls);
        Assert.True(p.IsDead);
        Assert.False(p.Sprinting);
        Assert.Equal(0.5f, p.HitPoints);
    }

    [Fact]
    public void Hits_taken_jolt_the_view_and_it_comes_back_to_where_the_player_was_looking()
    {
        var yard = new Yard();
        var p = yard.AddPlayer(Vector3.Zero);
        yard.Run(0.1f);
        var look = p.Look!;
        look.Pitch = -5f;
        var yaw = look.Yaw;
        var jolted = 0f;
        // Clawed twice a second for five seconds, from the right.
        for (var i = 0; i < 10; i++)
        {
            p.ApplyDamage(1, new Vector3(5, 0, 0));
            yard.Run(0.05f);
            // Pitch rests at -5, so adding 5 gives the upward kick. It is sampled three frames
            // after a hit, before the view has had time to settle.
            jolted = MathF.Max(jolted, look.Pitch + 5f);
            yard.Run(0.45f);
        }
        yard.Run(1f);
        Assert.True(jolted > 0.05f, $"the view did not move ({jolted})");
        // The tight tolerance catches drift that builds up: a leftover of just 0.005 degrees a hit
        // would reach 0.05 after ten hits and fail.
        Assert.Equal(-5f, look.Pitch, 0.01f);
        Assert.Equal(yaw, look.Yaw, 0.01f);
    }

    [Fact]
    public void A_hit_flashes_red_and_marks_where_it_came_from()
    {
        var yard = new Yard();
        var p = yard.AddPlayer(Vector3.Zero);
        yard.Run(0.1f);
        // The player faces -Z; a hit from +X is to the right.
        p.ApplyDamage(10, new Vector3(5, 0, 0));
        Assert.True(p.DamageFlash > 0.5f);
        // The bearing is in degrees from the facing direction, with the right at 90.
        Assert.InRange(p.DamageBearing, 85f, 95f);
        yard.Run(2f);
        Assert.Equal(0f, p.DamageFlash);
    }

    [Fact]
    public void Bindings_report_an_input_used_twice_and_move_nothing()
    {
        var b = ShooterBindings.Default();
        Assert.Empty(b.Clashes());
        var clash = b with { Grenade = new Binding("Grenade", Key.R) };
        Assert.Equal(["key R: Reload, Grenade"], clash.Clashes());
        // Reload keeps its key, so Clashes reports the conflict without resolving it.
        Assert.Equal(Key.R, clash.Reload.Key);
    }
}

public class PlayerMovementTests
{
    private static (Yard Yard, PlayerController Player, HeldKeys Keys) Setup()
    {
        var yard = new Yard();
        var keys = new HeldKeys();
        yard.World.InputSource = keys;
        // The player starts 5 cm above the floor, and the 18 frames that follow let it land before
        // a test begins.
        var player = yard.AddPlayer(new Vector3(0, 0.05f, 0));
        yard.Run(0.3f);
        return (yard, player, keys);
    }

    /// <summary>Two seconds with W held, and Shift or C with it: the distance covered is the pace of each gait.</summary>
    [Theory]
    [InlineData(Key.None, 4.3f)]
    [InlineData(Key.LeftShift, 7.2f)]
    [InlineData(Key.C, 2.2f)]
    public void Running_outpaces_walking_and_crouching_is_slower(Key with, float speed)
    {
        var (yard, player, keys) = Setup();
        keys.Hold(Key.W);
        if (with != Key.None) keys.Hold(with);
        // Half a second to get up to speed, kept out of the measurement.
        yard.Run(0.5f);
        var from = player.GameObject.Position;
        yard.Run(2f);
        var moved = from.Z - player.GameObject.Position.Z;
        // Walking at 4.3 m/s covers 8.6 m in two seconds, so anything from 7.74 to 9.03 m passes.
        Assert.InRange(moved, speed * 2f * 0.9f, speed * 2f * 1.05f);
        Assert.Equal(with == Key.LeftShift, player.Sprinting);
        Assert.Equal(with == Key.C, player.Crouching);
        Assert.True(player.Grounded);
    }

    [Fact]
    public void A_jump_leaves_the_ground_lands_again_and_is_refused_while_crouched()
    {
        var (yard, player, keys) = Setup();
        var standing = player.GameObject.Position.Y;
        keys.Tap(Key.Space);
        yard.Run(0.3f);
        Assert.False(player.Grounded);
        Assert.True(player.GameObject.Position.Y > standing + 0.5f);
        yard.Run(1.5f);
        Assert.True(player.Grounded);
        Assert.Equal(standing, player.GameObject.Position.Y, 1);

        keys.Hold(Key.C);
        yard.Run(0.5f);
        // The head comes down from 1.62 m, which shows that the crouch has taken hold before the
        // second jump is tried.
        Assert.True(player.Head!.LocalPosition.Y < 1.2f);
        keys.Tap(Key.Space);
        yard.Run(0.3f);
        Assert.True(player.Grounded);
    }

    /// <summary>Footsteps keep pace with the walk and sound of the ground underfoot: hard floor, then grass.</summary>
    [Fact]
    public void Footsteps_follow_the_stride_and_the_ground_underfoot()
    {
        var (yard, player, keys) = Setup();
        var soft = new SoundClip("grass", 8000, new float[80]);
        var hard = new SoundClip("stone", 8000, new float[80]);
        var sounds = ShooterSounds.Of(yard.World);
        sounds.StepsSoft = [soft];
        sounds.StepsHard = [hard];
        var grass = yard.World.Create("grass");
        grass.Tag = "Grass";
        // The strip runs from z = -20 to -60, and its top is at 0.05, just above the floor, so it
        // is the surface underfoot there.
        grass.LocalPosition = new Vector3(0, -0.45f, -40);
        grass.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 40);
        var mixer = AudioMixer.Of(yard.World);
        // Drops any sound left from the landing in Setup, which would spoil the count of steps.
        mixer.ClearPending();

        keys.Hold(Key.W);
        yard.Run(4f); // about 17 m on the hard floor: some nine strides of 1.9 m
        var onFloor = mixer.PendingOneShots.Select(s => s.Clip.Name).ToList();
        Assert.InRange(onFloor.Count, 7, 10);
        Assert.All(onFloor, n => Assert.Equal("stone", n));
        mixer.ClearPending();
        yard.Run(3f); // onto the grass from 20 m on
        // Only the last step is checked, because the first ones of this stretch still fall on
        // stone, between about 17 and 20 m.
        Assert.Equal("grass", mixer.PendingOneShots[^1].Clip.Name);

        keys.Release(Key.W);
        mixer.ClearPending();
        yard.Run(2f);
        Assert.Empty(mixer.PendingOneShots);
    }

    [Fact]
    public void Death_ends_bullet_time_plays_the_drowning_cry_in_water_and_stops_the_player()
    {
        var (yard, player, keys) = Setup();
        var cry = new SoundClip("drowning", 8000, new float[80]);
        ShooterSounds.Of(yard.World).DrowningDeath = cry;
        // Both cries are set, so the single sound expected below shows that drowning replaces the
        // ordinary one and does not add to it.
        ShooterSounds.Of(yard.World).Death = new SoundClip("death", 8000, new float[80]);
        keys.Hold(Key.W, Key.LeftShift);
        yard.Run(0.5f);
        Assert.True(player.Sprinting);
        player.BulletTime = true;
        player.Drowning = true;
        // Removes the footsteps of the sprint, so that only sounds made by the death remain.
        AudioMixer.Of(yard.World).ClearPending();

        player.ApplyDamage(500f, new Vector3(0, 0, -3));
        Assert.True(player.IsDead);
        // No frame has passed since the hit, so bullet time, sprint and movement input were all
        // ended inside ApplyDamage.
        Assert.False(player.BulletTime);
        Assert.False(player.Sprinting);
        Assert.Equal(Vector2.Zero, player.MoveInput);
        Assert.Equal(["drowning"], AudioMixer.Of(yard.World).PendingOneShots.Select(s => s.Clip.Name));
        // The keys are still down, but the body no longer walks.
        yard.Run(0.2f);
        // Taken after 0.2 s, which lets the remaining speed of the sprint run out first.
        var at = player.GameObject.Position;
        yard.Run(1f);
        Assert.Equal(at.X, player.GameObject.Position.X, 3);
        Assert.Equal(at.Z, player.GameObject.Position.Z, 3);
    }
}
