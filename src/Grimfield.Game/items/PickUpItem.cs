using Grimfield.Engine;
using Grimfield.Engine.Physics;
using Grimfield.Engine.Ui;
using Grimfield.Shooter;

namespace Grimfield.Game.Items;

/// <summary>A collectable item lying in a level: touching it adds one to its saved count while the backpack has room.</summary>
public sealed class PickUpItem : Component, ITriggerHandler, IContactHandler, IPickUpTarget
{
    public GameObject? myTransform;

    /// <summary>The item's name: its saved count's key and the name given to the backpack.</summary>
    public string ItemName = "";

    /// <summary>The floating label showing the name.</summary>
    public TextLabel3D? Name;

    /// <summary>Registry index in the object pool; 0 when the object is not pooled.</summary>
    public int objectPoolIndex;

    public bool removeOnUse;
    public SoundClip? fullSound;

    private readonly List<IPickupAttachment> _attachments = new();

    protected override void Start()
    {
        myTransform = GameObject;
        // The key stays the item's identity; the label shows it as a player reads it.
        if (Name is not null) Name.Text = ItemNames.Shown(ItemName);
        removeOnUse = true;
    }

    /// <summary>A physical contact: only the player takes items.</summary>
    public void OnContact(GameObject other)
    {
        if (other.Tag == "Player") PickUpItemFunc();
    }

    /// <summary>The pick-up button's request (the player's object as argument).</summary>
    public void PickUp(GameObject player) => OnContact(player);

    void IPickUpTarget.PickUpItem(GameObject player) => PickUp(player);
    void ITriggerHandler.OnTriggerEnter(Collider other) => OnContact(other.GameObject);
    void ITriggerHandler.OnTriggerExit(Collider other) { }
    void IContactHandler.OnContact(in Contact contact) => OnContact(contact.OtherObject);

    public void PickUpItemFunc()
    {
        var bag = backpack.Instance;
        if (bag is not null && bag.currentbackpackCount < bag.backpackCount)
        {
            var prefs = World.Prefs;
            prefs.SetInt(ItemName, prefs.GetInt(ItemName, 0) + 1);
            bag.currentbackpackCount += 1;
            bag.UpdateText(ItemName);
            if (removeOnUse)
            {
                FreePooledObjects();
                if (objectPoolIndex != 0) PickupPool.Return(objectPoolIndex, GameObject);
                else World.Remove(GameObject);
            }
        }
        PickupSound.PlayAt(World, fullSound, GameObject.Position);
    }

    public void FreePooledObjects() => PickupPool.FreeAttachments(GameObject, _attachments);
}
