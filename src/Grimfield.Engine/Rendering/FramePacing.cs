namespace Grimfield.Engine;

/// <summary>
/// How many frames a second the window may draw: the display's refresh rate (60 where it is not known), or
/// <see cref="BackgroundRate"/> while the window is unfocused or minimised. Vsync does not hold on every
/// display (nor under a virtual one), so the cap is kept whatever vsync does; 0 means no cap.
/// </summary>
public static class FramePacing
{
    public const int UnknownRefreshRate = 60;
    public const int BackgroundRate = 10;

    /// <summary>The cap for a frame; <paramref name="refreshRate"/> is what the monitor reports (0 or less: unknown).</summary>
    public static int TargetRate(bool limit, int refreshRate, bool focused, bool minimised)
    {
        if (!limit) return 0;
        var display = refreshRate > 0 ? refreshRate : UnknownRefreshRate;
        return focused && !minimised ? display : Math.Min(display, BackgroundRate);
    }
}
