/*
 * Steps a small world frame by frame and checks which trigger and contact calls reach components
 * on both sides of a meeting, and when in the frame they come. Nested listener components turn
 * each call into a string in a Heard list, so the tests compare text and its order. The first
 * class covers entering, leaving and touching. The second pins the place of trigger events between
 * updates, timers and late updates, and how frame time is split into fixed steps.
 */
using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Tests.Physics;

public sealed class TriggerTests
{
    private sealed class Listener : Component, ITriggerHandler, IContactHandler
    {
        public readonly List<string> Heard = new();
        /// <summary>
        /// The frame number after the @ depends on how the walk goes, so the tests match these
        /// strings by prefix.
        /// </summary>
        public void OnTriggerEnter(Collider other) => Heard.Add($"enter {other.GameObject.Name}@{World.Time.Frame}");
        public void OnTriggerExit(Collider other) => Heard.Add($"exit {other.GameObject.Name}@{World.Time.Frame}");
        public void OnContact(in Contact contact) => Heard.Add($"touch {contact.Other.GameObject.Name}");
    }

    [Fact]
    public void A_mover_walking_through_a_volume_enters_once_and_leaves_once_and_both_sides_hear()
    {
        var world = Worlds.New();
        world.Floor();
        var zone = world.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 4), name: "zone");
        zone.IsTrigger = true;
        var inZone = zone.GameObject.AddComponent<Listener>();
        var mover = world.Mover(Vector3.Zero);
        mover.GameObject.Name = "player";
        var onPlayer = mover.GameObject.AddComponent<Listener>();
        world.Run(5);
        world.Walk(mover, new Vector3(3, 0, 0), 2f);

        // Touches are left out of this count, but the next two lines index the unfiltered list, so
        // a touch heard before the exit would fail them.
        Assert.Equal(2, inZone.Heard.Count(h => !h.StartsWith("touch", StringComparison.Ordinal)));
        Assert.StartsWith("enter player", inZone.Heard[0], StringComparison.Ordinal);
        Assert.StartsWith("exit player", inZone.Heard[1], StringComparison.Ordinal);
        Assert.Contains(onPlayer.Heard, h => h.StartsWith("enter zone", StringComparison.Ordinal));
        Assert.Contains(onPlayer.Heard, h => h.StartsWith("exit zone", StringComparison.Ordinal));
        // Past x = 5 the mover is beyond the zone centred at x = 3, so the zone did not hold it
        // back.
        Assert.True(mover.GameObject.Position.X > 5f, "a trigger stops nothing");
    }

    [Fact]
    public void Standing_in_a_volume_gives_no_repeats_and_time_scale_zero_holds_events()
    {
        var world = Worlds.New();
        world.Floor();
        var zone = world.Box(new Vector3(0, 1, 0), new Vector3(4, 2, 4), name: "zone");
        zone.IsTrigger = true;
        var inZone = zone.GameObject.AddComponent<Listener>();
        // Time stops before the mover is placed inside the zone, so the overlap lasts through all
        // 30 steps without an enter call.
        world.Time.Scale = 0f;
        world.Mover(Vector3.Zero);
        world.Run(30);
        Assert.Empty(inZone.Heard);
        world.Time.Scale = 1f;
        world.Run(120);
        // The single entry is the enter; the mover stays inside, so a repeat or an exit would make
        // it two.
        Assert.Single(inZone.Heard);
    }

    [Fact]
    public void A_mover_touching_a_solid_pickup_is_reported_once_per_touch_to_both()
    {
        var world = Worlds.New();
        world.Floor();
        var crate = world.Box(new Vector3(3, 0.5f, 0), new Vector3(1, 1, 1), name: "crate");
        var onCrate = crate.GameObject.AddComponent<Listener>();
        var mover = world.Mover(Vector3.Zero);
        mover.GameObject.Name = "player";
        var onPlayer = mover.GameObject.AddComponent<Listener>();
        world.Run(5);
        // Whatever was heard in the first five frames is dropped, so the exact comparisons below
        // see only what the walk caused.
        onPlayer.Heard.Clear();
        onCrate.Heard.Clear();
        world.Walk(mover, new Vector3(3, 0, 0), 2f);
        Assert.Equal(["touch player"], onCrate.Heard);
        Assert.Equal(["touch crate"], onPlayer.Heard);
    }
}

public sealed class PhysicsPhaseTests
{
    private sealed class Order : Component, ITriggerHandler
    {
        public readonly List<string> Heard = new();
        protected internal override void Update() => Heard.Add("update");
        protected internal override void LateUpdate() => Heard.Add("late");
        public void OnTriggerEnter(Collider other) => Heard.Add("enter");
        public void OnTriggerExit(Collider other) => Heard.Add("exit");
    }

    [Fact]
    public void Trigger_events_arrive_after_the_per_frame_steps_and_before_timers_and_late_steps()
    {
        var world = Worlds.New();
        var zone = world.Box(Vector3.Zero, new Vector3(2, 2, 2), name: "zone");
        zone.IsTrigger = true;
        var order = zone.GameObject.AddComponent<Order>();
        var ball = world.Create("ball");
        ball.LocalPosition = new Vector3(0, 5, 0);
        ball.AddComponent(new SphereCollider { Radius = 0.2f });
        ball.AddComponent(new RigidBody { UseGravity = false });
        // The ball takes its first step at y = 5, outside the zone, so moving it to the centre
        // later counts as entering.
        world.Step(Worlds.Frame);
        // With a delay of zero the timer is due in the very next step, the same one in which the
        // ball enters.
        world.Timers.After(order, "tick", 0f, () => order.Heard.Add("timer"));
        order.Heard.Clear();
        ball.LocalPosition = Vector3.Zero;
        world.Step(Worlds.Frame);
        Assert.Equal(["update", "enter", "timer", "late"], order.Heard);
    }

    [Fact]
    public void A_slow_frame_runs_several_fixed_steps_and_the_rest_is_the_interpolation()
    {
        var world = Worlds.New();
        world.Physics.FixedStep = 0.02f;
        // 0.05 s holds two steps of 0.02 s and leaves 0.01 s, which is half a step, hence the
        // interpolation of 0.5.
        world.Step(0.05f);
        Assert.Equal(2, world.Physics.StepCount);
        Assert.Equal(0.5f, world.Physics.Interpolation, 3);
        // Ten seconds would need about 500 steps, so the per-frame cap decides; StepCount runs on,
        // hence the 2 from before.
        world.Step(10f);
        Assert.Equal(2 + world.Physics.MaxStepsPerFrame, world.Physics.StepCount);
    }
}
