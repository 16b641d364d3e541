using System.Numerics;

namespace Grimfield.Engine;

/// <summary>
/// One of the mixer's voices playing a one-shot: what it plays, for how long it has played and how it is heard
/// this frame. The window mirrors each voice onto a device sound; <see cref="Serial"/> changes at every start.
/// </summary>
public sealed class SoundVoice
{
    internal SoundVoice(int slot) => Slot = slot;

    public int Slot { get; }
    public OneShot Shot { get; internal set; }
    public SoundClip? Clip => IsPlaying ? Shot.Clip : null;
    public bool IsPlaying { get; internal set; }
    public int Serial { get; internal set; }

    /// <summary>Seconds played, counting the pitch (a voice at pitch 2 ends in half the clip's length).</summary>
    public float Elapsed { get; internal set; }
    public float Length => Shot.Clip is { } clip && Shot.Pitch > 0f ? clip.Seconds / Shot.Pitch : 0f;

    /// <summary>Held by the pause of sound effects.</summary>
    public bool IsPaused { get; internal set; }

    /// <summary>Final device volume (source volume, distance, master and effects volume) and pan (−1 left … +1 right).</summary>
    public float Gain { get; internal set; }
    public float Pan { get; internal set; }

    public Vector3 Position => Shot.Position;
}
