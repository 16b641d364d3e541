using System.Numerics;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Mirrors the world's audio state onto the sound device: each shown AudioSource gets its own voice, one-shots
/// share a few voices per clip. A clip nothing has played or held for a while (that of an unloaded scene) is
/// let go from the device. Without a device the game runs silent.
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable
{
    /// <summary>Spatial sounds fade out completely at this distance (metres).</summary>
    public const float HearingDistance = 45f;
    private const int OneShotVoices = 4;
    private const long IdleFrames = 600;

    private readonly Dictionary<SoundClip, ClipVoices> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly IdleTracker<SoundClip> _clipUse = new(IdleFrames, checkEvery: 120, ReferenceEqualityComparer.Instance);
    private readonly List<SoundClip> _idleClips = new();
    // Pooled objects show and hide their sources all the time; their voices are reused rather than reallocated.
    private readonly Stack<Voice> _spareVoices = new();
    private long _frame;
    private bool _effectsPaused;

    private sealed class ClipVoices
    {
        public Sound Base;
        public Sound[] Shots = [];
        public int Next;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public SoundClip? Clip;
        public int PlayCount = -1;
        public bool Paused;
        public long Seen;
    }

    public RaylibAudio(Log log)
    {
        Raylib_cs.Raylib.InitAudioDevice();
        Enabled = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!Enabled) log.Warning("No sound device; the game runs silent.");
    }

    public bool Enabled { get; }

    public void Update(World world)
    {
        if (!Enabled) return;
        _frame++;
        var mixer = AudioMixer.Of(world);
        var listener = AudioListener.Current(world)?.GameObject;
        var ear = listener?.Position ?? Vector3.Zero;
        var earRight = listener?.Right ?? Vector3.UnitX;

        if (mixer.EffectsPaused != _effectsPaused)
        {
            _effectsPaused = mixer.EffectsPaused;
            foreach (var clip in _clips.Values)
                foreach (var shot in clip.Shots)
                {
                    if (_effectsPaused) Raylib_cs.Raylib.PauseSound(shot);
                    else Raylib_cs.Raylib.ResumeSound(shot);
                }
        }

        var sources = mixer.Sources;
        for (var i = 0; i < sources.Count; i++) UpdateSource(sources[i], mixer, ear, earRight);

        foreach (var (source, voice) in _voices)
            if (voice.Seen != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            var voice = _voices[source];
            Raylib_cs.Raylib.StopSound(voice.Sound);
            Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound);
            _voices.Remove(source);
            voice.Sound = default;
            voice.Clip = null;
            voice.PlayCount = -1;
            voice.Paused = false;
            _spareVoices.Push(voice);
        }
        _gone.Clear();

        var pending = mixer.PendingOneShots;
        for (var i = 0; i < pending.Count; i++)
        {
            var shot = pending[i];
            var clip = Clip(shot.Clip);
            _clipUse.Use(shot.Clip);
            var sound = clip.Shots[clip.Next];
            clip.Next = (clip.Next + 1) % clip.Shots.Length;
            var (volume, pan) = shot.Spatial ? Place(shot.Position, ear, earRight) : (1f, 0.5f);
            Raylib_cs.Raylib.SetSoundVolume(sound, mixer.Effective(shot.Volume, music: false) * volume);
            Raylib_cs.Raylib.SetSoundPan(sound, pan);
            Raylib_cs.Raylib.PlaySound(sound);
        }
        mixer.ClearPending();
        ReleaseIdleClips();
    }

    private void ReleaseIdleClips()
    {
        _clipUse.EndFrame(_idleClips);
        foreach (var clip in _idleClips)
        {
            var voices = _clips[clip];
            var sounding = false;
            foreach (var shot in voices.Shots) sounding |= Raylib_cs.Raylib.IsSoundPlaying(shot);
            if (sounding)
            {
                _clipUse.Use(clip);
                continue;
            }
            foreach (var shot in voices.Shots) Raylib_cs.Raylib.UnloadSoundAlias(shot);
            Raylib_cs.Raylib.UnloadSound(voices.Base);
            _clips.Remove(clip);
        }
        _idleClips.Clear();
    }

    private void UpdateSource(AudioSource source, AudioMixer mixer, Vector3 ear, Vector3 earRight)
    {
        // An empty clip makes no device sound, and raylib cannot alias one: treat it as no clip.
        if (source.Clip is null || source.Clip.Samples.Length == 0) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
            _voices[source] = voice;
        }
        voice.Seen = _frame;
        _clipUse.Use(source.Clip);
        if (voice.Clip != source.Clip)
        {
            if (voice.Clip is not null) { Raylib_cs.Raylib.StopSound(voice.Sound); Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound); }
            voice.Sound = Raylib_cs.Raylib.LoadSoundAlias(Clip(source.Clip).Base);
            voice.Clip = source.Clip;
            voice.PlayCount = -1;
        }

        if (!source.IsPlaying)
        {
            if (Raylib_cs.Raylib.IsSoundPlaying(voice.Sound) || voice.Paused) Raylib_cs.Raylib.StopSound(voice.Sound);
            voice.Paused = false;
            voice.PlayCount = source.PlayCount;
            return;
        }

        var (volume, pan) = source.Spatial ? Place(source.GameObject.Position, ear, earRight) : (1f, 0.5f);
        Raylib_cs.Raylib.SetSoundVolume(voice.Sound, mixer.Effective(source.Volume, source.IsMusic) * volume);
        Raylib_cs.Raylib.SetSoundPan(voice.Sound, pan);

        if (source.IsPaused)
        {
            if (!voice.Paused) { Raylib_cs.Raylib.PauseSound(voice.Sound); voice.Paused = true; }
            return;
        }
        if (voice.Paused) { Raylib_cs.Raylib.ResumeSound(voice.Sound); voice.Paused = false; }
        var restarted = voice.PlayCount != source.PlayCount;
        voice.PlayCount = source.PlayCount;
        // A looping sound is started again whenever the device finished it.
        if (restarted || (source.Loop && !Raylib_cs.Raylib.IsSoundPlaying(voice.Sound))) Raylib_cs.Raylib.PlaySound(voice.Sound);
    }

    /// <summary>Loudness by distance and left/right balance (raylib: 0.5 centre, towards 0 the right ear).</summary>
    private static (float Volume, float Pan) Place(Vector3 at, Vector3 ear, Vector3 earRight)
    {
        var offset = at - ear;
        var distance = offset.Length();
        var fade = Math.Clamp(1f - distance / HearingDistance, 0f, 1f);
        var side = distance > 1e-3f ? Vector3.Dot(offset / distance, earRight) : 0f;
        return (fade * fade, 0.5f - side * 0.4f);
    }

    private ClipVoices Clip(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices;
        voices = new ClipVoices { Base = LoadSound(clip) };
        voices.Shots = new Sound[OneShotVoices];
        for (var i = 0; i < OneShotVoices; i++) voices.Shots[i] = Raylib_cs.Raylib.LoadSoundAlias(voices.Base);
        _clips[clip] = voices;
        return voices;
    }

    private static Sound LoadSound(SoundClip clip)
    {
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = samples,
            };
            // The sound keeps its own copy of the samples.
            return Raylib_cs.Raylib.LoadSoundFromWave(wave);
        }
    }

    public void Dispose()
    {
        if (!Enabled) return;
        foreach (var voice in _voices.Values) Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var clip in _clips.Values)
        {
            foreach (var shot in clip.Shots) Raylib_cs.Raylib.UnloadSoundAlias(shot);
            Raylib_cs.Raylib.UnloadSound(clip.Base);
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
