using Grimfield.Game.Autoplay;
using Grimfield.Game.Scenes;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Mission;

[Collection(ServicesCollection.Name)]
public sealed class EndPanelButtonsTests : ServicesTest
{
    [Fact]
    public void Only_panels_that_leave_the_stored_level_alone_offer_a_restart()
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, 5, survival: false, weapon: 0);
        Step();
        var gc = World.FindFirst<MissionHudDriver>()!.Scene.Controller;
        // The completion stores the next level first: a restart from there would set up level 6 in scene 1.
        Assert.Null(gc.Panels[4].FindChild("RestartButton"));
        Assert.NotNull(gc.Panels[4].FindChild("NextButton"));
        Assert.NotNull(gc.Panels[4].FindChild("MainMenuButton"));
        Assert.NotNull(gc.Panels[3].FindChild("RestartButton"));
        Assert.NotNull(gc.Panels[2].FindChild("RestartButton"));
    }
}
