namespace Grimfield.Engine;

/// <summary>
/// The two clocks. Game time is real time times <see cref="Scale"/> (0 freezes it: timers and timed routines
/// wait, per-frame steps still run). Real time always runs; menus and tweens use it.
/// </summary>
public sealed class GameTime
{
    private float _scale = 1f;

    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) && value >= 0 ? value : 0f;
    }

    /// <summary>Game seconds of the current frame (real delta × scale).</summary>
    public float Delta { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float RealDelta { get; private set; }

    /// <summary>Game seconds since the world began.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the world began.</summary>
    public double RealNow { get; private set; }

    public long Frame { get; private set; }

    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        RealDelta = realDelta;
        Delta = realDelta * _scale;
        RealNow += realDelta;
        Now += Delta;
        Frame++;
    }
}
