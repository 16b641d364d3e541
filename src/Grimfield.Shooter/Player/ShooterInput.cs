using System.Numerics;
using System.Runtime.CompilerServices;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>The player's intentions for one frame, read from keyboard, mouse and pad through the bindings.</summary>
public sealed class ShooterInput
{
    private static readonly ConditionalWeakTable<World, ShooterInput> ByWorld = new();

    public static ShooterInput Of(World world) => ByWorld.GetValue(world, static _ => new ShooterInput());

    /// <summary>Which keys and buttons do what; the game may replace it with the player's own.</summary>
    public ShooterBindings Bindings { get; set; } = ShooterBindings.Default();

    /// <summary>While false (paused, dead, a menu open) every intention reads as nothing.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>X right, Y forward, each -1 to 1.</summary>
    public Vector2 Move { get; private set; }

    /// <summary>Mouse motion this frame in pixels (raw relative motion; +Y down).</summary>
    public Vector2 LookMouse { get; private set; }

    /// <summary>The pad's look stick, -1 to 1 (+Y down).</summary>
    public Vector2 LookStick { get; private set; }

    public bool FireHeld { get; private set; }
    public bool FirePressed { get; private set; }
    public bool AimHeld { get; private set; }
    public bool ReloadPressed { get; private set; }
    public bool JumpPressed { get; private set; }
    public bool RunHeld { get; private set; }
    public bool CrouchHeld { get; private set; }
    public bool UsePressed { get; private set; }
    public bool MeleePressed { get; private set; }
    public bool GrenadePressed { get; private set; }
    public bool MedicPressed { get; private set; }
    public bool AutoShootPressed { get; private set; }
    public bool MapPressed { get; private set; }
    public bool BackpackPressed { get; private set; }

    /// <summary>+1 next weapon, -1 previous, 0 none.</summary>
    public int WeaponStep { get; private set; }

    /// <summary>A number key's weapon slot (0-based), or -1.</summary>
    public int WeaponSlot { get; private set; }

    /// <summary>The virtual "Pause" button: works even while the rest is disabled.</summary>
    public bool PausePressed { get; private set; }

    private long _readFrame = -1;
    // The right trigger is an axis: a press is the frame it crosses the threshold, so single-shot weapons fire.
    private const float TriggerDown = 0.4f;
    private bool _triggerWasDown;

    /// <summary>Reads this frame's intentions once (later calls in the same frame do nothing).</summary>
    public void Read(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_readFrame == world.Time.Frame) return;
        _readFrame = world.Time.Frame;
        var input = world.Input;
        var b = Bindings;
        PausePressed = b.Pause.Pressed(input);
        var trigger = input.Axis(PadAxis.RightTrigger) > TriggerDown;
        var triggerPressed = trigger && !_triggerWasDown;
        _triggerWasDown = trigger;
        if (!Enabled)
        {
            Clear();
            return;
        }
        var move = new Vector2(b.Right.Value(input) - b.Left.Value(input), b.Forward.Value(input) - b.Back.Value(input));
        move += new Vector2(input.Axis(PadAxis.LeftX), -input.Axis(PadAxis.LeftY));
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        Move = move;
        LookMouse = input.MouseDelta;
        LookStick = new Vector2(input.Axis(PadAxis.RightX), input.Axis(PadAxis.RightY));
        FireHeld = b.Fire.Held(input) || trigger;
        FirePressed = b.Fire.Pressed(input) || triggerPressed;
        AimHeld = b.Aim.Held(input) || input.Axis(PadAxis.LeftTrigger) > 0.4f;
        ReloadPressed = b.Reload.Pressed(input);
        JumpPressed = b.Jump.Pressed(input);
        RunHeld = b.Run.Held(input);
        CrouchHeld = b.Crouch.Held(input);
        UsePressed = b.Use.Pressed(input);
        MeleePressed = b.Melee.Pressed(input);
        GrenadePressed = b.Grenade.Pressed(input);
        MedicPressed = b.Medic.Pressed(input);
        AutoShootPressed = b.AutoShoot.Pressed(input);
        MapPressed = b.Map.Pressed(input);
        BackpackPressed = b.Backpack.Pressed(input);
        WeaponStep = input.Wheel < 0 || b.NextWeapon.Pressed(input) ? 1 : input.Wheel > 0 || b.PreviousWeapon.Pressed(input) ? -1 : 0;
        WeaponSlot = -1;
        for (var i = 0; i < 9; i++)
            if (input.WasPressed(Key.D1 + i)) { WeaponSlot = i; break; }
    }

    /// <summary>Zeroes every intention (death, pause).</summary>
    public void Clear()
    {
        Move = LookMouse = LookStick = Vector2.Zero;
        FireHeld = FirePressed = AimHeld = ReloadPressed = JumpPressed = RunHeld = CrouchHeld = UsePressed = false;
        MeleePressed = GrenadePressed = MedicPressed = AutoShootPressed = MapPressed = BackpackPressed = false;
        WeaponStep = 0;
        WeaponSlot = -1;
    }
}
