using System.Runtime.InteropServices;

namespace Grimfield.Engine;

/// <summary>
/// Makes a rename inside a folder durable. .NET has no call for it: on Linux and macOS the folder is
/// opened read-only and fsync'ed; Windows commits the rename with the file, so nothing is needed there.
/// </summary>
internal static partial class FolderFlush
{
    private const int ReadOnly = 0;

    // So a program started at the same moment does not inherit the descriptor.
    private static readonly int CloseOnExec = OperatingSystem.IsMacOS() ? 0x1000000 : 0x80000;
    private const int InvalidArgument = 22;

    public static void Flush(string folder)
    {
        if (OperatingSystem.IsWindows()) return;
        int fd;
        try
        {
            fd = Open(folder, ReadOnly | CloseOnExec);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return; // a system without a C library by that name: the rename stands as it is
        }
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
