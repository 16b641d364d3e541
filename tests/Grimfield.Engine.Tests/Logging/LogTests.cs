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

        Assert.Equal(["2026-03-04 05:06:07.089 Info    second run"], File.ReadAllLines(path));
        Assert.Equal(["2026-03-04 05:06:07.089 Warning first run"], File.ReadAllLines(path + ".1"));
    }

    [Fact]
    public void The_file_sink_never_throws_when_the_file_cannot_be_written_or_after_it_is_closed()
    {
        var clock = new ManualClock(new DateTime(2026, 1, 1));
        var blocked = new FileLogSink(Path.Combine(_dir, "missing", "deeper", "game.log"), clock);
        blocked.Write(LogLevel.Info, "nowhere to go");

        var closed = new FileLogSink(Path.Combine(_dir, "closed.log"), clock);
        closed.Dispose();
        new Log(closed).Error("late line from another thread");
        closed.Dispose();
    }
}
