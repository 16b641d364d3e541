using System.Numerics;

namespace Grimfield.Engine.Ui;

public enum NavDirection { Up, Down, Left, Right }

/// <summary>
/// A widget the pointer, keyboard and pad can reach. <see cref="UiEventSystem"/> calls the hooks; a hook
/// returning true has used the input, so the event system does not also move focus.
/// </summary>
public abstract class UiSelectable : Component
{
    public bool Interactable { get; set; } = true;
    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool IsFocused { get; internal set; }

    /// <summary>Shown and interactable: can be pointed at, focused and used.</summary>
    public bool CanTakeInput => Interactable && IsShown;

    public UiRect CanvasRect => RectTransform.RectOf(GameObject);

    internal virtual void PointerDown(Vector2 canvasPoint, UiEventSystem events) { }
    internal virtual void PointerDrag(Vector2 canvasPoint, UiEventSystem events) { }
    internal virtual void PointerClick(UiEventSystem events) => Submit(events);

    /// <summary>Enter, Space (when not typing) or the pad's FaceDown.</summary>
    internal virtual void Submit(UiEventSystem events) { }

    internal virtual bool Move(NavDirection direction, UiEventSystem events) => false;

    /// <summary>Escape or the pad's FaceRight; true when this widget backed out of something of its own.</summary>
    internal virtual bool Cancel(UiEventSystem events) => false;

    /// <summary>Keys and typed text while focused; true when it took them all (a field being typed into).</summary>
    internal virtual bool HandleKeys(InputState input, UiEventSystem events) => false;

    internal virtual void FocusLost(UiEventSystem events) { }

    protected internal override void OnHidden()
    {
        IsHovered = IsPressed = false;
    }
}
