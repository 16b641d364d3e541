namespace Grimfield.Shooter;

/// <summary>How an enemy of a kind moves and fights.</summary>
public enum EnemyStyle
{
    /// <summary>Shambles straight at the player.</summary>
    Shamble,

    /// <summary>Sprints straight at the player.</summary>
    Sprint,

    /// <summary>Heavy and slow, hits hard.</summary>
    Heavy,

    /// <summary>Circles at a distance, then lunges.</summary>
    Circle,

    /// <summary>Stops, rears with a visible wind-up, then charges.</summary>
    Charge,
}

/// <summary>One enemy kind's numbers, from content/enemies.json.</summary>
public sealed record EnemyStats
{
    /// <summary>Kind name: "walker", "runner", "brute", "wolf", "bear".</summary>
    public required string Kind { get; init; }
    public EnemyStyle Style { get; init; }
    public float Health { get; init; } = 100f;
    public float WalkSpeed { get; init; } = 1f;
    public float ChaseSpeed { get; init; } = 1.6f;
    public float AttackDamage { get; init; } = 10f;
    public float AttackReach { get; init; } = 1.5f;

    /// <summary>Seconds between blows.</summary>
    public float AttackSeconds { get; init; } = 1.2f;

    /// <summary>When in the swing the blow lands.</summary>
    public float AttackHitAt { get; init; } = 0.45f;

    public float SightRange { get; init; } = 30f;

    /// <summary>Full angle of the sight cone in degrees.</summary>
    public float SightAngle { get; init; } = 120f;

    /// <summary>A shot within this distance is heard.</summary>
    public float HearingRange { get; init; } = 45f;

    /// <summary>Degrees per second it turns.</summary>
    public float TurnSpeed { get; init; } = 240f;

    /// <summary>Seconds a hit holds it in its flinch.</summary>
    public float FlinchSeconds { get; init; } = 0.35f;

    public float Radius { get; init; } = 0.35f;
    public float Height { get; init; } = 1.8f;
    public float HeadHeight { get; init; } = 1.62f;
    public float HeadRadius { get; init; } = 0.17f;

    /// <summary>Circling distance (wolves) or charge start distance (bears).</summary>
    public float CircleDistance { get; init; } = 6f;

    /// <summary>Lunge or charge speed.</summary>
    public float BurstSpeed { get; init; } = 9f;

    /// <summary>Wind-up before a charge or a lunge.</summary>
    public float WindUpSeconds { get; init; } = 0.8f;

    /// <summary>Seconds a body stays after death.</summary>
    public float BodySeconds { get; init; } = 30f;
}
