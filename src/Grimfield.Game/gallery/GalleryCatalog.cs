using Grimfield.Art;
using Grimfield.Art.Sound;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Gallery;

public enum GallerySection { Models, Pictures, Skies, Sounds }

/// <summary>One model on the stand; characters carry their rig so they can play their animations.</summary>
public sealed record GalleryModel(string Name, MeshData Mesh, CharacterModel? Character);

/// <summary>One stage's sky with the ground it is seen over.</summary>
public sealed record GallerySky(int Level, SkyParams Sky, Setting Setting);

/// <summary>
/// Everything the gallery shows, gathered once from the art and sound libraries in a fixed order so the same
/// build always lists the same entries under the same numbers.
/// </summary>
public sealed class GalleryCatalog
{
    /// <summary>Picture groups in the order their sheets come; anything else goes on "other" sheets.</summary>
    public static readonly string[] PictureGroups = ["icon", "weapon_side", "hud", "crosshair", "ui", "texture", "detail", "decal", "sky"];

    private GalleryCatalog(ArtLibrary art, SoundLibrary sounds, List<GalleryModel> models, List<PictureSheet> sheets, List<GallerySky> skies)
    {
        Art = art;
        Sounds = sounds;
        Models = models;
        Sheets = sheets;
        Skies = skies;
        SoundNames = SoundLibrary.Names;
    }

    public ArtLibrary Art { get; }
    public SoundLibrary Sounds { get; }
    public IReadOnlyList<GalleryModel> Models { get; }
    public IReadOnlyList<PictureSheet> Sheets { get; }
    public IReadOnlyList<GallerySky> Skies { get; }
    public IReadOnlyList<string> SoundNames { get; }

    /// <summary>Pictures on all sheets together.</summary>
    public int PictureCount
    {
        get
        {
            var n = 0;
            foreach (var s in Sheets) n += s.Items.Count;
            return n;
        }
    }

    public int Count(GallerySection section) => section switch
    {
        GallerySection.Models => Models.Count,
        GallerySection.Pictures => Sheets.Count,
        GallerySection.Skies => Skies.Count,
        _ => SoundNames.Count,
    };

    public static GalleryCatalog Build(ArtLibrary art, SoundLibrary sounds)
    {
        ArgumentNullException.ThrowIfNull(art);
        ArgumentNullException.ThrowIfNull(sounds);
        return new GalleryCatalog(art, sounds, CollectModels(art), CollectSheets(art), CollectSkies());
    }

    private static List<GalleryModel> CollectModels(ArtLibrary art)
    {
        var rigs = new Dictionary<MeshData, CharacterModel>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
            for (var v = 0; v < ArtLibrary.VariantsOf(kind); v++)
            {
                var c = art.Character(kind, v);
                rigs[c.Mesh] = c;
            }
        var list = new List<GalleryModel>();
        foreach (var (name, mesh) in art.Meshes.OrderBy(m => m.Key, StringComparer.Ordinal))
            list.Add(new GalleryModel(name, HeldInHands(art, name, mesh), rigs.GetValueOrDefault(mesh)));
        return list;
    }

    /// <summary>The arms are shown holding their gun, as the player sees them, rather than gripping air.</summary>
    private static MeshData HeldInHands(ArtLibrary art, string name, MeshData mesh)
    {
        const string hands = "hands/";
        if (!name.StartsWith(hands, StringComparison.Ordinal)) return mesh;
        var gun = "weapon/" + name[hands.Length..];
        return art.Meshes.TryGetValue(gun, out var weapon) ? Grimfield.Art.Gallery.Merge(mesh, weapon) : mesh;
    }

    private static List<PictureSheet> CollectSheets(ArtLibrary art)
    {
        var byGroup = new Dictionary<string, List<PixelImage>>(StringComparer.Ordinal);
        void Add(string group, PixelImage p)
        {
            if (!byGroup.TryGetValue(group, out var list)) byGroup[group] = list = new List<PixelImage>();
            list.Add(p);
        }
        foreach (var (name, picture) in art.Images.OrderBy(i => NaturalKey(i.Key), StringComparer.Ordinal))
        {
            var slash = name.IndexOf('/', StringComparison.Ordinal);
            var group = slash > 0 ? name[..slash] : "other";
            Add(Array.IndexOf(PictureGroups, group) >= 0 ? group : "other", picture);
        }
        // The interface's own frames are generated too, by the toolkit rather than the art library.
        foreach (var frame in new[] { UiSkin.Panel, UiSkin.Rounded, UiSkin.FocusRing, UiSkin.Arrow, UiSkin.Handle }) Add("ui", frame);

        var ordered = new List<(string, List<PixelImage>)>();
        foreach (var group in PictureGroups.Append("other"))
            if (byGroup.TryGetValue(group, out var pictures)) ordered.Add((group, pictures));
        return SheetLayout.Pack(ordered);
    }

    /// <summary>Orders names with their numbers by value, so "sky/2" comes before "sky/10".</summary>
    public static string NaturalKey(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var key = new System.Text.StringBuilder(name.Length + 8);
        for (var i = 0; i < name.Length;)
        {
            if (!char.IsAsciiDigit(name[i])) { key.Append(name[i++]); continue; }
            var start = i;
            while (i < name.Length && char.IsAsciiDigit(name[i])) i++;
            key.Append(name.AsSpan(start, i - start).ToString().PadLeft(8, '0'));
        }
        return key.ToString();
    }

    private static List<GallerySky> CollectSkies()
    {
        var list = new List<GallerySky>();
        var settings = Enum.GetValues<Setting>();
        for (var level = 1; level <= Grimfield.Art.Skies.StageCount; level++)
            list.Add(new GallerySky(level, Grimfield.Art.Skies.ForLevel(level), settings[Math.Min((level - 1) / 5, settings.Length - 1)]));
        return list;
    }

    /// <summary>A file-name-safe form of a name: lower case letters and digits, other runs turned into one dash.</summary>
    public static string Slug(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var chars = new List<char>(name.Length);
        foreach (var ch in name.ToLowerInvariant())
        {
            if (ch is >= 'a' and <= 'z' or >= '0' and <= '9') chars.Add(ch);
            else if (chars.Count > 0 && chars[^1] != '-') chars.Add('-');
        }
        while (chars.Count > 0 && chars[^1] == '-') chars.RemoveAt(chars.Count - 1);
        return chars.Count == 0 ? "unnamed" : new string([.. chars]);
    }
}
