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
}
