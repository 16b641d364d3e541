using System.Numerics;

namespace Grimfield.Engine.Navigation;

/// <summary>
/// A world's navigation: the walk grid of the loaded stage, one path finder on it and the shown agents (for
/// keeping them apart). The stage builds the grid once its colliders are in place; a scene change drops it.
/// </summary>
public sealed class Navigator
{
    private readonly World _world;
    private readonly List<NavAgent> _agents = new();
    private PathFinder? _finder;

    internal Navigator(World world) => _world = world;

    public NavGrid? Grid => _finder?.Grid;
    public IReadOnlyList<NavAgent> Agents => _agents;

    /// <summary>Builds the walk grid from the world's colliders as they stand now.</summary>
    public NavGrid Build(NavGridSettings? settings = null)
    {
        var grid = NavGrid.Build(_world.Physics, settings);
        Use(grid);
        return grid;
    }

    public void Use(NavGrid? grid)
    {
        _finder = grid is null ? null : new PathFinder(grid);
        Version++;
    }

    /// <summary>Bumped whenever the grid changes; agents plan again.</summary>
    public int Version { get; private set; }

    /// <summary>A path of corner points; false (empty list) when there is no grid or no way.</summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (_finder is null)
        {
            path.Clear();
            return false;
        }
        return _finder.FindPath(start, goal, path);
    }

    /// <summary>Whether a walk joins two points (no grid: assumed so).</summary>
    public bool Reachable(Vector3 a, Vector3 b) => _finder?.Reachable(a, b) ?? true;

    internal void Add(NavAgent a) => _agents.Add(a);
    internal void Remove(NavAgent a) => _agents.RemoveSame(a);

    internal void Clear() => Use(null);
}
