using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// Narrows the world camera while the drawn weapon is aimed. A weapon's aim field of view is tuned against
/// <see cref="ReferenceFieldOfView"/>; with the player's own field of view the zoom keeps the same magnification,
/// so a scope brings things as close at 100° as at 70°. The look turns slower in the same measure, so the
/// crosshair crosses the screen at the same speed zoomed or not. The held weapon keeps its own camera and field
/// of view, so a wide view never stretches the gun.
/// </summary>
public sealed class AimZoom : Component
{
    /// <summary>The field of view the weapons' aim fields of view were chosen for.</summary>
    public const float ReferenceFieldOfView = 70f;

    private float _t;

    public required PlayerController Player { get; init; }
    public required Camera WorldCamera { get; init; }

    /// <summary>The field of view when not aiming: the player's setting.</summary>
    public float HipFieldOfView { get; set; } = ReferenceFieldOfView;

    /// <summary>Hide the held model once a scope is up (where nothing else does).</summary>
    public bool HideScopedBody { get; set; }

    /// <summary>How far into the zoom the view is, 0 at the hip to 1 fully aimed.</summary>
    public float Progress => _t;

    public override int UpdateOrder => UpdateOrders.Cameras;

    /// <summary>The zoomed field of view for <paramref name="aimFieldOfView"/> at <paramref name="hipFieldOfView"/>: the same magnification as at the reference.</summary>
    public static float ZoomedFieldOfView(float hipFieldOfView, float aimFieldOfView)
    {
        if (aimFieldOfView <= 0f) return hipFieldOfView;
        var magnification = Tan(ReferenceFieldOfView) / Tan(aimFieldOfView);
        return 2f * MathF.Atan(Tan(hipFieldOfView) / magnification) * 180f / MathF.PI;
    }

    protected override void Start() => Apply();

    protected override void Update()
    {
        var w = Player.Weapons?.Current;
        var zoomed = w is { IsZoomed: true } && !Player.IsDead;
        _t += ((zoomed ? 1f : 0f) - _t) * MathF.Min(1f, Time.RealDelta * 12f);
        if (!zoomed && _t < 0.001f) _t = 0f;
        Apply();
        if (HideScopedBody && w?.Body is { } body) body.SetActive(!Player.IsDead && !(w.Stats.Scope && _t > 0.6f));
    }

    private void Apply()
    {
        var w = Player.Weapons?.Current;
        var aim = w is not null ? ZoomedFieldOfView(HipFieldOfView, w.Stats.AimFieldOfView) : HipFieldOfView;
        var fov = HipFieldOfView + (aim - HipFieldOfView) * _t;
        WorldCamera.FieldOfView = fov;
        if (Player.Look is { } look) look.AimScale = Tan(fov) / Tan(HipFieldOfView);
    }

    private static float Tan(float degrees) => MathF.Tan(degrees * MathF.PI / 360f);
}
