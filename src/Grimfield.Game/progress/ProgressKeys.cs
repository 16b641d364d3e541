using System.Globalization;

namespace Grimfield.Game.Progress;

/// <summary>
/// Every key the game keeps in the saved progress store, spelled exactly as stored, with the default each
/// reader names. Where two readers name different defaults both are given; the difference is deliberate
/// (a mission started before the settings were ever opened runs on the mission's defaults).
/// Booleans are integers: 1 true, 0 false.
/// </summary>
public static class ProgressKeys
{
    public const string Coins = "Coins";
    public const int CoinsDefault = 0;

    /// <summary>Kills over all story missions; survival runs do not add to it.</summary>
    public const string TotalKills = "TotalKills";
    public const int TotalKillsDefault = 0;

    public const string UnlockedLevel = "UnlockedLevel";
    public const int UnlockedLevelDefault = 1;

    /// <summary>Level number of the next mission.</summary>
    public const string Level = "Level";
    public const int LevelDefault = 0;

    /// <summary>0 story; any other value survival (exactly 1 also removes ammunition crates and the backpack).</summary>
    public const string GameMode = "gameMode";
    public const int GameModeMissionDefault = 0;
    public const int GameModeMenuDefault = 1;
    public const int GameModeStory = 0;
    public const int GameModeSurvival = 1;

    /// <summary>Best survival score of slot <paramref name="slot"/> (a game scene's own slot, the menu's 1, 2, 3).</summary>
    public static string HighScore(int slot) => Numbered(HighScorePrefix, slot);
    public const string HighScorePrefix = "HighScore_";
    public const int HighScoreDefault = 0;

    public const string Sound = "Sound";
    public const int SoundDefault = 1;

    /// <summary>Music on or off; in a mission also the music volume.</summary>
    public const string Music = "Music";
    public const int MusicDefault = 1;

    /// <summary>Index in the graphics quality drop-down; only remembered and shown again.</summary>
    public const string Graphics = "Graphics";
    public const int GraphicsDefault = 0;

    /// <summary>Look sensitivity (float).</summary>
    public const string Snesi = "snesi";
    public const float SnesiMissionDefault = 3.5f;
    public const float SnesiWrittenBySettings = 4f;

    /// <summary>Index of the chosen crosshair picture.</summary>
    public const string Crosshair = "Crosshair";
    public const int CrosshairMissionDefault = 1;
    public const int CrosshairSettingsDefault = 0;
    public const int CrosshairWrittenBySettings = 1;

    public const string PrivacyPolicy = "privacypolicy";
    public const int PrivacyPolicyDefault = 0;

    /// <summary>Version text of the last test start-up (string).</summary>
    public const string Version = "version";
    public const string VersionDefault = "0";

    /// <summary>Weapon number taken into a mission.</summary>
    public const string Weapon = "weapon";
    public const int WeaponDefault = 0;

    /// <summary>1 when carousel weapon <paramref name="weapon"/> is owned.</summary>
    public static string WeaponOwned(int weapon) => Numbered(Weapon, weapon);
    public const int WeaponOwnedDefault = 0;

    /// <summary>Reserve ammunition carried into a mission with weapon <paramref name="weapon"/>.</summary>
    public static string Ammo(int weapon) => Numbered(AmmoPrefix, weapon);
    public const string AmmoPrefix = "Ammo";
    public const int AmmoDefault = 2;

    /// <summary>Owned or carried count of a gadget, by its configured weapon name.</summary>
    public static string InGame(string weaponName) => InGamePrefix + weaponName;
    public const string InGamePrefix = "InGame";
    public const string InGameGrenade = "InGameGrenade";
    public const string InGameMedic = "InGameMedic";
    public const int InGameDefault = 0;

    /// <summary>Upper limits of grenades and medic kits the consumables selector allows; never written.</summary>
    public const string GrenadeLimit = "grenade";
    public const string MedicLimit = "medic";
    public const int CarryLimitDefault = 5;

    /// <summary>Armory slots: serial number of the equipped weapon or gadget.</summary>
    public const string Primary = "primary";
    public const int PrimaryDefault = 5;
    public const string Gadget = "gadget";
    public const int GadgetDefault = 6;

    /// <summary>Non-zero when the armory weapon was bought.</summary>
    public static string Bought(string weaponName) => weaponName + BoughtSuffix;
    public const string BoughtSuffix = "_bought";
    public const int BoughtDefault = 0;

    /// <summary>Default of an armory weapon's level, read under the level key its catalogue entry names.</summary>
    public const int CatalogueLevelDefault = 1;

    /// <summary>Serial number of the armory weapon under a timed upgrade; negative when none runs.</summary>
    public const string UpgradeWeaponNo = "upgradeWeaponNo";
    public const int UpgradeWeaponNoDefault = -1;

    /// <summary>Wall-clock finish of the running timed upgrade as local date-time text; empty when none runs.</summary>
    public const string UpgradeFinishTime = "upgradeFinishTime";
    public const string UpgradeFinishTimeDefault = "";

    public const string PlayerName = "player_name";
    public const string PlayerNameDefault = "Player Name";

    /// <summary>Desktop settings of the settings panel: window, view and sound, each with the default a fresh install has.</summary>
    public const string ScreenWidth = "ScreenWidth";
    public const int ScreenWidthDefault = 1280;
    public const string ScreenHeight = "ScreenHeight";
    public const int ScreenHeightDefault = 720;
    /// <summary>0 windowed, 1 borderless fullscreen.</summary>
    public const string WindowMode = "WindowMode";
    public const int WindowModeDefault = 0;
    public const string VSync = "VSync";
    public const int VSyncDefault = 1;
    /// <summary>Most frames per second; 0 is no limit.</summary>
    public const string FrameRateLimit = "FrameRateLimit";
    public const int FrameRateLimitDefault = 0;
    /// <summary>Vertical field of view of the player's camera, in degrees (float).</summary>
    public const string FieldOfView = "FieldOfView";
    public const float FieldOfViewDefault = 70f;
    public const string InvertY = "InvertY";
    public const int InvertYDefault = 0;
    /// <summary>Volumes from 0 to 1 (floats); the music one is the desktop's, beside the mission's own "Music".</summary>
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string EffectsVolume = "EffectsVolume";
    public const float VolumeDefault = 1f;
    public const string Subtitles = "Subtitles";
    public const int SubtitlesDefault = 1;

    /// <summary>Held count of a collectable item: the key is the item's name exactly, case included.</summary>
    public static string Item(string itemName) => itemName;
    public const int ItemDefault = 0;

    public const string Rawplastic = "Rawplastic";
    public const string NutBoult = "Nut_boult";
    public const string Wood = "Wood";
    public const string Steelpipe = "Steelpipe";
    public const string Splinter = "Splinter";
    public const string Gunpowder = "gunpowder";
    public const string Wool = "Wool";
    public const string Cotton = "Cotton";
    public const string Plunger = "plunger";
    public const string Syringe = "syringe";
    public const string Painkiller = "painkiller";

    /// <summary>The collectable items the game names, in catalogue order.</summary>
    public static IReadOnlyList<string> CollectableItems { get; } =
        [Rawplastic, NutBoult, Wood, Steelpipe, Splinter, Gunpowder, Wool, Cotton, Plunger, Syringe, Painkiller];

    /// <summary>Workshop levels; the workshop reads them with default 1, the mission's weapons with 0.</summary>
    public const string AkLevel = "AK_Level";
    public const string Mp5Level = "MP5_Level";
    public const string M4Level = "M4_Level";
    public const string ShotgunLevel = "Shotgun_Level";
    public const string PistolLevel = "Pistol_Level";
    public const string GrenadeLevel = "Grenade_Level";
    public const int WorkshopLevelDefault = 1;
    public const int MissionWeaponLevelDefault = 0;

    public static IReadOnlyList<string> WorkshopLevels { get; } = [AkLevel, Mp5Level, M4Level, ShotgunLevel, PistolLevel, GrenadeLevel];

    /// <summary>The sniper rifle's level in missions; no screen writes it under this name of its own.</summary>
    public const string SniperLevel = "Sniper_Level";
    public const int SniperLevelDefault = 0;

    /// <summary>Seconds left on a workshop countdown; the default is the current row's configured time.</summary>
    public const string AkUpdateTimer = "AKUpdateTimer";
    public const string Mp5UpdateTimer = "MP5UpdateTimer";
    public const string M4UpdateTimer = "M4UpdateTimer";
    public const string ShotgunUpdateTimer = "ShotgunUpdateTimer";
    public const string PistolUpdateTimer = "PistolUpdateTimer";
    public const string GrenadeUpdateTimer = "GrenadeUpdateTimer";

    public static IReadOnlyList<string> WorkshopTimers { get; } =
        [AkUpdateTimer, Mp5UpdateTimer, M4UpdateTimer, ShotgunUpdateTimer, PistolUpdateTimer, GrenadeUpdateTimer];

    /// <summary>Most kills in one completed story run of a level (our own key).</summary>
    public static string BestKills(int level) => BestKillsPrefix + level.ToString(CultureInfo.InvariantCulture);
    public const string BestKillsPrefix = "BestKills_";
    public const int BestKillsDefault = 0;

    /// <summary>Quickest completion of a level in seconds; 0 when it was never completed (our own key).</summary>
    public static string BestTime(int level) => BestTimePrefix + level.ToString(CultureInfo.InvariantCulture);
    public const string BestTimePrefix = "BestTime_";
    public const int BestTimeDefault = 0;

    // Family keys for small numbers are made once, so reading them every frame costs nothing.
    private const int CachedNumbers = 32;
    private static readonly string[] HighScoreKeys = MakeNumbered(HighScorePrefix);
    private static readonly string[] WeaponKeys = MakeNumbered(Weapon);
    private static readonly string[] AmmoKeys = MakeNumbered(AmmoPrefix);

    private static string Numbered(string prefix, int n)
    {
        if ((uint)n < CachedNumbers)
        {
            var cached = prefix switch
            {
                HighScorePrefix => HighScoreKeys,
                Weapon => WeaponKeys,
                AmmoPrefix => AmmoKeys,
                _ => null,
            };
            if (cached is not null) return cached[n];
        }
        // The decimal text of the number, the same under every culture.
        return prefix + n.ToString(CultureInfo.InvariantCulture);
    }

    private static string[] MakeNumbered(string prefix)
    {
        var keys = new string[CachedNumbers];
        for (var i = 0; i < keys.Length; i++) keys[i] = prefix + i.ToString(CultureInfo.InvariantCulture);
        return keys;
    }
}
