using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Grimfield.Engine;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// GPU textures of <see cref="PixelImage"/>s, uploaded on first use and again when the picture's version
/// changes. Textures not drawn for a while are freed, so pictures no longer shown do not pile up.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private const long EvictAfterFrames = 600;
    // Entries are kept in the table itself and room is made for a stage's pictures from the start, so a picture seen
    // again in play (after being freed while out of sight) is uploaded without managed garbage.
    private readonly Dictionary<PixelImage, Entry> _entries = new(64, ReferenceEqualityComparer.Instance);
    private readonly List<PixelImage> _stale = new(64);
    private long _frame;

    private struct Entry
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    private readonly TextureWrap _wrap;

    /// <summary>UI pictures clamp at their edges; tiling surface textures repeat.</summary>
    public TextureCache(TextureWrap wrap = TextureWrap.Clamp) => _wrap = wrap;

    public int Count => _entries.Count;

    public unsafe Texture2D Get(PixelImage picture)
    {
        ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, picture);
        if (!Unsafe.IsNullRef(ref e))
        {
            e.LastUsed = _frame;
            if (e.Version != picture.Version)
            {
                fixed (Rgba* p = picture.Pixels) Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
                e.Version = picture.Version;
            }
            return e.Texture;
        }
        Texture2D tex;
        fixed (Rgba* p = picture.Pixels)
        {
            var image = new Image
            {
                Data = p,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        }
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(tex, _wrap);
        _entries[picture] = new Entry { Texture = tex, Version = picture.Version, LastUsed = _frame };
        return tex;
    }

    /// <summary>Call once per drawn frame.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        foreach (var (picture, e) in _entries)
            if (_frame - e.LastUsed > EvictAfterFrames) _stale.Add(picture);
        foreach (var picture in _stale)
        {
            Raylib_cs.Raylib.UnloadTexture(_entries[picture].Texture);
            _entries.Remove(picture);
        }
        _stale.Clear();
    }

    /// <summary>Frees every texture; pictures drawn again are uploaded afresh.</summary>
    public void Clear()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }

    public void Dispose() => Clear();
}
