/*
 * Builds the sandbox's widgets once in Awake, then redraws them each frame from the state of the
 * player, the belt and the crosshair. Update reads the input first, then handles the pause or the
 * restart, and ends in Draw, which goes on while the game is paused or the player is dead. Pausing
 * changes the world's clock, sounds and input, and SandboxSceneBuilder.Build puts those back when
 * the yard is built. Texts are rewritten only when a number differs from the one last shown, which
 * the _shown fields remember.
 */
using System.Globalization;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;
using Grimfield.Shooter;

namespace Grimfield.Game.Sandbox;

/// <summary>
/// The sandbox's screen: crosshair (coloured over enemies, spread with movement, hit markers), ammunition and
/// weapon name, health bar, a red flash with a marker towards the last hit, the scope, and the pause and death
/// panels. It also runs the pause (Escape, P or the pad's Start) and the restart after death.
/// </summary>
public sealed class SandboxHud : Component
{
    /// <summary>
    /// No more than seven fit the formulas below: an eighth dot would get an opacity of 220 - 7 *
    /// 35 = -25.
    /// </summary>
    private const int MarkerDots = 5;
    /// <summary>
    /// In the order top, right, bottom, left, which Awake's sizes and Draw's offsets both rely on.
    /// </summary>
    private readonly UiImage[] _cross = new UiImage[4];
    private readonly UiImage[] _hit = new UiImage[4];
    private readonly UiImage[] _marker = new UiImage[MarkerDots];
    private UiImage _flash = null!;
    private UiImage _health = null!;
    private UiText _ammo = null!;
    private UiText _weapon = null!;
    private UiText _kills = null!;
    private UiImage _scope = null!;
    private GameObject _pause = null!;
    private GameObject _dead = null!;
    /// <summary>
    /// The values last written to the texts. -1 matches no real count, so the first Draw with a
    /// weapon fills them in.
    /// </summary>
    private int _shownMag = -1, _shownReserve = -1, _shownGrenades = -1;
    private WeaponController? _shownWeapon;
    private int _shownKills = -1;
    /// <summary>
    /// Ready-made strings for 0 to 999, so a changing count need not format a number during play.
    /// </summary>
    private readonly string[] _numbers = new string[1000];

    public override int UpdateOrder => UpdateOrders.Controllers;

    public required PlayerController Player { get; init; }
    public required WeaponBelt Belt { get; init; }

    /// <summary>Enemies killed in this sandbox (counted from the kit's own deaths).</summary>
    public int Kills { get; set; }

    /// <summary>
    /// Changed only through SetPaused, so that the clock, sounds, input, pointer and panel move
    /// with it.
    /// </summary>
    public bool Paused { get; private set; }

    protected override void Awake()
    {
        for (var i = 0; i < _numbers.Length; i++) _numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        var root = UiBuilder.Canvas(World, "SandboxHud").GameObject;
        _flash = UiBuilder.Image(root, "DamageFlash", Vector2.Zero, new Vector2(1920, 1080), new Rgba(200, 0, 0, 0));
        _flash.GameObject.GetComponent<RectTransform>()!.Stretch();
        // The layer covers the whole window, so it must not take the pointer from what lies
        // beneath it.
        _flash.BlocksPointer = false;
        _scope = UiBuilder.Image(root, "Scope", Vector2.Zero, new Vector2(1920, 1080), new Rgba(0, 0, 0, 0));
        _scope.GameObject.GetComponent<RectTransform>()!.Stretch();
        _scope.BlocksPointer = false;
        for (var i = 0; i < 4; i++)
        {
            // Even lines stand upright (4 by 16) and odd ones lie flat (16 by 4), to suit the
            // places Draw gives them.
            _cross[i] = UiBuilder.Image(root, $"Cross{i}", Vector2.Zero, i % 2 == 0 ? new Vector2(4, 16) : new Vector2(16, 4), Crosshair.AimColor);
            _hit[i] = UiBuilder.Image(root, $"Hit{i}", Vector2.Zero, new Vector2(6, 6), new Rgba(255, 255, 255, 0));
        }
        for (var i = 0; i < MarkerDots; i++)
            _marker[i] = UiBuilder.Image(root, $"Marker{i}", Vector2.Zero, new Vector2(22 - i * 3, 22 - i * 3), new Rgba(230, 30, 20, 0));
        var bottomLeft = new Vector2(0, 1);
        // With both pivots at the left middle, the 420 by 30 back shows a rim of 4 all round the
        // 412 by 22 bar: 44 - 40 on the left, (30 - 22) / 2 above and below.
        UiBuilder.Image(root, "HealthBack", new Vector2(40, -50), new Vector2(420, 30), new Rgba(20, 20, 20, 170), anchor: bottomLeft).GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        _health = UiBuilder.Image(root, "Health", new Vector2(44, -50), new Vector2(412, 22), new Rgba(200, 40, 35, 235), anchor: bottomLeft);
        _health.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        // Draw then changes only the filled share; the bar's size and place stay as set here.
        _health.Fill = FillMethod.Horizontal;
        var bottomRight = new Vector2(1, 1);
        _ammo = UiBuilder.Text(root, "Ammo", "", new Vector2(-40, -60), new Vector2(420, 80), 64, TextAlign.Right, bottomRight);
        _ammo.Shadow = true;
        _ammo.Bold = true;
        // The pivot on the right edge keeps the text's box ending 40 from the window's side,
        // whatever its width.
        _ammo.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        _weapon = UiBuilder.Text(root, "Weapon", "", new Vector2(-40, -120), new Vector2(420, 44), 30, TextAlign.Right, bottomRight);
        _weapon.Shadow = true;
        _weapon.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0.5f);
        _kills = UiBuilder.Text(root, "Kills", "", new Vector2(40, 40), new Vector2(600, 44), 32, TextAlign.Left, new Vector2(0, 0));
        _kills.Shadow = true;
        _kills.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        var help = UiBuilder.Text(root, "Help", "WASD move  Shift run  Space jump  C crouch  Mouse look/fire  RMB aim  R reload  G grenade  V melee  1-6/wheel weapons  Esc pause",
            new Vector2(0, 24), new Vector2(1800, 36), 22, TextAlign.Center, new Vector2(0.5f, 0));
        help.Color = new Rgba(235, 235, 225, 190);
        help.Shadow = true;

        _pause = UiBuilder.Panel(root, "PausePanel", Vector2.Zero, new Vector2(760, 300)).GameObject;
        var title = UiBuilder.Text(_pause, "Title", "Paused", new Vector2(0, -70), new Vector2(700, 90), 64);
        title.Bold = true;
        UiBuilder.Text(_pause, "Hint", "Escape to play on", new Vector2(0, 40), new Vector2(700, 60), 34);
        // Both panels start hidden; SetPaused shows this one, and Update shows the death panel.
        _pause.SetActive(false);
        _dead = UiBuilder.Panel(root, "DeathPanel", Vector2.Zero, new Vector2(760, 300)).GameObject;
        var died = UiBuilder.Text(_dead, "Title", "You died", new Vector2(0, -70), new Vector2(700, 90), 64);
        died.Bold = true;
        died.Color = new Rgba(230, 60, 50);
        UiBuilder.Text(_dead, "Hint", "Press Enter to try again", new Vector2(0, 40), new Vector2(700, 60), 34);
        _dead.SetActive(false);
    }

    protected override void Update()
    {
        var input = ShooterInput.Of(World);
        input.Read(World);
        // A dead player cannot pause, which leaves the pad's Start free to mean restart below.
        if (!Player.IsDead && input.PausePressed) SetPaused(!Paused);
        // The panel waits 1.2 seconds after death, and the restart keys count only from then on,
        // so an early press does not skip the fall.
        if (Player.IsDead && Player.DeadFor > 1.2f)
        {
            _dead.SetActive(true);
            // Loads the active scene again, which builds the yard afresh.
            if (World.Input.WasPressed(Key.Enter) || World.Input.WasPressed(PadButton.Start)) World.Scenes.Load(World.Scenes.ActiveIndex);
        }
        Draw();
    }

    /// <summary>
    /// Everything here must be undone on resume, so both ways run through the same lines with the
    /// flag turned round. A new thing to freeze belongs here, and in SandboxSceneBuilder.Build as
    /// well if it outlives the scene.
    /// </summary>
    private void SetPaused(bool paused)
    {
        Paused = paused;
        World.Time.Scale = paused ? 0f : 1f;
        AudioMixer.Of(World).EffectsPaused = paused;
        ShooterInput.Of(World).Enabled = !paused;
        // Lets go of the pointer while paused and takes it back on resume; a player without a look
        // controller is passed over.
        if (Player.Look is { } look) look.CapturePointer = !paused;
        _pause.SetActive(paused);
    }

    private void Draw()
    {
        var c = Player.Crosshair;
        var w = Belt.Current;
        // False when no weapon is in hand, and also for a zoomed weapon whose stats have no scope.
        var scoped = w is { IsZoomed: true, Stats.Scope: true };
        // Through the scope the crosshair stays, thin and close, over a light shade.
        var visible = c.Visible && !Player.IsDead;
        // The lines open with movement and close while aiming.
        var gap = 10f + MathF.Min(Player.Speed, 7f) * 2.2f + (w?.SinceShot < 0.15f ? 8f : 0f);
        // Standing still gives 10, a speed of 7 or more gives 10 + 15.4 = 25.4, and a shot in the
        // last 0.15 seconds adds 8 for 33.4. Aiming then shrinks the whole sum, here to about
        // 13.4.
        if (w is { IsZoomed: true }) gap *= 0.4f;
        var color = c.IsPickup ? Crosshair.PickupColor : c.Color;
        // The extra 8 is half a line's length, so the gap is measured to its inner end. Y runs
        // down the screen, so a negative value is up.
        Place(_cross[0], new Vector2(0, -gap - 8), visible, color);
        Place(_cross[1], new Vector2(gap + 8, 0), visible, color);
        Place(_cross[2], new Vector2(0, gap + 8), visible, color);
        Place(_cross[3], new Vector2(-gap - 8, 0), visible, color);
        var marker = c.HitMarker;
        // The marker stays fully opaque until its value drops below 0.2, or 0.25 for a kill, and
        // then fades. At 0.1 the opacity is 127 for a hit and 102 for a kill.
        var hitColor = c.HitMarkerKill ? new Rgba(255, 60, 40, (byte)(255 * MathF.Min(1f, marker * 4f))) : new Rgba(255, 255, 255, (byte)(255 * MathF.Min(1f, marker * 5f)));
        for (var i = 0; i < 4; i++)
        {
            // The two signs walk the corners clockwise from the top left: (-1,-1), (1,-1), (1,1),
            // (-1,1).
            var dx = i is 0 or 3 ? -1f : 1f;
            var dy = i is 0 or 1 ? -1f : 1f;
            var r = c.HitMarkerKill ? 22f : 16f;
            Place(_hit[i], new Vector2(dx * r, dy * r), marker > 0f, hitColor);
            _hit[i].GameObject.GetComponent<RectTransform>()!.SizeDelta = new Vector2(c.HitMarkerKill ? 10 : 7, c.HitMarkerKill ? 10 : 7);
        }
        // Full-window layers cost a blend of every pixel on a software renderer: shown only while they show something.
        var flash = (byte)(MathF.Min(1f, Player.DamageFlash) * 120f);
        // Opacity stops at 120 so the view stays readable through the flash. The cast drops
        // fractions, so anything under 1/120 gives 0 and switches the layer off.
        _flash.Color = new Rgba(190, 0, 0, flash);
        _flash.Enabled = flash > 0;
        // Degrees to radians. A bearing of 0 puts the dots straight above the crosshair and 90
        // puts them to its right, as sin gives X and -cos gives Y.
        var bearing = Player.DamageBearing * MathF.PI / 180f;
        var fade = Player.DamageMarker;
        for (var i = 0; i < MarkerDots; i++)
        {
            var radius = 170f + i * 20f;
            // A short row of dots from the crosshair out towards where the hit came from.
            var at = new Vector2(MathF.Sin(bearing) * radius, -MathF.Cos(bearing) * radius);
            // Outer dots are fainter as well as smaller: at full strength the opacity runs from
            // 220 down to 80.
            Place(_marker[i], at, fade > 0f && !Player.IsDead, new Rgba(230, 30, 20, (byte)(fade * (220 - i * 35))));
        }
        _scope.Color = new Rgba(0, 0, 0, scoped ? (byte)70 : (byte)0);
        _scope.Enabled = scoped;
        // The floor of 1 avoids a division by zero, and the clamp keeps the bar full when the
        // player holds more than the starting points.
        _health.FillAmount = Math.Clamp(Player.HitPoints / MathF.Max(1f, Player.StartHitPoints), 0f, 1f);
        // The guns are holstered in death: their counts go with them.
        _ammo.Enabled = _weapon.Enabled = !Player.IsDead;
        // A new weapon may hold the same counts as the last one, so the remembered magazine is
        // spoilt with -2 to force the rewrite below.
        if (w != _shownWeapon)
        {
            _shownWeapon = w;
            _weapon.Text = w is null ? "" : w.WeaponName;
            _shownMag = -2;
        }
        var grenades = Belt.Grenade?.Reserve ?? 0;
        if (w is not null && (w.InMagazine != _shownMag || w.Reserve != _shownReserve || grenades != _shownGrenades))
        {
            _shownMag = w.InMagazine;
            _shownReserve = w.Reserve;
            _shownGrenades = grenades;
            // A weapon that does not reload from a magazine shows its reserve alone; the others
            // read like "6 / 24".
            _ammo.Text = w.ReloadsFromMagazine ? string.Concat(Number(w.InMagazine), " / ", Number(w.Reserve)) : Number(w.Reserve);
            // Replaces the bare name set above, as the grenade count shares this line.
            _weapon.Text = string.Concat(w.WeaponName, "   grenades ", Number(grenades));
        }
        if (Kills != _shownKills)
        {
            _shownKills = Kills;
            _kills.Text = string.Concat("Kills ", Number(Kills));
        }
    }

    /// <summary>Refreshes the grenade count on the next frame.</summary>
    public void Refresh() => _shownMag = -2;

    /// <summary>
    /// Counts outside the table, negative ones included, are formatted on the spot.
    /// </summary>
    private string Number(int n) => n >= 0 && n < _numbers.Length ? _numbers[n] : n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets place and colour even when hidden, and switches off an image with zero opacity so that
    /// nothing is blended for it.
    /// </summary>
    private static void Place(UiImage image, Vector2 at, bool visible, Rgba color)
    {
        var rt = image.GameObject.GetComponent<RectTransform>()!;
        rt.AnchoredPosition = at;
        image.Color = color;
        image.Enabled = visible && color.A > 0;
    }
}
