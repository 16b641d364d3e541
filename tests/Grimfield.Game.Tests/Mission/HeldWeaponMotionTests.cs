/*
 * Plays mission 1 with a chosen weapon and samples the held gun's local position and rotation over
 * frames. Play launches the mission, waits for the Start button, starts play and lets the gun
 * settle. The tests then hold buttons or keys, step, and compare positions. One further test
 * compares the melee numbers of the player's weapons with the loaded content.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Mission;

/// <summary>
/// The gun in a mission's hands moves as in the test yard: aiming brings it to its own aim position over a few
/// frames, walking bobs it, and nothing moves while the pause panel holds time still.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class HeldWeaponMotionTests : ServicesTest
{
    private MissionScene Play(int weapon)
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, 1, survival: false, weapon);
        Step();
        var scene = World.FindFirst<MissionHudDriver>()!.Scene;
        var gc = scene.Controller;
        // Gives the Start button up to 600 frames to appear; the 60 frames after StartGame let the
        // gun come to rest, so later samples measure the tested motion alone.
        for (var i = 0; i < 600 && gc.Startbtn is not { ActiveSelf: true }; i++) Step();
        gc.StartGame();
        Step(60);
        return scene;
    }

    [Theory]
    [InlineData(0, "Pistol")]
    [InlineData(1, "AK47")]
    public void Aiming_brings_the_held_gun_to_its_aim_position_over_a_few_frames(int number, string name)
    {
        var scene = Play(number);
        var weapon = scene.Belt.Current!;
        Assert.Equal(name, weapon.Stats.Name);
        var view = weapon.Body!;
        Assert.True(view.ActiveInHierarchy, "the drawn gun shows");
        var rig = view.GetComponent<WeaponView>()!;
        var aim = WeaponRig.AimPositionFor(name);
        Assert.Equal(aim, rig.AimPosition);
        var hip = view.LocalPosition;
        Assert.True(Vector3.Distance(hip, rig.HipPosition) < 0.03f, $"at the hip: {hip}");

        StepWith(input => input.SetMouse(MouseButton.Right, true));
        // Sampled after the frame that presses the button. The distance must shrink here, again
        // three frames later and again after 60 more; a gun that snapped into place would fail the
        // first comparison.
        var first = Vector3.Distance(view.LocalPosition, aim);
        Step(3);
        var partway = Vector3.Distance(view.LocalPosition, aim);
        Step(60);
        var there = Vector3.Distance(view.LocalPosition, aim);
        Assert.True(first > partway && partway > there, $"it eases in: {first} > {partway} > {there}");
        Assert.True(there < 0.01f, $"aimed: {view.LocalPosition} against {aim}");

        StepWith(input => input.SetMouse(MouseButton.Right, false));
        Step(60);
        Assert.True(Vector3.Distance(view.LocalPosition, rig.HipPosition) < 0.03f, $"back at the hip: {view.LocalPosition}");
    }

    [Fact]
    public void Walking_bobs_the_held_gun_and_a_paused_mission_holds_it_still()
    {
        var scene = Play(1);
        var view = scene.Belt.Current!.Body!;
        // Returns how far the gun's height ranges over the given frames, highest minus lowest. It
        // steps the world itself, so the input in force when it is called stays in force
        // throughout.
        float Spread(int frames)
        {
            float low = float.MaxValue, high = float.MinValue;
            for (var i = 0; i < frames; i++)
            {
                Step();
                low = MathF.Min(low, view.LocalPosition.Y);
                high = MathF.Max(high, view.LocalPosition.Y);
            }
            return high - low;
        }
        var standing = Spread(60);
        StepWith(input => input.SetKey(Key.W, true));
        var walking = Spread(60);
        // The ratio alone would pass for a tiny movement if the standing gun were perfectly still,
        // so an absolute minimum is required too.
        Assert.True(walking > standing * 2f && walking > 0.005f, $"walking bobs: {walking} against {standing} standing");

        scene.Controller.Pause();
        var held = view.LocalPosition;
        var turn = view.LocalRotation;
        // W is still held and the mouse moves on each of these frames, so both walking and turning
        // would shift the gun if the pause did not stop it.
        for (var i = 0; i < 20; i++) StepWith(input => input.MouseDelta = new Vector2(30, 0));
        Assert.Equal(held, view.LocalPosition);
        Assert.Equal(turn, view.LocalRotation);
        StepWith(input => input.SetKey(Key.W, false));
    }

    [Fact]
    public void Every_weapon_in_a_mission_swings_with_the_melee_numbers_from_the_content()
    {
        var scene = Play(0);
        var melee = ShooterContent.Load(World.Resources).Melee;
        var weapons = new List<WeaponController>();
        // Hidden weapons are included, so those not currently drawn are checked as well.
        scene.Player.GetComponentsInChildren(weapons, includeHidden: true);
        Assert.NotEmpty(weapons);
        Assert.All(weapons, w => Assert.Equal(melee, w.Melee));
    }
}
