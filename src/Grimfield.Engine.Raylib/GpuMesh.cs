using System.Numerics;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// One MeshData on the graphics card. raylib indexes with 16 bits, so a large mesh is split into chunks of at
/// most 65,535 vertices; each chunk remembers which source vertex each of its vertices came from so a
/// dynamic mesh can be refreshed in place.
/// </summary>
internal sealed unsafe class GpuMesh
{
    public const int MaxChunkVertices = MeshChunks.MaxVertices16;

    /// <summary>Per chunk, the source vertex of each of its vertices; null where the chunk is the whole mesh as it stands.</summary>
    private readonly int[]?[] _remap;
    // One buffer for every refresh (all on the render thread): a newly seen moving mesh takes no garbage of its own.
    private static float[] _scratch = [];

    private GpuMesh(Mesh[] chunks, int[]?[] remap, bool dynamic, Vector3 center, float radius)
    {
        Chunks = chunks;
        _remap = remap;
        Dynamic = dynamic;
        Center = center;
        Radius = radius;
    }

    // Shells of one-chunk meshes made ahead and taken back when a mesh leaves the card: a mesh first seen in play (a
    // patch of grass come into range) then costs no garbage at all. Render thread only, like everything here.
    private static readonly Stack<GpuMesh> Shells = new(MaxShells);
    private const int MaxShells = 512;

    /// <summary>Makes sure <paramref name="count"/> shells are ready (call while a scene loads).</summary>
    public static void KeepShells(int count)
    {
        count = Math.Min(count, MaxShells);
        while (Shells.Count < count) Shells.Push(NewShell());
    }

    private static GpuMesh NewShell() => new([default], [null], dynamic: false, Vector3.Zero, 0f);

    public Mesh[] Chunks { get; }
    public bool Dynamic { get; private set; }
    public int Version { get; set; }
    public long LastUsed { get; set; }

    /// <summary>Asked for ahead of play (pooled objects, bodies, effects): kept for the scene's life however long it
    /// goes undrawn, so its first sight in play uploads nothing.</summary>
    public bool Kept { get; set; }

    /// <summary>Bounding sphere in the mesh's own space, for culling.</summary>
    public Vector3 Center { get; private set; }
    public float Radius { get; private set; }

    public static GpuMesh Upload(MeshData data, bool dynamic)
    {
        var (min, max) = data.Bounds();
        var center = (min + max) * 0.5f;
        var radius = Vector3.Distance(min, max) * 0.5f;
        // Nearly every mesh fits one chunk as it stands: sent without renumbering its vertices, so a mesh first seen
        // in play (a newly risen enemy, a patch of grass come into range) costs the game no garbage.
        if (data.VertexCount <= MaxChunkVertices && data.Indices.Length >= 3)
        {
            MeshChunks.CheckIndices(data);
            var shell = Shells.Count > 0 ? Shells.Pop() : NewShell();
            shell.Chunks[0] = Build(data, null, data.Indices, dynamic);
            shell.Dynamic = dynamic;
            shell.Center = center;
            shell.Radius = radius;
            shell.Version = 0;
            shell.LastUsed = 0;
            shell.Kept = false;
            return shell;
        }
        // A split mesh that will be posed is refreshed through the shared scratch: it is made big enough now, at the
        // mesh's first sight, not on its first refresh in play.
        if (dynamic && _scratch.Length < data.VertexCount * 3) _scratch = new float[data.VertexCount * 3];
        var parts = MeshChunks.Split(data, MaxChunkVertices);
        var chunks = new Mesh[parts.Count];
        var remaps = new int[]?[parts.Count];
        for (var i = 0; i < parts.Count; i++)
        {
            chunks[i] = Build(data, parts[i].SourceVertices, parts[i].Indices, dynamic);
            remaps[i] = parts[i].SourceVertices;
        }
        return new GpuMesh(chunks, remaps, dynamic, center, radius);
    }

    /// <summary>One chunk on the card; a null <paramref name="map"/> takes the mesh's vertices in their own order.</summary>
    private static Mesh Build(MeshData data, int[]? map, int[] indices, bool dynamic)
    {
        var n = map?.Length ?? data.VertexCount;
        var mesh = new Mesh(n, indices.Length / 3);
        mesh.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));

        var hasNormals = data.Normals.Length == data.VertexCount;
        var hasUvs = data.Uvs.Length == data.VertexCount;
        var hasColors = data.Colors.Length == data.VertexCount;
        for (var i = 0; i < n; i++)
        {
            var s = map is null ? i : map[i];
            var p = data.Positions[s];
            mesh.Vertices[i * 3] = p.X; mesh.Vertices[i * 3 + 1] = p.Y; mesh.Vertices[i * 3 + 2] = p.Z;
            var nn = hasNormals ? data.Normals[s] : Vector3.UnitY;
            mesh.Normals[i * 3] = nn.X; mesh.Normals[i * 3 + 1] = nn.Y; mesh.Normals[i * 3 + 2] = nn.Z;
            var uv = hasUvs ? data.Uvs[s] : Vector2.Zero;
            mesh.TexCoords[i * 2] = uv.X; mesh.TexCoords[i * 2 + 1] = uv.Y;
            var c = hasColors ? data.Colors[s] : Rgba.White;
            mesh.Colors[i * 4] = c.R; mesh.Colors[i * 4 + 1] = c.G; mesh.Colors[i * 4 + 2] = c.B; mesh.Colors[i * 4 + 3] = c.A;
        }
        for (var i = 0; i < indices.Length; i++) mesh.Indices[i] = (ushort)indices[i];
        Raylib_cs.Raylib.UploadMesh(ref mesh, dynamic);
        // The card holds its own copy now. The vertex arrays are not read again (a refresh sends buffers of its own),
        // so they go; the indices stay, as raylib draws a mesh indexed only while it still has them.
        FreeAndClear(ref mesh.Vertices);
        FreeAndClear(ref mesh.Normals);
        FreeAndClear(ref mesh.TexCoords);
        Raylib_cs.Raylib.MemFree(mesh.Colors);
        mesh.Colors = null;
        return mesh;
    }

    private static void FreeAndClear(ref float* data)
    {
        Raylib_cs.Raylib.MemFree(data);
        data = null;
    }

    /// <summary>Sends rewritten positions and normals to the card without new buffers.</summary>
    public void Refresh(MeshData data)
    {
        var hasNormals = data.Normals.Length == data.VertexCount;
        for (var c = 0; c < Chunks.Length; c++)
        {
            var map = _remap[c];
            if (map is null)
            {
                // The chunk is the mesh in its own order: its arrays go to the card as they lie, uncopied.
                var bytes = data.VertexCount * sizeof(Vector3);
                fixed (Vector3* p = data.Positions) Raylib_cs.Raylib.UpdateMeshBuffer(Chunks[c], 0, p, bytes, 0);
                if (hasNormals)
                    fixed (Vector3* nn = data.Normals) Raylib_cs.Raylib.UpdateMeshBuffer(Chunks[c], 2, nn, bytes, 0);
                continue;
            }
            var n = map.Length;
            var need = n * 3;
            if (_scratch.Length < need) _scratch = new float[need];
            fixed (float* buf = _scratch)
            {
                for (var i = 0; i < n; i++)
                {
                    var p = data.Positions[map[i]];
                    buf[i * 3] = p.X; buf[i * 3 + 1] = p.Y; buf[i * 3 + 2] = p.Z;
                }
                Raylib_cs.Raylib.UpdateMeshBuffer(Chunks[c], 0, buf, need * sizeof(float), 0);
                if (!hasNormals) continue;
                for (var i = 0; i < n; i++)
                {
                    var nn = data.Normals[map[i]];
                    buf[i * 3] = nn.X; buf[i * 3 + 1] = nn.Y; buf[i * 3 + 2] = nn.Z;
                }
                Raylib_cs.Raylib.UpdateMeshBuffer(Chunks[c], 2, buf, need * sizeof(float), 0);
            }
        }
    }

    public void Unload()
    {
        for (var c = 0; c < Chunks.Length; c++) Raylib_cs.Raylib.UnloadMesh(Chunks[c]);
    }

    /// <summary>Unloads, and keeps a one-chunk shell for the next upload; only for a mesh nothing else holds.</summary>
    public void Recycle()
    {
        Unload();
        if (Chunks.Length != 1 || _remap[0] is not null || Shells.Count >= MaxShells) return;
        Chunks[0] = default;
        Shells.Push(this);
    }
}
