using System.Numerics;

namespace Grimfield.Engine;

/// <summary>
/// A soft dark disc on the ground under its object (a character, a pickup): it ties things to the ground in a
/// world drawn without shadow maps. It lies at <see cref="Ground"/> when set, else at the object's own height
/// (an object whose position is its feet).
/// </summary>
public sealed class BlobShadow : Component
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>0 to 1: how dark the centre is.</summary>
    public float Strength { get; set; } = 0.55f;

    /// <summary>Height of the ground below, when the object floats above it (a bobbing pickup).</summary>
    public float? Ground { get; set; }

    /// <summary>Where the disc's centre lies this frame.</summary>
    public Vector3 Centre
    {
        get
        {
            var p = GameObject.Position;
            return new Vector3(p.X, Ground ?? p.Y, p.Z);
        }
    }

    protected internal override void OnShown() => RenderScene.Of(World).Add(this);
    protected internal override void OnHidden() => RenderScene.Of(World).Remove(this);
}
