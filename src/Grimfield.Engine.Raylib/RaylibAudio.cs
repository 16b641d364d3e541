/*
 * Once per Update, copies the state of the world's mixer onto raylib sounds. The samples of a clip
 * are loaded once as a base sound, and what is heard are aliases of it, one for each shown source
 * and one for each mixer voice. Sources are matched by a frame stamp, so those not seen in this
 * Update lose their alias, while mixer voices are matched to slots by index. Marks of use
 * collected on the way decide which base sounds are unloaded at the end. An alias plays from its
 * base's samples, so it has to be unloaded before the base.
 */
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
    /// <summary>
    /// Counted in calls of Update, not in time: at 60 frames a second 600 is ten seconds, and
    /// longer when frames are held lower.
    /// </summary>
    private const long IdleFrames = 600;

    private readonly Dictionary<SoundClip, ClipVoices> _clips = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<AudioSource> _gone = new();
    private readonly IdleTracker<SoundClip> _clipUse = new(IdleFrames, checkEvery: 120, ReferenceEqualityComparer.Instance);
    private readonly List<SoundClip> _idleClips = new();
    // Pooled objects show and hide their sources all the time; their voices are reused rather than reallocated.
    private readonly Stack<Voice> _spareVoices = new();
    /// <summary>
    /// Stamp of the current Update; a Voice whose Seen differs from it belongs to a source that was
    /// not shown this time.
    /// </summary>
    private long _frame;

    private sealed class ClipVoices
    {
        /// <summary>
        /// Holds the samples and is never played itself; only its aliases are.
        /// </summary>
        public Sound Base;
    }

    /// <summary>The device side of one mixer voice.</summary>
    private sealed class ShotSlot
    {
        /// <summary>
        /// An alias of the clip's base, valid only while Clip is not null.
        /// </summary>
        public Sound Sound;
        public SoundClip? Clip;
        /// <summary>
        /// Serial of the shot last started here; -1 stands for none.
        /// </summary>
        public int Serial = -1;
        public bool Paused;
    }

    /// <summary>
    /// Slot i follows mixer voice i whatever clip that plays, and keeps its alias after the shot
    /// ends, so the same clip can start again without a new one.
    /// </summary>
    private readonly ShotSlot[] _slots = CreateSlots();

    private static ShotSlot[] CreateSlots()
    {
        var slots = new ShotSlot[AudioMixer.MaxVoices];
        for (var i = 0; i < slots.Length; i++) slots[i] = new ShotSlot();
        return slots;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public SoundClip? Clip;
        /// <summary>
        /// The source's PlayCount last acted on; -1 makes a newly given clip count as restarted.
        /// </summary>
        public int PlayCount = -1;
        public bool Paused;
        public long Seen;
    }

    public RaylibAudio(Log log)
    {
        Raylib_cs.Raylib.InitAudioDevice();
        // Without a device Update and Dispose return at once, so no sound is ever loaded or
        // unloaded.
        Enabled = Raylib_cs.Raylib.IsAudioDeviceReady();
        if (!Enabled) log.Warning("No sound device; the game runs silent.");
    }

    public bool Enabled { get; }

    public void Update(World world)
    {
        if (!Enabled) return;
        _frame++;
        var mixer = AudioMixer.Of(world);
        var sources = mixer.Sources;
        // Sources come first, as they stamp their voices; the sweep below relies on those stamps.
        for (var i = 0; i < sources.Count; i++) UpdateSource(sources[i]);

        foreach (var (source, voice) in _voices)
            if (voice.Seen != _frame) _gone.Add(source);
        foreach (var source in _gone)
        {
            var voice = _voices[source];
            Raylib_cs.Raylib.StopSound(voice.Sound);
            Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound);
            _voices.Remove(source);
            // Cleared before it goes to the spares: with Clip null the next owner loads a fresh
            // alias and does not unload this one a second time.
            voice.Sound = default;
            voice.Clip = null;
            voice.PlayCount = -1;
            voice.Paused = false;
            _spareVoices.Push(voice);
        }
        _gone.Clear();

        var voices = mixer.Voices;
        for (var i = 0; i < voices.Count && i < _slots.Length; i++) UpdateShot(voices[i], _slots[i]);
        mixer.ClearPending();
        ReleaseIdleClips();
    }

    private void ReleaseIdleClips()
    {
        // Only slots need checking below: a shown source marks its clip in each Update, and the
        // voice of one no longer shown has been swept already, so no source voice holds an idle
        // clip.
        _clipUse.EndFrame(_idleClips);
        foreach (var clip in _idleClips)
        {
            var voices = _clips[clip];
            var sounding = false;
            // raylib does not report a paused sound as playing, so the slot's own flag is asked as
            // well.
            foreach (var slot in _slots)
                if (slot.Clip == clip) sounding |= slot.Paused || Raylib_cs.Raylib.IsSoundPlaying(slot.Sound);
            if (sounding)
            {
                // Marked as used again, so a clip still sounding is kept for now.
                _clipUse.Use(clip);
                continue;
            }
            // The aliases go first, and the slots are emptied, so that none points at the base
            // unloaded below.
            foreach (var slot in _slots)
            {
                if (slot.Clip != clip) continue;
                Raylib_cs.Raylib.UnloadSoundAlias(slot.Sound);
                slot.Sound = default;
                slot.Clip = null;
                slot.Serial = -1;
            }
            Raylib_cs.Raylib.UnloadSound(voices.Base);
            _clips.Remove(clip);
        }
        _idleClips.Clear();
    }

    private void UpdateShot(SoundVoice voice, ShotSlot slot)
    {
        if (!voice.IsPlaying || voice.Clip is null)
        {
            if (slot.Clip is not null && (slot.Paused || Raylib_cs.Raylib.IsSoundPlaying(slot.Sound))) Raylib_cs.Raylib.StopSound(slot.Sound);
            slot.Paused = false;
            return;
        }
        // A changed serial means the mixer has put another shot on this voice, even when the clip
        // is the same; PlaySound then starts the alias from its beginning.
        if (slot.Serial != voice.Serial)
        {
            _clipUse.Use(voice.Clip);
            if (slot.Clip != voice.Clip)
            {
                if (slot.Clip is not null) { Raylib_cs.Raylib.StopSound(slot.Sound); Raylib_cs.Raylib.UnloadSoundAlias(slot.Sound); }
                slot.Sound = Raylib_cs.Raylib.LoadSoundAlias(Clip(voice.Clip).Base);
                slot.Clip = voice.Clip;
            }
            slot.Serial = voice.Serial;
            slot.Paused = false;
            // Pitch is set only when a shot starts, whereas gain and pan are renewed in every
            // Update.
            Raylib_cs.Raylib.SetSoundPitch(slot.Sound, voice.Shot.Pitch);
            Apply(slot.Sound, voice.Gain, voice.Pan);
            Raylib_cs.Raylib.PlaySound(slot.Sound);
            return;
        }
        _clipUse.Use(voice.Clip);
        Apply(slot.Sound, voice.Gain, voice.Pan);
        // The flag lets the device be called only when the pause state changes.
        if (voice.IsPaused && !slot.Paused) { Raylib_cs.Raylib.PauseSound(slot.Sound); slot.Paused = true; }
        else if (!voice.IsPaused && slot.Paused) { Raylib_cs.Raylib.ResumeSound(slot.Sound); slot.Paused = false; }
    }

    /// <summary>The mixer's pan runs −1 left … +1 right; raylib's 1 is left, 0.5 centre, 0 right.</summary>
    private static void Apply(Sound sound, float gain, float pan)
    {
        Raylib_cs.Raylib.SetSoundVolume(sound, gain);
        Raylib_cs.Raylib.SetSoundPan(sound, 0.5f - pan * 0.5f);
    }

    private void UpdateSource(AudioSource source)
    {
        // An empty clip makes no device sound, and raylib cannot alias one: treat it as no clip.
        if (source.Clip is null || source.Clip.Samples.Length == 0) return;
        if (!_voices.TryGetValue(source, out var voice))
        {
            voice = _spareVoices.Count > 0 ? _spareVoices.Pop() : new Voice();
            _voices[source] = voice;
        }
        // Reached only with a usable clip: a source whose clip was taken away stays unstamped, and
        // its voice is swept in the same Update.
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
            // Keeps up with the count while stopped, so only a play begun after this counts as a
            // restart.
            voice.PlayCount = source.PlayCount;
            return;
        }

        Apply(voice.Sound, source.HeardVolume, source.HeardPan);
        Raylib_cs.Raylib.SetSoundPitch(voice.Sound, source.Pitch);

        // Returns without taking over PlayCount, so a play begun during the pause is still seen as
        // a restart when the pause ends.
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

    /// <summary>
    /// Loads the base on first use; later calls return the same one until ReleaseIdleClips removes
    /// it.
    /// </summary>
    private ClipVoices Clip(SoundClip clip)
    {
        if (_clips.TryGetValue(clip, out var voices)) return voices;
        voices = new ClipVoices { Base = LoadSound(clip) };
        _clips[clip] = voices;
        return voices;
    }

    private static Sound LoadSound(SoundClip clip)
    {
        // Pinned so the collector cannot move the array while raylib reads it. With one channel
        // the number of samples is also the number of frames.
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

    /// <summary>
    /// Aliases go before their bases, and the device last. Spare voices gave up their aliases when
    /// they were swept, so they hold nothing to unload.
    /// </summary>
    public void Dispose()
    {
        if (!Enabled) return;
        foreach (var voice in _voices.Values) Raylib_cs.Raylib.UnloadSoundAlias(voice.Sound);
        foreach (var slot in _slots)
            if (slot.Clip is not null) Raylib_cs.Raylib.UnloadSoundAlias(slot.Sound);
        foreach (var clip in _clips.Values) Raylib_cs.Raylib.UnloadSound(clip.Base);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
