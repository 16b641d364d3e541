/*
 * Checks the world clock and the named timers that run on its game time. World.Step advances real
 * time by the given delta and game time by that delta times the scale, then lets due timers fire
 * after the components' Update. A timer is known by its owner and name together, and it ends when
 * it has fired, is cancelled or loses its owner. Callbacks record into local lists or counters,
 * which the tests compare after a chosen number of steps.
 */
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Timing;

public sealed class TimersTests
{
    private sealed class Owner : Component;

    /// <summary>
    /// Game time is 0.5 * 1 + 0.5 * 2 + 0.5 * 0 = 1.5, the same as three real halves. The deltas
    /// describe the last step alone, hence 0 and 0.5.
    /// </summary>
    [Fact]
    public void Game_time_is_real_time_times_the_scale_and_real_time_always_runs()
    {
        var world = Worlds.New();
        world.Step(0.5f);
        world.Time.Scale = 2;
        world.Step(0.5f);
        world.Time.Scale = 0;
        world.Step(0.5f);

        Assert.Equal((1.5, 1.5, 0f, 0.5f, 3L), (world.Time.Now, world.Time.RealNow, world.Time.Delta, world.Time.RealDelta, world.Time.Frame));
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0.25f, 0.25f)]
    public void A_bad_scale_reads_as_frozen(float asked, float expected)
    {
        var time = new GameTime { Scale = asked };
        Assert.Equal(expected, time.Scale);
    }

    /// <summary>
    /// The third 0.1 s frame is the first to pass 0.25 s, and a one-shot timer is gone once fired.
    /// </summary>
    [Fact]
    public void A_delayed_call_fires_once_when_its_game_time_is_due()
    {
        var world = Worlds.New();
        var owner = world.Create("o").AddComponent<Owner>();
        var fired = new List<long>();
        world.Timers.After(owner, "go", 0.25f, () => fired.Add(world.Time.Frame));

        world.Run(10, 0.1f);

        Assert.Equal([3L], fired);
        Assert.False(world.Timers.IsRunning(owner, "go"));
    }

    /// <summary>
    /// Ten real seconds pass frozen, and none of them may count later: the timer still needs its
    /// full game second after the scale returns, so ten more frames give one call and not eleven.
    /// </summary>
    [Fact]
    public void Scale_zero_freezes_timers_but_not_per_frame_steps()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var rec = world.Create("o").Record(journal);
        var fired = 0;
        world.Timers.Every(rec, "tick", 1, 1, () => fired++);
        world.Time.Scale = 0;
        journal.Clear();

        world.Run(100, 0.1f);
        Assert.Equal(0, fired);
        Assert.Equal(100, journal.Count(e => e == "update"));
        Assert.Equal(100, journal.Count(e => e == "late"));

        world.Time.Scale = 1;
        world.Run(10, 0.1f);
        Assert.Equal(1, fired);
    }

    /// <summary>
    /// The count is the total time divided by the period, rounded down: 25 frames of 0.1 s make 2.5
    /// s and two calls. In the last row each 0.5 s frame owes two calls.
    /// </summary>
    [Theory]
    [InlineData(1f, 10, 1f, 10)]  // frames as long as the period: once each
    [InlineData(0.1f, 25, 1f, 2)] // short frames: once per period
    [InlineData(3.5f, 1, 1f, 3)]  // one long frame overshoots three periods: all three fire
    [InlineData(0.5f, 4, 0.25f, 8)]
    public void A_repeating_call_fires_as_often_as_it_fell_due(float frame, int frames, float period, int expected)
    {
        var world = Worlds.New();
        var owner = new object();
        var dueTimes = new List<double>();
        world.Timers.Every(owner, "tick", period, period, () => dueTimes.Add(world.Time.Now));

        world.Run(frames, frame);

        Assert.Equal(expected, dueTimes.Count);
    }

    /// <summary>
    /// The second request for a's "x" replaces the first along with its due time, so b fires at 1 s
    /// and a at 2 s.
    /// </summary>
    [Fact]
    public void One_timer_per_name_and_owner_asking_again_replaces_it()
    {
        var world = Worlds.New();
        var a = new object();
        var b = new object();
        var log = new List<string>();
        world.Timers.After(a, "x", 1, () => log.Add("a-first"));
        world.Timers.After(a, "x", 2, () => log.Add("a-second"));
        world.Timers.After(b, "x", 1, () => log.Add("b"));
        world.Timers.After(a, "y", 1, () => log.Add("a-y"));
        Assert.Equal(3, world.Timers.Count);

        world.Timers.Cancel(a, "y");
        Assert.False(world.Timers.IsRunning(a, "y"));
        Assert.True(world.Timers.IsRunning(a, "x"));

        world.Run(30, 0.1f);
        Assert.Equal(["b", "a-second"], log);
        // Without a name this asks about all of the owner's timers.
        Assert.False(world.Timers.IsRunning(a));
    }

    /// <summary>
    /// Both timers fall due inside one 0.5 s step, and "late" was asked for first, so only sorting
    /// by due time gives this order. The zero-delay call made while firing waits for frame 2;
    /// otherwise a callback that keeps asking again could hold a frame forever.
    /// </summary>
    [Fact]
    public void Calls_fire_in_due_order_and_a_call_asked_for_while_firing_waits_a_frame()
    {
        var world = Worlds.New();
        var owner = new object();
        var log = new List<string>();
        world.Timers.After(owner, "late", 0.3f, () => log.Add("late"));
        world.Timers.After(owner, "early", 0.1f, () =>
        {
            log.Add("early");
            world.Timers.After(owner, "chained", 0, () => log.Add($"chained@{world.Time.Frame}"));
        });

        world.Step(0.5f);
        Assert.Equal(["early", "late"], log);
        world.Step(0.5f);
        Assert.Equal(["early", "late", "chained@2"], log);
    }

    /// <summary>
    /// With a 0.1 s period, one 1 s step owes many calls. The cancel in the third must stop the
    /// rest of that same frame as well as later ones.
    /// </summary>
    [Fact]
    public void A_repeating_call_may_cancel_itself()
    {
        var world = Worlds.New();
        var owner = new object();
        var count = 0;
        world.Timers.Every(owner, "tick", 0, 0.1f, () =>
        {
            if (++count == 3) world.Timers.Cancel(owner, "tick");
        });
        world.Run(3, 1f);
        Assert.Equal(3, count);
    }

    /// <summary>
    /// The timers fall due at 0.05 s, inside this 0.1 s step, but the killer's Update comes first.
    /// Components and game objects both count as owners.
    /// </summary>
    [Fact]
    public void A_removed_owner_s_timers_end_and_do_not_fire_in_the_frame_of_removal()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var killer = world.Create("killer").Record(journal);
        var victim = world.Create("victim").AddComponent<Owner>();
        var victimObject = world.Create("victim object");
        var fired = new List<string>();
        world.Timers.After(victim, "t", 0.05f, () => fired.Add("component"));
        world.Timers.After(victimObject, "t", 0.05f, () => fired.Add("object"));
        killer.OnUpdate = _ =>
        {
            world.Remove(victim);
            world.Remove(victimObject);
        };

        world.Step(0.1f);

        Assert.Empty(fired);
        Assert.False(world.Timers.IsRunning(victim));
        Assert.False(world.Timers.IsRunning(victimObject));
    }

    /// <summary>
    /// Asks for a timer from its own removal callback, when its owner is already on the way out.
    /// </summary>
    private sealed class Stubborn : Component
    {
        public int Fired;
        protected internal override void OnRemoved() => World.Timers.Every(this, "again", 0, 0.1f, () => Fired++);
    }

    [Fact]
    public void A_timer_asked_for_as_its_owner_is_taken_away_never_fires_and_is_dropped()
    {
        var world = Worlds.New();
        var stubborn = world.Create("s").AddComponent<Stubborn>();
        world.Remove(stubborn.GameObject);
        world.Run(5, 0.2f);
        Assert.Equal(0, stubborn.Fired);
        // The entry must be dropped and not merely kept silent, or timers of dead owners would
        // pile up.
        Assert.Equal(0, world.Timers.Count);
    }
}
