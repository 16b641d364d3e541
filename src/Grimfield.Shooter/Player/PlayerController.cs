using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// The player: walks (run, jump, crouch) with the character mover on its object, bobs its head and steps with
/// the sound of the ground underfoot, takes damage with a red flash and a marker towards the hit, heals, dies.
/// The head (with the camera and <see cref="LookController"/>) is a child object.
/// </summary>
public sealed class PlayerController : Component
{
    public const string PlayerTag = "Player";

    private CharacterMover? _mover;
    private float _stepDistance;
    private float _bobPhase;
    private float _crouch;
    private float _landDip;
    private bool _wasGrounded = true;
    private float _lastFallSpeed;
    private bool _wasPickup;
    private int _stepIndex;
    private float _deathTime;

    public override int UpdateOrder => UpdateOrders.Player;

    public float HitPoints { get; set; } = 100f;
    public float MaxHitPoints { get; set; } = 100f;

    /// <summary>Hit points when the controller started: the health bar's full length.</summary>
    public float StartHitPoints { get; private set; } = 100f;

    public bool IsDead { get; private set; }

    /// <summary>Set by the scene while the player is under water: a death then plays the drowning variant.</summary>
    public bool Drowning { get; set; }

    /// <summary>Slow motion; ends on death.</summary>
    public bool BulletTime { get; set; }

    public float WalkSpeed { get; set; } = 4.3f;
    public float RunSpeed { get; set; } = 7.2f;
    public float CrouchSpeed { get; set; } = 2.2f;
    public float AimSpeed { get; set; } = 2.8f;
    public float JumpSpeed { get; set; } = 5.2f;
    public float EyeHeight { get; set; } = 1.62f;
    public float CrouchEyeHeight { get; set; } = 1.0f;

    /// <summary>Metres between footsteps at a walk.</summary>
    public float StrideLength { get; set; } = 1.9f;

    /// <summary>How far the pick-up ray reaches.</summary>
    public float UseRange { get; set; } = 2.6f;

    /// <summary>Layers the aim, use and pick-up rays see.</summary>
    public int SeeMask { get; set; } = Layers.AllBut(Layers.Player) & Layers.DefaultQueryMask;

    public bool Sprinting { get; private set; }
    public bool Crouching => _crouch > 0.5f;
    public bool Grounded => _mover?.IsGrounded ?? true;

    /// <summary>Horizontal speed this frame in metres per second (the view model bobs with it).</summary>
    public float Speed { get; private set; }

    /// <summary>The input's movement this frame (zeroed on death).</summary>
    public Vector2 MoveInput { get; private set; }

    /// <summary>1 just after a hit, fading to 0: the red flash.</summary>
    public float DamageFlash { get; private set; }

    /// <summary>Where the last hit came from, in degrees clockwise from straight ahead (for the marker).</summary>
    public float DamageBearing { get; private set; }

    /// <summary>1 while the direction marker is fully shown, fading to 0.</summary>
    public float DamageMarker { get; private set; }

    public Vector3 DamageFrom { get; private set; }

    public Crosshair Crosshair { get; } = new();

    /// <summary>The head object (eyes) with the camera and the look component.</summary>
    public GameObject? Head { get; set; }

    public LookController? Look { get; set; }

    /// <summary>The weapons carried.</summary>
    public WeaponBelt? Weapons { get; set; }

    /// <summary>The collider the crosshair ray last hit within reach of a use, or null.</summary>
    public Collider? LastAimCollider { get; private set; }

    /// <summary>Is held while the aim button is down with a weapon that aims.</summary>
    public bool Aiming { get; internal set; }

    public CharacterMover? Mover => _mover;

    /// <summary>Seconds since death (the camera falls over).</summary>
    public float DeadFor => IsDead ? _deathTime : 0f;

    protected override void Awake()
    {
        GameObject.Tag = PlayerTag;
        GameObject.Layer = Layers.Player;
    }

    protected override void Start()
    {
        _mover = GameObject.GetComponent<CharacterMover>();
        StartHitPoints = HitPoints;
        ShooterHooks.Of(World).PlayerStarted(this);
    }

    protected override void Update()
    {
        var input = ShooterInput.Of(World);
        input.Read(World);
        var dt = Time.Delta;
        DamageFlash = MathF.Max(0f, DamageFlash - dt * 1.6f);
        DamageMarker = MathF.Max(0f, DamageMarker - dt * 0.8f);
        Crosshair.HitMarker = MathF.Max(0f, Crosshair.HitMarker - dt);
        if (IsDead)
        {
            _deathTime += dt;
            if (_mover is not null) _mover.WalkVelocity = Vector3.Zero;
            PlaceHead(dt);
            return;
        }
        if (dt <= 0f) return;

        MoveInput = input.Move;
        var forwardHeld = MoveInput.Y > 0.3f;
        Sprinting = input.RunHeld && forwardHeld && !input.CrouchHeld && !Aiming;
        var target = input.CrouchHeld ? 1f : 0f;
        _crouch += (target - _crouch) * MathF.Min(1f, dt * 10f);
        var speed = Crouching ? CrouchSpeed : Aiming ? AimSpeed : Sprinting ? RunSpeed : WalkSpeed;

        var body = GameObject;
        var forward = body.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : -Vector3.UnitZ;
        var right = new Vector3(-forward.Z, 0, forward.X);
        var wish = (right * MoveInput.X + forward * MoveInput.Y) * speed;
        if (_mover is not null)
        {
            _mover.WalkVelocity = wish;
            if (input.JumpPressed && _mover.IsGrounded && !Crouching) _mover.Jump(JumpSpeed);
            var v = _mover.Velocity;
            Speed = new Vector2(v.X, v.Z).Length();
            if (!_mover.IsGrounded) _lastFallSpeed = MathF.Min(_lastFallSpeed, _mover.VerticalSpeed);
            if (_mover.IsGrounded && !_wasGrounded)
            {
                // Landing: dip the head by the fall speed and step once.
                _landDip = MathF.Min(0.18f, -_lastFallSpeed * 0.025f);
                if (_lastFallSpeed < -2.5f) Footstep(1f);
                _lastFallSpeed = 0;
            }
            _wasGrounded = _mover.IsGrounded;
        }
        else
        {
            body.Position += wish * dt;
            Speed = wish.Length();
        }

        // Footsteps by distance walked, so their pace follows the speed.
        if (Grounded && Speed > 0.5f)
        {
            _stepDistance += Speed * dt;
            var stride = StrideLength * (Sprinting ? 1.25f : Crouching ? 0.7f : 1f);
            if (_stepDistance >= stride)
            {
                _stepDistance -= stride;
                Footstep(Crouching ? 0.25f : Sprinting ? 0.75f : 0.5f);
            }
            _bobPhase += Speed * dt / stride * MathF.PI;
        }
        else
        {
            _stepDistance = MathF.Min(_stepDistance, StrideLength * 0.5f);
        }
        PlaceHead(dt);
        UpdateUseRay(input);
    }

    private void PlaceHead(float dt)
    {
        if (Head is null) return;
        _landDip *= 1f - MathF.Min(1f, dt * 8f);
        if (IsDead)
        {
            // The view sinks to the ground and rolls over.
            var t = Math.Clamp(_deathTime / 0.9f, 0f, 1f);
            var ease = t * t * (3f - 2f * t);
            Head.LocalPosition = new Vector3(0, EyeHeight + (0.25f - EyeHeight) * ease, 0);
            var pitch = (Look?.Pitch ?? 0f) * MathF.PI / 180f;
            Head.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ease * 1.2f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch);
            return;
        }
        var eye = EyeHeight + (CrouchEyeHeight - EyeHeight) * _crouch;
        var bobAmount = Grounded ? Math.Clamp(Speed / RunSpeed, 0f, 1f) * (Aiming ? 0.25f : 1f) : 0f;
        var bobY = MathF.Abs(MathF.Sin(_bobPhase)) * 0.055f * bobAmount;
        var bobX = MathF.Cos(_bobPhase) * 0.03f * bobAmount;
        Head.LocalPosition = new Vector3(bobX, eye - bobY - _landDip, 0);
    }

    /// <summary>The phase of the walk cycle in radians (the view model bobs with it).</summary>
    public float BobPhase => _bobPhase;

    private void Footstep(float volume)
    {
        var sounds = ShooterSounds.Of(World);
        var soft = _mover?.Ground is { } g && (g is HeightFieldCollider || g.GameObject.Tag == "Grass");
        var set = soft ? sounds.StepsSoft : sounds.StepsHard;
        if (set.Length == 0) set = soft ? sounds.StepsHard : sounds.StepsSoft;
        if (set.Length == 0) return;
        _stepIndex = (_stepIndex + 1 + (int)(Time.Frame % 2)) % set.Length;
        PositionalSound.PlayClipAt(World, set[_stepIndex], GameObject.Position, volume, spatialBlend: 0f);
    }

    private void UpdateUseRay(ShooterInput input)
    {
        LastAimCollider = null;
        var pickup = false;
        if (Head is not null && World.Physics.Raycast(Head.Position, Head.Forward, out var hit, UseRange, SeeMask, TriggerQuery.Include))
        {
            LastAimCollider = hit.Collider;
            pickup = FindTarget(hit.GameObject) is not null;
        }
        if (pickup != _wasPickup)
        {
            _wasPickup = pickup;
            Crosshair.IsPickup = pickup;
            ShooterHooks.Of(World).ReticleChanged(this, Crosshair);
        }
        if (input.UsePressed) PickUp();
    }

    private static GameObject? FindTarget(GameObject go)
    {
        for (var at = go; at is not null; at = at.Parent)
            if (at.GetComponent<IPickUpTarget>() is not null || at.GetComponent<IActivatable>() is not null) return at;
        return null;
    }

    /// <summary>
    /// Picks up or uses what the crosshair ray last hit: that object and its parents run their pick-up, then their
    /// activation; then the pick-up state clears and sprinting stops.
    /// </summary>
    public void PickUp()
    {
        var target = LastAimCollider?.GameObject;
        if (target is not null)
        {
            // By index: a foreach through the list's interface makes an enumerator per object on every pick-up.
            for (var at = target; at is not null; at = at.Parent)
                for (var i = 0; i < at.Components.Count; i++)
                    if (at.Components[i] is { IsAlive: true } and IPickUpTarget p) p.PickUpItem(GameObject);
            for (var at = target; at is not null; at = at.Parent)
                for (var i = 0; i < at.Components.Count; i++)
                    if (at.Components[i] is { IsAlive: true } and IActivatable a) a.ActivateObject();
            ShooterHooks.Of(World).PickedUp(this, target);
        }
        LastAimCollider = null;
        if (_wasPickup)
        {
            _wasPickup = false;
            Crosshair.IsPickup = false;
            ShooterHooks.Of(World).ReticleChanged(this, Crosshair);
        }
        Sprinting = false;
    }

    /// <summary>Heals by <paramref name="amount"/> up to the maximum. A hunger or thirst heal is the same here; the
    /// flag is kept for games that count those apart. Nothing happens once dead.</summary>
    public void Heal(float amount, bool hungerOrThirst = false)
    {
        _ = hungerOrThirst;
        if (IsDead || HitPoints < 1f || !(amount > 0f)) return;
        HitPoints = MathF.Min(MaxHitPoints, HitPoints + amount);
        ShooterHooks.Of(World).PlayerHealed(this);
    }

    /// <summary>Takes <paramref name="amount"/> damage from a source at <paramref name="from"/>: a red flash, a
    /// marker towards it, a grunt; death when the hit points fall below 1.</summary>
    public void ApplyDamage(float amount, Vector3 from)
    {
        if (IsDead || HitPoints < 1f || !(amount > 0f)) return;
        HitPoints = MathF.Max(0f, HitPoints - amount);
        DamageFlash = MathF.Min(1f, DamageFlash + 0.35f + amount / 40f);
        DamageMarker = 1f;
        DamageFrom = from;
        var to = from - GameObject.Position;
        var forward = GameObject.Forward;
        var bearing = MathF.Atan2(to.X, -to.Z) - MathF.Atan2(forward.X, -forward.Z);
        DamageBearing = ((bearing * 180f / MathF.PI) % 360f + 540f) % 360f - 180f;
        Look?.Flinch(MathF.Min(3f, amount * 0.12f), (DamageBearing > 0 ? -1f : 1f) * MathF.Min(2f, amount * 0.06f));
        if (HitPoints < 1f) Die();
        else PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Hurt, GameObject.Position, 0.9f, spatialBlend: 0f);
        ShooterHooks.Of(World).PlayerDamaged(this);
    }

    /// <summary>Dies: bullet time ends, the death sound plays at full volume, input is zeroed, sprinting stops.</summary>
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        BulletTime = false;
        var sounds = ShooterSounds.Of(World);
        PositionalSound.PlayClipAt(World, Drowning ? sounds.DrowningDeath ?? sounds.Death : sounds.Death, GameObject.Position, 1f, spatialBlend: 0f);
        MoveInput = Vector2.Zero;
        ShooterInput.Of(World).Clear();
        Sprinting = false;
        Aiming = false;
        if (_mover is not null) _mover.WalkVelocity = Vector3.Zero;
        Crosshair.Visible = false;
        Weapons?.HolsterAll();
        if (Look is not null) Look.CapturePointer = false;
        Log.Info("Player died");
        ShooterHooks.Of(World).PlayerDied(this);
    }
}
