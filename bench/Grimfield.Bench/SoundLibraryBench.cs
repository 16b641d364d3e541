using System.Diagnostics;
using Grimfield.Art.Sound;

namespace Grimfield.Bench;

/// <summary>
/// Time and memory to synthesise every sound. Set GRIMFIELD_SOUND_WAV_DIR to also write each clip as a
/// WAV file there for listening.
/// </summary>
public sealed class SoundLibraryBench : IBench
{
    public string Name => "sound";

    public void Run(TextWriter output)
    {
        // The first build pays for JIT; the figures that matter are the warm ones.
        SoundLibrary.Build();
        const int rounds = 5;
        var best = double.MaxValue;
        var total = 0.0;
        long allocated = 0;
        SoundLibrary? library = null;
        for (var r = 0; r < rounds; r++)
        {
            GC.Collect();
            var before = GC.GetTotalAllocatedBytes(precise: true);
            var watch = Stopwatch.StartNew();
            library = SoundLibrary.Build((ulong)r + 1);
            watch.Stop();
            allocated = GC.GetTotalAllocatedBytes(precise: true) - before;
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            total += watch.Elapsed.TotalMilliseconds;
        }

        var samples = library!.Clips.Sum(c => (long)c.Samples.Length);
        output.WriteLine($"sounds: {library.Clips.Count}");
        output.WriteLine($"build ms (best of {rounds}): {best:F1}");
        output.WriteLine($"build ms (mean of {rounds}): {total / rounds:F1}");
        output.WriteLine($"allocated MB per build: {allocated / 1048576.0:F1}");
        output.WriteLine($"kept MB (samples): {samples * 4 / 1048576.0:F1}");
        output.WriteLine($"audio seconds: {library.Clips.Sum(c => c.Seconds):F1}");

        // The mix as heard: each group's loudest and quietest 50 ms window, so a level slip shows here.
        foreach (var group in Enum.GetValues<MixGroup>())
        {
            var levels = library.Clips.Where(c => library.Mix.GroupOf(c.Name) == group)
                .Select(c => Loudness.LoudestWindowDb(c.Samples, c.SampleRate)).ToArray();
            output.WriteLine($"mix {SoundMix.Key(group),-10} loudest 50 ms: {levels.Max(),6:F1} dB .. {levels.Min(),6:F1} dB");
        }

        var single = Stopwatch.StartNew();
        foreach (var name in SoundLibrary.Names)
            SoundLibrary.BuildOne(name);
        output.WriteLine($"one core, all sounds ms: {single.Elapsed.TotalMilliseconds:F1}");

        var dir = Environment.GetEnvironmentVariable("GRIMFIELD_SOUND_WAV_DIR");
        if (string.IsNullOrEmpty(dir))
            return;
        Directory.CreateDirectory(dir);
        foreach (var clip in SoundLibrary.Build().Clips)
            Wav.Write(Path.Combine(dir, clip.Name + ".wav"), clip);
        output.WriteLine($"wrote WAV files to {dir}");
    }
}
