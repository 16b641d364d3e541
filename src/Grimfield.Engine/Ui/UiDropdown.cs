using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>
/// One choice out of a list. Opening it shows the list above everything else (below the field, or above it
/// when there is no room); choosing an item closes it. Escape, a click elsewhere or the pad's back closes it.
/// </summary>
public sealed class UiDropdown : UiSelectable
{
    public List<string> Options { get; set; } = new();
    public int Value { get; set; }
    public Action<int>? OnValueChanged { get; set; }

    /// <summary>Items shown at once; a longer list scrolls.</summary>
    public int MaxVisibleOptions { get; set; } = 6;

    public bool IsOpen { get; private set; }

    /// <summary>The item keys or the pointer point at while open.</summary>
    public int Highlighted { get; internal set; }
    public int ScrollOffset { get; private set; }

    public string Caption => Value >= 0 && Value < Options.Count ? Options[Value] : "";

    public void Open()
    {
        if (!CanTakeInput || Options.Count == 0) return;
        IsOpen = true;
        Highlighted = Math.Clamp(Value, 0, Options.Count - 1);
        KeepHighlightVisible();
    }

    public void Close() => IsOpen = false;

    /// <summary>Selects an option, closes the list and reports a change.</summary>
    public void Choose(int index)
    {
        IsOpen = false;
        if (index < 0 || index >= Options.Count || index == Value) return;
        Value = index;
        OnValueChanged?.Invoke(index);
    }

    /// <summary>The open list's rectangle in canvas units.</summary>
    public UiRect ListRect
    {
        get
        {
            var box = CanvasRect;
            var visible = Math.Min(Options.Count, Math.Max(1, MaxVisibleOptions));
            var height = box.Height * visible;
            var canvasBottom = GetComponentCanvasBottom();
            var below = new UiRect(box.X, box.Bottom, box.Width, height);
            return below.Bottom <= canvasBottom || box.Y - height < 0 ? below : new UiRect(box.X, box.Y - height, box.Width, height);
        }
    }

    private float GetComponentCanvasBottom()
    {
        var canvas = GameObject.GetComponent<RectTransform>()?.Canvas;
        return canvas?.Rect.Bottom ?? float.MaxValue;
    }

    public int VisibleCount => Math.Min(Options.Count - ScrollOffset, Math.Max(1, MaxVisibleOptions));

    /// <summary>The rectangle of the option at <paramref name="index"/> when it is in view.</summary>
    public UiRect ItemRect(int index)
    {
        var list = ListRect;
        var h = CanvasRect.Height;
        return new UiRect(list.X, list.Y + (index - ScrollOffset) * h, list.Width, h);
    }

    /// <summary>The option under a canvas point, or -1.</summary>
    public int ItemAt(Vector2 p)
    {
        var list = ListRect;
        if (!list.Contains(p)) return -1;
        var h = CanvasRect.Height;
        if (h <= 0) return -1;
        var i = ScrollOffset + (int)((p.Y - list.Y) / h);
        return i >= 0 && i < Options.Count ? i : -1;
    }

    internal void Scroll(int by)
    {
        ScrollOffset = Math.Clamp(ScrollOffset + by, 0, Math.Max(0, Options.Count - MaxVisibleOptions));
    }

    private void KeepHighlightVisible()
    {
        var visible = Math.Max(1, MaxVisibleOptions);
        if (Highlighted < ScrollOffset) ScrollOffset = Highlighted;
        if (Highlighted >= ScrollOffset + visible) ScrollOffset = Highlighted - visible + 1;
        ScrollOffset = Math.Clamp(ScrollOffset, 0, Math.Max(0, Options.Count - visible));
    }

    internal override void Submit(UiEventSystem events)
    {
        if (IsOpen) Choose(Highlighted);
        else Open();
    }

    internal override bool Move(NavDirection direction, UiEventSystem events)
    {
        if (!IsOpen) return false;
        // The options may have been emptied while the list was open: nothing is left to move through.
        if (Options.Count == 0)
        {
            Close();
            return true;
        }
        if (direction is NavDirection.Up or NavDirection.Down)
        {
            Highlighted = Math.Clamp(Highlighted + (direction == NavDirection.Down ? 1 : -1), 0, Options.Count - 1);
            KeepHighlightVisible();
        }
        return true;
    }

    internal override bool Cancel(UiEventSystem events)
    {
        if (!IsOpen) return false;
        Close();
        return true;
    }

    internal override void FocusLost(UiEventSystem events) => Close();

    protected internal override void OnHidden()
    {
        base.OnHidden();
        IsOpen = false;
    }
}
