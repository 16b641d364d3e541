/*
 * Checks the generated ground, lake and paths of the three settings, and the table of stage skies.
 * The terrain tests take a patch from Library.Default and compare its drawn mesh, its HeightAt
 * lookup and the Shape it was built from, so a change to one that the others do not follow shows
 * up here. Slope gives the path test a rough steepness. The sky test stands apart and needs only
 * Skies.
 */
using System.Numerics;
using Grimfield.Art;

namespace Grimfield.Art.Tests;

public sealed class TerrainAndSkyTests
{
    [Theory]
    [InlineData(Setting.Farmland)]
    [InlineData(Setting.Forest)]
    [InlineData(Setting.Town)]
    public void Height_lookup_matches_the_drawn_triangles(Setting setting)
    {
        var t = Library.Default.Terrain(setting);
        var mesh = t.Mesh;
        // the centroid of any triangle lies on that triangle, so the lookup must return its height
        for (var tri = 0; tri < mesh.TriangleCount; tri += 97)
        {
            // Corners are read straight from Positions, three per triangle, so this relies on the
            // terrain mesh not sharing vertices between triangles.
            var c = (mesh.Positions[tri * 3] + mesh.Positions[tri * 3 + 1] + mesh.Positions[tri * 3 + 2]) / 3;
            Assert.True(MathF.Abs(c.Y - t.HeightAt(c.X, c.Z)) < 1e-3f, $"triangle {tri}: {c.Y} vs {t.HeightAt(c.X, c.Z)}");
        }
        Assert.True(float.IsFinite(t.HeightAt(1e6f, -1e6f)), "outside the patch the edge height is used");
    }

    [Theory]
    [InlineData(Setting.Farmland)]
    [InlineData(Setting.Forest)]
    [InlineData(Setting.Town)]
    public void Ground_colours_blend_from_triangle_to_triangle_with_no_step_at_an_edge(Setting setting)
    {
        // every triangle meeting at a grid point gives it the same colour, so edges cannot saw-tooth
        var mesh = Library.Default.Terrain(setting).Mesh;
        var seen = new Dictionary<(int, int), Engine.Rgba>();
        var distinct = new HashSet<Engine.Rgba>();
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            // Positions are rounded to hundredths so that tiny float differences do not split one
            // grid point into two keys.
            var key = ((int)MathF.Round(mesh.Positions[i].X * 100), (int)MathF.Round(mesh.Positions[i].Z * 100));
            // The first vertex seen at a point sets the colour, and later ones there must equal it
            // exactly.
            if (seen.TryGetValue(key, out var c)) Assert.Equal(c, mesh.Colors[i]);
            else seen[key] = mesh.Colors[i];
            distinct.Add(mesh.Colors[i]);
        }
        // Without this a ground of one flat colour would pass the test above.
        Assert.True(distinct.Count > 200, $"{setting}: only {distinct.Count} colours over the ground");
    }

    [Fact]
    public void The_lake_surface_is_level_smooth_and_clearer_toward_its_shore()
    {
        var t = Library.Default.Terrain(Setting.Forest);
        var water = t.Water!;
        var c = t.Shape.LakeCenter!.Value;
        // Keeps only vertices at water level whose normals point up, leaving out the rest of the
        // water mesh.
        var top = Enumerable.Range(0, water.VertexCount).Where(i => MathF.Abs(water.Positions[i].Y - t.WaterLevel) < 1e-4f && water.Normals[i].Y > 0).ToArray();
        Assert.NotEmpty(top);
        Assert.All(top, i => Assert.Equal(Vector3.UnitY, water.Normals[i]));
        var middle = top.Where(i => Vector2.Distance(new(water.Positions[i].X, water.Positions[i].Z), c) < 1f).Max(i => water.Colors[i].A);
        // The shore is sampled in a ring from 0.88 to 0.92 of the lake radius. Min and Max throw
        // when nothing matches, so the water mesh needs vertices both in this ring and within 1
        // unit of the centre.
        var nearShore = top.Where(i => MathF.Abs(Vector2.Distance(new(water.Positions[i].X, water.Positions[i].Z), c) / t.Shape.LakeRadius - 0.9f) < 0.02f).Min(i => water.Colors[i].A);
        Assert.True(nearShore < middle, $"shore alpha {nearShore}, middle {middle}");
        Assert.True(middle < 255, "the water is opaque");
    }

    [Fact]
    public void Paths_are_flatter_than_open_ground()
    {
        var t = Library.Default.Terrain(Setting.Farmland);
        var path = TerrainGenerator.ForSetting(Setting.Farmland).Path!;
        var onPath = new List<float>();
        var off = new List<float>();
        for (var i = 0; i < 200; i++)
        {
            // Runs from 0.1 to just under 0.9, keeping clear of both path ends, where the ground
            // climbs to the rim.
            var s = i / 200f * 0.8f + 0.1f;
            // The whole part of the scaled position picks the segment and the rest is the way
            // along it: with 5 points, 0.4 gives 1.6, segment 1 at 0.6. As s stays below 1, seg +
            // 1 is a valid index.
            var seg = (int)(s * (path.Length - 1));
            var p = Vector2.Lerp(path[seg], path[seg + 1], s * (path.Length - 1) - seg);
            onPath.Add(Slope(t, p.X, p.Y));
            // Open ground is sampled 25 units to the side in z, so both lists cover the same
            // stretch of the patch.
            off.Add(Slope(t, p.X, p.Y + 25));
        }
        Assert.True(onPath.Average() < off.Average() * 0.6f, $"path slope {onPath.Average():F3} vs ground {off.Average():F3}");
    }

    [Theory]
    [InlineData(Setting.Farmland)]
    [InlineData(Setting.Forest)]
    [InlineData(Setting.Town)]
    public void Paths_climb_the_rim_hills_instead_of_notching_them(Setting setting)
    {
        var t = Library.Default.Terrain(setting);
        var path = t.Shape.Path!;
        // Each pair is ordered from its neighbour out to the end point, so along points outward at
        // both ends.
        foreach (var (end, inner) in new[] { (path[0], path[1]), (path[^1], path[^2]) })
        {
            // a point on the path just inside the patch edge, and points across the path from it
            var along = Vector2.Normalize(end - inner);
            var p = inner + along * (Vector2.Distance(inner, end) * 0.95f);
            var across = new Vector2(-along.Y, along.X) * (t.Shape.PathWidth * 4);
            // Averaging the two sides cancels a hill that simply slopes across the path, leaving
            // only how deep the path is cut.
            var side = (t.HeightAt(p.X + across.X, p.Y + across.Y) + t.HeightAt(p.X - across.X, p.Y - across.Y)) * 0.5f;
            Assert.True(t.HeightAt(p.X, p.Y) > side - t.Shape.Relief * 0.8f, $"{setting}: path at {p} is {t.HeightAt(p.X, p.Y):F1} m, the rim beside it {side:F1} m");
        }
    }

    [Fact]
    public void The_lake_holds_water_and_its_shore_rises_out_of_it()
    {
        var t = Library.Default.Terrain(Setting.Forest);
        var shape = t.Shape;
        Assert.NotNull(t.Water);
        var c = shape.LakeCenter!.Value;
        Assert.True(t.HeightAt(c.X, c.Y) < t.WaterLevel - 1);
        // Steps of half a radian give 13 directions around the lake.
        for (var a = 0f; a < MathF.Tau; a += 0.5f)
        {
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            var inside = c + dir * shape.LakeRadius * 0.7f;
            // Nothing is asked between 0.7 and 1.6 of the radius, which leaves the waterline free
            // to wander.
            var shore = c + dir * shape.LakeRadius * 1.6f;
            Assert.True(t.HeightAt(inside.X, inside.Y) < t.WaterLevel, $"lake bed at angle {a}");
            Assert.True(t.HeightAt(shore.X, shore.Y) > t.WaterLevel, $"shore at angle {a}");
        }
        Assert.Null(Library.Default.Terrain(Setting.Town).Water);
    }

    [Fact]
    public void Each_of_the_fifteen_stages_has_its_own_sky_and_night_is_darker_than_day()
    {
        var skies = Enumerable.Range(1, Skies.StageCount).Select(Skies.ForLevel).ToList();
        Assert.Equal(Skies.StageCount, skies.Select(s => s.Name).Distinct().Count());
        Assert.All(skies, s => Assert.InRange(s.SunDirection.Length(), 0.999f, 1.001f));
        // Stage 4 of the second group is level 9, that is 5 + 4, so groups are five stages long.
        Assert.Equal(Skies.ForLevel(9), Skies.ForStage(2, 4));
        foreach (var (day, night) in new[] { (1, 4), (7, 9), (11, 14) })
        {
            // The list counts from 0 and levels from 1, hence the - 1.
            Assert.True(skies[night - 1].AmbientLight < skies[day - 1].AmbientLight * 0.5f);
            Assert.True(skies[night - 1].Zenith.R + skies[night - 1].Zenith.G < skies[day - 1].Zenith.R + skies[day - 1].Zenith.G);
        }
        Assert.Equal(Weather.Storm, Skies.ForLevel(5).Weather);
        Assert.Equal(Weather.Blizzard, Skies.ForLevel(10).Weather);
        Assert.True(Skies.ForLevel(6).FogDensity > Skies.ForLevel(7).FogDensity * 4, "the lumber camp lies in morning fog");
        // Levels run from 1 to 15, and the numbers just outside must throw rather than be clamped.
        Assert.Throws<ArgumentOutOfRangeException>(() => Skies.ForLevel(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => Skies.ForLevel(16));
    }

    private static float Slope(TerrainPatch t, float x, float z)
    {
        const float d = 1.5f;
        // Adds the height change across 3 units in x and in z without dividing by the distance: a
        // plane rising 0.1 per unit along x gives 0.3. The result is good for comparing places,
        // not as a true gradient.
        return MathF.Abs(t.HeightAt(x + d, z) - t.HeightAt(x - d, z)) + MathF.Abs(t.HeightAt(x, z + d) - t.HeightAt(x, z - d));
    }
}
