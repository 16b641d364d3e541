/*
 * Checks how the canvas scales to the window and how anchored rectangles are worked out in canvas
 * units and in pixels. Rectangles are read straight after their anchors are set, with no frame in
 * between, so they must be up to date on demand.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class LayoutTests
{
    /// <summary>
    /// The smaller of w / 1920 and h / 1080 is the scale, so the whole reference area fits. For 800
    /// by 600 that is 0.4167, and 600 / 0.4167 makes the canvas 1440 high.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080)]
    [InlineData(1920, 1200, 1920, 1200)]
    [InlineData(800, 600, 1920, 1440)]
    public void The_canvas_keeps_the_reference_visible_and_stretches_on_the_long_side(float w, float h, float canvasW, float canvasH)
    {
        var ui = new UiFixture(w, h);
        var rect = ui.Canvas.Rect;
        Assert.Equal(canvasW, rect.Width, 0.01f);
        Assert.Equal(canvasH, rect.Height, 0.01f);
        Assert.Equal(MathF.Min(w / 1920f, h / 1080f), ui.Canvas.Scale, 1e-5f);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1200)]
    [InlineData(800, 600)]
    public void Anchored_rectangles_follow_the_canvas_in_units_and_in_pixels(float w, float h)
    {
        var ui = new UiFixture(w, h);
        var canvas = ui.Canvas.Rect;
        var scale = ui.Canvas.Scale;

        // A panel stretched over the whole canvas with a 40-unit margin.
        var panel = ui.World.Create("Panel", ui.Root).AddComponent<RectTransform>();
        panel.Stretch(40);
        Near(new UiRect(40, 40, canvas.Width - 80, canvas.Height - 80), panel.CanvasRect);
        Near(new UiRect(40 * scale, 40 * scale, w - 80 * scale, h - 80 * scale), panel.PixelRect);

        // A fixed-size button in the panel's bottom-right corner, pivot on its own corner, 10 units in.
        var button = ui.World.Create("Button", panel.GameObject).AddComponent<RectTransform>();
        // Y grows downwards, so One is the bottom-right corner. With both anchors on one point,
        // SizeDelta is the size itself. On a 1920 by 1080 canvas the button starts at x = 1920 -
        // 40 - 10 - 200 = 1670 and y = 950.
        button.AnchorMin = button.AnchorMax = button.Pivot = Vector2.One;
        button.AnchoredPosition = new Vector2(-10, -10);
        button.SizeDelta = new Vector2(200, 80);
        Near(new UiRect(canvas.Width - 40 - 10 - 200, canvas.Height - 40 - 10 - 80, 200, 80), button.CanvasRect);

        // A bar stretched across the top edge only: full width, fixed height, hanging down from the top.
        var bar = ui.World.Create("Bar", ui.Root).AddComponent<RectTransform>();
        bar.AnchorMin = new Vector2(0, 0);
        bar.AnchorMax = new Vector2(1, 0);
        bar.Pivot = new Vector2(0.5f, 0);
        // The anchors are apart in x, so SizeDelta adds to the width between them and 0 means full
        // width; in y they meet, so 60 is the height.
        bar.SizeDelta = new Vector2(0, 60);
        Near(new UiRect(0, 0, canvas.Width, 60), bar.CanvasRect);
    }

    /// <summary>
    /// Allows 0.01 on each side because scaling by fractions such as 2/3 is not exact in float.
    /// </summary>
    private static void Near(UiRect expected, UiRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
