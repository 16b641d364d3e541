using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// An enemy's health and its own death path: the game hears of the death first, then the body falls to the ground,
/// its colliders leave the world (shots pass over it), and it lies there for the kind's body time before going.
/// </summary>
public sealed class EnemyHealth : Component
{
    private readonly List<Collider> _colliders = new(4);
    private float _deadFor;

    public EnemyStats Stats { get; set; } = new() { Kind = "walker" };

    public float Health { get; set; } = 100f;
    public float MaxHealth { get; set; } = 100f;
    public bool IsDead { get; private set; }

    /// <summary>The last hit was to the head.</summary>
    public bool LastHitHead { get; private set; }

    public Vector3 LastHitDirection { get; private set; }

    /// <summary>Who hit last (the player, for kills).</summary>
    public GameObject? LastInstigator { get; private set; }

    /// <summary>Seconds the body has lain since death.</summary>
    public float DeadFor => _deadFor;

    /// <summary>Remove the body when its time is up (off: the scene takes it away itself).</summary>
    public bool RemoveBody { get; set; } = true;

    /// <summary>Every hit on a living enemy: the enemy, the damage, whether it killed.</summary>
    public event Action<EnemyHealth, float, bool>? Damaged;

    /// <summary>The body's time is up; it goes at the end of this frame.</summary>
    public event Action<EnemyHealth>? BodyGone;

    protected override void Awake()
    {
        Health = Stats.Health;
        MaxHealth = Stats.Health;
    }

    /// <summary>Takes damage; the hit that empties the health runs the death once.</summary>
    public void ApplyDamage(float amount, Vector3 point, Vector3 direction, bool head, GameObject? instigator = null, bool blast = false)
    {
        _ = point;
        if (IsDead || !(amount > 0f)) return;
        LastHitHead = head;
        LastHitDirection = direction;
        LastInstigator = instigator;
        Health -= amount;
        var killed = Health <= 0f;
        if (killed) Die();
        else GameObject.GetComponent<EnemyBrain>()?.OnHit(direction, blast);
        Damaged?.Invoke(this, amount, killed);
    }

    /// <summary>Dies now: the game's hook, then the fall and the body.</summary>
    public void Die()
    {
        if (IsDead) return;
        IsDead = true;
        Health = MathF.Min(Health, 0f);
        ShooterHooks.Of(World).EnemyKilled(this);
        if (!GameObject.IsAlive || GameObject.IsRemovalPending) return;
        GameObject.GetComponent<EnemyBrain>()?.OnDeath();
        // Shots and movers pass over a body; the ground keeps it up.
        _colliders.Clear();
        GameObject.GetComponentsInChildren(_colliders, includeHidden: true);
        foreach (var c in _colliders) c.Enabled = false;
        GameObject.Layer = Layers.Bodies;
    }

    protected override void Update()
    {
        if (!IsDead) return;
        _deadFor += Time.Delta;
        if (_deadFor < Stats.BodySeconds || !RemoveBody) return;
        RemoveBody = false;
        BodyGone?.Invoke(this);
        World.Remove(GameObject);
    }
}
