using System.Globalization;
using System.Runtime.CompilerServices;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Game.Gallery;

/// <summary>
/// The gallery's link to the window for saving pictures: where the automatic run writes them, and the one
/// picture asked for now. The window takes the request after drawing a frame and saves that frame.
/// </summary>
public sealed class GalleryShots
{
    private static readonly ConditionalWeakTable<World, GalleryShots> ByWorld = new();

    public static GalleryShots Of(World world) => ByWorld.GetValue(world, static _ => new GalleryShots());

    /// <summary>Set when the gallery should step through everything, save each view here and quit.</summary>
    public string? Folder { get; set; }

    /// <summary>The full path of the picture the gallery wants of the frame being drawn, if any.</summary>
    public string? Pending { get; private set; }

    /// <summary>Files asked for so far in this run, in order.</summary>
    public List<string> Written { get; } = new();

    internal void Request(string fileName)
    {
        if (Folder is null) return;
        Pending = Path.Combine(Folder, fileName);
        Written.Add(Pending);
    }

    /// <summary>Hands the pending request to whoever saves it; null when nothing is asked for.</summary>
    public string? Take()
    {
        var p = Pending;
        Pending = null;
        return p;
    }
}

/// <summary>One step of the automatic run: an entry to show (a body in one of its poses) and the file its picture goes to.</summary>
public readonly record struct GalleryShot(GallerySection Section, int Index, string FileName, PoseKind? Pose = null);

public static class GalleryShotPlan
{
    /// <summary>
    /// Every model, sheet and sky once, with names like models-03-prop-barn.png, pictures-1.png,
    /// skies-07-ranger-station-day.png; a body mid-stride, then once more in each of its other poses
    /// (models-08-character-walker-death.png).
    /// </summary>
    public static List<GalleryShot> For(GalleryCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var shots = new List<GalleryShot>();
        for (var i = 0; i < catalog.Models.Count; i++)
        {
            var stem = string.Create(CultureInfo.InvariantCulture, $"models-{i + 1:00}-{GalleryCatalog.Slug(catalog.Models[i].Name)}");
            if (catalog.Models[i].Character is null)
            {
                shots.Add(new GalleryShot(GallerySection.Models, i, stem + ".png"));
                continue;
            }
            shots.Add(new GalleryShot(GallerySection.Models, i, stem + ".png", PoseKind.Walk));
            foreach (var pose in AnimatedCharacter.Order)
                if (pose != PoseKind.Walk)
                    shots.Add(new GalleryShot(GallerySection.Models, i, stem + "-" + GalleryCatalog.Slug(pose.ToString()) + ".png", pose));
        }
        for (var i = 0; i < catalog.Sheets.Count; i++)
            shots.Add(new GalleryShot(GallerySection.Pictures, i, string.Create(CultureInfo.InvariantCulture, $"pictures-{i + 1}.png")));
        for (var i = 0; i < catalog.Skies.Count; i++)
            shots.Add(new GalleryShot(GallerySection.Skies, i,
                string.Create(CultureInfo.InvariantCulture, $"skies-{catalog.Skies[i].Level:00}-{GalleryCatalog.Slug(catalog.Skies[i].Sky.Name)}.png")));
        return shots;
    }
}
