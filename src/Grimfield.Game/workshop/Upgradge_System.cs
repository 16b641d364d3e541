using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;

namespace Grimfield.Game.Workshop;

/// <summary>
/// The workshop: six weapons raised a level at a time for crafting items and coins, each step waiting out a
/// countdown of one-second ticks. This file holds the tables, the start-up and the ticks; the screen's
/// selection and upgrade requests are in Upgradge_System.Screen.cs.
/// </summary>
public sealed partial class Upgradge_System : Component
{
    public const string AllCompleteText = "All Upgradge Complete";

    public Weapon_Upgradge[] AK_weapon_u = [];
    public Weapon_Upgradge[] MP5_weapon_u = [];
    public Weapon_Upgradge[] M4_weapon_u = [];
    public Weapon_Upgradge[] Shotgun_weapon_u = [];
    public Weapon_Upgradge[] Pistol_weapon_u = [];
    public Weapon_Upgradge[] Grenade_weapon_u = [];

    /// <summary>The weapons' display objects, by slot index.</summary>
    public GameObject[] Weapons = [];

    public int currentlevel_AK;
    public int currentlevel_MP5;
    public int currentlevel_M4;
    public int currentlevel_Shotgun;
    public int currentlevel_Pistol;
    public int currentlevel_Grenade;

    // The workshop's own copies of the balances, read once at start-up.
    public int Rawplastic;
    public int Nut_boult;
    public int Wood;
    public int SteelPipe;
    public int Coin;

    public UiText? AK47leveltxt;
    public UiText? M4leveltxt;
    public UiText? MP5leveltxt;
    public UiText? Shotgunleveltxt;
    public UiText? Pistolleveltxt;
    public UiText? Grenadeleveltxt;

    public UiButton? AK47UGButton;
    public UiButton? M4UGButton;
    public UiButton? MP5UGButton;
    public UiButton? ShotgunUGButton;
    public UiButton? PistolUGButton;
    public UiButton? GrenadeUGButton;

    /// <summary>The stats bars: 0 accuracy, 1 capacity, 2 damage.</summary>
    public UiImage[] WeaponStats = [];

    public InventorySysten? iv;

    // Start-up restores the rows in this order; the ticks start in another (both as the screen has always done).
    private static readonly WorkshopWeapon[] RestoreOrder =
        [WorkshopWeapon.AK, WorkshopWeapon.M4, WorkshopWeapon.MP5, WorkshopWeapon.Shotgun, WorkshopWeapon.Pistol, WorkshopWeapon.Grenade];
    private static readonly WorkshopWeapon[] LevelOrder =
        [WorkshopWeapon.AK, WorkshopWeapon.MP5, WorkshopWeapon.M4, WorkshopWeapon.Shotgun, WorkshopWeapon.Pistol, WorkshopWeapon.Grenade];
    private static readonly WorkshopWeapon[] TickOrder =
        [WorkshopWeapon.AK, WorkshopWeapon.MP5, WorkshopWeapon.M4, WorkshopWeapon.Grenade, WorkshopWeapon.Pistol, WorkshopWeapon.Shotgun];

    private bool _started;

    protected override void Start()
    {
        _started = true;
        iv = GameObject.GetComponent<InventorySysten>();
        var prefs = World.Prefs;
        foreach (var w in LevelOrder)
            LevelOf(w) = prefs.GetInt(LevelKey(w), 1);

        Coin = prefs.GetInt("Coins", 0);
        Rawplastic = prefs.GetInt("Rawplastic", 0);
        Nut_boult = prefs.GetInt("Nut_boult", 0);
        Wood = prefs.GetInt("Wood", 0);
        SteelPipe = prefs.GetInt("Steelpipe", 0);

        foreach (var w in RestoreOrder)
            if (CurrentRow(w) is { } row) row.Time = prefs.GetInt(TimerKey(w), row.Time);
        // A remaining time that is not whole minutes means a countdown had begun before the workshop was left.
        foreach (var w in RestoreOrder)
            if (CurrentRow(w) is { } row) row.isUpdateing = row.Time % 60 != 0;

        foreach (var w in RestoreOrder) ShowLevel(w);
        ShowStats(WorkshopWeapon.Pistol);

        foreach (var w in TickOrder) StartTick(w);
        SelectItem((int)WorkshopWeapon.Pistol);
        iv?.InventoryShow();
    }

    protected override void OnRemoved() => World.Timers.CancelAll(this);

    /// <summary>
    /// Opened again in the same visit to the menu: the armory may have spent coins and items or raised a level
    /// meanwhile. The held counters and the levels of weapons not counting down are read again, or the next step
    /// would pay from (and write back) balances from before, and its completion would undo the armory's level.
    /// </summary>
    protected override void OnShown()
    {
        if (!_started) return;
        var prefs = World.Prefs;
        Coin = prefs.GetInt("Coins", 0);
        Rawplastic = prefs.GetInt("Rawplastic", 0);
        Nut_boult = prefs.GetInt("Nut_boult", 0);
        Wood = prefs.GetInt("Wood", 0);
        SteelPipe = prefs.GetInt("Steelpipe", 0);
        foreach (var w in LevelOrder)
        {
            if (CurrentRow(w) is { isUpdateing: true }) continue;
            var stored = prefs.GetInt(LevelKey(w), 1);
            if (stored == LevelOf(w)) continue;
            LevelOf(w) = stored;
            ShowLevel(w);
        }
        SelectItem(_selected);
    }

    public void UpdateAK() => Tick(WorkshopWeapon.AK);
    public void UpdateMP5() => Tick(WorkshopWeapon.MP5);
    public void UpdateM4() => Tick(WorkshopWeapon.M4);
    public void UpdateShotgun() => Tick(WorkshopWeapon.Shotgun);
    public void UpdatePistol() => Tick(WorkshopWeapon.Pistol);
    public void UpdateGrenade() => Tick(WorkshopWeapon.Grenade);

    /// <summary>Sets all six upgrade buttons to interactable = not <paramref name="v"/>.</summary>
    public void AllLockedDown(bool v)
    {
        foreach (var w in TickOrder)
            if (ButtonOf(w) is { } button) button.Interactable = !v;
    }

    /// <summary>The weapon's current row, or none once every step of its table is done.</summary>
    public Weapon_Upgradge? CurrentRow(WorkshopWeapon w)
    {
        var table = TableOf(w);
        var level = LevelOf(w);
        return level >= 0 && level < table.Length ? table[level] : null;
    }

    /// <summary>Starts the weapon's one-second tick (first call at once) unless it already runs.</summary>
    public void StartTick(WorkshopWeapon w)
    {
        var name = TickName(w);
        if (World.Timers.IsRunning(this, name)) return;
        World.Timers.Every(this, name, 0f, 1f, TickAction(w));
    }

    public bool IsTicking(WorkshopWeapon w) => World.Timers.IsRunning(this, TickName(w));

    private void Tick(WorkshopWeapon w)
    {
        var row = CurrentRow(w);
        if (row is null)
        {
            // Every step is done (a level saved past the table's end): keep showing that, nothing to count.
            ShowLevel(w);
            World.Timers.Cancel(this, TickName(w));
            return;
        }

        var button = ButtonOf(w);
        if (row.Time <= 0)
        {
            row.isUpdateing = false;
            // A level the armory raised while this step counted down is kept: the step comes on top of it.
            var level = LevelOf(w) = Math.Max(LevelOf(w), World.Prefs.GetInt(LevelKey(w), 1)) + 1;
            World.Prefs.SetInt(LevelKey(w), level);
            AllLockedDown(false);
            if (level < TableOf(w).Length)
            {
                ShowStats(w);
                SetLabel(w, CompletedLabel(w, level));
                if (button is not null) button.Interactable = true;
            }
            else
            {
                SetLabel(w, AllCompleteText);
                if (button is not null) button.Interactable = false;
            }
            World.Timers.Cancel(this, TickName(w));
        }
        else if (row.isUpdateing)
        {
            row.Time -= 1;
            SetLabel(w, Countdown(row.Time));
            if (button is not null) button.Interactable = false;
        }

        // The saved timer always belongs to the saved level.
        if (CurrentRow(w) is { } current) World.Prefs.SetInt(TimerKey(w), current.Time);
    }

    /// <summary>Seconds as 00:04:59, with a day count and a dot in front once a day or more remains.</summary>
    public static string Countdown(int seconds) =>
        TimeSpan.FromSeconds(seconds).ToString("c", CultureInfo.InvariantCulture);

    private string CompletedLabel(WorkshopWeapon w, int level)
    {
        var table = TableOf(w);
        // The shotgun's label names the step it can take next: this row's text, then the next row's.
        if (w == WorkshopWeapon.Shotgun && level + 1 < table.Length) return table[level].Level + ">>" + table[level + 1].Level;
        return table[level].Level;
    }

    private void ShowLevel(WorkshopWeapon w)
    {
        if (CurrentRow(w) is { } row)
        {
            SetLabel(w, row.Level);
            return;
        }
        SetLabel(w, AllCompleteText);
        if (ButtonOf(w) is { } button) button.Interactable = false;
    }

    private void ShowStats(WorkshopWeapon w)
    {
        var table = TableOf(w);
        if (table.Length == 0) return;
        var row = CurrentRow(w) ?? table[^1];
        SetFill(0, row.defaultAccuracy);
        SetFill(1, row.defaultCapacity);
        SetFill(2, row.defaultDamage);
    }

    private void SetFill(int bar, float value)
    {
        if (bar < WeaponStats.Length && WeaponStats[bar] is { } image) image.FillAmount = value;
    }

    private void SetLabel(WorkshopWeapon w, string text)
    {
        if (LabelOf(w) is { } label) label.Text = text;
    }

    public Weapon_Upgradge[] TableOf(WorkshopWeapon w) => w switch
    {
        WorkshopWeapon.AK => AK_weapon_u,
        WorkshopWeapon.MP5 => MP5_weapon_u,
        WorkshopWeapon.M4 => M4_weapon_u,
        WorkshopWeapon.Shotgun => Shotgun_weapon_u,
        WorkshopWeapon.Pistol => Pistol_weapon_u,
        _ => Grenade_weapon_u,
    };

    public ref int LevelOf(WorkshopWeapon w)
    {
        switch (w)
        {
            case WorkshopWeapon.AK: return ref currentlevel_AK;
            case WorkshopWeapon.MP5: return ref currentlevel_MP5;
            case WorkshopWeapon.M4: return ref currentlevel_M4;
            case WorkshopWeapon.Shotgun: return ref currentlevel_Shotgun;
            case WorkshopWeapon.Pistol: return ref currentlevel_Pistol;
            default: return ref currentlevel_Grenade;
        }
    }

    public UiButton? ButtonOf(WorkshopWeapon w) => w switch
    {
        WorkshopWeapon.AK => AK47UGButton,
        WorkshopWeapon.MP5 => MP5UGButton,
        WorkshopWeapon.M4 => M4UGButton,
        WorkshopWeapon.Shotgun => ShotgunUGButton,
        WorkshopWeapon.Pistol => PistolUGButton,
        _ => GrenadeUGButton,
    };

    private UiText? LabelOf(WorkshopWeapon w) => w switch
    {
        WorkshopWeapon.AK => AK47leveltxt,
        WorkshopWeapon.MP5 => MP5leveltxt,
        WorkshopWeapon.M4 => M4leveltxt,
        WorkshopWeapon.Shotgun => Shotgunleveltxt,
        WorkshopWeapon.Pistol => Pistolleveltxt,
        _ => Grenadeleveltxt,
    };

    public static string LevelKey(WorkshopWeapon w) => w + "_Level";
    public static string TimerKey(WorkshopWeapon w) => w + "UpdateTimer";
    private static string TickName(WorkshopWeapon w) => "Update" + w;

    private Action TickAction(WorkshopWeapon w) => w switch
    {
        WorkshopWeapon.AK => UpdateAK,
        WorkshopWeapon.MP5 => UpdateMP5,
        WorkshopWeapon.M4 => UpdateM4,
        WorkshopWeapon.Shotgun => UpdateShotgun,
        WorkshopWeapon.Pistol => UpdatePistol,
        _ => UpdateGrenade,
    };

    /// <summary>The held counter of one of the four crafting items the workshop charges; false for any other name.</summary>
    public bool TryHeld(string itemName, out int held)
    {
        (var known, held) = itemName switch
        {
            "Rawplastic" => (true, Rawplastic),
            "Nut_boult" => (true, Nut_boult),
            "Wood" => (true, Wood),
            "Steelpipe" => (true, SteelPipe),
            _ => (false, 0),
        };
        return known;
    }

    public static int PriceOf(Weapon_Upgradge row, string itemName) => itemName switch
    {
        "Rawplastic" => row.Rawplastic,
        "Nut_boult" => row.Nut_boult,
        "Wood" => row.Wood,
        "Steelpipe" => row.SteelPipe,
        _ => 0,
    };
}
