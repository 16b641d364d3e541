using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;

namespace Grimfield.Game.Autoplay;

/// <summary>
/// The bot's way around walls: a path on the world's walk grid, or, where the stage built none, on a grid of the
/// bot's own made once from the stage's still colliders around it. Plans again now and then as the goal moves;
/// nothing is allocated after the grid is made.
/// </summary>
internal sealed class BotPathing
{
    private const float Replan = 0.5f;
    private const float ReachCorner = 0.7f;
    private const float AreaHalf = 45f;

    private readonly World _world;
    private readonly List<Vector3> _path = new(128);
    private PathFinder? _own;
    private int _corner;
    private float _replanIn;
    private Vector3 _goal;

    public BotPathing(World world) => _world = world;

    /// <summary>Whether the last plan found a way (false: head straight for the goal).</summary>
    public bool HasWay { get; private set; }

    /// <summary>Drops the grid and the plan (a new stage).</summary>
    public void Reset()
    {
        _own = null;
        _path.Clear();
        HasWay = false;
        _replanIn = 0f;
    }

    /// <summary>Builds the bot's own grid around a point if the world has none (call once the stage stands).</summary>
    public void Prepare(Vector3 around)
    {
        if (_world.Navigation.Grid is not null || _own is not null) return;
        var settings = new NavGridSettings
        {
            Area = new Aabb(around - new Vector3(AreaHalf, 30f, AreaHalf), around + new Vector3(AreaHalf, 30f, AreaHalf)),
        };
        _own = new PathFinder(NavGrid.Build(_world.Physics, settings));
    }

    /// <summary>The point to walk towards now on the way from <paramref name="from"/> to <paramref name="goal"/>.</summary>
    public Vector3 Next(Vector3 from, Vector3 goal, float dt)
    {
        _replanIn -= dt;
        if (_replanIn <= 0f || Vector3.DistanceSquared(goal, _goal) > 4f)
        {
            _replanIn = Replan;
            _goal = goal;
            HasWay = _world.Navigation.Grid is not null ? _world.Navigation.FindPath(from, goal, _path) : _own?.FindPath(from, goal, _path) ?? false;
            _corner = 0;
        }
        if (!HasWay) return goal;
        while (_corner < _path.Count - 1 && Flat(_path[_corner] - from) < ReachCorner) _corner++;
        return _corner < _path.Count ? _path[_corner] : goal;
    }

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);
}
