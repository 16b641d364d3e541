namespace Grimfield.Shooter;

/// <summary>How much of a blast reaches a point.</summary>
public static class BlastFalloff
{
    /// <summary>damage × clamp(1 − distance ÷ radius, 0, 1); nothing for a radius of 0 or less.</summary>
    public static float Damage(float damage, float distance, float radius)
    {
        if (radius <= 0f || !float.IsFinite(distance)) return 0f;
        return damage * Math.Clamp(1f - distance / radius, 0f, 1f);
    }
}
