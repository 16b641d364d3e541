/*
 * Runs the program to its end with various arguments and checks the exit code and what it prints.
 * Success gives 0, a refused option 2, and a window that cannot open 1.
 */
namespace Grimfield.EndToEnd.Tests;

/// <summary>The program's options, as a person at a terminal meets them.</summary>
public sealed class CommandLineTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void Help_lists_every_option_and_opens_no_window()
    {
        var (code, stdout, _) = GameProcess.RunToEnd(Timeout, "--help");

        Assert.Equal(0, code);
        // These are substring checks on the whole help text, so neither order nor layout matters.
        foreach (var option in new[] { "--data-dir", "GRIMFIELD_DATA_DIR", "--windowed", "--fullscreen", "--no-vsync", "--world-scale", "--frames", "--screenshot", "--level", "--mode", "--weapon", "--autoplay", "--seed", "--report", "--quit-after-mission", "--leave-end-panel", "--help" })
            Assert.Contains(option, stdout);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--windowed", "big")]
    [InlineData("--frames", "-3")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--data-dir")]
    [InlineData("--level", "seven")]
    [InlineData("--mode", "swamp", "--level", "1")]
    [InlineData("--weapon", "2")]
    [InlineData("--report", "r.json")]
    [InlineData("--seed", "x")]
    [InlineData("--world-scale", "40")]
    [InlineData("--world-scale", "0.7")]
    public void A_bad_option_is_refused_with_a_reason(params string[] args)
    {
        var (code, _, stderr) = GameProcess.RunToEnd(Timeout, args);

        Assert.Equal(2, code);
        // The message must name the first argument, so each row puts the offending option first:
        // "--mode swamp --level 1" has to mention "--mode".
        Assert.Contains(args[0], stderr);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "grimfield-nodisplay-" + Guid.NewGuid().ToString("N"));
        try
        {
            // RunToEnd removes both display variables from the child's environment, so this holds
            // even on a machine with a screen.
            var (code, _, stderr) = GameProcess.RunToEnd(Timeout, withoutDisplay: true, "--data-dir", dataDir, "--frames", "5");

            Assert.Equal(1, code);
            Assert.Contains("Cannot open the game window", stderr);
        }
        finally
        {
            // The test only makes up the folder's name; it exists here only if the program created
            // it.
            if (Directory.Exists(dataDir)) Directory.Delete(dataDir, recursive: true);
        }
    }
}
