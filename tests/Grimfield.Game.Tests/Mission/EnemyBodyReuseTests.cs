using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Mission;

namespace Grimfield.Game.Tests.Mission;

/// <summary>The body posed for an enemy that has gone is posed again for the next of its kind: never for two at once, and
/// never shown in the pose it was left in.</summary>
public sealed class EnemyBodyReuseTests
{
    [Fact]
    public void The_next_enemy_of_a_kind_poses_the_body_the_last_one_left_afresh_and_never_one_in_use()
    {
        // A character of its own, so no other test hands its bodies back or takes them meanwhile.
        var character = CharacterGenerator.Generate(CharacterKind.Walker, 0xB0D1E5);
        var world = new World { RethrowErrors = true };
        (GameObject Enemy, MeshRenderer Body) Spawn()
        {
            var go = world.Create("Enemy");
            go.AddComponent(new EnemyModel { Character = character });
            return (go, go.FindChild("Model")!.GetComponent<MeshRenderer>()!);
        }

        var (first, firstBody) = Spawn();
        var (_, secondBody) = Spawn();
        Assert.NotSame(firstBody.Mesh, secondBody.Mesh);
        var left = firstBody.Mesh!;
        // Gone mid-fall: its buffers hold a pose the next body must not show.
        for (var i = 0; i < left.VertexCount; i++) left.Positions[i] += new Vector3(0, -1, 0);
        var lastStamp = firstBody.MeshVersion;
        world.Remove(first);
        world.Step(1 / 60f);

        var (_, thirdBody) = Spawn();
        Assert.Same(left, thirdBody.Mesh);
        Assert.NotSame(secondBody.Mesh, thirdBody.Mesh);
        var idle = new PoseAnimator(character, 0.2f);
        idle.Update(0f);
        Assert.Equal(idle.Positions, thirdBody.Mesh!.Positions);
        // A stamp the card's copy has never seen, so it is sent again rather than drawn as the fallen body.
        Assert.NotEqual(lastStamp, thirdBody.MeshVersion);
        Assert.NotEqual(0, thirdBody.MeshVersion);
    }
}
