/*
 * Holds the string keys for the sounds as compile-time constants and groups some of them into
 * lists. Single sounds have their own constant, while sounds with several takes exist only as
 * generated names, built once by Takes when the class is initialised. Code that produces or looks
 * up a take must therefore use the same stem and numbering as the lists here.
 */
namespace Grimfield.Art.Sound;

/// <summary>Every sound the library builds, by the name the game asks for.</summary>
public static class SoundNames
{
    public const string Pistol = "Pistol";
    public const string Ak47 = "AK47";
    public const string M4 = "M4";
    public const string Mp5 = "MP5";
    public const string Shotgun = "Shotgun";
    public const string Sniper = "Sniper";
    public const string Reload = "Reload";
    public const string EmptyClick = "EmptyClick";
    public const string GrenadeThrow = "GrenadeThrow";
    public const string GrenadeBounce = "GrenadeBounce";
    public const string Explosion = "Explosion";
    public const string ZombieAttack = "ZombieAttack";
    public const string WolfGrowl = "WolfGrowl";
    public const string WolfHowl = "WolfHowl";
    public const string BearRoar = "BearRoar";
    public const string PlayerHurt = "PlayerHurt";
    public const string PlayerDeath = "PlayerDeath";
    public const string HitFlesh = "HitFlesh";
    public const string HitWood = "HitWood";
    public const string HitStone = "HitStone";
    public const string Pickup = "Pickup";
    public const string Heal = "Heal";
    public const string UiClick = "UiClick";
    public const string UiHover = "UiHover";
    public const string Alert = "Alert";
    public const string MenuMusic = "MenuMusic";
    public const string MissionMusic = "MissionMusic";

    /// <summary>How many takes of each repeated sound exist; a player picks one at random so repeats do not drone.</summary>
    public const int StepVariants = 4;
    public const int GroanVariants = 4;

    public static readonly IReadOnlyList<string> Guns = [Pistol, Ak47, M4, Mp5, Shotgun, Sniper];
    /// <summary>
    /// Raising a variant count lengthens its list by itself. The counts are const, so they already
    /// hold their values when these initialisers run, wherever they are declared.
    /// </summary>
    public static readonly IReadOnlyList<string> StepGrass = Takes("StepGrass", StepVariants);
    public static readonly IReadOnlyList<string> StepHard = Takes("StepHard", StepVariants);
    public static readonly IReadOnlyList<string> ZombieGroan = Takes("ZombieGroan", GroanVariants);
    public static readonly IReadOnlyList<string> Music = [MenuMusic, MissionMusic];

    /// <summary>
    /// Numbers takes from 1, not 0: "StepGrass" with a count of 4 gives StepGrass1 to StepGrass4,
    /// so list index 0 holds the name ending in 1.
    /// </summary>
    private static string[] Takes(string stem, int count)
    {
        var names = new string[count];
        for (var i = 0; i < count; i++)
            names[i] = stem + (i + 1);
        return names;
    }
}
