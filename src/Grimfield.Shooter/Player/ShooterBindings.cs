/*
 * Maps named actions to keys, mouse buttons and pad buttons, and answers whether an action is held
 * or newly pressed. ShooterInput starts from the default table and, once per frame, passes the
 * engine's input state to each binding; a binding keeps no state between calls. Sticks, triggers,
 * the wheel and the number keys are read directly by ShooterInput, so they appear neither in this
 * table nor in its clash report.
 */
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>One action's inputs: up to two keys, a mouse button and a pad button.</summary>
public sealed record Binding(string Action, Key Key = Key.None, Key AltKey = Key.None, MouseButton? Mouse = null, PadButton? Pad = null)
{
    /// <summary>
    /// True while at least one bound input is down. Key.None and null mark empty slots and are
    /// skipped, so a binding with nothing set reads as false.
    /// </summary>
    public bool Held(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (Key != Key.None && input.IsDown(Key)) || (AltKey != Key.None && input.IsDown(AltKey))
            || (Mouse is { } m && input.IsDown(m)) || (Pad is { } p && input.IsDown(p));
    }

    /// <summary>
    /// Same slots as Held, but asks for the press itself, which suits one-shot actions such as jump
    /// or reload.
    /// </summary>
    public bool Pressed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return (Key != Key.None && input.WasPressed(Key)) || (AltKey != Key.None && input.WasPressed(AltKey))
            || (Mouse is { } m && input.WasPressed(m)) || (Pad is { } p && input.WasPressed(p));
    }

    /// <summary>
    /// Lets ShooterInput build an axis by subtraction: Right held alone gives 1 - 0 = 1, Right and
    /// Left together give 1 - 1 = 0.
    /// </summary>
    public float Value(InputState input) => Held(input) ? 1f : 0f;
}

/// <summary>
/// Every action the kit reads and what triggers it. <see cref="Clashes"/> reports two actions sharing an input;
/// nothing is ever moved silently to make room.
/// </summary>
public sealed record ShooterBindings
{
    public required Binding Forward { get; init; }
    public required Binding Back { get; init; }
    public required Binding Left { get; init; }
    public required Binding Right { get; init; }
    public required Binding Fire { get; init; }
    public required Binding Aim { get; init; }
    public required Binding Reload { get; init; }
    public required Binding Jump { get; init; }
    public required Binding Run { get; init; }
    public required Binding Crouch { get; init; }
    public required Binding Use { get; init; }
    public required Binding Melee { get; init; }
    public required Binding NextWeapon { get; init; }
    public required Binding PreviousWeapon { get; init; }
    public required Binding Grenade { get; init; }
    public required Binding Medic { get; init; }
    public required Binding Pause { get; init; }
    public required Binding AutoShoot { get; init; }
    public required Binding Map { get; init; }
    public required Binding Backpack { get; init; }

    /// <summary>
    /// Builds a new table per call, in which no input serves two actions, so Clashes returns an
    /// empty list for it.
    /// </summary>
    public static ShooterBindings Default() => new()
    {
        Forward = new("Forward", Key.W, Key.Up),
        Back = new("Back", Key.S, Key.Down),
        Left = new("Left", Key.A, Key.Left),
        Right = new("Right", Key.D, Key.Right),
        Fire = new("Fire", Mouse: MouseButton.Left, Pad: PadButton.RightBumper),
        // The pad aims with its left trigger (read as an axis), which leaves the left bumper to the backpack.
        Aim = new("Aim", Mouse: MouseButton.Right),
        Reload = new("Reload", Key.R, Pad: PadButton.FaceLeft),
        Jump = new("Jump", Key.Space, Pad: PadButton.FaceDown),
        Run = new("Run", Key.LeftShift, Pad: PadButton.LeftStick),
        Crouch = new("Crouch", Key.C, Key.LeftControl, Pad: PadButton.FaceRight),
        Use = new("Use", Key.E, Pad: PadButton.DpadDown),
        Melee = new("Melee", Key.V, Mouse: MouseButton.Middle, Pad: PadButton.RightStick),
        NextWeapon = new("Next weapon", Key.Period, Pad: PadButton.FaceUp),
        PreviousWeapon = new("Previous weapon", Key.Comma),
        Grenade = new("Grenade", Key.G, Pad: PadButton.DpadUp),
        Medic = new("Medic kit", Key.H, Pad: PadButton.DpadRight),
        Pause = new("Pause", Key.Escape, Key.P, Pad: PadButton.Start),
        AutoShoot = new("Auto-shoot", Key.T, Pad: PadButton.DpadLeft),
        Map = new("Map", Key.M, Key.Tab, Pad: PadButton.Select),
        Backpack = new("Backpack", Key.B, Pad: PadButton.LeftBumper),
    };

    /// <summary>
    /// Clashes sees only what is listed here, so a new action must be added too. The order also
    /// sets the order of names within a clash line.
    /// </summary>
    public IEnumerable<Binding> All =>
    [
        Forward, Back, Left, Right, Fire, Aim, Reload, Jump, Run, Crouch, Use, Melee, NextWeapon, PreviousWeapon,
        Grenade, Medic, Pause, AutoShoot, Map, Backpack,
    ];

    /// <summary>Every input bound to more than one action, as "input: action, action" lines.</summary>
    public IReadOnlyList<string> Clashes()
    {
        var owners = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        // The kind prefix in the input text keeps the left arrow ("key Left") apart from the left
        // mouse button ("mouse Left").
        void Note(string input, string action)
        {
            if (!owners.TryGetValue(input, out var list)) owners[input] = list = new List<string>();
            // Listing an action once means the same key in both its slots is no clash; actions are
            // told apart by name alone.
            if (!list.Contains(action)) list.Add(action);
        }
        foreach (var b in All)
        {
            if (b.Key != Key.None) Note($"key {b.Key}", b.Action);
            if (b.AltKey != Key.None) Note($"key {b.AltKey}", b.Action);
            if (b.Mouse is { } m) Note($"mouse {m}", b.Action);
            if (b.Pad is { } p) Note($"pad {p}", b.Action);
        }
        var clashes = new List<string>();
        // With Reload moved to E, "key E" is owned by Reload and Use, giving "key E: Reload, Use".
        foreach (var (input, actions) in owners)
            if (actions.Count > 1) clashes.Add($"{input}: {string.Join(", ", actions)}");
        return clashes;
    }
}
