using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// One carried weapon: its numbers (from content), ammunition, fire rate, reload, aim and zoom, the melee swing,
/// and what a shot does. Each frame it casts the aim ray (crosshair colour, auto-shoot), takes the trigger from the
/// belt, fires rays with spread (or throws a grenade), and shows the ammunition. Every hit goes to the game's
/// hook first, then the kit's own damage by layer.
/// </summary>
public sealed class WeaponController : Component
{
    /// <summary>What shots hit unless told otherwise: the world, the ground and enemies.</summary>
    public const int DefaultHitMask = (1 << Layers.Default) | (1 << Layers.Terrain) | (1 << Layers.Enemies) | (1 << Layers.Bodies);

    /// <summary>A head hit is worth this many body hits in the kit's own damage.</summary>
    public const float HeadMultiplier = 3f;

    private WeaponCycle? _cycle;
    private Rng _rng = new(0x5EED);
    private bool _aimHit;
    private RaycastHit _aim;
    private int _shotsInBurst;
    private float _sinceShot = 10f;

    public override int UpdateOrder => UpdateOrders.Weapons;

    /// <summary>The weapon's numbers; set before the object is first shown.</summary>
    public WeaponStats Stats { get; set; } = new() { Name = "Weapon", ObjectName = "Weapon" };

    public MeleeStats Melee { get; set; } = new();

    /// <summary>Configured name ("AK47").</summary>
    public string WeaponName => Stats.Name;

    /// <summary>Object name ("Sniper", "Grenade").</summary>
    public string ObjectName => Stats.ObjectName;

    /// <summary>The player carries it and may draw it.</summary>
    public bool HaveWeapon { get; set; }

    public int Reserve { get => Cycle.Reserve; set => Cycle.Reserve = Math.Max(0, value); }
    public int MaxReserve { get => Cycle.MaxReserve; set => Cycle.MaxReserve = Math.Max(0, value); }

    /// <summary>Cartridges in the magazine now.</summary>
    public int InMagazine { get => Cycle.InMagazine; set => Cycle.InMagazine = Math.Clamp(value, 0, Math.Max(0, Stats.Magazine)); }

    /// <summary>Cartridges per magazine (0: no magazine).</summary>
    public int MagazineSize => Stats.Magazine;

    public bool ReloadsFromMagazine => Stats.HasMagazine;

    /// <summary>Damage per hit, as raised by the game's upgrades.</summary>
    public int Damage { get; set; }

    public float Range { get; set; }

    /// <summary>Layers shots and the aim ray hit.</summary>
    public int HitMask { get; set; } = DefaultHitMask;

    /// <summary>The visible gun (the first-person model); the scope hides it.</summary>
    public GameObject? Body { get; set; }

    /// <summary>The front marker: shots and trails start from it.</summary>
    public GameObject? Muzzle { get; set; }

    /// <summary>The eye the aim ray starts from (the main camera's object).</summary>
    public GameObject? Eye { get; set; }

    public PlayerController? Owner { get; set; }

    /// <summary>Makes the thrown object (grenade) at a point; the kit gives it its velocity and fuse.</summary>
    public Func<Vector3, GameObject>? MakeProjectile { get; set; }

    public WeaponState State => Cycle.State;
    public WeaponCycle Cycle => _cycle ??= new WeaponCycle(Stats, Melee);

    /// <summary>Drawn, not reloading, not swinging.</summary>
    public bool IsArmed => Cycle.State == WeaponState.Ready;
    public bool InMelee => Cycle.State == WeaponState.Melee;

    /// <summary>Aiming down the sights (zoomed in, for the sniper).</summary>
    public bool IsZoomed { get; private set; }

    /// <summary>Set by the game or the kit to keep the scope from opening (mid-reload, sprinting).</summary>
    public bool ZoomBlocked { get; set; }

    /// <summary>Where the aim ray points.</summary>
    public Vector3 AimDirection => Eye?.Forward ?? GameObject.Forward;

    /// <summary>What the aim ray hit this frame, if anything.</summary>
    public GameObject? AimedAt => _aimHit ? _aim.GameObject : null;

    /// <summary>Seconds since the last shot (the view model's recoil and the muzzle flash follow it).</summary>
    public float SinceShot => _sinceShot;

    /// <summary>Counts shots fired (the view model kicks on each).</summary>
    public int ShotsFired { get; private set; }

    public event Action<WeaponController, WeaponHitInfo>? Hit;

    /// <summary>A seed for the spread of shots, so a replay or a test sees the same pattern.</summary>
    public ulong Seed { set => _rng = new Rng(value); }

    protected override void Awake()
    {
        Damage = Stats.Damage;
        Range = Stats.Range;
    }

    protected override void Start()
    {
        if (Damage == 0) Damage = Stats.Damage;
        if (Range == 0) Range = Stats.Range;
        ShooterHooks.Of(World).WeaponStarted(this);
        Reserve = Math.Clamp(Reserve, 0, MaxReserve);
        InMagazine = Math.Clamp(InMagazine, 0, Math.Max(0, MagazineSize));
    }

    /// <summary>Resets from <see cref="Stats"/> (a weapon configured after it was made).</summary>
    public void Configure(WeaponStats stats, MeleeStats? melee = null)
    {
        ArgumentNullException.ThrowIfNull(stats);
        Stats = stats;
        if (melee is not null) Melee = melee;
        _cycle = new WeaponCycle(stats, Melee);
        Damage = stats.Damage;
        Range = stats.Range;
    }

    public void Draw() => Cycle.Draw();

    public void Holster()
    {
        Cycle.Holster();
        IsZoomed = false;
    }

    /// <summary>Fills the reserve to its maximum (an ammunition crate).</summary>
    public void FillReserve() => Cycle.FillReserve();

    protected override void Update()
    {
        var dt = Time.Delta;
        _sinceShot += dt;
        if (Cycle.State == WeaponState.Holstered) return;
        Cycle.Advance(dt);
        if (Cycle.ReloadedNow) { }
        if (Cycle.MeleeLandedNow) Swing();
        var hooks = ShooterHooks.Of(World);
        CastAim(hooks);
    }

    private void CastAim(IShooterHooks hooks)
    {
        var eye = Eye ?? GameObject;
        _aimHit = World.Physics.Raycast(eye.Position, AimDirection, out _aim, Range, HitMask);
        if (Owner is { } owner && Owner.Crosshair is { } cross)
        {
            if (_aimHit)
            {
                if (!hooks.CrosshairOver(this, _aim.GameObject))
                    cross.Color = FindUp<EnemyHealth>(_aim.GameObject) is { IsDead: false } ? Crosshair.EnemyColor : Crosshair.AimColor;
            }
            _ = owner;
        }
    }

    /// <summary>
    /// The trigger and buttons this frame (the belt calls it for the drawn weapon). Returns true when a shot went out.
    /// </summary>
    public bool Operate(bool firePressed, bool fireHeld, bool aimHeld, bool reloadPressed, bool meleePressed)
    {
        if (Cycle.State == WeaponState.Holstered) return false;
        var hooks = ShooterHooks.Of(World);
        if (hooks.AutoShoot(this, AimedAt))
        {
            firePressed = true;
            fireHeld = true;
        }
        var fired = false;
        if (meleePressed && Cycle.StartMelee()) PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Swing, GameObject.Position, 0.6f, 0f);
        if (reloadPressed && Cycle.StartReload()) PlayReload();
        var canAim = Stats.AimFieldOfView > 0 && !Stats.Thrown;
        IsZoomed = canAim && aimHeld && Cycle.State is WeaponState.Ready && !ZoomBlocked && !(Owner?.Sprinting ?? false);
        if (!fireHeld) _shotsInBurst = 0;
        var wasReloading = Cycle.State == WeaponState.Reloading;
        switch (Cycle.Pull(firePressed, fireHeld))
        {
            case TriggerResult.Fired:
                hooks.ShotFired(this);
                if (!Stats.HasMagazine) hooks.GrenadeSpent(this);
                Shoot();
                fired = true;
                break;
            case TriggerResult.Empty:
                PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Empty, GameObject.Position, 0.7f, 0f);
                if (!wasReloading && Cycle.State == WeaponState.Reloading) PlayReload();
                break;
        }
        // The magazine ran dry on this shot: reload at once when there is something to load.
        if (fired && Stats.HasMagazine && InMagazine == 0 && Cycle.CanReload && Cycle.StartReload()) PlayReload();
        if (IsArmed || InMelee || Cycle.State == WeaponState.Reloading)
            if (!InMelee) hooks.AmmoDisplay(this);
        hooks.Scope(this, IsZoomed);
        return fired;
    }

    private void PlayReload() => PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Reload, GameObject.Position, 0.7f, 0f);

    private void Shoot()
    {
        _sinceShot = 0f;
        ShotsFired++;
        _shotsInBurst++;
        var eye = Eye ?? GameObject;
        var origin = eye.Position;
        var sounds = ShooterSounds.Of(World);
        PositionalSound.PlayClipAt(World, sounds.Get(Stats.Sound), origin, 0.9f, spatialBlend: 0f);
        EnemyBrain.HearShot(World, origin, Stats.Thrown ? 0f : 1f);
        if (Stats.Thrown)
        {
            Throw(eye);
            return;
        }
        var fx = ShooterFx.Of(World);
        var muzzle = MuzzlePoint(eye);
        fx.MuzzleFlash(muzzle, eye.Forward);
        var spread = (IsZoomed ? Stats.AimSpread : Stats.Spread) * (1f + MathF.Min(_shotsInBurst - 1, 6) * 0.12f);
        if (Owner is { } o && o.Speed > 1f && !IsZoomed) spread *= 1.35f;
        for (var p = 0; p < Stats.Pellets; p++)
        {
            var dir = Scatter(eye.Forward, eye.Up, eye.Right, spread);
            if (World.Physics.Raycast(origin, dir, out var hit, Range, HitMask))
            {
                fx.Trail(muzzle, hit.Point, Stats.Pellets > 1);
                HandleHit(new WeaponHitInfo(hit, false, Damage), dir);
            }
            else fx.Trail(muzzle, origin + dir * MathF.Min(Range, 120f), Stats.Pellets > 1);
        }
        var kick = Stats.Recoil * (IsZoomed ? 0.6f : 1f);
        Owner?.Look?.Kick(kick, (_rng.NextFloat() - 0.5f) * kick * 0.5f);
    }

    /// <summary>
    /// Where a shot seems to leave the gun, in the world: the held model's muzzle is seen through the first-person
    /// camera's own field of view, so its place on screen is carried over to the world camera at a short depth.
    /// Without a model, a point below and right of the eye.
    /// </summary>
    private Vector3 MuzzlePoint(GameObject eye)
    {
        var fallback = IsZoomed ? eye.Position + eye.Forward * 0.6f - eye.Up * 0.05f : eye.Position + eye.Forward * 0.75f + eye.Right * 0.16f - eye.Up * 0.13f;
        if (Muzzle is null || !Muzzle.ActiveInHierarchy) return fallback;
        Camera? view = null;
        for (var at = Muzzle.Parent; at is not null && view is null; at = at.Parent)
            if (at.GetComponent<Camera>() is { Pass: RenderPass.FirstPerson } c) view = c;
        var world = eye.GetComponent<Camera>();
        if (view is null || world is null) return fallback;
        var v = view.GameObject;
        var rel = Muzzle.Position - v.Position;
        var local = new Vector3(Vector3.Dot(rel, v.Right), Vector3.Dot(rel, v.Up), -Vector3.Dot(rel, v.Forward));
        if (local.Z < 0.05f) return fallback;
        // Same direction on screen: scale the sideways parts by the ratio of the two fields of view.
        var ratio = MathF.Tan(world.FieldOfView * MathF.PI / 360f) / MathF.Tan(view.FieldOfView * MathF.PI / 360f);
        const float depth = 0.9f;
        var x = local.X / local.Z * ratio * depth;
        var y = local.Y / local.Z * ratio * depth;
        return eye.Position + eye.Forward * depth + eye.Right * x + eye.Up * y;
    }

    private Vector3 Scatter(Vector3 forward, Vector3 up, Vector3 right, float degrees)
    {
        if (degrees <= 0f) return forward;
        // Uniform over the disc of the cone's end.
        var r = MathF.Tan(degrees * MathF.PI / 180f) * MathF.Sqrt(_rng.NextFloat());
        var a = _rng.NextFloat() * MathF.Tau;
        return Vector3.Normalize(forward + right * (MathF.Cos(a) * r) + up * (MathF.Sin(a) * r));
    }

    private void Throw(GameObject eye)
    {
        PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Throw, eye.Position, 0.8f, 0f);
        if (MakeProjectile is null) return;
        var start = eye.Position + eye.Forward * 0.5f + eye.Right * 0.2f - eye.Up * 0.1f;
        var go = MakeProjectile(start);
        var body = go.GetComponent<RigidBody>();
        var velocity = Vector3.Normalize(eye.Forward + Vector3.UnitY * 0.18f) * Stats.ThrowSpeed;
        if (Owner?.Mover is { } m) velocity += m.Velocity * 0.5f;
        if (body is not null)
        {
            body.Velocity = velocity;
            body.AngularVelocity = eye.Right * 8f;
            body.Wake();
        }
        if (go.GetComponent<Grenade>() is { } grenade) grenade.Arm(Stats.Fuse, Stats.BlastDamage, Stats.BlastRadius);
    }

    private readonly RaycastHit[] _meleeHits = new RaycastHit[3];

    private void Swing()
    {
        var eye = Eye ?? GameObject;
        var found = 0;
        for (var i = -1; i <= 1 && found == 0; i++)
        {
            var dir = Vector3.Normalize(eye.Forward + eye.Right * (i * 0.25f) - eye.Up * 0.1f);
            if (World.Physics.Raycast(eye.Position, dir, out var hit, Melee.Range, HitMask)) _meleeHits[found++] = hit;
        }
        if (found == 0) return;
        HandleHit(new WeaponHitInfo(_meleeHits[0], true, Melee.Damage), eye.Forward);
    }

    private void HandleHit(in WeaponHitInfo info, Vector3 direction)
    {
        var hooks = ShooterHooks.Of(World);
        var handled = hooks.WeaponHit(this, info);
        var enemy = FindUp<EnemyHealth>(info.GameObject);
        var fx = ShooterFx.Of(World);
        if (enemy is not null) fx.Blood(info.Hit.Point, info.Hit.Normal, direction, info.IsHead);
        else fx.Impact(info.Hit, info.IsMelee);
        Hit?.Invoke(this, info);
        if (handled) return;
        var layer = info.GameObject.Layer;
        if (enemy is not null && layer == Layers.Enemies)
        {
            var wasAlive = !enemy.IsDead;
            enemy.ApplyDamage(info.IsHead ? info.Damage * HeadMultiplier : info.Damage, info.Hit.Point, direction, info.IsHead, Owner?.GameObject);
            if (wasAlive) Owner?.Crosshair.MarkHit(enemy.IsDead);
            return;
        }
        if (FindUp<Explosive>(info.GameObject) is { } barrel) barrel.ApplyDamage(info.Damage, Owner?.GameObject);
    }

    internal static T? FindUp<T>(GameObject? go) where T : class
    {
        for (var at = go; at is not null; at = at.Parent)
            if (at.GetComponent<T>() is { } t) return t;
        return null;
    }
}
