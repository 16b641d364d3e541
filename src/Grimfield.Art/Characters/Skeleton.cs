using System.Numerics;

namespace Grimfield.Art;

/// <summary>The creatures that get a rigged body.</summary>
public enum CharacterKind { Walker, Runner, Brute, Wolf, Bear }

/// <summary>Named joints of the two body plans; a joint's number is its index in <see cref="Skeleton"/>.</summary>
public static class Joints
{
    // Two legs.
    public const int Hips = 0, Spine = 1, Neck = 2, Head = 3;
    public const int UpperArmL = 4, LowerArmL = 5, HandL = 6, UpperArmR = 7, LowerArmR = 8, HandR = 9;
    public const int UpperLegL = 10, LowerLegL = 11, FootL = 12, UpperLegR = 13, LowerLegR = 14, FootR = 15;
    public const int HumanCount = 16;

    // Four legs (Hips and Spine shared in meaning: pelvis and chest).
    public const int Pelvis = 0, Chest = 1, AnimalNeck = 2, AnimalHead = 3, Jaw = 4, Tail = 5;
    public const int FrontUpperL = 6, FrontLowerL = 7, FrontUpperR = 8, FrontLowerR = 9;
    public const int BackUpperL = 10, BackLowerL = 11, BackUpperR = 12, BackLowerR = 13;
    public const int AnimalCount = 14;
}

/// <summary>One joint: its parent (-1 for the root) and its origin's offset from the parent's origin at rest.</summary>
public readonly record struct Joint(string Name, int Parent, Vector3 Offset);

/// <summary>
/// A joint hierarchy in rest pose. Parents come before children, so world transforms fill in one forward pass.
/// Also holds the body's gait measurements that the pose functions read.
/// </summary>
public sealed class Skeleton
{
    public Skeleton(CharacterKind kind, Joint[] joints, float stride, float lyingHeight)
    {
        Kind = kind;
        JointList = joints;
        Stride = stride;
        Array.Fill(_lying, lyingHeight);
        RestWorld = new Vector3[joints.Length];
        InverseRest = new Matrix4x4[joints.Length];
        for (var i = 0; i < joints.Length; i++)
        {
            if (joints[i].Parent >= i) throw new ArgumentException($"Joint '{joints[i].Name}' must come after its parent.", nameof(joints));
            RestWorld[i] = joints[i].Offset + (joints[i].Parent >= 0 ? RestWorld[joints[i].Parent] : Vector3.Zero);
            InverseRest[i] = Matrix4x4.CreateTranslation(-RestWorld[i]);
        }
    }

    public CharacterKind Kind { get; }
    public IReadOnlyList<Joint> JointList { get; }
    public int Count => JointList.Count;
    public bool FourLegged => Kind is CharacterKind.Wolf or CharacterKind.Bear;

    /// <summary>Rest-pose origins in model space (root at the hips/pelvis height).</summary>
    public Vector3[] RestWorld { get; }

    /// <summary>Model space to each joint's rest frame; joints carry no rest rotation.</summary>
    public Matrix4x4[] InverseRest { get; }

    /// <summary>Leg swing amplitude in radians; lean bodies swing wider.</summary>
    public float Stride { get; }

    /// <summary>How much more (or less) this body stoops than its kind, in radians: one outfit's frame.</summary>
    public float Stoop { get; internal set; }

    /// <summary>Root height at the end of the death fall, measured from the mesh so the body lies on the ground.</summary>
    public float LyingHeight
    {
        get => _lying[(int)DeathFall.Backward];
        internal set => _lying[(int)DeathFall.Backward] = value;
    }

    private readonly float[] _lying = new float[4];

    /// <summary>Root height at the end of one death fall, so each fall lies on the ground.</summary>
    public float LyingHeightOf(DeathFall fall) => _lying[(int)fall];

    internal void SetLyingHeight(DeathFall fall, float height) => _lying[(int)fall] = height;

    public int IndexOf(string name)
    {
        for (var i = 0; i < JointList.Count; i++) if (JointList[i].Name == name) return i;
        return -1;
    }

    /// <summary>World (model-space) transform of each joint for a pose; no allocation.</summary>
    public void WorldMatrices(Pose pose, Span<Matrix4x4> world)
    {
        ArgumentNullException.ThrowIfNull(pose);
        for (var i = 0; i < JointList.Count; i++)
        {
            var j = JointList[i];
            var local = Matrix4x4.CreateFromQuaternion(pose.Rotations[i]);
            if (j.Parent < 0)
            {
                local.Translation = pose.RootPosition;
                world[i] = local;
            }
            else
            {
                local.Translation = j.Offset;
                world[i] = local * world[j.Parent];
            }
        }
    }

    /// <summary>The matrices <see cref="Skinning.Apply"/> takes: rest model space to posed model space per joint.</summary>
    public void SkinMatrices(Pose pose, Span<Matrix4x4> world, Span<Matrix4x4> skin)
    {
        WorldMatrices(pose, world);
        for (var i = 0; i < JointList.Count; i++) skin[i] = InverseRest[i] * world[i];
    }
}
