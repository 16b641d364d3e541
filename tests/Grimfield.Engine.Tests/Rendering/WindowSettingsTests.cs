/*
 * Checks two pure decisions as tables of inputs and results: the frame rate to hold, and whether a
 * graphics quality asks for multisampling and then gives it up on a given renderer.
 */
namespace Grimfield.Engine.Tests.Rendering;

public sealed class WindowSettingsTests
{
    /// <summary>
    /// Without the limit the answer is 0 whatever the window state. With it, a background window
    /// gets the lower of the two rates, so a 5 Hz display stays at 5, but a refresh of 0 counts as
    /// unknown and not as the lower rate.
    /// </summary>
    [Theory]
    [InlineData(true, 144, true, false, 144)]
    [InlineData(true, 0, true, false, FramePacing.UnknownRefreshRate)]
    [InlineData(true, -1, true, false, FramePacing.UnknownRefreshRate)]
    [InlineData(true, 144, false, false, FramePacing.BackgroundRate)]
    [InlineData(true, 60, true, true, FramePacing.BackgroundRate)]
    [InlineData(true, 0, false, true, FramePacing.BackgroundRate)]
    [InlineData(true, 5, false, false, 5)]
    [InlineData(false, 60, true, false, 0)]
    [InlineData(false, 60, false, true, 0)]
    public void Frames_are_held_to_the_display_and_to_ten_a_second_in_the_background(bool limit, int refresh, bool focused, bool minimised, int expected) =>
        Assert.Equal(expected, FramePacing.TargetRate(limit, refresh, focused, minimised));

    /// <summary>
    /// Only Medium drops what it asked for, and only on a named software renderer; a null name or
    /// the out-of-range quality 7 keeps it.
    /// </summary>
    [Theory]
    [InlineData(Antialiasing.Low, "AMD Radeon RX 6600 (radeonsi, navi23)", false, false)]
    [InlineData(Antialiasing.Medium, "AMD Radeon RX 6600 (radeonsi, navi23)", true, false)]
    [InlineData(Antialiasing.Medium, "llvmpipe (LLVM 15.0.6, 256 bits)", true, true)]
    [InlineData(Antialiasing.Medium, "softpipe", true, true)]
    [InlineData(Antialiasing.Medium, "GDI Generic", true, true)]
    [InlineData(Antialiasing.Medium, null, true, false)]
    [InlineData(Antialiasing.High, "llvmpipe (LLVM 15.0.6, 256 bits)", true, false)]
    [InlineData(7, "Mesa Intel(R) UHD Graphics 620", true, false)]
    public void Graphics_quality_decides_multisampling_and_medium_spares_a_software_renderer(int quality, string? renderer, bool asked, bool dropped)
    {
        Assert.Equal(asked, Antialiasing.Requested(quality));
        Assert.Equal(dropped, Antialiasing.DropOn(quality, renderer));
    }
}
