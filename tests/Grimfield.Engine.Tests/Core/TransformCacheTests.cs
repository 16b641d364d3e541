/*
 * Checks that a parent's move refreshes the world state of its child and leaves an unrelated
 * object alone, by comparing WorldVersion and HasChanged before and after.
 */
using System.Numerics;

namespace Grimfield.Engine.Tests.Core;

public sealed class TransformCacheTests
{
    [Fact]
    public void A_parent_move_changes_its_children_in_the_world_and_nothing_else()
    {
        var world = Worlds.New();
        var parent = world.Create("parent");
        var child = world.Create("child", parent);
        child.LocalPosition = new Vector3(1, 0, 0);
        var other = world.Create("other");
        var childVersion = child.WorldVersion;
        var otherVersion = other.WorldVersion;
        // Setting up the objects may already have raised these flags, so they are cleared before
        // the move.
        child.HasChanged = other.HasChanged = false;

        parent.LocalPosition = new Vector3(0, 5, 0);
        parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Assert.True(child.HasChanged);
        Assert.False(other.HasChanged);
        Assert.NotEqual(childVersion, child.WorldVersion);
        Assert.Equal(otherVersion, other.WorldVersion);
        var p = child.Position;
        // A quarter turn about Y takes the offset (1, 0, 0) to (0, 0, -1); adding the parent's (0,
        // 5, 0) gives (0, 5, -1).
        Assert.True(Vector3.Distance(new Vector3(0, 5, -1), p) < 1e-5f, $"{p}");

        // Reading again without a change works nothing out anew.
        var version = child.WorldVersion;
        _ = child.WorldMatrix;
        Assert.Equal(version, child.WorldVersion);

        // Setting the same value is no change; a new parent is.
        child.HasChanged = false;
        child.LocalPosition = new Vector3(1, 0, 0);
        Assert.False(child.HasChanged);
        child.SetParent(other);
        Assert.True(child.HasChanged);
        // SetParent keeps the local position, and the new parent was never moved.
        Assert.Equal(new Vector3(1, 0, 0), child.Position);
    }
}
