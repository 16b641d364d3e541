using System.Numerics;
using System.Runtime.CompilerServices;

namespace Grimfield.Engine;

// The effect records are plain data held in arrays and updated in place by reference, many a frame: fields, not properties.
#pragma warning disable CA1051, CA1815

/// <summary>What a particle looks like and how it moves.</summary>
public enum ParticleKind
{
    /// <summary>Bright, fast, falls, short-lived.</summary>
    Spark,

    /// <summary>Dark red drops that fall and fade.</summary>
    Blood,

    /// <summary>Grey puffs that rise, grow and fade slowly.</summary>
    Smoke,

    /// <summary>Orange glow that rises a little and shrinks.</summary>
    Fire,

    /// <summary>Brown grit thrown off dirt and wood.</summary>
    Dust,
}

/// <summary>What a mark on a surface shows.</summary>
public enum DecalKind { BulletHole, Blood, Scorch }

/// <summary>A straight streak from one point to another that fades over its life (a bullet's path).</summary>
public struct TrailEffect
{
    public Vector3 From;
    public Vector3 To;
    public Rgba Color;
    public float Width;
    public float Life;
    public float Age;
}

/// <summary>A camera-facing square that moves, grows and fades.</summary>
public struct ParticleEffect
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Rgba Color;
    public float Size;
    public float Growth;
    public float Life;
    public float Age;
    public ParticleKind Kind;
}

/// <summary>A flat mark lying on a surface.</summary>
public struct DecalEffect
{
    public Vector3 Position;
    public Vector3 Normal;
    public float Size;
    public float Spin;
    public float Life;
    public float Age;
    public DecalKind Kind;
    public Rgba Color;
}

/// <summary>A short bright flash seen from every side (a muzzle flash, a blast's core).</summary>
public struct FlashEffect
{
    public Vector3 Position;
    public Rgba Color;
    public float Size;
    public float Life;
    public float Age;
}

/// <summary>
/// A world's short-lived visual effects: trails, particles, surface marks and flashes, kept in fixed rings so
/// adding one in play never allocates (the oldest goes when a ring is full). Game code adds them; the window
/// draws them. They age on game time, so a paused game holds them still.
/// </summary>
public sealed class RenderEffects
{
    public const int MaxTrails = 64;
    public const int MaxParticles = 1024;
    public const int MaxDecals = 256;
    public const int MaxFlashes = 32;

    private static readonly ConditionalWeakTable<World, RenderEffects> ByWorld = new();

    private readonly TrailEffect[] _trails = new TrailEffect[MaxTrails];
    private readonly ParticleEffect[] _particles = new ParticleEffect[MaxParticles];
    private readonly DecalEffect[] _decals = new DecalEffect[MaxDecals];
    private readonly FlashEffect[] _flashes = new FlashEffect[MaxFlashes];
    private int _trailCount, _particleCount, _decalNext, _decalCount, _flashCount;

    public static RenderEffects Of(World world) => ByWorld.GetValue(world, static _ => new RenderEffects());

    private readonly PixelImage?[] _decalPictures = new PixelImage?[3];

    /// <summary>The picture a kind of mark shows; without one it is a soft round spot.</summary>
    public PixelImage? DecalPicture(DecalKind kind) => _decalPictures[(int)kind];

    public void SetDecalPicture(DecalKind kind, PixelImage? picture) => _decalPictures[(int)kind] = picture;

    /// <summary>Downward pull on particles, metres per second squared.</summary>
    public float Gravity { get; set; } = 9.81f;

    public ReadOnlySpan<TrailEffect> Trails => _trails.AsSpan(0, _trailCount);
    public ReadOnlySpan<ParticleEffect> Particles => _particles.AsSpan(0, _particleCount);

    /// <summary>Marks in a ring: unused slots have a life of 0.</summary>
    public ReadOnlySpan<DecalEffect> Decals => _decals.AsSpan(0, _decalCount);
    public ReadOnlySpan<FlashEffect> Flashes => _flashes.AsSpan(0, _flashCount);

    public void AddTrail(Vector3 from, Vector3 to, Rgba color, float width = 0.02f, float life = 0.12f)
    {
        var i = _trailCount < MaxTrails ? _trailCount++ : Oldest(_trails, _trailCount);
        _trails[i] = new TrailEffect { From = from, To = to, Color = color, Width = width, Life = life };
    }

    public void AddParticle(in ParticleEffect p)
    {
        if (p.Life <= 0f) return;
        if (_particleCount < MaxParticles) _particles[_particleCount++] = p;
        else _particles[(int)((uint)(p.Position.X * 7919f + p.Position.Z * 104729f) % MaxParticles)] = p;
    }

    /// <summary>Adds a mark that lies on a surface, lifted a hair off it so it does not flicker into it.</summary>
    public void AddDecal(Vector3 point, Vector3 normal, float size, DecalKind kind, Rgba color, float life = 20f, float spin = 0f)
    {
        var n = normal.LengthSquared() > 1e-8f ? Vector3.Normalize(normal) : Vector3.UnitY;
        _decals[_decalNext] = new DecalEffect { Position = point + n * 0.012f, Normal = n, Size = size, Kind = kind, Color = color, Life = life, Spin = spin };
        _decalNext = (_decalNext + 1) % MaxDecals;
        if (_decalCount < MaxDecals) _decalCount++;
    }

    public void AddFlash(Vector3 at, Rgba color, float size, float life = 0.05f)
    {
        var i = _flashCount < MaxFlashes ? _flashCount++ : Oldest(_flashes, _flashCount);
        _flashes[i] = new FlashEffect { Position = at, Color = color, Size = size, Life = life };
    }

    /// <summary>Ages everything by <paramref name="dt"/> seconds, moves particles and drops what has lived out.</summary>
    public void Advance(float dt)
    {
        if (dt <= 0f) return;
        for (var i = _trailCount - 1; i >= 0; i--)
            if ((_trails[i].Age += dt) >= _trails[i].Life) _trails[i] = _trails[--_trailCount];
        for (var i = _flashCount - 1; i >= 0; i--)
            if ((_flashes[i].Age += dt) >= _flashes[i].Life) _flashes[i] = _flashes[--_flashCount];
        for (var i = 0; i < _decalCount; i++)
        {
            ref var d = ref _decals[i];
            if (d.Life > 0f && (d.Age += dt) >= d.Life) d.Life = 0f;
        }
        var g = Gravity * dt;
        for (var i = _particleCount - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_particleCount];
                continue;
            }
            switch (p.Kind)
            {
                case ParticleKind.Smoke:
                    p.Velocity = p.Velocity * (1f - MathF.Min(1.5f * dt, 1f)) + new Vector3(0, 0.6f * dt, 0);
                    break;
                case ParticleKind.Fire:
                    p.Velocity = p.Velocity * (1f - MathF.Min(3f * dt, 1f)) + new Vector3(0, 1.5f * dt, 0);
                    break;
                default:
                    p.Velocity = new Vector3(p.Velocity.X * (1f - MathF.Min(0.8f * dt, 1f)), p.Velocity.Y - g, p.Velocity.Z * (1f - MathF.Min(0.8f * dt, 1f)));
                    break;
            }
            p.Position += p.Velocity * dt;
            p.Size = MathF.Max(0.005f, p.Size + p.Growth * dt);
        }
    }

    /// <summary>Forgets everything (a scene change).</summary>
    public void Clear()
    {
        _trailCount = _particleCount = _decalCount = _decalNext = _flashCount = 0;
    }

    private static int Oldest(TrailEffect[] items, int count)
    {
        var best = 0;
        for (var i = 1; i < count; i++) if (items[i].Age / items[i].Life > items[best].Age / items[best].Life) best = i;
        return best;
    }

    private static int Oldest(FlashEffect[] items, int count)
    {
        var best = 0;
        for (var i = 1; i < count; i++) if (items[i].Age / items[i].Life > items[best].Age / items[best].Life) best = i;
        return best;
    }
}
