/*
 * Runs the gallery's picture-saving mode to its end, then checks the saved files against the count
 * the program reports, their names, their size and their contrast. A second test covers the
 * gallery options on the command line without a display.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Grimfield.EndToEnd.Tests;

/// <summary>The gallery's automatic run in a real window: one picture per model, sheet and sky, none of them blank.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed partial class GalleryTests
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(4);

    [Fact]
    public void Gallery_shots_saves_a_non_blank_picture_of_every_entry_and_quits()
    {
        WindowNeeds.Require();
        var folder = Path.Combine(Path.GetTempPath(), "grimfield-gallery-" + Guid.NewGuid().ToString("N"));
        // RunToEnd leaves its data folder behind, so this test names one itself and deletes it
        // along with the pictures.
        var data = folder + "-data";
        try
        {
            var (code, stdout, stderr) = GameProcess.RunToEnd(RunTimeout, "--data-dir", data, "--windowed", "1280x720", "--gallery-shots", folder);
            var output = stdout + stderr;
            Assert.True(code == 0, $"Exit code {code}.\n{output}");

            var saved = SavedCount().Match(output);
            Assert.True(saved.Success, "The run did not report what it saved.\n" + output);
            var files = Directory.GetFiles(folder, "*.png").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
            // The program's own count must match the files on disk, so a picture reported but not
            // written fails here.
            Assert.Equal(int.Parse(saved.Groups[1].Value, CultureInfo.InvariantCulture), files.Count);
            Assert.All(files, f => Assert.Matches(ShotName(), f));
            Assert.Contains("pictures-1.png", files);
            Assert.Contains(files, f => f!.StartsWith("models-01-", StringComparison.Ordinal));
            // Each stage from 1 to 15 must have exactly one sky, found by its two-digit prefix
            // such as "skies-01-".
            for (var stage = 1; stage <= 15; stage++)
                Assert.Single(files, f => f!.StartsWith($"skies-{stage:00}-", StringComparison.Ordinal));

            foreach (var file in files)
            {
                var frame = Frame.ReadPng(Path.Combine(folder, file!));
                Assert.Equal((1280, 720), (frame.Width, frame.Height));
                // A single-colour picture has a variance near 0; WaitForPicture uses the same
                // limit of 20.
                Assert.True(frame.BrightnessVariance() > 20, $"{file} looks blank (variance {frame.BrightnessVariance():F1}).");
            }
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [Fact]
    public void Help_lists_the_gallery_options_and_a_missing_folder_is_refused()
    {
        var help = GameProcess.RunToEnd(TimeSpan.FromSeconds(30), withoutDisplay: true, "--help");
        // The trailing space matters: without it, "--gallery-shots" alone would satisfy the check.
        Assert.Contains("--gallery ", help.StdOut, StringComparison.Ordinal);
        Assert.Contains("--gallery-shots <dir>", help.StdOut, StringComparison.Ordinal);

        var refused = GameProcess.RunToEnd(TimeSpan.FromSeconds(30), withoutDisplay: true, "--gallery-shots");
        // With no display a window could not open, so code 2 shows the arguments were refused
        // before that.
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("--gallery-shots needs a folder", refused.StdErr, StringComparison.Ordinal);
    }

    [GeneratedRegex(@"Gallery: saved (\d+) pictures")]
    private static partial Regex SavedCount();

    /// <summary>
    /// Accepts names such as "pictures-1.png" or "skies-01-dawn.png"; capitals, spaces or a
    /// one-digit model number fail.
    /// </summary>
    [GeneratedRegex(@"^(models-\d{2}-[a-z0-9-]+|pictures-\d+|skies-\d{2}-[a-z0-9-]+)\.png$")]
    private static partial Regex ShotName();
}
