/*
 * Feeds trigger positions into a world one 60 Hz step at a time and reads ShooterInput after each,
 * to check the held and pressed flags.
 */
using Grimfield.Engine;

namespace Grimfield.Shooter.Tests;

/// <summary>The pad's right trigger is an axis; single-shot weapons need it to give a press as a button does.</summary>
public class TriggerTests
{
    [Fact]
    public void Pulling_the_trigger_presses_once_holding_it_keeps_firing_held_and_a_pull_through_a_pause_is_no_press()
    {
        var world = new World { RethrowErrors = true };
        var input = ShooterInput.Of(world);
        (bool Held, bool Pressed) Frame(float trigger)
        {
            world.Input.SetAxis(PadAxis.RightTrigger, trigger);
            world.Step(1f / 60f);
            input.Read(world);
            return (input.FireHeld, input.FirePressed);
        }

        // 0.2 counts as released and 0.6 as pulled, so the threshold lies between them.
        Assert.Equal((false, false), Frame(0.2f));
        Assert.Equal((true, true), Frame(0.9f));
        Assert.Equal((true, false), Frame(1f));
        Assert.Equal((false, false), Frame(0f));
        Assert.Equal((true, true), Frame(0.6f));

        Frame(0f);
        input.Enabled = false;
        Frame(1f);
        // The pull happened while input was disabled, so the first enabled read reports it as held
        // but not as a new press.
        input.Enabled = true;
        Assert.Equal((true, false), Frame(1f));
    }
}
