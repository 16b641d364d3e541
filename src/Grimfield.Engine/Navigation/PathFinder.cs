using System.Numerics;

namespace Grimfield.Engine.Navigation;

/// <summary>
/// A* on a <see cref="NavGrid"/> with buffers made once, so a search allocates nothing. The cell path is then pulled
/// tight: a corner is kept only where the straight line past it is blocked.
/// </summary>
public sealed class PathFinder
{
    private const float Diagonal = 1.41421356f;

    private readonly NavGrid _grid;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heap;
    private readonly float[] _heapKey;
    private readonly int[] _where;
    private readonly int[] _inHeap;
    private readonly List<int> _cells = new(256);
    private int _heapCount;
    private int _search;

    public PathFinder(NavGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        _grid = grid;
        var n = grid.CellCount;
        _cost = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new int[n];
        _heapKey = new float[n];
        _where = new int[n];
        _inHeap = new int[n];
    }

    public NavGrid Grid => _grid;

    /// <summary>Cells a search may open before it gives up (a very large stage with no way through).</summary>
    public int MaxExpansions { get; set; } = 60_000;

    /// <summary>
    /// How strongly the search leans towards the goal: 1 finds the shortest walk; a little more opens far fewer
    /// cells on open ground for a walk at most that much longer (and in practice barely longer, after pulling tight).
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.2f;

    /// <summary>Cells opened by the last search (for the bench).</summary>
    public int LastExpansions { get; private set; }

    /// <summary>
    /// Fills <paramref name="path"/> with corner points from <paramref name="start"/> to <paramref name="goal"/> (the
    /// goal's cell centre is replaced by the goal itself). False, with the list empty, when no walk joins them.
    /// A start or goal just off the walkable cells (against a wall) uses the nearest walkable cell.
    /// </summary>
    public bool FindPath(Vector3 start, Vector3 goal, List<Vector3> path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        LastExpansions = 0;
        var from = _grid.NearestWalkable(start, 4);
        var to = _grid.NearestWalkable(goal, 4);
        if (from < 0 || to < 0 || _grid.Region(from) != _grid.Region(to)) return false;
        if (!Search(from, to)) return false;

        // Cells from the goal back to the start, then pulled tight from the start on.
        _cells.Clear();
        for (var c = to; c != from; c = _parent[c]) _cells.Add(c);
        _cells.Add(from);
        _cells.Reverse();
        var anchor = 0;
        for (var i = 1; i < _cells.Count; i++)
        {
            if (i + 1 < _cells.Count && _grid.ClearLine(_cells[anchor], _cells[i + 1])) continue;
            path.Add(_grid.CellPoint(_cells[i]));
            anchor = i;
        }
        if (path.Count == 0) path.Add(_grid.CellPoint(to));
        var end = path[^1];
        path[^1] = _grid.IsWalkable(goal) ? new Vector3(goal.X, end.Y, goal.Z) : end;
        return true;
    }

    /// <summary>Whether two points can reach each other on the grid (same region), without searching.</summary>
    public bool Reachable(Vector3 a, Vector3 b)
    {
        var from = _grid.NearestWalkable(a, 4);
        var to = _grid.NearestWalkable(b, 4);
        return from >= 0 && to >= 0 && _grid.Region(from) == _grid.Region(to);
    }

    private bool Search(int from, int to)
    {
        var stamp = ++_search;
        if (stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            Array.Clear(_inHeap);
            _search = stamp = 1;
        }
        var width = _grid.Width;
        var goalX = to % width;
        var goalZ = to / width;
        _heapCount = 0;
        _cost[from] = 0f;
        _parent[from] = from;
        _seen[from] = stamp;
        var weight = Math.Clamp(HeuristicWeight, 1f, 3f);
        Push(from, weight * Heuristic(from % width, from / width, goalX, goalZ));
        var expansions = 0;
        while (_heapCount > 0)
        {
            var current = Pop();
            _closed[current] = stamp;
            if (current == to)
            {
                LastExpansions = expansions;
                return true;
            }
            if (++expansions > MaxExpansions) break;
            var x = current % width;
            var z = current / width;
            for (var d = 0; d < 8; d++)
            {
                if (!_grid.Step(x, z, d, out var next) || _closed[next] == stamp) continue;
                var g = _cost[current] + (d >= 4 ? Diagonal : 1f);
                if (_seen[next] == stamp && g >= _cost[next]) continue;
                _seen[next] = stamp;
                _cost[next] = g;
                _parent[next] = current;
                Push(next, g + weight * Heuristic(next % width, next / width, goalX, goalZ));
            }
        }
        LastExpansions = expansions;
        return false;
    }

    /// <summary>Octile distance: straight steps plus diagonal ones.</summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return dx + dz + (Diagonal - 2f) * Math.Min(dx, dz);
    }

    /// <summary>Adds a cell to the open heap, or moves it up when it is there already with a worse key.</summary>
    private void Push(int cell, float key)
    {
        int i;
        if (_inHeap[cell] == _search && _heapKey[_where[cell]] > key) i = _where[cell];
        else if (_inHeap[cell] == _search) return;
        else
        {
            i = _heapCount++;
            _inHeap[cell] = _search;
        }
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heapKey[parent] <= key) break;
            Place(i, _heap[parent], _heapKey[parent]);
            i = parent;
        }
        Place(i, cell, key);
    }

    private void Place(int i, int cell, float key)
    {
        _heap[i] = cell;
        _heapKey[i] = key;
        _where[cell] = i;
    }

    private int Pop()
    {
        var top = _heap[0];
        _inHeap[top] = 0;
        var last = --_heapCount;
        if (last == 0) return top;
        var cell = _heap[last];
        var key = _heapKey[last];
        var i = 0;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= last) break;
            if (child + 1 < last && _heapKey[child + 1] < _heapKey[child]) child++;
            if (_heapKey[child] >= key) break;
            Place(i, _heap[child], _heapKey[child]);
            i = child;
        }
        Place(i, cell, key);
        return top;
    }
}
