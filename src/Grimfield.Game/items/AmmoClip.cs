using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Game.Mission;
using Grimfield.Shooter;

namespace Grimfield.Game.Items;

/// <summary>
/// Loose ammunition for one weapon (the ammunition spawner's and the bodies' drops): touching it or picking it
/// up adds two magazines to that weapon's reserve, up to its maximum.
/// </summary>
public sealed class AmmoClip : Component, ITriggerHandler, IPickUpTarget
{
    /// <summary>The weapon number it is for.</summary>
    public int WeaponNumber;
    public SoundClip? pickupSound;

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == "Player") Take();
    }

    public void OnTriggerExit(Collider other) { }

    void IPickUpTarget.PickUpItem(GameObject player) => Take();

    public void Take()
    {
        // Taken once: a pickup that went back to its pool is hidden, one that did not is being removed.
        if (GameObject.IsRemovalPending || !GameObject.ActiveInHierarchy || GameController._instance is not { } gc) return;
        if (gc.Weapons.Count <= WeaponNumber || gc.Weapons[WeaponNumber].GetComponent<WeaponController>() is not { } weapon) return;
        if (weapon.Reserve >= weapon.MaxReserve) return;
        weapon.Reserve = Math.Min(weapon.MaxReserve, weapon.Reserve + 2 * Math.Max(1, weapon.MagazineSize));
        PickupSound.PlayAt(World, pickupSound, GameObject.Position);
        DropPool.TakeAway(GameObject);
    }
}
