using System.Numerics;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// The picture the 3D world is drawn into when it is drawn at less than the window's resolution, then stretched over
/// the window (smoothly filtered) before the HUD is drawn on top at full size.
/// </summary>
internal sealed class WorldTarget : IDisposable
{
    private RenderTexture2D _target;

    /// <summary>The size a world drawn at <paramref name="scale"/> of a window this size is drawn at.</summary>
    public static (int Width, int Height) SizeFor(int width, int height, float scale) =>
        (Math.Max(1, (int)MathF.Round(width * scale)), Math.Max(1, (int)MathF.Round(height * scale)));

    /// <summary>Starts drawing into a picture of <paramref name="width"/> × <paramref name="height"/>; false (draw
    /// straight to the window) when the card cannot give one.</summary>
    public bool Begin(int width, int height)
    {
        if (_target.Id == 0 || _target.Texture.Width != width || _target.Texture.Height != height)
        {
            Release();
            _target = Raylib_cs.Raylib.LoadRenderTexture(width, height);
            if (_target.Id == 0 || !Rlgl.FramebufferComplete(_target.Id))
            {
                Release();
                return false;
            }
            Raylib_cs.Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }
        Raylib_cs.Raylib.BeginTextureMode(_target);
        Raylib_cs.Raylib.ClearBackground(Color.Black);
        return true;
    }

    /// <summary>Ends the world's drawing and lays it over the whole window.</summary>
    public void Present(int windowWidth, int windowHeight)
    {
        Raylib_cs.Raylib.EndTextureMode();
        var texture = _target.Texture;
        // A drawn-into picture is stored bottom row first: read it upside down to show it upright.
        Raylib_cs.Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, -texture.Height),
            new Rectangle(0, 0, windowWidth, windowHeight), Vector2.Zero, 0f, Color.White);
    }

    /// <summary>Gives the picture back to the card (the world is drawn at full size again).</summary>
    public void Release()
    {
        if (_target.Id != 0) Raylib_cs.Raylib.UnloadRenderTexture(_target);
        _target = default;
    }

    public void Dispose() => Release();
}
