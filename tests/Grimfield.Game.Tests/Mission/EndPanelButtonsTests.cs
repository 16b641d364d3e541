/*
 * Launches missions directly, without going through the menu, and inspects what was set up: the
 * buttons on the end panels and the key bindings in use. Both classes register the scenes, start a
 * mission and step one frame before looking at anything.
 */
using Grimfield.Engine;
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
        // Level 5 is played in scene 1, so a restart that read the stored next level would
        // mismatch the scene.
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

[Collection(ServicesCollection.Name)]
public sealed class StraightIntoMissionTests : ServicesTest
{
    [Fact]
    public void A_mission_started_without_the_menu_uses_the_players_stored_keys()
    {
        var defaults = Grimfield.Shooter.ShooterBindings.Default();
        var changed = Grimfield.Game.Menu.KeyBindings.With(defaults, defaults.Reload with { Key = Key.F });
        // Saved before the launch, since the mission has to pick the changed key up from the
        // preferences by itself.
        Grimfield.Game.Menu.KeyBindings.Save(World.Prefs, changed);
        GameScenes.Register(World);
        MissionLaunch.Start(World, 1, survival: false, weapon: 0);
        Step();
        Assert.Equal(Key.F, Grimfield.Shooter.ShooterInput.Of(World).Bindings.Reload.Key);
    }
}
