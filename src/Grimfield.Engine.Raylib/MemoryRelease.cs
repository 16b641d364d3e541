using System.Runtime.InteropServices;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Gives back what building a scene left behind: the collector's garbage from making its art, and the C heap's
/// freed buffers from reading pictures and sending meshes to the card. Done once a scene is built and on the card,
/// during the load, so play starts from the scene's own memory rather than the height of building it.
/// </summary>
public static partial class MemoryRelease
{
    private static bool _noTrim = !OperatingSystem.IsLinux();

    /// <summary>
    /// Holds the C heap to two arenas. The software renderer's threads each take an arena of their own otherwise,
    /// and what one frees the others never reuse; call before the window opens, while few threads have allocated.
    /// </summary>
    public static void FewerHeapArenas()
    {
        if (_noTrim) return;
        try
        {
            const int ArenaMax = -8;
            _ = MallOpt(ArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _noTrim = true;
        }
    }

    /// <summary>The same, once a scene's objects have gone and before the next is built: the next builds into what the
    /// old one held rather than beside it.</summary>
    public static void AfterSceneLeft() => AfterSceneBuilt();

    public static void AfterSceneBuilt()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (_noTrim) return;
        try
        {
            _ = MallocTrim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc (musl has no trim): its heap keeps what it freed, as before.
            _noTrim = true;
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
