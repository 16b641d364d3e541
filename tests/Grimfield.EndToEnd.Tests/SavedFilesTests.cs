/*
 * Runs the game without a display against a data folder prepared by hand, then checks what it
 * logged, printed and left behind. Each test puts its odd file in place before the start, because
 * the program reads the folder as it comes up. xUnit builds a new instance for each test, so each
 * gets a folder of its own, made in the constructor and removed in Dispose.
 */
namespace Grimfield.EndToEnd.Tests;

/// <summary>What the real program does with damaged or odd files in its data folder. No window is needed:
/// the data folder is dealt with before the window opens.</summary>
public sealed class SavedFilesTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "grimfield-files-" + Guid.NewGuid().ToString("N"));

    public SavedFilesTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); }
        catch (IOException) { /* the system's temp clean-up takes it */ }
    }

    [Fact]
    public void The_notice_about_a_damaged_save_reaches_the_log_file_whole()
    {
        // The generation, 12, becomes the suffix of the kept copy; the end line holds 00 where
        // SavedProgress writes a SHA-256 hash.
        File.WriteAllText(Path.Combine(_dataDir, "progress.dat"), "grimfield-progress 1\ngeneration 12\ni Coins 5\nend 00\n");
        // Version 9 gives the backup a different fault, so the notice must state both reasons.
        File.WriteAllText(Path.Combine(_dataDir, "progress.dat.bak"), "grimfield-progress 9\ngeneration 11\n");

        GameProcess.RunToEnd(Timeout, withoutDisplay: true, "--data-dir", _dataDir, "--frames", "5");

        var log = File.ReadAllLines(Path.Combine(_dataDir, "grimfield.log"));
        Assert.Contains(log, l => l.EndsWith(
            "Your saved progress could not be used (the file is cut short) and was kept as progress.dat.damaged-12, nor could its backup "
            + "(its format version 9 is not one this build reads); the game starts with fresh progress.", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(_dataDir, "progress.dat.damaged-12")));
    }

    [Fact]
    public void A_folder_in_place_of_the_lock_file_stops_the_game_with_the_reason()
    {
        Directory.CreateDirectory(Path.Combine(_dataDir, "progress.lock"));

        var (code, _, stderr) = GameProcess.RunToEnd(Timeout, withoutDisplay: true, "--data-dir", _dataDir, "--frames", "5");

        Assert.Equal(3, code);
        Assert.Contains("progress.lock is a folder, not a file", stderr, StringComparison.Ordinal);
        Assert.DoesNotContain("already running", stderr, StringComparison.Ordinal);
    }
}
