/*
 * Checks how focus moves between widgets and how input reaches the focused one, by mouse, keyboard
 * and pad. Each test places buttons in a UiFixture, plays input through it frame by frame, and
 * reads Events.Focused or the shared list of clicks. Focus is settled while a frame runs, so
 * changes such as hiding a widget or opening a dialog need a frame before they show. ModalTests
 * covers the case where a panel confines focus to its own children.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class NavigationTests
{
    public enum Way { Mouse, Keyboard, Pad }

    [Theory]
    [InlineData(Way.Mouse)]
    [InlineData(Way.Keyboard)]
    [InlineData(Way.Pad)]
    public void A_button_clicks_by_mouse_keyboard_and_pad(Way way)
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("Top", new Vector2(500, 300), new Vector2(300, 80), clicks);
        ui.Button("Bottom", new Vector2(500, 500), new Vector2(300, 80), clicks);
        switch (way)
        {
            case Way.Mouse:
                ui.Click(new Vector2(500, 500));
                break;
            case Way.Keyboard:
                ui.Tap(Key.Tab); // first
                ui.Tap(Key.Tab); // second
                ui.Tap(Key.Enter);
                break;
            case Way.Pad:
                ui.Tap(PadButton.DpadDown); // nothing focused yet: the first one
                ui.Tap(PadButton.DpadDown);
                ui.Tap(PadButton.FaceDown);
                break;
        }
        // Comparing the whole list also shows that Top stayed untouched and that one press gave
        // one click.
        Assert.Equal(["Bottom"], clicks);
    }

    /// <summary>
    /// B lies between the others but is not interactive, so Tab goes from A to C and then wraps to
    /// A. Shift with Tab wraps the other way, from A back to C.
    /// </summary>
    [Fact]
    public void Tab_cycles_both_ways_and_skips_what_cannot_take_input()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var a = ui.Button("A", new Vector2(200, 200), new Vector2(100, 50), clicks);
        var b = ui.Button("B", new Vector2(400, 200), new Vector2(100, 50), clicks);
        var c = ui.Button("C", new Vector2(600, 200), new Vector2(100, 50), clicks);
        b.Interactable = false;
        ui.Tap(Key.Tab);
        Assert.Same(a, ui.Events.Focused);
        ui.Tap(Key.Tab);
        Assert.Same(c, ui.Events.Focused);
        ui.Tap(Key.Tab);
        Assert.Same(a, ui.Events.Focused);
        ui.Frame(i => { i.SetKey(Key.LeftShift, true); i.SetKey(Key.Tab, true); });
        Assert.Same(c, ui.Events.Focused);
    }

    /// <summary>
    /// FarRight is exactly level with Center while Right is 10 units lower, yet Right wins because
    /// it is 300 units away and not 700.
    /// </summary>
    [Fact]
    public void Arrows_move_focus_to_the_nearest_widget_in_that_direction_and_a_hidden_focus_is_dropped()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var center = ui.Button("Center", new Vector2(500, 500), new Vector2(100, 50), clicks);
        var right = ui.Button("Right", new Vector2(800, 510), new Vector2(100, 50), clicks);
        ui.Button("FarRight", new Vector2(1200, 500), new Vector2(100, 50), clicks);
        var up = ui.Button("Up", new Vector2(520, 200), new Vector2(100, 50), clicks);
        ui.Events.Focus(center);
        ui.Tap(Key.Right);
        Assert.Same(right, ui.Events.Focused);
        ui.Tap(Key.Left);
        ui.Tap(Key.Up);
        Assert.Same(up, ui.Events.Focused);
        up.GameObject.SetActive(false);
        // The hidden button loses focus during this frame, and both the event system and the
        // button itself must agree on it.
        ui.Frame();
        Assert.Null(ui.Events.Focused);
        Assert.False(up.IsFocused);
    }

    [Fact]
    public void Pad_stick_held_repeats_after_a_delay()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        // ToList creates all six buttons at once; a lazy sequence would add new ones each time it
        // was read.
        var buttons = Enumerable.Range(0, 6).Select(i => ui.Button($"B{i}", new Vector2(500, 100 + i * 100), new Vector2(100, 50), clicks)).ToList();
        ui.Events.Focus(buttons[0]);
        // Positive LeftY moves down, towards larger y. The first push moves focus at once, and the
        // axis keeps its value in later frames until it is set again.
        ui.Frame(i => i.SetAxis(PadAxis.LeftY, 0.9f), dt: 0.1f);
        Assert.Same(buttons[1], ui.Events.Focused);
        ui.Frame(dt: 0.1f); // still held, inside the delay
        Assert.Same(buttons[1], ui.Events.Focused);
        for (var k = 0; k < 3; k++) ui.Frame(dt: 0.1f); // 0.4 s held: just past the delay, one repeat
        Assert.Same(buttons[2], ui.Events.Focused);
    }

    /// <summary>
    /// With no dialog open and no field being edited, the pad's back button and Escape each raise
    /// the event once.
    /// </summary>
    [Fact]
    public void Pad_back_with_nothing_to_close_raises_back_pressed()
    {
        var ui = new UiFixture();
        var backs = 0;
        ui.Events.BackPressed += () => backs++;
        ui.Tap(PadButton.FaceRight);
        ui.Tap(Key.Escape);
        Assert.Equal(2, backs);
    }
}

public sealed class ModalTests
{
    [Fact]
    public void A_modal_panel_takes_focus_keeps_tab_inside_and_hands_it_back_when_removed()
    {
        var ui = new UiFixture();
        var clicks = new List<string>();
        var behind = ui.Button("Behind", new Vector2(300, 300), new Vector2(100, 50), clicks);
        // Gives the dialog something to hand focus back to.
        ui.Events.Focus(behind);
        var dialog = ui.World.Create("Dialog", ui.Root);
        dialog.AddComponent<RectTransform>().Stretch();
        dialog.AddComponent<UiModal>();
        var yes = ui.Button("Yes", new Vector2(800, 600), new Vector2(100, 50), clicks, dialog);
        var no = ui.Button("No", new Vector2(1000, 600), new Vector2(100, 50), clicks, dialog);
        // The panel takes focus during this frame and gives it to Yes, its first button.
        ui.Frame();
        Assert.Same(yes, ui.Events.Focused);
        ui.Tap(Key.Tab);
        Assert.Same(no, ui.Events.Focused);
        ui.Tap(Key.Tab);
        Assert.Same(yes, ui.Events.Focused);
        // Behind does lie to the left of Yes, at x = 300 against 800, so focus stays put only
        // because the dialog confines it.
        ui.Tap(Key.Left); // nothing to the left inside the dialog
        Assert.Same(yes, ui.Events.Focused);
        ui.Tap(Key.Enter);
        Assert.Equal(["Yes"], clicks);
        ui.World.Remove(dialog);
        // Two frames are allowed for the hand-back; the test does not fix in which of them it
        // happens.
        ui.Frame();
        ui.Frame();
        Assert.Same(behind, ui.Events.Focused);
    }
}
