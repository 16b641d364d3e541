/*
 * Checks the placeholder mission scenes and the reuse of generated content between loads. One test
 * drives a scene builder directly, calling Prepare with a progress recorder before Build, and then
 * watches the camera move. The other switches between mission and menu in one world and compares
 * object identity.
 */
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests;

public sealed class PlaceholderMissionTests
{
    /// <summary>
    /// Stores a report at once on the calling thread. The library's Progress&lt;T&gt; posts its
    /// callbacks instead, so their order and completion could not be relied on here.
    /// </summary>
    private sealed class Recorder : IProgress<float>
    {
        public List<float> Seen { get; } = [];
        public void Report(float value) => Seen.Add(value);
    }

    /// <summary>
    /// Each scene covers five levels, so scene 3 starts at level (3 - 1) * 5 + 1 = 11.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 6)]
    [InlineData(3, 11)]
    public void Each_scene_shows_its_first_stage_in_3D_behind_the_panel(int scene, int level)
    {
        var builder = new PlaceholderMissionSceneBuilder(scene);
        var progress = new Recorder();
        builder.Prepare(progress);

        Assert.True(progress.Seen.Count > 2, "progress is reported piece by piece");
        // The list equals its sorted copy only if progress never falls; repeated values are
        // allowed.
        Assert.Equal(progress.Seen.Order(), progress.Seen);
        Assert.Equal(1f, progress.Seen[^1], 3);

        var world = new World(new WorldServices { Platform = new HeadlessPlatform() }) { RethrowErrors = true };
        builder.Build(world);
        world.Step(1 / 60f);

        var render = RenderScene.Of(world);
        var camera = Assert.IsType<Camera>(render.ActiveCamera);
        Assert.Equal(StageLook.For(level).SkyZenith, render.Look.SkyZenith);
        Assert.True(render.Renderers.Count(r => r.Mesh is not null) > 5, "ground and props");

        // the camera circles: it moves, and always stays above the ground
        var before = camera.GameObject.Position;
        // Two seconds of frames give the camera time to leave its starting point.
        for (var i = 0; i < 120; i++) world.Step(1 / 60f);
        Assert.NotEqual(before, camera.GameObject.Position);
        Assert.True(camera.GameObject.Position.Y > 3f);
    }

    [Fact]
    public void A_scene_loaded_again_gets_the_same_generated_meshes_and_pictures_instead_of_new_ones()
    {
        var world = new World(new WorldServices { Platform = new HeadlessPlatform() }) { RethrowErrors = true };
        GameScenes.Register(world);
        // Runs a frame after the load before it lists the meshes, in renderer order.
        List<MeshData?> MeshesShown()
        {
            world.Step(1 / 60f);
            return RenderScene.Of(world).Renderers.Select(r => r.Mesh).ToList();
        }
        PixelImage? TitleBackground()
        {
            world.Step(1 / 60f);
            return world.FindFirst<Grimfield.Game.Menu.MenuManager>()!.SoundsImage[1];
        }

        world.Scenes.Load(GameScenes.FirstMission);
        var first = MeshesShown();
        world.Scenes.Load(GameScenes.Menu);
        var firstBackground = TitleBackground();
        world.Scenes.Load(GameScenes.FirstMission);
        var second = MeshesShown();
        world.Scenes.Load(GameScenes.Menu);

        Assert.True(first.Count > 5);
        // Zip stops at the shorter list, so equal lengths are checked before the pairs.
        Assert.Equal(first.Count, second.Count);
        Assert.All(first.Zip(second), pair => Assert.Same(pair.First, pair.Second));
        Assert.NotNull(firstBackground);
        // This call steps the menu loaded a second time above, so two separate menu loads are
        // compared.
        Assert.Same(firstBackground, TitleBackground());
    }
}
