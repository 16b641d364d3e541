/*
 * Covers GameObject itself: tags, visibility, child order, parenting, transforms, delayed removal
 * and component lookup. Each test builds a small hierarchy in a new world and reads the results
 * back through public members. World values are derived from local ones through the parent chain,
 * so the transform tests compare them with hand-worked numbers or with WorldMatrix. Near and
 * SameRotation allow for float rounding.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class GameObjectTests
{
    private const float Eps = 1e-4f;

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");

    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1 - Eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Name_tag_and_layer_are_kept_and_found_by_tag_only_while_shown()
    {
        var world = Worlds.New();
        var root = world.Create("root");
        var enemy = world.Create("walker", root);
        enemy.Tag = "Enemy";
        enemy.Layer = 9;
        var other = world.Create("runner");
        other.Tag = "Enemy";

        Assert.Equal(("walker", "Enemy", 9), (enemy.Name, enemy.Tag, enemy.Layer));
        Assert.Equal("Untagged", root.Tag);
        Assert.Same(enemy, world.FindWithTag("Enemy"));

        // The walker's own flag stays true, yet hiding its parent is enough for the tag search to
        // skip it and find the runner.
        root.SetActive(false);
        Assert.Same(other, world.FindWithTag("Enemy"));
        var all = new List<GameObject>();
        world.FindAllWithTag("Enemy", all);
        Assert.Equal([other], all);

        other.SetActive(false);
        Assert.Null(world.FindWithTag("Enemy"));
    }

    [Fact]
    public void Shown_in_hierarchy_follows_every_ancestor_and_keeps_the_own_flag()
    {
        var world = Worlds.New();
        var a = world.Create("a");
        var b = world.Create("b", a);
        var c = world.Create("c", b);

        c.SetActive(false);
        a.SetActive(false);
        // Hiding a does not touch b's own flag; only its ActiveInHierarchy becomes false.
        Assert.Equal((false, true, false), (a.ActiveSelf, b.ActiveSelf, c.ActiveSelf));
        Assert.False(b.ActiveInHierarchy);

        a.SetActive(true);
        Assert.True(b.ActiveInHierarchy);
        Assert.False(c.ActiveInHierarchy); // its own flag still hides it

        c.SetActive(true);
        b.SetActive(false);
        Assert.False(c.ActiveInHierarchy);
        c.SetParent(null);
        Assert.True(c.ActiveInHierarchy); // leaving the hidden parent shows it again
    }

    [Fact]
    public void Children_keep_their_order_through_insert_move_and_reparent()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        var one = world.Create("one", parent);
        var two = world.Create("two", parent);
        var three = world.Create("three");
        // Index 0 puts it before the existing children and also takes it out of the world's roots.
        three.SetParent(parent, 0);
        Assert.Equal(["three", "one", "two"], parent.Children.Select(c => c.Name));
        Assert.DoesNotContain(three, world.Roots);

        three.SetAsLastSibling();
        Assert.Equal(["one", "two", "three"], parent.Children.Select(c => c.Name));
        Assert.Same(two, parent.FindChild("two"));

        // A null parent makes the object a root again, and the remaining children close up in
        // order.
        one.SetParent(null);
        Assert.Null(one.Parent);
        Assert.Contains(one, world.Roots);
        Assert.Equal(["two", "three"], parent.Children.Select(c => c.Name));
    }

    [Fact]
    public void Parenting_into_its_own_subtree_is_refused()
    {
        var world = Worlds.New();
        var a = world.Create("a");
        var b = world.Create("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        // An object from another world is refused as a parent, like the object itself or its own
        // descendant, which would form a loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(new World().Create("elsewhere")));
        Assert.Same(a, b.Parent);
    }

    /// <summary>
    /// The local position is scaled, then rotated, then moved. In the last row (0, 0, 1) doubles to
    /// (0, 0, 2), turns 180 degrees to (0, 0, -2) and moves by 3 on X to (3, 0, -2). Scale and
    /// movement together also show their order: (1, 1, 0) doubles to (2, 2, 0), and adding 5 on Y
    /// gives (2, 7, 0).
    /// </summary>
    public static TheoryData<Vector3, float, float, Vector3, Vector3> ChildPlacements => new()
    {
        // parent position, parent yaw (degrees), parent uniform scale, child local position, expected world position
        { Vector3.Zero, 0, 1, new(1, 2, 3), new(1, 2, 3) },
        { new(10, 0, 0), 0, 1, new(1, 0, 0), new(11, 0, 0) },
        { Vector3.Zero, 90, 1, new(1, 0, 0), new(0, 0, -1) },
        { new(0, 5, 0), 0, 2, new(1, 1, 0), new(2, 7, 0) },
        { new(3, 0, 0), 180, 2, new(0, 0, 1), new(3, 0, -2) },
    };

    [Theory]
    [MemberData(nameof(ChildPlacements))]
    public void World_position_composes_parent_scale_rotation_and_translation(
        Vector3 parentPos, float yawDegrees, float scale, Vector3 local, Vector3 expected)
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        parent.LocalPosition = parentPos;
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180);
        parent.LocalScale = new Vector3(scale);
        var child = world.Create("child", parent);
        child.LocalPosition = local;

        Near(expected, child.Position);
        Near(expected, child.WorldMatrix.Translation);

        child.Position = new Vector3(4, 4, 4); // the setter is the getter's inverse
        Near(new Vector3(4, 4, 4), child.Position);
    }

    [Fact]
    public void World_rotation_applies_the_child_turn_then_the_parent_turn()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = world.Create("child", parent);
        // Turns about different axes do not commute, so composing parent and child in the wrong
        // order would give another rotation.
        child.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        // The world rotation must agree with the world matrix, which is the source of truth for drawing.
        var fromMatrix = Quaternion.CreateFromRotationMatrix(child.WorldMatrix);
        SameRotation(fromMatrix, child.Rotation);
        // Forward is the local -Z axis; TransformNormal applies the matrix without its
        // translation, as a direction needs.
        Near(Vector3.TransformNormal(-Vector3.UnitZ, child.WorldMatrix), child.Forward);

        var wanted = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.7f);
        // Under a turned parent, the setter has to store a local rotation that differs from the
        // wanted one, so the result is checked through both the getter and the matrix.
        child.Rotation = wanted;
        SameRotation(wanted, child.Rotation);
        SameRotation(wanted, Quaternion.CreateFromRotationMatrix(child.WorldMatrix));
    }

    [Fact]
    public void World_scale_multiplies_down_the_chain()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        parent.LocalScale = new Vector3(2, 3, 4);
        var child = world.Create("child", parent);
        child.LocalScale = new Vector3(0.5f, 2, 1);
        // Multiplied axis by axis: 2 * 0.5 = 1, 3 * 2 = 6, 4 * 1 = 4. The local scale keeps the
        // value it was given.
        Near(new Vector3(1, 6, 4), child.WorldScale);
        Near(new Vector3(0.5f, 2, 1), child.LocalScale);
    }

    [Fact]
    public void A_removed_object_stays_present_until_the_end_of_the_frame()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var target = world.Create("target");
        target.Tag = "Goal";
        var child = world.Create("child", target);
        var probe = world.Create("probe").Record(journal);
        var seen = new List<(bool Alive, bool Pending, bool Found)>();
        probe.OnUpdate = _ =>
        {
            if (world.Time.Frame == 1) world.Remove(target);
            // Records the state right after the removal request: the child is pending along with
            // its parent, still alive, and the tag still finds the target.
            seen.Add((child.IsAlive, child.IsRemovalPending, world.FindWithTag("Goal") is not null));
        };
        world.Step(Worlds.Frame);
        Assert.Equal((true, true, true), seen[0]);

        // By the end of this step the whole subtree is dead, gone from the roots and no longer
        // found by its tag.
        world.Step(Worlds.Frame);
        Assert.False(target.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(target, world.Roots);
        Assert.Null(world.FindWithTag("Goal"));
    }

    /// <summary>
    /// Has no behaviour; the lookup test needs only a type to search for.
    /// </summary>
    private sealed class Piece : Component;

    [Fact]
    public void Components_are_found_on_the_object_and_below_it_hidden_ones_only_when_asked()
    {
        var world = Worlds.New();
        var root = world.Create("root");
        var shown = world.Create("shown", root);
        var hidden = world.Create("hidden", root);
        hidden.SetActive(false);
        var a = shown.AddComponent<Piece>();
        var b = hidden.AddComponent<Piece>();

        // GetComponent looks at the object alone, so the pieces on the children do not count.
        Assert.Null(root.GetComponent<Piece>());
        Assert.Same(a, root.GetComponentInChildren<Piece>());
        var found = new List<Piece>();
        root.GetComponentsInChildren(found);
        Assert.Equal([a], found);
        found.Clear();
        root.GetComponentsInChildren(found, includeHidden: true);
        // Results follow the order of the children, so the shown piece precedes the hidden one.
        Assert.Equal([a, b], found);
        // The starting object is subject to the same filter: being hidden, it does not yield even
        // its own component unless asked.
        Assert.Null(hidden.GetComponentInChildren<Piece>());
        Assert.Same(b, hidden.GetComponentInChildren<Piece>(includeHidden: true));
        // A component that already belongs to an object cannot be added to a second one.
        Assert.Throws<InvalidOperationException>(() => root.AddComponent(a));
    }
}
