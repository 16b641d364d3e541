using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Decoration;

/// <summary>An animated model that can say how far its root travelled, so the travel can be handed on.</summary>
public interface IRootMotionSource
{
    /// <summary>The root's travel since the last call, in the model object's own space; the model keeps none of it.</summary>
    Vector3 TakeRootDelta();
}

/// <summary>
/// Passes an animated model's root movement on to the object above it: the parent walks exactly as far as the
/// legs carry it, and the model stays put under its parent, so whatever steers or groups the parent sees it move.
/// Sits on the model's object, next to the animation that gives the movement.
/// </summary>
public sealed class RootMotionRelay : Component
{
    /// <summary>Where the movement comes from; by default the first such component on this object.</summary>
    public IRootMotionSource? Source { get; set; }

    /// <summary>Keeps the parent on the ground: the height under a point across it (x, z). None keeps its height.</summary>
    public Func<float, float, float>? GroundHeight { get; set; }

    /// <summary>Pass on only movement across the ground (a walk's bob stays in the pose).</summary>
    public bool Level { get; set; } = true;

    /// <summary>Metres handed on so far.</summary>
    public float Travelled { get; private set; }

    protected override void Awake()
    {
        if (Source is not null) return;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is IRootMotionSource s) { Source = s; break; }
    }

    protected override void LateUpdate()
    {
        if (Source is null || GameObject.Parent is not { } parent) return;
        var local = Source.TakeRootDelta();
        if (local == Vector3.Zero) return;
        var moved = Vector3.TransformNormal(local, GameObject.WorldMatrix);
        if (Level) moved.Y = 0f;
        var at = parent.Position + moved;
        if (GroundHeight is not null) at.Y = GroundHeight(at.X, at.Z);
        parent.Position = at;
        Travelled += moved.Length();
    }
}
