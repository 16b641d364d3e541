using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// Turns the player with the mouse's raw relative motion (and the pad's right stick): yaw on the body, pitch on
/// this object (the head). Keeps the pointer locked and hidden while play runs. Recoil kicks the view up and
/// most of the kick settles back.
/// </summary>
public sealed class LookController : Component
{
    /// <summary>Degrees of turn per pixel of mouse motion at a working sensitivity of 1.</summary>
    public const float DegreesPerPixel = 0.03f;

    public const float MaxPitch = 88f;

    private float _kick;
    private float _kickYaw;
    private bool _started;

    public override int UpdateOrder => UpdateOrders.Player + 1;

    /// <summary>The body that turns left and right (the player's object); the head turns up and down.</summary>
    public GameObject? Body { get; set; }

    /// <summary>The look sensitivity setting (the game sets it on start).</summary>
    public float Sensitivity { get; set; } = 3.5f;

    /// <summary>What the mouse is really scaled by; 0.75 × <see cref="Sensitivity"/> unless the game says otherwise.</summary>
    public float WorkingSensitivity { get; set; } = 3.5f * 0.75f;

    public bool InvertY { get; set; }

    /// <summary>Degrees per second at full stick.</summary>
    public float StickSpeed { get; set; } = 170f;

    /// <summary>Multiplies the turn while aiming down the sights or scoped.</summary>
    public float AimScale { get; set; } = 1f;

    /// <summary>Degrees, + to the right.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees, + up.</summary>
    public float Pitch { get; set; }

    /// <summary>Mouse and stick turn this frame, in degrees (the view model sways against it).</summary>
    public Vector2 TurnThisFrame { get; private set; }

    /// <summary>The pointer is locked and hidden while true (play); free and shown otherwise (paused, dead).</summary>
    public bool CapturePointer { get; set; } = true;

    /// <summary>Kicks the view up by <paramref name="degrees"/> (and a little sideways); most of it settles back.</summary>
    public void Kick(float degrees, float sideways)
    {
        _kick += degrees;
        _kickYaw += sideways;
    }

    /// <summary>
    /// Jolts the view by <paramref name="degrees"/> up and <paramref name="sideways"/> across when a hit is taken; all
    /// of it comes back, so a player clawed again and again keeps looking at the fight, not drifting into the sky.
    /// </summary>
    public void Flinch(float degrees, float sideways)
    {
        _flinch += new Vector2(sideways, degrees);
    }

    protected override void Start()
    {
        ShooterHooks.Of(World).LookStarted(this);
        _started = true;
        ApplyPointer();
        if (Body is not null && Yaw == 0f)
        {
            var f = Body.Forward;
            Yaw = MathF.Atan2(f.X, -f.Z) * 180f / MathF.PI;
        }
        Apply();
    }

    protected override void Update()
    {
        var input = ShooterInput.Of(World);
        input.Read(World);
        ApplyPointer();
        var dt = Time.Delta;
        var mouse = input.LookMouse * (WorkingSensitivity * DegreesPerPixel * AimScale);
        var stick = input.LookStick * (StickSpeed * AimScale * Time.RealDelta);
        var turn = mouse + stick;
        if (Time.Scale <= 0f) turn = Vector2.Zero;
        TurnThisFrame = turn;
        Yaw += turn.X;
        Pitch += InvertY ? turn.Y : -turn.Y;

        // Recoil: the kick rises at once and two thirds of it settle back over a short while.
        if (dt > 0f && (_kick != 0f || _kickYaw != 0f))
        {
            var rise = _kick * MathF.Min(1f, dt * 25f);
            var riseYaw = _kickYaw * MathF.Min(1f, dt * 25f);
            Pitch += rise;
            Yaw += riseYaw;
            _kick -= rise;
            _kickYaw -= riseYaw;
            _settle += rise * 0.65f;
        }
        if (dt > 0f && _settle > 0f)
        {
            var back = _settle * MathF.Min(1f, dt * 6f);
            Pitch -= back;
            _settle -= back;
        }
        if (dt > 0f && (_flinch != Vector2.Zero || _flinchBack != Vector2.Zero))
        {
            var rise = _flinch * MathF.Min(1f, dt * 25f);
            _flinch -= rise;
            _flinchBack += rise;
            var back = _flinchBack * MathF.Min(1f, dt * 6f);
            _flinchBack -= back;
            if (_flinch.LengthSquared() < 1e-8f && _flinchBack.LengthSquared() < 1e-8f)
            {
                // The last sliver is put back at once, so nothing is left over.
                back += _flinchBack;
                _flinch = _flinchBack = Vector2.Zero;
            }
            Yaw += rise.X - back.X;
            Pitch += rise.Y - back.Y;
        }
        Pitch = Math.Clamp(Pitch, -MaxPitch, MaxPitch);
        Yaw %= 360f;
        Apply();
    }

    private float _settle;
    private Vector2 _flinch;
    private Vector2 _flinchBack;

    private void ApplyPointer()
    {
        if (!_started) return;
        var capture = CapturePointer && World.Input.WindowFocused;
        World.Platform.PointerLocked = capture;
        World.Platform.PointerVisible = !capture;
    }

    protected override void OnHidden()
    {
        World.Platform.PointerLocked = false;
        World.Platform.PointerVisible = true;
    }

    /// <summary>Puts the yaw on the body and the pitch on the head.</summary>
    public void Apply()
    {
        var yaw = -Yaw * MathF.PI / 180f;
        var pitch = Pitch * MathF.PI / 180f;
        if (Body is not null && Body != GameObject)
        {
            Body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        }
        else
        {
            GameObject.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
        }
    }
}
