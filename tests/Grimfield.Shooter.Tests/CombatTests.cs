/*
 * Checks how damage and aiming work out in play: blast falloff, exploding barrels and grenades,
 * rifle and shotgun hits, and the sniper's scope. Apart from the falloff table, the tests build
 * their own Yard, with any hooks registered before the first step so that early calls are recorded
 * too. The player is added before a weapon because Yard.AddWeapon hangs the weapon on that player.
 * A short Run gives the new objects some frames, after which the test acts directly through
 * Operate, ApplyDamage or Arm and reads health, ammunition and recorded calls.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter.Tests;

public class CombatTests
{
    /// <summary>
    /// The expected values lie on a straight line from full damage at the centre to zero at the
    /// radius: 200 * (1 - 2.5 / 5) = 100. At 7 m that line would be negative, so the result has to
    /// stop at zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f)]
    [InlineData(2.5f, 100f)]
    [InlineData(5f, 0f)]
    [InlineData(7f, 0f)]
    public void Blast_falloff(float distance, float expected) =>
        Assert.Equal(expected, BlastFalloff.Damage(200f, distance, 5f), 3);

    /// <summary>A barrel blows up among walkers: full damage close by, half at half the radius, none behind a wall or beyond.</summary>
    [Fact]
    public void A_blast_hurts_by_distance_and_only_where_it_reaches()
    {
        var yard = new Yard();
        var hooks = new RecordingHooks();
        ShooterHooks.Register(yard.World, hooks);
        var barrel = yard.World.Create("barrel");
        barrel.AddComponent(new Explosive { BlastDamage = 1000f, Radius = 10f });
        // Nearest points of the walkers' capsules (radius 0.32) at 0, 5, 10+ and behind a wall at 3.
        var near = yard.AddEnemy("walker", new Vector3(0.32f, 0, 0));
        var half = yard.AddEnemy("walker", new Vector3(5.32f, 0, 0));
        var far = yard.AddEnemy("walker", new Vector3(11f, 0, 0));
        // Its nearest point is 3 m away, where falloff alone would leave 1000 * (1 - 3 / 10) = 700
        // damage. The wall fills x from -1.65 to -1.35, between barrel and walker, so only the
        // blocked path can spare it.
        var hidden = yard.AddEnemy("walker", new Vector3(-3.32f, 0, 0));
        yard.Wall(new Vector3(-1.5f, 1, 0), new Vector3(0.3f, 3f, 3f));
        yard.Run(0.1f);
        // The explosion runs to its end inside this call: no frame is stepped before the asserts.
        barrel.GetComponent<Explosive>()!.ApplyDamage(100f);

        // Health is not clamped at zero, so 100 minus what remains gives the whole damage taken.
        // For the walker at half the radius that is about 1000 * (1 - 5 / 10) = 500, which leaves
        // its health near -400.
        Assert.True(near.IsDead);
        // The blast's centre is 0.4 above the barrel's foot; the nearest point of the capsule is about 5 away.
        Assert.InRange(100f - half.Health, 480f, 520f);
        Assert.True(half.IsDead);
        Assert.Equal(100f, far.Health);
        Assert.Equal(100f, hidden.Health);
        Assert.Contains(hooks.Calls, c => c.StartsWith("blast walker", StringComparison.Ordinal));
        // The recorder returns false from ExplosionHit, which leaves the damage to the kit. The
        // two kills are the walkers at 0 and 5 m.
        Assert.Equal(2, hooks.Calls.Count(c => c == "killed walker"));
    }

    [Fact]
    public void A_shot_reaches_the_game_first_then_the_kit_damages_by_layer_with_head_shots_worth_more()
    {
        var yard = new Yard();
        var hooks = new RecordingHooks();
        ShooterHooks.Register(yard.World, hooks);
        yard.AddPlayer(Vector3.Zero);
        // With no draw time the rifle can fire soon after it is added, and with no spread the
        // bullet follows the view axis, so the head hit does not hang on chance.
        var rifle = yard.AddWeapon(yard.Content.Weapon(1) with { DrawSeconds = 0, Spread = 0, AimSpread = 0 });
        // A walker 10 m ahead, facing away, so it does not come for the player first.
        var walker = yard.AddEnemy("walker", new Vector3(0, 0, -10), 180f);
        yard.Run(0.2f);
        // Eye at 1.62, head centre at 1.62: straight ahead is a head shot.
        rifle.Operate(firePressed: true, fireHeld: true, aimHeld: false, reloadPressed: false, meleePressed: false);
        // Comparing the whole list checks order as well as content: the hit is reported after the
        // shot, and no other hook was called.
        Assert.Equal(["start AK47", "shot", "hit head"], hooks.Calls);
        Assert.Equal(100f - 30f * WeaponController.HeadMultiplier, walker.Health);
        Assert.Equal(29, rifle.InMagazine);

        // WeaponHit now returns true, which tells the kit that the game has dealt with the hit.
        // The first head shot took 30 * 3 = 90, so health must stay at 10.
        hooks.HandleWeaponHits = true;
        yard.Run(0.2f);
        rifle.Operate(true, true, false, false, false);
        Assert.Equal(10f, walker.Health);
    }

    [Fact]
    public void A_thrown_grenade_spends_the_reserve_and_tells_the_game()
    {
        var yard = new Yard();
        var hooks = new RecordingHooks();
        ShooterHooks.Register(yard.World, hooks);
        yard.AddPlayer(Vector3.Zero);
        var grenade = yard.AddWeapon(yard.Content.Grenade with { DrawSeconds = 0 });
        grenade.Reserve = 2;
        yard.Run(0.1f);
        Assert.True(grenade.Operate(true, true, false, false, false));
        Assert.Equal(1, grenade.Reserve);
        // The recorder writes Reserve as it stands during the call, so "grenade 1" shows that the
        // count dropped from 2 before the game was told.
        Assert.Contains("grenade 1", hooks.Calls);
    }

    [Fact]
    public void A_grenade_bounces_to_rest_and_blows_up_when_its_fuse_runs_out()
    {
        var yard = new Yard();
        var walker = yard.AddEnemy("walker", new Vector3(3, 0, 0));
        var go = yard.World.Create("grenade");
        go.Layer = Grimfield.Engine.Physics.Layers.Projectiles;
        go.LocalPosition = new Vector3(0, 1.5f, 0);
        go.AddComponent(new Grimfield.Engine.Physics.SphereCollider { Radius = 0.06f });
        var body = go.AddComponent(new Grimfield.Engine.Physics.RigidBody { Velocity = new Vector3(1, 2, 0) });
        var grenade = go.AddComponent<Grenade>();
        var spent = 0;
        grenade.Spent = _ => spent++;
        grenade.Arm(fuse: 2f, damage: 300f, radius: 6f);
        // These 114 frames stop just short of the 2 s fuse, so the walker must still be unhurt.
        yard.Run(1.9f);
        Assert.Equal(100f, walker.Health);
        Assert.True(go.Position.Y < 0.2f, $"the grenade is at {go.Position}");
        // Twelve more frames pass the fuse, at 2.1 s. With linear falloff, 300 damage over 6 m is
        // still 100 at a distance of 4 m, and the grenade was thrown towards a walker only 3 m
        // away.
        yard.Run(0.2f);
        Assert.True(walker.IsDead);
        Assert.Equal(1, spent);
        _ = body;
    }
    /// <summary>A shotgun at a wall 10 m ahead: every pellet lands, apart, inside its cone; aimed, the cone is narrower.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shotgun_sends_each_pellet_into_its_cone_and_aiming_narrows_it(bool aimed)
    {
        var yard = new Yard();
        yard.AddPlayer(Vector3.Zero);
        // Index 4 is the shotgun in the shipped order, which ContentTests pins down.
        var stats = yard.Content.Weapon(4) with { DrawSeconds = 0 };
        var gun = yard.AddWeapon(stats);
        gun.InMagazine = stats.Magazine;
        // The wall is 1 m thick, so a centre at -10.5 puts its front face 10 m from the eye.
        yard.Wall(new Vector3(0, 1.62f, -10.5f), new Vector3(30, 30, 1));
        var points = new List<Vector3>();
        gun.Hit += (_, hit) => points.Add(hit.Hit.Point);
        yard.Run(0.2f);
        if (aimed) gun.Operate(false, false, aimHeld: true, false, false);
        Assert.True(gun.Operate(true, true, aimHeld: aimed, false, false));

        Assert.Equal(stats.Pellets, points.Count);
        Assert.True(points.Distinct().Count() > stats.Pellets / 2, "the pellets all went the same way");
        // A cone with half-angle a draws a circle of radius tan(a) * 10 on the wall; 3 degrees,
        // for example, would give about 0.52 m. The widest pellet must stay inside it, with 1%
        // slack, yet land at least 5 cm off centre.
        var cone = MathF.Tan((aimed ? stats.AimSpread : stats.Spread) * MathF.PI / 180f) * 10f;
        var widest = points.Max(p => new Vector2(p.X, p.Y - 1.62f).Length());
        Assert.InRange(widest, 0.05f, cone * 1.01f);
        Assert.Equal(stats.Magazine - 1, gun.InMagazine);
    }

    /// <summary>The sniper's scope is up only while aim is held with the gun ready: not while blocked or reloading; the game hears each frame's state.</summary>
    [Fact]
    public void The_sniper_zooms_only_while_aim_is_held_and_nothing_blocks_it()
    {
        var yard = new Yard();
        var player = yard.AddPlayer(Vector3.Zero);
        var sniper = yard.AddWeapon(yard.Content.Weapon(5) with { DrawSeconds = 0 });
        // A part-filled magazine and a reserve are what the reload further down needs.
        sniper.InMagazine = 3;
        sniper.Reserve = 10;
        var scoped = new List<bool>();
        ShooterHooks.Register(yard.World, new ScopeHooks(scoped));
        yard.Run(0.2f);
        scoped.Clear(); // the belt's own frames so far, with nothing held

        sniper.Operate(false, false, aimHeld: true, false, false);
        Assert.True(sniper.IsZoomed);
        sniper.Operate(false, false, aimHeld: false, false, false);
        Assert.False(sniper.IsZoomed);
        sniper.ZoomBlocked = true;
        sniper.Operate(false, false, aimHeld: true, false, false);
        Assert.False(sniper.IsZoomed);
        sniper.ZoomBlocked = false;
        // Aim and reload arrive in the same call, and the reload wins.
        sniper.Operate(false, false, aimHeld: true, reloadPressed: true, false);
        Assert.Equal(WeaponState.Reloading, sniper.State);
        Assert.False(sniper.IsZoomed);
        // Four direct Operate calls with no world step between them give four reports: aiming,
        // released, blocked, reloading.
        Assert.Equal([true, false, false, false], scoped);
        _ = player;
    }

    /// <summary>
    /// Implements Scope alone; the interface's other members fall back on their default bodies.
    /// </summary>
    private sealed class ScopeHooks(List<bool> scoped) : IShooterHooks
    {
        public void Scope(WeaponController weapon, bool zoomedIn) => scoped.Add(zoomedIn);
    }
}
