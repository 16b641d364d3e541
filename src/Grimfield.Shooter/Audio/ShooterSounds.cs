using System.Runtime.CompilerServices;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>The clips the kit plays, handed in by whoever builds the scene (the kit knows no sound library).
/// Any clip left out is simply not played.</summary>
public sealed class ShooterSounds
{
    private static readonly ConditionalWeakTable<World, ShooterSounds> ByWorld = new();
    private readonly Dictionary<string, SoundClip> _byName = new(StringComparer.Ordinal);

    public static ShooterSounds Of(World world) => ByWorld.GetValue(world, static _ => new ShooterSounds());

    public SoundClip[] StepsSoft { get; set; } = [];
    public SoundClip[] StepsHard { get; set; } = [];
    public SoundClip[] Groans { get; set; } = [];
    public SoundClip? Hurt { get; set; }
    public SoundClip? Death { get; set; }

    /// <summary>Played instead of <see cref="Death"/> when the player drowns.</summary>
    public SoundClip? DrowningDeath { get; set; }
    public SoundClip? Reload { get; set; }
    public SoundClip? Empty { get; set; }
    public SoundClip? Throw { get; set; }
    public SoundClip? Bounce { get; set; }
    public SoundClip? Explosion { get; set; }
    public SoundClip? HitFlesh { get; set; }
    public SoundClip? HitWood { get; set; }
    public SoundClip? HitStone { get; set; }
    public SoundClip? Swing { get; set; }

    /// <summary>Other clips by name: gun shots by their weapon's sound name, creature calls by kind.</summary>
    public void Set(string name, SoundClip clip)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(clip);
        _byName[name] = clip;
    }

    public SoundClip? Get(string name) => name is not null && _byName.TryGetValue(name, out var c) ? c : null;
}
