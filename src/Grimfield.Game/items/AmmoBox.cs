using Grimfield.Engine;
using Grimfield.Game.Mission;

namespace Grimfield.Game.Items;

/// <summary>An ammunition crate: the player's first entry fills every listed weapon's reserve to its maximum.</summary>
public sealed class AmmoBox : Component
{
    public bool used;
    public GameObject[] primaryWeapon = [];
    public GameObject[] secondaryWeapon = [];
    public SoundClip? pickupSound;

    /// <summary>The weapon controller handled last by the fill.</summary>
    public IMissionWeapon? WeaponBehaviorComponent;

    protected override void Start() => used = false;

    /// <summary>Something entered the crate's trigger volume.</summary>
    public void OnEnter(GameObject other)
    {
        if (other.Tag != "Player" || used) return;
        used = true;
        fullAmmo();
    }

    public void fullAmmo()
    {
        Fill(primaryWeapon);
        Fill(secondaryWeapon);
        PickupSound.PlayAt(World, pickupSound, GameObject.Position);
    }

    private void Fill(GameObject[] weapons)
    {
        foreach (var w in weapons)
        {
            WeaponBehaviorComponent = w.GetComponent<IMissionWeapon>();
            if (WeaponBehaviorComponent is not null) WeaponBehaviorComponent.Reserve = WeaponBehaviorComponent.MaxReserve;
        }
    }
}
