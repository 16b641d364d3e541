/*
 * Checks ray casts and sphere overlaps against the collider shapes, and the rules for which
 * collider a query reports. Expected distances are worked out by hand from the position and size
 * of each shape. The tests query the physics world directly, mostly without stepping it, so
 * colliders that were just added, moved or switched on must already be found. Later tests cover
 * many boxes at once, moved objects, and copies of a template.
 */
using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Builds a world with a single collider, so that a hit or a miss can be down to that shape
    /// alone. Any kind other than the three named ones gives the height field.
    /// </summary>
    private static World WithOne(string kind, out Collider collider)
    {
        var world = Worlds.New();
        var go = world.Create(kind);
        // The box, sphere and capsule all reach 1 m towards the origin from here, so a ray from
        // the origin meets each of them at 9.
        go.LocalPosition = new Vector3(0, 0, -10);
        switch (kind)
        {
            case "box":
                collider = go.AddComponent(new BoxCollider { Size = new Vector3(2, 2, 2) });
                break;
            case "sphere":
                collider = go.AddComponent(new SphereCollider { Radius = 1f });
                break;
            case "capsule":
                collider = go.AddComponent(new CapsuleCollider { Radius = 1f, Height = 4f });
                break;
            default:
                // Level at 0.5 for the far half, falling towards the ray's start by 0.3 a metre: the ray meets it where it crosses 0.
                go.LocalPosition = new Vector3(-5, -1, -20);
                var field = go.AddComponent<HeightFieldCollider>();
                var heights = new float[11 * 21];
                // Rows run along z, so a sample's index is z × 11 + x. The last row is 1.5 - 10 ×
                // 0.3 = -1.5, or -2.5 in the world, well below the ray's start.
                for (var z = 0; z < 21; z++)
                    for (var x = 0; x < 11; x++) heights[z * 11 + x] = z > 10 ? 1.5f - (z - 10) * 0.3f : 1.5f;
                field.SetHeights(heights, 11, 21, 1f);
                collider = field;
                break;
        }
        return world;
    }

    [Theory]
    [InlineData("box", 9f, 0f, 0f, 1f)]
    [InlineData("sphere", 9f, 0f, 0f, 1f)]
    [InlineData("capsule", 9f, 0f, 0f, 1f)]
    public void A_ray_down_minus_z_hits_the_near_face_of_each_shape(string kind, float distance, float nx, float ny, float nz)
    {
        var world = WithOne(kind, out var collider);
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(collider, hit.Collider);
        Assert.Same(collider.GameObject, hit.GameObject);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, -distance), hit.Point);
        Assert.True(Vector3.Distance(new Vector3(nx, ny, nz), hit.Normal) < 1e-3f, $"normal {hit.Normal}");

        // Stopping 0.1 short of the face must miss, which shows that the range is a hard limit.
        Assert.False(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, distance - 0.1f), "out of range");
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 100f), "behind");
        Assert.False(world.Physics.Raycast(new Vector3(3, 0, 0), -Vector3.UnitZ, out _, 100f), "beside");
    }

    [Fact]
    public void A_ray_meets_a_height_field_where_the_ground_rises_to_it()
    {
        var world = WithOne("terrain", out var collider);
        Assert.True(world.Physics.Raycast(new Vector3(0, 0, 0), -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(collider, hit.Collider);
        // Ground 0.5 − 0.3·(z' − 10), with z' = z + 20, crosses 0 at z' = 11⅔.
        Assert.Equal(20f - (10f + 0.5f / 0.3f), hit.Distance, 2);
        // Ground that falls 0.3 per metre towards +Z has the normal (0, 1, 0.3) scaled to unit
        // length, about (0, 0.96, 0.29).
        Assert.True(hit.Normal.Y > 0.9f && hit.Normal.Z > 0.1f, $"normal {hit.Normal}");
        // z = -15 is in the level half, where the ground is at 0.5, so a ray from y = 5 travels
        // 4.5.
        Assert.True(world.Physics.Raycast(new Vector3(0, 5, -15), -Vector3.UnitY, out var down, 20f));
        Assert.Equal(4.5f, down.Distance, 2);
        Assert.Equal(Vector3.UnitY, down.Normal);
    }

    [Fact]
    public void The_nearest_hit_wins_and_a_layer_mask_skips_what_it_leaves_out()
    {
        var world = Worlds.New();
        var near = world.Box(new Vector3(0, 0, -5), Vector3.One, layer: Layers.Enemies, name: "enemy");
        var far = world.Box(new Vector3(0, 0, -10), Vector3.One, name: "wall");
        // The trigger is the closest of the three boxes, so a plain cast that still reports the
        // enemy must have skipped it.
        var trigger = world.Box(new Vector3(0, 0, -3), Vector3.One, name: "zone");
        trigger.IsTrigger = true;

        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit));
        Assert.Same(near, hit.Collider);
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 100f, Layers.AllBut(Layers.Enemies)));
        Assert.Same(far, hit.Collider);
        Assert.False(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _, 100f, Layers.Mask(Layers.Water)));
        // With triggers included, the zone's face at 2.5 comes before the enemy's at 4.5.
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 100f, Layers.AllMask, TriggerQuery.Include));
        Assert.Same(trigger, hit.Collider);
        // Leaving out one given collider lets the ray carry on to the wall behind it.
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 100f, ignore: near));
        Assert.Same(far, hit.Collider);
    }

    [Fact]
    public void A_turned_box_is_hit_on_its_turned_face()
    {
        var world = Worlds.New();
        var box = world.Box(new Vector3(0, 0, -10), new Vector3(2, 2, 2), rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4));
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(box, hit.Collider);
        // Turned by 45°, the box points a vertical edge at the ray. That edge is √2 from the
        // centre, so the ray meets it at about 8.586.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        // The ray strikes the very edge between two faces, so either normal is correct. They
        // differ in the sign of X, which is why X is not checked.
        Assert.True(MathF.Abs(hit.Normal.Z - MathF.Sqrt(0.5f)) < 1e-3f && hit.Normal.Y == 0f, $"normal {hit.Normal}");
    }

    [Fact]
    public void Many_boxes_in_the_grid_are_found_along_long_and_slanted_rays_and_moved_ones_follow()
    {
        var world = Worlds.New();
        // 11 × 11 boxes, 4 m apart, each named after its own x and z so that a hit can be traced
        // to its place.
        for (var x = -20; x <= 20; x += 4)
            for (var z = -20; z <= 20; z += 4)
                world.Box(new Vector3(x, 0, z), new Vector3(1, 1, 1), name: $"{x},{z}");
        // Runs along the diagonal through many boxes, and the corner box nearest the start must
        // win. The direction is not of unit length.
        Assert.True(world.Physics.Raycast(new Vector3(-30, 0, -30), new Vector3(1, 0, 1), out var hit, 100f));
        Assert.Equal("-20,-20", hit.GameObject.Name);
        // Starts above the space between four boxes. After 5 steps of the direction it is at (3.5,
        // 0, 3.5), just on the edge of the box at (4, 4).
        Assert.True(world.Physics.Raycast(new Vector3(2, 5, 2), new Vector3(0.3f, -1, 0.3f), out hit, 100f));
        Assert.Equal("4,4", hit.GameObject.Name);

        // x = 2 lies between the columns at 0 and 4, so the moved box is the one thing in the way
        // of the next ray.
        hit.GameObject.LocalPosition = new Vector3(2, 0, 30);
        world.Step(Worlds.Frame);
        Assert.True(world.Physics.Raycast(new Vector3(2, 0, 40), -Vector3.UnitZ, out hit, 100f));
        Assert.Equal("4,4", hit.GameObject.Name);
    }

    [Fact]
    public void Overlaps_find_what_a_ball_touches()
    {
        var world = Worlds.New();
        var a = world.Box(new Vector3(2, 0, 0), Vector3.One, name: "a");
        world.Box(new Vector3(5, 0, 0), Vector3.One, name: "b");
        var c = world.Create("c").AddComponent(new SphereCollider { Radius = 0.5f });
        c.GameObject.LocalPosition = new Vector3(0, 0, 2);
        var found = new List<Collider>();
        // Reach is measured to the nearest surface, not the centre: a and c both come within 1.5
        // of the origin, while b starts at 4.5.
        Assert.Equal(2, world.Physics.OverlapSphere(Vector3.Zero, 2f, found));
        Assert.Contains(a, found);
        Assert.Contains(c, found);
    }

    [Fact]
    public void A_copied_collider_joins_the_physics_on_its_own_and_the_template_stays_out()
    {
        var world = Worlds.New();
        var template = world.Box(new Vector3(0, 0, -5), Vector3.One, name: "crate");
        template.GameObject.SetActive(false);
        var copy = world.Copy(template.GameObject);
        // The copy was taken from a hidden template, so it is switched on here before the ray
        // looks for it.
        copy.SetActive(true);
        copy.LocalPosition = new Vector3(0, 0, -8);
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out var hit, 100f));
        Assert.Same(copy.GetComponent<BoxCollider>(), hit.Collider);
        // The copy's near face is at 8 - 0.5 = 7.5. The template at z = -5 would have been hit at
        // 4.5 if it had been in the physics.
        Assert.Equal(7.5f, hit.Distance, 3);
        Assert.False(template.InPhysics);

        // Copied from an object that is already active, so this one needs no switching on.
        var second = world.Copy(copy);
        second.LocalPosition = new Vector3(0, 0, -3);
        world.Remove(copy);
        world.Step(Worlds.Frame);
        Assert.True(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out hit, 100f));
        Assert.Same(second.GetComponent<BoxCollider>(), hit.Collider);
        // The second crate is nearer than the first copy and would win the ray in any case. The
        // count is what proves that the removed copy is gone and the template never joined.
        Assert.Single(world.Physics.Colliders);
    }
}
