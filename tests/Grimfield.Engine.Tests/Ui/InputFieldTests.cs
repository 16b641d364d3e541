/*
 * Checks how UiInputField cleans typed and pasted text, edits around the caret and selection, and
 * reports changes. Field builds a focused field in a UiFixture, and the tests then feed keys, text
 * and mouse input one frame at a time. Two measures are in play: Caret counts UTF-16 units, while
 * CharacterLimit counts code points. Edits must therefore never split a surrogate pair.
 */
using System.Numerics;
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class InputFieldTests
{
    /// <summary>
    /// Focusing is enough to begin editing, so callers can type at once. A limit of 0 means no
    /// limit.
    /// </summary>
    private static (UiFixture ui, UiInputField field, List<string> changes) Field(int limit = 0)
    {
        var ui = new UiFixture();
        var field = ui.Add<UiInputField>("Name", new Vector2(500, 500), new Vector2(400, 70));
        field.CharacterLimit = limit;
        var changes = new List<string>();
        field.OnValueChanged = changes.Add;
        ui.Events.Focus(field);
        return (ui, field, changes);
    }

    /// <summary>
    /// The \r\n in the line-break row becomes one space, not two.
    /// </summary>
    public static TheoryData<string, string, int, string> TypedText => new()
    {
        // what is typed, what the field holds, limit, why
        { "Zoë", "Zoë", 0, "Latin-1" },
        { "a🧟b", "a🧟b", 0, "emoji beyond the BMP" },
        { "שלום עולם", "שלום עולם", 0, "right-to-left script stays in reading order" },
        { "e\u0301\u0303x", "e\u0301\u0303x", 0, "combining marks" },
        { "a\u0000b\u0007c\u001bd\u007f", "abcd", 0, "control characters dropped" },
        { "one\ntwo\r\nthree\tfour", "one two three four", 0, "line breaks and tabs become spaces" },
        { "🧟🧟🧟", "🧟🧟", 2, "limit counts code points, never half a pair" },
        { "\ud800x\udc00", "\ufffdx\ufffd", 0, "lone surrogates replaced" },
    };

    [Theory]
    [MemberData(nameof(TypedText))]
    public void Hostile_typed_text_is_kept_or_cleaned_never_a_crash(string typed, string expected, int limit, string why)
    {
        var (ui, field, _) = Field(limit);
        ui.Frame(i => i.Type(typed));
        Assert.True(field.IsEditing, why);
        Assert.Equal(expected, field.Text);
        Assert.Equal(field.Text.Length, field.Caret);
    }

    /// <summary>
    /// Each repeat is three code points but four UTF-16 units. Replacing "this" leaves the five of
    /// "keep-", so 27 more fit: nine whole repeats, with each line break turned into a space.
    /// </summary>
    [Fact]
    public void A_huge_paste_is_cut_to_the_limit_and_replaces_the_selection()
    {
        var (ui, field, changes) = Field(limit: 32);
        ui.Platform.Clipboard = string.Concat(Enumerable.Repeat("🧟x\n", 40_000)); // 120k units
        field.Text = "keep-this";
        field.SetCaret(5);
        field.SetCaret(9, extendSelection: true); // "this" selected
        ui.Chord(Key.LeftControl, Key.V);
        Assert.Equal(32, TextLayout.CountCodePoints(field.Text));
        Assert.StartsWith("keep-🧟x 🧟x ", field.Text, StringComparison.Ordinal);
        Assert.False(char.IsHighSurrogate(field.Text[^1]));
        // Covers both the assignment to Text and the paste: a long paste must not report each
        // character.
        Assert.Single(changes);
    }

    public enum Edit { BackspaceOverCombined, DeleteOverEmoji, ShiftLeftThenType, HomeThenType, SelectAllAndCut, CopyKeepsText, LeftCollapsesSelection }

    /// <summary>
    /// Each row gives the final text, the caret in UTF-16 units and the clipboard, where null means
    /// unchecked. Copying leaves the caret at 4 because the accent is a unit of its own, while Left
    /// after selecting all goes to the start of the selection, 0.
    /// </summary>
    [Theory]
    [InlineData(Edit.BackspaceOverCombined, "ab", 2, null)]
    [InlineData(Edit.DeleteOverEmoji, "b", 1, null)]
    [InlineData(Edit.ShiftLeftThenType, "abZ", 3, null)]
    [InlineData(Edit.HomeThenType, "Zab\u00e9\u0301", 1, null)]
    [InlineData(Edit.SelectAllAndCut, "", 0, "abé́")]
    [InlineData(Edit.CopyKeepsText, "abé́", 4, "abé́")]
    [InlineData(Edit.LeftCollapsesSelection, "abé́", 0, null)]
    public void Caret_and_selection_edits_work_on_whole_characters(Edit edit, string expected, int caret, string? clipboard)
    {
        var (ui, field, _) = Field();
        ui.Frame(i => i.Type("ab"));
        switch (edit)
        {
            case Edit.BackspaceOverCombined:
                ui.Frame(i => i.Type("e\u0301"));
                ui.Tap(Key.Backspace); // the letter and its accent go together
                break;
            case Edit.DeleteOverEmoji:
                ui.Frame(i => i.Type("🧟"));
                ui.Tap(Key.Home);
                ui.Tap(Key.Delete); // removes a
                ui.Tap(Key.End);
                ui.Tap(Key.Backspace); // removes the whole emoji
                break;
            case Edit.ShiftLeftThenType:
                ui.Frame(i => i.Type("cd"));
                ui.Frame(i => { i.SetKey(Key.LeftShift, true); i.SetKey(Key.Left, true); });
                // Left has to go up before it can count as a second press; Shift stays down so
                // that the selection grows from "d" to "cd".
                ui.Frame(i => i.SetKey(Key.Left, false));
                ui.Frame(i => i.SetKey(Key.Left, true));
                ui.Frame(i => { i.SetKey(Key.Left, false); i.SetKey(Key.LeftShift, false); });
                Assert.Equal("cd", field.SelectedText);
                ui.Frame(i => i.Type("Z"));
                break;
            case Edit.HomeThenType:
                ui.Frame(i => i.Type("\u00e9\u0301"));
                ui.Tap(Key.Home);
                ui.Frame(i => i.Type("Z"));
                break;
            case Edit.SelectAllAndCut:
                ui.Frame(i => i.Type("é\u0301"));
                ui.Chord(Key.LeftControl, Key.A);
                ui.Chord(Key.LeftControl, Key.X);
                break;
            case Edit.CopyKeepsText:
                ui.Frame(i => i.Type("é\u0301"));
                ui.Chord(Key.LeftControl, Key.A);
                ui.Chord(Key.LeftControl, Key.C);
                break;
            case Edit.LeftCollapsesSelection:
                ui.Frame(i => i.Type("é\u0301"));
                ui.Chord(Key.LeftControl, Key.A);
                ui.Tap(Key.Left);
                break;
        }
        Assert.Equal(expected, field.Text);
        Assert.Equal(caret, field.Caret);
        if (clipboard is not null) Assert.Equal(clipboard, ui.Platform.Clipboard);
    }

    [Fact]
    public void Clicking_places_the_caret_dragging_selects_and_enter_ends_the_edit()
    {
        var (ui, field, _) = Field();
        var ended = new List<string>();
        field.OnEndEdit = ended.Add;
        // Drops the focus given by Field, so that it is the click that starts the edit.
        ui.Events.Focus(null);
        field.Text = "abcdefgh";
        var left = field.CanvasRect.X + field.Padding;
        // Turns a caret position into a point on screen: the field's left edge, its padding, then
        // the width of the text before that position.
        var x = (int i) => new Vector2(left + field.OffsetOf(i), 500);
        ui.Point(x(2));
        ui.Frame(i => i.SetMouse(MouseButton.Left, true));
        Assert.True(field.IsEditing);
        Assert.Equal(2, field.Caret);
        // The button is still down, so moving the pointer extends the selection from 2 to 6.
        ui.Point(x(6));
        Assert.Equal("cdef", field.SelectedText);
        ui.Frame(i => i.SetMouse(MouseButton.Left, false));
        ui.Frame(i => { i.SetKey(Key.Space, true); i.Type(' '); }); // types a space, presses nothing
        Assert.Equal("ab gh", field.Text);
        ui.Tap(Key.Enter);
        Assert.False(field.IsEditing);
        Assert.Equal(["ab gh"], ended);
    }

    [Fact]
    public void Setting_the_text_under_the_caret_never_leaves_it_inside_an_emoji()
    {
        // A tidied name replaces what was typed while the caret stays where it was: inside the new emoji.
        var (ui, field, _) = Field();
        field.Text = " \U0001F9DFx";
        // Caret 1 sits between the space and the emoji. Once the space is gone, 1 falls between
        // the emoji's two surrogates, so the caret has to move back to 0, and "y" lands in front.
        field.SetCaret(1);
        field.Text = "\U0001F9DFx";
        ui.Frame(i => i.Type("y"));
        Assert.Equal("y\U0001F9DFx", field.Text);
    }
}
