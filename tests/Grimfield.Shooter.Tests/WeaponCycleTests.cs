/*
 * Tests the firing, drawing and reloading rules of WeaponCycle, then how a belt switches between
 * weapons. The earlier tests drive a cycle by hand: Draw starts it, Advance moves its time on, and
 * Pull tries a shot and tells what came of it. The last two run a whole Yard with a player, so
 * weapon changes go through the belt.
 */
namespace Grimfield.Shooter.Tests;

public class WeaponCycleTests
{
    /// <summary>
    /// By default shots are 0.1 s apart, drawing takes 0.5 s, a reload takes 2 s and the reserve
    /// holds 45 rounds; the expected values below follow from these numbers.
    /// </summary>
    private static WeaponStats Rifle(int magazine = 30, float rate = 10f, bool auto = true) => new()
    {
        Name = "AK47", ObjectName = "AK47", Damage = 30, FireRate = rate, Automatic = auto, Magazine = magazine,
        ReloadSeconds = 2f, DrawSeconds = 0.5f, Reserve = 45, MaxReserve = 150,
    };

    /// <summary>Holds the trigger for a time in steps of dt and counts the shots.</summary>
    private static int Hold(WeaponCycle c, float seconds, float dt)
    {
        var shots = 0;
        // The small margin keeps float rounding in t from adding one step too many at the end.
        for (var t = 0f; t < seconds - 1e-4f; t += dt)
        {
            // Time moves before the pull, so a shot that falls due within this step is fired in
            // it. Pressed stays false, so this helper suits automatic weapons only.
            c.Advance(dt);
            if (c.Pull(pressed: false, held: true) == TriggerResult.Fired) shots++;
        }
        return shots;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 25f)]
    [InlineData(1f / 144f)]
    public void Fire_rate_holds_whatever_the_frame_rate(float dt)
    {
        // A magazine of 100 outlasts the roughly 20 shots, so no reload cuts into the count. The
        // 1/25 s step is the hard case: 0.1 s is two and a half steps, and a cycle that dropped
        // the left-over time would fire every third step, 17 shots in 50 steps, below the allowed
        // 19.
        var c = new WeaponCycle(Rifle(magazine: 100));
        c.Draw();
        c.Advance(1f);
        // 10 shots a second for 2 seconds: 20, give or take the first and the last frame.
        Assert.InRange(Hold(c, 2f, dt), 19, 21);
    }

    [Fact]
    public void A_drawn_weapon_waits_for_its_draw_time_and_a_semi_automatic_needs_each_press()
    {
        var c = new WeaponCycle(Rifle(auto: false));
        c.Draw();
        Assert.Equal(TriggerResult.Nothing, c.Pull(true, true));
        c.Advance(0.6f);
        Assert.Equal(TriggerResult.Fired, c.Pull(true, true));
        c.Advance(0.5f);
        // Half a second is well past the 0.1 s between shots, so only the missing press can hold
        // this shot back.
        Assert.Equal(TriggerResult.Nothing, c.Pull(false, true));
        Assert.Equal(TriggerResult.Fired, c.Pull(true, true));
    }

    [Fact]
    public void Emptying_the_magazine_reloads_from_the_reserve_and_a_dry_weapon_clicks()
    {
        var c = new WeaponCycle(Rifle(magazine: 3));
        c.Draw();
        c.Advance(1f);
        Assert.Equal(3, Hold(c, 1f, 1f / 60f));
        // Held on an empty magazine: the reload starts by itself; the trigger does nothing meanwhile.
        Assert.Equal(WeaponState.Reloading, c.State);
        // The reload began within the one-second hold, so another second still leaves it short of
        // its 2 s; the 1.01 s that follows completes it.
        c.Advance(1f);
        Assert.Equal(TriggerResult.Nothing, c.Pull(true, true));
        c.Advance(1.01f);
        Assert.True(c.ReloadedNow);
        // Three rounds moved from the reserve: 45 - 3 = 42.
        Assert.Equal((3, 42), (c.InMagazine, c.Reserve));

        var dry = new WeaponCycle(Rifle(magazine: 3)) { InMagazine = 0, Reserve = 0 };
        dry.Draw();
        dry.Advance(1f);
        Assert.Equal(TriggerResult.Empty, dry.Pull(true, true));
        // With no reserve there is nothing to load, so the weapon stays ready instead of starting
        // a reload.
        Assert.Equal(WeaponState.Ready, dry.State);
    }

    [Fact]
    public void A_reload_takes_only_what_the_reserve_has_and_none_with_a_full_magazine()
    {
        var c = new WeaponCycle(Rifle(magazine: 30)) { InMagazine = 10, Reserve = 5 };
        c.Draw();
        c.Advance(1f);
        Assert.True(c.StartReload());
        c.Advance(2.1f);
        // There is room for 20 rounds but only 5 in reserve, so 10 + 5 = 15.
        Assert.Equal((15, 0), (c.InMagazine, c.Reserve));
        var full = new WeaponCycle(Rifle());
        full.Draw();
        full.Advance(1f);
        Assert.False(full.StartReload());
    }

    [Fact]
    public void A_weapon_without_a_magazine_spends_one_reserve_round_a_shot_until_none_is_left()
    {
        // A draw time of zero lets the first pull fire without any Advance; at one shot a second,
        // each 1.1 s wait then clears the next.
        var grenade = new WeaponCycle(new WeaponStats { Name = "Grenade", ObjectName = "Grenade", Magazine = 0, FireRate = 1f, Reserve = 2, MaxReserve = 9, DrawSeconds = 0 });
        grenade.Draw();
        Assert.Equal(TriggerResult.Fired, grenade.Pull(true, true));
        grenade.Advance(1.1f);
        Assert.Equal(TriggerResult.Fired, grenade.Pull(true, true));
        grenade.Advance(1.1f);
        Assert.Equal(TriggerResult.Empty, grenade.Pull(true, true));
        Assert.Equal((0, 0), (grenade.Reserve, grenade.InMagazine));
        Assert.False(grenade.CanReload);
    }

    [Fact]
    public void Switching_weapons_mid_reload_abandons_the_reload()
    {
        var yard = new Yard();
        yard.AddPlayer(new System.Numerics.Vector3(0, 0, 0));
        var rifle = yard.AddWeapon(Rifle(magazine: 30) with { DrawSeconds = 0 });
        var pistol = yard.AddWeapon(yard.Content.Weapon(0) with { DrawSeconds = 0 });
        yard.Run(0.1f);
        Assert.Same(rifle, yard.Belt!.Current);
        rifle.InMagazine = 5;
        Assert.True(rifle.Cycle.StartReload());
        yard.Run(0.5f);
        Assert.True(yard.Belt.Select(1));
        Assert.Same(pistol, yard.Belt.Current);
        // Only 1.5 s of the reload was left, so 3 s would have finished it had it gone on while
        // the pistol was out, and the rifle would not still show 5 and 45.
        yard.Run(3f);
        Assert.True(yard.Belt.Select(0));
        Assert.Equal((WeaponState.Ready, 5, 45), (rifle.State, rifle.InMagazine, rifle.Reserve));
    }
    /// <summary>Number keys pick a slot, the wheel steps round; weapons not carried are passed over.</summary>
    [Fact]
    public void Number_keys_and_the_wheel_switch_between_carried_weapons_only()
    {
        var yard = new Yard();
        var keys = new HeldKeys();
        yard.World.InputSource = keys;
        yard.AddPlayer(new System.Numerics.Vector3(0, 0, 0));
        var pistol = yard.AddWeapon(yard.Content.Weapon(0) with { DrawSeconds = 0 });
        var rifle = yard.AddWeapon(yard.Content.Weapon(1) with { DrawSeconds = 0 }, have: false);
        var shotgun = yard.AddWeapon(yard.Content.Weapon(4) with { DrawSeconds = 0 });
        yard.Run(0.1f);
        var belt = yard.Belt!;
        Assert.Same(pistol, belt.Current);

        // Number keys count slots from 1 in the order the weapons were added, so 3 is the shotgun
        // even though the rifle before it is not carried.
        keys.Tap(Grimfield.Engine.Key.D3);
        yard.Run(0.1f);
        Assert.Same(shotgun, belt.Current);
        Assert.Equal(WeaponState.Holstered, pistol.State);
        keys.Tap(Grimfield.Engine.Key.D2); // the rifle is not carried: nothing changes
        yard.Run(0.1f);
        Assert.Same(shotgun, belt.Current);
        keys.Wheel = -1; // next, round past the end and over the rifle's empty slot
        yard.Run(0.1f);
        Assert.Same(pistol, belt.Current);
        keys.Wheel = 1; // previous: back round to the shotgun
        yard.Run(0.1f);
        Assert.Same(shotgun, belt.Current);
        _ = rifle;
    }
}
