using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Shooter;

namespace Grimfield.Game.Scenes;

/// <summary>
/// Builds a held weapon the same way in every scene: the kit's controller on its own object under the player,
/// and the model with its hands under the first-person camera, moved by a <see cref="WeaponView"/> (sway, bob,
/// recoil, aim position). The model object is the weapon's body, so drawing, holstering and a scope hiding it
/// act on the whole view.
/// </summary>
public static class WeaponRig
{
    /// <summary>Where a weapon sits when aimed down the sights: the pistol's sights sit higher in the hand than a long gun's.</summary>
    public static Vector3 AimPositionFor(string weaponName) => new(0f, weaponName == "Pistol" ? -0.085f : -0.11f, -0.4f);

    /// <summary>
    /// Puts <paramref name="weapon"/> (its stats, eye and owner already set) on a new object named
    /// <paramref name="objectName"/> under its owner, and its view under <paramref name="viewCamera"/>, hidden until drawn.
    /// </summary>
    public static WeaponController Build(World world, ArtLibrary art, WeaponController weapon, string objectName, GameObject viewCamera)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(weapon);
        ArgumentNullException.ThrowIfNull(viewCamera);
        var player = weapon.Owner ?? throw new ArgumentException("The weapon needs its owner before its view is built.", nameof(weapon));
        var stats = weapon.Stats;
        var model = art.Weapon(stats.Name);
        // Under the weapon camera, so hiding that camera (a closing dialogue) hides the gun too.
        var view = world.Create($"View{stats.Name}", viewCamera);
        view.SetActive(false);
        // The model looks down +Z with its grip at the origin; the camera looks down -Z.
        var holder = world.Create("Model", view);
        holder.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        holder.AddComponent(new MeshRenderer { Pass = RenderPass.FirstPerson, Mesh = model.Mesh });
        world.Create("Hands", holder).AddComponent(new MeshRenderer { Pass = RenderPass.FirstPerson, Mesh = art.Mesh($"hands/{stats.Name}") });
        var muzzle = world.Create("Muzzle", holder);
        muzzle.LocalPosition = model.Muzzle;
        weapon.Body = view;
        weapon.Muzzle = muzzle;
        view.AddComponent(new WeaponView { Weapon = weapon, Player = player, AimPosition = AimPositionFor(stats.Name) });
        world.Create(objectName, player.GameObject).AddComponent(weapon);
        return weapon;
    }
}
