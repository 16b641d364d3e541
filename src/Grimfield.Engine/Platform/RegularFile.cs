using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Grimfield.Engine;

/// <summary>
/// Opens the game's own files for reading without ever blocking. A plain open() of a named pipe waits for a
/// writer that never comes (and a device can be endless), so the kind of file is looked at first, and the
/// open itself uses O_NONBLOCK so that something swapped in between cannot hang it either.
/// </summary>
public static partial class RegularFile
{
    // File kinds as the .NET runtime's own native layer reports them, the same on every Unix.
    private const int KindMask = 0xF000;
    private const int KindPipe = 0x1000;
    private const int KindCharDevice = 0x2000;
    private const int KindFolder = 0x4000;
    private const int KindBlockDevice = 0x6000;
    private const int KindRegular = 0x8000;
    private const int KindLink = 0xA000;
    private const int KindSocket = 0xC000;

    private const int NoSuchFile = 2;
    private const int NotPermitted = 1;
    private const int AccessDenied = 13;
    private const int NotAFolder = 20;

    /// <summary>
    /// Opens <paramref name="path"/> for reading. Throws <see cref="FileNotFoundException"/> when nothing is there,
    /// <see cref="NotARegularFileException"/> for a folder, named pipe, device or socket, and
    /// <see cref="UnauthorizedAccessException"/> or <see cref="IOException"/> when it cannot be opened.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            // No named pipes live among ordinary files there; a folder is the one thing to refuse.
            if (Directory.Exists(path)) throw new NotARegularFileException(path, "a folder");
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }

        if (KindOf(path) is { } kind && kind != KindRegular) throw new NotARegularFileException(path, Describe(kind));
        var flags = NonBlockingReadFlags();
        if (flags < 0) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

        int fd;
        try
        {
            fd = Open(path, flags);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        }
        if (fd < 0) throw OpenFailed(path, Marshal.GetLastPInvokeError());

        SafeFileHandle? handle = new(fd, ownsHandle: true);
        try
        {
            // Checked again on what was opened: the path may have been swapped after the first look.
            if (KindOf(handle) is { } opened && opened != KindRegular) throw new NotARegularFileException(path, Describe(opened));
            var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
            handle = null; // the stream owns it now
            return stream;
        }
        finally
        {
            handle?.Dispose();
        }
    }

    /// <summary>What sits at <paramref name="path"/> when it is not a plain file ("a named pipe"); null for a plain file or nothing.</summary>
    public static string? OtherKind(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.Exists(path) ? "a folder" : null;
        return KindOf(path) is { } kind && kind != KindRegular ? Describe(kind) : null;
    }

    private static string Describe(int kind) => kind switch
    {
        KindFolder => "a folder",
        KindPipe => "a named pipe",
        KindCharDevice or KindBlockDevice => "a device",
        KindSocket => "a socket",
        KindLink => "a broken link",
        _ => "not a plain file",
    };

    /// <summary>The kind bits of what the path leads to (links followed); null when nothing is there or it cannot be asked.</summary>
    private static unsafe int? KindOf(string path)
    {
        // The runtime's status record begins with two 32-bit fields, flags then mode; room is left for the rest.
        var status = stackalloc byte[512];
        try
        {
            if (Stat(path, status) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Directory.Exists(path) ? KindFolder : null;
        }
        return ((int*)status)[1] & KindMask;
    }

    private static unsafe int? KindOf(SafeFileHandle handle)
    {
        var status = stackalloc byte[512];
        try
        {
            if (FStat(handle, status) != 0) return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        return ((int*)status)[1] & KindMask;
    }

    private static int NonBlockingReadFlags()
    {
        // O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC
        if (OperatingSystem.IsLinux()) return 0x800 | 0x100 | 0x80000;
        if (OperatingSystem.IsMacOS()) return 0x4 | 0x20000 | 0x1000000;
        return -1;
    }

    private static Exception OpenFailed(string path, int error) => error switch
    {
        NoSuchFile => new FileNotFoundException($"Could not find file '{path}'.", path),
        NotAFolder => new DirectoryNotFoundException($"Could not find a part of the path '{path}'."),
        AccessDenied or NotPermitted => new UnauthorizedAccessException($"Access to the path '{path}' is denied."),
        _ => new IOException($"{Marshal.GetPInvokeErrorMessage(error)} : '{path}'", error),
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Stat(string path, byte* status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat", SetLastError = true)]
    private static unsafe partial int FStat(SafeFileHandle fd, byte* status);
}

/// <summary>Something other than a plain file sits where the game keeps one of its files.</summary>
public sealed class NotARegularFileException : IOException
{
    public NotARegularFileException()
    {
        Kind = "not a plain file";
    }

    public NotARegularFileException(string message)
        : base(message)
    {
        Kind = "not a plain file";
    }

    public NotARegularFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        Kind = "not a plain file";
    }

    public NotARegularFileException(string path, string kind)
        : base($"{path} is {kind}, not a file.")
    {
        Kind = kind;
    }

    /// <summary>What is there instead: "a folder", "a named pipe", "a device", "a socket".</summary>
    public string Kind { get; }
}
