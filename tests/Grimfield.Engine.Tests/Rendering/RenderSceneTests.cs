/*
 * Checks how a world's render scene chooses what is in force, and how a camera converts between
 * pixels and world space. The first class creates, hides, disables and removes objects, then reads
 * the active camera, the look and the static version back from RenderScene.Of, which has to follow
 * those changes with no refresh call from the test. The second class places a lone camera and
 * compares rays and projected points in both directions.
 */
using System.Numerics;

namespace Grimfield.Engine.Tests.Rendering;

public sealed class RenderSceneTests
{
    private static Camera AddCamera(World world, string name, float depth)
    {
        var cam = world.Create(name).AddComponent<Camera>();
        cam.Depth = depth;
        return cam;
    }

    [Fact]
    public void The_active_camera_is_the_shown_one_with_the_highest_depth()
    {
        var world = new World { RethrowErrors = true };
        var scene = RenderScene.Of(world);
        Assert.Null(scene.ActiveCamera);

        var player = AddCamera(world, "player", 0);
        var cutscene = AddCamera(world, "cutscene", 5);
        // Equal depth needs a tie-break: the camera added earlier stays in front, so this one
        // takes over only once the cutscene camera is hidden.
        var same = AddCamera(world, "same depth, later", 5);
        Assert.Same(cutscene, scene.ActiveCamera);

        cutscene.GameObject.SetActive(false);
        Assert.Same(same, scene.ActiveCamera);

        // Disabling the component must count just like hiding its object, which was tried in the
        // step before.
        same.Enabled = false;
        Assert.Same(player, scene.ActiveCamera);

        cutscene.GameObject.SetActive(true);
        Assert.Same(cutscene, scene.ActiveCamera);
        Assert.True(cutscene.IsActive);
        Assert.False(player.IsActive);
    }

    [Fact]
    public void A_camera_under_a_hidden_parent_or_removed_is_not_active()
    {
        var world = new World { RethrowErrors = true };
        var rig = world.Create("rig");
        var child = world.Create("eyes", rig).AddComponent<Camera>();
        // The child has the higher depth, so the other camera can win only if the child is left
        // out altogether.
        child.Depth = 10;
        var other = AddCamera(world, "other", 0);

        rig.SetActive(false);
        Assert.Same(other, RenderScene.Of(world).ActiveCamera);

        rig.SetActive(true);
        // The rig is shown again first, so it is the removal and not the hidden parent that rules
        // the child out.
        world.Remove(child.GameObject);
        Assert.Same(other, RenderScene.Of(world).ActiveCamera);
    }

    /// <summary>
    /// Both scenes build the same camera and renderer, so anything left over from the first would
    /// make the counts two. Comparing the cameras then shows that the remaining one belongs to the
    /// new scene.
    /// </summary>
    [Fact]
    public void A_scene_change_takes_the_old_scenes_renderers_and_cameras_away()
    {
        var world = new World { RethrowErrors = true };
        world.Scenes.Register(0, "a", () => new OneCameraScene());
        world.Scenes.Register(1, "b", () => new OneCameraScene());
        world.Scenes.Load(0);
        var first = RenderScene.Of(world).ActiveCamera;

        world.Scenes.Load(1);

        var scene = RenderScene.Of(world);
        Assert.Single(scene.Cameras);
        Assert.Single(scene.Renderers);
        Assert.NotSame(first, scene.ActiveCamera);
    }

    private sealed class OneCameraScene : SceneBuilder
    {
        public override void Build(World world)
        {
            world.Create("cam").AddComponent<Camera>();
            world.Create("thing").AddComponent<MeshRenderer>().Static = true;
        }
    }

    [Fact]
    public void The_static_set_version_moves_only_when_static_renderers_come_go_or_change()
    {
        var world = new World { RethrowErrors = true };
        var scene = RenderScene.Of(world);
        // Only differences from an earlier reading are tested, so the version's actual numbers and
        // step size are free to change.
        var v0 = scene.StaticVersion;

        var moving = world.Create("moving").AddComponent<MeshRenderer>();
        moving.GameObject.SetActive(false);
        moving.GameObject.SetActive(true);
        Assert.Equal(v0, scene.StaticVersion);

        var prop = world.Create("prop");
        // The object is hidden before it gets its renderer, so marking it static changes nothing
        // that is shown and the version must stay put. Showing it is the first change that counts.
        prop.SetActive(false);
        var r = prop.AddComponent<MeshRenderer>();
        r.Static = true;
        Assert.Equal(v0, scene.StaticVersion);

        prop.SetActive(true);
        var shown = scene.StaticVersion;
        Assert.NotEqual(v0, shown);

        prop.SetActive(false);
        Assert.NotEqual(shown, scene.StaticVersion);
    }

    [Fact]
    public void The_most_recently_shown_look_is_in_force_and_the_worlds_own_without_one()
    {
        var world = new World { RethrowErrors = true };
        var own = RenderScene.Of(world).WorldLook;
        Assert.Same(own, RenderScene.Of(world).Look);
        // A second world has its own default look, so changing one world's settings does not reach
        // another.
        Assert.NotSame(own, RenderScene.Of(new World()).WorldLook);

        var day = world.Create("day").AddComponent<SceneLook>();
        var night = world.Create("night").AddComponent<SceneLook>();
        Assert.Same(night.Settings, RenderScene.Of(world).Look);

        // Looks step back in order: without night, day applies again, and with day hidden too the
        // world's own settings return.
        night.Enabled = false;
        Assert.Same(day.Settings, RenderScene.Of(world).Look);

        day.GameObject.SetActive(false);
        Assert.Same(own, RenderScene.Of(world).Look);
    }
}

public sealed class CameraProjectionTests
{
    /// <summary>
    /// Rays and projections both take the screen size as an argument, so the two directions agree
    /// only when given the same one.
    /// </summary>
    private static readonly Vector2 Screen = new(1280, 720);

    private static Camera MakeCamera(Vector3 at, Quaternion rotation)
    {
        var world = new World { RethrowErrors = true };
        var go = world.Create("cam");
        go.LocalPosition = at;
        go.LocalRotation = rotation;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(0, 0)]
    [InlineData(1279, 719)]
    [InlineData(200, 600)]
    public void A_point_along_a_pixels_ray_lands_back_on_that_pixel(float x, float y)
    {
        // The camera is moved and turned in two axes, so a mistake in the view transform cannot
        // hide behind zeros.
        var cam = MakeCamera(new Vector3(3, 2, -1), Quaternion.CreateFromYawPitchRoll(0.7f, -0.2f, 0f));

        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, y), Screen);
        // The distance of 25 is arbitrary: each point in front along one pixel's ray projects to
        // the same pixel. The tolerance of 0.05 pixels leaves room for float rounding.
        var back = cam.WorldToScreen(origin + dir * 25f, Screen);

        Assert.NotNull(back);
        Assert.Equal(x, back.Value.X, 0.05f);
        Assert.Equal(y, back.Value.Y, 0.05f);
    }

    [Fact]
    public void The_centre_ray_looks_forward_and_points_behind_have_no_pixel()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);

        var (_, dir) = cam.ScreenPointToRay(Screen / 2, Screen);
        // An unturned camera looks along negative Z, so (0, 0, 5) lies behind it and gives null,
        // while (0, 1, -5) lies in front.
        Assert.Equal(-1f, dir.Z, 1e-4f);
        Assert.Null(cam.WorldToScreen(new Vector3(0, 0, 5), Screen));

        var above = cam.WorldToScreen(new Vector3(0, 1, -5), Screen);
        // Screen Y grows downwards, so a point above the axis lands at less than 360 on this 720
        // pixel high screen.
        Assert.True(above!.Value.Y < Screen.Y / 2, "A point above the view axis should be in the upper half.");
    }
}
