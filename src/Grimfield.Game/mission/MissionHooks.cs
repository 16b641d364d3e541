using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;
using Grimfield.Shooter;

namespace Grimfield.Game.Mission;

/// <summary>
/// The points at which the shooter kit reports to the mission and reads the game's settings: kills, the
/// player's death, heals and damage, crosshair, look sensitivity, weapon start-up with the workshop levels,
/// the ammunition display, the scope, auto-shoot, shots, grenades, weapon hits, blasts and the spawn limit.
/// </summary>
public sealed class MissionHooks : IShooterHooks
{
    public const int HeadShotDamage = 250;
    public const int BarrelShotDamage = 500;
    public const float WorkingSensitivityShare = 0.75f;

    private readonly World _world;
    private int _shownMagazine = -1;
    private int _shownReserve = -1;

    public MissionHooks(World world) => _world = world;

    /// <summary>The aiming pictures by crosshair choice; the scene fills it.</summary>
    public IReadOnlyList<PixelImage> CrosshairPictures { get; set; } = [];

    /// <summary>The image that shows the crosshair; the scene sets it.</summary>
    public UiImage? CrosshairImage { get; set; }

    /// <summary>The pick-up reticle's picture.</summary>
    public PixelImage? PickupPicture { get; set; }

    private static GameController Gc => GameController._instance!;
    private IPrefs Prefs => _world.Prefs;
    private Log Log => _world.Log;

    // 1. The framework's own enemy death: the kill counts in the story form in either mode.
    public void EnemyKilled(EnemyHealth enemy)
    {
        var gc = Gc;
        gc.Enemieskilled += 1;
        if (gc.Enemytextfield is { } counter) counter.Text = gc.KillText(gc.Enemieskilled, story: true);
    }

    // 2. The player died: the mission notices it in its per-frame check.
    public void PlayerDied(PlayerController player) => Gc.failbool = true;

    // 3. Crosshair picture at start and when the reticle changes.
    public void PlayerStarted(PlayerController player)
    {
        player.Crosshair.Picture = Prefs.GetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairMissionDefault);
        ShowAiming(player.Crosshair);
    }

    public void ReticleChanged(PlayerController player, Crosshair crosshair)
    {
        var gc = Gc;
        if (crosshair.IsPickup)
        {
            if (CrosshairImage is not null)
            {
                CrosshairImage.Picture = PickupPicture ?? CrosshairImage.Picture;
                CrosshairImage.Color = Crosshair.PickupColor;
            }
            gc.Pickupbutton?.SetActive(true);
            return;
        }
        crosshair.Picture = Prefs.GetInt(ProgressKeys.Crosshair, ProgressKeys.CrosshairMissionDefault);
        crosshair.Color = Crosshair.AimColor;
        ShowAiming(crosshair);
        gc.Pickupbutton?.SetActive(false);
    }

    private void ShowAiming(Crosshair crosshair)
    {
        if (CrosshairImage is null) return;
        // The store may hold any number; a choice outside the list is the scene's fault, so the last picture stands in.
        var index = Math.Clamp(crosshair.Picture, 0, Math.Max(0, CrosshairPictures.Count - 1));
        if (CrosshairPictures.Count > 0) CrosshairImage.Picture = CrosshairPictures[index];
        CrosshairImage.Color = crosshair.Color;
    }

    /// <summary>The look sensitivity's range on the settings panel; the scene sets it from the menu's content.</summary>
    public (float Min, float Max) SensitivityRange { get; set; } = (ViewSettings.SensitivityMin, ViewSettings.SensitivityMax);

    // 4. Look sensitivity; on the desktop also the field of view (with the aim zoom on it) and inverted look.
    public void LookStarted(LookController look)
    {
        var view = ViewSettings.Read(Prefs, SensitivityRange.Min, SensitivityRange.Max);
        look.Sensitivity = view.Sensitivity;
        look.WorkingSensitivity = WorkingSensitivityShare * view.Sensitivity;
        look.InvertY = view.InvertY;
        if (look.GameObject.GetComponent<Camera>() is { } camera) camera.FieldOfView = view.FieldOfView;
        if (look.GameObject.GetComponent<AimZoom>() is { } zoom) zoom.HipFieldOfView = view.FieldOfView;
    }

    // 5. Weapon start: carried grenades, clamping, workshop levels.
    public void WeaponStarted(WeaponController weapon)
    {
        if (weapon.ObjectName == "Grenade")
        {
            weapon.Reserve = Prefs.GetInt(ProgressKeys.InGameGrenade, ProgressKeys.InGameDefault);
            Gc.GrenadeCount?.ShowGrenadeCount();
        }
        else weapon.Reserve = Math.Clamp(weapon.Reserve, 0, weapon.MaxReserve);
        weapon.InMagazine = Math.Clamp(weapon.InMagazine, 0, weapon.MagazineSize);

        if (WorkshopBase(weapon.WeaponName) is { } b)
        {
            var level = Prefs.GetInt(b.Key, ProgressKeys.MissionWeaponLevelDefault);
            weapon.Damage += 10 * level;
            weapon.MaxReserve = b.MaxReserve + 10 * level;
            weapon.Reserve = b.Reserve + 10 * level;
        }
        if (weapon.ObjectName == "Sniper")
        {
            var s = Prefs.GetInt(ProgressKeys.SniperLevel, ProgressKeys.SniperLevelDefault);
            weapon.Damage += 10 * s;
            weapon.MaxReserve = 100 + 10 * s;
            weapon.Reserve = 20 + 10 * s;
        }
    }

    /// <summary>The workshop key and base reserves of a configured weapon name, or null for the others.</summary>
    public static (string Key, int Reserve, int MaxReserve)? WorkshopBase(string configuredName) => configuredName switch
    {
        "AK47" => (ProgressKeys.AkLevel, 25, 150),
        "MP5" => (ProgressKeys.Mp5Level, 35, 200),
        "M4" => (ProgressKeys.M4Level, 25, 150),
        "Shotgun" => (ProgressKeys.ShotgunLevel, 30, 150),
        "Pistol" => (ProgressKeys.PistolLevel, 60, 200),
        _ => null,
    };

    // 6. Ammunition display: magazine "/" reserve, and the grenade counter.
    public void AmmoDisplay(WeaponController weapon)
    {
        var gc = Gc;
        // The text is only made again when a number changed: this runs every frame.
        if (weapon.InMagazine != _shownMagazine || weapon.Reserve != _shownReserve)
        {
            _shownMagazine = weapon.InMagazine;
            _shownReserve = weapon.Reserve;
            if (gc.Ammotextfield is { } label)
            {
                // put together on the stack: it changes with every shot
                Span<char> text = stackalloc char[24];
                weapon.InMagazine.TryFormat(text, out var n, provider: CultureInfo.InvariantCulture);
                text[n++] = '/';
                weapon.Reserve.TryFormat(text[n..], out var r, provider: CultureInfo.InvariantCulture);
                label.SetText(text[..(n + r)]);
            }
        }
        gc.GrenadeCount?.ShowGrenadeCount();
    }

    // 7. Sniper scope.
    public void Scope(WeaponController weapon, bool zoomedIn)
    {
        if (weapon.ObjectName != "Sniper") return;
        var gc = Gc;
        if (gc.SniperUI is { } scope) scope.Enabled = zoomedIn;
        weapon.Body?.SetActive(!zoomedIn);
    }

    // 8. Auto-shoot: fire while the aim ray's first object is an enemy.
    public bool AutoShoot(WeaponController weapon, GameObject? aimedAt) =>
        GameController._instance is { autoshoot: true } && aimedAt is not null && FindUp<Ai_Damaged>(aimedAt) is not null;

    // Crosshair colour: green over an enemy, red over anything else.
    public bool CrosshairOver(WeaponController weapon, GameObject aimedAt)
    {
        if (weapon.Owner is not { } owner) return false;
        owner.Crosshair.Color = FindUp<Ai_Damaged>(aimedAt) is not null ? Crosshair.EnemyColor : Crosshair.SceneryColor;
        if (CrosshairImage is not null && !owner.Crosshair.IsPickup) CrosshairImage.Color = owner.Crosshair.Color;
        return true;
    }

    // 9. Shots.
    public void ShotFired(WeaponController weapon) => Gc.BulletCount += 1;

    // 10. A thrown grenade is gone from the saved stock at once.
    public void GrenadeSpent(WeaponController weapon)
    {
        if (weapon.WeaponName == "Grenade") Prefs.SetInt(ProgressKeys.InGameGrenade, weapon.Reserve);
    }

    // Weapon hit: the trail, the enemy's damage receiver (head or body), barrels.
    public bool WeaponHit(WeaponController weapon, in WeaponHitInfo hit)
    {
        if (!hit.IsMelee && weapon.GameObject.GetComponent<bulletTrail>() is { } trail)
            trail.trailShow(weapon.Muzzle?.Position ?? weapon.GameObject.Position, hit.Hit.Point);
        var handled = false;
        if (FindUp<Ai_Damaged>(hit.GameObject) is { } ai)
        {
            Log.Info("Yes Its Working");
            var head = hit.Collider is SphereCollider;
            // the flinch and, if this hit kills, the fall follow the shot's direction
            ai.GameObject.GetComponent<EnemyModel>()?.Struck(hit.Hit.Point - (weapon.Eye ?? weapon.GameObject).Position);
            ai.Get_Damage(head ? HeadShotDamage : weapon.Damage);
            Log.Info(head ? "HEADSHOT!!!!" : "BODYSHOT!!!!");
            LastHit = (head, ai.IsDead);
            Hits++;
            handled = true;
        }
        if (FindUp<Explosive>(hit.GameObject) is { } barrel)
        {
            barrel.ApplyDamage(BarrelShotDamage, weapon.Owner?.GameObject);
            Log.Info("BOOM!!!!");
            handled = true;
        }
        return handled;
    }

    /// <summary>Hits on enemies so far, and whether the last was a head shot and whether it killed (the hit markers read them).</summary>
    public int Hits { get; private set; }
    public (bool Head, bool Kill) LastHit { get; private set; }

    // Blasts: the enemy's receiver takes the falloff damage.
    public bool ExplosionHit(Explosive explosive, Collider target, float damage)
    {
        var go = target.GameObject;
        if (FindUp<Ai_Damaged>(go) is not { } ai) return false;
        if (go.Layer == Layers.Default) Log.Info("AI damaged");
        if (go.Layer is Layers.Default or Layers.Enemies)
        {
            ai.GameObject.GetComponent<EnemyModel>()?.Struck(ai.GameObject.Position - explosive.GameObject.Position);
            ai.Get_Damage(damage);
            return true;
        }
        return false;
    }

    // Health bar after every heal and every hit while alive.
    public void PlayerHealed(PlayerController player) => Gc.UpdateHealth(player.HitPoints / player.StartHitPoints);

    public void PlayerDamaged(PlayerController player)
    {
        if (player.IsDead && player.HitPoints <= 0f) Gc.UpdateHealth(0f);
        else Gc.UpdateHealth(player.HitPoints / player.StartHitPoints);
    }

    // The changed spawner: one shared limit of living spawned enemies; the count rises before the template is drawn.
    public bool MaySpawn(EnemySpawner spawner)
    {
        var gc = Gc;
        if (gc.totalActiveZombie >= gc.totalZombieLimit) return false;
        gc.totalActiveZombie += 1;
        return true;
    }

    internal static T? FindUp<T>(GameObject? go) where T : class
    {
        for (var at = go; at is not null; at = at.Parent)
            if (at.GetComponent<T>() is { } t) return t;
        return null;
    }
}
