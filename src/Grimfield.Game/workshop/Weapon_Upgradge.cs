namespace Grimfield.Game.Workshop;

/// <summary>
/// One level row of a weapon's workshop table. The row whose index is the weapon's level is its current row:
/// its prices and <see cref="Time"/> are the step to the next level, its texts and bars describe the level now.
/// Only <see cref="Time"/> and <see cref="isUpdateing"/> change while playing.
/// </summary>
public sealed class Weapon_Upgradge
{
    public string Level = "";
    public int Rawplastic;
    public int Nut_boult;
    public int Wood;
    public int SteelPipe;
    public int Coin;

    /// <summary>The step's countdown in seconds as configured; once restored or counting, the seconds left.</summary>
    public int Time;

    public bool isUpdateing;
    public float defaultAccuracy;
    public float defaultDamage;
    public float defaultCapacity;

    public Weapon_Upgradge Clone() => (Weapon_Upgradge)MemberwiseClone();
}
