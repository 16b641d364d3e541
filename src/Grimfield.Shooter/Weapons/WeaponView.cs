using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// Moves the held weapon's model (under the first-person camera) the way a hand would: it lags behind the turn
/// (sway), bobs with the stride, kicks back and up on every shot, dips and tilts through a reload, swings for a
/// melee blow, rises when drawn, and comes to the centre when aiming down the sights.
/// </summary>
public sealed class WeaponView : Component
{
    private Vector2 _sway;
    private float _kick;
    private int _seenShots;
    private float _aim;
    private float _raise = 1f;
    private WeaponController? _drawn;

    public override int UpdateOrder => UpdateOrders.Weapons + 20;

    public required WeaponController Weapon { get; init; }
    public PlayerController? Player { get; set; }

    /// <summary>Where the model rests at the hip, in the camera's space.</summary>
    public Vector3 HipPosition { get; set; } = new(0.16f, -0.18f, -0.5f);

    /// <summary>Where it sits when aiming down the sights.</summary>
    public Vector3 AimPosition { get; set; } = new(0f, -0.105f, -0.3f);

    protected override void Update()
    {
        var dt = Time.Delta;
        if (dt <= 0f) return;
        var w = Weapon;
        if (_drawn != w || w.State == WeaponState.Drawing && _raise <= 0f) _raise = 1f;
        _drawn = w;
        if (w.Cycle.State != WeaponState.Drawing) _raise = MathF.Max(0f, _raise - dt * 5f);

        var turn = Player?.Look?.TurnThisFrame ?? Vector2.Zero;
        _sway += (new Vector2(-turn.X, turn.Y) * 0.0035f - _sway) * MathF.Min(1f, dt * 9f);
        _sway = Vector2.Clamp(_sway, new Vector2(-0.05f), new Vector2(0.05f));
        if (w.ShotsFired != _seenShots)
        {
            _seenShots = w.ShotsFired;
            _kick = MathF.Min(1.6f, _kick + 0.55f + w.Stats.Recoil * 0.12f);
        }
        _kick *= 1f - MathF.Min(1f, dt * 14f);
        var aimTarget = w.IsZoomed ? 1f : 0f;
        _aim += (aimTarget - _aim) * MathF.Min(1f, dt * 14f);

        var speed = Player?.Speed ?? 0f;
        var phase = Player?.BobPhase ?? 0f;
        var bob = Math.Clamp(speed / 7f, 0f, 1f) * (1f - _aim * 0.8f) * ((Player?.Grounded ?? true) ? 1f : 0.2f);
        var bobX = MathF.Cos(phase) * 0.012f * bob;
        var bobY = -MathF.Abs(MathF.Sin(phase)) * 0.014f * bob;
        var breathe = MathF.Sin((float)Time.Now * 1.6f) * 0.002f * (1f - _aim);

        var reload = w.Cycle.ReloadProgress;
        var dip = reload > 0f ? MathF.Sin(MathF.Min(reload, 1f) * MathF.PI) : 0f;
        var melee = w.InMelee ? 1f - w.Cycle.StateLeft / w.Melee.Seconds : 0f;
        var swing = w.InMelee ? MathF.Sin(melee * MathF.PI) : 0f;
        var sprint = Player is { Sprinting: true } ? 1f : 0f;

        var pos = Vector3.Lerp(HipPosition, AimPosition, _aim);
        pos += new Vector3(_sway.X + bobX, _sway.Y + bobY + breathe - dip * 0.12f - _raise * 0.25f - sprint * 0.04f, _kick * 0.05f - swing * 0.12f);
        var pitch = _kick * 0.09f * (1f - _aim * 0.6f) - dip * 0.6f - _raise * 0.7f - sprint * 0.25f;
        var yaw = -_sway.X * 2.5f + swing * 0.9f + sprint * 0.5f;
        var roll = dip * 0.5f - _sway.X * 3f + swing * 0.6f;
        GameObject.LocalPosition = pos;
        GameObject.LocalRotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, roll);
    }
}
