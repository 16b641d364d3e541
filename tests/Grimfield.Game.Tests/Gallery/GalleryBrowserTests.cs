/*
 * Checks how the gallery's browser moves between sections and between the entries of a section,
 * using made-up entry counts in place of a real catalogue.
 */
using Grimfield.Game.Gallery;

namespace Grimfield.Game.Tests.Gallery;

public sealed class GalleryBrowserTests
{
    private static GalleryBrowser Browser() => new(s => s switch
    {
        GallerySection.Models => 3,
        GallerySection.Pictures => 1,
        GallerySection.Skies => 0,
        _ => 5,
    });

    /// <summary>
    /// From entry 0 of 3, a step of -4 lands on 2 and a step of 7 on 1, so steps longer than the
    /// section wrap too.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 0)]
    [InlineData(-1, 2)]
    [InlineData(-4, 2)]
    [InlineData(7, 1)]
    public void Stepping_wraps_at_both_ends(int by, int expected)
    {
        var b = Browser();
        b.Step(by);
        Assert.Equal(expected, b.Index);
    }

    [Fact]
    public void Each_section_keeps_its_own_place_and_sections_wrap()
    {
        var b = Browser();
        b.Step(2);
        b.SwitchSection(-1);
        Assert.Equal(GallerySection.Sounds, b.Section);
        b.Step(-1);
        Assert.Equal(4, b.Index);
        b.SwitchSection(1);
        Assert.Equal((GallerySection.Models, 2), (b.Section, b.Index));
    }

    [Fact]
    public void An_empty_section_stays_at_zero_and_shows_no_change()
    {
        var b = Browser();
        // With no entries there is nothing to wrap by, and a plain remainder would divide by zero.
        // The index 5 falls back to 0.
        b.Show(GallerySection.Skies, 5);
        var version = b.Version;
        b.Step(1);
        Assert.Equal((0, 0, version), (b.Index, b.Count, b.Version));
    }
}
