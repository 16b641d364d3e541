using System.Runtime.InteropServices;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Gives back what building a scene left behind: the collector's garbage from making its art, and the C heap's
/// freed buffers from reading pictures and sending meshes to the card. Done during a load, when the old scene has gone
/// and again once the new one is built and on the card, so play starts from the scene's own memory rather than the
/// height of building it.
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

    /// <summary>Called once a scene's objects have gone (so the next builds into what the old one held, not beside it)
    /// and again once the next is built and on the card.</summary>
    public static void GiveBack()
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
