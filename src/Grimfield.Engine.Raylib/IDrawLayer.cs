using Grimfield.Engine;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Something the window draws each frame on top of the world's meshes: the user interface, world-space
/// labels, debug views. <see cref="Draw3D"/> runs inside the 3D pass with the active camera set;
/// <see cref="Draw2D"/> runs after it, in window pixels.
/// </summary>
public interface IDrawLayer
{
    void Draw3D(World world, Raylib_cs.Camera3D camera);
    void Draw2D(World world);
}
