using Grimfield.Engine;
using Grimfield.Game.Gallery;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Scenes;

/// <summary>Build indices of the game's scenes: 0 the menu, 1-3 the mission scenes, 10 the gallery of generated art and sound.</summary>
public static class GameScenes
{
    public const int Menu = 0;
    public const int FirstMission = 1;
    public const int LastMission = 3;
    public const int Gallery = 10;

    /// <summary>The test yard of the first-person kit.</summary>
    public const int Sandbox = 11;

    /// <summary>Registers every scene with the world's scene manager; a scene that cannot be built is told on the menu.</summary>
    public static void Register(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        world.Scenes.BuildFailed += (_, name, e) => MenuNotice.Post($"{name} could not be opened ({e.Message}). The details are in the log.");
        world.Scenes.Register(Menu, "Menu", () => new MenuSceneBuilder());
        for (var i = FirstMission; i <= LastMission; i++)
        {
            var index = i;
            world.Scenes.Register(index, $"Mission{index}", () => new MissionSceneBuilder(index, world.Resources));
        }
        world.Scenes.Register(Gallery, "Gallery", () => new GallerySceneBuilder());
        world.Scenes.Register(Sandbox, "Sandbox", () => new Grimfield.Game.Sandbox.SandboxSceneBuilder());
    }
}
