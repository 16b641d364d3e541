using System.Numerics;

namespace Grimfield.Engine;

/// <summary>
/// A named thing the player does (fire, jump, move) with the controls bound to it. Worked out once a frame after
/// input is polled: held, pressed and released like a button, and a value (X) or a pair (X, Y) from sticks,
/// keys as ±1 and mouse motion. A press shorter than a frame still counts as pressed.
/// </summary>
public sealed class InputAction
{
    /// <summary>An axis or stick beyond this counts as held.</summary>
    public const float HeldThreshold = 0.5f;

    private readonly List<InputBinding> _bindings = new();
    private bool _wasDown;

    internal InputAction(string name) => Name = name;

    public string Name { get; }
    public IReadOnlyList<InputBinding> Bindings => _bindings;

    public bool IsDown { get; private set; }
    public bool WasPressed { get; private set; }
    public bool WasReleased { get; private set; }

    /// <summary>The X part of <see cref="Vector"/>.</summary>
    public float Value => Vector.X;

    /// <summary>The sum of every bound control's reading (not clamped: mouse motion is in pixels).</summary>
    public Vector2 Vector { get; private set; }

    /// <summary><see cref="Vector"/> no longer than 1, for movement.</summary>
    public Vector2 Direction
    {
        get
        {
            var v = Vector;
            var len = v.Length();
            return len > 1f ? v / len : v;
        }
    }

    internal void Add(InputBinding b) => _bindings.Add(b);
    internal bool Remove(InputBinding b) => _bindings.Remove(b);

    /// <summary>Puts a binding in another's place (kept in its position), or adds it when the old one is not bound.</summary>
    internal void Replace(InputBinding old, InputBinding replacement)
    {
        var at = _bindings.IndexOf(old);
        if (at >= 0) _bindings[at] = replacement; else _bindings.Add(replacement);
    }
    internal void Clear() => _bindings.Clear();

    internal void Update(InputState input)
    {
        var down = false;
        var pressed = false;
        var released = false;
        var vector = Vector2.Zero;
        for (var i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            float reading;
            switch (b.Kind)
            {
                case BindingKind.Key:
                {
                    var k = (Key)b.Code;
                    var held = input.IsDown(k);
                    down |= held;
                    pressed |= input.WasPressed(k);
                    released |= input.WasReleased(k);
                    reading = held ? 1f : 0f;
                    break;
                }
                case BindingKind.Mouse:
                {
                    var m = (MouseButton)b.Code;
                    var held = input.IsDown(m);
                    down |= held;
                    pressed |= input.WasPressed(m);
                    released |= input.WasReleased(m);
                    reading = held ? 1f : 0f;
                    break;
                }
                case BindingKind.PadButton:
                {
                    var p = (PadButton)b.Code;
                    var held = input.IsDown(p);
                    down |= held;
                    pressed |= input.WasPressed(p);
                    released |= input.WasReleased(p);
                    reading = held ? 1f : 0f;
                    break;
                }
                case BindingKind.PadAxis:
                    reading = input.Axis((PadAxis)b.Code);
                    // A trigger or a stick pushed the bound way far enough is a held button too.
                    if (reading * MathF.Sign(b.Scale) > HeldThreshold) down = true;
                    break;
                case BindingKind.MouseMotion:
                    reading = b.Code == (int)ActionAxis.X ? input.MouseDelta.X : input.MouseDelta.Y;
                    break;
                default:
                    reading = input.Wheel;
                    if (reading * MathF.Sign(b.Scale) > 0f) { down = true; }
                    break;
            }
            var scaled = reading * b.Scale;
            if (b.Axis == ActionAxis.X) vector.X += scaled; else vector.Y += scaled;
        }
        // Axes have no press of their own: crossing the threshold is one.
        if (down && !_wasDown) pressed = true;
        if (!down && _wasDown) released = true;
        _wasDown = down;
        IsDown = down;
        WasPressed = pressed;
        WasReleased = released;
        Vector = vector;
    }

    internal void Reset()
    {
        _wasDown = false;
        IsDown = WasPressed = WasReleased = false;
        Vector = Vector2.Zero;
    }
}
