namespace Grimfield.Engine.Raylib;

/// <summary>
/// Saves the frame just drawn whenever the game asks for a picture of it (the gallery's automatic tour).
/// Put it after the interface layer so the picture has everything on it.
/// </summary>
public sealed class RequestedScreenshots(Func<RaylibHost?> host, Func<string?> nextRequest) : IDrawLayer
{
    public void Draw3D(World world, Raylib_cs.Camera3D camera) { }

    public void Draw2D(World world)
    {
        if (nextRequest() is not { } path) return;
        host()?.SaveScreenshot(path);
    }
}
