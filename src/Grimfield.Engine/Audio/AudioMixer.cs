using System.Numerics;

namespace Grimfield.Engine;

/// <summary>
/// A sound to start once. <see cref="Spatial"/> false (or a <see cref="SpatialBlend"/> of 0) plays it flat; otherwise
/// it is heard from <see cref="Position"/> with distance roll-off between <see cref="MinDistance"/> and
/// <see cref="MaxDistance"/>, and panned. <see cref="IgnorePause"/> lets it play through the pause of sound effects.
/// </summary>
public readonly record struct OneShot(SoundClip Clip, Vector3 Position, float Volume = 1f, bool Spatial = true,
    float Pitch = 1f, float MinDistance = 1f, float MaxDistance = 500f, float SpatialBlend = 1f,
    Rolloff Rolloff = Rolloff.Logarithmic, bool IgnorePause = false)
{
    public float EffectiveBlend => Spatial ? SpatialBlend : 0f;
}

/// <summary>
/// The world's sound: master, music and effects volume, the global pause of sound effects (music keeps playing),
/// the listener, the shown audio sources and a fixed set of voices for one-shots. Each frame it works out how loud
/// and where every source and voice is heard; the window only copies that onto the device, so a test can check it.
/// A clip keeps at most <see cref="VoicesPerClip"/> voices: rapid fire overlaps its shots and, past that, the
/// oldest shot of the clip gives way, never the newest.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>One-shots not taken by a backend are dropped beyond this many (headless play).</summary>
    public const int MaxPendingOneShots = 64;

    /// <summary>Voices for one-shots across all clips.</summary>
    public const int MaxVoices = 32;

    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<OneShot> _pending = new(MaxPendingOneShots);
    private readonly SoundVoice[] _voices = new SoundVoice[MaxVoices];
    private float _master = 1f, _music = 1f, _effects = 1f;
    private int _serial;
    private int _voicesPerClip = 6;

    public AudioMixer()
    {
        for (var i = 0; i < MaxVoices; i++) _voices[i] = new SoundVoice(i);
    }

    public static AudioMixer Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Audio;
    }

    public float MasterVolume { get => _master; set => _master = Clamp01(value); }
    public float MusicVolume { get => _music; set => _music = Clamp01(value); }
    public float EffectsVolume { get => _effects; set => _effects = Clamp01(value); }

    public int VoicesPerClip { get => _voicesPerClip; set => _voicesPerClip = Math.Clamp(value, 1, MaxVoices); }

    /// <summary>Holds every sound effect where it is; music and sounds that ignore the pause go on. One-shots asked for meanwhile are dropped.</summary>
    public bool EffectsPaused { get; set; }

    /// <summary>Shown audio sources, in the order they were shown.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>Every voice slot; those not <see cref="SoundVoice.IsPlaying"/> are free.</summary>
    public IReadOnlyList<SoundVoice> Voices => _voices;

    /// <summary>The most recently shown listener, or null (then sounds are heard from the origin facing −Z).</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>One-shots asked for since the backend last took them, oldest first.</summary>
    public IReadOnlyList<OneShot> PendingOneShots => _pending;

    /// <summary>The volume a sound of this kind really plays at.</summary>
    public float Effective(float volume, bool music) => Clamp01(volume) * _master * (music ? _music : _effects);

    /// <summary>How far <see cref="PlayAt"/> is heard: it fades straight down to nothing at this many metres.</summary>
    public const float PlainHearingDistance = 45f;

    /// <summary>
    /// Plays a clip once at a world position, fading straight down to nothing at <see cref="PlainHearingDistance"/>
    /// (callers that work out their own roll-off hand in the volume they want heard close by). For minimum and
    /// maximum distance, roll-off, blend and pitch, use <see cref="Play"/>.
    /// </summary>
    public SoundVoice? PlayAt(SoundClip clip, Vector3 position, float volume = 1f) =>
        Play(new OneShot(clip, position, volume, true, MinDistance: 0f, MaxDistance: PlainHearingDistance, Rolloff: Rolloff.Linear));

    /// <summary>Plays a clip once without position (interface clicks, pickups).</summary>
    public SoundVoice? PlayFlat(SoundClip clip, float volume = 1f) => Play(new OneShot(clip, Vector3.Zero, volume, false));

    /// <summary>Starts a one-shot with all its settings; null when it is not played (paused effects, an empty clip).</summary>
    public SoundVoice? Play(in OneShot shot)
    {
        if (shot.Clip is null || (EffectsPaused && !shot.IgnorePause) || shot.Clip.Samples.Length == 0) return null;
        if (_pending.Count >= MaxPendingOneShots) _pending.RemoveAt(0);
        _pending.Add(shot);
        var voice = PickVoice(shot.Clip);
        voice.Shot = shot;
        voice.IsPlaying = true;
        voice.IsPaused = false;
        voice.Elapsed = 0f;
        voice.Serial = ++_serial;
        Place(voice);
        return voice;
    }

    internal void Enqueue(OneShot shot) => Play(shot);

    /// <summary>A free voice; else the oldest of this clip once it has its share; else the oldest of all.</summary>
    private SoundVoice PickVoice(SoundClip clip)
    {
        SoundVoice? free = null, oldestOfClip = null, oldest = null;
        var ofClip = 0;
        foreach (var v in _voices)
        {
            if (!v.IsPlaying)
            {
                free ??= v;
                continue;
            }
            if (oldest is null || v.Elapsed > oldest.Elapsed) oldest = v;
            if (v.Shot.Clip != clip) continue;
            ofClip++;
            if (oldestOfClip is null || v.Elapsed > oldestOfClip.Elapsed) oldestOfClip = v;
        }
        if (ofClip >= _voicesPerClip && oldestOfClip is not null) return oldestOfClip;
        return free ?? oldest!;
    }

    /// <summary>The backend started the queued sounds; the list is only a record of them now.</summary>
    public void ClearPending() => _pending.Clear();

    /// <summary>Advances the voices and works out how every source and voice is heard now (end of each frame).</summary>
    internal void Update(float realDelta)
    {
        ListenerPose(out var ear, out var right);
        foreach (var v in _voices)
        {
            if (!v.IsPlaying) continue;
            v.IsPaused = EffectsPaused && !v.Shot.IgnorePause;
            if (!v.IsPaused) v.Elapsed += realDelta;
            if (v.Elapsed >= v.Length)
            {
                v.IsPlaying = false;
                v.Gain = 0f;
                continue;
            }
            Place(v, ear, right);
        }
        for (var i = 0; i < _sources.Count; i++) Hear(_sources[i], ear, right);
    }

    private void ListenerPose(out Vector3 ear, out Vector3 right)
    {
        var go = Listener?.GameObject;
        ear = go?.Position ?? Vector3.Zero;
        right = go?.Right ?? Vector3.UnitX;
    }

    private void Place(SoundVoice v)
    {
        ListenerPose(out var ear, out var right);
        Place(v, ear, right);
    }

    private void Place(SoundVoice v, Vector3 ear, Vector3 right)
    {
        var s = v.Shot;
        var (gain, pan) = SpatialSound.Hear(s.Position, s.EffectiveBlend, s.MinDistance, s.MaxDistance, s.Rolloff, ear, right);
        v.Gain = Effective(s.Volume, music: false) * gain;
        v.Pan = pan;
    }

    internal void Hear(AudioSource source)
    {
        ListenerPose(out var ear, out var right);
        Hear(source, ear, right);
    }

    private void Hear(AudioSource s, Vector3 ear, Vector3 right)
    {
        var (gain, pan) = SpatialSound.Hear(s.GameObject.Position, s.SpatialBlend, s.MinDistance, s.MaxDistance, s.Rolloff, ear, right);
        s.HeardVolume = Effective(s.Volume, s.IsMusic) * gain;
        s.HeardPan = pan;
    }

    internal void Add(AudioSource s) => _sources.Add(s);
    internal void Remove(AudioSource s) => _sources.Remove(s);
    internal void Add(AudioListener l) => _listeners.Add(l);
    internal void Remove(AudioListener l) => _listeners.Remove(l);

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
