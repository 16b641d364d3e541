/*
 * Tests logging: Log passing lines to its sinks, FileLogSink writing them to disk, and a world
 * reporting faults thrown by its components. File tests work in a temporary directory made in the
 * constructor and deleted in Dispose; xUnit creates a new instance for each test case, so cases do
 * not see each other's files. A ManualClock with a fixed time makes the stamps exact, and a sink
 * is closed before its file is read back.
 */
using System.Globalization;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Logging;

public sealed class LogTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "grimfield-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private sealed class FailingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("disk full");
    }

    [Fact]
    public void Lines_reach_every_sink_with_their_level_and_a_failing_sink_does_not_stop_them()
    {
        var first = new CapturingLogSink();
        var second = new CapturingLogSink();
        // The failing sink comes first, so its exception would keep the line from the others if
        // Log let it through.
        var log = new Log(new FailingSink(), first);
        log.AddSink(second);

        log.Info("started");
        log.Warning("slow frame");
        log.RemoveSink(second);
        log.Error("broken");

        Assert.Equal([(LogLevel.Info, "started"), (LogLevel.Warning, "slow frame"), (LogLevel.Error, "broken")], first.Entries);
        Assert.Equal(["started", "slow frame"], second.Lines);
        first.Clear();
        Assert.Empty(first.Lines);
    }

    [Fact]
    public void Lines_from_many_threads_are_all_kept()
    {
        var sink = new CapturingLogSink();
        var log = new Log(sink);
        Parallel.For(0, 500, i => log.Info($"line {i}"));
        // Counting distinct lines means that a line kept twice cannot hide one that was lost.
        Assert.Equal(500, sink.Lines.Distinct().Count());
    }

    [Fact]
    public void The_file_sink_writes_stamped_lines_and_keeps_the_previous_run_as_dot_one()
    {
        var path = Path.Combine(_dir, "game.log");
        var clock = new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, 89));
        using (var sink = new FileLogSink(path, clock))
            new Log(sink).Warning("first run");
        using (var sink = new FileLogSink(path, clock))
            new Log(sink).Info("second run");

        // The level is padded to seven characters, the length of Warning, and one space follows,
        // so messages start in the same column.
        Assert.Equal(["2026-03-04 05:06:07.089 Info    second run"], File.ReadAllLines(path));
        Assert.Equal(["2026-03-04 05:06:07.089 Warning first run"], File.ReadAllLines(path + ".1"));
    }

    [Fact]
    public void Lines_of_any_length_follow_each_other_whole_with_their_level()
    {
        var path = Path.Combine(_dir, "long.log");
        // 19 characters repeated 60 times make 1140, and the text ends in a space, so both cutting
        // and trimming would show.
        var text = string.Concat(Enumerable.Repeat("zombie at the gate ", 60));
        using (var sink = new FileLogSink(path, new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, 89))))
        {
            var log = new Log(sink);
            log.Error(text);
            log.Info("after");
            // An empty message still gives a whole line of stamp, level and separating space.
            log.Warning("");
        }
        Assert.Equal(["2026-03-04 05:06:07.089 Error   " + text, "2026-03-04 05:06:07.089 Info    after", "2026-03-04 05:06:07.089 Warning "],
            File.ReadAllLines(path));
    }

    [Fact]
    public void The_file_sink_never_throws_when_the_file_cannot_be_written_or_after_it_is_closed()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1));
        // Neither folder below the test directory has been made here; the write must not throw
        // whatever becomes of the line.
        var blocked = new FileLogSink(Path.Combine(_dir, "missing", "deeper", "game.log"), clock);
        blocked.Write(LogLevel.Info, "nowhere to go");

        var closed = new FileLogSink(Path.Combine(_dir, "closed.log"), clock);
        closed.Dispose();
        new Log(closed).Error("late line from another thread");
        closed.Dispose();
    }

    /// <summary>
    /// The first three cultures use other calendars by default and the Finnish one separates hours
    /// and minutes with a dot, so stamps formatted by the current culture would differ.
    /// </summary>
    [Theory]
    [InlineData("th-TH")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    [InlineData("fi-FI")]
    public void Time_stamps_are_written_the_same_whatever_the_culture(string culture)
    {
        var path = Path.Combine(_dir, culture + ".log");
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo(culture);
        try
        {
            using var sink = new FileLogSink(path, new ManualClock(new DateTime(2026, 3, 4, 5, 6, 7, 89)));
            sink.Write(LogLevel.Info, "started");
        }
        finally
        {
            // Put back even when the body throws, so the culture does not leak into later work on
            // this thread.
            CultureInfo.CurrentCulture = before;
        }
        Assert.Equal(["2026-03-04 05:06:07.089 Info    started"], File.ReadAllLines(path));
    }

    [Fact]
    public void The_log_file_stops_growing_at_its_limit_keeping_warnings_and_errors_longest()
    {
        var path = Path.Combine(_dir, "capped.log");
        const long limit = 16 * 1024;
        using (var sink = new FileLogSink(path, new ManualClock(new DateTime(2026, 1, 1)), limit))
        {
            var log = new Log(sink);
            // With stamp and line end each of these takes at least 50 bytes, so 2000 of them pass
            // 100,000 bytes against a limit of 16,384.
            for (var i = 0; i < 2000; i++) log.Info($"frame {i} went fine");
            // Comes after the flood of info lines, so it is found in the file only if room was
            // held back for warnings and errors.
            log.Warning("saving progress failed: disk full");
            for (var i = 0; i < 2000; i++) log.Error($"error {i}");
        }

        var lines = File.ReadAllLines(path);
        // Close to full but not over: between 15,360 and 16,384 bytes.
        Assert.InRange(new FileInfo(path).Length, limit - 1024, limit);
        Assert.Contains("frame 0 went fine", lines[0], StringComparison.Ordinal);
        // The notice appears once, not once for each line turned away.
        Assert.Single(lines, l => l.Contains("nearly full", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("saving progress failed", StringComparison.Ordinal));
        Assert.EndsWith("Log file limit reached; nothing more is written in this run.", lines[^1], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.EndsWith("error 0", StringComparison.Ordinal));
    }

    private sealed class Thrower : Component
    {
        public int Frame;
        protected internal override void Update()
        {
            Frame++;
            // The two kinds alternate, so comparing a fault with just the one before would log
            // every frame. The frame number also changes this message each time, so repeats must
            // be matched by type and not by text.
            if (Frame % 2 == 0) throw new InvalidOperationException($"bad state in frame {Frame}");
            throw new ArgumentException("odd frame");
        }
    }

    [Fact]
    public void A_component_that_throws_every_frame_is_logged_once_per_kind_of_fault_then_only_counted()
    {
        var sink = new CapturingLogSink();
        var world = new World(new WorldServices { Log = new Log(sink) });
        world.Create("Sentry").AddComponent<Thrower>();

        // Frames 1 to 2001 hold 1001 odd ones and 1000 even ones.
        world.Run(2001);

        var lines = sink.Lines;
        Assert.Single(lines, l => l.StartsWith("Thrower on 'Sentry': System.InvalidOperationException: bad state in frame 2", StringComparison.Ordinal));
        Assert.Single(lines, l => l.StartsWith("Thrower on 'Sentry': System.ArgumentException: odd frame", StringComparison.Ordinal));
        // Each kind went 1,000 times: a full report, then counts at 10, 100 and 1,000.
        Assert.Equal(8, lines.Count);
        // The 1000th even frame is frame 2000, so a count line carries the latest message, not the
        // first.
        Assert.Contains("Thrower on 'Sentry': the same fault again, 1000 times so far (InvalidOperationException: bad state in frame 2000)", lines);
        Assert.Contains("Thrower on 'Sentry': the same fault again, 100 times so far (ArgumentException: odd frame)", lines);

        world.Faults.WriteTotals();
        // The totals include the 1001st odd fault, which got no line of its own. Skip(8) passes
        // over the lines counted above, and sorting leaves the order of the totals open.
        Assert.Equal(["Thrower on 'Sentry': ArgumentException happened 1001 times in this run",
            "Thrower on 'Sentry': InvalidOperationException happened 1000 times in this run"], sink.Lines.Skip(8).Order());
    }
}
