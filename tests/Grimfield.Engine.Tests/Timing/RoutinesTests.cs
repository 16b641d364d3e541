/*
 * Checks when routines take their steps within World.Step, how their waits count time, and what
 * ends them. Most tests start the Steps iterator, which writes the current frame number before
 * each wait and once at the end, so the log shows exactly which frames it ran in. Starting a
 * routine only registers it; its first step comes during a world step. Owners may be plain
 * objects, components or game objects, and removing one from the world ends its routines.
 */
using System.Collections;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Timing;

public sealed class RoutinesTests
{
    private sealed class Owner : Component;

    /// <summary>
    /// An iterator, so nothing is logged until the first step. With no waits it only writes its end
    /// line.
    /// </summary>
    private static IEnumerator Steps(List<string> log, World world, params object?[] waits)
    {
        foreach (var wait in waits)
        {
            log.Add($"frame {world.Time.Frame}");
            yield return wait;
        }
        log.Add($"end {world.Time.Frame}");
    }

    [Fact]
    public void Yielding_null_waits_exactly_one_frame()
    {
        var world = Worlds.New();
        var log = new List<string>();
        var routine = world.Routines.Start(new object(), Steps(log, world, null, null));
        world.Run(5);
        Assert.Equal(["frame 1", "frame 2", "end 3"], log);
        Assert.True(routine.Finished);
        Assert.Equal(0, world.Routines.Count);
    }

    /// <summary>
    /// Both waits begin in frame 1. At scale 0 the real wait ends ten 0.1 s frames later, in frame
    /// 11, while the game wait stands still through frame 21. At scale 0.5 each frame adds 0.05 s,
    /// so the game second takes twenty more frames and ends in frame 41.
    /// </summary>
    [Fact]
    public void Game_second_waits_follow_the_scale_and_real_second_waits_ignore_it()
    {
        var world = Worlds.New();
        var game = new List<string>();
        var real = new List<string>();
        world.Routines.Start(new object(), Steps(game, world, new WaitSeconds(1)));
        world.Routines.Start(new object(), Steps(real, world, new WaitRealSeconds(1)));
        world.Step(0.1f);
        world.Time.Scale = 0;

        world.Run(20, 0.1f);
        Assert.Equal(["frame 1"], game);
        Assert.Equal(["frame 1", "end 11"], real);

        world.Time.Scale = 0.5f;
        world.Run(20, 0.1f);
        Assert.Equal(["frame 1", "end 41"], game);
    }

    [Fact]
    public void Frame_waits_keep_running_at_scale_zero()
    {
        var world = Worlds.New();
        var log = new List<string>();
        world.Time.Scale = 0;
        // The cast makes null a single wait; a bare null would be taken as the whole params array
        // and break the foreach.
        world.Routines.Start(new object(), Steps(log, world, (object?)null));
        world.Run(3);
        Assert.Equal(["frame 1", "end 2"], log);
    }

    [Fact]
    public void A_routine_stops_when_stopped_or_its_owner_is_removed()
    {
        var world = Worlds.New();
        var owner = world.Create("o").AddComponent<Owner>();
        var ownerLog = new List<string>();
        var stoppedLog = new List<string>();
        world.Routines.Start(owner, Steps(ownerLog, world, null, null, null));
        var stopped = world.Routines.Start(new object(), Steps(stoppedLog, world, null, null, null));

        world.Step(Worlds.Frame);
        // Removes the game object and not the component itself, so the owner goes along with the
        // object that holds it.
        world.Remove(owner.GameObject);
        world.Routines.Stop(stopped);
        world.Run(4);

        Assert.Equal(["frame 1"], ownerLog);
        Assert.Equal(["frame 1"], stoppedLog);
        Assert.Equal(0, world.Routines.Count);
    }

    [Fact]
    public void A_routine_owned_by_an_object_removed_this_frame_takes_no_further_step()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var killer = world.Create("killer").Record(journal);
        var victim = world.Create("victim");
        var log = new List<string>();
        world.Routines.Start(victim, Steps(log, world, null, null));
        world.Step(Worlds.Frame);
        // Set after frame 1, so the removal happens in Update of frame 2, and the victim's routine
        // must already be skipped in that same frame.
        killer.OnUpdate = _ => world.Remove(victim);

        world.Run(3);

        Assert.Equal(["frame 1"], log);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        var sink = new CapturingLogSink();
        // Worlds.New would set RethrowErrors; here the exception has to reach the log instead. The
        // throw comes at the second step, after the first yield.
        var world = new World(new WorldServices { Log = new Log(sink) });
        var routine = world.Routines.Start(new object(), Failing());
        world.Run(3);
        Assert.True(routine.Finished);
        Assert.Contains(sink.Lines, l => l.Contains("routine broke"));

        static IEnumerator Failing()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
    }

    /// <summary>
    /// Routines step after Update, so Outer runs in frame 1. The routine it starts is left out of
    /// the pass already under way and runs in frame 2, where it ends at once for want of waits.
    /// </summary>
    [Fact]
    public void A_routine_started_in_a_per_frame_step_steps_that_frame_and_one_started_by_a_routine_the_next()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var starter = world.Create("starter").Record(journal);
        var fromUpdate = new List<string>();
        var fromRoutine = new List<string>();
        starter.OnUpdate = self =>
        {
            // OnUpdate runs every frame; the check keeps Outer to a single start.
            if (world.Time.Frame == 1) world.Routines.Start(self, Outer());
        };
        world.Run(3);

        Assert.Equal(["frame 1"], fromUpdate);
        Assert.Equal(["end 2"], fromRoutine);

        IEnumerator Outer()
        {
            fromUpdate.Add($"frame {world.Time.Frame}");
            world.Routines.Start(starter, Steps(fromRoutine, world));
            yield break;
        }
    }
}
