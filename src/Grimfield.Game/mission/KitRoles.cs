using Grimfield.Engine;
using Grimfield.Shooter;

namespace Grimfield.Game.Mission;

/// <summary>The mission's view of a kit weapon on the same object.</summary>
public sealed class MissionWeapon : Component, IMissionWeapon
{
    public required WeaponController Weapon { get; init; }

    public bool HaveWeapon { get => Weapon.HaveWeapon; set => Weapon.HaveWeapon = value; }
    public int Reserve { get => Weapon.Reserve; set => Weapon.Reserve = value; }
    public int MaxReserve => Weapon.MaxReserve;
}

/// <summary>The mission's view of the kit's player controller on the same object.</summary>
public sealed class MissionPlayer : Component, IMissionPlayer
{
    public required PlayerController Player { get; init; }

    public float HitPoints => Player.HitPoints;
    public float MaxHitPoints => Player.MaxHitPoints;
    public void Heal(float amount) => Player.Heal(amount, hungerOrThirst: false);
}
