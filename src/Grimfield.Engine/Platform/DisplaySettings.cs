using System.Runtime.CompilerServices;

namespace Grimfield.Engine;

public enum WindowMode { Windowed, BorderlessFullscreen }

/// <summary>How the game asks for its window to be: size while windowed, mode, vsync and a frame-rate cap (0: none).</summary>
public readonly record struct DisplayRequest(int Width, int Height, WindowMode Mode, bool VSync, int FrameRateLimit);

/// <summary>
/// The game's wishes for the window, and what the window is now. The game asks with <see cref="Request"/>; the
/// window backend applies the newest request at the end of the frame and reports back through <see cref="Current"/>
/// and <see cref="Resolutions"/>. Headless, requests are only remembered.
/// </summary>
public sealed class DisplaySettings
{
    private static readonly ConditionalWeakTable<World, DisplaySettings> ByWorld = new();

    public static DisplaySettings Of(World world) => ByWorld.GetValue(world, static _ => new DisplaySettings());

    /// <summary>The newest request, or null when the game never asked.</summary>
    public DisplayRequest? Requested { get; private set; }

    /// <summary>Bumped by every request, so the backend applies each once.</summary>
    public int Version { get; private set; }

    /// <summary>The window as the backend last saw it.</summary>
    public DisplayRequest Current { get; set; } = new(1280, 720, WindowMode.Windowed, true, 0);

    /// <summary>Window sizes worth offering on this monitor, smallest first (the backend fills it).</summary>
    public IReadOnlyList<(int Width, int Height)> Resolutions { get; set; } = [(1280, 720), (1600, 900), (1920, 1080)];

    public void Request(DisplayRequest request)
    {
        Requested = request;
        Version++;
    }

    /// <summary>Raised by <see cref="ToggleMode"/> with what it asked for, so the game can remember the player's choice.</summary>
    public event Action<DisplayRequest>? ModeToggled;

    /// <summary>
    /// The fullscreen key: asks for the other window mode, keeping the rest of the newest wish. A window the
    /// player resized keeps that size when it comes back from fullscreen.
    /// </summary>
    public void ToggleMode()
    {
        var basis = Requested ?? Current;
        var mode = basis.Mode == WindowMode.Windowed ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        var (width, height) = Current.Mode == WindowMode.Windowed && Current.Width > 0 && Current.Height > 0
            ? (Current.Width, Current.Height)
            : (basis.Width, basis.Height);
        var request = basis with { Mode = mode, Width = width, Height = height };
        Request(request);
        ModeToggled?.Invoke(request);
    }
}
