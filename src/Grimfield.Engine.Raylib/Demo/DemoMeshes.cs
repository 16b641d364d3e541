/*
 * Builds box, plane and height-grid meshes as parallel vertex arrays plus a triangle index list.
 * Positions, normals, colours and texture coordinates must stay the same length, because one index
 * selects from them all. Triangles are wound counter-clockwise as seen from the outside of the box
 * or from above the plane and grid.
 */
using System.Numerics;

namespace Grimfield.Engine.Raylib.Demo;

/// <summary>Plain boxes and planes for the renderer's test field.</summary>
public static class DemoMeshes
{
    public static MeshData Box(Vector3 size, Rgba color, bool uvs = false)
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var texture = new List<Vector2>();
        var indices = new List<int>();
        // Each call must satisfy up × side = normal, as in Y × Z = X; swapping or negating one
        // vector alone turns that face inside out. Faces share no vertices, so every corner keeps
        // a flat normal, giving 24 vertices and 36 indices.
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var n = positions.Count;
        return new MeshData("box", positions.ToArray(), normals.ToArray(), Enumerable.Repeat(color, n).ToArray(), uvs ? texture.ToArray() : new Vector2[n], indices.ToArray());

        // A square facing 'normal'; 'up' and 'side' span it so that the winding is counter-clockwise from outside.
        void Face(Vector3 normal, Vector3 up, Vector3 side)
        {
            var b = positions.Count;
            // Multiplying an axis vector by h picks out one half-extent: for size (2, 4, 6) the +X
            // face has c = (1, 0, 0), u = (0, 2, 0) and s = (0, 0, 3).
            var c = normal * h;
            var u = up * h;
            var s = side * h;
            positions.AddRange([c - s - u, c + s - u, c + s + u, c - s + u]);
            normals.AddRange([normal, normal, normal, normal]);
            texture.AddRange([new(0, 1), new(1, 1), new(1, 0), new(0, 0)]);
            indices.AddRange([b, b + 2, b + 1, b, b + 3, b + 2]);
        }
    }

    public static MeshData Plane(float size, Rgba color)
    {
        var h = size * 0.5f;
        Vector3[] positions = [new(-h, 0, -h), new(h, 0, -h), new(h, 0, h), new(-h, 0, h)];
        Vector3[] normals = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
        Vector2[] uvs = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        return new MeshData("plane", positions, normals, [color, color, color, color], uvs, [0, 2, 1, 0, 3, 2]);
    }

    /// <summary>A square grid of cells × cells quads lying in XZ; heights from <paramref name="height"/>.</summary>
    public static MeshData Grid(float size, int cells, Rgba color, Func<float, float, float> height)
    {
        // Vertices outnumber cells by one per side, so 2 cells need 3 × 3 = 9 vertices. At least
        // one cell is required, since cells is a divisor below.
        var n = cells + 1;
        var positions = new Vector3[n * n];
        var normals = new Vector3[n * n];
        var uvs = new Vector2[n * n];
        var colors = new Rgba[n * n];
        var step = size / cells;
        for (var z = 0; z < n; z++)
            for (var x = 0; x < n; x++)
            {
                var px = x * step - size / 2;
                var pz = z * step - size / 2;
                positions[z * n + x] = new Vector3(px, height(px, pz), pz);
                normals[z * n + x] = Vector3.UnitY;
                uvs[z * n + x] = new Vector2(x / (float)cells, z / (float)cells);
                // The remainder keeps shade between 200 and 254, within a byte: x = 5, z = 2 gives
                // 61 % 55 = 6, so 206.
                var shade = (byte)(200 + (x * 7 + z * 13) % 55);
                colors[z * n + x] = color * new Rgba(shade, shade, shade);
            }
        var indices = new int[cells * cells * 6];
        var k = 0;
        for (var z = 0; z < cells; z++)
            for (var x = 0; x < cells; x++)
            {
                // Vertices are stored row by row along x, so a + 1 is the neighbour in x and a + n
                // the one in z.
                var a = z * n + x;
                indices[k++] = a; indices[k++] = a + n; indices[k++] = a + 1;
                indices[k++] = a + 1; indices[k++] = a + n; indices[k++] = a + n + 1;
            }
        return new MeshData("grid", positions, normals, colors, uvs, indices);
    }
}
