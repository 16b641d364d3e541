/*
 * Tests a log sink that keeps lines with their level until it is given a target. Release passes
 * the kept lines on in order, and later lines go straight to the target. Only the first Release
 * counts, even when its target is null.
 */
namespace Grimfield.Engine.Tests.Logging;

public sealed class HeldLogSinkTests
{
    [Fact]
    public void Lines_from_before_the_file_opened_reach_it_first_and_later_lines_pass_straight_through()
    {
        var held = new HeldLogSink();
        var log = new Log(held);
        log.Warning("Your saved progress could not be used");
        log.Info("second");

        var file = new CapturingLogSink();
        held.Release(file);
        log.Error("after");
        held.Release(new CapturingLogSink()); // a second release changes nothing

        Assert.Equal(
            [(LogLevel.Warning, "Your saved progress could not be used"), (LogLevel.Info, "second"), (LogLevel.Error, "after")],
            file.Entries);
    }

    [Fact]
    public void A_line_from_a_buffer_is_held_as_it_was_and_passed_on_after_release()
    {
        var held = new HeldLogSink();
        var log = new Log(held);
        Span<char> buffer = ['v', 'a', 'l', 'u', 'e', ' ', '1', '!'];
        log.Info(buffer[..7]);
        // If the text were not copied when it was logged, the held line would now read "value 0".
        buffer[6] = '0';

        var file = new CapturingLogSink();
        held.Release(file);
        log.Info(buffer[..7]);

        Assert.Equal([(LogLevel.Info, "value 1"), (LogLevel.Info, "value 0")], file.Entries);
    }

    [Fact]
    public void Released_to_nothing_it_drops_what_it_held_and_keeps_nothing_more()
    {
        var held = new HeldLogSink();
        held.Write(LogLevel.Info, "before");
        held.Release(null);
        held.Write(LogLevel.Info, "after"); // must not grow a list nobody reads
        var file = new CapturingLogSink();
        // Hands over nothing: "before" was dropped by the null release, and "after" was not kept.
        held.Release(file);
        Assert.Empty(file.Entries);
    }
}
