namespace Grimfield.Engine.Physics;

/// <summary>
/// The layers objects sit on (<see cref="GameObject.Layer"/>, 0 to 31) and masks of them. Ray casts, overlaps
/// and movers take a mask: bit n set means layer n counts.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    /// <summary>Left out of <see cref="DefaultQueryMask"/> (markers, helper volumes).</summary>
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int Player = 8;
    public const int Pickups = 9;
    public const int Projectiles = 10;
    public const int Bodies = 11;
    public const int Terrain = 12;
    public const int Enemies = 13;

    public const int AllMask = ~0;

    /// <summary>What queries see unless told otherwise: everything but <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultQueryMask = ~(1 << IgnoreRaycast);

    public static int Mask(int layer) => layer is >= 0 and < 32 ? 1 << layer : 0;

    public static int Mask(int a, int b) => Mask(a) | Mask(b);

    public static int Mask(int a, int b, int c) => Mask(a) | Mask(b) | Mask(c);

    public static int Mask(ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var l in layers) mask |= Mask(l);
        return mask;
    }

    /// <summary>Every layer but the given one.</summary>
    public static int AllBut(int layer) => ~Mask(layer);

    public static bool Contains(int mask, int layer) => (mask & Mask(layer)) != 0;
}

/// <summary>Whether a query counts trigger volumes.</summary>
public enum TriggerQuery
{
    Ignore,
    Include,
}
