using Grimfield.Engine;

namespace Grimfield.Game.Scenes;

/// <summary>The title screen; becomes the menu scene.</summary>
public sealed class TitleSceneBuilder : SceneBuilder
{
    public override void Build(World world)
    {
        world.Create("Title");
    }
}
