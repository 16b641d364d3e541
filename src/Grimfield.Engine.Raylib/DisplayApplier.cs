/*
 * Compares the display request in the world's DisplaySettings with what was last applied, changes
 * the window where they differ, then writes the window's real state back. Apply is meant to be
 * called repeatedly: the size list is filled on the first call, and a request is acted on once per
 * version.
 */
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>Puts the game's display wishes into effect on the open window and tells the game what the window is.</summary>
internal sealed class DisplayApplier
{
    /// <summary>
    /// Version of the last request applied. It starts at 0, so a request is picked up once the
    /// version has moved from there.
    /// </summary>
    private int _applied;
    private bool _vsync;
    private int _limit;
    private bool _listed;

    public DisplayApplier(bool vsync) => _vsync = vsync;

    public void Apply(World world)
    {
        var display = DisplaySettings.Of(world);
        if (!_listed)
        {
            _listed = true;
            display.Resolutions = Sizes();
        }
        if (display.Version != _applied && display.Requested is { } wish)
        {
            _applied = display.Version;
            var borderless = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
            var wantBorderless = wish.Mode == WindowMode.BorderlessFullscreen;
            // raylib offers only a toggle here, so the present state is checked first; toggling
            // blindly would undo a mode already in place.
            if (borderless != wantBorderless) Raylib_cs.Raylib.ToggleBorderlessWindowed();
            // A size counts only for a plain window. Zero or less in either dimension leaves the
            // size alone, and smaller wishes are raised to the host's minimum.
            if (!wantBorderless && wish.Width > 0 && wish.Height > 0)
                Raylib_cs.Raylib.SetWindowSize(Math.Max(wish.Width, RaylibHost.MinWidth), Math.Max(wish.Height, RaylibHost.MinHeight));
            if (wish.VSync != _vsync)
            {
                if (wish.VSync) Raylib_cs.Raylib.SetWindowState(ConfigFlags.VSyncHint);
                else Raylib_cs.Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                _vsync = wish.VSync;
            }
            // The host's frame pacing applies the limit, together with its own cap.
            _limit = Math.Max(0, wish.FrameRateLimit);
        }
        var mode = Raylib_cs.Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.BorderlessFullscreen : WindowMode.Windowed;
        // Read from the window after any change, so a resize made by the user is reported too.
        var current = new DisplayRequest(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), mode, _vsync, _limit);
        if (current != display.Current) display.Current = current;
    }

    /// <summary>The common 16:9 sizes that fit the monitor the window is on.</summary>
    private static List<(int, int)> Sizes()
    {
        var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
        var maxW = Raylib_cs.Raylib.GetMonitorWidth(monitor);
        var maxH = Raylib_cs.Raylib.GetMonitorHeight(monitor);
        var sizes = new List<(int, int)>();
        // A 1920x1080 monitor gets the first four sizes. An unknown monitor width (zero or less)
        // keeps all six, and a monitor too small for any gets the host's minimum.
        foreach (var (w, h) in new[] { (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160) })
            if (maxW <= 0 || (w <= maxW && h <= maxH)) sizes.Add((w, h));
        if (sizes.Count == 0) sizes.Add((RaylibHost.MinWidth, RaylibHost.MinHeight));
        return sizes;
    }
}
