/*
 * Drives a character mover over small stages and checks where its feet end up. A test usually runs
 * five frames first, so that the mover has settled on the floor before it walks or jumps. Walking
 * sets a velocity for a number of seconds and clears it again, and the distance asked for is often
 * far more than the stage allows, so the end position shows what stopped the mover. The expected
 * limits come from the obstacle's face and the mover's size: radius 0.4, height 1.8, with its
 * position at the feet.
 */
using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Tests.Physics;

public sealed class MoverTests
{
    [Fact]
    public void Falls_onto_the_floor_and_stands_grounded_there()
    {
        var world = Worlds.New();
        world.Floor();
        var mover = world.Mover(new Vector3(0, 3, 0));
        // Ten frames are a sixth of a second, too short to fall 3 m, so the mover must still be in
        // the air.
        world.Run(10);
        Assert.False(mover.IsGrounded);
        Assert.True(mover.GameObject.Position.Y < 3f);
        world.Run(120);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.GameObject.Position.Y, -0.02f, 0.02f);
        Assert.Equal(0f, mover.VerticalSpeed, 3);
    }

    [Fact]
    public void A_wall_stops_it_and_it_slides_along_a_wall_it_meets_at_an_angle()
    {
        var world = Worlds.New();
        world.Floor();
        world.Box(new Vector3(5, 1.5f, 0), new Vector3(1, 3, 20));
        var mover = world.Mover(Vector3.Zero);
        world.Run(5);
        // Asks for 12 m, far past the wall, so the mover keeps pressing against it for most of the
        // walk.
        world.Walk(mover, new Vector3(4, 0, 0), 3f);
        // Wall face at x = 4.5, radius 0.4.
        Assert.InRange(mover.GameObject.Position.X, 4.0f, 4.11f);
        Assert.True((mover.LastFlags & MoveFlags.Sides) != 0 || mover.GameObject.Position.X > 4.05f);

        var z = mover.GameObject.Position.Z;
        world.Walk(mover, new Vector3(3, 0, 3), 1f);
        Assert.InRange(mover.GameObject.Position.X, 4.0f, 4.11f);
        // The x part of the velocity is lost to the wall, but the z part of 3 m/s should carry on
        // nearly whole for the one second.
        Assert.InRange(mover.GameObject.Position.Z - z, 2.5f, 3.1f);
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.34f, true)]
    [InlineData(0.6f, false)]
    public void Climbs_steps_up_to_its_step_height(float stepHeight, bool climbs)
    {
        var world = Worlds.New();
        world.Floor();
        // The step starts at x = 3 and its top is at stepHeight.
        world.Box(new Vector3(6, stepHeight / 2f, 0), new Vector3(6, stepHeight, 10));
        var mover = world.Mover(Vector3.Zero);
        world.Run(5);
        // 6 m of walking would end near x = 6, well onto the step if it can be climbed.
        world.Walk(mover, new Vector3(4, 0, 0), 1.5f);
        var p = mover.GameObject.Position;
        if (climbs)
        {
            Assert.True(p.X > 5f, $"stopped at {p}");
            Assert.InRange(p.Y, stepHeight - 0.03f, stepHeight + 0.03f);
        }
        else
        {
            // Blocked at the step's edge, 3 - 0.4 = 2.6.
            Assert.InRange(p.X, 2.4f, 2.61f);
            Assert.InRange(p.Y, -0.03f, 0.03f);
        }
        Assert.True(mover.IsGrounded);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(35f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_below_its_limit_and_is_stopped_by_steeper_ones(float degrees, bool climbs)
    {
        var world = Worlds.New();
        world.Floor();
        world.Ramp(degrees);
        var mover = world.Mover(new Vector3(-2, 0, 0));
        world.Run(5);
        // 7.5 m of walking from x = -2 leaves ample time to reach the ramp's foot at x = 0 and
        // climb.
        world.Walk(mover, new Vector3(3, 0, 0), 2.5f);
        var p = mover.GameObject.Position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"stopped at {p}");
            // The round foot rests on the slope a little above the surface under its centre.
            var angle = degrees * MathF.PI / 180f;
            // A ball of radius r touching a slope has its centre r / cos(angle) above the surface,
            // measured straight up, and its lowest point is r below that centre. The foot
            // therefore floats by r × (1 / cos(angle) - 1): about 0.026 at 20° and 0.088 at 35°.
            var surface = p.X * MathF.Tan(angle) + mover.Radius * (1f / MathF.Cos(angle) - 1f);
            Assert.InRange(p.Y, surface - 0.05f, surface + 0.05f);
            Assert.True(mover.IsGrounded);

            // Standing still on it, it does not slide down.
            var rest = mover.GameObject.Position;
            world.Run(60);
            Assert.True(Vector3.Distance(rest, mover.GameObject.Position) < 0.02f);
        }
        else
        {
            // The mover may press a little way onto the foot of the ramp, but must not gain real
            // height.
            Assert.True(p.X < 0.5f, $"climbed to {p}");
            Assert.True(p.Y < 0.4f, $"climbed to {p}");
        }
    }

    [Fact]
    public void A_jump_under_a_low_ceiling_stops_at_the_ceiling_and_comes_down()
    {
        var world = Worlds.New();
        world.Floor();
        world.Box(new Vector3(0, 2.5f, 0), new Vector3(6, 0.2f, 6));
        var mover = world.Mover(Vector3.Zero);
        world.Run(5);
        mover.Jump(8f);
        var highest = 0f;
        var hitCeiling = false;
        for (var i = 0; i < 90; i++)
        {
            world.Step(Worlds.Frame);
            highest = MathF.Max(highest, mover.GameObject.Position.Y);
            // The flags are gathered over the whole jump, because the ceiling contact may show in
            // a single frame.
            hitCeiling |= (mover.LastFlags & MoveFlags.Above) != 0;
        }
        Assert.True(hitCeiling);
        // Ceiling underside 2.4, mover 1.8 tall.
        Assert.InRange(highest, 0.5f, 0.61f);
        Assert.True(mover.IsGrounded);
        Assert.InRange(mover.GameObject.Position.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Pushed_into_a_corner_it_stays_out_of_both_walls()
    {
        var world = Worlds.New();
        world.Floor();
        world.Box(new Vector3(5, 1.5f, 0), new Vector3(1, 3, 12));
        world.Box(new Vector3(0, 1.5f, 5), new Vector3(12, 3, 1));
        var mover = world.Mover(Vector3.Zero);
        world.Run(5);
        // Asks for 12 m along both axes. The inner faces are at 4.5, so the mover has to stop at
        // 4.1 in x and z together, without being squeezed out through one wall by the other.
        world.Walk(mover, new Vector3(3, 0, 3), 4f);
        var p = mover.GameObject.Position;
        Assert.InRange(p.X, 4.0f, 4.11f);
        Assert.InRange(p.Z, 4.0f, 4.11f);
        Assert.InRange(p.Y, -0.02f, 0.02f);
    }

    [Fact]
    public void Two_movers_do_not_walk_through_each_other()
    {
        var world = Worlds.New();
        world.Floor();
        var a = world.Mover(Vector3.Zero);
        var b = world.Mover(new Vector3(3, 0, 0), tag: "Enemy", layer: Layers.Enemies);
        world.Run(5);
        world.Walk(a, new Vector3(3, 0, 0), 2f);
        // Two radii make 0.8, and 0.02 is tolerance. Unhindered, a would walk 6 m and end 3 m
        // beyond b.
        Assert.True(b.GameObject.Position.X - a.GameObject.Position.X >= 0.78f);
    }

    [Fact]
    public void A_hidden_wall_is_not_there_and_comes_back_when_shown()
    {
        var world = Worlds.New();
        world.Floor();
        var wall = world.Box(new Vector3(3, 1.5f, 0), new Vector3(1, 3, 10));
        wall.GameObject.SetActive(false);
        var mover = world.Mover(Vector3.Zero);
        world.Run(5);
        world.Walk(mover, new Vector3(4, 0, 0), 1.5f);
        // The wall would cover x from 2.5 to 3.5, so getting past 5 means walking straight through
        // its place.
        Assert.True(mover.GameObject.Position.X > 5f);
        Assert.False(wall.InPhysics);
        wall.GameObject.SetActive(true);
        // Checked with no frame in between: showing the object puts the collider back at once.
        Assert.True(wall.InPhysics);
        world.Walk(mover, new Vector3(-4, 0, 0), 1.5f);
        // Coming back from the far side, the mover stops at the other face, 3.5 + 0.4 = 3.9.
        Assert.InRange(mover.GameObject.Position.X, 3.89f, 4.0f);
    }

    [Fact]
    public void Walks_over_a_terrain_height_field_and_stands_on_it()
    {
        var world = Worlds.New();
        var go = world.Create("terrain");
        // 21 samples at 1 m spacing, centred on the origin, so the ground at x is (x + 10) × 0.2
        // high.
        go.LocalPosition = new Vector3(-10, 0, -10);
        var field = go.AddComponent<HeightFieldCollider>();
        var heights = new float[21 * 21];
        for (var z = 0; z < 21; z++)
            for (var x = 0; x < 21; x++) heights[z * 21 + x] = x * 0.2f;
        field.SetHeights(heights, 21, 21, 1f);
        var mover = world.Mover(new Vector3(0, 5, 0));
        world.Run(90);
        Assert.True(mover.IsGrounded);
        // At x = 0 the ground is 10 × 0.2 = 2.
        Assert.InRange(mover.GameObject.Position.Y, 2f - 0.05f, 2f + 0.05f);
        world.Walk(mover, new Vector3(3, 0, 0), 1f);
        // 3 m further east the ground is 0.6 higher.
        Assert.InRange(mover.GameObject.Position.Y, 2.6f - 0.07f, 2.6f + 0.07f);
        Assert.True(mover.IsGrounded);
    }
}
