using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// Makes enemies from its templates at its own place: first after <see cref="StartDelay"/> seconds of game time, then
/// every <see cref="Period"/> seconds, each time the game allows (<see cref="IShooterHooks.MaySpawn"/>). A spawned
/// enemy gets the spawner's waypoint group and hunt flag, and heads for the player when hunting, else its route.
/// </summary>
public sealed class EnemySpawner : Component
{
    private Rng _rng = new(7);

    /// <summary>What it may spawn; one is drawn at random each time.</summary>
    public List<GameObject> Templates { get; } = new();

    public WaypointGroup? Waypoints { get; set; }

    /// <summary>Spawned enemies hunt the player at once.</summary>
    public bool HuntPlayer { get; set; } = true;

    /// <summary>Whole seconds of game time before the first check.</summary>
    public int StartDelay { get; set; }

    public float Period { get; set; } = 25f;

    /// <summary>Enemies made so far.</summary>
    public int Spawned { get; private set; }

    /// <summary>Raised for every enemy made (the game counts them, the minimap shows them).</summary>
    public event Action<EnemySpawner, GameObject>? Made;

    public ulong Seed { set => _rng = new Rng(value); }

    protected override void Start()
    {
        World.Timers.Every(this, nameof(Check), StartDelay, Period, Check);
    }

    /// <summary>One timed check: asks the game, draws a template and makes the enemy.</summary>
    public void Check()
    {
        if (!ShooterHooks.Of(World).MaySpawn(this)) return;
        if (Templates.Count == 0) return;
        var template = Templates[_rng.Range(0, Templates.Count)];
        if (template is null) return;
        Spawn(template);
    }

    /// <summary>Makes one enemy from a template, registered and started as the spawner's own.</summary>
    public GameObject Spawn(GameObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        var go = World.Copy(template);
        go.Position = GameObject.Position;
        go.Rotation = GameObject.Rotation;
        go.SetActive(true);
        if (go.GetComponent<EnemyBrain>() is { } brain)
        {
            brain.Waypoints = Waypoints;
            brain.HuntPlayer = HuntPlayer;
            brain.Seed = _rng.NextULong();
        }
        Spawned++;
        Made?.Invoke(this, go);
        return go;
    }
}
