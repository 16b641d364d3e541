/*
 * Checks the minimap picture of a started mission against the scene it was drawn from. The mission
 * runs for one frame, then the picture's block pixels are counted and the player's position is
 * converted to a pixel that must not be a block.
 */
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The minimap's picture of the stage: the open ground where the player starts, and the stage's buildings as blocks.</summary>
[Collection(ServicesCollection.Name)]
public sealed class StageMapTests : ServicesTest
{
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void The_minimap_shows_the_stage_with_its_buildings_and_open_ground_where_the_player_starts(int level)
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, level, survival: false, weapon: 0);
        Step();
        var scene = World.FindFirst<MissionHudDriver>()!.Scene;
        var minimap = World.FindFirst<Minimap>()!;
        var picture = minimap.Area!.Picture!;
        Assert.Equal(scene.Terrain.Shape.Size, minimap.AreaSize);

        var blocks = picture.Pixels.Count(p => p == StageMap.Block);
        // Between 0.5% and 50% of the picture must be buildings: 50 to 5000 pixels out of 10000.
        // This rules out both an empty map and one that is mostly blocked.
        Assert.InRange(blocks, picture.Pixels.Length / 200, picture.Pixels.Length / 2);
        var start = StageMap.ToPicture(scene.Player.Position, minimap.AreaSize);
        // ToPicture gives shares of the picture's sides, so 0.5 on a width of 256 is column 128.
        var under = picture[(int)(start.X * picture.Width), (int)(start.Y * picture.Height)];
        Assert.NotEqual(StageMap.Block, under);
    }
}
