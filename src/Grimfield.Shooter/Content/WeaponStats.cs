namespace Grimfield.Shooter;

/// <summary>What a weapon is: its numbers, as content/weapons.json gives them (one entry per weapon number).</summary>
public sealed record WeaponStats
{
    /// <summary>The weapon number used everywhere (carousel, mission list, armory serial); -1 for the grenade.</summary>
    public int Number { get; init; }

    /// <summary>Configured name ("AK47"); the game's workshop keys follow it.</summary>
    public required string Name { get; init; }

    /// <summary>Object name ("Sniper", "Grenade"); the game's scope and grenade hooks look at it.</summary>
    public required string ObjectName { get; init; }

    public int Damage { get; init; } = 20;

    /// <summary>Metres a shot reaches.</summary>
    public float Range { get; init; } = 100f;

    /// <summary>Shots per second at most.</summary>
    public float FireRate { get; init; } = 5f;

    /// <summary>Holding the trigger keeps firing.</summary>
    public bool Automatic { get; init; }

    /// <summary>Cartridges per magazine; 0 means no magazine: each shot spends one reserve round.</summary>
    public int Magazine { get; init; } = 30;

    public int Pellets { get; init; } = 1;

    /// <summary>Cone half-angle of a shot in degrees, hip-fire.</summary>
    public float Spread { get; init; } = 1f;

    /// <summary>Cone half-angle while aiming down the sights.</summary>
    public float AimSpread { get; init; } = 0.3f;

    /// <summary>Degrees the view kicks up per shot.</summary>
    public float Recoil { get; init; } = 1f;

    public float ReloadSeconds { get; init; } = 1.6f;
    public float DrawSeconds { get; init; } = 0.35f;
    public int Reserve { get; init; } = 60;
    public int MaxReserve { get; init; } = 200;

    /// <summary>Field of view while aiming; 0 keeps the normal one.</summary>
    public float AimFieldOfView { get; init; } = 50f;

    /// <summary>Aiming looks through a scope (the view model hides, the scope picture shows).</summary>
    public bool Scope { get; init; }

    /// <summary>Sound name of a shot in the sound library.</summary>
    public string Sound { get; init; } = "";

    /// <summary>Thrown instead of fired (the grenade): fuse, throw speed and blast below apply.</summary>
    public bool Thrown { get; init; }

    public float Fuse { get; init; } = 2.5f;
    public float ThrowSpeed { get; init; } = 15f;
    public float BlastRadius { get; init; } = 7f;
    public float BlastDamage { get; init; } = 200f;

    public bool HasMagazine => Magazine > 0;
    public float ShotInterval => 1f / FireRate;
}

/// <summary>The melee swing every weapon has.</summary>
public sealed record MeleeStats
{
    public int Damage { get; init; } = 35;
    public float Range { get; init; } = 1.8f;
    public float Seconds { get; init; } = 0.55f;

    /// <summary>When in the swing the blow lands.</summary>
    public float HitAt { get; init; } = 0.18f;
}
