using System.Diagnostics;
using System.Globalization;
using Grimfield.Engine;

namespace Grimfield.Bench;

/// <summary>
/// What a synchronous save costs (quit, focus loss, scene change) with a 500-key store, and what the
/// per-frame hand-over to the background writer allocates.
/// </summary>
public sealed class StoreFlushBench : IBench
{
    private const int Keys = 500;
    private const int Saves = 200;

    public string Name => "store";

    public void Run(TextWriter output)
    {
        var folder = Path.Combine(Path.GetTempPath(), "grimfield-bench-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var prefs = FilePrefs.Open(folder);
            for (var i = 0; i < Keys; i++)
            {
                var key = "Key" + i.ToString(CultureInfo.InvariantCulture);
                switch (i % 3)
                {
                    case 0: prefs.SetInt(key, i * 37); break;
                    case 1: prefs.SetFloat(key, i * 0.25f); break;
                    default: prefs.SetString(key, "value number " + i.ToString(CultureInfo.InvariantCulture)); break;
                }
            }
            prefs.SaveNow();

            var times = new double[Saves];
            for (var n = 0; n < Saves; n++)
            {
                prefs.SetInt("Coins", n);
                var start = Stopwatch.GetTimestamp();
                prefs.SaveNow();
                times[n] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
            Array.Sort(times);
            var size = new FileInfo(prefs.StorePath).Length;
            output.WriteLine(FormattableString.Invariant(
                $"SaveNow, {Keys} keys ({size} bytes), {Saves} saves: median {times[Saves / 2]:F3} ms, p95 {times[Saves * 95 / 100]:F3} ms, max {times[^1]:F3} ms"));
            if (prefs.Warning is not null) output.WriteLine("warning: " + prefs.Warning);

            // Steady play: nothing changed since the last save.
            const int Frames = 100_000;
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var f = 0; f < Frames; f++) prefs.EndFrame();
            var idle = GC.GetAllocatedBytesForCurrentThread() - before;

            // A value changes every frame: the copy is handed over at most every 250 ms into a reused list
            // (the first hand-over grows that list; the second second shows the steady state).
            ChangeEveryFrame(prefs, 500);
            before = GC.GetAllocatedBytesForCurrentThread();
            var frames = ChangeEveryFrame(prefs, 1000);
            var busy = GC.GetAllocatedBytesForCurrentThread() - before;
            output.WriteLine(FormattableString.Invariant(
                $"EndFrame allocations on the main thread: {idle} bytes over {Frames} unchanged frames, {busy} bytes over {frames} frames that each changed a value"));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static int ChangeEveryFrame(FilePrefs prefs, int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            prefs.SetInt("Coins", frames);
            prefs.EndFrame();
            frames++;
            Thread.SpinWait(2000);
        }
        return frames;
    }
}
