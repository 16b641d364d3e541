using Grimfield.Engine;
using Grimfield.Game.Items;

namespace Grimfield.Game.Mission;

/// <summary>A dead body: <see cref="RemoverTime"/> seconds after it appears it leaves a random pickup and goes.</summary>
#pragma warning disable CS8981
public sealed class bodyRemoving : Component
#pragma warning restore CS8981
{
    /// <summary>Story drops: ammunition and health pickups.</summary>
    public List<GameObject> DropAmmoandLife = new();

    /// <summary>Survival drops by weapon number.</summary>
    public List<GameObject> secondaryAmmo = new();

    /// <summary>Survival drop: one fixed pickup.</summary>
    public GameObject? primaryAmmo;

    public float RemoverTime = 5f;

    private Action _removing = null!;

    // Made when the body is built (or copied), not on the frame of the kill that shows it.
    protected override void Awake() => _removing = BodyRemoving;

    protected override void OnShown() => World.Timers.After(this, nameof(BodyRemoving), RemoverTime, _removing);

    public void BodyRemoving()
    {
        var gc = GameController._instance;
        var rng = GameRandom.For(World);
        if (gc is not null && !gc.IsStory)
        {
            switch (rng.Range(0, 3))
            {
                case 0: Drop(primaryAmmo); break;
                case 1: Drop(gc.Weaponselected < secondaryAmmo.Count ? secondaryAmmo[gc.Weaponselected] : null); break;
            }
        }
        else if (DropAmmoandLife.Count > 0) Drop(DropAmmoandLife[rng.Range(0, DropAmmoandLife.Count)]);
        World.Remove(GameObject);
    }

    private void Drop(GameObject? template)
    {
        // The mission keeps copies of its drops ready (see DropPool); what it does not keep is copied here.
        if (template is not null) DropPool.Place(World, template, GameObject.Position, GameObject.Rotation);
    }
}
