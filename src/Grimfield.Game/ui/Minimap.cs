using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Ui;

/// <summary>
/// The minimap: a square seen from above, north up, the player's dot in the middle and a dot for every enemy
/// near enough. It switches between a small and a large size. Dots are made once and reused.
/// </summary>
public sealed class Minimap : Component
{
    public const int MaxDots = 48;

    public Vector2 SmallSize = new(260, 260);
    public Vector2 LargeSize = new(560, 560);

    /// <summary>Metres from the middle to the edge.</summary>
    public float Range = 40f;

    public GameObject? Player;
    public UiImage? PlayerDot;
    public readonly List<UiImage> EnemyDots = new();

    /// <summary>Where the enemies are; the scene keeps it.</summary>
    public Func<int, Vector3?>? EnemyAt;

    public bool Large { get; private set; }

    public void ToggleSize()
    {
        Large = !Large;
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = Large ? LargeSize : SmallSize;
    }

    protected override void LateUpdate()
    {
        if (Player is null || GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var half = rt.SizeDelta * 0.5f;
        var centre = Player.Position;
        for (var i = 0; i < EnemyDots.Count; i++)
        {
            var dot = EnemyDots[i];
            var at = EnemyAt?.Invoke(i);
            var visible = false;
            if (at is { } p)
            {
                var d = new Vector2(p.X - centre.X, p.Z - centre.Z) / Range;
                if (MathF.Abs(d.X) <= 1f && MathF.Abs(d.Y) <= 1f)
                {
                    visible = true;
                    if (dot.GameObject.GetComponent<RectTransform>() is { } drt) drt.AnchoredPosition = d * (half - new Vector2(8, 8));
                }
            }
            if (dot.GameObject.ActiveSelf != visible) dot.GameObject.SetActive(visible);
        }
    }
}
