/*
 * Checks InputState over whole frames: held state, press and release edges, and values that belong
 * to one frame. A Script runs one action per World.Step, and the tests read world.Input after the
 * step. An action states only what changes, so a key or button set down stays down until a later
 * action lifts it.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>Plays one scripted action per frame in the poll step, as the window backend would.</summary>
    private sealed class Script(params Action<InputState>[] frames) : IInputSource
    {
        private int _next;
        public void Poll(InputState input)
        {
            // Polls past the end of the script change nothing, so the last held state stays.
            if (_next < frames.Length) frames[_next++](input);
        }
    }

    [Fact]
    public void A_key_press_and_release_are_edges_that_last_one_frame()
    {
        var seen = new List<(bool Down, bool Pressed, bool Released)>();
        var world = new World(new WorldServices
        {
            InputSource = new Script(
                i => i.SetKey(Key.W, true),
                _ => { },
                i => i.SetKey(Key.W, true), // held: no second press
                i => i.SetKey(Key.W, false),
                _ => { }),
        }) { RethrowErrors = true };
        for (var f = 0; f < 5; f++)
        {
            world.Step(Worlds.Frame);
            // Read after Step has returned, so a frame's edges must last until the next step
            // begins.
            seen.Add((world.Input.IsDown(Key.W), world.Input.WasPressed(Key.W), world.Input.WasReleased(Key.W)));
        }

        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void Mouse_pad_and_per_frame_values_follow_the_same_edges()
    {
        var world = new World(new WorldServices
        {
            InputSource = new Script(
                i =>
                {
                    i.SetMouse(MouseButton.Left, true);
                    i.SetPad(PadButton.Start, true);
                    i.MouseDelta = new Vector2(3, -2);
                    i.Wheel = 1;
                    // The second character is a surrogate pair, two chars in the string, but it
                    // must arrive as one code point, giving two entries in all.
                    i.Type("a\U0001F600");
                    i.MarkPressed(Key.Escape);
                },
                i => i.SetMouse(MouseButton.Left, false)),
        });
        world.Step(Worlds.Frame);
        var input = world.Input;
        Assert.True(input.WasPressed(MouseButton.Left) && input.WasPressed(PadButton.Start) && input.WasPressed(Key.Escape));
        Assert.False(input.IsDown(Key.Escape));
        Assert.Equal((new Vector2(3, -2), 1f), (input.MouseDelta, input.Wheel));
        Assert.Equal(['a', 0x1F600], input.TypedText);

        // This action lifts only the left button: Start stays down but loses its press edge.
        world.Step(Worlds.Frame);
        Assert.True(input.WasReleased(MouseButton.Left));
        Assert.False(input.WasPressed(PadButton.Start) || input.WasPressed(Key.Escape));
        Assert.True(input.IsDown(PadButton.Start));
        Assert.Equal((Vector2.Zero, 0f), (input.MouseDelta, input.Wheel));
        Assert.Empty(input.TypedText);
    }
}
