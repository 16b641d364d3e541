/*
 * Sets the current display state by hand, toggles the mode and compares the resulting request, so
 * no real window is needed.
 */
namespace Grimfield.Engine.Tests.Platform;

/// <summary>The fullscreen key's request: the other mode, the rest of the newest wish kept, the choice told.</summary>
public sealed class DisplaySettingsTests
{
    /// <summary>
    /// Differs in size from both the monitor and the later request, so an assertion shows which one
    /// a size was taken from.
    /// </summary>
    private static readonly DisplayRequest Resized = new(1600, 900, WindowMode.Windowed, true, 0);

    [Fact]
    public void Toggling_goes_to_fullscreen_and_back_to_the_window_size_the_player_had()
    {
        var display = new DisplaySettings { Current = Resized };
        var told = new List<WindowMode>();
        display.ModeToggled += wish => told.Add(wish.Mode);

        display.ToggleMode();
        Assert.Equal(Resized with { Mode = WindowMode.BorderlessFullscreen }, display.Requested);
        // The window now fills the monitor.
        display.Current = new DisplayRequest(1920, 1080, WindowMode.BorderlessFullscreen, true, 0);

        // Current now says 1920x1080, so the expected 1600x900 can only come from the size
        // remembered before fullscreen.
        display.ToggleMode();
        Assert.Equal(Resized, display.Requested);
        Assert.Equal([WindowMode.BorderlessFullscreen, WindowMode.Windowed], told);
        Assert.Equal(2, display.Version);
    }

    [Fact]
    public void The_newest_wish_decides_the_next_mode_before_the_window_caught_up_and_keeps_vsync_and_the_limit()
    {
        var display = new DisplaySettings { Current = Resized };
        // Current stays windowed here. The toggle must therefore start from this fullscreen wish
        // and give Windowed, taking 1600x900 from the window but false and 60 from the wish.
        display.Request(new DisplayRequest(1280, 720, WindowMode.BorderlessFullscreen, false, 60));
        display.ToggleMode();
        Assert.Equal(new DisplayRequest(1600, 900, WindowMode.Windowed, false, 60), display.Requested);
    }
}
