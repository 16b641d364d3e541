/*
 * Checks that a killing shot's direction picks the matching fall for the body, on two separate
 * paths. In the mission, EnemyModel.Struck takes the shot's travel first and Ai_Damaged.Get_Damage
 * then kills, leaving a body with the mesh for that fall. In the sandbox, EnemyHealth.ApplyDamage
 * takes the travel with the damage, and PosedBody shows the pose and fall. Both theories share the
 * Shots table, and InWorld turns its entries into world directions.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Mission;
using Grimfield.Game.Sandbox;
using Grimfield.Game.Scenes;
using Grimfield.Shooter;

namespace Grimfield.Game.Tests.Mission;

/// <summary>Bodies go down the way the killing shot pushes them, in the mission and in the sandbox, however the enemy stood.</summary>
public sealed class DeathFallTests : MissionTest
{
    /// <summary>
    /// One radian about Y, so reading the shot along world axes would give a different fall: travel
    /// (1, 0) becomes about (0.54, -0.84).
    /// </summary>
    private static readonly Quaternion Turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);

    // The shot's travel in the character's own frame (faces +Z, its left at +X), and the fall it should cause.
    public static TheoryData<float, float, DeathFall> Shots => new()
    {
        { -1, 0, DeathFall.Right },   // from its left: it falls onto its right
        { 1, 0, DeathFall.Left },     // from its right
        { 0, -1, DeathFall.Backward }, // from the front
        { 0, 1, DeathFall.Forward },  // from behind
    };

    private static Vector3 InWorld(GameObject model, float x, float z) => Vector3.Transform(new Vector3(x, 0, z), model.Rotation);

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_mission_kill_leaves_the_body_fallen_the_way_the_shot_pushed_it(float x, float z, DeathFall fall)
    {
        Build(1);
        var character = SharedArt.Library.Character(CharacterKind.Walker, 0);
        var go = World.Create("Enemy");
        go.Position = new Vector3(4, 0, 7);
        go.Rotation = Turned;
        var model = go.AddComponent(new EnemyModel { Character = character, BodyKey = "test_walker" });
        var dead = World.Create("Body", go);
        dead.AddComponent(new MeshRenderer { Mesh = EnemyModel.BodyMesh(character, "test_walker") });
        dead.SetActive(false);
        var ai = go.AddComponent(new Ai_Damaged { My_Health = 50, Dead_Dear = dead });
        var modelObject = go.FindChild("Model")!;

        // Struck comes before the damage, as 80 against 50 health kills in one call; the factor 3
        // makes the travel longer than a unit vector.
        model.Struck(InWorld(modelObject, x, z) * 3f);
        ai.Get_Damage(80);
        Step();

        var body = World.Roots.Single(r => r.Name == "Body");
        Assert.Equal(go.Position, body.Position);
        // q and -q are the same rotation, so a dot product near 1 or -1 is accepted.
        Assert.True(Quaternion.Dot(modelObject.Rotation, body.Rotation) is > 0.9999f or < -0.9999f);
        // Same compares references, so BodyMesh has to return one shared mesh for the same
        // character, key and fall.
        Assert.Same(EnemyModel.BodyMesh(character, "test_walker", fall), body.GetComponent<MeshRenderer>()!.Mesh);
    }

    [Fact]
    public void The_falls_lie_differently()
    {
        var character = SharedArt.Library.Character(CharacterKind.Runner, 0);
        var centres = Enum.GetValues<DeathFall>().Select(f =>
        {
            var (min, max) = EnemyModel.BodyMesh(character, "test_runner", f).Bounds();
            return (min + max) * 0.5f;
        }).ToList();
        for (var i = 0; i < centres.Count; i++)
            for (var j = i + 1; j < centres.Count; j++)
                Assert.True(Vector3.Distance(centres[i], centres[j]) > 0.2f, $"falls {i} and {j} lie in the same place");
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void A_sandbox_body_falls_and_flinches_by_the_kits_hit_direction(float x, float z, DeathFall fall)
    {
        var go = EnemyFactory.Create(World, new EnemyStats { Kind = "walker", Health = 50 });
        go.Rotation = Turned;
        var body = go.AddComponent(new PosedBody { Model = SharedArt.Library.Character(CharacterKind.Walker, 1) });
        // The visible model is turned half round inside its parent, so the travel is taken in the
        // renderer's frame and not in go's.
        body.Renderer!.GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var brain = go.GetComponent<EnemyBrain>()!;
        brain.Animation = body;
        Step();
        var health = go.GetComponent<EnemyHealth>()!;
        var travel = InWorld(body.Renderer.GameObject, x, z);

        // 10 of 50 health leaves 40, so the enemy flinches; the next 100 kills it.
        health.ApplyDamage(10, go.Position, travel, head: false);
        Assert.Equal(PoseKind.Hit, body.Kind);
        health.ApplyDamage(100, go.Position, travel, head: false);
        Assert.Equal((PoseKind.Death, fall), (body.Kind, body.Fall));
    }
}
