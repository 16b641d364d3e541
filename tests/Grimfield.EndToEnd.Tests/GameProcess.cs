using System.Diagnostics;
using System.Globalization;

namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// The built game running in a window, driven the way a person would: xdotool moves the mouse and presses
/// keys, ImageMagick reads the window's pixels. Positions are given on a 1920×1080 reference screen and
/// scaled to the real window. Disposing ends the process and removes its data folder.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    private readonly Process _process;
    private readonly StringWriterSink _output = new();

    private GameProcess(Process process, string dataDir)
    {
        _process = process;
        DataDir = dataDir;
    }

    public string DataDir { get; }
    public string? WindowId { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool HasExited => _process.HasExited;
    public int ExitCode => _process.ExitCode;

    /// <summary>Everything the program wrote to stdout and stderr so far (for failure messages).</summary>
    public string Output => _output.ToString();

    /// <summary>
    /// Why window tests cannot run here, or null when they can. Under <c>CI=true</c> a missing need fails the
    /// test right here, so a caller that skips on the reason still cannot pass unseen; prefer
    /// <see cref="WindowNeeds.Require"/>.
    /// </summary>
    public static string? WhyNoWindow()
    {
        if (WindowNeeds.OnCi) WindowNeeds.Require();
        return WindowNeeds.WhyNot();
    }

    /// <summary>Starts the game with a fresh data folder and any further arguments.</summary>
    public static GameProcess Start(params string[] args) => StartIn(NewDataDir(), args);

    /// <summary>Starts the game again on the data folder an earlier run (now ended) used.</summary>
    public static GameProcess StartAgain(GameProcess earlier, params string[] args)
    {
        ArgumentNullException.ThrowIfNull(earlier);
        return StartIn(earlier.DataDir, args);
    }

    /// <summary>As <see cref="Start(string[])"/>, with further environment variables for the game.</summary>
    public static GameProcess Start(IReadOnlyDictionary<string, string> environment, params string[] args) =>
        StartIn(NewDataDir(), args, environment);

    /// <summary>Starts the game with a player already remembered, so no sign-in box covers the title.</summary>
    public static GameProcess StartSignedIn(string playerName, params string[] args) =>
        StartSignedIn(playerName, new Dictionary<string, string>(), args);

    /// <summary>As <see cref="StartSignedIn(string, string[])"/>, with further environment variables for the game.</summary>
    public static GameProcess StartSignedIn(string playerName, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var dataDir = NewDataDir();
        File.WriteAllText(Path.Combine(dataDir, "account.json"), System.Text.Json.JsonSerializer.Serialize(new { name = playerName }));
        return StartIn(dataDir, args, environment);
    }

    /// <summary>Starts the game on a data folder the test prepared (or one a previous run left).</summary>
    public static GameProcess StartIn(string dataDir, params string[] args) => StartIn(dataDir, args, null);

    public static string NewDataDir()
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "grimfield-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        return dataDir;
    }

    private static GameProcess StartIn(string dataDir, string[] args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = Command(["--data-dir", dataDir, .. args]);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        var game = new GameProcess(process, dataDir);
        process.OutputDataReceived += (_, e) => game._output.Add(e.Data);
        process.ErrorDataReceived += (_, e) => game._output.Add(e.Data);
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs the game to its end (options like --help) and returns its exit code and output.</summary>
    public static (int ExitCode, string StdOut, string StdErr) RunToEnd(TimeSpan timeout, params string[] args) =>
        RunToEnd(timeout, withoutDisplay: false, args);

    /// <summary>As <see cref="RunToEnd(TimeSpan, string[])"/>, optionally with no display to open a window on.</summary>
    public static (int ExitCode, string StdOut, string StdErr) RunToEnd(TimeSpan timeout, bool withoutDisplay, params string[] args)
    {
        var info = Command(args);
        if (withoutDisplay)
        {
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(info) ?? throw new InvalidOperationException("The game did not start.");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not finish within {timeout.TotalSeconds} s.");
        }
        return (process.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>Waits until the game's window exists, and learns its size.</summary>
    public void WaitForWindow(TimeSpan timeout)
    {
        var id = Tool("xdotool", timeout, "search", "--sync", "--all", "--pid", _process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Grimfield$");
        WindowId = id.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault()
            ?? throw new TimeoutException("No Grimfield window appeared.\n" + Output);
        var shell = Tool("xdotool", TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", WindowId);
        foreach (var line in shell.Split('\n', StringSplitOptions.TrimEntries))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) Width = int.Parse(line[6..], CultureInfo.InvariantCulture);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) Height = int.Parse(line[7..], CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Waits until the window has the size <paramref name="wanted"/> says, and learns it.</summary>
    public void WaitForWindowSize(string what, Func<int, int, bool> wanted, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            Assert.False(HasExited, $"The game ended while waiting for {what}.\n{Output}");
            var shell = Tool("xdotool", TimeSpan.FromSeconds(10), "getwindowgeometry", "--shell", RequireWindow());
            foreach (var line in shell.Split('\n', StringSplitOptions.TrimEntries))
            {
                if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) Width = int.Parse(line[6..], CultureInfo.InvariantCulture);
                if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) Height = int.Parse(line[7..], CultureInfo.InvariantCulture);
            }
            if (wanted(Width, Height)) return;
            Assert.True(DateTime.UtcNow < deadline, $"The window never showed {what}; it is {Width}×{Height}.\n{Output}");
            Thread.Sleep(100);
        }
    }

    public (int X, int Y) ToWindow(float refX, float refY) =>
        ((int)MathF.Round(refX / ReferenceWidth * Width), (int)MathF.Round(refY / ReferenceHeight * Height));

    /// <summary>Clicks the left button at a point of the 1920×1080 reference screen.</summary>
    public void Click(float refX, float refY)
    {
        var (x, y) = ToWindow(refX, refY);
        Focus();
        Tool("xdotool", TimeSpan.FromSeconds(10), "mousemove", "--window", RequireWindow(), x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
        // raylib sees only whether the button is down at each frame, so a press and release inside one frame is
        // lost; on a loaded machine the software renderer's frames grow long, so the button is held for several.
        Tool("xdotool", TimeSpan.FromSeconds(10), "mousedown", "1", "sleep", "0.2", "mouseup", "1");
    }

    /// <summary>Presses and releases keys by their X names ("w", "Escape", "F12").</summary>
    /// <summary>Waits until the window shows more than a flat colour (the first frames on a busy machine can be slow).</summary>
    public Frame WaitForPicture(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        var frame = Capture();
        while (frame.BrightnessVariance() <= 20 && DateTime.UtcNow < deadline && !HasExited)
        {
            Thread.Sleep(250);
            frame = Capture();
        }
        return frame;
    }

    /// <summary>Captures until the window shows what is wanted; fails naming it when it never does.</summary>
    public Frame WaitFor(string what, Func<Frame, bool> shows, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (true)
        {
            Assert.False(HasExited, $"The game ended while waiting for {what}.\n{Output}");
            var frame = Capture();
            if (shows(frame)) return frame;
            if (DateTime.UtcNow >= deadline)
                Assert.Fail($"The window never showed {what} (the last picture is {KeepFailure(what)}).\n{Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Waits until the program's output holds <paramref name="line"/> for the <paramref name="count"/>th time.</summary>
    public void WaitForLog(string line, TimeSpan timeout, int count = 1)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (Occurrences(Output, line) < count)
        {
            Assert.False(HasExited, $"The game ended while waiting for \"{line}\".\n{Output}");
            Assert.True(DateTime.UtcNow < deadline, $"The log never said \"{line}\" ({count}×).\n{Output}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Saves what the window shows beside the test build, to look at after a failed run.</summary>
    private string KeepFailure(string what)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "failed-" + string.Concat(what.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '-')) + ".png");
        try { Screenshot(path); }
        catch (InvalidOperationException e) { return "not saved: " + e.Message; }
        return path;
    }

    private static int Occurrences(string text, string line)
    {
        var n = 0;
        for (var at = text.IndexOf(line, StringComparison.Ordinal); at >= 0; at = text.IndexOf(line, at + line.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    public void Key(params string[] keys)
    {
        Focus();
        Tool("xdotool", TimeSpan.FromSeconds(10), ["key", "--delay", "100", .. keys]);
    }

    /// <summary>Holds a key down for a while, as walking does.</summary>
    public void HoldKey(string key, double seconds)
    {
        Focus();
        Tool("xdotool", TimeSpan.FromSeconds(10 + seconds), "keydown", key, "sleep", seconds.ToString(CultureInfo.InvariantCulture), "keyup", key);
    }

    /// <summary>Runs one xdotool command on the focused window (key holds, mouse buttons).</summary>
    public void Xdo(params string[] args)
    {
        Focus();
        Tool("xdotool", TimeSpan.FromSeconds(20), args);
    }

    public void MoveMouseBy(int dx, int dy)
    {
        Focus();
        Tool("xdotool", TimeSpan.FromSeconds(10), "mousemove_relative", "--", dx.ToString(CultureInfo.InvariantCulture), dy.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Saves what the window shows to a file (PNG by its name).</summary>
    public void Screenshot(string path) => Tool(WindowNeeds.ImageMagick("import"), TimeSpan.FromSeconds(20), "-window", RequireWindow(), path);

    /// <summary>Reads the window's pixels now.</summary>
    public Frame Capture()
    {
        var path = Path.Combine(DataDir, "capture-" + Guid.NewGuid().ToString("N") + ".ppm");
        // The X server now and then answers "resource temporarily unavailable" while the window redraws, and on a
        // loaded machine a capture may hang outright: it is killed and taken again.
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Tool(WindowNeeds.ImageMagick("import"), TimeSpan.FromSeconds(20), "-window", RequireWindow(), "-depth", "8", "ppm:" + path);
                break;
            }
            catch (Exception e) when (e is InvalidOperationException or TimeoutException && attempt < 4 && !HasExited)
            {
                Thread.Sleep(200);
            }
        }
        try { return Frame.ReadPpm(File.ReadAllBytes(path)); }
        finally { File.Delete(path); }
    }

    /// <summary>Sends a signal by its name ("TERM", "INT") to the game, as a logout or a task manager would.</summary>
    public void Signal(string name) =>
        Tool("kill", TimeSpan.FromSeconds(10), "-" + name, _process.Id.ToString(CultureInfo.InvariantCulture));

    /// <summary>Waits for the program to end by itself.</summary>
    public bool WaitForExit(TimeSpan timeout) => _process.WaitForExit(timeout);

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        catch (InvalidOperationException) { /* already gone */ }
        _process.Dispose();
        try { Directory.Delete(DataDir, recursive: true); }
        catch (IOException) { /* a file still held; the temp folder is cleaned eventually */ }
    }

    private void Focus() => Tool("xdotool", TimeSpan.FromSeconds(10), "windowfocus", "--sync", RequireWindow());

    private string RequireWindow() => WindowId ?? throw new InvalidOperationException("Call WaitForWindow first.");

    /// <summary>The built program, next to this test's own build (same configuration).</summary>
    public static string ProgramPath()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var framework = here.Name;
        var configuration = here.Parent?.Name ?? "Debug";
        for (var dir = here; dir is not null; dir = dir.Parent)
        {
            if (!File.Exists(Path.Combine(dir.FullName, "Grimfield.slnx"))) continue;
            var dll = Path.Combine(dir.FullName, "src", "Grimfield", "bin", configuration, framework, "Grimfield.dll");
            if (File.Exists(dll)) return dll;
            throw new FileNotFoundException($"Build the game first: {dll} is missing.");
        }
        throw new DirectoryNotFoundException($"No Grimfield.slnx above {here.FullName}.");
    }

    private static ProcessStartInfo Command(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.ArgumentList.Add(ProgramPath());
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment.Remove("GRIMFIELD_DATA_DIR");
        return info;
    }

    private static string Tool(string name, TimeSpan timeout, params string[] args)
    {
        var info = new ProcessStartInfo(name) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{name} did not start.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{name} {string.Join(' ', args)} did not finish within {timeout.TotalSeconds} s.");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{name} {string.Join(' ', args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    private sealed class StringWriterSink
    {
        private readonly System.Text.StringBuilder _text = new();

        public void Add(string? line)
        {
            if (line is null) return;
            lock (_text) _text.AppendLine(line);
        }

        public override string ToString()
        {
            lock (_text) return _text.ToString();
        }
    }
}
