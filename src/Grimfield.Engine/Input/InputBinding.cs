using System.Globalization;

namespace Grimfield.Engine;

/// <summary>What kind of control a binding reads.</summary>
public enum BindingKind
{
    Key,
    Mouse,
    PadButton,
    PadAxis,
    /// <summary>Mouse motion in pixels this frame; code 0 is across (X), 1 is up and down (Y, down positive).</summary>
    MouseMotion,
    /// <summary>Wheel steps this frame.</summary>
    Wheel,
}

/// <summary>Which part of an action's value a binding feeds.</summary>
public enum ActionAxis
{
    X,
    Y,
}

/// <summary>
/// One control feeding an action: a key, mouse button, pad button, stick or trigger axis, mouse motion or the
/// wheel, times <see cref="Scale"/>, into the action's X or Y. Written as text like "Key:W", "Mouse:Left",
/// "PadAxis:LeftY*-1@Y" for storing.
/// </summary>
public readonly record struct InputBinding(BindingKind Kind, int Code, float Scale = 1f, ActionAxis Axis = ActionAxis.X)
{
    public static InputBinding Of(Key key, float scale = 1f, ActionAxis axis = ActionAxis.X) => new(BindingKind.Key, (int)key, scale, axis);
    public static InputBinding Of(MouseButton button) => new(BindingKind.Mouse, (int)button);
    public static InputBinding Of(PadButton button, float scale = 1f, ActionAxis axis = ActionAxis.X) => new(BindingKind.PadButton, (int)button, scale, axis);
    public static InputBinding Of(PadAxis axis, float scale = 1f, ActionAxis into = ActionAxis.X) => new(BindingKind.PadAxis, (int)axis, scale, into);
    public static InputBinding MouseMotion(ActionAxis axis, float scale = 1f) => new(BindingKind.MouseMotion, (int)axis, scale, axis);
    public static InputBinding Wheel(float scale = 1f) => new(BindingKind.Wheel, 0, scale);

    /// <summary>Whether two bindings read the same control (so one press would fire both actions).</summary>
    public bool SameControl(InputBinding other) => Kind == other.Kind && Code == other.Code && (Kind != BindingKind.PadAxis || MathF.Sign(Scale) == MathF.Sign(other.Scale) || Axis != other.Axis);

    /// <summary>The control's own name, for menus ("W", "Left", "Start", "LeftY").</summary>
    public string ControlName => Kind switch
    {
        BindingKind.Key => ((Key)Code).ToString(),
        BindingKind.Mouse => ((MouseButton)Code).ToString(),
        BindingKind.PadButton => ((PadButton)Code).ToString(),
        BindingKind.PadAxis => ((PadAxis)Code).ToString(),
        BindingKind.MouseMotion => ((ActionAxis)Code).ToString(),
        _ => "Wheel",
    };

    public override string ToString()
    {
        var text = $"{Kind}:{ControlName}";
        if (Scale != 1f) text += "*" + Scale.ToString("R", CultureInfo.InvariantCulture);
        if (Axis != ActionAxis.X) text += "@" + Axis;
        return text;
    }

    /// <summary>Reads the text form; false (and no binding) for anything it does not know.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        var axis = ActionAxis.X;
        var at = s.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            if (!Enum.TryParse(s[(at + 1)..], ignoreCase: false, out axis) || !Enum.IsDefined(axis)) return false;
            s = s[..at];
        }
        var scale = 1f;
        var star = s.IndexOf('*', StringComparison.Ordinal);
        if (star >= 0)
        {
            if (!float.TryParse(s[(star + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out scale) || !float.IsFinite(scale)) return false;
            s = s[..star];
        }
        var colon = s.IndexOf(':', StringComparison.Ordinal);
        if (colon <= 0 || !Enum.TryParse<BindingKind>(s[..colon], out var kind) || !Enum.IsDefined(kind)) return false;
        var name = s[(colon + 1)..];
        int code;
        switch (kind)
        {
            case BindingKind.Key when Enum.TryParse<Key>(name, out var k) && k is > Key.None and < Key.Count: code = (int)k; break;
            case BindingKind.Mouse when Enum.TryParse<MouseButton>(name, out var m) && m is >= 0 and < MouseButton.Count: code = (int)m; break;
            case BindingKind.PadButton when Enum.TryParse<PadButton>(name, out var p) && p is >= 0 and < PadButton.Count: code = (int)p; break;
            case BindingKind.PadAxis when Enum.TryParse<PadAxis>(name, out var a) && a is >= 0 and < PadAxis.Count: code = (int)a; break;
            case BindingKind.MouseMotion when Enum.TryParse<ActionAxis>(name, out var ax) && Enum.IsDefined(ax): code = (int)ax; break;
            case BindingKind.Wheel when name == "Wheel": code = 0; break;
            default: return false;
        }
        // Names that are numbers ("Key:5") parse as enum values; only real names count.
        if (name.Length > 0 && (char.IsDigit(name[0]) || name[0] == '-')) return false;
        binding = new InputBinding(kind, code, scale, axis);
        return true;
    }
}
