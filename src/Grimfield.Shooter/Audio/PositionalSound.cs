using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// Plays a clip once at a point with distance roll-off: full volume within <c>minDistance</c>, falling as
/// minDistance ÷ distance beyond it, and nothing past <c>maxDistance</c>; a spatial blend of 0 plays it flat.
/// </summary>
public static class PositionalSound
{
    /// <summary>The share of the volume heard at a distance (the roll-off above).</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance)
    {
        if (distance >= maxDistance) return 0f;
        if (distance <= minDistance || minDistance <= 0f) return distance <= 0f || minDistance > 0f ? 1f : 0f;
        // Fade the last tenth of the way to the far limit to nothing, so a sound never stops on a step.
        var roll = minDistance / distance;
        var edge = Math.Clamp((maxDistance - distance) / (maxDistance * 0.1f), 0f, 1f);
        return roll * edge;
    }

    /// <summary>Plays <paramref name="clip"/> at <paramref name="position"/>; nothing when the clip is null or out of reach.</summary>
    public static void PlayClipAt(World world, SoundClip? clip, Vector3 position, float volume = 0.75f, float spatialBlend = 1f,
        float pitch = 1f, float minDistance = 1f, float maxDistance = 500f)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (clip is null || volume <= 0f) return;
        var mixer = AudioMixer.Of(world);
        var listener = AudioListener.Current(world);
        if (listener is null || spatialBlend <= 0f)
        {
            mixer.PlayFlat(clip, volume);
            return;
        }
        var distance = Vector3.Distance(listener.GameObject.Position, position);
        var heard = Attenuation(distance, minDistance, maxDistance);
        var blended = volume * (spatialBlend * heard + (1f - spatialBlend));
        if (blended <= 0.002f) return;
        // The mixer pans by position; its own roll-off is left out by handing it the already-attenuated volume.
        mixer.PlayAt(clip, position, blended);
        _ = pitch;
    }
}
