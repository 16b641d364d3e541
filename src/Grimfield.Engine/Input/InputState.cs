using System.Numerics;

namespace Grimfield.Engine;

/// <summary>Supplies one frame of input (the window backend, or a test's script).</summary>
public interface IInputSource
{
    void Poll(InputState input);
}

/// <summary>
/// Input as seen by the game for the current frame. The source writes it in the poll step; everything
/// else only reads. Pressed/released flags and typed text last one frame.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _pressed = new bool[(int)Key.Count];
    private readonly bool[] _released = new bool[(int)Key.Count];
    private readonly bool[] _mouseDown = new bool[(int)MouseButton.Count];
    private readonly bool[] _mousePressed = new bool[(int)MouseButton.Count];
    private readonly bool[] _mouseReleased = new bool[(int)MouseButton.Count];
    private readonly bool[] _padDown = new bool[(int)PadButton.Count];
    private readonly bool[] _padPressed = new bool[(int)PadButton.Count];
    private readonly bool[] _padReleased = new bool[(int)PadButton.Count];
    private readonly float[] _padAxes = new float[(int)PadAxis.Count];
    private readonly List<int> _typed = new(16);

    /// <summary>Window size in pixels.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    public Vector2 MousePosition { get; set; }
    public Vector2 MouseDelta { get; set; }
    public float Wheel { get; set; }
    public bool PadConnected { get; set; }
    public bool WindowFocused { get; set; } = true;

    /// <summary>Unicode code points typed this frame, in order.</summary>
    public IReadOnlyList<int> TypedText => _typed;

    public bool IsDown(Key key) => _down[(int)key];
    public bool WasPressed(Key key) => _pressed[(int)key];
    public bool WasReleased(Key key) => _released[(int)key];
    public bool IsDown(MouseButton b) => _mouseDown[(int)b];
    public bool WasPressed(MouseButton b) => _mousePressed[(int)b];
    public bool WasReleased(MouseButton b) => _mouseReleased[(int)b];
    public bool IsDown(PadButton b) => _padDown[(int)b];
    public bool WasPressed(PadButton b) => _padPressed[(int)b];
    public bool WasReleased(PadButton b) => _padReleased[(int)b];
    public float Axis(PadAxis a) => _padAxes[(int)a];

    public bool Shift => IsDown(Key.LeftShift) || IsDown(Key.RightShift);
    public bool Control => IsDown(Key.LeftControl) || IsDown(Key.RightControl);

    internal void BeginFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        Array.Clear(_mousePressed);
        Array.Clear(_mouseReleased);
        Array.Clear(_padPressed);
        Array.Clear(_padReleased);
        _typed.Clear();
        MouseDelta = Vector2.Zero;
        Wheel = 0;
    }

    /// <summary>Sets a key's state; a change from up to down counts as a press this frame.</summary>
    public void SetKey(Key key, bool down)
    {
        var i = (int)key;
        if (down && !_down[i]) _pressed[i] = true;
        if (!down && _down[i]) _released[i] = true;
        _down[i] = down;
    }

    /// <summary>A press that began and ended between two polls still counts as pressed.</summary>
    public void MarkPressed(Key key) => _pressed[(int)key] = true;

    /// <summary>A click that went down and up between two polls still counts as pressed.</summary>
    public void MarkPressed(MouseButton b) => _mousePressed[(int)b] = true;

    /// <summary>A pad press that went down and up between two polls still counts as pressed.</summary>
    public void MarkPressed(PadButton b) => _padPressed[(int)b] = true;

    public void SetMouse(MouseButton b, bool down)
    {
        var i = (int)b;
        if (down && !_mouseDown[i]) _mousePressed[i] = true;
        if (!down && _mouseDown[i]) _mouseReleased[i] = true;
        _mouseDown[i] = down;
    }

    public void SetPad(PadButton b, bool down)
    {
        var i = (int)b;
        if (down && !_padDown[i]) _padPressed[i] = true;
        if (!down && _padDown[i]) _padReleased[i] = true;
        _padDown[i] = down;
    }

    public void SetAxis(PadAxis a, float value) => _padAxes[(int)a] = value;

    public void Type(int codePoint) => _typed.Add(codePoint);

    public void Type(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                _typed.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else _typed.Add(text[i]);
        }
    }
}
