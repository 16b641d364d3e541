namespace Grimfield.Engine;

/// <summary>
/// Whether the window gets 4× multisampling, from the graphics quality (0 low, 1 medium, 2 high): low never,
/// high always, medium only on a graphics card. A software renderer (Mesa's llvmpipe or softpipe, the Windows
/// GDI fallback) fills every sample on the processor, which doubles a frame's cost there, so medium leaves it off.
/// </summary>
public static class Antialiasing
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    /// <summary>Multisampling is asked for when the window opens (it cannot be switched on a live window).</summary>
    public static bool Requested(int quality) => quality >= Medium;

    /// <summary>Whether a window opened with multisampling should be opened again without it.</summary>
    public static bool DropOn(int quality, string? renderer) => quality == Medium && IsSoftware(renderer);

    /// <summary>Whether the OpenGL renderer's name is one of the processor-only renderers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase));
}
