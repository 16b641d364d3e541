using Grimfield.Engine;
using Grimfield.Game.Services;

namespace Grimfield.Game.Scenes;

/// <summary>
/// The start of a run, the same in the window and in tests: the game's scenes, the run's services and the
/// first scene (the menu, or the gallery of generated art).
/// </summary>
public static class GameStartup
{
    /// <summary>
    /// Registers the scenes, makes the services and opens the first scene (the menu unless <paramref name="openFirst"/>
    /// opens another, a mission started from the command line). Returns null when the game is running, or what went
    /// wrong when not even the menu could be built (the platform was asked to quit).
    /// </summary>
    public static Exception? Start(World world, string dataFolder, bool gallery = false, bool sandbox = false, Action<World>? openFirst = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameScenes.Register(world);
        Menu.WindowModeMemory.Follow(world);
        if (sandbox)
        {
            // The kit's test yard runs on its own: no services, no sign-in.
            world.Scenes.Load(GameScenes.Sandbox);
        }
        else if (gallery)
        {
            world.Scenes.Load(GameScenes.Gallery);
        }
        else
        {
            ServicesSetup.Install(world, dataFolder);
            if (openFirst is not null) openFirst(world);
            else world.Scenes.Load(GameScenes.Menu);
        }
        return world.Scenes.Failure;
    }
}
