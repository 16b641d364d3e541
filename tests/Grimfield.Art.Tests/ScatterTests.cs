/*
 * Checks where ground cover is placed and how much of it is drawn from a given eye point. The
 * placement test reads each instance's position from its transform and holds it against the same
 * setting's terrain, using DistanceToPath for the track. The selection test works on one group and
 * compares what Select returns for near, far and repeated eye points.
 */
using System.Numerics;
using Grimfield.Art;

namespace Grimfield.Art.Tests;

public sealed class ScatterTests
{
    public static TheoryData<Setting> Settings => [.. Enum.GetValues<Setting>()];

    [Theory]
    [MemberData(nameof(Settings))]
    public void Cover_stands_on_the_ground_off_the_tracks_and_out_of_the_water(Setting setting)
    {
        var lib = Library.Default;
        var terrain = lib.Terrain(setting);
        var scatter = lib.Scatter(setting);
        // Compares order as well as content: one group for each mesh name, in the generator's
        // sequence.
        Assert.Equal(ScatterGenerator.MeshNames, scatter.Groups.Select(g => g.Mesh));
        foreach (var group in scatter.Groups)
        {
            Assert.True(lib.Meshes.ContainsKey(group.Mesh), group.Mesh);
            Assert.NotEmpty(group.Transforms);
            Assert.Equal(group.Transforms.Count, group.Ranks.Count);
            foreach (var t in group.Transforms)
            {
                // The fourth row of a Matrix4x4 holds the translation.
                var (x, y, z) = (t.M41, t.M42, t.M43);
                // An instance may sink up to 0.1 into the ground but rise only 0.01 above it,
                // since a gap shows and a buried base does not.
                Assert.InRange(y, terrain.HeightAt(x, z) - 0.1f, terrain.HeightAt(x, z) + 0.01f);
                // Settings without a track or a lake skip that check.
                if (terrain.Shape.Path is { } path)
                    Assert.True(DistanceToPath(path, x, z) > terrain.Shape.PathWidth, $"{group.Mesh} on the track at {x:F1}, {z:F1}");
                if (terrain.Shape.LakeCenter is { } c)
                    Assert.True(Vector2.Distance(new(x, z), c) > terrain.Shape.LakeRadius, $"{group.Mesh} in the lake at {x:F1}, {z:F1}");
            }
        }
    }

    [Fact]
    public void Cover_thins_with_distance_and_selecting_it_keeps_the_same_instances()
    {
        var grass = Library.Default.Scatter(Setting.Farmland).Groups[0];
        var into = new Matrix4x4[grass.Transforms.Count];
        // seen from the middle everything close is drawn, seen from far off only a thinned share
        var atCentre = grass.Select(Vector3.Zero, into);
        // Writes to the same array as the call before. As it selects nothing, the first selection
        // must still be in there for the comparison at the end.
        var fromAway = grass.Select(new Vector3(400, 0, 400), into);
        Assert.Equal(0, fromAway);
        Assert.InRange(atCentre, 1, grass.Transforms.Count - 1);
        // Counts by distance on the ground plane; within NearDistance the density is 1, so none of
        // these may be thinned out.
        var near = grass.Transforms.Count(t => new Vector2(t.M41, t.M43).Length() < ScatterSet.NearDistance);
        Assert.True(atCentre >= near);
        Assert.Equal(1f, ScatterSet.DensityAt(ScatterSet.NearDistance));
        Assert.True(ScatterSet.DensityAt(30) > ScatterSet.DensityAt(50) && ScatterSet.DensityAt(50) > 0);
        Assert.Equal(0f, ScatterSet.DensityAt(ScatterSet.FarDistance));
        // the same eye gives the same choice: nothing flickers in and out while standing still
        var again = new Matrix4x4[into.Length];
        Assert.Equal(atCentre, grass.Select(Vector3.Zero, again));
        Assert.Equal(into.AsSpan(0, atCentre).ToArray(), again.AsSpan(0, atCentre).ToArray());
    }

    /// <summary>
    /// Shortest distance on the ground plane to any segment, with z stored as the vector's Y.
    /// Clamping t keeps the nearest point on the segment: for (0,0) to (10,0) and the point (13,4),
    /// t goes from 1.3 to 1 and the distance is 5. Neighbouring points must differ, as their
    /// squared distance is the divisor.
    /// </summary>
    private static float DistanceToPath(Vector2[] path, float x, float z)
    {
        var best = float.MaxValue;
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var ab = path[i + 1] - path[i];
            var t = Math.Clamp(Vector2.Dot(new Vector2(x, z) - path[i], ab) / ab.LengthSquared(), 0, 1);
            best = MathF.Min(best, Vector2.Distance(new Vector2(x, z), path[i] + ab * t));
        }
        return best;
    }
}
