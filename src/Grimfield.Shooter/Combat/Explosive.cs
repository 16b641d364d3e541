using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// Something that blows up (a barrel, a grenade): it takes damage until its health runs out, then explodes once.
/// The blast hurts every collider within <see cref="Radius"/> that a straight line from the centre reaches
/// unblocked, by damage × clamp(1 − distance ÷ radius, 0, 1), when that is at least 1.
/// </summary>
public sealed class Explosive : Component
{
    private readonly List<Collider> _near = new(64);
    private readonly HashSet<GameObject> _done = new(16);

    public float Health { get; set; } = 30f;
    public float BlastDamage { get; set; } = 180f;
    public float Radius { get; set; } = 6f;

    /// <summary>Layers the blast looks at.</summary>
    public int BlastMask { get; set; } = (1 << Layers.Default) | (1 << Layers.Enemies) | (1 << Layers.Player) | (1 << Layers.Bodies);

    /// <summary>Layers that stop a blast (walls, ground).</summary>
    public int BlockMask { get; set; } = (1 << Layers.Default) | (1 << Layers.Terrain);

    /// <summary>Seconds between the fatal hit and the blast (a barrel that catches, then goes).</summary>
    public float Delay { get; set; }

    /// <summary>Remove the object after the blast.</summary>
    public bool RemoveOnExplode { get; set; } = true;

    public bool Exploded { get; private set; }

    /// <summary>Whoever dealt the fatal damage (the player, for kills counted as theirs).</summary>
    public GameObject? Instigator { get; private set; }

    public event Action<Explosive>? Blew;

    /// <summary>Takes damage; when its health runs out it explodes (after <see cref="Delay"/>).</summary>
    public void ApplyDamage(float amount, GameObject? instigator = null)
    {
        if (Exploded || !(amount > 0f) || Health <= 0f) return;
        Health -= amount;
        if (Health > 0f) return;
        Instigator = instigator;
        if (Delay > 0f) World.Timers.After(this, nameof(Explode), Delay, Explode);
        else Explode();
    }

    /// <summary>Ready to blow up again (a pooled grenade handed out anew).</summary>
    public void Reset()
    {
        Exploded = false;
        Instigator = null;
    }

    /// <summary>Blows up now, once.</summary>
    public void Explode()
    {
        if (Exploded) return;
        Exploded = true;
        var centre = GameObject.Position + new Vector3(0, 0.4f, 0);
        ShooterFx.Of(World).Explosion(centre, Radius);
        PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Explosion, centre, 1f, 1f, 1f, 3f, 400f);
        EnemyBrain.HearShot(World, centre, 1.5f);
        Blast(centre);
        Blew?.Invoke(this);
        if (RemoveOnExplode) World.Remove(GameObject);
    }

    /// <summary>The damage of this blast at a point, given whether the straight line to it is clear.</summary>
    public float DamageAt(float distance) => BlastDamage * Math.Clamp(1f - distance / Radius, 0f, 1f);

    private void Blast(Vector3 centre)
    {
        _near.Clear();
        _done.Clear();
        World.Physics.OverlapSphere(centre, Radius, _near, BlastMask);
        var hooks = ShooterHooks.Of(World);
        var own = GameObject;
        for (var i = 0; i < _near.Count; i++)
        {
            var c = _near[i];
            var target = c.GameObject;
            if (target == own || IsInside(target, own)) continue;
            // One blast hurts an object once, whichever of its colliders is nearest.
            var owner = OwnerOf(target);
            if (!_done.Add(owner)) continue;
            var point = c.ClosestPoint(centre);
            var distance = Vector3.Distance(centre, point);
            var damage = BlastFalloff.Damage(BlastDamage, distance, Radius);
            if (damage < 1f) continue;
            if (!Reaches(centre, point, c)) continue;
            if (hooks.ExplosionHit(this, c, damage)) continue;
            ApplyKitDamage(owner, damage, centre, point);
        }
    }

    private bool Reaches(Vector3 centre, Vector3 point, Collider target)
    {
        var to = point - centre;
        var length = to.Length();
        if (length < 0.05f) return true;
        // Stop a little short of the target so its own surface does not count as a wall.
        if (!World.Physics.Raycast(centre, to / length, out var hit, length - 0.05f, BlockMask)) return true;
        return hit.Collider == target || OwnerOf(hit.GameObject) == OwnerOf(target.GameObject);
    }

    private void ApplyKitDamage(GameObject target, float damage, Vector3 centre, Vector3 point)
    {
        var dir = point - centre;
        dir = dir.LengthSquared() > 1e-6f ? Vector3.Normalize(dir) : Vector3.UnitY;
        if (target.GetComponent<EnemyHealth>() is { } enemy) enemy.ApplyDamage(damage, point, dir, head: false, Instigator, blast: true);
        else if (target.GetComponent<PlayerController>() is { } player) player.ApplyDamage(damage, centre);
        else if (target.GetComponent<Explosive>() is { } other && other != this)
        {
            // A neighbouring barrel goes a moment later, so a row of them ripples.
            if (other.Delay <= 0f) other.Delay = 0.18f;
            other.ApplyDamage(damage, Instigator);
        }
    }

    /// <summary>The object that owns a collider's damage: the nearest one up the tree with a health of its own.</summary>
    private static GameObject OwnerOf(GameObject go)
    {
        for (var at = go; at is not null; at = at.Parent)
            if (at.GetComponent<EnemyHealth>() is not null || at.GetComponent<PlayerController>() is not null || at.GetComponent<Explosive>() is not null)
                return at;
        return go;
    }

    private static bool IsInside(GameObject go, GameObject root)
    {
        for (var at = go.Parent; at is not null; at = at.Parent) if (at == root) return true;
        return false;
    }
}
