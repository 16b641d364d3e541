/*
 * Starts the game as a separate process and judges it by its picture, its files and its exit code.
 * Two tests watch or press keys in an open window; the others give a frame limit and let the
 * program end by itself. A test first calls RequireWindow, which skips it, or fails it on CI, when
 * the machine cannot show a window.
 */
namespace Grimfield.EndToEnd.Tests;

/// <summary>The real program in a real window, driven by real input events.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WindowTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    private static void RequireWindow() => WindowNeeds.Require();

    [Fact]
    public void The_window_opens_titled_Grimfield_and_shows_a_picture()
    {
        RequireWindow();
        using var game = GameProcess.Start("--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);

        var frame = game.WaitForPicture(TimeSpan.FromSeconds(20));
        Assert.False(game.HasExited, game.Output);
        Assert.Equal((1280, 720), (game.Width, game.Height));
        // A frame of one flat colour has a variance of zero, so the threshold tells a drawn
        // picture from a blank one.
        Assert.True(frame.BrightnessVariance() > 20, $"The window looks blank (variance {frame.BrightnessVariance():F1}).\n{game.Output}");
    }

    [Fact]
    public void F12_saves_a_screenshot_into_the_data_folder()
    {
        RequireWindow();
        using var game = GameProcess.Start();
        game.WaitForWindow(WindowTimeout);
        game.WaitForPicture(TimeSpan.FromSeconds(20));

        game.Key("F12");

        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        string[] shots = [];
        // Polls five times a second until the first file turns up or ten seconds are over; on a
        // timeout the array is still empty and the next assertion fails with the game's output.
        while (DateTime.UtcNow < deadline && shots.Length == 0)
        {
            Thread.Sleep(200);
            shots = Directory.GetFiles(game.DataDir, "screenshot-*.png");
        }
        Assert.True(shots.Length == 1, "No screenshot appeared.\n" + game.Output);
        Assert.Matches(@"screenshot-\d{8}-\d{6}\.png$", shots[0]);
        Assert.True(new FileInfo(shots[0]).Length > 1000);
    }

    [Fact]
    public void A_frame_limit_ends_the_program_cleanly_with_the_last_frame_saved()
    {
        RequireWindow();
        // The picture lies outside the game's data folder, so the finally block has to remove it.
        var shot = Path.Combine(Path.GetTempPath(), "grimfield-last-" + Guid.NewGuid().ToString("N") + ".png");
        using var game = GameProcess.Start("--frames", "20", "--screenshot", shot);
        try
        {
            // No input is sent, so the exit must come from the limit of 20 frames.
            Assert.True(game.WaitForExit(WindowTimeout), "The program kept running past its frame limit.\n" + game.Output);
            Assert.Equal(0, game.ExitCode);
            Assert.True(File.Exists(shot), "No last-frame picture.\n" + game.Output);
            Assert.Contains("Data folder: " + game.DataDir, File.ReadAllText(Path.Combine(game.DataDir, "grimfield.log")));
        }
        finally
        {
            File.Delete(shot);
        }
    }

    [Fact]
    public void A_world_drawn_at_half_resolution_still_fills_the_window_upright()
    {
        RequireWindow();
        var full = MissionStart(worldScale: "100");
        var half = MissionStart(worldScale: "50");

        // The same start of level 1, only softer: a picture drawn upside down or into a corner differs by tens.
        var difference = full.MeanDifference(half);
        // The limit leaves room for the softer edges of the half-size world.
        Assert.True(difference < 8, $"At half resolution the mission's start looks unlike the full one (mean difference {difference:F1} of 255).");
    }

    private static Frame MissionStart(string worldScale)
    {
        var data = GameProcess.NewDataDir();
        var shot = Path.Combine(data, "start.png");
        try
        {
            // Both runs play the same 600 frames of level 1 and differ only in the world scale,
            // which makes their last frames comparable.
            var (code, stdout, stderr) = GameProcess.RunToEnd(TimeSpan.FromMinutes(2),
                "--data-dir", data, "--windowed", "1280x720", "--level", "1", "--frames", "600", "--screenshot", shot, "--world-scale", worldScale);
            Assert.True(code == 0, $"Exit code {code} at --world-scale {worldScale}.\n{stdout}{stderr}");
            // The picture is read here because the finally block then deletes the folder it lies
            // in.
            return Frame.ReadPng(shot);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
