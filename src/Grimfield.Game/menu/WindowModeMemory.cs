using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>
/// Keeps the fullscreen key's choice in the store, as if it had been made on the settings panel, so the next
/// start opens the window the same way and the panel shows it; the window's size goes with it, so coming back
/// from fullscreen on a later start gives the window the player had. Heard in every scene, for the whole run.
/// </summary>
public static class WindowModeMemory
{
    public static void Follow(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var prefs = world.Prefs;
        DisplaySettings.Of(world).ModeToggled += wish =>
        {
            prefs.SetInt(ProgressKeys.WindowMode, StoredValue(wish.Mode));
            prefs.SetInt(ProgressKeys.ScreenWidth, wish.Width);
            prefs.SetInt(ProgressKeys.ScreenHeight, wish.Height);
        };
    }

    /// <summary>The stored number of a window mode: 0 windowed, 1 borderless fullscreen.</summary>
    public static int StoredValue(WindowMode mode) => mode == WindowMode.BorderlessFullscreen ? 1 : 0;
}
