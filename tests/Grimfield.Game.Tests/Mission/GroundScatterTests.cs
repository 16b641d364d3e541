/*
 * Checks ground cover in two ways: a scatter component built directly from the farmland set, and
 * the stages of a launched mission. A scatter holds its plants in cell meshes, and Pick chooses
 * for an eye position which cells draw and how many of their triangles. An optional filter decides
 * which plants are kept at all, which is how building footprints stay clear. Tests read the result
 * from Shown, from the render scene and from the mesh vertices.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Mission;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The ground cover over a stage: built into cells, kept out of buildings, thinned with the eye's distance.</summary>
[Collection(ServicesCollection.Name)]
public sealed class GroundScatterTests : ServicesTest
{
    private static ArtLibrary Art => SharedArt.Library;

    private GroundScatter Scatter(Func<Vector3, bool>? keep = null) =>
        World.Create("Scatter").AddComponent(new GroundScatter { Set = Art.Scatter(Setting.Farmland), Meshes = Art.Mesh, Keep = keep });

    /// <summary>
    /// Counts the set's plants that pass the same filter, straight from the source transforms, as a
    /// figure to measure the built scatter against.
    /// </summary>
    private int Total(Func<Vector3, bool>? keep = null) =>
        Art.Scatter(Setting.Farmland).Groups.Sum(g => g.Transforms.Count(t => keep?.Invoke(t.Translation) ?? true));

    [Fact]
    public void Cover_is_whole_near_the_eye_thins_further_out_and_ends_at_the_far_distance()
    {
        var scatter = Scatter();
        var eye = new Vector3(-60, 0, -60);
        scatter.Pick(eye);
        var (cells, instances) = scatter.Shown();
        // At least one cell draws but not all of them, and at most half of the plants show.
        Assert.InRange(cells, 1, scatter.CellCount - 1);
        Assert.InRange(instances, 1, Total() / 2);

        var shown = RenderScene.Of(World).Renderers.Where(r => r.Mesh?.Name.StartsWith("scatter/cell", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(cells, shown.Count);
        foreach (var r in shown)
        {
            // "scatter/cell_{x}_{z}": the cell's corner in cell units
            var parts = r.Mesh!.Name["scatter/cell_".Length..].Split('_').Select(int.Parse).ToArray();
            var corner = new Vector2(parts[0], parts[1]) * GroundScatter.CellSize;
            // Distance is measured to the nearest point of the cell, not its centre: a large cell
            // may reach into range with its near edge alone. If the eye stands inside the cell,
            // the clamp returns the eye itself and the distance is zero.
            var nearest = Vector2.Clamp(new Vector2(eye.X, eye.Z), corner, corner + new Vector2(GroundScatter.CellSize));
            Assert.True(Vector2.Distance(nearest, new Vector2(eye.X, eye.Z)) < ScatterSet.FarDistance, $"{r.Mesh.Name} is drawn beyond the far distance");
        }
        // the cell the eye stands in draws all it holds; one at the far edge only its lowest-ranked share, a prefix
        // of the same mesh
        var levels = shown.Select(scatter.LevelOf).ToList();
        // A level of -1 would mark a cell that is not drawn, so none of the shown cells may have
        // it.
        Assert.DoesNotContain(-1, levels);
        Assert.Contains(GroundScatter.Levels - 1, levels);
        Assert.Contains(levels, l => l < GroundScatter.Levels - 1);
        // Three indices make a triangle, so a third of the index count is the whole mesh.
        Assert.All(shown.Where(r => scatter.LevelOf(r) == GroundScatter.Levels - 1), r => Assert.Equal(r.Mesh!.Indices.Length / 3, r.TriangleLimit));
        Assert.All(shown, r => Assert.InRange(r.TriangleLimit, 1, r.Mesh!.Indices.Length / 3));
        Assert.Contains(shown, r => r.TriangleLimit < r.Mesh!.Indices.Length / 3);

        // walking to the far corner swaps which cells draw; the same eye again changes nothing
        scatter.Pick(new Vector3(60, 0, 60));
        var there = RenderScene.Of(World).Renderers.Where(r => r.Mesh?.Name.StartsWith("scatter/cell", StringComparison.Ordinal) == true).ToList();
        // No renderer may be drawn from both corners; an overlap would mean that cells near the
        // old eye were left on.
        Assert.Empty(there.Intersect(shown));
        scatter.Pick(new Vector3(60.5f, 0, 60));
        // Half a unit further on, the number of drawn cells must be unchanged.
        Assert.Equal(there.Count, scatter.Shown().Cells);
    }

    [Fact]
    public void Cover_stays_out_of_a_turned_buildings_footprint()
    {
        var root = World.Create("Props");
        var house = World.Create("House", root);
        house.Position = new Vector3(10, 0, 10);
        // An eighth of a turn, so a footprint test that ignored the rotation would differ from the
        // true outline.
        house.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        house.AddComponent(new MeshRenderer { Mesh = Art.Mesh("prop/farmhouse") });
        var keep = GroundScatter.OutsideOf(root, margin: 0f);
        var (min, max) = Art.Mesh("prop/farmhouse").Bounds();
        Assert.False(keep(house.Position));
        // Points are chosen in the house's own frame and then turned into the world: one just
        // inside a corner must be refused, and one 0.2 beyond the side must be kept, as the margin
        // is zero.
        Assert.False(keep(house.Position + Vector3.Transform(new Vector3(max.X - 0.1f, 0, min.Z + 0.1f), house.Rotation)));
        Assert.True(keep(house.Position + Vector3.Transform(new Vector3(max.X + 0.2f, 0, 0), house.Rotation)));

        Assert.True(Total(keep) < Total(), "the house's footprint held some cover");
        var scatter = Scatter(keep);
        var cells = new List<MeshRenderer>();
        // Hidden cells are included because Pick has not run, and cells out of view must be clear
        // as well.
        scatter.GameObject.GetComponentsInChildren(cells, includeHidden: true);
        var undo = Quaternion.Inverse(house.Rotation);
        foreach (var c in cells)
            foreach (var p in c.Mesh!.Positions)
            {
                var local = Vector3.Transform(p - house.Position, undo);
                // The filter judges where a plant stands, while these are the vertices of its
                // mesh, which can lean over the wall line. The half-unit inset allows for that
                // overhang.
                Assert.False(local.X > min.X + 0.5f && local.X < max.X - 0.5f && local.Z > min.Z + 0.5f && local.Z < max.Z - 0.5f, $"cover at {p} inside the house");
            }
    }

    [Fact]
    public void Each_stage_carries_its_own_cover_which_shows_with_it()
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, 1, survival: false, weapon: 0);
        Step(2);
        var gc = World.FindFirst<MissionHudDriver>()!.Scene.Controller;
        var stage = gc.LevelCollider[1];
        var scatter = stage.GetComponent<GroundScatter>()!;
        Assert.True(scatter.CellCount > 10);
        Assert.True(scatter.Shown().Cells > 0, "cover shows round the player");
        // Range takes a start and a count, so this covers stages 2 to 5.
        Assert.All(Enumerable.Range(2, 4), s => Assert.NotNull(gc.LevelCollider[s].GetComponent<GroundScatter>()));
        // the stages not in play hold no baked cover (a scene builds all five)
        Assert.All(Enumerable.Range(2, 4), s => Assert.Equal(0, gc.LevelCollider[s].GetComponent<GroundScatter>()!.CellCount));
    }
}
