using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Game.Mission;
using Grimfield.Shooter;

namespace Grimfield.Game.Items;

/// <summary>Heals the player when touched, unless the player is at full health.</summary>
public sealed class HealthPickup : Component, ITriggerHandler, IContactHandler, IPickUpTarget
{
    public GameObject? myTransform;

    /// <summary>The player controller to heal.</summary>
    public IMissionPlayer? FPSPlayerComponent;

    public float healthToAdd = 25f;
    public bool removeOnUse = true;
    public SoundClip? pickupSound;
    public SoundClip? fullSound;

    /// <summary>Picture for the kit's pick-up reticle; the pickup itself does not read it.</summary>
    public PixelImage? healthPickupReticle;

    private readonly List<IPickupAttachment> _attachments = new();

    protected override void Start()
    {
        myTransform = GameObject;
        FPSPlayerComponent = FindPlayer();
    }

    public void OnContact(GameObject other)
    {
        if (other.Tag == "Player") HealthPickUp();
    }

    public void PickUp(GameObject player) => OnContact(player);

    void IPickUpTarget.PickUpItem(GameObject player) => PickUp(player);
    void ITriggerHandler.OnTriggerEnter(Collider other) => OnContact(other.GameObject);
    void ITriggerHandler.OnTriggerExit(Collider other) { }
    void IContactHandler.OnContact(in Contact contact) => OnContact(contact.OtherObject);

    public void HealthPickUp()
    {
        // Taken once: a pickup that went back to its pool is hidden, one that did not is being removed.
        if (GameObject.IsRemovalPending || !GameObject.ActiveInHierarchy) return;
        FPSPlayerComponent = FindPlayer();
        if (FPSPlayerComponent is null) return;
        if (FPSPlayerComponent.HitPoints < FPSPlayerComponent.MaxHitPoints)
        {
            FPSPlayerComponent.Heal(healthToAdd);
            PickupSound.PlayAt(World, pickupSound, GameObject.Position);
            if (removeOnUse)
            {
                FreePooledObjects();
                DropPool.TakeAway(GameObject);
            }
            return;
        }
        PickupSound.PlayAt(World, fullSound, GameObject.Position);
    }

    public void FreePooledObjects() => PickupPool.FreeAttachments(GameObject, _attachments);

    private IMissionPlayer? FindPlayer() => World.FindWithTag("Player")?.GetComponent<IMissionPlayer>() ?? World.FindFirst<IMissionPlayer>();
}
