using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Mission;
using Grimfield.Shooter;

namespace Grimfield.Game.Scenes;

/// <summary>
/// Keeps the HUD in step with play each frame: the kit's input and the pointer only while the play controls are
/// up, the medic kit, auto-shoot, map and backpack keys, the crosshair, hit markers (white on a hit, red on a head shot or
/// a kill) and an arrow at the screen's edge for every attacking enemy out of sight.
/// </summary>
public sealed class MissionHudDriver : Component
{
    public const int ArrowCount = 8;
    private const float MarkerSeconds = 0.25f;

    private readonly List<UiImage> _arrows = new();
    private PixelImage[] _arrowPictures = [];
    private int _seenHits;
    private float _marker;

    public required MissionScene Scene { get; init; }

    /// <summary>True while the player is in control: play controls shown and time running.</summary>
    public bool InPlay { get; private set; }

    protected override void Start()
    {
        _arrowPictures = [Arrow("left"), Arrow("right"), Arrow("up"), Arrow("down")];
        var layer = Scene.Hud.ArrowLayer;
        for (var i = 0; i < ArrowCount; i++)
        {
            var a = Ui.UiBuilder.Image(layer, "Arrow", Vector2.Zero, new Vector2(64, 64), MissionHud.Red, _arrowPictures[0], Vector2.Zero);
            a.GameObject.SetActive(false);
            _arrows.Add(a);
        }
    }

    protected override void Update()
    {
        var gc = Scene.Controller;
        var controls = gc.Panels.Count > 1 ? gc.Panels[1] : null;
        var wasInPlay = InPlay;
        InPlay = controls is { ActiveInHierarchy: true } && World.Time.Scale > 0f && !gc.MissionOver && !Scene.PlayerController.IsDead;
        // Leaving play (pause, the end, focus lost) notes the shots so far: a player's record and a test's check.
        if (wasInPlay && !InPlay) Log.Info("Shots fired: " + gc.BulletCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var input = ShooterInput.Of(World);
        input.Enabled = InPlay;
        Scene.Look.CapturePointer = InPlay && !(Scene.Hud.Backpack.backpackOBj?.ActiveSelf ?? false);
        if (InPlay)
        {
            input.Read(World);
            if (input.MedicPressed) gc.UseMedicKit();
            if (input.AutoShootPressed) gc.AutoShootTgl();
            if (input.MapPressed) gc.mapToggle();
            if (input.BackpackPressed && Scene.Hud.Backpack.GameObject.ActiveInHierarchy) Scene.Hud.Backpack.OpenClose();
        }
        Crosshair(gc);
        Arrows();
    }

    private void Crosshair(GameController gc)
    {
        var cross = Scene.Hud.Crosshair;
        var shown = Scene.PlayerController.Crosshair.Visible && gc.SniperUI is not { Enabled: true };
        if (cross.Enabled != shown) cross.Enabled = shown;

        var hooks = Scene.Hooks;
        var marker = Scene.Hud.HitMarker;
        if (hooks is not null && hooks.Hits != _seenHits)
        {
            _seenHits = hooks.Hits;
            _marker = MarkerSeconds;
            marker.Color = hooks.LastHit.Head || hooks.LastHit.Kill ? MissionHud.Red : Rgba.White;
        }
        _marker = MathF.Max(0f, _marker - Time.RealDelta);
        var show = _marker > 0f;
        if (marker.GameObject.ActiveSelf != show) marker.GameObject.SetActive(show);
    }

    private void Arrows()
    {
        var camera = Scene.Look.GameObject.GetComponent<Camera>();
        var screen = World.Input.ScreenSize;
        var canvas = Scene.Hud.ArrowLayer.GetComponent<RectTransform>()!.Canvas;
        var scale = canvas?.Scale ?? 1f;
        var used = 0;
        if (camera is not null && InPlay)
        {
            var brains = EnemyBrain.All(World);
            for (var i = 0; i < brains.Count && used < _arrows.Count; i++)
            {
                var b = brains[i];
                if (!b.IsShown || b.State is not (EnemyState.Attack or EnemyState.Chase or EnemyState.WindUp or EnemyState.Burst or EnemyState.Circle)) continue;
                var at = b.GameObject.Position + new Vector3(0, 1.2f, 0);
                var view = Vector3.Transform(at, camera.View);
                var onScreen = camera.WorldToScreen(at, screen) is { } p && view.Z < 0 && p.X >= 0 && p.Y >= 0 && p.X <= screen.X && p.Y <= screen.Y;
                if (onScreen) continue;
                // Direction on the screen plane; behind the camera it points the way to turn.
                var dir = new Vector2(view.X, -view.Y);
                if (view.Z > 0) dir = new Vector2(MathF.Sign(view.X == 0 ? 1 : view.X), 0);
                if (dir.LengthSquared() < 1e-6f) continue;
                dir = Vector2.Normalize(dir);
                var size = screen / scale;
                var half = size / 2f - new Vector2(60, 60);
                var t = MathF.Min(MathF.Abs(half.X / (dir.X == 0 ? 1e-4f : dir.X)), MathF.Abs(half.Y / (dir.Y == 0 ? 1e-4f : dir.Y)));
                var place = size / 2f + dir * t;
                var arrow = _arrows[used++];
                arrow.Picture = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? (dir.X < 0 ? _arrowPictures[0] : _arrowPictures[1]) : (dir.Y < 0 ? _arrowPictures[2] : _arrowPictures[3]);
                arrow.GameObject.GetComponent<RectTransform>()!.AnchoredPosition = place - new Vector2(32, 32);
                if (!arrow.GameObject.ActiveSelf) arrow.GameObject.SetActive(true);
            }
        }
        for (var i = used; i < _arrows.Count; i++)
            if (_arrows[i].GameObject.ActiveSelf) _arrows[i].GameObject.SetActive(false);
    }

    private static PixelImage Arrow(string way) => SharedArt.Piece("hud/edge_arrow_" + way, () =>
    {
        const int s = 64;
        var img = new PixelImage("hud/edge_arrow_" + way, s, s);
        for (var y = 0; y < s; y++)
            for (var x = 0; x < s; x++)
            {
                // A chevron pointing right, turned for the other ways.
                var (u, v) = way switch
                {
                    "left" => (s - 1 - x, y),
                    "up" => (s - 1 - y, x),
                    "down" => (y, x),
                    _ => (x, y),
                };
                var along = u / (float)s;
                var across = MathF.Abs(v - s / 2f) / (s / 2f);
                var inside = along > 0.15f && along < 0.9f && across < (0.9f - along) * 1.3f;
                if (inside) img[x, y] = Rgba.White;
            }
        return img;
    });
}
