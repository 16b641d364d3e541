/*
 * Copies the window library's per-frame input state into an InputState that the caller owns.
 * Static tables, built once, pair the game's key, button and axis numbers with the library's
 * codes, and a reverse table serves the library's queue of pressed keys. Poll walks those tables
 * in turn, sending gamepad axes through ApplyDeadZone before storing them. The only state kept
 * between frames is whether a first poll has happened.
 */
using System.Numerics;
using Raylib_cs;
using RlKey = Raylib_cs.KeyboardKey;
using RlMouse = Raylib_cs.MouseButton;

namespace Grimfield.Engine.Raylib;

/// <summary>Fills the game's input from the window each frame: keys, mouse, typed text, gamepad 0 and focus.</summary>
public sealed class RaylibInputSource : IInputSource
{
    /// <summary>Stick values below this count as centred; worn sticks drift.</summary>
    public const float DeadZone = 0.2f;

    /// <summary>
    /// Indexed by Key. It must stay declared above FromRaylib: static initialisers run in textual
    /// order, and BuildReverseMap reads this array, so swapping them would make it read null.
    /// </summary>
    private static readonly RlKey[] KeyMap = BuildKeyMap();
    private static readonly Key[] FromRaylib = BuildReverseMap();
    /// <summary>
    /// The position in this list is the number cast to PadButton in Poll, so the order must match
    /// that enum; moving an entry silently remaps the buttons.
    /// </summary>
    private static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1, GamepadButton.MiddleLeft, GamepadButton.MiddleRight,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftThumb, GamepadButton.RightThumb,
    ];
    // Side buttons: the window library calls the fourth and fifth buttons "side" and "extra".
    private static readonly RlMouse[] MouseMap = [RlMouse.Left, RlMouse.Right, RlMouse.Middle, RlMouse.Side, RlMouse.Extra];
    private static readonly GamepadAxis[] AxisMap =
    [
        GamepadAxis.LeftX, GamepadAxis.LeftY, GamepadAxis.RightX, GamepadAxis.RightY,
        GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger,
    ];

    private bool _firstPoll = true;

    /// <summary>
    /// Meant to run once per frame: the key and character queues are emptied as they are read, so a
    /// second call in the same frame finds nothing left in them.
    /// </summary>
    public void Poll(InputState input)
    {
        for (var k = 1; k < KeyMap.Length; k++)
        {
            var rl = KeyMap[k];
            // Keys that BuildKeyMap gave no counterpart hold Null and are left untouched in the
            // input.
            if (rl == RlKey.Null) continue;
            input.SetKey((Key)k, Raylib_cs.Raylib.IsKeyDown(rl));
            // Held state and the press itself are recorded separately. A key pressed this frame
            // can be marked here and again from the queue below.
            if (Raylib_cs.Raylib.IsKeyPressed(rl)) input.MarkPressed((Key)k);
        }
        // A tap that went down and up between two frames leaves the key up; the window's queue still has it.
        for (var code = Raylib_cs.Raylib.GetKeyPressed(); code != 0; code = Raylib_cs.Raylib.GetKeyPressed())
            if (code > 0 && code < FromRaylib.Length && FromRaylib[code] != Key.None) input.MarkPressed(FromRaylib[code]);

        input.MousePosition = Raylib_cs.Raylib.GetMousePosition();
        // The first frame's delta jumps from wherever the pointer was before the window opened.
        input.MouseDelta = _firstPoll ? Vector2.Zero : Raylib_cs.Raylib.GetMouseDelta();
        _firstPoll = false;
        input.Wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        for (var b = 0; b < MouseMap.Length; b++)
        {
            input.SetMouse((MouseButton)b, Raylib_cs.Raylib.IsMouseButtonDown(MouseMap[b]));
            if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseMap[b])) input.MarkPressed((MouseButton)b);
        }

        // The queue yields one Unicode code point per call and 0 once empty, so several characters
        // typed within a frame arrive in order.
        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed()) input.Type(c);

        var pad = Raylib_cs.Raylib.IsGamepadAvailable(0);
        input.PadConnected = pad;
        for (var b = 0; b < PadMap.Length; b++)
        {
            // With no pad connected this writes false rather than skipping, so a button held while
            // the pad is unplugged does not stay down.
            input.SetPad((PadButton)b, pad && Raylib_cs.Raylib.IsGamepadButtonDown(0, PadMap[b]));
            if (pad && Raylib_cs.Raylib.IsGamepadButtonPressed(0, PadMap[b])) input.MarkPressed((PadButton)b);
        }
        for (var a = 0; a < AxisMap.Length; a++)
            input.SetAxis((PadAxis)a, pad ? ApplyDeadZone(Raylib_cs.Raylib.GetGamepadAxisMovement(0, AxisMap[a])) : 0f);

        input.WindowFocused = Raylib_cs.Raylib.IsWindowFocused();
        input.ScreenSize = new Vector2(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
    }

    /// <summary>Zero inside the dead zone, then rescaled so the stick still reaches full travel.</summary>
    public static float ApplyDeadZone(float value)
    {
        var magnitude = MathF.Abs(value);
        if (magnitude < DeadZone) return 0f;
        // Subtracting the dead zone first avoids a jump at its edge: 0.2 gives 0, 0.6 gives 0.4 /
        // 0.8 = 0.5, and -1 gives -1. The cap keeps readings slightly beyond 1 in range.
        return MathF.Sign(value) * MathF.Min(1f, (magnitude - DeadZone) / (1f - DeadZone));
    }

    private static Key[] BuildReverseMap()
    {
        // Indexed by the library's key code; slots not filled keep Key's zero value, and Poll
        // bounds-checks against this length before looking a code up.
        var reverse = new Key[512];
        for (var k = 1; k < KeyMap.Length; k++)
        {
            var code = (int)KeyMap[k];
            if (code > 0 && code < reverse.Length) reverse[code] = (Key)k;
        }
        return reverse;
    }

    private static RlKey[] BuildKeyMap()
    {
        var map = new RlKey[(int)Key.Count];
        // Relies on both enums numbering their letters consecutively: i = 2 pairs Key.C with
        // RlKey.C. The digit and function key loops depend on the same thing.
        for (var i = 0; i < 26; i++) map[(int)Key.A + i] = RlKey.A + i;
        for (var i = 0; i < 10; i++) map[(int)Key.D0 + i] = RlKey.Zero + i;
        for (var i = 0; i < 12; i++) map[(int)Key.F1 + i] = RlKey.F1 + i;
        map[(int)Key.Escape] = RlKey.Escape;
        map[(int)Key.Enter] = RlKey.Enter;
        map[(int)Key.Tab] = RlKey.Tab;
        map[(int)Key.Space] = RlKey.Space;
        map[(int)Key.Backspace] = RlKey.Backspace;
        map[(int)Key.Delete] = RlKey.Delete;
        map[(int)Key.Insert] = RlKey.Insert;
        map[(int)Key.Left] = RlKey.Left;
        map[(int)Key.Right] = RlKey.Right;
        map[(int)Key.Up] = RlKey.Up;
        map[(int)Key.Down] = RlKey.Down;
        map[(int)Key.Home] = RlKey.Home;
        map[(int)Key.End] = RlKey.End;
        map[(int)Key.PageUp] = RlKey.PageUp;
        map[(int)Key.PageDown] = RlKey.PageDown;
        map[(int)Key.LeftShift] = RlKey.LeftShift;
        map[(int)Key.RightShift] = RlKey.RightShift;
        map[(int)Key.LeftControl] = RlKey.LeftControl;
        map[(int)Key.RightControl] = RlKey.RightControl;
        map[(int)Key.LeftAlt] = RlKey.LeftAlt;
        map[(int)Key.RightAlt] = RlKey.RightAlt;
        map[(int)Key.Minus] = RlKey.Minus;
        map[(int)Key.Equal] = RlKey.Equal;
        map[(int)Key.Comma] = RlKey.Comma;
        map[(int)Key.Period] = RlKey.Period;
        map[(int)Key.Slash] = RlKey.Slash;
        map[(int)Key.Grave] = RlKey.Grave;
        return map;
    }
}
