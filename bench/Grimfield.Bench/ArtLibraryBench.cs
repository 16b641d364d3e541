/*
 * Times the construction of the art library and of one animated pose. Run builds the library once
 * from cold, keeps that result for the size totals and the posing test, then repeats the build
 * with other arguments purely for timing. One stopwatch is restarted before each later
 * measurement, so each elapsed time must be read before the next restart.
 */
using System.Diagnostics;
using Grimfield.Art;

namespace Grimfield.Bench;

/// <summary>Generating every model, picture and sky at start-up: first (cold) build, warm builds, memory, skinning.</summary>
public sealed class ArtLibraryBench : IBench
{
    public string Name => "art";

    public void Run(TextWriter output)
    {
        var sw = Stopwatch.StartNew();
        // Counts allocations on all threads, since the build may run in parallel.
        var allocatedBefore = GC.GetTotalAllocatedBytes(true);
        var lib = ArtLibrary.Build();
        var cold = sw.Elapsed.TotalMilliseconds;
        var allocated = GC.GetTotalAllocatedBytes(true) - allocatedBefore;
        output.WriteLine($"cold build (includes JIT): {cold:F0} ms, {allocated / (1024.0 * 1024):F1} MB allocated");

        var warm = new List<double>();
        for (var i = 0; i < 5; i++)
        {
            sw.Restart();
            ArtLibrary.Build((ulong)(i + 1));
            warm.Add(sw.Elapsed.TotalMilliseconds);
        }
        output.WriteLine($"warm build (parallel, {Environment.ProcessorCount} cores): min {warm.Min():F0} ms, mean {warm.Average():F0} ms");
        sw.Restart();
        ArtLibrary.Build(99, parallel: false);
        output.WriteLine($"warm build (one thread): {sw.Elapsed.TotalMilliseconds:F0} ms");

        long vertices = lib.Meshes.Values.Sum(m => (long)m.VertexCount);
        long triangles = lib.Meshes.Values.Sum(m => (long)m.TriangleCount);
        long pixels = lib.Images.Values.Sum(p => (long)p.Width * p.Height);
        // Estimates size from counts, not from the heap: 40 bytes per vertex and 4 per pixel, so
        // 100,000 vertices add 4,000,000 bytes.
        var retained = vertices * (12 + 12 + 4 + 8 + 4) + pixels * 4;
        output.WriteLine($"library: {lib.Meshes.Count} meshes, {triangles} triangles, {lib.Images.Count} pictures, {pixels / 1e6:F2} Mpixel, about {retained / (1024.0 * 1024):F1} MB kept");

        // per-frame cost of posing one enemy on the CPU
        var model = lib.Character(CharacterKind.Brute);
        var anim = new PoseAnimator(model);
        anim.Play(PoseKind.Walk);
        // One update runs before the baselines, keeping first-call costs out of the figures.
        anim.Update(0.01f);
        const int frames = 20000;
        var gcBefore = GC.GetAllocatedBytesForCurrentThread();
        sw.Restart();
        for (var i = 0; i < frames; i++) anim.Update(1 / 60f);
        // Milliseconds times 1000 gives microseconds: 500 ms over 20,000 frames prints 25.0.
        var perFrame = sw.Elapsed.TotalMilliseconds * 1000 / frames;
        output.WriteLine($"pose + skin one brute ({model.Mesh.VertexCount} vertices): {perFrame:F1} us per frame, {GC.GetAllocatedBytesForCurrentThread() - gcBefore} bytes allocated over {frames} frames");
    }
}
