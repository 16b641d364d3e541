using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>A value between <see cref="Min"/> and <see cref="Max"/>, set by dragging along it or with left/right.</summary>
public sealed class UiSlider : UiSelectable
{
    public float Min { get; set; }
    public float Max { get; set; } = 1;

    /// <summary>The stored value; assigning it directly does not call <see cref="OnValueChanged"/> (use <see cref="SetValue"/>).</summary>
    public float Value { get; set; }
    public Action<float>? OnValueChanged { get; set; }
    public bool WholeNumbers { get; set; }

    /// <summary>Share of the range one key press moves.</summary>
    public float KeyStepFraction { get; set; } = 0.05f;

    /// <summary>Where the value sits between min and max, 0..1.</summary>
    public float Normalized => Max > Min ? Math.Clamp((Value - Min) / (Max - Min), 0f, 1f) : 0f;

    /// <summary>Clamps, rounds when whole numbers are asked for, and reports a change.</summary>
    public void SetValue(float value)
    {
        if (!float.IsFinite(value)) return;
        var lo = MathF.Min(Min, Max);
        var hi = MathF.Max(Min, Max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == Value) return;
        Value = value;
        OnValueChanged?.Invoke(value);
    }

    internal override void PointerDown(Vector2 canvasPoint, UiEventSystem events) => SetFromPointer(canvasPoint);
    internal override void PointerDrag(Vector2 canvasPoint, UiEventSystem events) => SetFromPointer(canvasPoint);
    internal override void PointerClick(UiEventSystem events) { }

    private void SetFromPointer(Vector2 p)
    {
        var r = CanvasRect;
        if (r.Width <= 0) return;
        var t = Math.Clamp((p.X - r.X) / r.Width, 0f, 1f);
        SetValue(Min + (Max - Min) * t);
    }

    internal override bool Move(NavDirection direction, UiEventSystem events)
    {
        if (direction is NavDirection.Up or NavDirection.Down) return false;
        var step = (Max - Min) * KeyStepFraction;
        if (WholeNumbers) step = MathF.Max(1, MathF.Round(step));
        SetValue(Value + (direction == NavDirection.Right ? step : -step));
        return true;
    }
}
