using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services;

/// <summary>
/// Moves a rectangle's anchored y from one value to another on real time with an ease-out curve,
/// x untouched, no rounding. Runs on real time so a frozen game (time scale 0) still animates its dialogs.
/// </summary>
public sealed class AnchoredYTween : Component
{
    private RectTransform? _target;
    private float _from;
    private float _to;
    private float _duration;
    private float _elapsed;

    public bool Running => _target is not null;

    public void Begin(RectTransform target, float from, float to, float duration)
    {
        _target = target;
        _from = from;
        _to = to;
        _duration = duration;
        _elapsed = 0;
    }

    /// <summary>Ease-out (quadratic): fast at first, settling gently.</summary>
    public static float EaseOut(float t) => 1f - (1f - t) * (1f - t);

    protected override void Update()
    {
        if (_target is null) return;
        _elapsed += Time.RealDelta;
        var t = _duration <= 0 ? 1f : Math.Min(1f, _elapsed / _duration);
        var y = t >= 1f ? _to : _from + (_to - _from) * EaseOut(t);
        _target.AnchoredPosition = new Vector2(_target.AnchoredPosition.X, y);
        if (t >= 1f) _target = null;
    }
}
