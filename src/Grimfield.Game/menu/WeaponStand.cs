using System.Numerics;
using Grimfield.Engine;
using Grimfield.Game.Gallery;

namespace Grimfield.Game.Menu;

/// <summary>
/// A pedestal with one turning place per model on it, as in a shop's window: the carousel's stand and the
/// armory's are both made here. Each place shows its model at the same size, centred over the pedestal.
/// </summary>
public static class WeaponStand
{
    /// <summary>Longest side of every model on a stand, in metres.</summary>
    public const float ModelLength = 0.8f;

    private static readonly Lazy<MeshData> PedestalMesh = new(() => GalleryStand.Build(32));

    /// <summary>
    /// The pedestal (its top at the stand's origin, <paramref name="pedestalHeight"/> metres tall) and a hidden
    /// turning place per name, added to <paramref name="places"/>.
    /// </summary>
    public static GameObject Build(World world, GameObject parent, string name, IEnumerable<string> names, List<GameObject> places,
        float pedestalHeight = 2.5f)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(names);
        ArgumentNullException.ThrowIfNull(places);
        var stand = world.Create(name, parent);
        var pedestal = world.Create("Pedestal", stand);
        pedestal.LocalScale = new Vector3(0.4f, pedestalHeight, 0.4f);
        pedestal.AddComponent<MeshRenderer>().Mesh = PedestalMesh.Value;
        foreach (var entry in names)
        {
            var place = world.Create(entry, stand);
            place.LocalPosition = Vector3.Zero;
            place.AddComponent<Turntable>();
            place.SetActive(false);
            places.Add(place);
        }
        return stand;
    }

    /// <summary>
    /// Puts a model on a turning place: scaled to <see cref="ModelLength"/>, centred, resting on the
    /// top. Returns how high the model then reaches above the pedestal.
    /// </summary>
    // Just clear of the top, so the model never cuts into it while turning.
    private const float Lift = 0.01f;

    public static float Mount(GameObject place, MeshData mesh)
    {
        ArgumentNullException.ThrowIfNull(place);
        ArgumentNullException.ThrowIfNull(mesh);
        var holder = place.World.Create("Model", place);
        var (min, max) = mesh.Bounds();
        var size = max - min;
        var scale = ModelLength / MathF.Max(0.01f, MathF.Max(size.X, MathF.Max(size.Y, size.Z)));
        holder.LocalScale = new Vector3(scale);
        var centre = (min + max) * 0.5f;
        // The lift is in the stand's metres: scaled with the model, a small grenade would float far above the top.
        holder.LocalPosition = new Vector3(-centre.X * scale, -min.Y * scale + Lift, -centre.Z * scale);
        holder.AddComponent<MeshRenderer>().Mesh = mesh;
        return size.Y * scale + Lift;
    }
}
