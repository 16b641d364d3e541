using System.Numerics;
using Grimfield.Engine;
using Grimfield.Shooter;

namespace Grimfield.Game.Items;

/// <summary>
/// The mission's body drops (ammunition and health pickups), copied ahead of play and handed out again, so a
/// kill's drop builds no objects. A pickup taken goes back here; a template never registered is still copied.
/// The running mission's pool is found through the world and lets go of it when its scene unloads.
/// </summary>
public sealed class DropPool : Component
{
    private readonly Dictionary<GameObject, int> _indexOf = new();
    private ObjectPool? _pool;

    /// <summary>The running mission's pool, or null outside a mission.</summary>
    public static DropPool? Of(World world) => world.Get<DropPool>();

    protected override void Awake()
    {
        _pool = GameObject.GetComponent<ObjectPool>() ?? GameObject.AddComponent<ObjectPool>();
        World.Set(this);
    }

    protected override void OnRemoved()
    {
        if (World.Get<DropPool>() == this) World.Set<DropPool>(null);
    }

    /// <summary>Keeps <paramref name="spares"/> hidden copies of a drop ready; a template registered twice keeps its first entry.</summary>
    public void Register(GameObject template, int spares)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (_indexOf.ContainsKey(template)) return;
        _indexOf[template] = _pool!.Register(template, spares);
    }

    /// <summary>A drop of <paramref name="template"/> shown at a place: a spare when the template is pooled, else a new copy.</summary>
    public static GameObject Place(World world, GameObject template, Vector3 position, Quaternion rotation)
    {
        if (Of(world) is { _pool: { } pool } drops && drops._indexOf.TryGetValue(template, out var index))
            return pool.Spawn(index, position, rotation);
        var copy = world.Copy(template);
        copy.Position = position;
        copy.Rotation = rotation;
        copy.SetActive(true);
        return copy;
    }

    /// <summary>A pickup that has been used: back to the pool it came from, or removed when it came from none.</summary>
    public static void TakeAway(GameObject pickup)
    {
        ArgumentNullException.ThrowIfNull(pickup);
        var world = pickup.World;
        if (Of(world) is { _pool: { } pool } && pool.IndexOf(pickup) is > 0 and var index) pool.Recycle(index, pickup);
        else world.Remove(pickup);
    }
}
