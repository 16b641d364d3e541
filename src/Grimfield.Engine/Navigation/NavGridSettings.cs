using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Navigation;

/// <summary>How a walk grid is made from a stage's colliders.</summary>
public sealed class NavGridSettings
{
    /// <summary>Side of a cell in metres; small enough that a fence between two cells blocks both.</summary>
    public float CellSize { get; set; } = 0.5f;

    /// <summary>The widest and tallest walker the grid is made for.</summary>
    public float AgentRadius { get; set; } = 0.4f;
    public float AgentHeight { get; set; } = 1.8f;

    /// <summary>Highest rise between neighbouring cells a walker takes in its stride.</summary>
    public float MaxStep { get; set; } = 0.35f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Solid colliders on these layers are ground or obstacles.</summary>
    public int SolidMask { get; set; } = Layers.Mask(Layers.Default, Layers.Terrain);

    /// <summary>Trigger volumes on these layers are kept out of (water).</summary>
    public int AvoidMask { get; set; } = Layers.Mask(Layers.Water);

    /// <summary>The area to cover; empty means the bounds of every solid collider on <see cref="SolidMask"/>.</summary>
    public Aabb? Area { get; set; }
}
