using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Game.Mission;

/// <summary>Draws a shot as a thin line from the muzzle to what it hit, for <see cref="delay"/> seconds.</summary>
#pragma warning disable CS8981
public sealed class bulletTrail : Component
#pragma warning restore CS8981
{
    public float delay = 0.2f;

    /// <summary>The two-point line: a thin bar stretched between its ends.</summary>
    public GameObject? line;

    public Vector3 From { get; private set; }
    public Vector3 To { get; private set; }

    public bool Showing => line?.ActiveSelf ?? false;

    public void trailShow(Vector3 from, Vector3 to)
    {
        World.Timers.Cancel(this, nameof(disable));
        From = from;
        To = to;
        if (line is not null)
        {
            line.SetActive(true);
            var along = to - from;
            var length = along.Length();
            line.Position = (from + to) * 0.5f;
            line.Rotation = length > 1e-4f ? LookAlong(along / length) : Quaternion.Identity;
            line.LocalScale = new Vector3(0.015f, 0.015f, MathF.Max(length, 1e-3f));
        }
        // One delegate for every shot: a method group would make a new one each time (a copy's is rebound to the copy).
        _disable ??= disable;
        World.Timers.After(this, nameof(disable), delay, _disable);
    }

    private Action? _disable;

    public void disable() => line?.SetActive(false);

    // Turns the bar's length (its local z) to point along a direction.
    private static Quaternion LookAlong(Vector3 dir)
    {
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitX : Vector3.UnitY;
        return Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, -dir, up));
    }
}
