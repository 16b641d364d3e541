/*
 * Checks that work posted to a world's MainThread queue runs inside World.Step on the stepping
 * thread, once per post and no earlier than the next step. Each test builds its own world, posts
 * closures that write to locals, then steps and compares those locals.
 */
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_on_the_main_thread()
    {
        var world = Worlds.New();
        var mainThread = Environment.CurrentManagedThreadId;
        var ranOn = new List<(int Thread, long Frame)>();

        var worker = new Thread(() => world.MainThread.Post(() => ranOn.Add((Environment.CurrentManagedThreadId, world.Time.Frame))));
        worker.Start();
        // Join makes sure the post has happened before the asserts, so the empty list shows that
        // Post only queues.
        worker.Join();
        Assert.Empty(ranOn);
        Assert.Equal(1, world.MainThread.Pending);

        world.Step(Worlds.Frame);
        Assert.Equal([(mainThread, 1L)], ranOn);
        Assert.Equal(0, world.MainThread.Pending);
    }

    [Fact]
    public void Work_posted_while_the_queue_runs_waits_for_the_next_frame_and_a_failure_is_logged()
    {
        var sink = new CapturingLogSink();
        var world = new World(new WorldServices { Log = new Log(sink) });
        var frames = new List<long>();
        world.MainThread.Post(() =>
        {
            frames.Add(world.Time.Frame);
            world.MainThread.Post(() => frames.Add(world.Time.Frame));
        });
        world.MainThread.Post(() => throw new InvalidOperationException("reward failed"));

        world.Run(3);

        Assert.Equal([1L, 2L], frames);
        Assert.Contains(sink.Lines, l => l.Contains("reward failed"));
    }

    [Fact]
    public void Posts_from_many_threads_are_all_run_once()
    {
        var world = Worlds.New();
        var count = 0;
        // count++ is not atomic; the exact 1000 relies on the closures running one at a time in
        // Step, not on the posting threads.
        Parallel.For(0, 1000, _ => world.MainThread.Post(() => count++));
        world.Step(Worlds.Frame);
        Assert.Equal(1000, count);
    }
}
