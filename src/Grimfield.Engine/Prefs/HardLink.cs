using System.Runtime.InteropServices;

namespace Grimfield.Engine;

/// <summary>
/// A second name for a file's contents, made without copying them (.NET has no call for it). Where the file
/// system has no hard links, a flushed copy stands in.
/// </summary>
internal static partial class HardLink
{
    public static void CreateOrCopy(string existing, string newName)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                if (Link(existing, newName) == 0) return;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                // no C library by that name: copy instead
            }
        }
        File.Copy(existing, newName);
        using var copy = new FileStream(newName, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        copy.Flush(flushToDisk: true);
    }

    [LibraryImport("libc", EntryPoint = "link", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Link(string existing, string newName);
}
