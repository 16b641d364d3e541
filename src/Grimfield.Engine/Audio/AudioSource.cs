namespace Grimfield.Engine;

/// <summary>
/// Plays a clip from its object. It tracks its own play position in real time so the game (and a test) can
/// ask whether it is still playing; the window mirrors that state onto the sound device.
/// </summary>
public sealed class AudioSource : Component
{
    private bool _playing;

    public SoundClip? Clip { get; set; }
    public float Volume { get; set; } = 1f;
    public bool Loop { get; set; }

    /// <summary>Heard from its position through the listener; otherwise flat.</summary>
    public bool Spatial { get; set; } = true;

    /// <summary>Counts as music: follows the music volume and ignores the pause of sound effects.</summary>
    public bool IsMusic { get; set; }

    /// <summary>Starts playing on its first start step.</summary>
    public bool PlayOnStart { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlayTime { get; private set; }

    /// <summary>Bumped by every <see cref="Play"/>, so the backend restarts a sound that is played again.</summary>
    public int PlayCount { get; private set; }

    public bool IsPlaying => _playing && Clip is not null;

    /// <summary>True while the global pause of sound effects holds this source.</summary>
    public bool IsPaused => IsPlaying && !IsMusic && AudioMixer.Of(World).EffectsPaused;

    public void Play()
    {
        if (Clip is null) return;
        _playing = true;
        PlayTime = 0f;
        PlayCount++;
    }

    public void Stop()
    {
        _playing = false;
        PlayTime = 0f;
    }

    /// <summary>Plays a clip once over whatever this source plays, from its position.</summary>
    public void PlayOneShot(SoundClip clip, float volume = 1f)
    {
        if (!IsShown) return;
        AudioMixer.Of(World).Enqueue(new OneShot(clip, GameObject.Position, Volume * volume, Spatial));
    }

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || IsPaused) return;
        var length = Clip!.Seconds;
        PlayTime += World.Time.RealDelta;
        if (PlayTime < length) return;
        if (Loop && length > 0f) PlayTime %= length;
        else Stop();
    }

    protected internal override void OnShown() => AudioMixer.Of(World).Add(this);

    protected internal override void OnHidden()
    {
        AudioMixer.Of(World).Remove(this);
        Stop();
    }
}
