/*
 * Turns the events of a fight into flashes, particles, trails, decals, light and sound. Callers
 * get a world's single ShooterFx through Of and call one method per event; the visuals go into
 * that world's RenderEffects. Prepare belongs before the first shot: it creates the two shared
 * lights, each with a LightFade that dims it, and the EffectsClock that ages the effects every
 * frame. Until then Flash does nothing, though particles and decals are still added. The random
 * draws come from one generator, so their order is part of the result.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Grimfield.Engine;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>
/// The kit's look of a fight, written into the world's <see cref="RenderEffects"/>: muzzle flashes (with a brief
/// light), bullet trails, marks and bursts where shots land (sparks and dust on hard things, blood on flesh),
/// explosions with fire, smoke and a scorch mark. Seeded, so the same fight looks the same.
/// </summary>
public sealed class ShooterFx
{
    /// <summary>
    /// Holds its worlds weakly, so an entry does not keep a discarded world alive even though the
    /// ShooterFx points back to it.
    /// </summary>
    private static readonly ConditionalWeakTable<World, ShooterFx> ByWorld = new();

    private readonly World _world;
    /// <summary>
    /// The fixed seed gives each world the same sequence. Adding, removing or reordering a draw
    /// shifts every later one, and with it the look of a replayed fight.
    /// </summary>
    private readonly Rng _rng = new(0xF1A5);
    /// <summary>
    /// One light serves every muzzle flash and one every blast; a new flash moves the light instead
    /// of creating another.
    /// </summary>
    private Light? _flashLight;
    private Light? _blastLight;

    private ShooterFx(World world) => _world = world;

    public static ShooterFx Of(World world) => ByWorld.GetValue(world, static w => new ShooterFx(w));

    public static readonly Rgba TrailColor = new(255, 236, 170, 170);
    public static readonly Rgba PelletTrailColor = new(255, 230, 170, 110);

    private RenderEffects Effects => RenderEffects.Of(_world);

    /// <summary>Makes the two flash lights (muzzle, blast) up front so firing never creates objects.</summary>
    public void Prepare()
    {
        // Each part is made if it is still null, so calling Prepare again adds nothing.
        _flashLight ??= MakeLight("MuzzleLight", new Rgba(255, 200, 120), 9f);
        _blastLight ??= MakeLight("BlastLight", new Rgba(255, 150, 70), 22f);
        // A second clock would age the same RenderEffects again each frame, so repeated calls must
        // not add one.
        if (_clock is null)
        {
            _clock = _world.Create("EffectsClock").AddComponent<EffectsClock>();
        }
    }

    private EffectsClock? _clock;

    private Light MakeLight(string name, Rgba color, float range)
    {
        var go = _world.Create(name);
        var light = go.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = color;
        light.Range = range;
        // Starts dark. Flash raises the intensity and LightFade brings it down again, so the light
        // object itself stays in place between shots.
        light.Intensity = 0f;
        go.AddComponent(new LightFade { Light = light });
        return light;
    }

    public void MuzzleFlash(Vector3 at, Vector3 forward)
    {
        // Size and lifetime: a draw of 0.5 gives 0.26 across, gone after 0.05 seconds.
        Effects.AddFlash(at, new Rgba(255, 220, 140, 255), 0.22f + _rng.NextFloat() * 0.08f, 0.05f);
        for (var i = 0; i < 3; i++)
        {
            // The puff starts slightly ahead of the muzzle and drifts forward with a small
            // constant lift, so it does not hang at the shooter's hand.
            Effects.AddParticle(new ParticleEffect
            {
                Position = at + forward * 0.05f,
                Velocity = forward * (1f + _rng.NextFloat()) + Jitter(0.3f) + new Vector3(0, 0.3f, 0),
                Color = new Rgba(180, 180, 175, 70),
                Size = 0.05f,
                Growth = 0.35f,
                Life = 0.5f + _rng.NextFloat() * 0.3f,
                Kind = ParticleKind.Smoke,
            });
        }
        Flash(_flashLight, at, 2.2f);
    }

    public void Trail(Vector3 from, Vector3 to, bool pellet)
    {
        // Pellet trails are fainter, thinner and shorter-lived, because one shotgun blast can draw
        // many of them at once.
        Effects.AddTrail(from, to, pellet ? PelletTrailColor : TrailColor, pellet ? 0.012f : 0.018f, pellet ? 0.07f : 0.1f);
    }

    /// <summary>A shot meeting something hard: a hole, sparks or grit, and the hit's sound.</summary>
    public void Impact(in RaycastHit hit, bool melee)
    {
        // Either sign is enough: a height field collider, or an object on the terrain layer with
        // some other collider.
        var isGround = hit.Collider is HeightFieldCollider || hit.GameObject.Layer == Layers.Terrain;
        var wood = hit.GameObject.Tag is "Wood";
        // A melee blow leaves no hole, and neither does a shot into the ground. The random turn of
        // up to a full circle keeps neighbouring holes from looking stamped.
        if (!melee && !isGround) Effects.AddDecal(hit.Point, hit.Normal, 0.11f + _rng.NextFloat() * 0.04f, DecalKind.BulletHole, new Rgba(30, 26, 22, 235), 25f, _rng.NextFloat() * MathF.Tau);
        var n = hit.Normal;
        // Three looks come from two flags: sparks on hard things, brown dust on the ground, paler
        // dust on wood. An object tagged "Wood" on the terrain layer gets the ground colours but
        // the wood sound.
        var sparks = !isGround && !wood;
        var count = sparks ? 7 : 6;
        for (var i = 0; i < count; i++)
        {
            // The spread of 0.9 around the normal is below its length of 1, so for a surface
            // facing straight along an axis the grit flies off it, not into it.
            Effects.AddParticle(new ParticleEffect
            {
                Position = hit.Point + n * 0.03f,
                Velocity = (n + Jitter(0.9f)) * (sparks ? 4.5f : 2.2f) * (0.4f + _rng.NextFloat()),
                Color = sparks ? new Rgba(255, 210, 120, 255) : isGround ? new Rgba(95, 80, 60, 220) : new Rgba(150, 120, 80, 220),
                Size = sparks ? 0.03f : 0.05f,
                Growth = sparks ? -0.05f : 0.02f,
                Life = sparks ? 0.22f + _rng.NextFloat() * 0.15f : 0.45f + _rng.NextFloat() * 0.3f,
                Kind = sparks ? ParticleKind.Spark : ParticleKind.Dust,
            });
        }
        Effects.AddParticle(new ParticleEffect
        {
            Position = hit.Point + n * 0.08f,
            Velocity = n * 0.4f,
            Color = isGround ? new Rgba(120, 105, 85, 110) : new Rgba(170, 165, 155, 100),
            Size = 0.12f,
            Growth = 0.5f,
            Life = 0.8f,
            Kind = ParticleKind.Smoke,
        });
        var sounds = ShooterSounds.Of(_world);
        PositionalSound.PlayClipAt(_world, wood ? sounds.HitWood : sounds.HitStone, hit.Point, 0.45f, 1f, 1f, 1f, 60f);
    }

    /// <summary>A hit on flesh: a spray of blood along the shot, a mark on the ground below, a wet thud.</summary>
    public void Blood(Vector3 at, Vector3 normal, Vector3 along, bool head)
    {
        var count = head ? 16 : 10;
        for (var i = 0; i < count; i++)
        {
            // Blood goes mainly along the shot and partly back off the surface. The red channel
            // starts at 120 with at most 50 added, which stays within a byte.
            Effects.AddParticle(new ParticleEffect
            {
                Position = at,
                Velocity = (along * 0.8f + normal * 0.6f + Jitter(0.8f)) * (1.5f + _rng.NextFloat() * 2.5f),
                Color = new Rgba((byte)(120 + _rng.Range(0, 50)), 8, 10, 240),
                Size = 0.04f + _rng.NextFloat() * 0.04f,
                Growth = -0.02f,
                Life = 0.45f + _rng.NextFloat() * 0.35f,
                Kind = ParticleKind.Blood,
            });
        }
        Effects.AddParticle(new ParticleEffect
        {
            Position = at,
            Velocity = along * 0.5f,
            Color = new Rgba(140, 15, 15, 150),
            Size = head ? 0.28f : 0.18f,
            Growth = 0.6f,
            Life = 0.3f,
            Kind = ParticleKind.Smoke,
        });
        // Looks for ground within 3 metres, slanting along the shot: for a level shot the ray
        // leans about 31 degrees from straight down. With no ground in reach, as on a high ledge,
        // there is no stain.
        if (_world.Physics.Raycast(at, Vector3.Normalize(along * 0.6f - Vector3.UnitY), out var ground, 3f, (1 << Layers.Default) | (1 << Layers.Terrain)))
            Effects.AddDecal(ground.Point, ground.Normal, 0.35f + _rng.NextFloat() * 0.3f, DecalKind.Blood, new Rgba(110, 10, 10, 210), 30f, _rng.NextFloat() * MathF.Tau);
        PositionalSound.PlayClipAt(_world, ShooterSounds.Of(_world).HitFlesh, at, head ? 0.9f : 0.65f, 1f, 1f, 1f, 60f);
    }

    /// <summary>A blast: a white core, a fireball, sparks, rolling smoke that lingers and a scorch mark.</summary>
    public void Explosion(Vector3 at, float radius)
    {
        var fx = Effects;
        // A radius of 6 is normal size. The clamp keeps the show readable: radius 2 would give
        // 0.33 but is drawn at 0.5, and anything from 12 up at 2.
        var scale = Math.Clamp(radius / 6f, 0.5f, 2f);
        fx.AddFlash(at, new Rgba(255, 240, 200, 255), 2.4f * scale, 0.12f);
        for (var i = 0; i < 22; i++)
        {
            fx.AddParticle(new ParticleEffect
            {
                Position = at + Jitter(0.4f * scale),
                Velocity = Jitter(1f) * 5f * scale + new Vector3(0, 2.5f, 0),
                Color = new Rgba(255, (byte)(120 + _rng.Range(0, 90)), 40, 235),
                Size = (0.5f + _rng.NextFloat() * 0.5f) * scale,
                Growth = 1.2f * scale,
                Life = 0.35f + _rng.NextFloat() * 0.3f,
                Kind = ParticleKind.Fire,
            });
        }
        // Sparks scale in speed but not in size, so a larger blast throws the same small sparks
        // further.
        for (var i = 0; i < 26; i++)
        {
            fx.AddParticle(new ParticleEffect
            {
                Position = at + Jitter(0.2f),
                Velocity = (Jitter(1f) + new Vector3(0, 0.6f, 0)) * 14f * scale,
                Color = new Rgba(255, 200, 110, 255),
                Size = 0.05f,
                Growth = -0.04f,
                Life = 0.4f + _rng.NextFloat() * 0.5f,
                Kind = ParticleKind.Spark,
            });
        }
        for (var i = 0; i < 14; i++)
        {
            // Drawn once and shared by the three channels; separate draws would tint the smoke. At
            // 95 or more, taking 4 off blue cannot wrap below zero.
            var grey = (byte)(95 + _rng.Range(0, 40));
            fx.AddParticle(new ParticleEffect
            {
                Position = at + Jitter(0.7f * scale) + new Vector3(0, 0.3f, 0),
                Velocity = Jitter(1f) * 1.8f * scale + new Vector3(0, 1.2f + _rng.NextFloat() * 1.2f, 0),
                Color = new Rgba(grey, grey, (byte)(grey - 4), 140),
                Size = (0.5f + _rng.NextFloat() * 0.45f) * scale,
                Growth = 0.7f * scale,
                Life = 2.2f + _rng.NextFloat() * 1.8f,
                Kind = ParticleKind.Smoke,
            });
        }
        // The ray starts half a metre up so that a blast lying on the floor still meets the
        // surface from above, which leaves 2.5 metres of reach below the blast point.
        if (_world.Physics.Raycast(at + Vector3.UnitY * 0.5f, -Vector3.UnitY, out var ground, 3f, (1 << Layers.Default) | (1 << Layers.Terrain)))
            fx.AddDecal(ground.Point, ground.Normal, 2.6f * scale, DecalKind.Scorch, new Rgba(20, 16, 12, 220), 60f, _rng.NextFloat() * MathF.Tau);
        // Lit from a metre above the blast, so the floor is lit from above rather than from within
        // its surface.
        Flash(_blastLight, at + Vector3.UnitY, 7f * scale);
    }

    private static void Flash(Light? light, Vector3 at, float intensity)
    {
        // The light is null until Prepare has run; the flash then goes without light.
        if (light is null) return;
        light.GameObject.Position = at;
        // A weaker flash does not dim a stronger glow still fading, although the light does move
        // to the newer spot.
        light.Intensity = MathF.Max(light.Intensity, intensity);
    }

    /// <summary>
    /// Each axis is drawn separately and mapped around zero: a draw of 0.75 with size 0.4 gives
    /// (1.5 - 1) * 0.4 = 0.2. The result fills a box, not a ball.
    /// </summary>
    private Vector3 Jitter(float size) =>
        new((_rng.NextFloat() * 2f - 1f) * size, (_rng.NextFloat() * 2f - 1f) * size, (_rng.NextFloat() * 2f - 1f) * size);

    /// <summary>Ages the world's effects on game time (the kit's fight driver calls it each frame).</summary>
    public void Advance(float dt) => Effects.Advance(dt);
}

/// <summary>Ages the world's effects once a frame, on game time.</summary>
internal sealed class EffectsClock : Component
{
    /// <summary>
    /// Runs late so that effects added during this frame's Update calls are already in the list.
    /// </summary>
    protected override void LateUpdate() => RenderEffects.Of(World).Advance(Time.Delta);
}

/// <summary>Lets a flash light die away quickly.</summary>
internal sealed class LightFade : Component
{
    public required Light Light { get; init; }

    protected override void Update()
    {
        if (Light.Intensity <= 0f) return;
        // The first term fades in proportion to brightness, the second by a fixed 2 per second so
        // the light reaches exactly zero. From 2.2 with a step of 0.02 it drops by 0.792 + 0.04 to
        // 1.368. Max catches a long frame that would overshoot.
        Light.Intensity = MathF.Max(0f, Light.Intensity - Time.Delta * Light.Intensity * 18f - Time.Delta * 2f);
    }
}
