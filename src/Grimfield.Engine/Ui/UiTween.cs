using System.Numerics;

namespace Grimfield.Engine.Ui;

/// <summary>
/// Moves a rectangle's anchored position to a target over a duration on real time (menus move while the game
/// is paused), easing out, then removes itself. A new move of the same rectangle replaces the running one.
/// </summary>
public sealed class UiTween : Component
{
    public RectTransform Target { get; private set; } = null!;
    public Vector2 From { get; private set; }
    public Vector2 To { get; private set; }
    public float Duration { get; private set; }
    public float Elapsed { get; private set; }
    public Func<float, float> Ease { get; set; } = EaseOut;
    public Action? OnComplete { get; set; }

    public bool IsFinished => Elapsed >= Duration;

    /// <summary>Quadratic ease-out: fast start, gentle arrival.</summary>
    public static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    public static UiTween MoveAnchored(RectTransform rt, Vector2 to, float seconds)
    {
        foreach (var c in rt.GameObject.Components)
            if (c is UiTween old && old.Target == rt && !old.IsRemovalPending) rt.World.Remove(old);
        var tween = rt.GameObject.AddComponent<UiTween>();
        tween.Target = rt;
        tween.From = rt.AnchoredPosition;
        tween.To = to;
        tween.Duration = float.IsFinite(seconds) ? MathF.Max(0, seconds) : 0;
        return tween;
    }

    protected internal override void Update()
    {
        if (Target is null || !Target.IsAlive)
        {
            World.Remove(this);
            return;
        }
        Elapsed += Time.RealDelta;
        var t = Duration <= 0 ? 1f : Math.Clamp(Elapsed / Duration, 0f, 1f);
        Target.AnchoredPosition = t >= 1f ? To : Vector2.Lerp(From, To, Ease(t));
        if (t < 1f) return;
        Elapsed = Duration;
        World.Remove(this);
        OnComplete?.Invoke();
    }
}
