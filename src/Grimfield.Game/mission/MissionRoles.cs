namespace Grimfield.Game.Mission;

/// <summary>What the mission reads and changes on a weapon controller.</summary>
public interface IMissionWeapon
{
    /// <summary>The weapon is carried and can be drawn.</summary>
    bool HaveWeapon { get; set; }

    /// <summary>Reserve ammunition (outside the magazine).</summary>
    int Reserve { get; set; }

    int MaxReserve { get; }
}

/// <summary>What the mission reads and changes on the player controller.</summary>
public interface IMissionPlayer
{
    float HitPoints { get; }
    float MaxHitPoints { get; }

    /// <summary>Heals by an amount, capped at the maximum; the health bar follows.</summary>
    void Heal(float amount);
}
