/*
 * Checks how sliders and dropdowns turn pointer, key and pad input into values, and when they
 * report a change. The Slider and Dropdown helpers place a widget at a known spot and collect its
 * reports in a list, so a test can compare the final value with the exact sequence of
 * notifications. Keyboard and pad tests give the widget focus first, because those inputs carry no
 * position.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class WidgetValueTests
{
    private static UiSlider Slider(UiFixture ui, List<float> changes)
    {
        // 400 units wide from x=300 to x=700, range 0..10.
        var s = ui.Add<UiSlider>("Slider", new Vector2(500, 500), new Vector2(400, 40));
        s.Max = 10;
        s.Value = 5;
        // Attached after the starting value is set, so that the setup does not appear in the list.
        s.OnValueChanged = changes.Add;
        return s;
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_clamps_at_the_ends()
    {
        var ui = new UiFixture();
        var changes = new List<float>();
        var s = Slider(ui, changes);
        ui.Point(new Vector2(400, 500));
        ui.Frame(i => i.SetMouse(MouseButton.Left, true));
        // x=400 is 100 units into a track of 400, a quarter of the range 0..10.
        Assert.Equal(2.5f, s.Value, 1e-4f);
        ui.Point(new Vector2(2000, 505)); // far past the right end while held
        Assert.Equal(10f, s.Value);
        ui.Frame(i => i.SetMouse(MouseButton.Left, false));
        ui.Point(new Vector2(300, 500)); // released: moving no longer drags
        // Two entries for the whole drag: the release and the later move to the left end add
        // nothing.
        Assert.Equal([2.5f, 10f], changes);
    }

    [Fact]
    public void Slider_keys_step_by_a_share_of_the_range_and_report_only_real_changes()
    {
        var ui = new UiFixture();
        var changes = new List<float>();
        var s = Slider(ui, changes);
        s.WholeNumbers = true;
        ui.Events.Focus(s);
        ui.Tap(Key.Right);
        ui.Tap(Key.Right);
        ui.Tap(Key.Left);
        // Starting at 5, each key press moves the value by 1, a tenth of the range.
        Assert.Equal([6f, 7f, 6f], changes);
        s.SetValue(99);
        // Of these three calls the first is clamped to 10 and reported. NaN must leave the value
        // alone, and setting 10 again is no change, so one entry is added.
        s.SetValue(float.NaN);
        s.SetValue(10);
        Assert.Equal([6f, 7f, 6f, 10f], changes);
        ui.Tap(Key.Up); // up leaves the slider alone
        Assert.Equal(10f, s.Value);
    }

    /// <summary>
    /// Sets up count options with index 1 chosen. The box covers y 270..330, and the handler is
    /// attached last so that the starting choice is not reported.
    /// </summary>
    private static UiDropdown Dropdown(UiFixture ui, List<int> changes, int count = 3)
    {
        var d = ui.Add<UiDropdown>("Quality", new Vector2(500, 300), new Vector2(300, 60));
        d.Options = Enumerable.Range(0, count).Select(i => $"Option {i}").ToList();
        d.Value = 1;
        d.OnValueChanged = changes.Add;
        return d;
    }

    [Fact]
    public void A_dropdown_opens_on_click_and_a_click_on_an_item_chooses_it_above_other_widgets()
    {
        var ui = new UiFixture();
        var changes = new List<int>();
        var clicks = new List<string>();
        var d = Dropdown(ui, changes);
        // A button lying under the open list (items at y 330..510) must not get the click.
        ui.Button("Under", new Vector2(500, 480), new Vector2(300, 60), clicks);
        ui.Click(new Vector2(500, 300));
        Assert.True(d.IsOpen);
        ui.Click(new Vector2(500, 480)); // third item: 450..510
        Assert.False(d.IsOpen);
        Assert.Equal(2, d.Value);
        Assert.Equal([2], changes);
        // The button under the list covers y 450..510, the same strip as the third item, so a
        // click passing through would be recorded here.
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_dropdown_works_from_the_keyboard_and_escape_or_a_click_outside_closes_it_unchanged()
    {
        var ui = new UiFixture();
        var changes = new List<int>();
        var d = Dropdown(ui, changes);
        ui.Events.Focus(d);
        ui.Tap(Key.Enter);
        Assert.True(d.IsOpen);
        ui.Tap(Key.Down);
        ui.Tap(Key.Down); // already at the last
        ui.Tap(Key.Escape);
        Assert.False(d.IsOpen);
        // Arrow keys move a highlight inside the open list without touching Value, so Escape has
        // nothing to undo or report.
        Assert.Empty(changes);

        ui.Tap(Key.Space);
        // Reopening starts from the stored value 1, so one step up gives 0. Had the highlight
        // stayed at 2 from before, Enter would have chosen 1 and reported nothing.
        ui.Tap(Key.Up);
        ui.Tap(Key.Enter);
        Assert.Equal([0], changes);

        // The dropdown still has focus after the choice, so the pad button opens it without
        // another Focus call.
        ui.Tap(PadButton.FaceDown);
        Assert.True(d.IsOpen);
        ui.Click(new Vector2(1500, 900));
        Assert.False(d.IsOpen);
        Assert.Equal(0, d.Value);
    }

    [Fact]
    public void A_long_dropdown_list_opens_upwards_at_the_bottom_and_scrolls_to_the_choice()
    {
        var ui = new UiFixture();
        var changes = new List<int>();
        var d = Dropdown(ui, changes, count: 20);
        // The box now covers y 970..1030, leaving 50 units below it on a canvas 1080 high, which
        // is less than one 60-unit item.
        d.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(500, 1000);
        d.Value = 15;
        d.Open();
        var list = d.ListRect;
        // y grows downwards, so the list lies above the box when its bottom is no greater than the
        // box's top. The small margin absorbs float rounding.
        Assert.True(list.Bottom <= d.CanvasRect.Y + 0.01f);
        Assert.InRange(15, d.ScrollOffset, d.ScrollOffset + d.VisibleCount - 1);
        // Goes from index to rectangle and back to index, which fails if drawing and hit testing
        // treat the scroll offset differently.
        Assert.Equal(15, d.ItemAt(d.ItemRect(15).Center));
    }

    [Fact]
    public void An_open_dropdown_whose_options_are_emptied_closes_on_the_next_arrow_instead_of_failing()
    {
        var ui = new UiFixture();
        var changes = new List<int>();
        var d = Dropdown(ui, changes);
        ui.Events.Focus(d);
        ui.Tap(Key.Enter);
        // The list is open with index 1 highlighted when the options vanish, so the next arrow key
        // has no valid item to move to.
        d.Options = [];
        ui.Tap(Key.Down);
        Assert.False(d.IsOpen);
        ui.Tap(Key.Enter);
        // With no options, Enter must leave the dropdown closed.
        Assert.False(d.IsOpen);
        Assert.Empty(changes);
    }
}
