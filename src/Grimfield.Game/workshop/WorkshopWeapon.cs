namespace Grimfield.Game.Workshop;

/// <summary>The workshop's six weapons, by slot index (the order of its selection buttons and display models).</summary>
public enum WorkshopWeapon
{
    Pistol = 0,
    Shotgun = 1,
    MP5 = 2,
    M4 = 3,
    AK = 4,
    Grenade = 5,
}
