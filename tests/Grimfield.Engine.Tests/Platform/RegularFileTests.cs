/*
 * Checks that opening a path for reading works for a plain file, reports a missing one as not
 * found, and refuses folders, pipes and devices with an exception naming the kind. The helper at
 * the end makes those special entries, and the damaged store tests use it too. It returns false
 * where the system cannot make one, and the caller then skips.
 */
using System.Diagnostics;
using Grimfield.Engine.Tests.Prefs;

namespace Grimfield.Engine.Tests.Platform;

public sealed class RegularFileTests
{
    [Fact]
    public void A_plain_file_is_read_whole()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("a"), "contents");
        using var stream = RegularFile.OpenRead(folder.File("a"));
        using var reader = new StreamReader(stream);
        Assert.Equal("contents", reader.ReadToEnd());
        Assert.Null(RegularFile.OtherKind(folder.File("a")));
    }

    [Fact]
    public void Nothing_there_is_file_not_found()
    {
        using var folder = new TempFolder();
        Assert.Throws<FileNotFoundException>(() => RegularFile.OpenRead(folder.File("missing")));
        // Null covers a missing path as well as a plain file, so it does not prove that the file
        // exists.
        Assert.Null(RegularFile.OtherKind(folder.File("missing")));
    }

    [Theory]
    [InlineData("folder", "a folder")]
    [InlineData("pipe", "a named pipe")]
    [InlineData("device", "a device")]
    public async Task Anything_but_a_plain_file_is_refused_at_once(string what, string kind)
    {
        using var folder = new TempFolder();
        var path = folder.File("thing");
        if (!SpecialFiles.TryMake(path, what)) Assert.Skip($"cannot make a {what} here");

        // On a thread of its own, so a hang fails the test instead of stopping the run.
        var opening = Task.Run(() => RegularFile.OpenRead(path), TestContext.Current.CancellationToken);
        // Opening a pipe for reading normally blocks until a writer appears. After ten seconds
        // WaitAsync throws TimeoutException instead, which is the wrong type and fails the
        // assertion.
        var refused = await Assert.ThrowsAsync<NotARegularFileException>(() => opening.WaitAsync(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.Equal(kind, refused.Kind);
        Assert.Equal(kind, RegularFile.OtherKind(path));
    }
}

/// <summary>Makes folders, named pipes and device links where a test wants a file that is not a plain one.</summary>
internal static class SpecialFiles
{
    public static bool TryMake(string path, string what)
    {
        switch (what)
        {
            case "folder":
                Directory.CreateDirectory(path);
                return true;
            case "pipe":
                return !OperatingSystem.IsWindows() && Run("mkfifo", path);
            case "device":
                if (OperatingSystem.IsWindows()) return false;
                // The path is a link, so the expected "a device" requires the kind to be judged by
                // the link's target.
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            default:
                throw new ArgumentOutOfRangeException(nameof(what), what, null);
        }
    }

    private static bool Run(string program, string argument)
    {
        try
        {
            // The argument list passes the path as one argument, so spaces in the temporary
            // folder's name need no quoting.
            using var process = Process.Start(new ProcessStartInfo(program, [argument]) { RedirectStandardError = true })!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example when it is
            // not installed; the test is then skipped rather than failed.
            return false;
        }
    }
}
