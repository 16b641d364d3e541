/*
 * Renders the art library to PNG files and returns the paths written. Write covers single images,
 * contact sheets and terrains, while WriteStrips lists its animation jobs first and then renders
 * them in parallel. Both take pictures from OrthoRenderer, arrange them with Sheet and store them
 * through Save. Posed characters go through the same steps throughout: evaluate a pose, derive
 * skin matrices, skin the vertices, render.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// Writes the library as PNGs for looking at: every picture on its own, and contact sheets of the props, pickups,
/// characters in each pose and guns in the hands. A development aid; the game itself never writes these.
/// </summary>
public static class Gallery
{
    private static readonly Rgba Backdrop = new(150, 170, 150);

    public static IReadOnlyList<string> Write(ArtLibrary library, string folder)
    {
        ArgumentNullException.ThrowIfNull(library);
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        // Ordinal sorting fixes the order of the returned paths whatever the library's own order
        // is. Slashes in names are replaced because they would otherwise act as folder separators.
        foreach (var (name, image) in library.Images.OrderBy(k => k.Key, StringComparer.Ordinal))
            written.Add(Save(image, folder, name.Replace('/', '_')));

        var view = OrthoRenderer.ThreeQuarter with { Supersample = 2 };
        written.Add(Save(Sheet(Renders(library, "prop/", 256, view), 7), folder, "sheet_props"));
        written.Add(Save(Sheet(Renders(library, "pickup/", 160, view), 8), folder, "sheet_pickups"));
        // One column per pose makes each row one character, which relies on Characters looping
        // over poses inside its loop over kinds.
        written.Add(Save(Sheet(Characters(library), Enum.GetValues<PoseKind>().Length), folder, "sheet_characters"));
        written.Add(Save(Sheet(HeldWeapons(library), 4), folder, "sheet_held_weapons"));
        foreach (var setting in Enum.GetValues<Setting>())
        {
            var t = library.Terrain(setting);
            // Water is a separate optional mesh, and the renderer takes one mesh at a time, so it
            // is merged in to share the depth test and framing.
            var mesh = t.Water is { } water ? Merge(t.Mesh, water) : t.Mesh;
            written.Add(Save(OrthoRenderer.Render(mesh, 640, 360, new OrthoRenderer.View(20, 35, Supersample: 1), "terrain", background: Backdrop), folder, $"terrain_{setting}"));
        }
        return written;
    }

    /// <summary>Frames in each pose strip.</summary>
    public const int StripFrames = 8;

    /// <summary>
    /// One strip of <see cref="StripFrames"/> frames per body and movement, evenly over the move (a loop's first
    /// second): every pose, each death fall, and a hit laid over a walk. Files are named strip_{body}_{move}.png.
    /// </summary>
    public static IReadOnlyList<string> WriteStrips(ArtLibrary library, string folder)
    {
        ArgumentNullException.ThrowIfNull(library);
        Directory.CreateDirectory(folder);
        var jobs = new List<(CharacterModel Model, string Body, string Move, Action<float, Pose> Eval, float Length)>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
            for (var v = 0; v < ArtLibrary.VariantsOf(kind); v++)
            {
                var model = library.Character(kind, v);
                var body = model.Mesh.Name.Replace("character/", "", StringComparison.Ordinal);
                foreach (var pose in Enum.GetValues<PoseKind>())
                {
                    // Death is left out here because the loop over DeathFall adds a strip for each
                    // kind of fall.
                    if (pose == PoseKind.Death) continue;
                    var length = pose switch { PoseKind.Hit => Pose.HitSeconds, PoseKind.Attack => Pose.AttackSeconds, _ => 1.1f };
                    // The lambda keeps this iteration's pose, since a foreach variable is new on
                    // each pass, so it is still right when the job runs later.
                    jobs.Add((model, body, pose.ToString().ToLowerInvariant(), (t, p) => Pose.Evaluate(pose, t, p), length));
                }
                foreach (var fall in Enum.GetValues<DeathFall>())
                    jobs.Add((model, body, "death_" + fall.ToString().ToLowerInvariant(), (t, p) => Pose.EvaluateDeath(fall, t, p), Pose.DeathSeconds));
                // The walk is evaluated first and then flinched, so the order of the two calls
                // matters. The walk starts at 0.3 seconds to begin in mid-stride.
                jobs.Add((model, body, "hit_over_walk", (t, p) => { Pose.Evaluate(PoseKind.Walk, 0.3f + t, p); Pose.Flinch(t, p, 1); }, Pose.HitSeconds));
            }
        // Jobs store their path by index, so the result follows job order however the parallel
        // work is scheduled, with no lock on a shared list.
        var written = new string[jobs.Count];
        Parallel.For(0, jobs.Count, j =>
        {
            var (model, body, move, eval, length) = jobs[j];
            // Pose and buffers are created inside the job because they are overwritten for each
            // frame; sharing them between jobs would mix up characters.
            var pose = new Pose(model.Skeleton);
            var world = new Matrix4x4[model.Skeleton.Count];
            var skin = new Matrix4x4[model.Skeleton.Count];
            var pos = new Vector3[model.Mesh.VertexCount];
            var nrm = new Vector3[model.Mesh.VertexCount];
            var frames = new List<PixelImage>(StripFrames);
            for (var f = 0; f < StripFrames; f++)
            {
                // Dividing by StripFrames - 1 makes the first frame time 0 and the last exactly
                // the full length.
                eval(length * f / (StripFrames - 1), pose);
                model.Skeleton.SkinMatrices(pose, world, skin);
                Skinning.Apply(model, skin, pos, nrm);
                // The skinned arrays replace the mesh's own vertices. Render fits its view to the
                // vertices it gets, so size and position are not comparable between frames.
                frames.Add(OrthoRenderer.Render(model.Mesh, 160, 200, new OrthoRenderer.View(60, 10, Supersample: 1, Margin: 0.04f), body, pos, nrm, Backdrop));
            }
            written[j] = Save(Sheet(frames, StripFrames), folder, $"strip_{body}_{move}");
        });
        return written;
    }

    /// <summary>Pastes pictures of one size class into a grid, left to right and top to bottom.</summary>
    public static PixelImage Sheet(IReadOnlyList<PixelImage> images, int columns)
    {
        ArgumentNullException.ThrowIfNull(images);
        // Cells take the largest width and height, and smaller pictures sit at the top left of
        // theirs. An empty list makes Max throw.
        var w = images.Max(i => i.Width);
        var h = images.Max(i => i.Height);
        // Rounds up so a part-filled last row is kept: 10 pictures in 7 columns give (10 + 6) / 7
        // = 2 rows. Columns must be at least 1.
        var rows = (images.Count + columns - 1) / columns;
        var sheet = new PixelImage("sheet", w * columns, h * rows);
        Array.Fill(sheet.Pixels, Backdrop);
        var raster = new Raster(sheet);
        for (var i = 0; i < images.Count; i++)
        {
            // With 7 columns, picture 9 lands in column 2 of row 1, counting from 0.
            var (ox, oy, img) = (i % columns * w, i / columns * h, images[i]);
            for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                    raster.Blend(ox + x, oy + y, img[x, y], 1);
        }
        return sheet;
    }

    /// <summary>One mesh from the other's vertices appended; both are triangle lists, so indices just shift.</summary>
    public static MeshData Merge(MeshData a, MeshData b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        // The second mesh's vertices follow the first's, so with 100 vertices in a, index 0 of b
        // becomes 100. The arrays below must be joined in that same order.
        var indices = a.Indices.Concat(b.Indices.Select(i => i + a.VertexCount)).ToArray();
        return new MeshData(a.Name, [.. a.Positions, .. b.Positions], [.. a.Normals, .. b.Normals], [.. a.Colors, .. b.Colors], [.. a.Uvs, .. b.Uvs], indices);
    }

    private static List<PixelImage> Renders(ArtLibrary library, string prefix, int size, OrthoRenderer.View view) =>
        [.. library.Meshes.Where(k => k.Key.StartsWith(prefix, StringComparison.Ordinal)).OrderBy(k => k.Key, StringComparer.Ordinal)
            .Select(k => OrthoRenderer.Render(k.Value, size, size, view, k.Key, background: Backdrop))];

    private static List<PixelImage> Characters(ArtLibrary library)
    {
        var list = new List<PixelImage>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
        {
            var model = library.Character(kind);
            var pose = new Pose(model.Skeleton);
            var world = new Matrix4x4[model.Skeleton.Count];
            var skin = new Matrix4x4[model.Skeleton.Count];
            // These buffers are reused for all poses of a character, which works because Render
            // has finished its picture before the next pose overwrites them.
            var pos = new Vector3[model.Mesh.VertexCount];
            var nrm = new Vector3[model.Mesh.VertexCount];
            foreach (var poseKind in Enum.GetValues<PoseKind>())
            {
                // Death is shown at its end, once the fall is complete; the other poses are
                // sampled at 0.3 seconds.
                var time = poseKind == PoseKind.Death ? Pose.DeathSeconds : 0.3f;
                Pose.Evaluate(poseKind, time, pose);
                model.Skeleton.SkinMatrices(pose, world, skin);
                Skinning.Apply(model, skin, pos, nrm);
                list.Add(OrthoRenderer.Render(model.Mesh, 200, 200, new OrthoRenderer.View(60, 8, Supersample: 2), kind.ToString(), pos, nrm, Backdrop));
            }
        }
        return list;
    }

    /// <summary>
    /// Each weapon name needs a mesh under both "weapon/" and "hands/", and the two are merged so
    /// they hide each other correctly.
    /// </summary>
    private static List<PixelImage> HeldWeapons(ArtLibrary library) =>
        [.. WeaponGenerator.Names.Select(name => OrthoRenderer.Render(Merge(library.Mesh($"weapon/{name}"), library.Mesh($"hands/{name}")),
            300, 200, new OrthoRenderer.View(160, 15, Supersample: 2), name, background: Backdrop))];

    private static string Save(PixelImage image, string folder, string name)
    {
        var path = Path.Combine(folder, name + ".png");
        Png.Save(image, path);
        return path;
    }
}
