using System.Numerics;
using Grimfield.Engine;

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
        p.ApplyDamage(79.5f, Vector3.Zero);  // leaves 0.5: dead
        p.ApplyDamage(10, Vector3.Zero);
        p.Heal(50);
        Assert.Equal(["healed 100", "damaged 70", "healed 80", "player died", "damaged 0.5"], hooks.Calls);
        Assert.True(p.IsDead);
        Assert.False(p.Sprinting);
        Assert.Equal(0.5f, p.HitPoints);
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
        Assert.Equal(Key.R, clash.Reload.Key);
    }
}
