using System.Numerics;

namespace Grimfield.Engine;

/// <summary>How a positional sound fades with distance beyond its minimum distance.</summary>
public enum Rolloff
{
    /// <summary>As minimum ÷ distance, like sound in the open, easing to silence over the last tenth before the maximum.</summary>
    Logarithmic,
    /// <summary>Straight down from full at the minimum distance to nothing at the maximum.</summary>
    Linear,
}

/// <summary>The positional sound model: how loud a sound is at a distance and where it sits between the ears.</summary>
public static class SpatialSound
{
    /// <summary>The louder ear never takes all of a sound; a touch always reaches the other.</summary>
    public const float MaxPan = 0.8f;

    /// <summary>The share of a sound's volume heard at <paramref name="distance"/>: 1 up to the minimum, 0 from the maximum on.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, Rolloff rolloff = Rolloff.Logarithmic)
    {
        if (!float.IsFinite(distance) || distance < 0f) return 0f;
        minDistance = MathF.Max(0f, minDistance);
        if (maxDistance <= minDistance) return distance <= minDistance ? 1f : 0f;
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        if (rolloff == Rolloff.Linear) return 1f - (distance - minDistance) / (maxDistance - minDistance);
        var roll = minDistance > 0f ? minDistance / distance : 0f;
        // The last tenth of the way eases to nothing, so a sound never stops on a step as its source walks off.
        var edge = Math.Clamp((maxDistance - distance) / (maxDistance * 0.1f), 0f, 1f);
        return roll * edge;
    }

    /// <summary>−1 all left … 0 centre … +1 all right (kept within <see cref="MaxPan"/>), for a sound at <paramref name="at"/>.</summary>
    public static float Pan(Vector3 at, Vector3 ear, Vector3 earRight)
    {
        var offset = at - ear;
        var distance = offset.Length();
        if (distance < 1e-3f) return 0f;
        var right = earRight.LengthSquared() > 1e-8f ? Vector3.Normalize(earRight) : Vector3.UnitX;
        return Math.Clamp(Vector3.Dot(offset / distance, right), -1f, 1f) * MaxPan;
    }

    /// <summary>
    /// Volume share and pan of a sound heard from a listener: the spatial blend mixes the positional result (1)
    /// with a flat one (0: full volume, centred).
    /// </summary>
    public static (float Gain, float Pan) Hear(Vector3 at, float spatialBlend, float minDistance, float maxDistance, Rolloff rolloff,
        Vector3 ear, Vector3 earRight)
    {
        var blend = float.IsFinite(spatialBlend) ? Math.Clamp(spatialBlend, 0f, 1f) : 0f;
        if (blend <= 0f) return (1f, 0f);
        var heard = Attenuation(Vector3.Distance(at, ear), minDistance, maxDistance, rolloff);
        return (blend * heard + (1f - blend), Pan(at, ear, earRight) * blend);
    }
}
