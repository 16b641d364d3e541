using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;

namespace Grimfield.Shooter;

/// <summary>Builds an enemy's working parts on a new object: its mover (the body up to the neck), a ball for the head
/// above it (shots that meet it are head shots), its health and its behaviour. The scene adds the model to look at.</summary>
public static class EnemyFactory
{
    public const string HeadName = "Head";

    public static GameObject Create(World world, EnemyStats stats, string? name = null, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(stats);
        var go = world.Create(name ?? stats.Kind, parent);
        go.Layer = Layers.Enemies;
        go.Tag = "Enemy";
        // The capsule stops below the head, so a shot at the head meets the head's ball, not the body.
        var bodyTop = MathF.Max(stats.Radius * 2f, stats.HeadHeight - stats.HeadRadius);
        go.AddComponent(new CharacterMover
        {
            Radius = stats.Radius,
            Height = bodyTop,
            Center = new Vector3(0, bodyTop / 2f, 0),
            CollisionMask = EnemyBrain.MoverMask,
            StepHeight = 0.4f,
        });
        var head = world.Create(HeadName, go);
        head.Layer = Layers.Enemies;
        head.LocalPosition = new Vector3(0, stats.HeadHeight, stats.Style is EnemyStyle.Circle or EnemyStyle.Charge ? -stats.Radius : 0f);
        head.AddComponent(new SphereCollider { Radius = stats.HeadRadius });
        // Finds the way round buildings on the stage's walk grid; the behaviour sets where to and how fast.
        go.AddComponent(new NavAgent { SeparationDistance = stats.Radius * 3f, StoppingDistance = 0.3f, DriveMover = false });
        go.AddComponent(new EnemyHealth { Stats = stats });
        go.AddComponent(new EnemyBrain { Stats = stats });
        return go;
    }
}
