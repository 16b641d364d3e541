using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>A thrown grenade: bounces and rolls on its ball body, clinks on the bounces, and blows up when its fuse runs out.</summary>
public sealed class Grenade : Component, IContactHandler
{
    private float _fuse = -1f;
    private float _lastClink;

    public bool Armed => _fuse >= 0f;

    /// <summary>Called once the grenade has blown up (a pool takes it back); without it the grenade is removed.</summary>
    public Action<Grenade>? Spent { get; set; }

    /// <summary>Seconds of fuse left.</summary>
    public float FuseLeft => _fuse;

    /// <summary>Starts the fuse and sets the blast the grenade's explosive will make.</summary>
    public void Arm(float fuse, float damage, float radius)
    {
        _fuse = fuse;
        var boom = GameObject.GetComponent<Explosive>() ?? GameObject.AddComponent<Explosive>();
        boom.BlastDamage = damage;
        boom.Radius = radius;
        boom.Health = float.MaxValue;
    }

    protected override void Update()
    {
        if (_fuse < 0f) return;
        _fuse -= Time.Delta;
        _lastClink += Time.Delta;
        if (_fuse > 0f) return;
        _fuse = -1f;
        var boom = GameObject.GetComponent<Explosive>();
        if (boom is not null)
        {
            boom.RemoveOnExplode = false;
            boom.Explode();
        }
        if (Spent is { } spent) spent(this);
        else World.Remove(GameObject);
    }

    public void OnContact(in Contact contact)
    {
        if (contact.Speed < 1.2f || _lastClink < 0.12f) return;
        _lastClink = 0f;
        PositionalSound.PlayClipAt(World, ShooterSounds.Of(World).Bounce, GameObject.Position, Math.Clamp(contact.Speed / 10f, 0.2f, 0.8f), 1f, 1f, 1f, 60f);
    }
}
