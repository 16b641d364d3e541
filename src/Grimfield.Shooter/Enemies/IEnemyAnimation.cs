namespace Grimfield.Shooter;

/// <summary>
/// The enemy's animated model, as the kit drives it. States: "Idle", "Walk", "Run", "Attack", "Damage" (a flinch),
/// "Death". The scene supplies the model (the kit knows no meshes); a missing one plays nothing.
/// </summary>
public interface IEnemyAnimation
{
    /// <summary>Cross-fades to a state; the same state carries on unless <paramref name="restart"/>.</summary>
    void Play(string state, bool restart = false);

    /// <summary>Playback speed (a runner's legs turn faster than a walker's).</summary>
    float Speed { get; set; }
}

/// <summary>The animation state names the kit plays.</summary>
public static class EnemyAnimations
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Attack = "Attack";
    public const string Damage = "Damage";
    public const string Death = "Death";
}
