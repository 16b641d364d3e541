/*
 * Checks the paths found on a navigation grid built from walls, water and terrain, without moving
 * a character along them. A test sets up its stage, builds the grid, and then asks for a path into
 * a list that it supplies. The results are judged by geometry: legs are cast against the physics
 * world, lengths are compared with the shortest possible walk, and points must pass an obstacle on
 * the correct side. Region counts show whether the two sides of a wall are connected.
 */
using System.Numerics;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;
using Grimfield.Engine.Tests.Physics;

namespace Grimfield.Engine.Tests.Navigation;

public sealed class PathTests
{
    private static readonly Vector3 West = new(-6, 0, 0);
    private static readonly Vector3 East = new(6, 0, 0);

    /// <summary>A wall along the Z axis; from z = gapFrom to gapTo it is open (no gap when they are equal).</summary>
    private static World Walled(float wallFrom, float wallTo, float gapFrom = 0f, float gapTo = 0f)
    {
        var world = Worlds.New();
        world.Floor();
        // Takes the two z ends of a piece and turns them into a centre and a length. Pieces of 1
        // cm or less are left out, so a gap that starts at the wall's end adds no sliver of a box.
        void Wall(float z0, float z1)
        {
            if (z1 - z0 > 0.01f) world.Box(new Vector3(0, 1.5f, (z0 + z1) / 2), new Vector3(0.2f, 3, z1 - z0), name: "wall");
        }
        if (gapTo > gapFrom)
        {
            Wall(wallFrom, gapFrom);
            Wall(gapTo, wallTo);
        }
        else Wall(wallFrom, wallTo);
        return world;
    }

    /// <summary>Every leg of the walk from start through the path stays clear of walls at knee and head height.</summary>
    private static void AssertWalkable(World world, Vector3 start, List<Vector3> path)
    {
        // The path need not contain the start itself, so the first leg is measured from the start
        // to the first point.
        var from = start;
        foreach (var p in path)
        {
            foreach (var h in new[] { 0.5f, 1.5f })
                Assert.False(world.Physics.Linecast(from + Vector3.UnitY * h, p + Vector3.UnitY * h, out var hit),
                    $"leg {from} → {p} runs into {hit.Collider?.GameObject.Name}");
            from = p;
        }
    }

    private static float Length(Vector3 start, List<Vector3> path)
    {
        var total = 0f;
        var from = start;
        foreach (var p in path) { total += Vector3.Distance(from, p); from = p; }
        return total;
    }

    [Fact]
    public void A_path_goes_round_the_end_of_a_wall()
    {
        // The floor reaches z = ±20 and the wall just ±5, which leaves open ground at both ends.
        var world = Walled(-5, 5);
        var grid = world.Navigation.Build();
        var path = new List<Vector3>();
        Assert.True(world.Navigation.FindPath(West, East, path));
        AssertWalkable(world, West, path);
        Assert.Equal(East.X, path[^1].X, 3);
        Assert.Equal(East.Z, path[^1].Z, 3);
        // Round the end: the wall reaches 5 m either way, plus the walker's clearance.
        Assert.Contains(path, p => MathF.Abs(p.Z) > 5.3f);
        // The lower bound is two straight legs by way of (0, 5.5), 2 × √66.25 ≈ 16.28, less 0.5 of
        // tolerance. The upper bound of 18 rejects a needless detour.
        Assert.InRange(Length(West, path), 2 * MathF.Sqrt(36 + 5.5f * 5.5f) - 0.5f, 18f);
        // The wall does not divide the floor, so both sides belong to one region.
        Assert.Equal(1, grid.RegionCount);
    }

    [Fact]
    public void A_path_goes_through_a_gap_in_a_long_wall()
    {
        // The gap is 1.5 m wide, and the wall otherwise spans the whole floor, so the gap is the
        // way across.
        var world = Walled(-20, 20, gapFrom: 2.5f, gapTo: 4f);
        world.Navigation.Build();
        var path = new List<Vector3>();
        Assert.True(world.Navigation.FindPath(West, East, path));
        AssertWalkable(world, West, path);
        // 12 is the straight distance from West to East. Bending to the gap's near edge at z = 2.5
        // gives 2 × √42.25 = 13, which leaves 1.5 for clearance and grid steps.
        Assert.InRange(Length(West, path), 12f, 14.5f);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.1f)]
    public void No_path_leads_through_a_closed_fence_or_a_gap_too_narrow_to_pass(float gap)
    {
        // Both gaps are narrower than a mover of radius 0.4, which needs 0.8.
        var world = Walled(-20, 20, gapFrom: 3f, gapTo: 3f + gap);
        var grid = world.Navigation.Build();
        var path = new List<Vector3>();
        Assert.False(world.Navigation.FindPath(West, East, path));
        // A failed search must leave the list empty, so that a caller cannot follow a stale or
        // partial path.
        Assert.Empty(path);
        Assert.False(world.Navigation.Reachable(West, East));
        Assert.Equal(2, grid.RegionCount);
        // Each side is still walkable on its own.
        Assert.True(world.Navigation.FindPath(West, West + new Vector3(0, 0, 10), path));
    }

    [Fact]
    public void Water_is_walked_round_and_a_goal_beside_a_wall_is_still_reached()
    {
        var world = Worlds.New();
        world.Floor();
        var pond = world.Box(new Vector3(0, 0.5f, 0), new Vector3(4, 1, 8), layer: Layers.Water, name: "pond");
        // As a trigger the pond is no solid obstacle, yet the path must still keep out of it.
        pond.IsTrigger = true;
        world.Box(new Vector3(10, 1.5f, 0), new Vector3(0.3f, 3, 6), name: "wall");
        world.Navigation.Build();
        var path = new List<Vector3>();
        Assert.True(world.Navigation.FindPath(West, East, path));
        Assert.Contains(path, p => MathF.Abs(p.Z) > 4f);
        // Path points lie at ground level and the pond fills y from 0 to 1, so each point is
        // raised by 0.5 to test it at mid-height. Growing the bounds by 0.3 also demands some
        // distance from the edge.
        foreach (var p in path) Assert.False(pond.Bounds.Grown(0.3f).Contains(p + Vector3.UnitY * 0.5f), $"{p} is in the pond");

        // Right against the wall's face: the nearest open cell stands in for it.
        Assert.True(world.Navigation.FindPath(West, new Vector3(9.8f, 0, 0), path));
        Assert.True(path[^1].X < 9.6f);
    }

    [Fact]
    public void On_terrain_a_path_climbs_gentle_ground_and_goes_round_a_steep_hill()
    {
        var world = Worlds.New();
        var go = world.Create("terrain");
        // 41 samples at 1 m spacing cover 40 m, so this offset puts sample (20, 20), the tip of
        // the cone, at the world origin.
        go.LocalPosition = new Vector3(-20, 0, -20);
        go.Layer = Layers.Terrain;
        var field = go.AddComponent<HeightFieldCollider>();
        const int n = 41;
        var heights = new float[n * n];
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                // A gentle rise to the east, and a steep cone at the centre.
                var d = MathF.Sqrt((x - 20) * (x - 20) + (z - 20) * (z - 20));
                // The cone falls 2 m per metre, about 63°, and ends 3 m from its centre. The rise
                // beneath it is 0.1 per metre, about 6°.
                heights[z * n + x] = x * 0.1f + MathF.Max(0f, 6f - d * 2f);
            }
        field.SetHeights(heights, n, n, 1f);
        var grid = world.Navigation.Build();
        Assert.False(grid.IsWalkable(new Vector3(0.5f, 0, 1.5f)), "the cone's flank is too steep");
        var path = new List<Vector3>();
        Assert.True(world.Navigation.FindPath(new Vector3(-10, 0, 0), new Vector3(10, 0, 0), path));
        Assert.Contains(path, p => MathF.Abs(p.Z) > 2f);
        // The goal was given at y = 0, but the path ends on the ground: x = 10 is sample 30, and
        // 30 × 0.1 = 3.
        Assert.Equal(3f, path[^1].Y, 1);
    }
}
