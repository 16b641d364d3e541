using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>The root of a user interface: scaled from the reference resolution to the window.</summary>
public sealed class Canvas : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Canvases draw in increasing order; higher ones take input first.</summary>
    public int SortOrder { get; set; }
}
