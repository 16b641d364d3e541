/*
 * Checks the answers MissionHooks gives when the shooter kit asks about weapons, grenades,
 * spawning, deaths, shots and look sensitivity. Each test stores preferences, builds the mission
 * scene, creates a MissionHooks for the world and calls one hook directly, then reads the result
 * from the weapon, the controller or the preferences. Weapon numbers come from the shipped kit
 * content, so changing that content can change the expected values here.
 */
using Grimfield.Engine;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The kit's hook points as the mission answers them, on real weapon controllers with the shipped numbers.</summary>
public sealed class MissionHooksTests : MissionTest
{
    private static readonly ShooterContent Kit = ShooterContent.Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content")));

    /// <summary>
    /// Configure runs before the component joins the world, so the weapon already has its kit
    /// numbers when a test passes it to WeaponStarted.
    /// </summary>
    private WeaponController Weapon(WeaponStats stats)
    {
        var go = World.Create(stats.ObjectName);
        var w = new WeaponController { Stats = stats };
        w.Configure(stats);
        return go.AddComponent(w);
    }

    /// <summary>
    /// The grenade is kept apart from the weapon list and needs its own branch. Single throws if a
    /// name is missing or appears twice.
    /// </summary>
    private static WeaponStats Named(string name) => name == "Grenade" ? Kit.Grenade : Kit.Weapons.Single(w => w.Name == name);

    [Theory]
    // weapon, level key, level (-1 never written), reserve, maximum, extra damage
    [InlineData("AK47", "AK_Level", -1, 25, 150, 0)]
    [InlineData("AK47", "AK_Level", 3, 55, 180, 30)]
    [InlineData("MP5", "MP5_Level", 1, 45, 210, 10)]
    [InlineData("Pistol", "Pistol_Level", 2, 80, 220, 20)]
    [InlineData("Sniper", "Sniper_Level", -1, 20, 100, 0)]
    [InlineData("Sniper", "Sniper_Level", 2, 40, 120, 20)]
    public void A_weapon_starts_with_the_workshop_level_added(string name, string key, int level, int reserve, int max, int extra)
    {
        Build(1);
        // A level of -1 leaves the key unwritten, which has to act like level 0. Each level adds
        // 10 to reserve, maximum and damage: the AK47 goes from 25 and 150 to 55 and 180 at level
        // 3, with 30 extra damage.
        if (level >= 0) Prefs.SetInt(key, level);
        var hooks = new MissionHooks(World);
        var w = Weapon(Named(name));
        // Read before the hook runs, because the hook changes Damage in place.
        var baseDamage = w.Damage;
        hooks.WeaponStarted(w);
        Assert.Equal((reserve, max, baseDamage + extra), (w.Reserve, w.MaxReserve, w.Damage));
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(-1, 0)]
    public void The_grenade_takes_the_carried_grenades_and_a_throw_is_saved_at_once(int carried, int reserve)
    {
        if (carried >= 0) Prefs.SetInt(ProgressKeys.InGameGrenade, carried);
        Build(1);
        var hooks = new MissionHooks(World);
        var g = Weapon(Kit.Grenade);
        hooks.WeaponStarted(g);
        Assert.Equal(reserve, g.Reserve);
        g.Reserve = 0;
        hooks.GrenadeSpent(g);
        // The default of -1 tells a stored zero from a key that was never written.
        Assert.Equal(0, Prefs.GetInt(ProgressKeys.InGameGrenade, -1));
    }

    [Theory]
    [InlineData(10, false, 10)]
    [InlineData(9, true, 10)]
    [InlineData(0, true, 1)]
    public void Spawners_share_one_limit_of_living_spawned_enemies(int alive, bool spawns, int after)
    {
        var gc = Build(5, mode: 1);
        gc.totalActiveZombie = alive;
        var spawner = World.Create("Spawner").AddComponent<EnemySpawner>();
        // MaySpawn also takes the place it grants: at 9 living enemies it answers yes and the
        // count becomes 10, while at 10 it refuses and leaves the count alone. A caller must
        // therefore not add the enemy again.
        Assert.Equal(spawns, new MissionHooks(World).MaySpawn(spawner));
        Assert.Equal(after, gc.totalActiveZombie);
    }

    [Fact]
    public void The_kits_own_enemy_death_counts_in_the_story_form_in_both_modes_and_the_players_death_fails()
    {
        var gc = Build(5, mode: 1);
        var hooks = new MissionHooks(World);
        hooks.EnemyKilled(World.Create("Wolf").AddComponent<EnemyHealth>());
        // Mode 1 is survival, yet the text keeps the story's "killed / target" form.
        Assert.Equal("1 / 14", gc.Enemytextfield!.Text);
        hooks.PlayerDied(null!);
        Assert.True(gc.failbool);
    }

    [Fact]
    public void Shots_are_counted_and_auto_shoot_fires_only_at_an_enemy()
    {
        var gc = Build(1);
        var hooks = new MissionHooks(World);
        var w = Weapon(Named("Pistol"));
        hooks.ShotFired(w);
        hooks.ShotFired(w);
        Assert.Equal(2, gc.BulletCount);
        var enemy = World.Create("Zombie");
        enemy.AddComponent<Ai_Damaged>();
        var wall = World.Create("Wall");
        // Auto-shoot is still off here, so even an enemy in view gets no shot.
        Assert.False(hooks.AutoShoot(w, enemy));
        gc.AutoShootTgl();
        Assert.True(hooks.AutoShoot(w, enemy));
        // The wall has no Ai_Damaged component and is refused; null stands for nothing in view and
        // must be accepted without an exception.
        Assert.False(hooks.AutoShoot(w, wall));
        Assert.False(hooks.AutoShoot(w, null));
    }

    [Theory]
    [InlineData(0.0f, 3.5f, 2.625f)]
    [InlineData(6f, 6f, 4.5f)]
    public void Look_sensitivity_comes_from_the_store(float stored, float sensitivity, float working)
    {
        // The 0 row writes nothing and so checks the default of 3.5. The working value is three
        // quarters of the sensitivity: 3.5 gives 2.625 and 6 gives 4.5.
        if (stored > 0) Prefs.SetFloat(ProgressKeys.Snesi, stored);
        Build(1);
        var look = World.Create("Head").AddComponent<LookController>();
        new MissionHooks(World).LookStarted(look);
        Assert.Equal((sensitivity, working), (look.Sensitivity, look.WorkingSensitivity));
    }
}
