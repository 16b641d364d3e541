using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Game.Gallery;

/// <summary>
/// A character playing its animations one after another, cross-faded, skinned on the CPU into a mesh of its
/// own that a Dynamic renderer draws.
/// </summary>
public sealed class AnimatedCharacter
{
    public static readonly PoseKind[] Order = [PoseKind.Idle, PoseKind.Walk, PoseKind.Run, PoseKind.Attack, PoseKind.Hit, PoseKind.Death];

    private readonly PoseAnimator _animator;
    private float _inKind;
    private int _step;

    public AnimatedCharacter(CharacterModel model)
    {
        ArgumentNullException.ThrowIfNull(model);
        _animator = new PoseAnimator(model, 0.3f);
        var rest = model.Mesh;
        Mesh = new MeshData(rest.Name, (Vector3[])rest.Positions.Clone(), (Vector3[])rest.Normals.Clone(),
            rest.Colors, rest.Uvs, rest.Indices);
        PoseBounds = SweepBounds();
        Restart();
    }

    /// <summary>The box the body fills over all its animations (a rearing bear stands taller than at rest).</summary>
    public (Vector3 Min, Vector3 Max) PoseBounds { get; }

    private (Vector3 Min, Vector3 Max) SweepBounds()
    {
        var (min, max) = Mesh.Bounds();
        foreach (var kind in Order)
            for (var step = 0; step <= 8; step++)
            {
                Hold(kind, ShowSeconds(kind) * step / 8f);
                foreach (var p in _animator.Positions)
                {
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
        return (min, max);
    }

    /// <summary>The skinned copy of the body; its positions and normals are rewritten by <see cref="Advance"/>.</summary>
    public MeshData Mesh { get; }

    public PoseKind Kind => _animator.Kind;

    /// <summary>How long each animation is shown: loops a few cycles, one-off moves play out and hold a moment.</summary>
    public static float ShowSeconds(PoseKind kind) => kind switch
    {
        PoseKind.Attack => Pose.AttackSeconds * 2f,
        PoseKind.Hit => Pose.HitSeconds + 0.9f,
        PoseKind.Death => Pose.DeathSeconds + 1.2f,
        PoseKind.Run => 2f,
        _ => 2.5f,
    };

    public void Restart()
    {
        _step = 0;
        _inKind = 0;
        _animator.Play(Order[0], restart: true);
        _animator.Update(_animator.FadeSeconds);
        Copy();
    }

    /// <summary>The moment a still picture of an animation shows: mid-move, or lying still after a death.</summary>
    public static float StillTime(PoseKind kind) => kind switch
    {
        PoseKind.Death => Pose.DeathSeconds + 0.3f,
        PoseKind.Hit => Pose.HitSeconds * 0.4f,
        PoseKind.Attack => Pose.AttackSeconds * 0.45f,
        _ => 0.35f,
    };

    /// <summary>Shows one animation at a fixed moment, for still pictures.</summary>
    public void Hold(PoseKind kind, float time)
    {
        _animator.Play(kind, restart: true);
        _animator.Update(MathF.Max(time, _animator.FadeSeconds));
        Copy();
    }

    /// <summary>Moves on by dt; true when the animation changed (so its name can be shown).</summary>
    public bool Advance(float dt)
    {
        _inKind += dt;
        var changed = false;
        if (_inKind >= ShowSeconds(Order[_step]))
        {
            _inKind = 0;
            _step = (_step + 1) % Order.Length;
            _animator.Play(Order[_step], restart: true);
            changed = true;
        }
        _animator.Update(dt);
        Copy();
        return changed;
    }

    private void Copy()
    {
        Array.Copy(_animator.Positions, Mesh.Positions, Mesh.Positions.Length);
        Array.Copy(_animator.Normals, Mesh.Normals, Mesh.Normals.Length);
    }
}
