/*
 * Keeps a string with a caret and a selection anchor, and edits it from keys, pointer and
 * clipboard. UiEventSystem drives it: HandleKeys gets typed text and editing keys, Move the
 * arrows, PointerDown and PointerDrag the mouse, and Submit, Cancel and FocusLost start or end an
 * edit. Insert, Backspace, Delete and DeleteSelection change the text and finish in Changed, which
 * scrolls the caret into view and then calls OnValueChanged. Positions are UTF-16 indexes, and the
 * boundary helpers at the end step over whole text elements.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Grimfield.Engine.Ui;

/// <summary>
/// A single line of text to type into. The caret and the selection always sit between whole characters as
/// a reader sees them (an emoji, a letter with its accents), so no edit splits one. The limit counts code points.
/// Typed and pasted text loses control characters; line breaks and tabs become spaces.
/// </summary>
public sealed class UiInputField : UiSelectable
{
    private string _text = "";
    private int _caret;
    /// <summary>
    /// The fixed end of the selection; the caret is the moving end and may lie on either side.
    /// Equal values mean nothing is selected.
    /// </summary>
    private int _anchor;

    public string Text
    {
        get => _text;
        set
        {
            // Assigning from code takes the string as it is: cleaning, CharacterLimit and
            // OnValueChanged belong to the editing methods.
            _text = value ?? "";
            // The old positions may fall inside a character of the new text.
            _caret = SnapToBoundary(Math.Min(_caret, _text.Length));
            _anchor = SnapToBoundary(Math.Min(_anchor, _text.Length));
        }
    }

    /// <summary>Most code points the field holds; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }
    public string Placeholder { get; set; } = "";
    public Action<string>? OnValueChanged { get; set; }
    /// <summary>
    /// Called with the current text when EndEdit closes a running edit.
    /// </summary>
    public Action<string>? OnEndEdit { get; set; }

    public float FontSize { get; set; } = 34;
    public float Padding { get; set; } = 16;
    public Rgba TextColor { get; set; } = Rgba.White;

    public bool IsEditing { get; private set; }

    /// <summary>Caret position in UTF-16 units.</summary>
    public int Caret => _caret;
    public int SelectionStart => Math.Min(_caret, _anchor);
    public int SelectionEnd => Math.Max(_caret, _anchor);
    public bool HasSelection => _caret != _anchor;
    public string SelectedText => _text[SelectionStart..SelectionEnd];

    /// <summary>How far the text is shifted left so the caret stays in view, in canvas units.</summary>
    public float ScrollX { get; private set; }

    /// <summary>Real time the caret last moved, so the blink restarts visible.</summary>
    public double CaretMovedAt { get; private set; }

    public void BeginEdit()
    {
        if (!CanTakeInput) return;
        IsEditing = true;
        Touch();
    }

    public void EndEdit()
    {
        // Several paths can end the same edit, such as Enter and then the loss of focus; this
        // check makes it report once. The flag is cleared before the callback, so a callback that
        // moves the focus does not come round again.
        if (!IsEditing) return;
        IsEditing = false;
        _anchor = _caret;
        OnEndEdit?.Invoke(_text);
    }

    public void SetCaret(int index, bool extendSelection = false)
    {
        // An index inside a character goes back to that character's start.
        _caret = SnapToBoundary(Math.Clamp(index, 0, _text.Length));
        if (!extendSelection) _anchor = _caret;
        Touch();
    }

    public void SelectAll()
    {
        _anchor = 0;
        _caret = _text.Length;
        Touch();
    }

    /// <summary>Types or pastes text at the caret, replacing the selection, cut to the limit.</summary>
    public void Insert(string text)
    {
        var clean = TextLayout.CleanSingleLine(text ?? "");
        var start = SelectionStart;
        var end = SelectionEnd;
        if (CharacterLimit > 0)
        {
            // Selected text is not counted, as it is about to be replaced. With a limit of 5 and
            // "bc" selected in "abcd", 2 are kept and 3 may come in.
            var kept = TextLayout.CountCodePoints(_text.AsSpan(0, start)) + TextLayout.CountCodePoints(_text.AsSpan(end));
            clean = TakeCodePoints(clean, Math.Max(0, CharacterLimit - kept));
        }
        // Empty input still goes on when something is selected, and then just deletes the
        // selection.
        if (clean.Length == 0 && start == end) return;
        _text = string.Concat(_text.AsSpan(0, start), clean, _text.AsSpan(end));
        _caret = _anchor = start + clean.Length;
        Changed();
    }

    public void Backspace()
    {
        if (DeleteSelection()) return;
        if (_caret == 0) return;
        // Removes a whole text element, so a letter followed by a combining accent goes in one
        // step.
        var from = PreviousBoundary(_caret);
        _text = _text.Remove(from, _caret - from);
        _caret = _anchor = from;
        Changed();
    }

    public void Delete()
    {
        if (DeleteSelection()) return;
        if (_caret >= _text.Length) return;
        // The caret stays put, since only text after it goes.
        var to = NextBoundary(_caret);
        _text = _text.Remove(_caret, to - _caret);
        Changed();
    }

    public void MoveLeft(bool extend)
    {
        // Without extending, the first step only collapses the selection to its left edge;
        // MoveRight does the same to the right edge.
        if (HasSelection && !extend) { SetCaret(SelectionStart); return; }
        SetCaret(PreviousBoundary(_caret), extend);
    }

    public void MoveRight(bool extend)
    {
        if (HasSelection && !extend) { SetCaret(SelectionEnd); return; }
        SetCaret(NextBoundary(_caret), extend);
    }

    public void Copy(IPlatform platform)
    {
        if (HasSelection) platform.SetClipboardText(SelectedText);
    }

    public void Cut(IPlatform platform)
    {
        if (!HasSelection) return;
        // Copied before the deletion, because SelectedText is read from the live text.
        platform.SetClipboardText(SelectedText);
        DeleteSelection();
    }

    public void Paste(IPlatform platform)
    {
        var text = platform.GetClipboardText();
        // An empty clipboard must not reach Insert, which would delete the selection.
        if (!string.IsNullOrEmpty(text)) Insert(text);
    }

    /// <summary>The caret position nearest to a canvas x inside the field.</summary>
    public int IndexAt(float canvasX)
    {
        // Turns the canvas x into a distance from the start of the text by taking off the left
        // padding and adding back what is scrolled away.
        var local = canvasX - (CanvasRect.X + Padding) + ScrollX;
        if (local <= 0) return 0;
        var x = 0f;
        var m = UiRegistry.For(World).TextMeasurer;
        var s = _text.AsSpan();
        for (var i = 0; i < s.Length;)
        {
            var next = NextBoundary(i);
            var w = TextLayout.Measure(s[i..next], FontSize, false, m);
            // The middle of a character decides the side. With characters 20 wide, a distance of
            // 25 is past the first middle (10) but before the second (30), so the result is index
            // 1.
            if (local < x + w * 0.5f) return i;
            x += w;
            i = next;
        }
        return _text.Length;
    }

    /// <summary>Width of the text before <paramref name="index"/>, in canvas units.</summary>
    public float OffsetOf(int index) =>
        TextLayout.Measure(_text.AsSpan(0, Math.Clamp(index, 0, _text.Length)), FontSize, false, UiRegistry.For(World).TextMeasurer);

    /// <summary>
    /// Returns whether there was a selection. It reports the change itself, so Backspace and Delete
    /// stop when it returns true.
    /// </summary>
    private bool DeleteSelection()
    {
        if (!HasSelection) return false;
        var start = SelectionStart;
        _text = _text.Remove(start, SelectionEnd - start);
        _caret = _anchor = start;
        Changed();
        return true;
    }

    private void Changed()
    {
        // Scrolling is brought up to date first, so a handler reads the new ScrollX.
        Touch();
        OnValueChanged?.Invoke(_text);
    }

    private void Touch()
    {
        // World is read only once the field belongs to an object; before that, the text and caret
        // can still be set.
        if (GameObject is not null) CaretMovedAt = World.Time.RealNow;
        KeepCaretVisible();
    }

    private void KeepCaretVisible()
    {
        if (GameObject is null) return;
        var width = MathF.Max(1, CanvasRect.Width - 2 * Padding);
        var caretX = OffsetOf(_caret);
        // Scrolls just far enough to put the caret at the nearer edge: with 200 units of room and
        // the caret at 250, ScrollX goes from 0 to 50.
        if (caretX - ScrollX > width) ScrollX = caretX - width;
        if (caretX - ScrollX < 0) ScrollX = caretX;
        var total = OffsetOf(_text.Length);
        // Pulls the text back after a deletion so no needless gap stays on the right; text that
        // fits gives 0.
        ScrollX = Math.Clamp(ScrollX, 0, MathF.Max(0, total - width));
    }

    private int NextBoundary(int index)
    {
        if (index >= _text.Length) return _text.Length;
        // The index must itself be a boundary, as the element is measured from there. A step of at
        // least 1 keeps the loops built on this moving.
        return index + Math.Max(1, StringInfo.GetNextTextElementLength(_text, index));
    }

    private int PreviousBoundary(int index)
    {
        var prev = 0;
        // Element lengths are found only going forward, so this walks from the start of the text
        // and remembers the last boundary before the index.
        for (var i = 0; i < index;)
        {
            prev = i;
            i = NextBoundary(i);
        }
        return prev;
    }

    private int SnapToBoundary(int index)
    {
        if (index <= 0 || index >= _text.Length) return index;
        var i = 0;
        while (i < index) i = NextBoundary(i);
        // The walk stops at the first boundary at or past the index. If a two-unit emoji follows
        // one letter, index 2 overshoots to 3 and the result is 1.
        return i == index ? index : PreviousBoundary(i);
    }

    private static string TakeCodePoints(string s, int count)
    {
        if (count <= 0) return "";
        var i = 0;
        // Counts code points, not UTF-16 units, so the cut does not fall inside a surrogate pair.
        for (var taken = 0; i < s.Length && taken < count; taken++)
        {
            TextLayout.CodePointAt(s, i, out var n);
            i += n;
        }
        return i >= s.Length ? s : s[..i];
    }

    internal override void PointerDown(Vector2 canvasPoint, UiEventSystem events)
    {
        BeginEdit();
        // Shift keeps the old anchor and so selects from there to the click.
        SetCaret(IndexAt(canvasPoint.X), events.Input.Shift);
    }

    internal override void PointerDrag(Vector2 canvasPoint, UiEventSystem events) => SetCaret(IndexAt(canvasPoint.X), extendSelection: true);

    /// <summary>
    /// The press has already begun the edit and placed the caret, so the release adds nothing.
    /// </summary>
    internal override void PointerClick(UiEventSystem events) { }

    internal override void Submit(UiEventSystem events)
    {
        if (IsEditing) EndEdit();
        else BeginEdit();
    }

    internal override bool Move(NavDirection direction, UiEventSystem events)
    {
        if (!IsEditing) return false;
        switch (direction)
        {
            // Left and Right count as used even at the ends of the text, so they do not move the
            // focus out of a field being edited.
            case NavDirection.Left: MoveLeft(events.Input.Shift); return true;
            case NavDirection.Right: MoveRight(events.Input.Shift); return true;
            default:
                // Returning false after ending the edit lets Navigate carry the focus to the next
                // widget.
                EndEdit();
                return false;
        }
    }

    internal override bool Cancel(UiEventSystem events)
    {
        if (!IsEditing) return false;
        // Ends the edit but keeps the typed text; a second Escape finds no edit and goes on to
        // BackPressed.
        EndEdit();
        return true;
    }

    /// <summary>
    /// Returns true when the field took this frame's keys, which stops Space from submitting it.
    /// </summary>
    internal override bool HandleKeys(InputState input, UiEventSystem events)
    {
        var typed = input.TypedText;
        if (!IsEditing)
        {
            // A focused field starts taking keys as soon as the player types or edits in it.
            var editKey = input.WasPressed(Key.Backspace) || input.WasPressed(Key.Delete)
                || (input.Control && (input.WasPressed(Key.V) || input.WasPressed(Key.A)));
            if (typed.Count == 0 && !editKey) return false;
            BeginEdit();
        }
        // While Control is held only the shortcuts act and typed text is ignored.
        if (input.Control)
        {
            if (input.WasPressed(Key.A)) SelectAll();
            if (input.WasPressed(Key.C)) Copy(World.Platform);
            if (input.WasPressed(Key.X)) Cut(World.Platform);
            if (input.WasPressed(Key.V)) Paste(World.Platform);
        }
        else if (typed.Count > 0)
        {
            // One insert per frame, so a typed CR LF pair becomes one space like a pasted one.
            var sb = new StringBuilder(typed.Count);
            for (var i = 0; i < typed.Count; i++)
            {
                var cp = typed[i];
                var valid = cp >= 0 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF);
                // ConvertFromUtf32 throws on surrogates and on values out of range, so those are
                // replaced first.
                sb.Append(char.ConvertFromUtf32(valid ? cp : 0xFFFD));
            }
            Insert(sb.ToString());
        }
        if (events.Repeating(Key.Backspace)) Backspace();
        if (events.Repeating(Key.Delete)) Delete();
        if (input.WasPressed(Key.Home)) SetCaret(0, input.Shift);
        if (input.WasPressed(Key.End)) SetCaret(_text.Length, input.Shift);
        return true;
    }

    internal override void FocusLost(UiEventSystem events) => EndEdit();

    protected internal override void OnHidden()
    {
        base.OnHidden();
        // Clears the flag directly instead of calling EndEdit, so this step does not invoke
        // OnEndEdit.
        IsEditing = false;
    }
}
