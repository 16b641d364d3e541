namespace Grimfield.Engine;

/// <summary>A picture as plain data, row by row from the top; the backend turns it into a texture once.</summary>
public sealed class PixelImage
{
    public PixelImage(string name, int width, int height, Rgba[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new Rgba[width * height];
        if (Pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    /// <summary>Bumped when the pixels change, so the backend knows to upload again.</summary>
    public int Version { get; private set; }

    public Rgba this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }

    public void MarkChanged() => Version++;
}
