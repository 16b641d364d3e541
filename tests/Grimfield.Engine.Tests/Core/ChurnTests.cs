/*
 * Creates one object per frame for 2000 frames, copies some of them, and checks that the world
 * ends with no leftover components, timers, routines or objects. Each ShortLived sets up its own
 * timers and routine in Start, then has its object removed by a timer. Extra frames at the end let
 * the last ones expire before the counts are read.
 */
using System.Collections;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class ChurnTests
{
    private sealed class ShortLived : Component
    {
        public static int Removed;

        protected internal override void Start()
        {
            // Neither this repeating timer nor the endless routine finishes by itself, so the zero
            // counts at the end depend on removal dropping what the owner started.
            World.Timers.Every(this, "pulse", 0, 0.01f, () => { });
            World.Routines.Start(this, Forever());
            World.Timers.After(this, "expire", 0.05f, () => World.Remove(GameObject));
        }

        protected internal override void OnRemoved() => Removed++;

        private static IEnumerator Forever()
        {
            while (true) yield return null;
        }
    }

    [Fact]
    public void Objects_made_and_removed_every_frame_leave_nothing_behind()
    {
        // Static, so a value from an earlier run in the same process would spoil the count.
        ShortLived.Removed = 0;
        var world = Worlds.New();
        var spawner = world.Create("spawner");
        var parent = world.Create("pool", spawner);
        for (var frame = 0; frame < 2000; frame++)
        {
            var go = world.Create($"shot {frame}", frame % 2 == 0 ? parent : null);
            go.AddComponent<ShortLived>();
            if (frame % 7 == 0) world.Copy(go);
            world.Step(1f / 60f);
        }
        world.Run(30);

        // Frames 0, 7, ... 1995 each add a copy: 1995 / 7 + 1 = 286 on top of the 2000 created.
        Assert.Equal(2000 + 286, ShortLived.Removed);
        Assert.Equal(0, world.ComponentCount);
        Assert.Equal(0, world.Timers.Count);
        Assert.Equal(0, world.Routines.Count);
        Assert.Equal([spawner], world.Roots);
        Assert.Empty(parent.Children);
    }
}
