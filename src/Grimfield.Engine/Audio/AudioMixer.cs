using System.Numerics;
using System.Runtime.CompilerServices;

namespace Grimfield.Engine;

/// <summary>A sound to start once at a point (or flat when <see cref="Spatial"/> is false).</summary>
public readonly record struct OneShot(SoundClip Clip, Vector3 Position, float Volume, bool Spatial);

/// <summary>
/// The world's sound settings: master, music and effects volume and the global pause of sound effects
/// (music keeps playing). Also the queue of one-shot sounds the window starts at the end of each frame.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>One-shots not taken by a backend are dropped beyond this many (headless play).</summary>
    public const int MaxPendingOneShots = 64;

    private static readonly ConditionalWeakTable<World, AudioMixer> ByWorld = new();

    private readonly List<AudioSource> _sources = new();
    private readonly List<OneShot> _pending = new(MaxPendingOneShots);
    private float _master = 1f, _music = 1f, _effects = 1f;

    public static AudioMixer Of(World world) => ByWorld.GetValue(world, static _ => new AudioMixer());

    public float MasterVolume { get => _master; set => _master = Clamp01(value); }
    public float MusicVolume { get => _music; set => _music = Clamp01(value); }
    public float EffectsVolume { get => _effects; set => _effects = Clamp01(value); }

    /// <summary>Holds every sound effect where it is; music goes on. One-shots asked for meanwhile are dropped.</summary>
    public bool EffectsPaused { get; set; }

    /// <summary>Shown audio sources, in the order they were shown.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>One-shots asked for since the backend last took them, oldest first.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _pending;

    /// <summary>The volume a sound of this kind really plays at.</summary>
    public float Effective(float volume, bool music) => Clamp01(volume) * _master * (music ? _music : _effects);

    /// <summary>Plays a clip once at a world position.</summary>
    public void PlayAt(SoundClip clip, Vector3 position, float volume = 1f) => Enqueue(new OneShot(clip, position, volume, true));

    /// <summary>Plays a clip once without position (interface clicks, pickups).</summary>
    public void PlayFlat(SoundClip clip, float volume = 1f) => Enqueue(new OneShot(clip, Vector3.Zero, volume, false));

    internal void Enqueue(OneShot shot)
    {
        if (EffectsPaused || shot.Clip.Samples.Length == 0) return;
        if (_pending.Count >= MaxPendingOneShots) _pending.RemoveAt(0);
        _pending.Add(shot);
    }

    /// <summary>The backend starts these sounds and clears the queue.</summary>
    public void ClearPending() => _pending.Clear();

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
