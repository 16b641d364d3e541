/*
 * Checks how rigid bodies fly, bounce, roll, fall asleep and wake in a stepped world. Most stages
 * are a floor with a small sphere thrown at a chosen velocity, and one test uses a box shape
 * instead. The long throw is stepped frame by frame because its bounces have to be seen as they
 * happen, while the others run a fixed number of frames and look at the end state. A body's
 * position is the centre of its shape, so one at rest sits at its radius or half thickness above
 * the floor.
 */
using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Sits on the same object as the body and keeps the speed of each contact reported to it, in
    /// order, so a test can compare one bounce with the next.
    /// </summary>
    private sealed class Bumps : Component, IContactHandler
    {
        public readonly List<float> Speeds = new();
        public void OnContact(in Contact contact) => Speeds.Add(contact.Speed);
    }

    private static RigidBody Grenade(World world, Vector3 at, Vector3 velocity)
    {
        var go = world.Create("grenade");
        go.Layer = Layers.Projectiles;
        go.LocalPosition = at;
        go.AddComponent(new SphereCollider { Radius = 0.08f });
        var body = go.AddComponent(new RigidBody { Velocity = velocity });
        return body;
    }

    [Fact]
    public void A_thrown_grenade_bounces_rolls_and_comes_to_rest_on_the_floor()
    {
        var world = Worlds.New();
        world.Floor();
        var body = Grenade(world, new Vector3(0, 1.5f, 0), new Vector3(6, 3, 0));
        var bumps = body.GameObject.AddComponent<Bumps>();
        var peaksAfterFirstBounce = new List<float>();
        var rising = false;
        var lowest = float.MaxValue;
        var turned = false;
        for (var i = 0; i < 60 * 8; i++)
        {
            world.Step(Worlds.Frame);
            lowest = MathF.Min(lowest, body.GameObject.Position.Y);
            // A peak is the frame where the body was rising before and no longer is. Waiting for a
            // first contact leaves out the arc of the throw itself, which climbs above 1.5.
            if (bumps.Speeds.Count > 0 && rising && body.Velocity.Y <= 0f) peaksAfterFirstBounce.Add(body.GameObject.Position.Y);
            // Must be set after the peak test, which needs the value from the frame before.
            rising = body.Velocity.Y > 0f;
            turned |= body.GameObject.Rotation != Quaternion.Identity;
        }
        Assert.True(bumps.Speeds.Count >= 2, "it bounces more than once");
        Assert.True(bumps.Speeds[0] > bumps.Speeds[1], "each bounce is softer");
        Assert.NotEmpty(peaksAfterFirstBounce);
        Assert.True(peaksAfterFirstBounce[0] < 1.5f);
        // The centre rests at 0.08, so this allows the ball to sink less than 1 cm into the floor
        // at any frame.
        Assert.True(lowest > 0.07f, $"it sank to {lowest}");
        Assert.True(turned, "rolling turns it");
        Assert.True(body.IsSleeping);
        Assert.Equal(0.08f, body.GameObject.Position.Y, 2);
        var rest = body.GameObject.Position;
        Assert.InRange(rest.X, 3f, 20f);
        world.Run(60);
        // Compared exactly: a sleeping body must not drift at all.
        Assert.Equal(rest, body.GameObject.Position);

        // A push wakes it.
        body.AddImpulse(new Vector3(0, 2, 0));
        world.Run(5);
        Assert.True(body.GameObject.Position.Y > 0.1f);
    }

    [Fact]
    public void It_bounces_back_off_a_wall_and_a_fast_throw_does_not_pass_through_a_thin_one()
    {
        var world = Worlds.New();
        world.Floor();
        world.Box(new Vector3(3, 1.5f, 0), new Vector3(0.1f, 3, 6));
        // At 40 m/s the body covers about 0.67 m in a frame, while the wall is 0.1 thick. Checking
        // just the end position of each frame could miss the wall altogether.
        var body = Grenade(world, new Vector3(0, 1f, 0), new Vector3(40, 0, 0));
        world.Run(60);
        Assert.True(body.GameObject.Position.X < 2.95f, $"through the wall to {body.GameObject.Position}");
        Assert.True(body.Velocity.X <= 0f || body.IsSleeping);
    }

    [Fact]
    public void A_kinematic_body_stays_where_it_is_put_and_a_body_rolls_down_a_slope()
    {
        var world = Worlds.New();
        world.Floor();
        var held = Grenade(world, new Vector3(0, 2, 0), Vector3.Zero);
        held.IsKinematic = true;
        // Shifts the ramp to z from 4 to 8, clear of the held body at z = 0.
        world.Ramp(20f, 8f).GameObject.LocalPosition += new Vector3(0, 0, 6);
        // The ramp's surface at x = 5 is 5 × tan 20° ≈ 1.82, so the ball drops about a metre onto
        // it. The slope rises along +X, so rolling down lowers x.
        var rolling = Grenade(world, new Vector3(5, 3, 6), Vector3.Zero);
        world.Run(120);
        Assert.Equal(new Vector3(0, 2, 0), held.GameObject.Position);
        Assert.True(rolling.GameObject.Position.X < 4.5f, $"it stayed at {rolling.GameObject.Position}");
    }

    [Fact]
    public void A_loose_arrow_with_a_box_shape_drops_and_rests_on_the_floor()
    {
        var world = Worlds.New();
        world.Floor();
        var go = world.Create("arrow");
        go.LocalPosition = new Vector3(0, 2, 0);
        go.AddComponent(new BoxCollider { Size = new Vector3(0.1f, 0.1f, 0.8f) });
        var body = go.AddComponent(new RigidBody { Velocity = new Vector3(1, 0, 0) });
        world.Run(240);
        Assert.True(body.IsSleeping);
        // Half of the box's 0.1 thickness.
        Assert.Equal(0.05f, go.Position.Y, 2);
        Assert.Equal(Quaternion.Identity, go.Rotation);
    }
}
