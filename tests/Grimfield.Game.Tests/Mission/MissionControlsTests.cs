/*
 * Drives the real mission scene through simulated keyboard and pad input to check the backpack
 * panel, the grenade throw and the hint that names the closing control. Play launches a level and
 * returns its scene, Press turns a pair of input changes into a press and a release, and Gesture
 * supplies that pair for a named input. Bindings are read from stored preferences when a mission
 * starts, so a test that changes preferences does so before it calls Play.
 */
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The mission's own controls on the real scene: the backpack opens from the keyboard and from the pad.</summary>
[Collection(ServicesCollection.Name)]
public sealed class MissionControlsTests : ServicesTest
{
    /// <summary>
    /// The scenes must be registered before the launch can load one, and the step after the launch
    /// lets the scene come up so that its HUD driver can be found. The last two steps let the
    /// started game settle before any input is sent.
    /// </summary>
    private MissionScene Play(int level = 1)
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, level, survival: false, weapon: 0);
        Step();
        var scene = World.FindFirst<MissionHudDriver>()!.Scene;
        scene.Controller.StartGame();
        Step(2);
        return scene;
    }

    /// <summary>
    /// Press and release fall in separate steps, so the game sees the control held for one step and
    /// then let go. Without the release a second Press would not be a new press.
    /// </summary>
    private void Press(Action<InputState> down, Action<InputState> up)
    {
        StepWith(down);
        StepWith(up);
    }

    public static TheoryData<string> Inputs => ["key B", "pad LeftBumper", "rebound pad FaceUp"];

    private static (Action<InputState> Down, Action<InputState> Up) Gesture(string how) => how switch
    {
        "key B" => (i => i.SetKey(Key.B, true), i => i.SetKey(Key.B, false)),
        "pad LeftBumper" => (i => i.SetPad(PadButton.LeftBumper, true), i => i.SetPad(PadButton.LeftBumper, false)),
        _ => (i => i.SetPad(PadButton.FaceUp, true), i => i.SetPad(PadButton.FaceUp, false)),
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void The_backpack_opens_and_closes_with_its_binding_during_play_only(string how)
    {
        if (how.StartsWith("rebound", StringComparison.Ordinal))
        {
            // The player gave Next weapon's button to the backpack: the bindings follow the player's choice.
            var b = ShooterInput.Of(World).Bindings;
            // The button is taken from Next weapon first, so that FaceUp is free when the backpack
            // asks for it and one press can't mean two actions.
            b = b with { NextWeapon = b.NextWeapon with { Pad = null } };
            // The controls screen stores the choice, and a mission reads the stored keys.
            Game.Menu.KeyBindings.Save(World.Prefs, Game.Menu.KeyBindings.TryChange(b, "Backpack", Game.Menu.BindingSlot.Pad, Key.None, PadButton.FaceUp, out _)!);
        }
        var scene = Play();
        var panel = scene.Hud.Backpack.backpackOBj!;
        var (down, up) = Gesture(how);
        Assert.False(panel.ActiveInHierarchy);
        Press(down, up);
        Assert.True(panel.ActiveInHierarchy);
        // An open backpack needs a free pointer, so the look control has to stop capturing it.
        Assert.False(scene.Look.CapturePointer);
        Press(down, up);
        Assert.False(panel.ActiveInHierarchy);

        // A press during the pause must neither open the panel nor be kept for later; the step
        // after Resume is there to expose a late opening.
        scene.Controller.Pause();
        Press(down, up);
        scene.Controller.Resume();
        Step();
        Assert.False(panel.ActiveInHierarchy);
    }

    [Fact]
    public void A_thrown_grenade_blows_up_once_and_the_next_throw_reuses_it()
    {
        // Two grenades are needed because the test throws twice, and the count is stored before
        // the mission starts and reads it.
        World.Prefs.SetInt(Game.Progress.ProgressKeys.InGameGrenade, 2);
        // level 2 has no opening dialogue; play starts from the start panel, as the player would start it
        var scene = Play(2);
        // Waits at most 600 steps for the start panel, and stops as soon as it is visible.
        for (var i = 0; i < 600 && scene.Controller.Startbtn is not { ActiveInHierarchy: true }; i++) Step();
        scene.Controller.StartGame();
        Step();
        var key = ShooterInput.Of(World).Bindings.Grenade.Key;

        // Presses the bound key, then steps for up to 120 frames until an armed grenade shows up.
        // Unarmed ones are dropped from the list, so a grenade that is not in flight isn't taken
        // for the thrown one. Assert.Single fails both when none appeared and when two did.
        Grenade Throw()
        {
            var live = new List<Grenade>();
            Press(i => i.SetKey(key, true), i => i.SetKey(key, false));
            for (var i = 0; i < 120 && live.Count == 0; i++)
            {
                Step();
                World.FindAll(live);
                live.RemoveAll(g => !g.Armed);
            }
            return Assert.Single(live);
        }

        var first = Throw();
        var blew = 0;
        first.GameObject.GetComponent<Explosive>()!.Blew += _ => blew++;
        // Five seconds of frames leave time for the explosion and for a wrongly repeated one,
        // which would raise the count to 2.
        Step(60 * 5);
        Assert.Equal(1, blew);
        Assert.True(first.IsAlive && !first.GameObject.ActiveInHierarchy, "the spent grenade waits hidden for the next throw");
        // The same object must come back, and its Exploded flag must be cleared, or the reused
        // grenade would count as already spent.
        Assert.Same(first, Throw());
        Assert.False(first.GameObject.GetComponent<Explosive>()!.Exploded);
        _ = scene;
    }

    [Fact]
    public void The_panel_tells_how_to_close_it_with_the_players_own_binding()
    {
        // The hint is built from the binding's key and pad button, with the button name split into
        // lower-case words: DpadDown becomes "dpad down".
        Assert.Equal("B or left bumper closes", MissionHud.BackpackHint(ShooterBindings.Default().Backpack));
        Assert.Equal("K or dpad down closes", MissionHud.BackpackHint(new Binding("Backpack", Key.K, Pad: PadButton.DpadDown)));
    }
}
