using System.Numerics;

namespace Grimfield.Engine.Raylib.Demo;

/// <summary>Plain boxes and planes for the renderer's test field.</summary>
public static class DemoMeshes
{
    public static MeshData Box(Vector3 size, Rgba color)
    {
        var h = size * 0.5f;
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<int>();
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Face(-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        var n = positions.Count;
        return new MeshData("box", positions.ToArray(), normals.ToArray(), Enumerable.Repeat(color, n).ToArray(), new Vector2[n], indices.ToArray());

        // A square facing 'normal'; 'up' and 'side' span it so that the winding is counter-clockwise from outside.
        void Face(Vector3 normal, Vector3 up, Vector3 side)
        {
            var b = positions.Count;
            var c = normal * h;
            var u = up * h;
            var s = side * h;
            positions.AddRange([c - s - u, c + s - u, c + s + u, c - s + u]);
            normals.AddRange([normal, normal, normal, normal]);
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
}
