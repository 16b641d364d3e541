using Grimfield.Engine;

namespace Grimfield.Game.Mission;

/// <summary>Keeps one ammunition pickup for the chosen weapon available: a new one at most every <see cref="spawnDelay"/> seconds.</summary>
public sealed class ItemsSpawner : Component
{
    /// <summary>The pickup it places (the mission sets the chosen weapon's).</summary>
    public GameObject? template;

    public float spawnDelay = 30f;
    public float spawnTime = -1024f;
    public GameObject? NPCInstance;
    public float timeLeft;
    public bool unlimitedSpawning = true;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;

    protected override void Update()
    {
        var now = (float)World.Time.Now;
        if (unlimitedSpawning && !Exists(NPCInstance) && spawnTime + spawnDelay < now) Spawn(template);
    }

    public void Spawn(GameObject? what)
    {
        if (what is null) return;
        var copy = World.Copy(what);
        copy.Position = GameObject.Position;
        copy.Rotation = GameObject.Rotation;
        copy.SetActive(true);
        NPCInstance = copy;
        spawnTime = (float)World.Time.Now;
        spawnedNpcAmt += 1;
    }

    // A pickup handed back to a pool is hidden rather than removed: either way it is gone from the level.
    private static bool Exists(GameObject? go) => go is { IsAlive: true, IsRemovalPending: false, ActiveSelf: true };
}
