using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>
/// Tongues of flame and a thread of smoke rising from a fire barrel or a campfire, given off at a steady rate of
/// game time (a paused game holds them, as it holds every effect) from a seeded stream of its own.
/// </summary>
public sealed class Flames : Component
{
    private Rng _rng = null!;
    private float _due;

    /// <summary>Width of the fire's bed, metres.</summary>
    public float Radius { get; set; } = 0.3f;

    /// <summary>Tongues a second; a tenth as many puffs of smoke.</summary>
    public float Rate { get; set; } = 14f;

    public ulong Seed { get; set; } = 1;

    protected override void Awake() => _rng = new Rng(Seed);

    protected override void Update()
    {
        var dt = Time.Delta;
        if (dt <= 0f) return;
        _due += dt * Rate;
        var fx = RenderEffects.Of(World);
        var at = GameObject.Position;
        // no more than a second's worth after a long frame
        _due = MathF.Min(_due, Rate);
        while (_due >= 1f)
        {
            _due -= 1f;
            var a = _rng.NextFloat() * MathF.Tau;
            var r = Radius * MathF.Sqrt(_rng.NextFloat());
            var from = at + new Vector3(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r);
            fx.AddParticle(new ParticleEffect
            {
                Position = from,
                Velocity = new Vector3(_rng.Range(-0.15f, 0.15f), _rng.Range(0.6f, 1.1f), _rng.Range(-0.15f, 0.15f)),
                Color = new Rgba(255, (byte)_rng.Range(120, 190), 60, 200),
                Size = Radius * _rng.Range(0.7f, 1.1f),
                Growth = -Radius * 0.9f,
                Life = _rng.Range(0.45f, 0.8f),
                Kind = ParticleKind.Fire,
            });
            if (_rng.NextFloat() >= 0.1f) continue;
            fx.AddParticle(new ParticleEffect
            {
                Position = from + new Vector3(0, 0.6f, 0),
                Velocity = new Vector3(_rng.Range(-0.1f, 0.1f), _rng.Range(0.5f, 0.8f), _rng.Range(-0.1f, 0.1f)),
                Color = new Rgba(60, 58, 56, 90),
                Size = Radius * 0.8f,
                Growth = 0.5f,
                Life = _rng.Range(2.5f, 3.5f),
                Kind = ParticleKind.Smoke,
            });
        }
    }
}
