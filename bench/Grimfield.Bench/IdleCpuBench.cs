using System.Diagnostics;
using System.Globalization;

namespace Grimfield.Bench;

/// <summary>
/// Processor use of the built game idling on its title: in front, in the background (focus moved to the root
/// window) and hidden (unmapped), over ten seconds each, read from /proc. Needs Linux, a display and xdotool,
/// and the game built (src/Grimfield, Release or Debug); BENCH_GAME names another Grimfield.dll to compare with.
/// </summary>
public sealed class IdleCpuBench : IBench
{
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan Window = TimeSpan.FromSeconds(10);

    public string Name => "idle";

    public void Run(TextWriter output)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("needs Linux and a display (run under xvfb-run); nothing measured");
            return;
        }
        if (GamePath() is not { } game)
        {
            output.WriteLine("build the game first (dotnet build -c Release src/Grimfield); nothing measured");
            return;
        }
        output.WriteLine($"the title, idle, {Window.TotalSeconds:F0} s each ({game}); 100 % is one core of {Environment.ProcessorCount}");
        foreach (var mode in new[] { "in front", "in the background", "hidden" })
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{mode,-20} {Measure(game, mode),6:F0} % CPU"));
    }

    private static double Measure(string game, string mode)
    {
        var data = Path.Combine(Path.GetTempPath(), "grimfield-idle-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // A remembered player, so no sign-in box asks for input.
        File.WriteAllText(Path.Combine(data, "account.json"), "{\"name\":\"Idle\"}");
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { game, "--data-dir", data, "--windowed", "1280x720" }) info.ArgumentList.Add(a);
        using var process = Process.Start(info)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            var window = Xdotool("search", "--sync", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Grimfield$")
                .Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
            Thread.Sleep(Settle);
            Xdotool("windowfocus", "--sync", window);
            if (mode == "in the background") Xdotool("windowfocus", Xdotool("search", "--maxdepth", "0", "--name", "").Trim());
            if (mode == "hidden") Xdotool("windowunmap", window);
            Thread.Sleep(TimeSpan.FromSeconds(2));
            var before = CpuTicks(process.Id);
            var clock = Stopwatch.StartNew();
            Thread.Sleep(Window);
            var used = (CpuTicks(process.Id) - before) / 100.0; // clock ticks of 10 ms
            return used / clock.Elapsed.TotalSeconds * 100;
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>User and system time of a process so far, in the kernel's clock ticks (100 a second on Linux).</summary>
    private static long CpuTicks(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        // The name in brackets may hold spaces; the fields after it are fixed.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    private static string Xdotool(params string[] args)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output;
    }

    private static string? GamePath()
    {
        if (Environment.GetEnvironmentVariable("BENCH_GAME") is { Length: > 0 } other) return File.Exists(other) ? other : null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Grimfield.slnx"))) continue;
            foreach (var configuration in new[] { "Release", "Debug" })
            {
                var dll = Path.Combine(dir.FullName, "src", "Grimfield", "bin", configuration, "net10.0", "Grimfield.dll");
                if (File.Exists(dll)) return dll;
            }
            return null;
        }
        return null;
    }
}
