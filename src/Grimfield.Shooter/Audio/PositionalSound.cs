using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// The kit's positional one-shot player: a clip once at a point, with volume, spatial blend (0 flat, 1 fully
/// positional), pitch, and the distances between which it rolls off (full within the minimum, nothing past the
/// maximum). The engine's mixer works out loudness and pan from the listener each frame.
/// </summary>
public static class PositionalSound
{
    /// <summary>Plays <paramref name="clip"/> at <paramref name="position"/>; nothing when the clip is null.</summary>
    public static void PlayClipAt(World world, SoundClip? clip, Vector3 position, float volume = 0.75f, float spatialBlend = 1f,
        float pitch = 1f, float minDistance = 1f, float maxDistance = 500f)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (clip is null || !(volume > 0f)) return;
        AudioMixer.Of(world).Play(new OneShot(clip, position, volume, spatialBlend > 0f, pitch, minDistance, maxDistance, Math.Clamp(spatialBlend, 0f, 1f)));
    }
}
