using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace Grimfield.Engine.Tests.Prefs;

/// <summary>
/// A child program saves in a loop and is killed (SIGKILL) at random moments. After every kill the store
/// must load without a notice, whole (keys saved together agree) and never older than the last save the
/// child reported as completed.
/// </summary>
public sealed class DurabilityTests(ITestOutputHelper output)
{
    private const int Workers = 8;
    private const int KillsPerWorker = 25;

    [Fact]
    public void The_store_survives_being_killed_at_random_moments()
    {
        var kills = 0;
        var killedMidLoop = 0;
        var failures = new List<string>();
        Parallel.For(0, Workers, new ParallelOptions { MaxDegreeOfParallelism = Workers }, worker =>
        {
            using var folder = new TempFolder();
            var rng = new Rng(1000 + worker);
            var lastReported = 0;
            for (var round = 0; round < KillsPerWorker; round++)
            {
                var run = RunAndKill(folder.Path, rng);
                Interlocked.Increment(ref kills);
                if (run.LastSaved > 0) Interlocked.Increment(ref killedMidLoop);
                lastReported = Math.Max(lastReported, run.LastSaved);

                var problem = Check(folder, lastReported);
                if (problem is null) continue;
                lock (failures) failures.Add($"worker {worker}, kill {round + 1}: {problem}");
                return;
            }
        });

        output.WriteLine($"{kills} kills, {killedMidLoop} of them after the child had reported saves");
        Assert.Empty(failures);
        Assert.True(killedMidLoop > kills / 2, "most kills should land while the child is saving");
    }

    [Fact]
    public void A_running_copy_in_another_process_holds_the_data_folder()
    {
        using var folder = new TempFolder();
        using var child = StartChild(folder.Path);
        try
        {
            var first = child.StandardOutput.ReadLine();
            Assert.StartsWith("saved ", first, StringComparison.Ordinal);
            Assert.Throws<DataFolderInUseException>(() => FilePrefs.Open(folder.Path));
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }
        using var after = FilePrefs.Open(folder.Path);
        Assert.True(after.GetInt("Counter", 0) > 0);
    }

    private static string? Check(TempFolder folder, int lastReported)
    {
        // Two completed saves make a backup, and from then on one is there at every moment.
        if (lastReported >= 6 && !File.Exists(folder.File(FilePrefs.BackupFileName))) return "the backup is missing";
        using var prefs = FilePrefs.Open(folder.Path);
        var counter = prefs.GetInt("Counter", 0);
        if (prefs.Notice is not null) return "notice: " + prefs.Notice;
        if (counter < lastReported) return $"the store holds {counter}, but {lastReported} was reported saved";
        if (folder.TemporaryFiles().Length > 0) return "temporary files left after opening";
        // Killed before its first save: an empty store is the right answer (a busy machine starts the child slowly).
        if (!prefs.HasKey("Counter")) return null;
        if (prefs.GetString("CounterText", "") != "n=" + counter.ToString(CultureInfo.InvariantCulture)
            || prefs.GetFloat("CounterHalf", -1f) != counter / 2f)
            return $"keys saved together disagree at {counter}";
        return null;
    }

    private static (int LastSaved, int Lines) RunAndKill(string folder, Rng rng)
    {
        using var child = StartChild(folder);
        var lastSaved = 0;
        var lines = 0;
        var firstSave = new ManualResetEventSlim();
        var reader = Task.Run(() =>
        {
            while (child.StandardOutput.ReadLine() is { } line)
            {
                if (line.StartsWith("saved ", StringComparison.Ordinal) && int.TryParse(line.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                {
                    Volatile.Write(ref lastSaved, n);
                    firstSave.Set();
                }
                lines++;
            }
            firstSave.Set();
        });

        // A quarter of the kills land at any moment from start-up on (opening, loading, the first save);
        // the rest land once the child is saving, at a random point within its loop.
        if (rng.Chance(0.25f)) Thread.Sleep(rng.Range(0, 150));
        else
        {
            firstSave.Wait(TimeSpan.FromSeconds(20));
            Thread.Sleep(rng.Range(0, 40));
        }
        child.Kill();
        child.WaitForExit();
        reader.Wait();
        return (lastSaved, lines);
    }

    private static Process StartChild(string folder)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(SaveLoopPath);
        info.ArgumentList.Add(folder);
        var process = Process.Start(info) ?? throw new XunitException("the save loop did not start");
        process.ErrorDataReceived += static (_, _) => { };
        process.BeginErrorReadLine();
        return process;
    }

    private static string SaveLoopPath
    {
        get
        {
            var path = typeof(DurabilityTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
                .Single(a => a.Key == "SaveLoopPath").Value!;
            Assert.True(File.Exists(path), $"build tests/Grimfield.SaveLoop first: {path} is missing");
            return Path.GetFullPath(path);
        }
    }
}
