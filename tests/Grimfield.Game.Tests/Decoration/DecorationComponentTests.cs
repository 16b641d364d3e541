/*
 * Steps flickering lights, waypoint movers, orbiting cameras and the root motion relay in small
 * worlds of their own and measures what they do over time. Helper methods build a world with one
 * component in it, and Step advances it by a number of frames of fixed length. Many tests run the
 * same setup at 60 and at 30 frames a second for the same total time and expect the same outcome,
 * so motion must depend on elapsed time and not on the count of frames. Tolerances are there for
 * float rounding, which differs between the two rates.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Decoration;

namespace Grimfield.Game.Tests.Decoration;

/// <summary>The decoration components alone, in a bare world stepped at a fixed rate.</summary>
public sealed class DecorationComponentTests
{
    private static World NewWorld() => new() { RethrowErrors = true };

    private static void Step(World world, int frames, float dt)
    {
        for (var i = 0; i < frames; i++) world.Step(dt);
    }

    /// <summary>
    /// Brightness 2 and depth 0.4 let the level run from 1 - 0.4 = 0.6 up to 1, and so the light's
    /// intensity from 1.2 to 2.
    /// </summary>
    private static (World World, Flicker Flicker, Light Light) Lamp(ulong seed)
    {
        var world = NewWorld();
        var go = world.Create("Lamp");
        var light = go.AddComponent(new Light { Kind = LightKind.Point });
        var flicker = go.AddComponent(new Flicker { Light = light, Brightness = 2f, Depth = 0.4f, ChangesPerSecond = 7f, Seed = seed });
        return (world, flicker, light);
    }

    [Fact]
    public void A_flicker_stays_in_its_range_and_really_varies()
    {
        var (world, flicker, light) = Lamp(5);
        var (low, high) = (float.MaxValue, float.MinValue);
        // Ten seconds at seven changes a second give about seventy changes, enough for the spread
        // checked at the end to show.
        for (var i = 0; i < 600; i++)
        {
            world.Step(1f / 60f);
            Assert.InRange(flicker.Level, 0.6f - 1e-5f, 1f + 1e-5f);
            Assert.Equal(2f * flicker.Level, light.Intensity, 4);
            (low, high) = (MathF.Min(low, flicker.Level), MathF.Max(high, flicker.Level));
        }
        Assert.True(high - low > 0.15f, $"the light barely changes ({low}..{high})");
    }

    [Fact]
    public void A_flicker_is_the_same_for_a_seed_different_for_another_and_independent_of_the_frame_rate()
    {
        var a = Lamp(7);
        var b = Lamp(7);
        var slow = Lamp(7);
        var other = Lamp(8);
        var differs = false;
        for (var second = 0; second < 4; second++)
            for (var sample = 1; sample <= 4; sample++)
            {
                // a quarter second: 15 frames at 60 a second, 15 at 60 again, and 7.5... so sample on whole frames of both
                Step(a.World, 15, 1f / 60f);
                Step(b.World, 15, 1f / 60f);
                Step(other.World, 15, 1f / 60f);
                // The slow world is stepped on even samples only: 15 frames of a thirtieth make
                // half a second, which the others reach after two samples of 15 sixtieths.
                if (sample % 2 == 0)
                {
                    Step(slow.World, 15, 1f / 30f);
                    Assert.Equal(a.Flicker.Level, slow.Flicker.Level, 4);
                }
                // Exact equality holds here because both worlds add up the same step lengths. The
                // slow world adds different ones, so it is compared to four decimals.
                Assert.Equal(a.Flicker.Level, b.Flicker.Level);
                differs |= MathF.Abs(a.Flicker.Level - other.Flicker.Level) > 1e-3f;
            }
        Assert.True(differs, "two seeds flicker in step");
    }

    [Fact]
    public void Sixty_steps_of_a_sixtieth_and_thirty_of_a_thirtieth_end_on_the_same_brightness()
    {
        var fast = Lamp(3);
        var slow = Lamp(3);
        Step(fast.World, 60, 1f / 60f);
        Step(slow.World, 30, 1f / 30f);
        Assert.Equal(fast.Light.Intensity, slow.Light.Intensity, 4);
        // LevelAt gives the level from seed, depth, rate and time alone. Matching it after one
        // second shows that the component carries no history which could drift.
        Assert.Equal(Flicker.LevelAt(3, 0.4f, 7f, 1.0), fast.Flicker.Level, 4);
    }

    /// <summary>
    /// Four sides of 10 m on the ground, 40 m round, starting along +X and then turning to -Z.
    /// </summary>
    private static readonly Vector3[] Square = [new(0, 0, 0), new(10, 0, 0), new(10, 0, -10), new(0, 0, -10)];

    /// <summary>
    /// The default turn rate of 720 degrees a second takes a right-angled corner in an eighth of a
    /// second, so tests about position are hardly concerned with turning.
    /// </summary>
    private static (World, WaypointMover, GameObject) Mover(Vector3[] points, WaypointLoop loop, float speed = 5f, float turn = 720f)
    {
        var world = NewWorld();
        var go = world.Create("Crow");
        var mover = go.AddComponent(new WaypointMover { Points = points, Speed = speed, Loop = loop, TurnDegreesPerSecond = turn });
        return (world, mover, go);
    }

    [Fact]
    public void A_mover_passes_through_every_point_and_goes_round_again()
    {
        var (world, mover, go) = Mover(Square, WaypointLoop.Loop);
        var nearest = new float[Square.Length];
        Array.Fill(nearest, float.MaxValue);
        var targets = new List<int>();
        // two laps of 40 m at 5 m/s
        for (var i = 0; i < 16 * 60 + 6; i++)
        {
            world.Step(1f / 60f);
            for (var p = 0; p < Square.Length; p++) nearest[p] = MathF.Min(nearest[p], Vector3.Distance(go.Position, Square[p]));
            // A target is noted only when it changes, so the list gives the order of the legs and
            // not their length. The mover starts on point 0 and heads for point 1 first.
            if (targets.Count == 0 || targets[^1] != mover.Target) targets.Add(mover.Target);
        }
        // A frame covers 5 / 60 = 0.083 m, so a mover that goes through a point is seen within
        // about 0.04 m of it.
        Assert.All(nearest, d => Assert.True(d < 0.1f, $"a point was missed by {d} m"));
        Assert.Equal([1, 2, 3, 0, 1, 2, 3, 0, 1], targets);
        Assert.Equal(8, mover.Reached);
    }

    [Fact]
    public void A_ping_pong_mover_turns_back_at_each_end()
    {
        Vector3[] line = [new(0, 0, 0), new(5, 0, 0), new(10, 0, 0)];
        var (world, mover, _) = Mover(line, WaypointLoop.PingPong);
        var targets = new List<int>();
        for (var i = 0; i < 9 * 60; i++)
        {
            world.Step(1f / 60f);
            // An end of the line stands once between its neighbours, as in 1, 2, 1: the mover
            // turns round there and does not jump back to the start.
            if (targets.Count == 0 || targets[^1] != mover.Target) targets.Add(mover.Target);
        }
        // 45 m of 5 m legs: out to the far end, back to the start, and the same again
        Assert.Equal([1, 2, 1, 0, 1, 2, 1, 0, 1], targets);
    }

    [Fact]
    public void A_mover_faces_its_travel_and_swings_round_corners_no_faster_than_its_turn_rate()
    {
        // At 2 m/s a side takes five seconds, and at 90 degrees a second a corner takes one, so
        // the swing spreads over many frames and its rate can be measured.
        var (world, _, go) = Mover(Square, WaypointLoop.Loop, speed: 2f, turn: 90f);
        world.Step(1f / 60f);
        // the first leg runs along +X
        Step(world, 60, 1f / 60f);
        Assert.True(Vector3.Dot(go.Forward, Vector3.UnitX) > 0.999f, $"faces {go.Forward} on a leg along +X");
        var last = go.Forward;
        var widest = 0f;
        for (var i = 0; i < 8 * 60; i++)
        {
            world.Step(1f / 60f);
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN. The clamp keeps that out of the maximum.
            widest = MathF.Max(widest, MathF.Acos(Math.Clamp(Vector3.Dot(last, go.Forward), -1f, 1f)));
            last = go.Forward;
        }
        // 90 degrees a second is 1.5 degrees, or about 0.026 radians, in a frame. The extra
        // thousandth covers rounding.
        Assert.True(widest <= 90f * MathF.PI / 180f / 60f + 1e-3f, $"turned {widest * 180 / MathF.PI} degrees in one frame");
        // by the middle of the second leg (along -Z) it has swung round
        Assert.True(Vector3.Dot(go.Forward, -Vector3.UnitZ) > 0.999f || Vector3.Dot(go.Forward, -Vector3.UnitX) > 0.999f);
    }

    [Fact]
    public void A_banking_mover_leans_into_its_turns_no_further_than_allowed_and_flies_level_on_a_straight()
    {
        // twelve points round a circle of 10 m, taken anticlockwise seen from above: a left turn all the way
        var ring = Enumerable.Range(0, 12).Select(k => new Vector3(MathF.Sin(k * MathF.Tau / 12) * 10, 12, MathF.Cos(k * MathF.Tau / 12) * 10)).ToArray();
        var world = NewWorld();
        var go = world.Create("Crow");
        var crow = go.AddComponent(new WaypointMover { Points = ring, Speed = 6f, TurnDegreesPerSecond = 120f, BankDegrees = 25f });
        // Five seconds, about half way round the ring, let the lean build up from level before
        // anything is measured.
        Step(world, 5 * 60, 1f / 60f);
        var (low, high, sum) = (float.MaxValue, float.MinValue, 0f);
        for (var i = 0; i < 5 * 60; i++)
        {
            world.Step(1f / 60f);
            var degrees = crow.Roll * 180f / MathF.PI;
            (low, high, sum) = (MathF.Min(low, degrees), MathF.Max(high, degrees), sum + degrees);
            Assert.True(Vector3.Dot(go.Right, Vector3.UnitY) > 0f, "the right wing should be up in a left turn");
        }
        // 6 m/s round 10 m leans about 20 degrees (tan = v * v / (r * g)); the ring's corners make it waver a little
        Assert.InRange(sum / (5 * 60), 16f, 24f);
        // The upper bound in both checks is BankDegrees with a hundredth for rounding. The low
        // bound shows that the lean never drops out between two corners.
        Assert.InRange(low, 10f, 25.01f);
        Assert.InRange(high, 15f, 25.01f);

        var line = NewWorld();
        var straight = line.Create("Crow").AddComponent(new WaypointMover { Points = [Vector3.Zero, new(0, 0, -200)], Speed = 6f, BankDegrees = 25f });
        // Two seconds at 6 m/s cover 12 m of a 200 m leg, so no corner comes near.
        Step(line, 120, 1f / 60f);
        Assert.Equal(0f, straight.Roll, 4);
    }

    [Fact]
    public void A_mover_is_in_the_same_place_at_any_frame_rate()
    {
        var (fast, _, a) = Mover(Square, WaypointLoop.Loop);
        var (slow, _, b) = Mover(Square, WaypointLoop.Loop);
        // 25 m round the square's corners in five seconds either way
        Step(fast, 60 * 5, 1f / 60f);
        Step(slow, 30 * 5, 1f / 30f);
        Assert.True(Vector3.Distance(a.Position, b.Position) < 1e-3f, $"{a.Position} against {b.Position}");
        // 25 m is 10 along +X, 10 along -Z and 5 back along -X, which ends at (5, 0, -10). Without
        // this check, two movers that both stood still would pass.
        Assert.True(Vector3.Distance(a.Position, new Vector3(5, 0, -10)) < 1e-3f, $"{a.Position} is not 25 m along");
    }

    [Fact]
    public void An_orbit_keeps_its_distance_and_height_and_looks_at_its_point()
    {
        var world = NewWorld();
        var go = world.Create("Camera");
        var target = new Vector3(3, 1, -4);
        // Height is measured from the target and not from the ground, so the camera flies at 1 + 4
        // = 5. Radius is the distance on the flat, without the height.
        var orbit = go.AddComponent(new OrbitCamera { Target = target, Radius = 12f, Height = 4f, DegreesPerSecond = 30f });
        var seen = new HashSet<int>();
        for (var i = 0; i < 12 * 60; i++)
        {
            world.Step(1f / 60f);
            var p = go.Position;
            Assert.Equal(12f, new Vector2(p.X - target.X, p.Z - target.Z).Length(), 3);
            Assert.Equal(target.Y + 4f, p.Y, 3);
            Assert.True(Vector3.Dot(go.Forward, Vector3.Normalize(target - p)) > 0.9999f, "looks away from its point");
            // A right axis without any vertical part means a level horizon.
            Assert.True(MathF.Abs(Vector3.Dot(go.Right, Vector3.UnitY)) < 1e-4f, "the camera rolls");
            // Twelve seconds at 30 degrees a second make one full turn. Each angle is reduced to
            // its quarter of the circle, and four different quarters show that the camera went all
            // the way round.
            seen.Add((int)MathF.Floor(orbit.Degrees / 90f));
        }
        Assert.Equal(4, seen.Count);
    }

    [Fact]
    public void An_orbit_over_an_arc_stays_within_it_and_is_the_same_at_any_frame_rate()
    {
        // Both cameras are made by one function, so that only the step length can make them
        // differ.
        OrbitCamera Make(out World world)
        {
            world = NewWorld();
            return world.Create("Camera").AddComponent(new OrbitCamera { Radius = 20f, StartDegrees = 10f, ArcDegrees = 30f, DegreesPerSecond = 3f });
        }
        var fast = Make(out var fastWorld);
        var slow = Make(out var slowWorld);
        var (low, high) = (float.MaxValue, float.MinValue);
        for (var i = 0; i < 60 * 40; i++)
        {
            fastWorld.Step(1f / 60f);
            // The slow world takes its step after every second fast one. Both have then run for
            // the same time, and only then are they compared.
            if (i % 2 == 1) slowWorld.Step(1f / 30f);
            (low, high) = (MathF.Min(low, fast.Degrees), MathF.Max(high, fast.Degrees));
            if (i % 2 == 1) Assert.Equal(fast.Degrees, slow.Degrees, 2);
        }
        // The arc lies evenly about the start, 10 - 15 = -5 to 10 + 15 = 25 degrees. Each end must
        // be approached to within half a degree and not be passed.
        Assert.InRange(low, -5.01f, -4.5f);
        Assert.InRange(high, 24.5f, 25.01f);
    }

    [Fact]
    public void An_orbit_round_a_stand_starts_on_the_given_view_and_keeps_the_stand_where_it_is_in_the_picture()
    {
        var world = NewWorld();
        var stand = world.Create("Stand");
        stand.Position = new Vector3(0.8f, 1.3f, 13.4f);
        var eye = new Vector3(0, 1.8f, 16f);
        // The view looks 20 m ahead while the stand is off to the right and under 3 m away, so a
        // camera that simply faced the stand would fail the first check of direction.
        var look = eye + new Vector3(0, -1.6f, -20f);
        var go = world.Create("Camera");
        var orbit = go.AddComponent(OrbitCamera.FromView(eye, look, stand, arcDegrees: 14f, periodSeconds: 45f));
        world.Step(1f / 60f);
        Assert.True(Vector3.Distance(go.Position, eye) < 1e-3f, $"starts at {go.Position}");
        Assert.True(Vector3.Dot(go.Forward, Vector3.Normalize(look - eye)) > 0.99999f, "starts looking elsewhere");
        // The stand's place in the camera's own axes: the offset from the camera, turned back by
        // the camera's rotation. While this vector stays the same, the stand keeps both its spot
        // in the picture and its distance.
        Vector3 StandSeen() => Vector3.Transform(stand.Position - go.Position, Quaternion.Inverse(go.Rotation));
        var seen = StandSeen();
        var (low, high) = (float.MaxValue, float.MinValue);
        // Fifty seconds are longer than the period of 45, so both ends of the 14 degree arc are
        // reached.
        for (var i = 0; i < 50 * 60; i++)
        {
            world.Step(1f / 60f);
            Assert.True(Vector3.Distance(StandSeen(), seen) < 1e-3f, $"the stand moves in the picture, to {StandSeen()} from {seen}");
            (low, high) = (MathF.Min(low, orbit.Degrees - orbit.StartDegrees), MathF.Max(high, orbit.Degrees - orbit.StartDegrees));
        }
        Assert.InRange(high - low, 13.9f, 14.01f);
        // the stand set down elsewhere (on the ground, once it is there): the camera follows it
        stand.Position += new Vector3(0, -0.4f, 0);
        // The camera takes up the stand's new position when the world is stepped, so one step has
        // to come before the comparison.
        world.Step(1f / 60f);
        Assert.True(Vector3.Distance(StandSeen(), seen) < 1e-3f);
    }

    /// <summary>A root that moves a fixed step along its own +Z each frame.</summary>
    private sealed class SteppingRoot : Component, IRootMotionSource
    {
        /// <summary>
        /// The upward 0.2 is there to be thrown away: the relay must take its height from the
        /// ground and count only the level half metre as travel.
        /// </summary>
        public Vector3 Step { get; set; } = new(0, 0.2f, 0.5f);

        public Vector3 TakeRootDelta() => Step;
    }

    [Fact]
    public void The_relay_moves_the_parent_by_the_root_movement_and_leaves_the_model_where_it_sits()
    {
        var world = NewWorld();
        var parent = world.Create("Walker");
        parent.Position = new Vector3(1, 0, 1);
        // The quarter turn of the parent and the half turn of the model add up, so the model's +Z
        // points along the world's -X. A relay that forgot either rotation would send the parent
        // another way.
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var model = world.Create("Model", parent);
        model.LocalPosition = new Vector3(0, 0.1f, 0);
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        model.AddComponent<SteppingRoot>();
        var relay = model.AddComponent(new RootMotionRelay { GroundHeight = (x, z) => x * 0.1f });
        var along = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, model.WorldMatrix));
        Step(world, 10, 1f / 60f);
        Assert.Equal(new Vector3(0, 0.1f, 0), model.LocalPosition);
        // ten steps of half a metre along the model's own +Z as the world sees it, the height dropped for the ground's
        var expected = new Vector3(1, 0, 1) + along * 5f;
        // The parent ends at x = 1 - 5 = -4, where the ground is at -0.4. The slope shows that the
        // height is asked for at the new place and not kept from the start.
        expected.Y = expected.X * 0.1f;
        Assert.True(Vector3.Distance(parent.Position, expected) < 1e-3f, $"the parent is at {parent.Position}, not {expected}");
        // Counting the climb as well would give about 5.39.
        Assert.Equal(5f, relay.Travelled, 3);
    }

    private static (World World, DecorCharacter Figure, GameObject Parent, GameObject Model) Figure()
    {
        var world = NewWorld();
        var character = CharacterGenerator.Generate(CharacterKind.Walker, 42);
        var parent = world.Create("Walker");
        var model = world.Create("Model", parent);
        // The half turn makes the model's +Z the parent's -Z. That is why the distance walked is
        // read below as minus Z.
        model.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var figure = model.AddComponent(new DecorCharacter { Character = character });
        model.AddComponent<RootMotionRelay>();
        return (world, figure, parent, model);
    }

    [Fact]
    public void A_walking_figure_is_carried_forward_at_its_legs_pace_at_any_frame_rate_and_its_model_stays_put()
    {
        var fast = Figure();
        var slow = Figure();
        // Both worlds run for four seconds, so the expected distance is four times GroundSpeed.
        Step(fast.World, 240, 1f / 60f);
        Step(slow.World, 120, 1f / 30f);
        Assert.InRange(fast.Figure.GroundSpeed, 0.2f, 3f);
        var walked = -fast.Parent.Position.Z;
        Assert.Equal(fast.Figure.GroundSpeed * 4f, walked, 2);
        Assert.True(MathF.Abs(fast.Parent.Position.X) < 1e-3f, "the figure strays sideways");
        Assert.Equal(walked, -slow.Parent.Position.Z, 3);
        Assert.Equal(Vector3.Zero, fast.Model.LocalPosition);
        // The drawn mesh must hold the positions the animator worked out last, or the figure would
        // glide along in a frozen pose.
        Assert.Equal(fast.Figure.Renderer!.Mesh!.Positions, fast.Figure.Animator!.Positions);
    }
}
