using System.Collections.Concurrent;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// Every generated model, picture and sky of the game, built once at start-up (in parallel) and looked up by name.
/// Each piece draws from its own stream derived from the library's start value and its name, so one piece is the
/// same whatever else is built, and the whole library is the same for the same start value.
/// Names: meshes "terrain/{setting}" (+ "_water"), "scatter/{grass,shrub,stone}", "prop/{name}", "character/{kind}" (+ "_{variant}"),
/// "weapon/{gun}", "hands/{gun}", "pickup/{item}", "pickup/Medic", "pickup/Ammo_{gun}"; pictures "icon/{item}",
/// "icon/Medic", "weapon_side/{gun}", "hud/{name}", "crosshair/{0..4}", "texture/{name}", "detail/{name}" (the texture as a
/// near-white pattern to multiply over vertex colours, see <see cref="SurfaceOf"/>), "decal/{name}",
/// "sky/{level}" (painted when first asked for: only the gallery shows them). Settings and kinds are written in lower case.
/// </summary>
public sealed class ArtLibrary
{
    public const ulong DefaultStart = 0x47524D46u;
    public const int WeaponPictureWidth = 512;
    public const int WeaponPictureHeight = 256;

    private readonly ConcurrentDictionary<string, MeshData> _meshes = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, IReadOnlyList<MeshPart>> _parts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, PixelImage> _images = new(StringComparer.Ordinal);
    // Pictures only the gallery shows (the painted skies) are made when first asked for: no scene looks at them, and
    // kept from start-up they held about 8 MB for the whole of play.
    private readonly ConcurrentDictionary<string, Lazy<PixelImage>> _onDemand = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<(CharacterKind, int), CharacterModel> _characters = new();
    private readonly ConcurrentDictionary<string, WeaponModel> _weapons = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Setting, TerrainPatch> _terrains = new();
    private readonly ConcurrentDictionary<Setting, ScatterSet> _scatter = new();

    private ArtLibrary(ulong rngStart)
    {
        RngStart = rngStart;
        Images = new PictureSet(_images, _onDemand);
    }

    public ulong RngStart { get; }
    public IReadOnlyDictionary<string, MeshData> Meshes => _meshes;

    /// <summary>Every picture, the ones made on demand included (listing them makes them).</summary>
    public IReadOnlyDictionary<string, PixelImage> Images { get; }

    public static ArtLibrary Build(ulong rngStart = DefaultStart, bool parallel = true)
    {
        var lib = new ArtLibrary(rngStart);
        var jobs = lib.Jobs();
        if (parallel) Parallel.For(0, jobs.Count, i => jobs[i]());
        else foreach (var job in jobs) job();
        return lib;
    }

    public MeshData Mesh(string name) =>
        _meshes.TryGetValue(name, out var m) ? m : throw new KeyNotFoundException($"No generated mesh named '{name}'.");

    public PixelImage Image(string name) =>
        Images.TryGetValue(name, out var p) ? p : throw new KeyNotFoundException($"No generated picture named '{name}'.");

    /// <summary>Zombies come in <see cref="ZombieVariants"/> outfits so a crowd is not one figure repeated.</summary>
    public const int ZombieVariants = 3;

    public static int VariantsOf(CharacterKind kind) => kind is CharacterKind.Wolf or CharacterKind.Bear ? 1 : ZombieVariants;

    /// <summary>A rigged body; the variant wraps around, so any number (an enemy's id) picks one.</summary>
    public CharacterModel Character(CharacterKind kind, int variant = 0) =>
        _characters[(kind, ((variant % VariantsOf(kind)) + VariantsOf(kind)) % VariantsOf(kind))];

    public WeaponModel Weapon(string name) =>
        _weapons.TryGetValue(name, out var w) ? w : throw new KeyNotFoundException($"No weapon model named '{name}'.");

    public TerrainPatch Terrain(Setting setting) => _terrains[setting];

    /// <summary>The detail map to multiply over a mesh's colours ("detail/bricks" on the ruined house), or null.</summary>
    public PixelImage? SurfaceOf(string meshName) =>
        MeshSurfaces.For(meshName) is { } surface && _images.TryGetValue($"detail/{surface}", out var detail) ? detail : null;

    /// <summary>The grass, shrubs and stones over a setting's ground, for instanced drawing that thins with distance;
    /// the meshes they draw are "scatter/grass", "scatter/shrub" and "scatter/stone".</summary>
    public ScatterSet Scatter(Setting setting) => _scatter[setting];

    public SkyParams Sky(int level) => Skies.ForLevel(level);

    /// <summary>The closed parts each mesh was built from (terrain has none): what winding checks look at.</summary>
    public IReadOnlyList<MeshPart> PartsOf(string meshName) => _parts.TryGetValue(meshName, out var p) ? p : [];

    /// <summary>A stable 64-bit stream start for one named piece (FNV-1a over the name, mixed with the library's).</summary>
    public static ulong StartFor(ulong libraryStart, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var h = 14695981039346656037UL ^ libraryStart;
        foreach (var ch in name) { h ^= ch; h *= 1099511628211UL; }
        return h;
    }

    private List<Action> Jobs()
    {
        var jobs = new List<Action>();
        foreach (var setting in Enum.GetValues<Setting>())
            jobs.Add(() =>
            {
                var t = TerrainGenerator.Generate(TerrainGenerator.ForSetting(setting), Start($"terrain/{setting}"));
                _terrains[setting] = t;
                _meshes[t.Mesh.Name] = t.Mesh;
                if (t.Water is { } w) _meshes[w.Name] = w;
                _scatter[setting] = ScatterGenerator.Place(t, Start($"scatter/{setting}"));
            });
        foreach (var name in ScatterGenerator.MeshNames)
            jobs.Add(() => AddMesh(name, ScatterGenerator.Build(name, Start(name))));
        foreach (var name in PropGenerator.Names)
            jobs.Add(() => AddMesh($"prop/{name}", PropGenerator.Build(name, Start($"prop/{name}"))));
        foreach (var kind in Enum.GetValues<CharacterKind>())
            for (var v = 0; v < VariantsOf(kind); v++)
            {
                var variant = v;
                jobs.Add(() =>
                {
                    var name = variant == 0 ? $"character/{kind}" : $"character/{kind}_{variant}";
                    var c = CharacterGenerator.Generate(kind, Start(name), out var parts, name.ToLowerInvariant(), variant);
                    _characters[(kind, variant)] = c;
                    _meshes[c.Mesh.Name] = c.Mesh;
                    _parts[c.Mesh.Name] = parts;
                });
            }
        foreach (var name in WeaponGenerator.Names)
            jobs.Add(() =>
            {
                var (model, builder) = WeaponGenerator.Build(name, Start($"weapon/{name}"));
                _weapons[name] = model;
                _meshes[model.Mesh.Name] = model.Mesh;
                _parts[model.Mesh.Name] = [.. builder.Parts];
                AddMesh($"hands/{name}", WeaponGenerator.Hands(model.SupportHand, Start($"hands/{name}")));
                var side = IconGenerator.OfModel(model.Mesh, $"weapon_side/{name}", WeaponPictureWidth, WeaponPictureHeight,
                    name == WeaponGenerator.GrenadeName ? OrthoRenderer.ThreeQuarter : OrthoRenderer.Side with { Supersample = 2, Ambient = 0.62f, Outline = new Rgba(230, 225, 215, 70) });
                _images[side.Name] = side;
            });
        foreach (var name in PickupGenerator.Names)
            jobs.Add(() =>
            {
                var builder = PickupGenerator.Build(name, Start($"pickup/{name}"));
                var mesh = AddMesh($"pickup/{name}", builder);
                if (name.StartsWith("Ammo_", StringComparison.Ordinal)) return;
                var icon = IconGenerator.OfModel(mesh, $"icon/{name}", IconGenerator.IconSize, IconGenerator.IconSize, OrthoRenderer.ThreeQuarter);
                _images[icon.Name] = icon;
            });
        foreach (var name in IconGenerator.HudNames) jobs.Add(() => AddImage(IconGenerator.Hud(name)));
        for (var i = 0; i < IconGenerator.CrosshairCount; i++)
        {
            var style = i;
            jobs.Add(() => AddImage(IconGenerator.Crosshair(style)));
        }
        foreach (var name in TextureGenerator.TextureNames)
            jobs.Add(() =>
            {
                var texture = TextureGenerator.Texture(name, Start($"texture/{name}"));
                AddImage(texture);
                AddImage(TextureGenerator.Detail(texture));
            });
        for (var level = 1; level <= Skies.StageCount; level++)
        {
            var l = level;
            _onDemand[$"sky/{l}"] = new Lazy<PixelImage>(() => SkyPainter.Paint(l, Start($"sky/{l}")));
        }
        foreach (var name in TextureGenerator.DecalNames) jobs.Add(() => AddImage(TextureGenerator.Decal(name, Start($"decal/{name}"))));
        return jobs;
    }

    private ulong Start(string name) => StartFor(RngStart, name);

    private MeshData AddMesh(string name, MeshBuilder builder)
    {
        var mesh = builder.Build(name);
        _meshes[name] = mesh;
        _parts[name] = [.. builder.Parts];
        return mesh;
    }

    private void AddImage(PixelImage image) => _images[image.Name] = image;
}
