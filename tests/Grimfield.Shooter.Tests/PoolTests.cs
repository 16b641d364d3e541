/*
 * Checks that an ObjectPool hands out, takes back and reuses objects under the index Register
 * returned, and that calls with a wrong index, a wrong object or no stock left throw. Both tests
 * build their own world through Pool, so neither depends on the other.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter.Tests;

public class PoolTests
{
    private static (World, ObjectPool, int) Pool(bool grow = true)
    {
        var world = new World { RethrowErrors = true };
        var pool = world.Create("Pool").AddComponent<ObjectPool>();
        var template = world.Create("Mark");
        template.SetActive(false);
        return (world, pool, pool.Register(template, prewarm: 2, grow));
    }

    [Fact]
    public void Spawned_objects_come_back_under_their_index_and_are_handed_out_again()
    {
        var (_, pool, index) = Pool();
        Assert.Equal(1, index);
        var a = pool.Spawn(index, new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(a.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), a.Position);
        // Of the two prewarmed objects one is now out, which leaves one active and one spare.
        Assert.Equal((1, 1), (pool.ActiveCount(index), pool.SpareCount(index)));
        pool.Recycle(index, a);
        Assert.False(a.ActiveInHierarchy);
        Assert.Same(pool.GameObject, a.Parent);
        Assert.Same(a, pool.Spawn(index, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Misuse_fails_loudly()
    {
        var (world, pool, index) = Pool(grow: false);
        var other = pool.Register(world.Create("Other"), 1);
        var a = pool.Spawn(index, Vector3.Zero, Quaternion.Identity);
        // The first Register returns 1, so 0 is below the valid indexes, and 9 is beyond the two
        // registered here.
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Spawn(0, Vector3.Zero, Quaternion.Identity));
        Assert.Throws<ArgumentOutOfRangeException>(() => pool.Recycle(9, a));
        Assert.Throws<InvalidOperationException>(() => pool.Recycle(other, a));
        Assert.Throws<InvalidOperationException>(() => pool.Recycle(index, world.Create("Stranger")));
        pool.Recycle(index, a);
        Assert.Throws<InvalidOperationException>(() => pool.Recycle(index, a));
        // Recycling has made both prewarmed objects spare again; two spawns use them up, and with
        // grow false the third must throw.
        pool.Spawn(index, Vector3.Zero, Quaternion.Identity);
        pool.Spawn(index, Vector3.Zero, Quaternion.Identity);
        Assert.Throws<InvalidOperationException>(() => pool.Spawn(index, Vector3.Zero, Quaternion.Identity));
    }
}
