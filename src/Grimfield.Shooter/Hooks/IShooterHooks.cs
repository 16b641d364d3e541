using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// The points at which the kit tells the game what happened and asks what it wants. A game registers one
/// implementation per world with <see cref="ShooterHooks.Register"/>; every member has a default that does
/// nothing (or answers "no"), so a game implements only what it needs and the kit runs with none registered.
/// </summary>
public interface IShooterHooks
{
    /// <summary>An enemy's health ran out; called before the kit's own death (the fall, the body that stays).</summary>
    void EnemyKilled(EnemyHealth enemy) { }

    /// <summary>The player died. The kit has already ended bullet time, played the death sound, zeroed the
    /// movement input and cancelled sprinting.</summary>
    void PlayerDied(PlayerController player) { }

    /// <summary>The player controller started: the game picks the aiming picture (<see cref="Crosshair.Picture"/>).</summary>
    void PlayerStarted(PlayerController player) { }

    /// <summary>The reticle changed between aiming and the pick-up reticle (<see cref="Crosshair.IsPickup"/>).</summary>
    void ReticleChanged(PlayerController player, Crosshair crosshair) { }

    /// <summary>The look component started: the game sets <see cref="LookController.Sensitivity"/> and
    /// <see cref="LookController.WorkingSensitivity"/>.</summary>
    void LookStarted(LookController look) { }

    /// <summary>A weapon started (once, when first shown): the game may change its reserve, maximum reserve and damage.</summary>
    void WeaponStarted(WeaponController weapon) { }

    /// <summary>Every frame the weapon is armed and not in a melee swing: the ammunition display.</summary>
    void AmmoDisplay(WeaponController weapon) { }

    /// <summary>Every frame after movement, for the drawn weapon: whether it is zoomed in (and zoom not blocked).
    /// The game may hide <see cref="WeaponController.Body"/> and show its scope picture.</summary>
    void Scope(WeaponController weapon, bool zoomedIn) { }

    /// <summary>Every frame: whether the game wants the weapon to fire by itself at <paramref name="aimedAt"/>
    /// (the first thing on the aim ray within range, or null).</summary>
    bool AutoShoot(WeaponController weapon, GameObject? aimedAt) => false;

    /// <summary>Every frame the aim ray hit something: the game may set <see cref="Crosshair.Color"/>. Returns true
    /// when it did, so the kit keeps its own colouring out.</summary>
    bool CrosshairOver(WeaponController weapon, GameObject aimedAt) => false;

    /// <summary>A trigger action passed the weapon's checks; called once per shot, before the shot itself.</summary>
    void ShotFired(WeaponController weapon) { }

    /// <summary>A weapon without a magazine spent one reserve round (a thrown grenade).</summary>
    void GrenadeSpent(WeaponController weapon) { }

    /// <summary>The player's pick-up operation ran on <paramref name="target"/> (the object the crosshair last hit).</summary>
    void PickedUp(PlayerController player, GameObject target) { }

    /// <summary>A shot or melee swing hit something; called before the kit's own damage by layer. Return true when
    /// the game dealt with the hit, so the kit applies no damage of its own to it.</summary>
    bool WeaponHit(WeaponController weapon, in WeaponHitInfo hit) => false;

    /// <summary>A blast reached a collider with at least 1 falloff damage; called before the kit's own damage.
    /// Return true when the game dealt with it, so the kit applies none of its own.</summary>
    bool ExplosionHit(Explosive explosive, Collider target, float damage) => false;

    /// <summary>The player was healed while alive (hit points at least 1 when the heal began).</summary>
    void PlayerHealed(PlayerController player) { }

    /// <summary>The player took damage while alive; after the kit's death step when the hit points fell below 1.</summary>
    void PlayerDamaged(PlayerController player) { }

    /// <summary>A spawner's timed check came round: return false to spawn nothing this time (a shared limit).</summary>
    bool MaySpawn(EnemySpawner spawner) => true;
}

/// <summary>One object a shot or swing met.</summary>
public readonly record struct WeaponHitInfo(RaycastHit Hit, bool IsMelee, int Damage)
{
    public GameObject GameObject => Hit.GameObject;
    public Collider Collider => Hit.Collider;

    /// <summary>A ball collider on an enemy is its head.</summary>
    public bool IsHead => Hit.Collider is SphereCollider && Hit.GameObject.Layer == Layers.Enemies;
}
