using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>PixelImage → texture, uploaded once and again only when the picture's version moves.</summary>
public sealed unsafe class TextureCache
{
    private readonly Dictionary<PixelImage, (Texture2D Texture, int Version)> _textures = new();

    public Texture2D Get(PixelImage image)
    {
        if (_textures.TryGetValue(image, out var entry))
        {
            if (entry.Version == image.Version) return entry.Texture;
            fixed (Rgba* pixels = image.Pixels) Raylib_cs.Raylib.UpdateTexture(entry.Texture, pixels);
            _textures[image] = (entry.Texture, image.Version);
            return entry.Texture;
        }

        Texture2D texture;
        fixed (Rgba* pixels = image.Pixels)
        {
            var img = new Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        _textures[image] = (texture, image.Version);
        return texture;
    }

    public void Clear()
    {
        foreach (var (texture, _) in _textures.Values) Raylib_cs.Raylib.UnloadTexture(texture);
        _textures.Clear();
    }
}
