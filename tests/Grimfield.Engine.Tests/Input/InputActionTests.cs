/*
 * Tests named input actions: reading them from scripted input, refusing bindings that clash, and
 * storing them as text. New builds a world around a Script; a test sets Script.Next and calls
 * World.Step, which polls the script and updates the actions for that frame. Keys, buttons and
 * axes keep their state until a script changes it, while wheel and mouse motion count for one
 * frame.
 */
using System.Numerics;

namespace Grimfield.Engine.Tests.Input;

public sealed class InputActionTests
{
    private sealed class Script : IInputSource
    {
        /// <summary>
        /// Run by the next poll and then dropped, so one assignment acts on one frame; while it is
        /// null a poll changes nothing.
        /// </summary>
        public Action<InputState>? Next;
        public void Poll(InputState input)
        {
            Next?.Invoke(input);
            Next = null;
        }
    }

    private static (World World, Script Script) New()
    {
        var script = new Script();
        var world = new World(new WorldServices { InputSource = script }) { RethrowErrors = true };
        var a = world.Actions;
        a.Define("fire", InputBinding.Of(MouseButton.Left), InputBinding.Of(PadAxis.RightTrigger));
        // A binding without scale or axis counts as 1 on X, so D gives 1 and A gives -1 there.
        a.Define("move",
            InputBinding.Of(Key.W, 1f, ActionAxis.Y), InputBinding.Of(Key.S, -1f, ActionAxis.Y),
            InputBinding.Of(Key.D), InputBinding.Of(Key.A, -1f),
            InputBinding.Of(PadAxis.LeftX), InputBinding.Of(PadAxis.LeftY, -1f, ActionAxis.Y));
        a.Define("next", InputBinding.Wheel(1f), InputBinding.Of(MouseButton.Button5));
        a.Define("look", InputBinding.MouseMotion(ActionAxis.X), InputBinding.MouseMotion(ActionAxis.Y, -1f));
        return (world, script);
    }

    [Fact]
    public void Actions_read_keys_buttons_sticks_wheel_and_mouse_motion()
    {
        var (world, script) = New();
        script.Next = i => { i.SetKey(Key.W, true); i.SetKey(Key.D, true); i.MouseDelta = new Vector2(12, 5); i.Wheel = 1; };
        world.Step(Worlds.Frame);
        var a = world.Actions;
        Assert.Equal(new Vector2(1, 1), a["move"].Vector);
        // Vector stays at (1, 1), about 1.414 long, while Direction is brought back to length 1.
        Assert.Equal(1f, a["move"].Direction.Length(), 4);
        Assert.Equal(new Vector2(12, -5), a["look"].Vector);
        Assert.True(a["next"].WasPressed);
        Assert.False(a["fire"].IsDown);

        script.Next = i => { i.SetKey(Key.W, false); i.SetAxis(PadAxis.RightTrigger, 0.9f); i.SetAxis(PadAxis.LeftY, 0.5f); };
        world.Step(Worlds.Frame);
        Assert.True(a["fire"].IsDown && a["fire"].WasPressed, "a trigger past half way is a press");
        // D is still held and gives X 1. W is up, so Y comes from LeftY alone: 0.5 * -1 = -0.5.
        Assert.Equal(new Vector2(1, -0.5f), a["move"].Vector);
        Assert.Equal(Vector2.Zero, a["look"].Vector);

        // Nothing is scripted for this step: the trigger stays at 0.9, so the action is held
        // without a new press.
        world.Step(Worlds.Frame);
        Assert.True(a["fire"].IsDown && !a["fire"].WasPressed);
        script.Next = i => i.SetAxis(PadAxis.RightTrigger, 0f);
        world.Step(Worlds.Frame);
        Assert.True(a["fire"].WasReleased);
    }

    [Fact]
    public void A_click_or_side_button_shorter_than_a_frame_still_presses_once()
    {
        var (world, script) = New();
        // MarkPressed records a press without leaving the button down, as when it goes down and up
        // between two polls.
        script.Next = i => i.MarkPressed(MouseButton.Left);
        world.Step(Worlds.Frame);
        Assert.True(world.Actions["fire"].WasPressed);
        Assert.False(world.Actions["fire"].IsDown);
        world.Step(Worlds.Frame);
        Assert.False(world.Actions["fire"].WasPressed);
        script.Next = i => i.SetMouse(MouseButton.Button5, true);
        world.Step(Worlds.Frame);
        Assert.True(world.Actions["next"].WasPressed);
    }

    [Fact]
    public void A_clashing_binding_is_refused_and_named_and_nothing_moves()
    {
        var (world, _) = New();
        var a = world.Actions;
        // The clash is found by the key alone: move has W on the Y axis, this binding would put it
        // on X.
        Assert.False(a.TryBind("fire", InputBinding.Of(Key.W), out var clash));
        Assert.Same(a["move"], clash);
        Assert.DoesNotContain(InputBinding.Of(Key.W), a["fire"].Bindings);
        Assert.Contains(InputBinding.Of(Key.W, 1f, ActionAxis.Y), a["move"].Bindings);
        Assert.True(a.TryBind("fire", InputBinding.Of(Key.F), out clash));
        Assert.Null(clash);
        // Key F belongs to fire since the bind above, so the swap fails and the old Button5
        // binding must remain.
        Assert.False(a.TryRebind("next", InputBinding.Of(MouseButton.Button5), InputBinding.Of(Key.F), out clash));
        Assert.Same(a["fire"], clash);
        Assert.Contains(InputBinding.Of(MouseButton.Button5), a["next"].Bindings);
    }

    [Fact]
    public void Bindings_are_stored_and_read_back_and_a_bad_entry_is_named_and_skipped()
    {
        var (world, _) = New();
        var a = world.Actions;
        Assert.True(a.TryRebind("fire", InputBinding.Of(MouseButton.Left), InputBinding.Of(Key.Space), out _));
        a.Save(world.Prefs);
        Assert.Equal("Key:Space;PadAxis:RightTrigger", world.Prefs.GetString("binding.fire", ""));
        // Each entry is the control, then * and the scale unless it is 1, then @ and the axis
        // unless it is X.
        Assert.Equal("Key:W@Y;Key:S*-1@Y;Key:D;Key:A*-1;PadAxis:LeftX;PadAxis:LeftY*-1@Y", world.Prefs.GetString("binding.move", ""));

        var (other, _) = New();
        world.Prefs.SetString("binding.look", "MouseMotion:X*0.5;Key:Nope;Mouse:7;MouseMotion:Y*-0.5@Y");
        var problems = new List<string>();
        // Loads into a new world with default bindings, so Space on fire can only come from the
        // stored text.
        other.Actions.Load(world.Prefs, problems);
        Assert.Equal(a["fire"].Bindings, other.Actions["fire"].Bindings);
        Assert.Equal(a["move"].Bindings, other.Actions["move"].Bindings);
        Assert.Equal([InputBinding.MouseMotion(ActionAxis.X, 0.5f), InputBinding.MouseMotion(ActionAxis.Y, -0.5f)], other.Actions["look"].Bindings);
        Assert.Equal(["binding.look: 'Key:Nope' is not a control", "binding.look: 'Mouse:7' is not a control"], problems);

        // Goes back to what Define was given, so the left button replaces Space.
        other.Actions.ResetToDefaults();
        Assert.Equal(InputBinding.Of(MouseButton.Left), other.Actions["fire"].Bindings[0]);
    }
}
