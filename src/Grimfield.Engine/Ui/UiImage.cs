using System.Numerics;

namespace Grimfield.Engine.Ui;

public enum FillMethod { None, Horizontal, Radial }

/// <summary>A picture or a plain colour, optionally only partly filled (bars and round timers).</summary>
public sealed class UiImage : Component
{
    public PixelImage? Picture { get; set; }
    public Rgba Color { get; set; } = Rgba.White;
    public FillMethod Fill { get; set; } = FillMethod.None;
    public float FillAmount { get; set; } = 1f;

    /// <summary>Whether a pointer over this image stops reaching things behind it.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Picture pixels at each edge that keep their size when the picture is stretched (rounded frames).</summary>
    public int SliceBorder { get; set; }

    /// <summary>Radial fill starts at the top and runs clockwise unless this is false.</summary>
    public bool Clockwise { get; set; } = true;

    /// <summary>
    /// Where in the picture (0 to 1 across and down) each corner of the rectangle takes its colour from, for a part
    /// of a picture shown turned (a map that turns with the player); null shows the whole picture upright.
    /// </summary>
    public PictureCorners? Corners { get; set; }
}

/// <summary>Places in a picture, 0 to 1 across and down, for the four corners of a rectangle.</summary>
public readonly record struct PictureCorners(Vector2 TopLeft, Vector2 TopRight, Vector2 BottomRight, Vector2 BottomLeft);
