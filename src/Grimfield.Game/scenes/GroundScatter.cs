using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Game.Scenes;

/// <summary>
/// The grass, shrubs and stones over a stage's ground, cheap to draw: the cover is cut into square cells and each
/// cell baked into one world-space mesh with its instances in rank order (the lowest ranks first, as the scatter
/// orders them), so every density level is a prefix of the same triangles and a cell costs one draw whatever it
/// holds. As the eye moves, each cell draws the prefix the scatter's density keeps at its distance, and nothing
/// beyond the far edge. Switching levels rewrites no mesh, and the cover is held once, not once per level.
/// </summary>
public sealed class GroundScatter : Component
{
    /// <summary>Side of a cell in metres: few draws, and near cells come in whole.</summary>
    public const float CellSize = 20f;

    /// <summary>Density levels per cell: level k holds the instances ranked below (k + 1) / Levels.</summary>
    public const int Levels = 4;

    /// <summary>The eye re-picks levels after moving this far.</summary>
    private const float RefreshDistance = 2f;

    private Cell[] _cells = [];
    private bool _baked;
    private Vector3 _lastEye;
    private bool _picked;

    private sealed class Cell
    {
        public required Vector2 Min { get; init; }
        public required Vector2 Max { get; init; }
        public required MeshRenderer Renderer { get; init; }
        public required int[] Counts { get; init; }
        public required int[] Triangles { get; init; }
        public int Shown = -1;
    }

    public required ScatterSet Set { get; init; }

    /// <summary>The library's meshes by name ("scatter/grass" and the rest).</summary>
    public required Func<string, MeshData> Meshes { get; init; }

    /// <summary>Which instances to keep by where they stand (not inside a house); none keeps all.</summary>
    public Func<Vector3, bool>? Keep { get; init; }

    /// <summary>Names the baked cells for reuse by the next load of the same stage; none bakes them afresh.</summary>
    public string? CacheKey { get; init; }

    /// <summary>Whose distance thins the cover; none uses the active world camera.</summary>
    public GameObject? Eye { get; set; }

    /// <summary>Cells holding any cover.</summary>
    public int CellCount => _cells.Length;

    /// <summary>Cells showing some cover now, and the instances they draw.</summary>
    public (int Cells, int Instances) Shown()
    {
        var (cells, instances) = (0, 0);
        foreach (var c in _cells)
        {
            if (c.Shown < 0 || c.Counts[c.Shown] == 0) continue;
            cells++;
            instances += c.Counts[c.Shown];
        }
        return (cells, instances);
    }

    /// <summary>The density level a cell's renderer draws now (-1 when it draws nothing, or is not one of this cover's).</summary>
    public int LevelOf(MeshRenderer renderer)
    {
        foreach (var c in _cells)
            if (ReferenceEquals(c.Renderer, renderer)) return c.Shown >= 0 && c.Counts[c.Shown] > 0 ? c.Shown : -1;
        return -1;
    }

    // Baked when first shown, not when made: a scene builds all five of its stages and shows the one in play, so the
    // other four's cover is never baked nor held.
    protected override void OnShown()
    {
        if (_baked) return;
        _baked = true;
        var baked = CacheKey is null ? BakeCells(Set, Meshes, Keep) : SharedArt.Piece("scatter-cells/" + CacheKey, () => BakeCells(Set, Meshes, Keep));
        var cells = new Cell[baked.Count];
        for (var c = 0; c < baked.Count; c++)
        {
            var b = baked[c];
            var r = World.Create(b.Mesh.Name, GameObject).AddComponent(new MeshRenderer { Mesh = b.Mesh });
            r.Enabled = false;
            cells[c] = new Cell { Min = b.Min, Max = b.Max, Renderer = r, Counts = b.Counts, Triangles = b.Triangles };
        }
        _cells = cells;
    }

    /// <summary>One cell baked: the same for every load of a stage, so it is made once a run. Level k draws the first
    /// <c>Triangles[k]</c> triangles, which are its <c>Counts[k]</c> lowest-ranked instances.</summary>
    private sealed record BakedCell(Vector2 Min, Vector2 Max, MeshData Mesh, int[] Counts, int[] Triangles);

    private static List<BakedCell> BakeCells(ScatterSet set, Func<string, MeshData> meshes, Func<Vector3, bool>? keep)
    {
        var byCell = new Dictionary<(int, int), List<(Matrix4x4 At, float Rank, string Mesh)>>();
        foreach (var group in set.Groups)
            for (var i = 0; i < group.Transforms.Count; i++)
            {
                var t = group.Transforms[i];
                if (keep is not null && !keep(t.Translation)) continue;
                var key = ((int)MathF.Floor(t.M41 / CellSize), (int)MathF.Floor(t.M43 / CellSize));
                if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new();
                list.Add((t, group.Ranks[i], group.Mesh));
            }
        var cells = new List<BakedCell>(byCell.Count);
        foreach (var ((cx, cz), members) in byCell.OrderBy(kv => kv.Key))
        {
            // Lowest ranks first (ties in the order the scatter gave them), so each level is a prefix.
            var ordered = members.Select((m, i) => (m, i)).OrderBy(p => p.m.Rank).ThenBy(p => p.i).Select(p => p.m).ToList();
            var counts = new int[Levels];
            var triangles = new int[Levels];
            for (var k = 0; k < Levels; k++)
            {
                var below = (k + 1f) / Levels;
                foreach (var m in ordered)
                {
                    if (m.Rank >= below) break;
                    counts[k]++;
                    triangles[k] += meshes(m.Mesh).Indices.Length / 3;
                }
            }
            if (counts[Levels - 1] == 0) continue;
            var mesh = Bake($"scatter/cell_{cx}_{cz}", ordered, counts[Levels - 1], meshes);
            cells.Add(new BakedCell(new Vector2(cx, cz) * CellSize, new Vector2(cx + 1, cz + 1) * CellSize, mesh, counts, triangles));
        }
        return cells;
    }

    /// <summary>
    /// Keeps cover out of the footprints of the meshes drawn under <paramref name="root"/> (walls, floors, crates),
    /// each its own bounds turned with it and grown by <paramref name="margin"/>, so no tuft pokes through a floor.
    /// </summary>
    public static Func<Vector3, bool> OutsideOf(GameObject root, float margin = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(root);
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers, includeHidden: true);
        var boxes = new List<(Vector3 At, Quaternion Undo, Vector2 Min, Vector2 Max)>();
        foreach (var r in renderers)
        {
            if (r.Mesh is null) continue;
            var (min, max) = r.Mesh.Bounds();
            var go = r.GameObject;
            boxes.Add((go.Position, Quaternion.Inverse(go.Rotation), new Vector2(min.X, min.Z) - new Vector2(margin), new Vector2(max.X, max.Z) + new Vector2(margin)));
        }
        return at =>
        {
            foreach (var b in boxes)
            {
                var local = Vector3.Transform(at - b.At, b.Undo);
                if (local.X >= b.Min.X && local.X <= b.Max.X && local.Z >= b.Min.Y && local.Z <= b.Max.Y) return false;
            }
            return true;
        };
    }

    protected override void LateUpdate()
    {
        var eye = Eye ?? RenderScene.Of(World).ActiveCamera?.GameObject;
        if (eye is null) return;
        Pick(eye.Position);
    }

    /// <summary>Shows each cell's level for an eye at <paramref name="at"/> (done by itself as the eye moves).</summary>
    public void Pick(Vector3 at)
    {
        if (_picked && Vector3.DistanceSquared(at, _lastEye) < RefreshDistance * RefreshDistance) return;
        _picked = true;
        _lastEye = at;
        var eye = new Vector2(at.X, at.Z);
        foreach (var c in _cells)
        {
            var nearest = Vector2.Clamp(eye, c.Min, c.Max);
            var density = ScatterSet.DensityAt(Vector2.Distance(eye, nearest));
            var level = (int)MathF.Round(density * Levels) - 1;
            if (level == c.Shown) continue;
            // a sparse level with nothing ranked that low draws nothing
            var draws = level >= 0 && c.Counts[level] > 0;
            c.Renderer.TriangleLimit = draws ? c.Triangles[level] : 0;
            c.Renderer.Enabled = draws;
            c.Shown = level;
        }
    }

    /// <summary>One mesh in world space of the first <paramref name="count"/> members, in their order.</summary>
    private static MeshData Bake(string name, List<(Matrix4x4 At, float Rank, string Mesh)> members, int count, Func<string, MeshData> meshes)
    {
        var (vertices, indices) = (0, 0);
        for (var i = 0; i < count; i++)
        {
            var mesh = meshes(members[i].Mesh);
            vertices += mesh.VertexCount;
            indices += mesh.Indices.Length;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Rgba[vertices];
        var uvs = new Vector2[vertices];
        var tris = new int[indices];
        var (v, n) = (0, 0);
        for (var j = 0; j < count; j++)
        {
            var m = members[j];
            var mesh = meshes(m.Mesh);
            for (var i = 0; i < mesh.Indices.Length; i++) tris[n + i] = mesh.Indices[i] + v;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                positions[v + i] = Vector3.Transform(mesh.Positions[i], m.At);
                normals[v + i] = Vector3.Normalize(Vector3.TransformNormal(mesh.Normals[i], m.At));
            }
            Array.Copy(mesh.Colors, 0, colors, v, mesh.VertexCount);
            Array.Copy(mesh.Uvs, 0, uvs, v, mesh.VertexCount);
            v += mesh.VertexCount;
            n += mesh.Indices.Length;
        }
        return new MeshData(name, positions, normals, colors, uvs, tris);
    }
}
