using System.Diagnostics;

namespace Grimfield.Game.Tests.Services;

/// <summary>Named pipes and read-only folders for the tests of files under bad conditions.</summary>
internal static class SpecialFiles
{
    public static bool TryMakePipe(string path) => !OperatingSystem.IsWindows() && Run("mkfifo", path);

    public static bool Run(string program, params string[] arguments)
    {
        try
        {
            var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in arguments) info.ArgumentList.Add(a);
            using var process = Process.Start(info)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}

/// <summary>
/// A folder filled while writable and then made read-only: a small tmpfs remounted read-only when running as
/// root (root writes through file modes), else a folder without write permission.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly bool _mounted;

    private ReadOnlyFolder(string path, bool mounted)
    {
        Path = path;
        _mounted = mounted;
    }

    public string Path { get; }

    /// <summary>Null where no read-only folder can be had (Windows; root without mount).</summary>
    public static ReadOnlyFolder? Make(Action<string> fill)
    {
        if (OperatingSystem.IsWindows()) return null;
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grimfield-ro-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var mounted = false;
        if (Environment.IsPrivilegedProcess)
        {
            if (!OperatingSystem.IsLinux() || !SpecialFiles.Run("mount", "-t", "tmpfs", "-o", "size=256k", "tmpfs", path))
            {
                Directory.Delete(path);
                return null;
            }
            mounted = true;
        }
        var folder = new ReadOnlyFolder(path, mounted);
        fill(path);
        if (mounted) SpecialFiles.Run("mount", "-o", "remount,ro", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        return folder;
    }

    public void Dispose()
    {
        if (_mounted) SpecialFiles.Run("umount", Path);
        else if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { /* left for the system's temp clean-up */ }
    }
}
