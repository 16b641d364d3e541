/*
 * Checks which widget receives the pointer when several lie under it, and when a press counts as a
 * click. Each test builds a fresh UiFixture, places named buttons that append their name to a
 * shared list when clicked, drives the pointer frame by frame, and reads the list. An empty list
 * therefore means that the click was blocked or cancelled, and the order of names shows which
 * button took which click.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class PointerTests
{
    private static readonly Vector2 Spot = new(500, 500);

    [Fact]
    public void Of_two_overlapping_buttons_the_later_sibling_is_hit()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", Spot, new Vector2(200, 100), clicks);
        // Above covers x 450..650 and Below x 400..600. The click at x=500 falls in both, the one
        // at x=410 in Below alone.
        ui.Button("Above", Spot + new Vector2(50, 0), new Vector2(200, 100), clicks);
        ui.Click(Spot);
        ui.Click(Spot - new Vector2(90, 0));
        Assert.Equal(["Above", "Below"], clicks);
    }

    [Fact]
    public void Hidden_buttons_are_skipped_and_disabled_ones_are_not_clicked_but_still_block()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Below", Spot, new Vector2(200, 100), clicks);
        var above = ui.Button("Above", Spot, new Vector2(200, 100), clicks);

        above.GameObject.SetActive(false);
        ui.Click(Spot);
        Assert.Equal(["Below"], clicks);

        above.GameObject.SetActive(true);
        above.Interactable = false;
        ui.Click(Spot);
        // The list still holds the single earlier entry: the disabled button took no click and let
        // none through to Below.
        Assert.Equal(["Below"], clicks);
        // HitTest reports no target for a disabled button, while PointerOverUi stays true because
        // the button still covers the spot.
        Assert.Null(ui.Events.HitTest(Spot));
        Assert.True(ui.Events.PointerOverUi);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void An_image_on_top_blocks_the_pointer_only_when_it_says_so(bool blocks, bool expectClick)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Button", Spot, new Vector2(200, 100), clicks);
        // The overlay is added after the button and, at 400 by 400 around the same centre, covers
        // it completely, so BlocksPointer alone decides the outcome.
        ui.Add<UiImage>("Overlay", Spot, new Vector2(400, 400)).BlocksPointer = blocks;
        ui.Click(Spot);
        Assert.Equal(expectClick, clicks.Count == 1);
    }

    [Fact]
    public void A_higher_canvas_takes_the_pointer_first_whatever_the_creation_order()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // This canvas has no parent and stands beside the fixture's own, so the two compete by
        // SortOrder and not by sibling order.
        var top = ui.World.Create("Top").AddComponent<Canvas>();
        top.SortOrder = 5;
        ui.Button("OnTop", Spot, new Vector2(200, 100), clicks, top.GameObject);
        ui.Button("Underneath", Spot, new Vector2(200, 100), clicks); // created later, lower canvas
        ui.Click(Spot);
        Assert.Equal(["OnTop"], clicks);
    }

    [Fact]
    public void A_press_that_leaves_the_button_before_release_does_not_click()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var b = ui.Button("Button", Spot, new Vector2(200, 100), clicks);
        ui.Point(Spot);
        ui.Frame(i => i.SetMouse(MouseButton.Left, true));
        Assert.True(b.IsPressed);
        // x=900 is well past the button's right edge at 600. The move gets its own frame, so the
        // button is still held when the pointer leaves it.
        ui.Point(Spot + new Vector2(400, 0));
        ui.Frame(i => i.SetMouse(MouseButton.Left, false));
        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
    }

    [Fact]
    public void Pointer_coordinates_are_scaled_to_the_canvas_in_a_smaller_window()
    {
        var ui = new UiFixture(1280, 720);
        var clicks = new List<string>();
        ui.Button("Button", new Vector2(1500, 900), new Vector2(100, 100), clicks);
        // Both window sides are two thirds of 1920 by 1080, so canvas point (1500, 900) is pixel
        // (1000, 600). Unscaled, that pixel would miss the button, which covers x 1450..1550.
        ui.Click(new Vector2(1500, 900) * (1280f / 1920f));
        Assert.Equal(["Button"], clicks);
    }
}
