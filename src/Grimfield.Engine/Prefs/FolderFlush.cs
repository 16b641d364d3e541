using System.Runtime.InteropServices;

namespace Grimfield.Engine;

/// <summary>
/// Makes a rename inside a folder durable. .NET has no call for it: on Linux and macOS the folder is
/// opened read-only and fsync'ed; Windows commits the rename with the file, so nothing is needed there.
/// </summary>
internal static partial class FolderFlush
{
    private const int ReadOnly = 0;
    private const int InvalidArgument = 22;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        var fd = Open(folder, ReadOnly);
        if (fd < 0) throw new IOException($"Cannot open the folder {folder} to flush it (error {Marshal.GetLastPInvokeError()}).");
        try
        {
            // EINVAL: the file system has nothing to flush for folders; the rename is as durable as it gets.
            if (Fsync(fd) != 0 && Marshal.GetLastPInvokeError() is var error && error != InvalidArgument)
                throw new IOException($"Flushing the folder {folder} failed (error {error}).");
        }
        finally
        {
            _ = Close(fd);
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
