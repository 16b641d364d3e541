using System.Numerics;
using Grimfield.Art;
using Grimfield.Art.Sound;
using Grimfield.Engine;

namespace Grimfield.Game.Menu;

/// <summary>
/// The generated pieces the menu shows: the carousel's weapon models and pictures, the item pictures, the
/// farmland seen behind the panels, and the menu's music and click. They are made once per run on a worker
/// thread, so the menu's first frame does not wait for them and a return to the menu finds them ready. Each
/// piece is drawn from the same stream as in the art library, so it looks the same everywhere.
/// </summary>
public sealed class MenuArt
{
    // Coarse ground: it is only seen from afar, and the software renderer pays per triangle.
    private const int BackdropCells = 40;

    private static readonly object Gate = new();
    private static Task<MenuArt>? _shared;

    public required IReadOnlyDictionary<string, WeaponModel> Weapons { get; init; }
    public required IReadOnlyDictionary<string, PixelImage> WeaponPictures { get; init; }
    public required IReadOnlyDictionary<string, PixelImage> ItemPictures { get; init; }
    public required TerrainPatch Terrain { get; init; }
    public required IReadOnlyList<(MeshData Mesh, Vector3 At, float Turn)> Props { get; init; }
    public required SoundClip Music { get; init; }
    public required SoundClip Click { get; init; }

    /// <summary>The run's menu art, started on first use.</summary>
    public static Task<MenuArt> Shared
    {
        get
        {
            lock (Gate) return _shared ??= Task.Run(Build);
        }
    }

    /// <summary>Builds every piece; the pieces are independent, so they are made side by side.</summary>
    public static MenuArt Build()
    {
        var start = ArtLibrary.DefaultStart;
        var weapons = new WeaponModel[WeaponGenerator.GunNames.Length];
        var pictures = new PixelImage[weapons.Length];
        var items = new PixelImage[PickupGenerator.ItemNames.Length];
        var layout = Layout;
        var props = new MeshData[layout.Length];
        TerrainPatch? terrain = null;
        SoundClip? music = null, click = null;

        var jobs = new List<Action>
        {
            () => terrain = TerrainGenerator.Generate(
                TerrainGenerator.ForSetting(Setting.Farmland) with { Cells = BackdropCells }, ArtLibrary.StartFor(start, "terrain/Farmland")),
            () => music = SoundLibrary.BuildOne(SoundNames.MenuMusic),
            () => click = SoundLibrary.BuildOne(SoundNames.UiClick),
        };
        for (var i = 0; i < weapons.Length; i++)
        {
            var w = i;
            jobs.Add(() =>
            {
                var name = WeaponGenerator.GunNames[w];
                var (model, _) = WeaponGenerator.Build(name, ArtLibrary.StartFor(start, $"weapon/{name}"));
                weapons[w] = model;
                pictures[w] = IconGenerator.OfModel(model.Mesh, $"weapon_side/{name}", ArtLibrary.WeaponPictureWidth, ArtLibrary.WeaponPictureHeight,
                    OrthoRenderer.Side with { Supersample = 2, Ambient = 0.62f, Outline = new Rgba(230, 225, 215, 70) });
            });
        }
        for (var i = 0; i < items.Length; i++)
        {
            var k = i;
            jobs.Add(() =>
            {
                var name = PickupGenerator.ItemNames[k];
                var mesh = PickupGenerator.Build(name, ArtLibrary.StartFor(start, $"pickup/{name}")).Build($"pickup/{name}");
                items[k] = IconGenerator.OfModel(mesh, $"icon/{name}", IconGenerator.IconSize, IconGenerator.IconSize, OrthoRenderer.ThreeQuarter);
            });
        }
        var distinct = layout.Select(p => p.Name).Distinct().ToArray();
        var propMeshes = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        var built = new MeshData[distinct.Length];
        for (var i = 0; i < distinct.Length; i++)
        {
            var p = i;
            jobs.Add(() =>
            {
                var key = $"prop/{distinct[p]}";
                built[p] = PropGenerator.Build(distinct[p], ArtLibrary.StartFor(start, key)).Build(key);
            });
        }
        Parallel.Invoke([.. jobs]);

        for (var i = 0; i < distinct.Length; i++) propMeshes[distinct[i]] = built[i];
        var placed = new List<(MeshData, Vector3, float)>(layout.Length);
        foreach (var (name, x, z, turn) in layout) placed.Add((propMeshes[name], new Vector3(x, terrain!.HeightAt(x, z), z), turn));
        return new MenuArt
        {
            Weapons = WeaponGenerator.GunNames.Select((n, i) => (n, weapons[i])).ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal),
            WeaponPictures = WeaponGenerator.GunNames.Select((n, i) => (n, pictures[i])).ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal),
            ItemPictures = PickupGenerator.ItemNames.Select((n, i) => (n, items[i])).ToDictionary(p => p.n, p => p.Item2, StringComparer.Ordinal),
            Terrain = terrain!,
            Props = placed,
            Music = music!,
            Click = click!,
        };
    }

    /// <summary>The farmyard behind the menu: buildings, fences, hay and an orchard round the camera's view.</summary>
    private static readonly (string Name, float X, float Z, float Turn)[] Layout =
    [
        ("farmhouse", -12, -6, 160), ("barn", 16, -18, 20), ("fence", -3, 4, 0), ("fence", 3, 4, 0), ("fence", 9, 4, 0),
        ("hay_bale", 6, -4, 30), ("hay_bale", 8, -2, 75), ("hay_bale", 20, -6, 10),
        ("orchard_tree", -22, -16, 0), ("orchard_tree", -28, -8, 90), ("orchard_tree", -18, -26, 45), ("orchard_tree", 26, -30, 120),
    ];
}
