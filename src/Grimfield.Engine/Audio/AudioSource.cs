namespace Grimfield.Engine;

/// <summary>
/// Plays a clip from its object. It tracks its own play position in real time so the game (and a test) can
/// ask whether it is still playing; the window mirrors that state onto the sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _playing;
    private float _pitch = 1f;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Heard from its position through the listener; otherwise flat. The same as a spatial blend of 1 or 0.</summary>
    public bool Spatial
    {
        get => SpatialBlend > 0f;
        set => SpatialBlend = value ? 1f : 0f;
    }

    /// <summary>0 flat … 1 fully positional.</summary>
    public float SpatialBlend { get; set; } = 1f;

    /// <summary>Playback speed and pitch together (2 is an octave up and twice as fast).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0.1f, 4f) : 1f;
    }

    /// <summary>Full volume within this distance (metres); roll-off starts beyond it.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Nothing is heard from this distance on.</summary>
    public float MaxDistance { get; set; } = 500f;

    public Rolloff Rolloff { get; set; } = Rolloff.Logarithmic;

    /// <summary>Counts as music: follows the music volume and ignores the pause of sound effects.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Plays on through the pause of sound effects (menu sounds over a paused mission).</summary>
    public bool IgnorePause { get; set; }

    /// <summary>How loud it is heard this frame, all volumes and distance counted (worked out by the mixer).</summary>
    public float HeardVolume { get; internal set; }

    /// <summary>Where it is heard, −1 left … +1 right.</summary>
    public float HeardPan { get; internal set; }

    /// <summary>Starts playing on its first start step.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlayTime { get; private set; }

    /// <summary>Bumped by every <see cref="Play"/>, so the backend restarts a sound that is played again.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _playing && Clip is not null;

    /// <summary>True while the global pause of sound effects holds this source.</summary>
    public bool IsPaused => IsPlaying && !IsMusic && !IgnorePause && World.Audio.EffectsPaused;

    public void Play()
    {
        if (Clip is null) return;
        _playing = true;
        PlayTime = 0f;
        PlayCount++;
        if (IsShown) World.Audio.Hear(this);
    }

    public void Stop()
    {
        _playing = false;
        PlayTime = 0f;
    }

    /// <summary>
    /// Plays a clip once over whatever this source plays, from its position and with its settings, on a voice of its
    /// own, so quick repeats (automatic fire) overlap instead of cutting each other off.
    /// </summary>
    public SoundVoice? PlayOneShot(SoundClip clip, float volume = 1f)
    {
        if (!IsShown) return null;
        return World.Audio.Play(new OneShot(clip, GameObject.Position, Volume * volume, Spatial, Pitch, MinDistance, MaxDistance,
            SpatialBlend, Rolloff, IgnorePause || IsMusic));
    }

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || IsPaused) return;
        var length = Clip!.Seconds;
        PlayTime += World.Time.RealDelta * _pitch;
        if (PlayTime < length) return;
        if (Loop && length > 0f) PlayTime %= length;
        else Stop();
    }

    protected internal override void OnShown() => World.Audio.Add(this);

    protected internal override void OnHidden()
    {
        World.Audio.Remove(this);
        Stop();
    }
}
