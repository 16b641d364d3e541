/*
 * Checks how characters move: posed skeletons stay joined, falls end low on the ground, blends and
 * cross-fades run smoothly, and steady play allocates no memory. Many tests take a character from
 * the shared Library.Default, fill a Pose for one moment, turn it into world and skin matrices,
 * and measure the skinned vertices or the joint positions. Skin and Skinned at the bottom run
 * those steps in the order they depend on. The animator tests instead drive a PoseAnimator through
 * Play and Update and read its results. Y is up, and lengths are in metres.
 */
using System.Numerics;
using Grimfield.Art;

namespace Grimfield.Art.Tests;

public sealed class PoseTests
{
    /// <summary>
    /// Pairs each character with each pose straight from the enums, so a value added to either enum
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<CharacterKind, PoseKind> AllPoses()
    {
        var data = new TheoryData<CharacterKind, PoseKind>();
        foreach (var c in Enum.GetValues<CharacterKind>())
            foreach (var p in Enum.GetValues<PoseKind>())
                data.Add(c, p);
        return data;
    }

    public static TheoryData<CharacterKind> Kinds()
    {
        var data = new TheoryData<CharacterKind>();
        foreach (var c in Enum.GetValues<CharacterKind>()) data.Add(c);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllPoses))]
    public void Limbs_stay_attached_at_every_joint(CharacterKind kind, PoseKind poseKind)
    {
        // The pose and both matrix arrays are made once and overwritten for each time sample, so
        // the test also covers evaluating into a pose that already holds an earlier moment.
        var model = Library.Default.Character(kind);
        var sk = model.Skeleton;
        var pose = new Pose(sk);
        var world = new Matrix4x4[sk.Count];
        var skin = new Matrix4x4[sk.Count];
        for (var time = 0f; time < 2.5f; time += 0.13f)
        {
            Pose.Evaluate(poseKind, time, pose);
            sk.SkinMatrices(pose, world, skin);
            // Starts at 1 because joint 0 is the root and has no parent matrix to compare with.
            for (var j = 1; j < sk.Count; j++)
            {
                // the joint point carried by the child's matrix and by its parent's must be the same point
                var parent = sk.JointList[j].Parent;
                var byChild = Vector3.Transform(sk.RestWorld[j], skin[j]);
                var byParent = Vector3.Transform(sk.RestWorld[j], skin[parent]);
                Assert.True(Vector3.Distance(byChild, byParent) < 1e-3f, $"{kind} {poseKind} t={time}: {sk.JointList[j].Name} came off");
                // Only a unit quaternion is a pure rotation; a drifting length would scale or skew
                // the limb even where the joint points still meet.
                Assert.InRange(pose.Rotations[j].Length(), 0.999f, 1.001f);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Death_ends_lying_flat_on_the_ground_and_holds(CharacterKind kind)
    {
        var model = Library.Default.Character(kind);
        // Samples the fall at its last moment and five seconds later. The vertices must be exactly
        // equal, so the pose has to stop at DeathSeconds rather than loop or keep settling.
        var end = Skinned(model, PoseKind.Death, Pose.DeathSeconds);
        var later = Skinned(model, PoseKind.Death, Pose.DeathSeconds + 5);
        Assert.Equal(end.Positions, later.Positions);

        var lowest = end.Positions.Min(p => p.Y);
        // Two-sided on purpose: above 0.02 the body floats, below -0.02 it sinks into the ground.
        Assert.InRange(lowest, -0.02f, 0.02f);
        // body axis: from the root to the head joint, nearly level once down
        var axis = Vector3.Normalize(end.World[Joints.Head].Translation - end.World[0].Translation);
        // Four-legged skeletons use their own head joint and measure from the pelvis, so the axis
        // is replaced before it is checked.
        if (model.Skeleton.FourLegged) axis = Vector3.Normalize(end.World[Joints.AnimalHead].Translation - end.World[Joints.Pelvis].Translation);
        // The axis has length 1, so its Y is the sine of the slope: 0.35 allows about 20 degrees
        // either way, and Abs accepts a head lying higher or lower than the hips.
        Assert.True(MathF.Abs(axis.Y) < 0.35f, $"{kind}: body axis {axis} is not horizontal");
        // and nothing is left standing: the whole body sits low
        var (min, max) = (end.Positions.Min(p => p.Y), end.Positions.Max(p => p.Y));
        // The limit scales with the character's own idle height: one that stands 2 m tall must lie
        // less than 1.2 m deep.
        var standing = Skinned(model, PoseKind.Idle, 0).Positions.Max(p => p.Y);
        Assert.True(max - min < standing * 0.6f, $"{kind}: lying body is {max - min:F2} m tall");
    }

    [Theory]
    [InlineData(CharacterKind.Wolf)]
    [InlineData(CharacterKind.Bear)]
    public void A_fallen_animal_lies_with_its_legs_folded(CharacterKind kind)
    {
        // One second past the end, so the legs are judged in the held pose and not during the
        // fall.
        var world = Skinned(Library.Default.Character(kind), PoseKind.Death, Pose.DeathSeconds + 1).World;
        foreach (var (upper, lower) in new[] { (Joints.FrontUpperL, Joints.FrontLowerL), (Joints.FrontUpperR, Joints.FrontLowerR),
                     (Joints.BackUpperL, Joints.BackLowerL), (Joints.BackUpperR, Joints.BackLowerR) })
        {
            // both bones point down their own -Y at rest; a leg sticking straight out keeps the two in line
            var thigh = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitY, world[upper]));
            var shin = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitY, world[lower]));
            // Rounding can push the dot product of two unit vectors just past 1, where Acos gives
            // NaN, hence the clamp. A dot of 0.8 is a bend of about 37 degrees and passes, 0.9 is
            // about 26 and fails.
            var bend = MathF.Acos(Math.Clamp(Vector3.Dot(thigh, shin), -1, 1)) * 180 / MathF.PI;
            Assert.True(bend > 35, $"{kind}: joint {lower} is bent only {bend:F0} degrees");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Standing_poses_keep_the_feet_on_the_ground(CharacterKind kind)
    {
        var model = Library.Default.Character(kind);
        foreach (var p in new[] { PoseKind.Idle, PoseKind.Walk, PoseKind.Hit })
            for (var t = 0f; t < 1.2f; t += 0.1f)
                Assert.InRange(Skinned(model, p, t).Positions.Min(v => v.Y), -0.12f, 0.12f);
    }

    [Fact]
    public void Silhouettes_differ_by_kind()
    {
        (float Height, float Width) Size(CharacterKind k)
        {
            var pos = Skinned(Library.Default.Character(k), PoseKind.Idle, 0).Positions;
            return (pos.Max(p => p.Y), pos.Max(p => p.X) - pos.Min(p => p.X));
        }
        var walker = Size(CharacterKind.Walker); var runner = Size(CharacterKind.Runner); var brute = Size(CharacterKind.Brute);
        Assert.True(brute.Width > walker.Width * 1.3f && brute.Height > walker.Height, "the brute is big");
        Assert.True(runner.Width < walker.Width, "the runner is lean");
        // the walker stoops: its head is ahead of its hips
        var w = Skinned(Library.Default.Character(CharacterKind.Walker), PoseKind.Idle, 0).World;
        // Forward is +Z, so a larger Z on the head means it leans out in front of the hips.
        Assert.True(w[Joints.Head].Translation.Z > w[Joints.Hips].Translation.Z + 0.1f);
        var bear = Skinned(Library.Default.Character(CharacterKind.Bear), PoseKind.Idle, 0).Positions;
        var wolf = Skinned(Library.Default.Character(CharacterKind.Wolf), PoseKind.Idle, 0).Positions;
        Assert.True(bear.Max(p => p.Y) > wolf.Max(p => p.Y) * 1.4f);
    }

    [Fact]
    public void Blend_runs_from_the_first_pose_to_the_second()
    {
        var sk = Library.Default.Character(CharacterKind.Walker).Skeleton;
        // Blend writes into mid, leaving a and b usable as references until the in-place call at
        // the end.
        var a = new Pose(sk); var b = new Pose(sk); var mid = new Pose(sk);
        Pose.Evaluate(PoseKind.Idle, 0.5f, a);
        Pose.Evaluate(PoseKind.Attack, 0.5f, b);
        Pose.Blend(a, b, 0, mid);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. Above 0.9999 the two differ by less than about 1.6 degrees.
        for (var i = 0; i < sk.Count; i++) Assert.True(MathF.Abs(Quaternion.Dot(a.Rotations[i], mid.Rotations[i])) > 0.9999f);
        Assert.Equal(a.RootPosition, mid.RootPosition);
        Pose.Blend(a, b, 1, mid);
        for (var i = 0; i < sk.Count; i++) Assert.True(MathF.Abs(Quaternion.Dot(b.Rotations[i], mid.Rotations[i])) > 0.9999f);
        Pose.Blend(a, b, 0.5f, mid);
        // A plain average of two unit quaternions is shorter than 1, so this holds only if the
        // blend keeps or restores the length.
        for (var i = 0; i < sk.Count; i++) Assert.InRange(mid.Rotations[i].Length(), 0.999f, 1.001f);
        Pose.Blend(a, b, 0.5f, mid);
        Assert.Equal(Vector3.Lerp(a.RootPosition, b.RootPosition, 0.5f), mid.RootPosition);
        // in place: a moves toward b
        var before = a.RootPosition;
        // Without a destination the result goes into the first pose, which is also returned. The
        // old root position had to be saved first, or the next check would start from the moved
        // value.
        Assert.Same(a, Pose.Blend(a, b, 0.25f));
        Assert.Equal(Vector3.Lerp(before, b.RootPosition, 0.25f), a.RootPosition);
    }

    [Fact]
    public void Animator_cross_fades_without_a_jump()
    {
        var anim = new PoseAnimator(Library.Default.Character(CharacterKind.Runner));
        anim.Play(PoseKind.Walk);
        // Half a second of walking, so the switch happens in mid-stride and not from a starting
        // pose.
        for (var i = 0; i < 30; i++) anim.Update(1 / 60f);
        // Needs a copy: if the animator refills the same array on the next update, each distance
        // below would be zero and the test could not fail.
        var before = (Vector3[])anim.Positions.Clone();
        anim.Play(PoseKind.Attack);
        anim.Update(1 / 60f);
        // Zip pairs each vertex with itself one frame later, and Max keeps the worst, so a single
        // jumping vertex is enough to fail.
        var biggest = before.Zip(anim.Positions, Vector3.Distance).Max();
        Assert.True(biggest < 0.08f, $"a vertex jumped {biggest:F3} m in one frame");
        for (var i = 0; i < 30; i++) anim.Update(1 / 60f);
        Assert.Equal(PoseKind.Attack, anim.Kind);
        anim.Play(PoseKind.Attack);
        // By now 31 updates of 1/60 s, about 0.52 s, have run since the attack began. A Play that
        // restarted the same kind would have put Time back to 0.
        Assert.True(anim.Time > 0.4f, "the same kind carries on");
        anim.Play(PoseKind.Attack, restart: true);
        Assert.Equal(0, anim.Time);
    }

    [Fact]
    public void Skinning_and_posing_allocate_nothing()
    {
        var model = Library.Default.Character(CharacterKind.Brute);
        var anim = new PoseAnimator(model);
        // One pass runs 50 frames and switches pose halfway, so starting a pose, steady updates
        // and the change to another pose are all measured.
        void Play()
        {
            anim.Play(PoseKind.Run);
            for (var i = 0; i < 50; i++)
            {
                if (i == 25) anim.Play(PoseKind.Hit);
                anim.Update(1 / 60f);
            }
        }

        // The first passes may load types, fill one-time caches and meet the runtime's own recompiling on a busy
        // machine; steady play is what must not allocate, and an allocation of its own would show in every pass.
        for (var i = 0; i < 3; i++) Play();
        var least = long.MaxValue;
        // Keeps the smallest count of up to three passes and stops at the first zero. Passes of
        // 400 and then 0 bytes succeed; 400, 80 and 80 fail with 80.
        for (var i = 0; i < 3 && least > 0; i++)
        {
            // Counts this thread only, so tests running in parallel on other threads do not add to
            // the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Play();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    [Fact]
    public void Skinning_rejects_short_output_arrays()
    {
        var model = Library.Default.Character(CharacterKind.Wolf);
        var skin = new Matrix4x4[model.Skeleton.Count];
        // The normals and matrices have the right length, leaving the three-element position array
        // as the bad argument. Throws wants exactly ArgumentException; a derived type would fail.
        Assert.Throws<ArgumentException>(() => Skinning.Apply(model, skin, new Vector3[3], new Vector3[model.Mesh.VertexCount]));
    }

    public static TheoryData<CharacterKind, DeathFall> KindsAndFalls()
    {
        var data = new TheoryData<CharacterKind, DeathFall>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
            foreach (var fall in Enum.GetValues<DeathFall>())
                data.Add(kind, fall);
        return data;
    }

    [Theory]
    [MemberData(nameof(KindsAndFalls))]
    public void Every_death_fall_ends_lying_low_on_the_ground(CharacterKind kind, DeathFall fall)
    {
        var model = Library.Default.Character(kind);
        var pose = new Pose(model.Skeleton);
        // Goes through EvaluateDeath to choose the direction of the fall, which Evaluate with
        // PoseKind.Death takes no argument for.
        Pose.EvaluateDeath(fall, Pose.DeathSeconds + 1, pose);
        var end = Skin(model, pose).Positions;
        Assert.InRange(end.Min(p => p.Y), -0.02f, 0.02f);
        var standing = Skinned(model, PoseKind.Idle, 0).Positions.Max(p => p.Y);
        // a heavy animal down on its belly is still as deep as its body, a broad brute on its flank as wide as its shoulders
        var low = fall == DeathFall.Forward && model.Skeleton.FourLegged ? 0.8f : fall is DeathFall.Left or DeathFall.Right ? 0.68f : 0.6f;
        Assert.True(end.Max(p => p.Y) < standing * low, $"{kind} {fall}: lying body is {end.Max(p => p.Y):F2} m tall");
    }

    [Theory]
    [InlineData(CharacterKind.Walker)]
    [InlineData(CharacterKind.Wolf)]
    public void The_falls_end_in_different_places_so_deaths_are_not_one_plank(CharacterKind kind)
    {
        var model = Library.Default.Character(kind);
        var ends = Enum.GetValues<DeathFall>().Select(fall =>
        {
            var pose = new Pose(model.Skeleton);
            Pose.EvaluateDeath(fall, Pose.DeathSeconds + 1, pose);
            var w = Skin(model, pose).World;
            return w[Joints.Head].Translation;
        }).ToArray();
        // Visits each pair of falls once. The numbers in the message are positions in the enum's
        // value order.
        for (var a = 0; a < ends.Length; a++)
            for (var b = a + 1; b < ends.Length; b++)
                Assert.True(Vector3.Distance(ends[a], ends[b]) > 0.2f, $"{kind}: falls {a} and {b} end with the head in one place");
    }

    /// <summary>
    /// In these rows the larger of x and z decides the axis and its sign the side: (1, 0, 0.3) goes
    /// Left because x outweighs z, and the y of 0.5 in the last row does not change the result.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, DeathFall.Backward)]
    [InlineData(0.2f, 0, 1, DeathFall.Forward)]
    [InlineData(1, 0, 0.3f, DeathFall.Left)]
    [InlineData(-1, 0.5f, -0.2f, DeathFall.Right)]
    public void The_fall_follows_the_shot(float x, float y, float z, DeathFall expected) =>
        Assert.Equal(expected, Pose.FallFor(new Vector3(x, y, z)));

    [Fact]
    public void A_hit_is_laid_over_the_pose_in_play_instead_of_replacing_it()
    {
        var brute = Library.Default.Character(CharacterKind.Brute);
        var animator = new PoseAnimator(brute, 0.2f);
        animator.Play(PoseKind.Walk);
        animator.Update(0.5f);
        animator.PlayHit(1);
        animator.Update(Pose.HitSeconds * 0.5f);
        var walking = new Pose(brute.Skeleton);
        // The reference walk is taken at the full elapsed time, so the walk's clock must keep
        // running while the hit plays.
        Pose.Evaluate(PoseKind.Walk, 0.5f + Pose.HitSeconds * 0.5f, walking);
        // the flinch moves the chest away from the walk...
        Assert.True(Quaternion.Dot(animator.Current.Rotations[Joints.Spine], walking.Rotations[Joints.Spine]) < 0.995f);
        // ...while the legs keep walking and the hunch stays (the chest is never stood bolt upright)
        Assert.True(Quaternion.Dot(animator.Current.Rotations[Joints.UpperLegL], walking.Rotations[Joints.UpperLegL]) > 0.98f);
        var chestUp = Vector3.Normalize(animator.World[Joints.Neck].Translation - animator.World[Joints.Spine].Translation);
        Assert.True(chestUp.Z > 0.05f, $"the brute's chest stands upright in its flinch ({chestUp})");
        // once the hit is over, the body is back in its walk
        animator.Update(Pose.HitSeconds);
        // Elapsed time is now 0.5 s plus one and a half hits, so the flinch has been over for half
        // its length and must have left no trace.
        Pose.Evaluate(PoseKind.Walk, 0.5f + Pose.HitSeconds * 1.5f, walking);
        Assert.True(Quaternion.Dot(animator.Current.Rotations[Joints.Spine], walking.Rotations[Joints.Spine]) > 0.9999f);
    }

    /// <summary>
    /// Turns a finished pose into vertices: the skeleton fills the world and skin matrices, then
    /// the skin matrices move the mesh. Apply also needs room for normals, which are dropped here.
    /// The arrays are new on each call, so results of two calls can be compared.
    /// </summary>
    private static (Vector3[] Positions, Matrix4x4[] World) Skin(CharacterModel model, Pose pose)
    {
        var sk = model.Skeleton;
        var world = new Matrix4x4[sk.Count];
        var skin = new Matrix4x4[sk.Count];
        sk.SkinMatrices(pose, world, skin);
        var pos = new Vector3[model.Mesh.VertexCount];
        var nrm = new Vector3[model.Mesh.VertexCount];
        Skinning.Apply(model, skin, pos, nrm);
        return (pos, world);
    }

    /// <summary>
    /// Evaluates the kind at the given time into a fresh pose, then follows the same steps as Skin.
    /// </summary>
    private static (Vector3[] Positions, Matrix4x4[] World) Skinned(CharacterModel model, PoseKind kind, float time)
    {
        var sk = model.Skeleton;
        var pose = new Pose(sk);
        Pose.Evaluate(kind, time, pose);
        var world = new Matrix4x4[sk.Count];
        var skin = new Matrix4x4[sk.Count];
        sk.SkinMatrices(pose, world, skin);
        var pos = new Vector3[model.Mesh.VertexCount];
        var nrm = new Vector3[model.Mesh.VertexCount];
        Skinning.Apply(model, skin, pos, nrm);
        return (pos, world);
    }
}
