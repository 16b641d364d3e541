using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Navigation;

/// <summary>
/// Where walkers can stand on a stage: a grid of cells on the ground plane, each with its ground height, built once
/// from the stage's still colliders (buildings, fences, trees, water volumes, terrain). Cells are joined to their
/// eight neighbours when the rise between them is a step or a walkable slope and, for diagonals, neither corner
/// is blocked. Cells that can reach each other share a region number, so an unreachable goal is known at once.
/// </summary>
public sealed class NavGrid
{
    private readonly float[] _height;
    private readonly bool[] _walkable;
    private readonly int[] _region;
    private readonly float _maxRise;

    private NavGrid(Vector2 origin, float cellSize, int width, int depth, float maxRise)
    {
        Origin = origin;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        _maxRise = maxRise;
        _height = new float[width * depth];
        _walkable = new bool[width * depth];
        _region = new int[width * depth];
    }

    /// <summary>World X/Z of the first cell's corner.</summary>
    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int Width { get; }
    public int Depth { get; }
    public int CellCount => Width * Depth;
    public int WalkableCount { get; private set; }

    /// <summary>Builds the grid from what the physics world holds now (call once the stage is loaded).</summary>
    public static NavGrid Build(PhysicsWorld physics, NavGridSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(physics);
        settings ??= new NavGridSettings();
        var cell = MathF.Max(0.1f, settings.CellSize);
        var area = settings.Area ?? SolidBounds(physics, settings.SolidMask);
        var width = Math.Max(1, (int)MathF.Ceiling((area.Max.X - area.Min.X) / cell));
        var depth = Math.Max(1, (int)MathF.Ceiling((area.Max.Z - area.Min.Z) / cell));
        var maxRise = MathF.Max(settings.MaxStep, cell * MathF.Tan(Math.Clamp(settings.MaxSlope, 0f, 89f) * MathF.PI / 180f));
        var grid = new NavGrid(new Vector2(area.Min.X, area.Min.Z), cell, width, depth, maxRise);
        grid.Fill(physics, settings, area);
        grid.FindRegions();
        return grid;
    }

    private static Aabb SolidBounds(PhysicsWorld physics, int mask)
    {
        var any = false;
        var box = default(Aabb);
        foreach (var c in physics.Colliders)
        {
            if (c.IsTrigger || c.IsMobile || !c.GameObject.InLayers(mask)) continue;
            box = any ? Aabb.Union(box, c.Bounds) : c.Bounds;
            any = true;
        }
        return any ? box : new Aabb(Vector3.Zero, Vector3.One);
    }

    private void Fill(PhysicsWorld physics, NavGridSettings s, Aabb area)
    {
        var cosSlope = MathF.Cos(Math.Clamp(s.MaxSlope, 0f, 89f) * MathF.PI / 180f);
        // The test ball covers the whole cell, so a thin fence on a cell border blocks the cells either side.
        var radius = MathF.Max(s.AgentRadius, CellSize * 0.71f);
        var top = area.Max.Y + 2f;
        var reach = top - area.Min.Y + 4f;
        var found = new List<Collider>(8);
        for (var z = 0; z < Depth; z++)
            for (var x = 0; x < Width; x++)
            {
                var i = z * Width + x;
                var c = CellCenter(x, z);
                if (!physics.Raycast(new Vector3(c.X, top, c.Y), -Vector3.UnitY, out var ground, reach, s.SolidMask) || ground.Normal.Y < cosSlope)
                    continue;
                var y = ground.Point.Y;
                _height[i] = y;
                var low = new Vector3(c.X, y + s.MaxStep + radius, c.Y);
                var high = new Vector3(c.X, y + MathF.Max(s.AgentHeight - radius, s.MaxStep + radius), c.Y);
                if (physics.CheckCapsule(low, high, radius, s.SolidMask)) continue;
                found.Clear();
                if (s.AvoidMask != 0 && physics.OverlapCapsule(new Vector3(c.X, y + 0.05f, c.Y), high, s.AgentRadius, found, s.AvoidMask, TriggerQuery.Include) > 0)
                {
                    var wet = false;
                    foreach (var f in found) wet |= f.IsTrigger;
                    if (wet) continue;
                }
                _walkable[i] = true;
                WalkableCount++;
            }
    }

    private void FindRegions()
    {
        var next = 0;
        var stack = new Stack<int>();
        Array.Fill(_region, -1);
        for (var start = 0; start < _region.Length; start++)
        {
            if (!_walkable[start] || _region[start] >= 0) continue;
            _region[start] = next;
            stack.Push(start);
            while (stack.Count > 0)
            {
                var i = stack.Pop();
                var x = i % Width;
                var z = i / Width;
                for (var d = 0; d < 8; d++)
                {
                    if (!Step(x, z, d, out var j) || _region[j] >= 0) continue;
                    _region[j] = next;
                    stack.Push(j);
                }
            }
            next++;
        }
        RegionCount = next;
    }

    public int RegionCount { get; private set; }

    internal static readonly int[] Dx = [1, -1, 0, 0, 1, 1, -1, -1];
    internal static readonly int[] Dz = [0, 0, 1, -1, 1, -1, 1, -1];

    /// <summary>Whether a walker can go from cell (x, z) to its neighbour in direction d (0–3 straight, 4–7 diagonal).</summary>
    internal bool Step(int x, int z, int d, out int to)
    {
        var nx = x + Dx[d];
        var nz = z + Dz[d];
        to = nz * Width + nx;
        if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth || !_walkable[to]) return false;
        var from = z * Width + x;
        if (MathF.Abs(_height[to] - _height[from]) > _maxRise * (d >= 4 ? 1.42f : 1f)) return false;
        if (d < 4) return true;
        // No cutting corners: both cells beside the diagonal must be open too.
        var side1 = z * Width + nx;
        var side2 = nz * Width + x;
        return _walkable[side1] && _walkable[side2]
            && MathF.Abs(_height[side1] - _height[from]) <= _maxRise && MathF.Abs(_height[side2] - _height[from]) <= _maxRise;
    }

    public Vector2 CellCenter(int x, int z) => new(Origin.X + (x + 0.5f) * CellSize, Origin.Y + (z + 0.5f) * CellSize);

    /// <summary>The cell under a world point; false outside the grid.</summary>
    public bool TryCell(Vector3 at, out int x, out int z)
    {
        x = (int)MathF.Floor((at.X - Origin.X) / CellSize);
        z = (int)MathF.Floor((at.Z - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    public bool IsWalkable(int x, int z) => x >= 0 && z >= 0 && x < Width && z < Depth && _walkable[z * Width + x];

    /// <summary>Whether a walker can stand at a world point.</summary>
    public bool IsWalkable(Vector3 at) => TryCell(at, out var x, out var z) && _walkable[z * Width + x];

    public float GroundHeight(int x, int z) => _height[z * Width + x];

    /// <summary>The point on the ground at the centre of a cell.</summary>
    public Vector3 CellPoint(int index)
    {
        var c = CellCenter(index % Width, index / Width);
        return new Vector3(c.X, _height[index], c.Y);
    }

    internal bool Walkable(int index) => _walkable[index];
    internal int Region(int index) => _region[index];

    /// <summary>The region of a cell (−1 when not walkable): cells of one region reach each other.</summary>
    public int RegionAt(Vector3 at) => TryCell(at, out var x, out var z) ? _region[z * Width + x] : -1;

    /// <summary>The walkable cell nearest a point within <paramref name="searchCells"/> rings; −1 when none.</summary>
    public int NearestWalkable(Vector3 at, int searchCells = 6)
    {
        var cx = (int)MathF.Floor((at.X - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((at.Z - Origin.Y) / CellSize);
        if (IsWalkable(cx, cz)) return cz * Width + cx;
        var best = -1;
        var bestDist = float.MaxValue;
        for (var ring = 1; ring <= searchCells; ring++)
        {
            for (var dz = -ring; dz <= ring; dz++)
                for (var dx = -ring; dx <= ring; dx++)
                {
                    if (Math.Abs(dx) != ring && Math.Abs(dz) != ring) continue;
                    var x = cx + dx;
                    var z = cz + dz;
                    if (!IsWalkable(x, z)) continue;
                    var c = CellCenter(x, z);
                    var d = (c.X - at.X) * (c.X - at.X) + (c.Y - at.Z) * (c.Y - at.Z);
                    if (d < bestDist) { bestDist = d; best = z * Width + x; }
                }
            if (best >= 0) return best;
        }
        return -1;
    }

    /// <summary>
    /// Whether a straight walk between two cells stays on open, connected cells (a walk along the cells the line
    /// crosses, corners included).
    /// </summary>
    public bool ClearLine(int from, int to)
    {
        var x = from % Width;
        var z = from / Width;
        var x1 = to % Width;
        var z1 = to / Width;
        var dx = x1 - x;
        var dz = z1 - z;
        var sx = Math.Sign(dx);
        var sz = Math.Sign(dz);
        // Walk from centre to centre one axis at a time, crossing whichever cell border comes first, so the
        // line never slips diagonally between two blocked cells.
        var deltaX = dx != 0 ? 1f / Math.Abs(dx) : float.MaxValue;
        var deltaZ = dz != 0 ? 1f / Math.Abs(dz) : float.MaxValue;
        var nextX = deltaX * 0.5f;
        var nextZ = deltaZ * 0.5f;
        var prev = from;
        for (var n = Math.Abs(dx) + Math.Abs(dz); n > 0; n--)
        {
            int d;
            if (sz == 0 || (sx != 0 && nextX <= nextZ))
            {
                nextX += deltaX;
                d = sx > 0 ? 0 : 1;
            }
            else
            {
                nextZ += deltaZ;
                d = sz > 0 ? 2 : 3;
            }
            if (!Step(prev % Width, prev / Width, d, out var next)) return false;
            prev = next;
        }
        return true;
    }
}
