using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>
/// The weapons the player carries and which one is drawn: number keys pick a slot, the wheel and the next and
/// previous buttons step through the carried ones, the grenade key throws without putting the gun away.
/// Switching in the middle of a reload abandons it.
/// </summary>
public sealed class WeaponBelt : Component
{
    private readonly List<WeaponController> _weapons = new();
    private int _current = -1;
    private int _pendingQuickThrow;

    public override int UpdateOrder => UpdateOrders.Weapons + 10;

    public IReadOnlyList<WeaponController> Weapons => _weapons;

    /// <summary>The grenade, thrown with its own key.</summary>
    public WeaponController? Grenade { get; set; }

    public PlayerController? Owner { get; set; }

    public WeaponController? Current => _current >= 0 && _current < _weapons.Count ? _weapons[_current] : null;
    public int CurrentIndex => _current;

    /// <summary>Raised when another weapon is drawn.</summary>
    public event Action<WeaponController>? Switched;

    public void Add(WeaponController weapon)
    {
        ArgumentNullException.ThrowIfNull(weapon);
        _weapons.Add(weapon);
        weapon.Owner ??= Owner;
    }

    /// <summary>Draws the weapon in slot <paramref name="index"/> when it is carried; false otherwise.</summary>
    public bool Select(int index)
    {
        if (index < 0 || index >= _weapons.Count || !_weapons[index].HaveWeapon) return false;
        if (index == _current) return true;
        Current?.Holster();
        if (Current?.Body is { } old) old.SetActive(false);
        _current = index;
        var w = _weapons[index];
        if (w.Body is { } body) body.SetActive(true);
        w.Draw();
        Switched?.Invoke(w);
        return true;
    }

    /// <summary>Steps to the next (+1) or previous (-1) carried weapon.</summary>
    public bool Step(int direction)
    {
        if (_weapons.Count == 0 || direction == 0) return false;
        var start = _current < 0 ? 0 : _current;
        for (var i = 1; i <= _weapons.Count; i++)
        {
            var at = ((start + direction * i) % _weapons.Count + _weapons.Count) % _weapons.Count;
            if (_weapons[at].HaveWeapon && at != _current) return Select(at);
        }
        return false;
    }

    public void HolsterAll()
    {
        foreach (var w in _weapons) w.Holster();
        Grenade?.Holster();
    }

    protected override void Start()
    {
        if (_current < 0)
            for (var i = 0; i < _weapons.Count; i++)
                if (_weapons[i].HaveWeapon) { Select(i); break; }
    }

    protected override void Update()
    {
        if (Owner is { IsDead: true }) return;
        var input = ShooterInput.Of(World);
        input.Read(World);
        if (input.WeaponSlot >= 0) Select(input.WeaponSlot);
        else if (input.WeaponStep != 0) Step(input.WeaponStep);

        var current = Current;
        if (Grenade is { } g && g.HaveWeapon)
        {
            if (input.GrenadePressed && g.Reserve > 0 && current?.State is not WeaponState.Melee) _pendingQuickThrow = 1;
            if (g.State == WeaponState.Holstered && _pendingQuickThrow > 0) g.Cycle.Draw();
            if (_pendingQuickThrow > 0 && g.State == WeaponState.Ready)
            {
                g.Operate(firePressed: true, fireHeld: true, aimHeld: false, reloadPressed: false, meleePressed: false);
                _pendingQuickThrow = 0;
            }
        }
        if (current is null) return;
        var aim = input.AimHeld && current.Stats.AimFieldOfView > 0f;
        if (Owner is not null) Owner.Aiming = aim && current.IsArmed;
        current.Operate(input.FirePressed, input.FireHeld, aim, input.ReloadPressed, input.MeleePressed);
    }
}
