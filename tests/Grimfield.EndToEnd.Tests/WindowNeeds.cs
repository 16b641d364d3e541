using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// What a window test needs from the machine: a display, xdotool, ImageMagick (its <c>import</c> reads the
/// window; a <c>convert</c> on the path may be some other program), the OpenGL library and the UI font.
/// On a developer's machine a missing need skips the test with the reason; with <c>CI=true</c> it fails it,
/// so a run that could not test the window never reads as a pass.
/// </summary>
public static class WindowNeeds
{
    private static readonly Lazy<string?> Missing = new(Check);
    private static readonly Lazy<string?> ImageMagickFolder = new(FindImageMagick);

    /// <summary>The UI font the title and the tests' colour checks rely on (see the backend's font list).</summary>
    private static readonly string[] FontPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    ];

    public static bool OnCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Why window tests cannot run here, or null when they can.</summary>
    public static string? WhyNot() => Missing.Value;

    /// <summary>Skips the test (fails it under <c>CI=true</c>) when the machine lacks something it needs.</summary>
    public static void Require()
    {
        if (WhyNot() is not { } reason) return;
        if (OnCi) Assert.Fail($"CI=true, so this window test may not skip: {reason}");
        Assert.Skip(reason);
    }

    /// <summary>Full path of an ImageMagick program (import, convert), from the folder of the real ImageMagick.</summary>
    public static string ImageMagick(string tool) =>
        ImageMagickFolder.Value is { } dir ? Path.Combine(dir, tool) : throw new InvalidOperationException("ImageMagick is not installed.");

    private static string? Check()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return "no DISPLAY (run under xvfb-run)";
        if (Candidates("xdotool").FirstOrDefault() is null) return "xdotool is not installed";
        if (ImageMagickFolder.Value is null)
        {
            return Candidates("import").Any()
                ? "the import on the PATH is not ImageMagick's (install imagemagick)"
                : "ImageMagick's import is not installed";
        }
        if (OperatingSystem.IsLinux())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "the OpenGL library libGL.so.1 is not installed (libgl1, Mesa)";
            NativeLibrary.Free(gl);
            if (!FontPaths.Any(File.Exists)) return "the DejaVu Sans font is not installed (fonts-dejavu-core)";
        }
        return null;
    }

    /// <summary>The first folder on the path whose import says it is ImageMagick.</summary>
    private static string? FindImageMagick()
    {
        foreach (var import in Candidates("import"))
        {
            try
            {
                var info = new ProcessStartInfo(import, "-version") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
                using var p = Process.Start(info);
                if (p is null) continue;
                var stdout = p.StandardOutput.ReadToEndAsync();
                var stderr = p.StandardError.ReadToEndAsync();
                if (!p.WaitForExit(TimeSpan.FromSeconds(10)))
                {
                    p.Kill(entireProcessTree: true);
                    continue;
                }
                if (stdout.Result.Contains("ImageMagick", StringComparison.Ordinal) || stderr.Result.Contains("ImageMagick", StringComparison.Ordinal))
                    return Path.GetDirectoryName(import);
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Not runnable: try the next one on the path.
            }
        }
        return null;
    }

    private static IEnumerable<string> Candidates(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .Where(File.Exists);
}
