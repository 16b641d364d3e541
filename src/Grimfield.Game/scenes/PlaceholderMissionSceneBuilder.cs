using Grimfield.Engine;

namespace Grimfield.Game.Scenes;

/// <summary>Stands in for a mission scene until missions are built.</summary>
public sealed class PlaceholderMissionSceneBuilder : SceneBuilder
{
    public PlaceholderMissionSceneBuilder(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    public override void Build(World world)
    {
        world.Create($"Mission{SceneIndex}");
    }
}
