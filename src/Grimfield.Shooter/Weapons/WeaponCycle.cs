namespace Grimfield.Shooter;

public enum WeaponState
{
    /// <summary>Put away; does nothing until drawn.</summary>
    Holstered,

    /// <summary>Coming up after a switch; fires when done.</summary>
    Drawing,

    /// <summary>Ready to fire (or cooling down between shots).</summary>
    Ready,

    Reloading,

    /// <summary>In a melee swing.</summary>
    Melee,
}

/// <summary>What a call of <see cref="WeaponCycle.Pull"/> came to.</summary>
public enum TriggerResult { Nothing, Fired, Empty }

/// <summary>
/// A weapon's timing and ammunition on game time, without any world: drawing, the fire rate, the magazine or
/// (with no magazine) the reserve, reloading, the melee swing. The weapon controller drives it each frame.
/// </summary>
public sealed class WeaponCycle
{
    private float _cooldown;
    private float _stateLeft;
    private bool _meleeLanded;

    public WeaponCycle(WeaponStats stats, MeleeStats? melee = null)
    {
        ArgumentNullException.ThrowIfNull(stats);
        Stats = stats;
        Melee = melee ?? new MeleeStats();
        Reserve = stats.Reserve;
        MaxReserve = stats.MaxReserve;
        InMagazine = stats.HasMagazine ? stats.Magazine : 0;
    }

    public WeaponStats Stats { get; }
    public MeleeStats Melee { get; }
    public WeaponState State { get; private set; } = WeaponState.Holstered;

    /// <summary>Cartridges in the magazine (always 0 for a weapon without one).</summary>
    public int InMagazine { get; set; }

    public int Reserve { get; set; }
    public int MaxReserve { get; set; }

    /// <summary>Seconds left of the current draw, reload or swing.</summary>
    public float StateLeft => _stateLeft;

    /// <summary>0 to 1 through the current reload (for the view model's dip).</summary>
    public float ReloadProgress => State == WeaponState.Reloading && Stats.ReloadSeconds > 0 ? 1f - _stateLeft / Stats.ReloadSeconds : 0f;

    /// <summary>Rounds a shot can use now: the magazine, or the reserve without one.</summary>
    public int Loaded => Stats.HasMagazine ? InMagazine : Reserve;

    public bool CanReload => Stats.HasMagazine && InMagazine < Stats.Magazine && Reserve > 0;

    /// <summary>Set by <see cref="Advance"/> in the frame a melee blow lands.</summary>
    public bool MeleeLandedNow { get; private set; }

    /// <summary>Set by <see cref="Advance"/> in the frame a reload finished.</summary>
    public bool ReloadedNow { get; private set; }

    /// <summary>Brings the weapon up; it can fire once the draw time has passed.</summary>
    public void Draw()
    {
        State = Stats.DrawSeconds > 0 ? WeaponState.Drawing : WeaponState.Ready;
        _stateLeft = Stats.DrawSeconds;
        _cooldown = 0;
    }

    /// <summary>Puts it away; a reload under way is abandoned (the magazine keeps what it had).</summary>
    public void Holster()
    {
        State = WeaponState.Holstered;
        _stateLeft = 0;
    }

    /// <summary>Moves the timers on by <paramref name="dt"/> seconds of game time.</summary>
    public void Advance(float dt)
    {
        MeleeLandedNow = false;
        ReloadedNow = false;
        if (dt <= 0) return;
        if (_cooldown > 0) _cooldown -= dt;
        if (State is WeaponState.Holstered or WeaponState.Ready) return;
        _stateLeft -= dt;
        if (State == WeaponState.Melee && !_meleeLanded && Melee.Seconds - _stateLeft >= Melee.HitAt)
        {
            _meleeLanded = true;
            MeleeLandedNow = true;
        }
        if (_stateLeft > 0) return;
        if (State == WeaponState.Reloading)
        {
            var moved = Math.Min(Stats.Magazine - InMagazine, Reserve);
            InMagazine += moved;
            Reserve -= moved;
            ReloadedNow = true;
        }
        State = WeaponState.Ready;
        _stateLeft = 0;
    }

    /// <summary>
    /// The trigger this frame. An automatic weapon fires while <paramref name="held"/>, any other only on a fresh
    /// <paramref name="pressed"/>. Fired spends a round (from the magazine, or from the reserve without one);
    /// Empty is a dry click (and starts a reload when there is reserve).
    /// </summary>
    public TriggerResult Pull(bool pressed, bool held)
    {
        if (State != WeaponState.Ready) return TriggerResult.Nothing;
        var wants = Stats.Automatic ? held || pressed : pressed;
        if (!wants || _cooldown > 0) return TriggerResult.Nothing;
        if (Loaded <= 0)
        {
            // One click per press, not one per frame the trigger is held.
            _cooldown = Stats.ShotInterval;
            if (CanReload) StartReload();
            return pressed ? TriggerResult.Empty : TriggerResult.Nothing;
        }
        if (Stats.HasMagazine) InMagazine--;
        else Reserve--;
        // Keep the remainder so the rate does not depend on the frame rate; never bank more than one shot.
        _cooldown = Math.Max(_cooldown + Stats.ShotInterval, Stats.ShotInterval * 0.5f);
        return TriggerResult.Fired;
    }

    public bool StartReload()
    {
        if (State != WeaponState.Ready || !CanReload) return false;
        State = WeaponState.Reloading;
        _stateLeft = Stats.ReloadSeconds;
        if (_stateLeft <= 0) Advance(float.Epsilon);
        return true;
    }

    /// <summary>Starts a swing when ready (a reload under way is given up for it).</summary>
    public bool StartMelee()
    {
        if (State is not (WeaponState.Ready or WeaponState.Reloading)) return false;
        State = WeaponState.Melee;
        _stateLeft = Melee.Seconds;
        _meleeLanded = false;
        return true;
    }

    /// <summary>Fills the reserve to its maximum (an ammunition crate).</summary>
    public void FillReserve() => Reserve = MaxReserve;
}
