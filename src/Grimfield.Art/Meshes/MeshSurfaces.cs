namespace Grimfield.Art;

/// <summary>
/// Which tiling surface each mesh shows: the renderer multiplies the detail map ("detail/{surface}", near white,
/// pattern only) over the mesh's vertex colours, using the mesh's own box-projected UVs.
/// </summary>
public static class MeshSurfaces
{
    private static readonly Dictionary<string, string> Surfaces = new(StringComparer.Ordinal)
    {
        ["terrain/farmland"] = "grass", ["terrain/forest"] = "grass", ["terrain/town"] = "asphalt",
        ["prop/barn"] = "planks", ["prop/cabin"] = "planks", ["prop/lodge"] = "planks", ["prop/lumber_camp"] = "planks",
        ["prop/fence"] = "planks", ["prop/crate"] = "planks", ["prop/ranger_station"] = "planks", ["prop/ammo_crate"] = "planks",
        ["prop/ruined_house"] = "bricks", ["prop/shop_front"] = "bricks", ["prop/farmhouse"] = "bricks", ["prop/mill"] = "bricks",
        ["prop/pine"] = "bark", ["prop/orchard_tree"] = "bark", ["prop/log"] = "bark",
        ["prop/rock"] = "rock", ["prop/cave_mouth"] = "rock", ["scatter/stone"] = "rock",
        ["prop/rail_car"] = "metal", ["prop/wrecked_car"] = "metal", ["prop/checkpoint_barrier"] = "metal",
        ["prop/explosive_barrel"] = "metal", ["prop/street_lamp"] = "metal",
    };

    /// <summary>The surface a mesh shows ("bricks", "planks", ...), or null for one that keeps its plain colours.</summary>
    public static string? For(string meshName)
    {
        ArgumentNullException.ThrowIfNull(meshName);
        return Surfaces.GetValueOrDefault(meshName);
    }
}
