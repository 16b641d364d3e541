using System.Diagnostics;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Shooter;

namespace Grimfield.Game.Autoplay;

/// <summary>
/// A built-in player that plays a mission through the same input a person gives: it turns towards the nearest
/// enemy at a bounded rate with a wandering aim error, walks and strafes, fires in bursts, reloads, throws a
/// grenade at a group, uses medic kits, picks things up and clicks the panels' buttons. Every choice comes from
/// one seeded stream. It also keeps the figures of the run for its report.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    private const float TurnRate = 260f;
    private const float FireCone = 2.5f;
    private const float KeepAway = 7f;
    private const float CloseIn = 16f;
    private const float QuitDelay = 3f;

    private readonly World _world;
    private readonly IInputSource? _inner;
    private readonly Rng _rng;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly List<float> _frameTimes = new(1 << 16);
    private long _lastTicks;
    private long _lastAllocated;
    private long _playAllocated;
    private long _playFrames;

    private GameController? _gc;
    private MissionScene? _scene;
    private int _clickStage;
    private UiButton? _clicking;
    private float _aimErrorYaw, _aimErrorPitch, _aimErrorIn;
    private float _burstLeft, _pauseLeft;
    private bool _triggerDown;
    private float _strafe = 1f, _strafeIn;
    private float _grenadeCooldown, _medicCooldown, _reloadCooldown;
    private Vector3 _lastPosition;
    private float _stuckFor;
    private float _endSeen = -1f;
    private float _uiWait;
    private float _strafeOut, _strafeOutFor;
    private readonly BotPathing _pathing;
    private readonly List<AmmoClip> _clips = new(64);
    private readonly List<HealthPickup> _health = new(64);
    private float _lookAroundIn;
    private const int SightMask = (1 << Layers.Default) | (1 << Layers.Terrain);

    public AutoplayBot(World world, int seed, IInputSource? inner)
    {
        _world = world;
        _inner = inner;
        _rng = new Rng(seed * 7919 + 17);
        Report = new AutoplayReport { Seed = seed };
        _pathing = new BotPathing(world);
    }

    /// <summary>Quits the game once the mission's end panel has been seen for a moment.</summary>
    public bool QuitAfterMission { get; set; }

    /// <summary>Stops at the mission's end panel and leaves its buttons, and all input, to the player.</summary>
    public bool LeaveEndPanel { get; set; }

    public AutoplayReport Report { get; }

    /// <summary>Makes the bot the world's input, with the window's input underneath (for its size and focus).</summary>
    public static AutoplayBot Attach(World world, int seed, bool quitAfterMission, bool leaveEndPanel = false)
    {
        ArgumentNullException.ThrowIfNull(world);
        GameRandom.Seed(world, seed);
        var bot = new AutoplayBot(world, seed, world.InputSource) { QuitAfterMission = quitAfterMission, LeaveEndPanel = leaveEndPanel };
        world.InputSource = bot;
        return bot;
    }

    public void Poll(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        _inner?.Poll(input);
        // The bot is the only player: whatever the real mouse or keys did is put back to rest.
        input.MouseDelta = Vector2.Zero;
        input.WindowFocused = true;
        Measure();
        var dt = _world.Time.RealDelta > 0 ? _world.Time.RealDelta : 1f / 60f;
        Follow();
        // At the end panel the player takes over: their own clicks and keys must reach its buttons.
        if (LeaveEndPanel && _endSeen >= 0f) return;
        Release(input);
        if (_gc is null || _scene is null || _gc.currentlevelData is null) return;
        // The bot's own walk grid is made while the start panel is up, where its moment of work is not felt in play.
        if (_gc is { PlayStarted: false, Startbtn.ActiveInHierarchy: true }) _pathing.Prepare(_scene.PlayerController.GameObject.Position);
        if (Ui(input, dt)) return;
        if (_gc.PlayStarted && !_gc.MissionOver && _world.Time.Scale > 0f) Play(input, dt);
    }

    // ---- the run's figures ----

    private void Measure()
    {
        var now = _clock.ElapsedTicks;
        if (_lastTicks != 0) _frameTimes.Add((float)((now - _lastTicks) * 1000.0 / Stopwatch.Frequency));
        _lastTicks = now;
        var allocated = GC.GetAllocatedBytesForCurrentThread();
        if (_gc is { PlayStarted: true, MissionOver: false } && _world.Time.Scale > 0f && _lastAllocated != 0)
        {
            _playFrames++;
            // The first second of play settles pools and first-time caches; steady play is what counts.
            if (_playFrames > 60) _playAllocated += allocated - _lastAllocated;
        }
        _lastAllocated = allocated;
    }

    /// <summary>Finishes the figures (frames, frame times, allocation) and returns the report.</summary>
    public AutoplayReport Finish()
    {
        Report.Frames = _frameTimes.Count + 1;
        if (_frameTimes.Count > 0)
        {
            var sorted = _frameTimes.ToArray();
            Array.Sort(sorted);
            Report.MedianFrameMs = sorted[sorted.Length / 2];
            Report.P99FrameMs = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        }
        Report.BytesPerFrame = _playFrames > 60 ? _playAllocated / (double)(_playFrames - 60) : 0;
        if (_gc is not null) Report.Read(_gc, _world.Prefs, after: true);
        return Report;
    }

    /// <summary>Notices a newly loaded game scene and the end of its mission.</summary>
    private void Follow()
    {
        var gc = GameController._instance;
        if (gc is not null && (!gc.IsAlive || gc.IsRemovalPending)) gc = null;
        if (gc != _gc)
        {
            _gc = gc;
            _scene = gc is null ? null : _world.FindFirst<MissionHudDriver>()?.Scene;
            _endSeen = -1f;
            _clicking = null;
            _clickStage = 0;
            _uiWait = 0.6f;
            _pathing.Reset();
            if (gc is not null && gc.currentlevelData is not null) Report.Read(gc, _world.Prefs, after: false);
        }
        if (_gc is null) return;
        var outcome = Panel(_gc, 4) ? "completed" : Panel(_gc, 3) ? "failed" : null;
        if (outcome is null) return;
        if (_endSeen < 0f)
        {
            _endSeen = 0f;
            Report.Outcome = outcome;
            if (_scene is not null) Report.HealthLeft = (int)MathF.Ceiling(MathF.Max(0f, _scene.PlayerController.HitPoints));
            if (outcome == "failed") Report.EndedBy = _scene is { PlayerController.IsDead: true } || Report.HealthLeft <= 0 ? "killed" : "time";
            Report.Read(_gc, _world.Prefs, after: true);
            _world.Log.Info("Autoplay reached the end panel: " + outcome);
        }
        _endSeen += _world.Time.RealDelta;
        // A moment on the end panel first, as a person would read it (and a screenshot can catch it).
        if (QuitAfterMission && _endSeen > QuitDelay) _world.Platform.Quit();
    }

    private static bool Panel(GameController gc, int i) => i < gc.Panels.Count && gc.Panels[i].ActiveInHierarchy;

    // ---- buttons ----

    /// <summary>Presses the button a person would on whatever panel is up; true while busy with one.</summary>
    private bool Ui(InputState input, float dt)
    {
        if (_clicking is not null) return Click(input);
        _uiWait -= dt;
        if (_uiWait > 0f) return false;
        var gc = _gc!;
        UiButton? target = null;
        foreach (var d in _scene!.Hud.Dialogues)
            if (d.GameObject.ActiveInHierarchy) target = d.GameObject.FindChild("NextButton")?.GetComponent<UiButton>();
        if (target is null && gc.Startbtn is { ActiveInHierarchy: true } start) target = start.GetComponent<UiButton>();
        var pressEndPanel = !QuitAfterMission && !LeaveEndPanel;
        if (target is null && Panel(gc, 4) && pressEndPanel)
            target = gc.nextButton is { Interactable: true } next ? next : Find(gc.Panels[4], "MainMenuButton");
        if (target is null && Panel(gc, 3) && pressEndPanel) target = Find(gc.Panels[3], "MainMenuButton");
        if (target is null && Panel(gc, 2)) target = Find(gc.Panels[2], "ResumeButton");
        if (target is null || !target.CanTakeInput) return false;
        _clicking = target;
        _clickStage = 0;
        return Click(input);
    }

    private static UiButton? Find(GameObject panel, string name)
    {
        var list = new List<UiButton>();
        panel.GetComponentsInChildren(list);
        foreach (var b in list)
            if (b.GameObject.Name == name) return b;
        return null;
    }

    private bool Click(InputState input)
    {
        var b = _clicking!;
        var rect = b.GameObject.GetComponent<RectTransform>()!.PixelRect;
        input.MousePosition = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        switch (_clickStage++)
        {
            case 0:
                return true; // point first, as a hand moves before it clicks
            case 1:
                input.SetMouse(MouseButton.Left, true);
                return true;
            default:
                input.SetMouse(MouseButton.Left, false);
                _clicking = null;
                _uiWait = 0.4f + _rng.NextFloat() * 0.4f;
                return true;
        }
    }

    // ---- play ----

    /// <summary>Lets go of every control of play (held ones only where play is not running).</summary>
    private void Release(InputState input)
    {
        // Outside a mission (the menu) the bot is not playing: the player's own clicks and keys stand, or a held
        // button would be let go every frame and press again, paging a carousel on its own.
        if (_gc is null) return;
        var b = ShooterInput.Of(_world).Bindings;
        Press(input, b.Reload, false);
        Press(input, b.Grenade, false);
        Press(input, b.Medic, false);
        Press(input, b.Use, false);
        Press(input, b.Jump, false);
        Press(input, b.Melee, false);
        if (_gc is null || !_gc.PlayStarted || _gc.MissionOver || _world.Time.Scale <= 0f)
        {
            Press(input, b.Forward, false);
            Press(input, b.Back, false);
            Press(input, b.Left, false);
            Press(input, b.Right, false);
            if (_clicking is null) Press(input, b.Fire, false);
        }
    }

    /// <summary>Works a control the way the player's own binding for it says: its key, else its mouse button.</summary>
    private static void Press(InputState input, Binding binding, bool down)
    {
        if (binding.Key != Key.None) input.SetKey(binding.Key, down);
        else if (binding.Mouse is { } m) input.SetMouse(m, down);
    }

    private void Play(InputState input, float dt)
    {
        var scene = _scene!;
        var gc = _gc!;
        var keys = ShooterInput.Of(_world).Bindings;
        var player = scene.PlayerController;
        var look = scene.Look;
        var eye = look.GameObject.Position;
        var me = player.GameObject.Position;
        _pathing.Prepare(me);
        _grenadeCooldown -= dt;
        _medicCooldown -= dt;
        _reloadCooldown -= dt;

        var target = Nearest(me, out var distance);
        var weapon = scene.Belt.Current;
        var aimAt = target is null ? me : ChestOf(target);
        var sees = target is not null && Sees(eye, aimAt, distance);

        // A medic kit when badly hurt; without one, a health pickup if one is near enough.
        if (player.HitPoints < 45f && gc.MedicCount > 0 && _medicCooldown <= 0f)
        {
            Press(input, keys.Medic, true);
            _medicCooldown = 1.5f;
        }
        if (player.Crosshair.IsPickup) Press(input, keys.Use, true);
        var calm = !sees || distance > 14f;
        var errand = Errand(me, player.HitPoints, gc.MedicCount, weapon, calm, target is null, dt);

        // Where to look: at the enemy when in sight, else where the feet are going.
        Vector3? walkTo = null;
        if (errand is { } e) walkTo = _pathing.Next(me, e, dt);
        else if (target is not null && (!sees || distance > CloseIn)) walkTo = _pathing.Next(me, target.GameObject.Position, dt);
        float wantYaw, wantPitch;
        if (sees)
        {
            _aimErrorIn -= dt;
            if (_aimErrorIn <= 0f)
            {
                _aimErrorIn = 0.35f + _rng.NextFloat() * 0.5f;
                var spread = 0.5f + 6f / MathF.Max(4f, distance);
                _aimErrorYaw = Gauss() * spread;
                _aimErrorPitch = Gauss() * spread * 0.6f;
            }
            var dir = aimAt - eye;
            wantYaw = YawOf(dir) + _aimErrorYaw;
            wantPitch = MathF.Atan2(dir.Y, Flat(dir)) * 180f / MathF.PI + _aimErrorPitch;
        }
        else if (walkTo is { } w && Flat(w - me) > 0.2f)
        {
            wantYaw = YawOf(w - me);
            wantPitch = 0f;
        }
        else
        {
            wantYaw = look.Yaw;
            wantPitch = look.Pitch;
        }
        var dYaw = Wrap(wantYaw - look.Yaw);
        var dPitch = wantPitch - look.Pitch;
        var step = TurnRate * dt;
        var turnYaw = Math.Clamp(dYaw * MathF.Min(1f, dt * 9f), -step, step);
        var turnPitch = Math.Clamp(dPitch * MathF.Min(1f, dt * 9f), -step, step);
        var perPixel = look.WorkingSensitivity * LookController.DegreesPerPixel * look.AimScale;
        // A player with inverted look pushes the mouse the other way to look up.
        var up = look.InvertY ? 1f : -1f;
        if (perPixel > 0f) input.MouseDelta = new Vector2(turnYaw / perPixel, up * turnPitch / perPixel);

        // Feet: along the path when going somewhere; in a fight, keep away and strafe from side to side.
        var moved = Vector3.Distance(me, _lastPosition);
        _lastPosition = me;
        bool wantsToMove;
        if (walkTo is { } to)
        {
            wantsToMove = Flat(to - me) > 0.3f;
            WalkTowards(input, keys, look.Yaw, to - me, wantsToMove, _strafeOut);
        }
        else if (target is not null)
        {
            _strafeIn -= dt;
            if (_strafeIn <= 0f)
            {
                _strafeIn = 1.2f + _rng.NextFloat() * 2f;
                _strafe = _rng.Chance(0.3f) ? 0f : _rng.Chance(0.5f) ? 1f : -1f;
            }
            var keepAway = player.HitPoints < 40f ? KeepAway + 4f : KeepAway;
            wantsToMove = distance < keepAway || _strafe != 0f;
            Walk(input, keys, forward: false, back: distance < keepAway, strafe: _strafe);
        }
        else
        {
            wantsToMove = false;
            Walk(input, keys, forward: false, back: false, strafe: 0f);
        }
        _stuckFor = wantsToMove && moved < 0.5f * dt ? _stuckFor + dt : 0f;
        _strafeOutFor -= dt;
        if (_strafeOutFor <= 0f) _strafeOut = 0f;
        if (_stuckFor > 0.8f)
        {
            // Hop and side-step out of whatever holds the feet.
            Press(input, keys.Jump, true);
            _strafe = -(_strafe == 0 ? 1 : _strafe);
            _strafeOut = _rng.Chance(0.5f) ? 1f : -1f;
            _strafeOutFor = 0.6f;
            _stuckFor = 0f;
        }

        // Reload when empty, or when nothing is in sight and the magazine is low.
        if (weapon is { ReloadsFromMagazine: true } gun && gun.Reserve > 0 && _reloadCooldown <= 0f
            && (gun.InMagazine == 0 || ((!sees || distance > 20f) && gun.InMagazine < Math.Max(1, gun.MagazineSize / 3))))
        {
            Press(input, keys.Reload, true);
            _reloadCooldown = 2.5f;
        }

        // Out of rounds with an enemy at arm's length: strike with the gun.
        if (sees && distance < 2.2f && weapon is { ReloadsFromMagazine: true } dry && dry.InMagazine + dry.Reserve == 0)
            Press(input, keys.Melee, _rng.Chance(0.5f));

        if (!sees)
        {
            SetTrigger(input, keys, false);
            _burstLeft = 0f;
            return;
        }

        // A grenade into a group at middle distance, well out of its own blast (it is reached here only on target).
        if (_grenadeCooldown <= 0f && distance is > 13f and < 24f && scene.Belt.Grenade is { Reserve: > 0 } && Around(target!.GameObject.Position, 5f) >= 3)
        {
            Press(input, keys.Grenade, true);
            _grenadeCooldown = 5f;
        }

        // Fire in bursts while the crosshair shows an enemy and the aim is close.
        var onTarget = MathF.Abs(dYaw) < FireCone + 60f / MathF.Max(6f, distance) && MathF.Abs(dPitch) < FireCone + 2f
            && player.Crosshair.Color == Crosshair.EnemyColor && weapon is not null && distance < weapon.Range;
        if (!onTarget)
        {
            SetTrigger(input, keys, false);
            _burstLeft = 0f;
            return;
        }
        if (_burstLeft <= 0f && _pauseLeft <= 0f) _burstLeft = 0.25f + _rng.NextFloat() * 0.45f;
        if (_burstLeft > 0f)
        {
            _burstLeft -= dt;
            if (_burstLeft <= 0f) _pauseLeft = 0.12f + _rng.NextFloat() * 0.25f;
            // A semi-automatic weapon needs a fresh press for each shot.
            var automatic = weapon!.Stats.Automatic;
            SetTrigger(input, keys, automatic || !_triggerDown);
        }
        else
        {
            _pauseLeft -= dt;
            SetTrigger(input, keys, false);
        }
    }

    /// <summary>
    /// Somewhere worth a walk: ammunition at once when the gun is dry; between fights health when hurt without a
    /// kit, ammunition when low, and items and drops lying near.
    /// </summary>
    private Vector3? Errand(Vector3 me, float hitPoints, int medicKits, WeaponController? weapon, bool calm, bool nothingToFight, float dt)
    {
        var scene = _scene!;
        _lookAroundIn -= dt;
        if (_lookAroundIn <= 0f)
        {
            // What lies about changes slowly (a body leaves its drop after a while); a look round twice a second will do.
            _lookAroundIn = 0.5f;
            _clips.Clear();
            _health.Clear();
            _world.FindAll(_clips);
            _world.FindAll(_health);
        }
        var magazineGun = weapon is { ReloadsFromMagazine: true };
        var dry = magazineGun && weapon!.Reserve + weapon.InMagazine == 0;
        var low = magazineGun && weapon!.Reserve + weapon.InMagazine <= weapon.MagazineSize;
        if (dry || (calm && low)) if (NearestAmmo(me, 60f) is { } ammo) return ammo;
        if (hitPoints < 55f && medicKits == 0 && (calm || hitPoints < 30f)) if (NearestHealth(me, 40f) is { } health) return health;
        if (!calm) return null;
        if (magazineGun && weapon!.Reserve < weapon.MaxReserve) if (NearestAmmo(me, 8f) is { } near) return near;
        if (hitPoints < 100f) if (NearestHealth(me, 8f) is { } heal) return heal;
        Vector3? best = null;
        var bestD = nothingToFight ? 40f : 10f;
        foreach (var i in scene.Items)
            if (Lying(i)) Closer(me, i.GameObject.Position, ref best, ref bestD);
        return best;
    }

    private Vector3? NearestAmmo(Vector3 me, float within)
    {
        Vector3? best = null;
        var bestD = within;
        var weaponNumber = _gc!.Weaponselected;
        foreach (var c in _clips)
            if (Lying(c) && c.WeaponNumber == weaponNumber) Closer(me, c.GameObject.Position, ref best, ref bestD);
        foreach (var c in _scene!.Crates)
            if (Lying(c) && !c.used) Closer(me, c.GameObject.Position, ref best, ref bestD);
        return best;
    }

    private Vector3? NearestHealth(Vector3 me, float within)
    {
        Vector3? best = null;
        var bestD = within;
        foreach (var h in _health)
            if (Lying(h)) Closer(me, h.GameObject.Position, ref best, ref bestD);
        return best;
    }

    private static bool Lying(Component c) => c.IsAlive && !c.IsRemovalPending && c.GameObject.ActiveInHierarchy;

    private static void Closer(Vector3 me, Vector3 at, ref Vector3? best, ref float bestDistance)
    {
        var d = Vector3.Distance(me, at);
        if (d >= bestDistance) return;
        bestDistance = d;
        best = at;
    }

    private bool Sees(Vector3 eye, Vector3 at, float distance)
    {
        var dir = at - eye;
        var length = dir.Length();
        if (length < 0.01f) return true;
        if (distance > 60f) return false;
        return !_world.Physics.Raycast(eye, dir / length, out var hit, length, SightMask) || hit.Distance > length - 0.6f;
    }

    /// <summary>The upper chest: most of the way from the feet to the head, whatever the creature's build.</summary>
    private static Vector3 ChestOf(Ai_Damaged target)
    {
        var feet = target.GameObject.Position;
        var head = target.GameObject.FindChild(EnemyFactory.HeadName)?.Position ?? feet + new Vector3(0, 1.6f, 0);
        return Vector3.Lerp(feet, head, 0.8f);
    }

    private void SetTrigger(InputState input, ShooterBindings keys, bool down)
    {
        _triggerDown = down;
        Press(input, keys.Fire, down);
    }

    private static void Walk(InputState input, ShooterBindings keys, bool forward, bool back, float strafe)
    {
        Press(input, keys.Forward, forward);
        Press(input, keys.Back, back);
        Press(input, keys.Left, strafe < 0f);
        Press(input, keys.Right, strafe > 0f);
    }

    /// <summary>The movement keys that carry the player along a world direction, seen from where they look.</summary>
    private static void WalkTowards(InputState input, ShooterBindings keys, float yaw, Vector3 direction, bool go, float sidestep)
    {
        var r = yaw * MathF.PI / 180f;
        var length = Flat(direction);
        var forward = go && length > 0f ? (direction.X * MathF.Sin(r) - direction.Z * MathF.Cos(r)) / length : 0f;
        var right = go && length > 0f ? (direction.X * MathF.Cos(r) + direction.Z * MathF.Sin(r)) / length : 0f;
        if (sidestep != 0f) right = sidestep;
        Walk(input, keys, forward > 0.38f, forward < -0.38f, right > 0.38f ? 1f : right < -0.38f ? -1f : 0f);
    }

    private static float YawOf(Vector3 d) => MathF.Atan2(d.X, -d.Z) * 180f / MathF.PI;

    private static float Flat(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    private Ai_Damaged? Nearest(Vector3 from, out float distance)
    {
        Ai_Damaged? best = null;
        distance = float.MaxValue;
        var list = _scene!.Enemies;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || !e.IsAlive || e.IsRemovalPending || e.IsDead || !e.GameObject.ActiveInHierarchy) continue;
            var d = Vector3.Distance(from, e.GameObject.Position);
            if (d < distance) { distance = d; best = e; }
        }
        return best;
    }

    private int Around(Vector3 at, float radius)
    {
        var n = 0;
        var list = _scene!.Enemies;
        for (var i = 0; i < list.Count; i++)
        {
            var e = list[i];
            if (e is null || !e.IsAlive || e.IsDead || !e.GameObject.ActiveInHierarchy) continue;
            if (Vector3.Distance(at, e.GameObject.Position) <= radius) n++;
        }
        return n;
    }

    private float Gauss() => (_rng.NextFloat() + _rng.NextFloat() + _rng.NextFloat() - 1.5f) * 1.4f;

    private static float Wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;
}
