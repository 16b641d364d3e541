using System.Numerics;

namespace Grimfield.Engine.Physics;

/// <summary>
/// Terrain: a grid of heights, <see cref="Columns"/> along X by <see cref="Rows"/> along Z, <see cref="CellSize"/>
/// apart, with its first corner at its object's position (the object's turn and scale are not applied).
/// Each cell is two triangles split from its first corner to the opposite one.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    private float[] _heights = [0f, 0f, 0f, 0f];
    private int _columns = 2;
    private int _rows = 2;
    private float _cellSize = 1f;
    private Vector3 _origin;
    private float _minHeight, _maxHeight;

    public int Columns => _columns;
    public int Rows => _rows;
    public float CellSize => _cellSize;

    /// <summary>Width (X) and depth (Z) covered, in metres.</summary>
    public Vector2 Extent => new((_columns - 1) * _cellSize, (_rows - 1) * _cellSize);

    /// <summary>Sets the grid: heights row by row (Z), each row <paramref name="columns"/> long (X).</summary>
    public void SetHeights(float[] heights, int columns, int rows, float cellSize)
    {
        ArgumentNullException.ThrowIfNull(heights);
        if (columns < 2 || rows < 2) throw new ArgumentException("A height field needs at least 2 × 2 points.");
        if (heights.Length != columns * rows) throw new ArgumentException($"{heights.Length} heights for {columns} × {rows} points.");
        if (!(cellSize > 0f)) throw new ArgumentException("The cell size must be above zero.");
        _heights = heights;
        _columns = columns;
        _rows = rows;
        _cellSize = cellSize;
        HeightsChanged();
    }

    /// <summary>Call after changing the array given to <see cref="SetHeights"/> in place.</summary>
    public void HeightsChanged()
    {
        _minHeight = float.MaxValue;
        _maxHeight = float.MinValue;
        foreach (var h in _heights)
        {
            _minHeight = MathF.Min(_minHeight, h);
            _maxHeight = MathF.Max(_maxHeight, h);
        }
        ShapeChanged();
    }

    /// <summary>Ground height and the surface normal at a world X/Z; false outside the grid.</summary>
    public bool TrySample(float x, float z, out float height, out Vector3 normal)
    {
        Refresh();
        return Sample(x, z, out height, out normal);
    }

    private bool Sample(float x, float z, out float height, out Vector3 normal)
    {
        var u = (x - _origin.X) / _cellSize;
        var v = (z - _origin.Z) / _cellSize;
        height = 0;
        normal = Vector3.UnitY;
        if (u < 0 || v < 0 || u > _columns - 1 || v > _rows - 1 || float.IsNaN(u) || float.IsNaN(v)) return false;
        var i = Math.Min((int)u, _columns - 2);
        var j = Math.Min((int)v, _rows - 2);
        var fu = u - i;
        var fv = v - j;
        var h00 = _heights[j * _columns + i];
        var h10 = _heights[j * _columns + i + 1];
        var h01 = _heights[(j + 1) * _columns + i];
        var h11 = _heights[(j + 1) * _columns + i + 1];
        float dhdu, dhdv;
        if (fu >= fv)
        {
            // Triangle (0,0) (1,0) (1,1).
            dhdu = h10 - h00;
            dhdv = h11 - h10;
        }
        else
        {
            // Triangle (0,0) (1,1) (0,1).
            dhdu = h11 - h01;
            dhdv = h01 - h00;
        }
        height = _origin.Y + h00 + dhdu * fu + dhdv * fv;
        normal = Vector3.Normalize(new Vector3(-dhdu / _cellSize, 1f, -dhdv / _cellSize));
        return true;
    }

    private protected override Aabb Build()
    {
        _origin = GameObject.Position;
        var extent = Extent;
        return new Aabb(new Vector3(_origin.X, _origin.Y + _minHeight, _origin.Z),
            new Vector3(_origin.X + extent.X, _origin.Y + _maxHeight, _origin.Z + extent.Y));
    }

    private protected override Vector3 ClosestPointCore(Vector3 point)
    {
        var extent = Extent;
        var x = Math.Clamp(point.X, _origin.X, _origin.X + extent.X);
        var z = Math.Clamp(point.Z, _origin.Z, _origin.Z + extent.Y);
        Sample(x, z, out var h, out _);
        return new Vector3(x, h, z);
    }

    private protected override bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        if (MathF.Abs(direction.X) < 1e-6f && MathF.Abs(direction.Z) < 1e-6f)
        {
            // Straight down (ground probes, the walk grid): read the height under the ray.
            if (direction.Y >= 0f || !Sample(origin.X, origin.Z, out var h, out var n) || origin.Y < h || origin.Y - h > maxDistance) return false;
            distance = origin.Y - h;
            normal = n;
            return true;
        }
        // The caller already knows the ray meets the bounds; walk only the stretch inside them.
        if (!Bounds.Grown(1e-3f).Clip(origin, direction, maxDistance, out var enter, out var exit)) return false;
        var step = _cellSize * 0.25f;
        var t0 = enter;
        var above = Above(origin + direction * t0, out var known);
        if (known && !above) return false;
        for (var t = t0; t <= exit;)
        {
            var t1 = MathF.Min(t + step, exit);
            var nowAbove = Above(origin + direction * t1, out var inside);
            if (inside && !nowAbove && (above || !known))
            {
                // Narrow down the crossing between t and t1.
                var lo = t;
                var hi = t1;
                for (var k = 0; k < 12; k++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Above(origin + direction * mid, out var ok) || !ok) lo = mid; else hi = mid;
                }
                distance = hi;
                var p = origin + direction * hi;
                Sample(p.X, p.Z, out _, out normal);
                return true;
            }
            if (inside) { above = nowAbove; known = true; }
            if (t1 >= exit) break;
            t = t1;
        }
        return false;
    }

    private bool Above(Vector3 p, out bool inside)
    {
        inside = Sample(p.X, p.Z, out var h, out _);
        return !inside || p.Y >= h;
    }

    internal override bool Penetration(Vector3 a, Vector3 b, float radius, out Vector3 normal, out float depth)
    {
        var low = a.Y <= b.Y ? a : b;
        normal = Vector3.UnitY;
        depth = 0;
        if (!Sample(low.X, low.Z, out var h, out var n)) return false;
        var dist = (low.Y - h) * n.Y;
        if (dist >= radius) return false;
        normal = n;
        depth = radius - dist;
        return true;
    }
}
