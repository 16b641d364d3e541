namespace Grimfield.Engine;

/// <summary>
/// How much of the window's resolution the 3D world is drawn at. On a slow renderer (above all a software one, where
/// every pixel is worked out on the processor) a crowded moment can take the game below a smooth frame rate; drawing
/// the world at fewer pixels then keeps it moving, while the HUD and its text stay at full size. The scale steps down
/// when frames run slow and, after a wait, tries the next step up again; each try that proves too slow doubles the
/// wait, so a machine that cannot hold the sharper picture is not made to flicker between the two.
/// </summary>
public sealed class WorldResolution
{
    /// <summary>The scales the world may be drawn at, sharpest first.</summary>
    public static readonly float[] Steps = [1f, 0.85f, 0.7f];

    /// <summary>Frames slower than this (55 a second) count as slow when nothing holds the frame rate lower.</summary>
    public const float SlowFrame = 1f / 55f;

    /// <summary>Frames judged together; their median decides, so a lone hitch moves nothing.</summary>
    public const int Window = 30;

    /// <summary>Longer frames are a load or a stall, not steady play, and are not counted.</summary>
    public const float Stall = 0.25f;

    public const float FirstTryAfter = 4f;
    public const float LongestTryAfter = 120f;

    /// <summary>A step down this soon after a step up means the step up was too much for the machine.</summary>
    public const float FailedTryWithin = 10f;

    private readonly float[] _frames = new float[Window];
    private readonly float[] _sorted = new float[Window];
    private int _count;
    private int _step;
    private float _sinceChange;
    private bool _lastWasUp;

    /// <summary>Seconds at a lowered scale, with frames on time, before the next step up is tried.</summary>
    public float TryAfter { get; private set; } = FirstTryAfter;

    public float Scale => Steps[_step];

    /// <summary>Low and medium graphics let the world's resolution give way; high keeps it sharp whatever it costs.</summary>
    public static bool AdaptsAt(int graphicsQuality) => graphicsQuality < Antialiasing.High;

    /// <summary>The frame length above which frames count as slow: what <see cref="SlowFrame"/> allows, or a little
    /// over the frame-rate cap when one holds the frames longer than that (a player's 30-a-second limit is not slow).</summary>
    public static float BudgetFor(int heldToRate) => heldToRate > 0 ? MathF.Max(SlowFrame, 1.08f / heldToRate) : SlowFrame;

    /// <summary>Counts one frame's length in seconds against <paramref name="budget"/>; true when the scale changed.</summary>
    public bool Observe(float frameSeconds, float budget)
    {
        if (!(frameSeconds > 0f) || frameSeconds > Stall) return false;
        _sinceChange += frameSeconds;
        _frames[_count++] = frameSeconds;
        if (_count < Window) return false;
        _count = 0;
        Array.Copy(_frames, _sorted, Window);
        Array.Sort(_sorted);
        var median = (_sorted[Window / 2 - 1] + _sorted[Window / 2]) * 0.5f;
        if (median > budget && _step < Steps.Length - 1)
        {
            if (_lastWasUp && _sinceChange < FailedTryWithin) TryAfter = MathF.Min(TryAfter * 2f, LongestTryAfter);
            Change(+1);
            return true;
        }
        if (median <= budget && _step > 0 && _sinceChange >= TryAfter)
        {
            Change(-1);
            return true;
        }
        return false;
    }

    private void Change(int by)
    {
        _step += by;
        _lastWasUp = by < 0;
        _sinceChange = 0f;
    }
}
