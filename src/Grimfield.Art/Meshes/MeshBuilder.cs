using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>One closed piece of a mesh, kept so checks can test each convex part's winding on its own.</summary>
public readonly record struct MeshPart(int FirstTriangle, int TriangleCount, bool Convex);

/// <summary>
/// Collects flat-shaded triangles (three vertices each, one face normal) from simple solids under a transform
/// stack. Faces get a slight colour variation from the builder's own stream so flat colours don't look printed.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new(1024);
    private readonly List<Vector3> _normals = new(1024);
    private readonly List<Rgba> _colors = new(1024);
    private readonly List<Vector2> _uvs = new(1024);
    private readonly List<int> _joints = new(1024);
    private readonly List<MeshPart> _parts = [];
    private readonly Stack<Matrix4x4> _stack = new();
    private readonly Rng _rng;
    private int _partStart = -1;

    public MeshBuilder(ulong rngStart, float colorJitter = 0.06f)
    {
        _rng = new Rng(rngStart);
        ColorJitter = colorJitter;
    }

    /// <summary>The transform applied to every point added next (row-vector convention: p * Transform).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    /// <summary>The skeleton joint that vertices added next belong to.</summary>
    public int Joint { get; set; }

    public float ColorJitter { get; set; }

    /// <summary>Metres per texture repeat for the box-projected UVs.</summary>
    public float UvScale { get; set; } = 1f;

    /// <summary>While set, faces show none of the mesh's tiling pattern: glass and doors on a brick wall are not bricked.</summary>
    public bool Plain { get; set; }

    public Rng Random => _rng;
    public int TriangleCount => _positions.Count / 3;
    public IReadOnlyList<MeshPart> Parts => _parts;

    public void Push(Matrix4x4 local)
    {
        _stack.Push(Transform);
        Transform = local * Transform;
    }

    public void Pop() => Transform = _stack.Pop();

    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        if (Transform.GetDeterminant() < 0) (b, c) = (c, b);
        var cross = Vector3.Cross(b - a, c - a);
        var len = cross.Length();
        if (len < 1e-9f) return; // a sliver adds nothing and would have no direction
        var n = cross / len;
        var shade = _faceShade ?? 1f + (_rng.NextFloat() * 2 - 1) * ColorJitter;
        var col = new Rgba(Scale(color.R, shade), Scale(color.G, shade), Scale(color.B, shade), color.A);
        Add(a, n, col);
        Add(b, n, col);
        Add(c, n, col);
    }

    /// <summary>A triangle with a colour at each corner, blended across it and not varied: ground and water whose
    /// colours must meet their neighbours' exactly.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Rgba colorA, Rgba colorB, Rgba colorC)
    {
        a = Vector3.Transform(a, Transform);
        b = Vector3.Transform(b, Transform);
        c = Vector3.Transform(c, Transform);
        if (Transform.GetDeterminant() < 0) { (b, c) = (c, b); (colorB, colorC) = (colorC, colorB); }
        var cross = Vector3.Cross(b - a, c - a);
        var len = cross.Length();
        if (len < 1e-9f) return;
        var n = cross / len;
        Add(a, n, colorA);
        Add(b, n, colorB);
        Add(c, n, colorC);
    }

    /// <summary>Quad a-b-c-d, counter-clockwise seen from outside.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        // one shade for the whole face, so no diagonal seam shows across it
        var outer = _faceShade;
        _faceShade ??= 1f + (_rng.NextFloat() * 2 - 1) * ColorJitter;
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
        _faceShade = outer;
    }

    private float? _faceShade;

    /// <summary>An axis-aligned box (before the transform) given by its centre and full size.</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color)
    {
        BeginPart();
        var h = size * 0.5f;
        Span<Vector3> v =
        [
            center + new Vector3(-h.X, -h.Y, -h.Z), center + new Vector3(h.X, -h.Y, -h.Z),
            center + new Vector3(h.X, h.Y, -h.Z), center + new Vector3(-h.X, h.Y, -h.Z),
            center + new Vector3(-h.X, -h.Y, h.Z), center + new Vector3(h.X, -h.Y, h.Z),
            center + new Vector3(h.X, h.Y, h.Z), center + new Vector3(-h.X, h.Y, h.Z),
        ];
        Quad(v[4], v[5], v[6], v[7], color); // +Z
        Quad(v[1], v[0], v[3], v[2], color); // -Z
        Quad(v[5], v[1], v[2], v[6], color); // +X
        Quad(v[0], v[4], v[7], v[3], color); // -X
        Quad(v[7], v[6], v[2], v[3], color); // +Y
        Quad(v[0], v[1], v[5], v[4], color); // -Y
        EndPart(true);
    }

    /// <summary>A box with a rotation about Y (degrees) around its own centre, handy for scattered debris.</summary>
    public void Box(Vector3 center, Vector3 size, Rgba color, float yawDegrees, float pitchDegrees = 0, float rollDegrees = 0)
    {
        Push(Matrix4x4.CreateFromYawPitchRoll(Rad(yawDegrees), Rad(pitchDegrees), Rad(rollDegrees)) * Matrix4x4.CreateTranslation(center));
        Box(Vector3.Zero, size, color);
        Pop();
    }

    /// <summary>
    /// A frustum along +Y: an n-sided ring of radii (rx, rz) at the bottom and scaled by <paramref name="topScale"/> at
    /// the top. topScale 0 makes a cone, 1 a prism; four sides with a 45 degree turn give a box-like post.
    /// </summary>
    public void Frustum(Vector3 bottom, float rx, float rz, float height, float topScale, int sides, Rgba color,
        float turnDegrees = 0, Rgba? capColor = null)
    {
        BeginPart();
        var cap = capColor ?? color;
        var top = bottom + new Vector3(0, height, 0);
        var turn = Rad(turnDegrees);
        for (var i = 0; i < sides; i++)
        {
            var a0 = turn + MathF.Tau * i / sides;
            var a1 = turn + MathF.Tau * (i + 1) / sides;
            var d0 = new Vector3(MathF.Cos(a0) * rx, 0, MathF.Sin(a0) * rz);
            var d1 = new Vector3(MathF.Cos(a1) * rx, 0, MathF.Sin(a1) * rz);
            var b0 = bottom + d0; var b1 = bottom + d1;
            if (topScale > 1e-4f)
            {
                var t0 = top + d0 * topScale; var t1 = top + d1 * topScale;
                Quad(b1, b0, t0, t1, color);
                Triangle(top, t1, t0, cap);
            }
            else
            {
                Triangle(b1, b0, top, color);
            }
            Triangle(bottom, b0, b1, cap);
        }
        EndPart(true);
    }

    /// <summary>A frustum from point a to point b (before the transform): limbs, branches, barrels.</summary>
    public void Limb(Vector3 a, Vector3 b, float radiusA, float radiusB, int sides, Rgba color, float depthScale = 1f)
    {
        var axis = b - a;
        var length = axis.Length();
        if (length < 1e-5f) return;
        Push(AlignY(axis / length, a));
        Frustum(Vector3.Zero, radiusA, radiusA * depthScale, length, radiusB / radiusA, sides, color);
        Pop();
    }

    /// <summary>A low-poly ellipsoid: rings by segments, poles on Y.</summary>
    public void Ellipsoid(Vector3 center, Vector3 radii, Rgba color, int segments = 8, int rings = 5)
    {
        BeginPart();
        for (var r = 0; r < rings; r++)
        {
            var p0 = MathF.PI * r / rings;
            var p1 = MathF.PI * (r + 1) / rings;
            for (var s = 0; s < segments; s++)
            {
                var a0 = MathF.Tau * s / segments;
                var a1 = MathF.Tau * (s + 1) / segments;
                var v00 = center + radii * Sphere(p0, a0);
                var v01 = center + radii * Sphere(p0, a1);
                var v10 = center + radii * Sphere(p1, a0);
                var v11 = center + radii * Sphere(p1, a1);
                if (r == 0) Triangle(v00, v11, v10, color);
                else if (r == rings - 1) Triangle(v00, v01, v10, color);
                else Quad(v00, v01, v11, v10, color);
            }
        }
        EndPart(true);
    }

    /// <summary>
    /// A convex outline in the Z-Y plane (Z to the right, Y up, either winding) extruded along X by a
    /// full thickness: the side-view shapes of gun parts.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> outlineZy, float thickness, Rgba color, float centerX = 0)
    {
        // outlines may come either way round; turn clockwise ones so the faces point out
        var area = 0f;
        for (var i = 0; i < outlineZy.Length; i++)
        {
            var a = outlineZy[i]; var b = outlineZy[(i + 1) % outlineZy.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0)
        {
            Span<Vector2> flipped = stackalloc Vector2[outlineZy.Length];
            for (var i = 0; i < flipped.Length; i++) flipped[i] = outlineZy[outlineZy.Length - 1 - i];
            Extrude(flipped, thickness, color, centerX);
            return;
        }
        BeginPart();
        var h = thickness * 0.5f;
        var n = outlineZy.Length;
        // Counter-clockwise in (z, y) faces -X, so the +X face runs the outline backwards.
        for (var i = 1; i < n - 1; i++)
        {
            Triangle(P(outlineZy[0], centerX + h), P(outlineZy[i + 1], centerX + h), P(outlineZy[i], centerX + h), color);
            Triangle(P(outlineZy[0], centerX - h), P(outlineZy[i], centerX - h), P(outlineZy[i + 1], centerX - h), color);
        }
        for (var i = 0; i < n; i++)
        {
            var a = outlineZy[i];
            var b = outlineZy[(i + 1) % n];
            Quad(P(a, centerX + h), P(b, centerX + h), P(b, centerX - h), P(a, centerX - h), color);
        }
        EndPart(true);

        static Vector3 P(Vector2 zy, float x) => new(x, zy.Y, zy.X);
    }

    /// <summary>A gable roof: a triangular prism with its ridge along Z at the given height.</summary>
    public void Gable(Vector3 baseCenter, float width, float depth, float height, Rgba color, Rgba? endColor = null)
    {
        BeginPart();
        var hw = width * 0.5f; var hd = depth * 0.5f;
        var l0 = baseCenter + new Vector3(-hw, 0, -hd); var r0 = baseCenter + new Vector3(hw, 0, -hd);
        var t0 = baseCenter + new Vector3(0, height, -hd);
        var l1 = baseCenter + new Vector3(-hw, 0, hd); var r1 = baseCenter + new Vector3(hw, 0, hd);
        var t1 = baseCenter + new Vector3(0, height, hd);
        var ends = endColor ?? color;
        Triangle(l1, r1, t1, ends);
        Triangle(r0, l0, t0, ends);
        Quad(r0, t0, t1, r1, color);
        Quad(l0, l1, t1, t0, color);
        Quad(l0, r0, r1, l1, color);
        EndPart(true);
    }

    public MeshData Build(string name) => new(name, [.. _positions], [.. _normals], [.. _colors], [.. _uvs], Indices());

    /// <summary>The joint index of each vertex, parallel to the built mesh's arrays.</summary>
    public int[] JointsPerVertex() => [.. _joints];

    /// <summary>Marks the start of a closed part; nested solids inside a part count as that part.</summary>
    public void BeginPart()
    {
        if (_partStart < 0) _partStart = TriangleCount;
        _depth++;
    }

    public void EndPart(bool convex)
    {
        if (--_depth > 0) { _nestedConvex &= convex; return; }
        var count = TriangleCount - _partStart;
        if (count > 0) _parts.Add(new MeshPart(_partStart, count, convex && _nestedConvex));
        _partStart = -1;
        _nestedConvex = true;
    }

    private int _depth;
    private bool _nestedConvex = true;

    public static Matrix4x4 AlignY(Vector3 direction, Vector3 origin)
    {
        var up = Vector3.UnitY;
        var dot = Vector3.Dot(up, direction);
        Quaternion q;
        if (dot > 0.9999f) q = Quaternion.Identity;
        else if (dot < -0.9999f) q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        else q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(up, direction)), MathF.Acos(dot));
        return Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation(origin);
    }

    public static float Rad(float degrees) => degrees * (MathF.PI / 180f);

    private int[] Indices()
    {
        var idx = new int[_positions.Count];
        for (var i = 0; i < idx.Length; i++) idx[i] = i;
        return idx;
    }

    private void Add(Vector3 p, Vector3 n, Rgba c)
    {
        _positions.Add(p);
        _normals.Add(n);
        _colors.Add(c);
        var ax = MathF.Abs(n.X); var ay = MathF.Abs(n.Y); var az = MathF.Abs(n.Z);
        var uv = ay >= ax && ay >= az ? new Vector2(p.X, p.Z) : ax >= az ? new Vector2(p.Z, p.Y) : new Vector2(p.X, p.Y);
        _uvs.Add(Plain ? TextureGenerator.FlatSpot : uv / UvScale);
        _joints.Add(Joint);
    }

    private static Vector3 Sphere(float polar, float azimuth) =>
        new(MathF.Sin(polar) * MathF.Cos(azimuth), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(azimuth));

    private static byte Scale(byte v, float s) => (byte)Math.Clamp((int)(v * s), 0, 255);
}
