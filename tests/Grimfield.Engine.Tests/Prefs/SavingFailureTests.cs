/*
 * Makes saving fail in several real ways and checks that the store keeps serving values from
 * memory, shows a steady warning and catches up once the obstacle is gone. Each test follows the
 * same path: cause the trouble, change a value, try to save, inspect Warning and leftover files,
 * then clear the trouble and save again. Obstacles are a file where a folder is needed, a folder
 * where the store file belongs, a deleted folder, Unix file modes and a tiny mounted disk. The
 * last two depend on platform and privileges and are skipped where they cannot be set up.
 */
using System.Diagnostics;

namespace Grimfield.Engine.Tests.Prefs;

/// <summary>A disk that refuses writes keeps the game running on memory, leaves nothing behind and recovers.</summary>
public sealed class SavingFailureTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_runs_from_memory_with_a_warning()
    {
        using var folder = new TempFolder();
        // A regular file cannot contain a folder, so creating the data folder beneath it fails
        // even for a privileged user.
        File.WriteAllText(folder.File("a file"), "");
        using var prefs = FilePrefs.Open(Path.Combine(folder.Path, "a file", "Grimfield"), StoreFiles.Fast());

        Assert.NotNull(prefs.Warning);
        prefs.SetInt("Coins", 50);
        prefs.SaveNow();
        prefs.EndFrame();
        Assert.Equal(50, prefs.GetInt("Coins", 0));
        // Saving and ending a frame must not clear the warning, since there is still nowhere to
        // write.
        Assert.NotNull(prefs.Warning);
    }

    [Fact]
    public void A_failed_rename_leaves_no_temporary_file_and_a_later_save_succeeds()
    {
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        // Something else sits where the store must go, so the rename over it fails.
        Directory.CreateDirectory(Path.Combine(prefs.StorePath, "in the way"));

        prefs.SetInt("Coins", 70);
        prefs.SaveNow();
        Assert.NotNull(prefs.Warning);
        Assert.Empty(folder.TemporaryFiles());
        // A failed save must leave the change marked as unsaved. The second SaveNow below relies
        // on that, because no value is set again before it.
        Assert.True(prefs.HasUnsavedChanges);

        Directory.Delete(prefs.StorePath, recursive: true);
        prefs.SaveNow();
        Assert.Null(prefs.Warning);
        Assert.Equal(PrefValue.Of(70), StoreFiles.Read(prefs.StorePath, out _)["Coins"]);
    }

    [Fact]
    public void A_save_that_keeps_failing_is_warned_about_once_in_words_that_stay_the_same()
    {
        using var folder = new TempFolder();
        var logs = new CapturingLogSink();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast(new Log(logs)));
        Directory.CreateDirectory(Path.Combine(prefs.StorePath, "in the way"));

        var seen = new HashSet<string>();
        for (var attempt = 0; attempt < 4; attempt++)
        {
            // A different number each time gives every SaveNow something new to write, so all four
            // attempts really run into the obstacle.
            prefs.SetInt("Coins", attempt + 1);
            prefs.SaveNow();
            seen.Add(prefs.Warning!);
        }

        var warning = Assert.Single(seen);
        // Temporary files carry a random part in their name. Quoting it would make the warning
        // differ on each attempt, and the set above would then hold four texts instead of one.
        Assert.DoesNotMatch(@"\.[0-9a-f]{32}\.tmp", warning);
        // Four failures lead to a single log entry, so a disk that stays broken does not flood the
        // log.
        Assert.Single(logs.Entries, e => e.Level == LogLevel.Warning);
    }

    [Fact]
    public void The_background_writer_retries_after_the_folder_comes_back()
    {
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        prefs.SetInt("Coins", 1);
        prefs.SaveNow();

        Directory.Delete(folder.Path, recursive: true); // a removed drive, say
        prefs.SetInt("Coins", 2);
        // The first wait proves that the writer has noticed the missing folder. Without it, the
        // folder could be back before a save was tried, and no retry would be tested.
        Assert.True(FilePrefsTests.SpinUntil(() =>
        {
            prefs.EndFrame();
            return prefs.Warning is not null;
        }));
        Assert.Equal(2, prefs.GetInt("Coins", 0));

        Directory.CreateDirectory(folder.Path);
        // No value is set after the folder returns, so the 2 reaches the disk only if the writer
        // kept the failed change and tried it again.
        Assert.True(FilePrefsTests.SpinUntil(() =>
        {
            prefs.EndFrame();
            return prefs.Warning is null && !prefs.HasUnsavedChanges;
        }));
        Assert.Equal(PrefValue.Of(2), StoreFiles.Read(prefs.StorePath, out _)["Coins"]);
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_warns_and_saves_once_writable_again()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "file modes are a Unix test");
        Assert.SkipWhen(Environment.IsPrivilegedProcess, "root writes through a read-only mode; the mounted read-only case covers it");
        using var folder = new TempFolder();
        using var prefs = FilePrefs.Open(folder.Path, StoreFiles.Fast());
        prefs.SetInt("Coins", 1);
        prefs.SaveNow();

        // Without write permission on the folder its files stay readable, but no entry can be
        // created or renamed in it, so a save cannot even start its temporary file.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            prefs.SetInt("Coins", 2);
            prefs.SaveNow();
            Assert.NotNull(prefs.Warning);
            Assert.Empty(folder.TemporaryFiles());
        }
        finally
        {
            // Write permission is restored even when an assertion fails, because TempFolder could
            // not delete the folder's contents otherwise.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        prefs.SaveNow();
        Assert.Null(prefs.Warning);
        Assert.Equal(PrefValue.Of(2), StoreFiles.Read(prefs.StorePath, out _)["Coins"]);
    }

    [Theory]
    [InlineData("full")]
    [InlineData("read-only")]
    public void A_full_or_read_only_disk_warns_leaves_no_temporary_file_and_saves_once_it_can(string trouble)
    {
        using var disk = SmallDisk.TryMount();
        Assert.SkipWhen(disk is null, "mounting a small tmpfs needs root on Linux");
        var filler = Path.Combine(disk.Path, "filler");
        // A good save with 10 coins is made while the disk still works, so the store has something
        // to load when it opens in trouble.
        StoreFiles.WriteGenerations(disk.Path, 10);
        // A mount with a file open for writing cannot turn read-only, so that game starts on a read-only disk.
        if (trouble == "read-only") disk.Remount("ro");

        using (var prefs = FilePrefs.Open(disk.Path, StoreFiles.Fast()))
        {
            Assert.Equal(10, prefs.GetInt("Coins", 0));
            // The disk is filled only after Open, so loading and locking are already done and it
            // is the save that runs out of room.
            if (trouble == "full") disk.Fill(filler);

            prefs.SetString("player_name", new string('z', 40_000)); // needs room the disk does not give
            prefs.SaveNow();
            Assert.NotNull(prefs.Warning);
            var first = prefs.Warning;
            prefs.SetInt("Coins", 11);
            prefs.SaveNow();
            Assert.Equal(first, prefs.Warning); // a retry that fails the same way says the same
            Assert.DoesNotMatch(@"\.[0-9a-f]{32}\.tmp", first);
            Assert.Empty(Directory.GetFiles(disk.Path, "*.tmp"));
            // The long name failed to reach the disk twice, yet it must still be readable from
            // memory in full.
            Assert.Equal(40_000, prefs.GetString("player_name", "").Length);

            if (trouble == "full") File.Delete(filler);
            else disk.Remount("rw");
            prefs.SaveNow();
            Assert.Null(prefs.Warning);
        }

        // Reopening shows that the recovered save is complete on disk and not just reported as
        // successful.
        using var reopened = FilePrefs.Open(disk.Path, StoreFiles.Fast());
        Assert.Equal(40_000, reopened.GetString("player_name", "").Length);
    }

    /// <summary>A 256 KiB tmpfs: small enough to fill, and it can be made read-only even for root.</summary>
    private sealed class SmallDisk : IDisposable
    {
        private SmallDisk(string path) => Path = path;

        public string Path { get; }

        /// <summary>
        /// Returns null when the process is not privileged on Linux or the mount fails, and the
        /// caller turns that into a skipped test. After a failed mount the empty folder is removed
        /// here, as no SmallDisk exists to do it.
        /// </summary>
        public static SmallDisk? TryMount()
        {
            if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess) return null;
            var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grimfield-disk-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(path);
            if (Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path)) return new SmallDisk(path);
            Directory.Delete(path);
            return null;
        }

        /// <summary>
        /// Writes 4 KiB blocks until the system refuses one, so the exception is the normal way out
        /// of the loop. The stream is closed inside the try, which also covers an error raised
        /// while closing.
        /// </summary>
        public void Fill(string file)
        {
            try
            {
                using var stream = new FileStream(file, FileMode.Create);
                var block = new byte[4096];
                while (true) stream.Write(block);
            }
            catch (IOException)
            {
                // full
            }
        }

        /// <summary>
        /// Asserts success, because a remount that quietly failed would leave the disk in the wrong
        /// state and make the later checks misleading.
        /// </summary>
        public void Remount(string mode) => Assert.True(Run("mount", "-o", "remount," + mode, Path));

        public void Dispose()
        {
            // Unmounting comes first, since a folder cannot be removed while a disk is mounted on
            // it.
            Run("umount", Path);
            try
            {
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException)
            {
            }
        }

        /// <summary>
        /// True only when the program starts and exits with code 0. A program that cannot be
        /// started raises Win32Exception, which counts as a plain failure. Arguments go in as a
        /// list, so a path with spaces needs no quoting.
        /// </summary>
        private static bool Run(string program, params string[] arguments)
        {
            try
            {
                var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in arguments) info.ArgumentList.Add(a);
                using var process = Process.Start(info)!;
                process.WaitForExit();
                return process.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                return false;
            }
        }
    }
}
