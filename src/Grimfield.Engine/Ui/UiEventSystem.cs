/*
 * Turns each frame's mouse, key and pad state into focus, hover, press and submit calls on one
 * world's widgets. Update first advances the key-hold timers and drops widgets that can no longer
 * take input, then follows the top modal panel, and only then handles pointer, keyboard and pad,
 * so a later step sees the focus an earlier one left. Focus changes go through Focus, which keeps
 * the widgets' IsFocused flags in step with Focused. The pointer search and the collecting of
 * focusable widgets both walk the canvases in UiRegistry, the first from the top down, the second
 * from the bottom up.
 */
using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>
/// Routes the pointer, keyboard and pad to widgets each frame. The pointer goes to the topmost widget under
/// it (highest canvas first, later siblings before earlier ones, children before their parent); an image
/// with <see cref="UiImage.BlocksPointer"/> stops it there. Focus moves with Tab/Shift+Tab, arrows, the
/// d-pad and the left stick; Enter, Space or FaceDown press; Escape or FaceRight back out.
/// </summary>
public sealed class UiEventSystem : Component
{
    /// <summary>
    /// Seconds of real time a key is held before it repeats, then the gap between repeats; the pad
    /// pair below works the same way.
    /// </summary>
    private const float RepeatDelay = 0.4f;
    private const float RepeatEvery = 0.05f;
    private const float PadRepeatDelay = 0.35f;
    private const float PadRepeatEvery = 0.15f;
    private const float StickThreshold = 0.5f;

    /// <summary>
    /// Hold time per key, indexed by Key, as of this frame and the one before; Repeating compares
    /// the two to see whether a repeat fell between them.
    /// </summary>
    private readonly float[] _held = new float[(int)Key.Count];
    private readonly float[] _heldBefore = new float[(int)Key.Count];
    /// <summary>
    /// Refilled by CollectSelectables for each use, which saves allocating a list; its contents
    /// mean nothing between calls.
    /// </summary>
    private readonly List<UiSelectable> _scratch = new();
    /// <summary>
    /// The widget that took the last left press, kept until the button comes up so drags reach it
    /// even after the pointer has left it.
    /// </summary>
    private UiSelectable? _pressed;
    private Canvas? _pressedCanvas;
    private NavDirection? _padDirection;
    private float _padHeld;
    private UiModal? _modal;
    private UiSelectable? _focusBeforeModal;

    public UiSelectable? Focused { get; private set; }
    public UiSelectable? Hovered { get; private set; }

    /// <summary>True when the pointer is over a widget or a blocking image this frame (the game ignores such clicks).</summary>
    public bool PointerOverUi { get; private set; }

    /// <summary>Raised by Escape or the pad's FaceRight when no widget had anything of its own to close.</summary>
    public event Action? BackPressed;

    public InputState Input => World.Input;

    public void Focus(UiSelectable? target)
    {
        // A widget that cannot take input counts as no target, so asking for one clears the focus.
        if (target is not null && !target.CanTakeInput) target = null;
        if (Focused == target) return;
        var old = Focused;
        // Focused changes before FocusLost runs, so callbacks raised from there, such as a field's
        // OnEndEdit, already see the new focus.
        Focused = target;
        if (old is not null)
        {
            old.IsFocused = false;
            old.FocusLost(this);
        }
        if (target is not null) target.IsFocused = true;
    }

    /// <summary>The widget that would take a pointer press at a window pixel, or null (also when blocked).</summary>
    public UiSelectable? HitTest(Vector2 pixel) => HitTest(pixel, out _, out _);

    protected internal override void Update()
    {
        // Has to come first: Repeating reads these timers during the keyboard step.
        TrackHeldKeys();
        if (Focused is not null && !Focused.CanTakeInput) Focus(null);
        if (_pressed is not null && !_pressed.CanTakeInput) Release();
        FollowModal();
        HandlePointer();
        HandleKeyboard();
        HandlePad();
    }

    /// <summary>When a modal panel appears, focus moves into it; when the last one goes, focus returns to where it was.</summary>
    private void FollowModal()
    {
        var modal = UiRegistry.For(World).TopModal;
        if (modal == _modal) return;
        // Saved only on the step from no modal to one; a second panel opening over the first must
        // not overwrite it with a widget inside the first.
        if (_modal is null) _focusBeforeModal = Focused;
        _modal = modal;
        if (modal is null)
        {
            // If the remembered widget can no longer take input, Focus turns this into no focus.
            Focus(_focusBeforeModal);
            _focusBeforeModal = null;
            return;
        }
        CollectSelectables(_scratch);
        Focus(_scratch.Count > 0 ? _scratch[0] : null);
        _scratch.Clear();
    }

    private void HandlePointer()
    {
        var input = Input;
        var mouse = input.MousePosition;
        // An open dropdown is always looked for through the focus, which works because losing
        // focus closes it.
        var open = Focused as UiDropdown;
        if (open is { IsOpen: false }) open = null;

        if (open is not null)
        {
            // While a list is open it owns the pointer everywhere, so the click that closes it
            // reaches neither the widget below nor the game.
            PointerOverUi = true;
            var p = mouse / ScaleOf(open);
            var item = open.ItemAt(p);
            // Only a moving mouse changes the highlight; a resting one would otherwise undo each
            // arrow key step.
            if (item >= 0 && input.MouseDelta != Vector2.Zero) open.Highlighted = item;
            if (input.Wheel != 0) open.Scroll(input.Wheel > 0 ? -1 : 1);
            if (input.WasPressed(MouseButton.Left))
            {
                if (item >= 0) open.Choose(item);
                else open.Close();
            }
            SetHovered(null);
            return;
        }

        var hit = HitTest(mouse, out var blocked, out var canvas);
        PointerOverUi = hit is not null || blocked;
        SetHovered(hit);

        if (input.WasPressed(MouseButton.Left))
        {
            Release();
            // Focus moves before PointerDown, so the old widget has finished (a field ends its
            // edit) when the new one reacts. A press on nothing clears the focus.
            Focus(hit);
            if (hit is not null)
            {
                _pressed = hit;
                _pressedCanvas = canvas;
                hit.IsPressed = true;
                hit.PointerDown(mouse / ScaleOf(canvas), this);
            }
        }
        else if (_pressed is not null && input.IsDown(MouseButton.Left))
        {
            if (input.MouseDelta != Vector2.Zero) _pressed.PointerDrag(mouse / ScaleOf(_pressedCanvas), this);
        }

        // Not an else branch, so a press and release that both fall within one frame still make a
        // click.
        if (_pressed is not null && !input.IsDown(MouseButton.Left))
        {
            var target = _pressed;
            // The pressed state is cleared before the click handler runs, and the click counts
            // only if the button came up over the widget it went down on.
            Release();
            if (hit == target) target.PointerClick(this);
        }
    }

    private void Release()
    {
        if (_pressed is not null) _pressed.IsPressed = false;
        _pressed = null;
        _pressedCanvas = null;
    }

    private void SetHovered(UiSelectable? s)
    {
        if (Hovered == s) return;
        if (Hovered is not null) Hovered.IsHovered = false;
        Hovered = s;
        if (s is not null) s.IsHovered = true;
    }

    private void HandleKeyboard()
    {
        var input = Input;
        // The focused widget sees the keys first. A true result keeps Space from also submitting,
        // which would end the edit that typing a space had just begun.
        var typing = Focused is not null && Focused.HandleKeys(input, this);

        if (Repeating(Key.Tab))
        {
            TabTo(input.Shift ? -1 : 1);
            return;
        }
        if (Repeating(Key.Up)) Navigate(NavDirection.Up);
        if (Repeating(Key.Down)) Navigate(NavDirection.Down);
        if (Repeating(Key.Left)) Navigate(NavDirection.Left);
        if (Repeating(Key.Right)) Navigate(NavDirection.Right);

        // Read after the arrows, since Up or Down may have ended the edit or moved the focus.
        var editing = Focused is UiInputField { IsEditing: true };
        if (input.WasPressed(Key.Enter) || (input.WasPressed(Key.Space) && !editing && !typing))
            Focused?.Submit(this);
        if (input.WasPressed(Key.Escape)) Back();
    }

    private void HandlePad()
    {
        var input = Input;
        NavDirection? dir = null;
        // One direction at a time, the first match winning in the order up, down, left, right;
        // stick Y is negative upwards.
        if (input.IsDown(PadButton.DpadUp) || input.Axis(PadAxis.LeftY) < -StickThreshold) dir = NavDirection.Up;
        else if (input.IsDown(PadButton.DpadDown) || input.Axis(PadAxis.LeftY) > StickThreshold) dir = NavDirection.Down;
        else if (input.IsDown(PadButton.DpadLeft) || input.Axis(PadAxis.LeftX) < -StickThreshold) dir = NavDirection.Left;
        else if (input.IsDown(PadButton.DpadRight) || input.Axis(PadAxis.LeftX) > StickThreshold) dir = NavDirection.Right;

        // A new direction moves at once and restarts the timer; letting go stores null, so the
        // next push counts as new.
        if (dir != _padDirection)
        {
            _padDirection = dir;
            _padHeld = 0;
            if (dir is { } first) Navigate(first);
        }
        else if (dir is { } same)
        {
            var before = _padHeld;
            _padHeld += Time.RealDelta;
            if (Ticks(_padHeld, PadRepeatDelay, PadRepeatEvery) > Ticks(before, PadRepeatDelay, PadRepeatEvery)) Navigate(same);
        }

        if (input.WasPressed(PadButton.FaceDown)) Focused?.Submit(this);
        if (input.WasPressed(PadButton.FaceRight)) Back();
    }

    private void Back()
    {
        // The focused widget may use the key for itself, as an open dropdown or an edited field
        // does; only otherwise is BackPressed raised.
        if (Focused is not null && Focused.Cancel(this)) return;
        BackPressed?.Invoke();
    }

    /// <summary>True on the press of a key and then repeatedly while it is held.</summary>
    public bool Repeating(Key key)
    {
        if (Input.WasPressed(key)) return true;
        var i = (int)key;
        // A long frame that passes several repeat times still gives one repeat, because only a
        // rise is tested, not its size.
        return Ticks(_held[i], RepeatDelay, RepeatEvery) > Ticks(_heldBefore[i], RepeatDelay, RepeatEvery);
    }

    /// <summary>
    /// Counts the repeats due after a hold time. It gives -1 before the delay, so reaching the
    /// delay is itself a rise, to 0. With delay 0.4 and gap 0.05, a hold of 0.39 gives -1, 0.41
    /// gives 0 and 0.52 gives 2.
    /// </summary>
    private static int Ticks(float held, float delay, float every) => held < delay ? -1 : (int)((held - delay) / every);

    private void TrackHeldKeys()
    {
        var dt = Time.RealDelta;
        for (var i = 0; i < _held.Length; i++)
        {
            _heldBefore[i] = _held[i];
            // The frame of the press counts as 0, so the delay is timed from the press and
            // releasing the key resets it.
            _held[i] = Input.IsDown((Key)i) && !Input.WasPressed((Key)i) ? _held[i] + dt : 0;
        }
    }

    /// <summary>Moves focus by arrow: the focused widget may use it first (caret, slider, open list).</summary>
    public void Navigate(NavDirection dir)
    {
        // A widget may act and still return false: an edited field ends its edit on Up or Down and
        // lets the focus move on.
        if (Focused is not null && Focused.Move(dir, this)) return;
        CollectSelectables(_scratch);
        if (_scratch.Count == 0) return;
        if (Focused is null)
        {
            Focus(_scratch[0]);
            return;
        }
        var from = Focused.CanvasRect.Center;
        UiSelectable? best = null;
        var bestScore = float.MaxValue;
        foreach (var s in _scratch)
        {
            if (s == Focused) continue;
            var d = s.CanvasRect.Center - from;
            // Splits the offset into distance along the direction and distance to the side; Y
            // grows downwards.
            var (along, across) = dir switch
            {
                NavDirection.Up => (-d.Y, d.X),
                NavDirection.Down => (d.Y, d.X),
                NavDirection.Left => (-d.X, d.Y),
                _ => (d.X, d.Y),
            };
            // Skips widgets behind or level with the focused one; if none is left, the focus stays
            // where it is.
            if (along <= 1f) continue;
            // Sideways distance costs double, so aligned widgets win. Going right, one 100 away
            // and level scores 100, while one 60 away and 30 lower scores 120 and loses.
            var score = along + 2f * MathF.Abs(across);
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null) Focus(best);
        _scratch.Clear();
    }

    private void TabTo(int step)
    {
        CollectSelectables(_scratch);
        if (_scratch.Count == 0) return;
        var at = Focused is null ? -1 : _scratch.IndexOf(Focused);
        // With no focused widget in the list, Tab starts at the first and Shift+Tab at the last.
        // The second modulo keeps the index from going negative: of 5 widgets, stepping back from
        // 0 gives -1, then 4.
        var next = at < 0 ? (step > 0 ? 0 : _scratch.Count - 1) : ((at + step) % _scratch.Count + _scratch.Count) % _scratch.Count;
        Focus(_scratch[next]);
        _scratch.Clear();
    }

    /// <summary>Every widget that can take input, in drawing order (lower canvases first); only the top modal panel's while one is shown.</summary>
    public void CollectSelectables(List<UiSelectable> into)
    {
        into.Clear();
        if (UiRegistry.For(World).TopModal is { } modal)
        {
            Collect(modal.GameObject, into);
            return;
        }
        var canvases = UiRegistry.For(World).Canvases;
        for (var i = 0; i < canvases.Count; i++) Collect(canvases[i].GameObject, into);
    }

    /// <summary>
    /// Adds a parent before its children, and an inactive object drops its whole subtree. Nested
    /// canvases are skipped because the loop over the canvases visits them itself.
    /// </summary>
    private static void Collect(GameObject go, List<UiSelectable> into)
    {
        if (!go.ActiveInHierarchy) return;
        var s = go.GetComponent<UiSelectable>();
        if (s is not null && s.CanTakeInput) into.Add(s);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Canvas>() is null) Collect(children[i], into);
    }

    private UiSelectable? HitTest(Vector2 pixel, out bool blocked, out Canvas? canvas)
    {
        var canvases = UiRegistry.For(World).Canvases;
        // Canvases are listed lowest first, so the search runs backwards and ends at the first
        // widget or blocking image.
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            canvas = canvases[i];
            var p = pixel / canvas.Scale;
            var hit = HitNode(canvas.GameObject, canvas.Rect, p, out blocked);
            if (hit is not null || blocked) return hit;
        }
        blocked = false;
        canvas = null;
        return null;
    }

    private static UiSelectable? HitNode(GameObject go, UiRect parentRect, Vector2 p, out bool blocked)
    {
        blocked = false;
        if (!go.ActiveInHierarchy) return null;
        var rt = go.GetComponent<RectTransform>();
        // An object without a RectTransform takes its parent's rectangle, so plain grouping
        // objects do not disturb the layout below them.
        var rect = go.GetComponent<Canvas>() is { } c ? c.Rect : rt is null ? parentRect : rt.Layout(parentRect);
        var children = go.Children;
        for (var i = children.Count - 1; i >= 0; i--)
        {
            // Nested canvases are tested on their own, in their own sort order.
            if (children[i].GetComponent<Canvas>() is not null) continue;
            var hit = HitNode(children[i], rect, p, out blocked);
            if (hit is not null || blocked) return hit;
        }
        // Checked only after the children, so a child that sticks out of its parent can still be
        // hit.
        if (!rect.Contains(p)) return null;
        var s = go.GetComponent<UiSelectable>();
        if (s is not null && s.CanTakeInput) return s;
        var image = go.GetComponent<UiImage>();
        // A widget that cannot take input also gets here, so its image can still stop the pointer
        // from reaching what lies behind.
        blocked = image is { BlocksPointer: true } && image.IsShown;
        return null;
    }

    private float ScaleOf(Component? c)
    {
        // Accepts a canvas itself or a component on one; without a canvas, pixels and canvas units
        // are taken as equal.
        var canvas = c as Canvas ?? c?.GameObject.GetComponent<RectTransform>()?.Canvas;
        return canvas?.Scale ?? 1f;
    }
}
