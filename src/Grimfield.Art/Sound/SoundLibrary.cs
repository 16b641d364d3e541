using System.Collections.Frozen;
using Grimfield.Engine;

namespace Grimfield.Art.Sound;

/// <summary>
/// Builds every sound of the game in code. Each sound draws from its own random stream, started from
/// the library's start value and the sound's name, so it comes out the same whether built alone, in
/// a different order or on another thread.
/// </summary>
public sealed class SoundLibrary
{
    public const int EffectRate = 44100;
    public const int MusicRate = 22050;
    public const ulong DefaultStart = 0x6A09E667F3BCC908UL;

    private readonly FrozenDictionary<string, SoundClip> _clips;

    private SoundLibrary(FrozenDictionary<string, SoundClip> clips, SoundMix mix)
    {
        _clips = clips;
        Mix = mix;
    }

    /// <summary>The table the clips were levelled to; the game can ask it a sound's group or level.</summary>
    public SoundMix Mix { get; }

    private sealed record Recipe(string Name, int SampleRate, bool Loops, Func<int, Rng, float[]> Render);

    private static readonly Recipe[] Recipes = BuildRecipes();

    public static IReadOnlyList<string> Names { get; } = Array.ConvertAll(Recipes, r => r.Name);

    public IReadOnlyCollection<SoundClip> Clips => _clips.Values;

    public SoundClip this[string name] => _clips.TryGetValue(name, out var clip)
        ? clip
        : throw new KeyNotFoundException($"No sound named \"{name}\"; known sounds: {string.Join(", ", Names)}");

    public bool TryGet(string name, out SoundClip clip) => _clips.TryGetValue(name, out clip!);

    /// <summary>Builds the whole library, spreading the sounds over the available cores.</summary>
    public static SoundLibrary Build(ulong rngStart = DefaultStart, SoundMix? mix = null)
    {
        mix ??= SoundMix.Default;
        var clips = new SoundClip[Recipes.Length];
        // Longest first, so the two music loops do not end up last on a busy core.
        var order = Enumerable.Range(0, Recipes.Length).OrderByDescending(i => Recipes[i].Loops).ToArray();
        Parallel.For(0, order.Length, k => clips[order[k]] = Render(Recipes[order[k]], rngStart, mix));
        return new SoundLibrary(clips.ToFrozenDictionary(c => c.Name, StringComparer.Ordinal), mix);
    }

    /// <summary>Builds one sound by name, identical to the same sound in <see cref="Build"/>.</summary>
    public static SoundClip BuildOne(string name, ulong rngStart = DefaultStart, SoundMix? mix = null)
    {
        foreach (var recipe in Recipes)
        {
            if (recipe.Name == name)
                return Render(recipe, rngStart, mix ?? SoundMix.Default);
        }
        throw new KeyNotFoundException($"No sound named \"{name}\"; known sounds: {string.Join(", ", Names)}");
    }

    private static SoundClip Render(Recipe recipe, ulong rngStart, SoundMix mix)
    {
        var rng = new Rng(rngStart ^ NameKey(recipe.Name));
        var samples = recipe.Render(recipe.SampleRate, rng);
        Loudness.SetLevel(samples, recipe.SampleRate, mix.LevelOf(recipe.Name));
        return new SoundClip(recipe.Name, recipe.SampleRate, samples, recipe.Loops);
    }

    // FNV-1a: stable across runs and platforms, unlike string.GetHashCode.
    private static ulong NameKey(string name)
    {
        var hash = 0xCBF29CE484222325UL;
        foreach (var ch in name)
        {
            hash ^= ch;
            hash *= 0x100000001B3UL;
        }
        return hash;
    }

    private static Recipe[] BuildRecipes()
    {
        var list = new List<Recipe>
        {
            Effect(SoundNames.Pistol, (r, g) => GunSounds.Shot(GunSounds.Pistol, r, g)),
            Effect(SoundNames.Ak47, (r, g) => GunSounds.Shot(GunSounds.Ak47, r, g)),
            Effect(SoundNames.M4, (r, g) => GunSounds.Shot(GunSounds.M4, r, g)),
            Effect(SoundNames.Mp5, (r, g) => GunSounds.Shot(GunSounds.Mp5, r, g)),
            Effect(SoundNames.Shotgun, (r, g) => GunSounds.Shot(GunSounds.Shotgun, r, g)),
            Effect(SoundNames.Sniper, (r, g) => GunSounds.Shot(GunSounds.Sniper, r, g)),
            Effect(SoundNames.Reload, GunSounds.Reload),
            Effect(SoundNames.EmptyClick, GunSounds.EmptyClick),
            Effect(SoundNames.GrenadeThrow, WorldSounds.GrenadeThrow),
            Effect(SoundNames.GrenadeBounce, WorldSounds.GrenadeBounce),
            Effect(SoundNames.Explosion, WorldSounds.Explosion),
            Effect(SoundNames.ZombieAttack, CreatureSounds.ZombieAttack),
            Effect(SoundNames.WolfGrowl, CreatureSounds.WolfGrowl),
            Effect(SoundNames.WolfHowl, CreatureSounds.WolfHowl),
            Effect(SoundNames.BearRoar, CreatureSounds.BearRoar),
            Effect(SoundNames.PlayerHurt, CreatureSounds.PlayerHurt),
            Effect(SoundNames.PlayerDeath, CreatureSounds.PlayerDeath),
            Effect(SoundNames.HitFlesh, WorldSounds.HitFlesh),
            Effect(SoundNames.HitWood, WorldSounds.HitWood),
            Effect(SoundNames.HitStone, WorldSounds.HitStone),
            Effect(SoundNames.Pickup, UiSounds.Pickup),
            Effect(SoundNames.Heal, UiSounds.Heal),
            Effect(SoundNames.UiClick, UiSounds.UiClick),
            Effect(SoundNames.UiHover, UiSounds.UiHover),
            Effect(SoundNames.Alert, UiSounds.Alert),
            new(SoundNames.MenuMusic, MusicRate, true, MusicLoops.Menu),
            new(SoundNames.MissionMusic, MusicRate, true, MusicLoops.Mission),
        };
        foreach (var name in SoundNames.StepGrass)
            list.Add(Effect(name, WorldSounds.StepGrass));
        foreach (var name in SoundNames.StepHard)
            list.Add(Effect(name, WorldSounds.StepHard));
        foreach (var name in SoundNames.ZombieGroan)
            list.Add(Effect(name, CreatureSounds.ZombieGroan));
        return [.. list];
    }

    private static Recipe Effect(string name, Func<int, Rng, float[]> render) => new(name, EffectRate, false, render);
}
