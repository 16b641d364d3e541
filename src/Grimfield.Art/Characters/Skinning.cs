using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>A rigged body: the rest mesh, each vertex's joint, and the skeleton.</summary>
public sealed class CharacterModel
{
    public CharacterModel(MeshData mesh, int[] jointOfVertex, Skeleton skeleton)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(jointOfVertex);
        if (jointOfVertex.Length != mesh.VertexCount) throw new ArgumentException("One joint per vertex is needed.", nameof(jointOfVertex));
        Mesh = mesh;
        JointOfVertex = jointOfVertex;
        Skeleton = skeleton;
    }

    public MeshData Mesh { get; }
    public int[] JointOfVertex { get; }
    public Skeleton Skeleton { get; }
    public CharacterKind Kind => Skeleton.Kind;
}

/// <summary>Rigid skinning on the CPU: each vertex follows its one joint. Writes into the caller's arrays.</summary>
public static class Skinning
{
    public static void Apply(CharacterModel rest, ReadOnlySpan<Matrix4x4> jointMatrices, Span<Vector3> outPositions, Span<Vector3> outNormals)
    {
        ArgumentNullException.ThrowIfNull(rest);
        var pos = rest.Mesh.Positions;
        var nrm = rest.Mesh.Normals;
        var joint = rest.JointOfVertex;
        if (outPositions.Length < pos.Length || outNormals.Length < pos.Length)
            throw new ArgumentException("Output arrays are shorter than the mesh.", nameof(outPositions));
        for (var i = 0; i < pos.Length; i++)
        {
            ref readonly var m = ref jointMatrices[joint[i]];
            outPositions[i] = Vector3.Transform(pos[i], m);
            // Joint matrices are rotation plus translation, so normals need no inverse-transpose.
            outNormals[i] = Vector3.TransformNormal(nrm[i], m);
        }
    }
}
