namespace Grimfield.Shooter;

/// <summary>What an enemy is doing.</summary>
public enum EnemyState
{
    /// <summary>Standing, waiting to see or hear the player.</summary>
    Idle,

    /// <summary>Walking its waypoint route.</summary>
    Patrol,

    /// <summary>Just noticed the player: turns towards them for a moment.</summary>
    Notice,

    /// <summary>Going to where it last saw or heard the player.</summary>
    Hunt,

    /// <summary>Running at the player it can see.</summary>
    Chase,

    /// <summary>In reach: swinging or biting.</summary>
    Attack,

    /// <summary>Flinching from a hit.</summary>
    Flinch,

    /// <summary>A wolf keeping its distance round the player before it lunges.</summary>
    Circle,

    /// <summary>The visible wind-up before a lunge or a charge.</summary>
    WindUp,

    /// <summary>A straight lunge or charge.</summary>
    Burst,

    Dead,
}
