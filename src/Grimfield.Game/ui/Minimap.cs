using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Shooter;

namespace Grimfield.Game.Ui;

/// <summary>
/// The minimap: a square seen from above that turns with the player, so the way they face is up, with the
/// player's dot in the middle, a dot for every enemy and every pickup near enough, and a north mark on its rim.
/// It switches between a small and a large size. Dots are made once and reused.
/// </summary>
public sealed class Minimap : Component
{
    public const int MaxDots = 48;
    public const int MaxPickupDots = 16;

    /// <summary>Seconds of real time between looks for the pickups lying about (they come and go seldom).</summary>
    public const float PickupScanSeconds = 0.5f;

    public Vector2 SmallSize = new(260, 260);
    public Vector2 LargeSize = new(560, 560);

    /// <summary>Metres from the middle to the edge.</summary>
    public float Range = 40f;

    /// <summary>Turn with the player (the way they face is up); false keeps north up.</summary>
    public bool HeadingUp = true;

    public GameObject? Player;

    /// <summary>The stage seen from above (see <see cref="StageMap"/>), under the dots; it turns with them.</summary>
    public UiImage? Area;

    /// <summary>Metres of ground the area's picture covers, side to side, centred on the world's origin.</summary>
    public float AreaSize;
    public UiImage? PlayerDot;
    public readonly List<UiImage> EnemyDots = new();
    public readonly List<UiImage> PickupDots = new();

    /// <summary>The "N" on the rim, where north lies.</summary>
    public UiText? NorthMark;

    /// <summary>What sits under the map (its buttons): moved down by the growth while the map is large.</summary>
    public readonly List<RectTransform> BelowMap = new();

    /// <summary>Where the enemies are; the scene keeps it.</summary>
    public Func<int, Vector3?>? EnemyAt;

    // Room for every pickup a stage and its drops may show, so finding them never grows the lists in play.
    private readonly List<IPickUpTarget> _found = new(256);
    private readonly List<GameObject> _pickups = new(256);
    private float _scanIn;

    public bool Large { get; private set; }

    public void ToggleSize()
    {
        Large = !Large;
        if (GameObject.GetComponent<RectTransform>() is { } rt) rt.SizeDelta = Large ? LargeSize : SmallSize;
        var grow = (LargeSize.Y - SmallSize.Y) * (Large ? 1f : -1f);
        foreach (var below in BelowMap) below.AnchoredPosition += new Vector2(0, grow);
    }

    /// <summary>
    /// A point in the world as a place on the map, in map units from the middle (-1 to 1 across, +Y down the
    /// screen): turned so that <paramref name="facing"/> (flat) points up, or north up when it is -Z.
    /// </summary>
    public static Vector2 ToMap(Vector3 point, Vector3 centre, Vector3 facing, float range)
    {
        var (f, right) = Axes(facing);
        var rel = new Vector2(point.X - centre.X, point.Z - centre.Z);
        return new Vector2(Vector2.Dot(rel, right), -Vector2.Dot(rel, f)) / range;
    }

    protected override void LateUpdate()
    {
        if (Player is null || GameObject.GetComponent<RectTransform>() is not { } rt) return;
        var half = rt.SizeDelta * 0.5f;
        var centre = Player.Position;
        var facing = HeadingUp ? Player.Forward : -Vector3.UnitZ;
        for (var i = 0; i < EnemyDots.Count; i++) Place(EnemyDots[i], EnemyAt?.Invoke(i), centre, facing, half);
        ShowArea(centre, facing, half);

        _scanIn -= Time.RealDelta;
        if (_scanIn <= 0f && PickupDots.Count > 0)
        {
            _scanIn = PickupScanSeconds;
            FindPickups();
        }
        var next = 0;
        for (var i = 0; i < _pickups.Count && next < PickupDots.Count; i++)
        {
            var p = _pickups[i];
            if (!p.IsAlive || !p.ActiveInHierarchy) continue;
            if (Place(PickupDots[next], p.Position, centre, facing, half)) next++;
        }
        for (; next < PickupDots.Count; next++) Place(PickupDots[next], null, centre, facing, half);

        if (NorthMark?.GameObject.GetComponent<RectTransform>() is { } north)
        {
            var n = ToMap(centre - Vector3.UnitZ, centre, facing, 1f);
            north.AnchoredPosition = n * (MathF.Min(half.X, half.Y) - 16f);
        }
    }

    /// <summary>Points the area's picture so that each place in it lies under the dot a thing there would have.</summary>
    private void ShowArea(Vector3 centre, Vector3 facing, Vector2 half)
    {
        if (Area is not { Picture: not null } area || AreaSize <= 0f || area.GameObject.GetComponent<RectTransform>() is not { } art) return;
        var inset = half - new Vector2(4, 4);
        if (art.SizeDelta != inset * 2f) art.SizeDelta = inset * 2f;
        // Dots sit at map units × (half − 8) pixels; the picture's edge is a little further out than that.
        var edge = new Vector2(inset.X / MathF.Max(half.X - 8f, 1f), inset.Y / MathF.Max(half.Y - 8f, 1f));
        area.Corners = new PictureCorners(
            CornerAt(-edge.X, -edge.Y, centre, facing), CornerAt(edge.X, -edge.Y, centre, facing),
            CornerAt(edge.X, edge.Y, centre, facing), CornerAt(-edge.X, edge.Y, centre, facing));
    }

    /// <summary>The map's up and right on the ground: <paramref name="facing"/> made flat, or north when it has no flat part.</summary>
    private static (Vector2 Up, Vector2 Right) Axes(Vector3 facing)
    {
        var f = new Vector2(facing.X, facing.Z);
        f = f.LengthSquared() > 1e-8f ? Vector2.Normalize(f) : new Vector2(0, -1);
        return (f, new Vector2(-f.Y, f.X));
    }

    /// <summary>The place in the area's picture under a point of the map (map units, as <see cref="ToMap"/> gives).</summary>
    public Vector2 CornerAt(float mapX, float mapY, Vector3 centre, Vector3 facing)
    {
        var (f, right) = Axes(facing);
        var rel = (right * mapX - f * mapY) * Range;
        return StageMap.ToPicture(centre + new Vector3(rel.X, 0, rel.Y), AreaSize);
    }

    /// <summary>Shows a dot at a world point when it lies on the map, and hides it otherwise; true when shown.</summary>
    private bool Place(UiImage dot, Vector3? at, Vector3 centre, Vector3 facing, Vector2 half)
    {
        var visible = false;
        if (at is { } p)
        {
            var d = ToMap(p, centre, facing, Range);
            if (MathF.Abs(d.X) <= 1f && MathF.Abs(d.Y) <= 1f)
            {
                visible = true;
                if (dot.GameObject.GetComponent<RectTransform>() is { } drt) drt.AnchoredPosition = d * (half - new Vector2(8, 8));
            }
        }
        if (dot.GameObject.ActiveSelf != visible) dot.GameObject.SetActive(visible);
        return visible;
    }

    private void FindPickups()
    {
        _found.Clear();
        World.FindAll(_found);
        _pickups.Clear();
        foreach (var f in _found)
            if (f is Component { GameObject: { ActiveInHierarchy: true } go } && !_pickups.Contains(go)) _pickups.Add(go);
        _found.Clear();
    }
}
