using System.Numerics;
using Grimfield.Engine.Physics;

namespace Grimfield.Engine.Tests.Physics;

/// <summary>Small stages built from boxes, balls and ramps, and a mover to walk them.</summary>
internal static class Stage
{
    public static BoxCollider Box(this World world, Vector3 center, Vector3 size, int layer = Layers.Default, Quaternion? rotation = null, string name = "box")
    {
        var go = world.Create(name);
        go.Layer = layer;
        go.LocalPosition = center;
        go.LocalRotation = rotation ?? Quaternion.Identity;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>A 40 × 40 floor whose top is at height 0.</summary>
    public static BoxCollider Floor(this World world) => world.Box(new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), name: "floor");

    /// <summary>A ramp rising along +X at <paramref name="degrees"/>, its low edge at the origin, at floor level.</summary>
    public static BoxCollider Ramp(this World world, float degrees, float length = 8f)
    {
        var angle = degrees * MathF.PI / 180f;
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        // The top face's low edge sits at x = 0, y = 0: move the box's centre along the slope and down half its thickness.
        var along = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * (length * 0.5f);
        var down = Vector3.Transform(new Vector3(0, -0.5f, 0), rotation);
        return world.Box(along + down, new Vector3(length, 1f, 4f), rotation: rotation, name: "ramp");
    }

    public static CharacterMover Mover(this World world, Vector3 feet, string tag = "Player", int layer = Layers.Player)
    {
        var go = world.Create("mover");
        go.Tag = tag;
        go.Layer = layer;
        go.LocalPosition = feet;
        return go.AddComponent<CharacterMover>();
    }

    /// <summary>Walks at a velocity for a number of seconds in 60 Hz frames.</summary>
    public static void Walk(this World world, CharacterMover mover, Vector3 velocity, float seconds)
    {
        mover.WalkVelocity = velocity;
        world.Run((int)MathF.Round(seconds * 60f));
        mover.WalkVelocity = Vector3.Zero;
    }
}
