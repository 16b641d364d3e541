using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Autoplay;

/// <summary>Starts a mission without the menu: writes the keys the menu would write and loads the level's game scene.</summary>
public static class MissionLaunch
{
    /// <summary>The game scene of a level: 1 to 5 scene 1, 6 to 10 scene 2, 11 upward scene 3; below 1 scene 1 (whose controller reports the missing level).</summary>
    public static int SceneFor(int level) => level switch
    {
        <= 5 => GameScenes.FirstMission,
        <= 10 => GameScenes.FirstMission + 1,
        _ => GameScenes.LastMission,
    };

    public static void Apply(IPrefs prefs, int level, bool survival, int weapon)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetInt(ProgressKeys.GameMode, survival ? ProgressKeys.GameModeSurvival : ProgressKeys.GameModeStory);
        prefs.SetInt(ProgressKeys.Level, level);
        prefs.SetInt(ProgressKeys.Weapon, weapon);
    }

    public static void Start(World world, int level, bool survival, int weapon)
    {
        ArgumentNullException.ThrowIfNull(world);
        Apply(world.Prefs, level, survival, weapon);
        // Straight into a mission the menu never ran: the player's own keys come from the store here.
        Shooter.ShooterInput.Of(world).Bindings = Menu.KeyBindings.Load(world.Prefs);
        world.Scenes.Load(SceneFor(level));
    }
}
