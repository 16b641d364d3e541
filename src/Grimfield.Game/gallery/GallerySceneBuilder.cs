/*
 * Creates the gallery's objects once and hands them, bundled in a GalleryScene, to the screen
 * component that then moves between them. Prepare gets the shared art and sound libraries and the
 * catalog ready ahead of time; Build makes the camera, the model stand, the terrain, the texts, a
 * pool of picture cells and the sound buttons. The pools and the button grid are sized from the
 * catalog, so it has to be complete before Build creates them. Model meshes, cell pictures and
 * titles stay empty here, and GalleryScreen fills them for the entry its browser points at.
 */
using System.Numerics;
using Grimfield.Art.Sound;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Scenes;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Gallery;

/// <summary>One cell of a picture sheet: a dark box, the picture fitted into it and its name below.</summary>
public sealed record SheetCell(GameObject Root, UiImage Back, UiImage Picture, UiText Label);

/// <summary>The objects of the gallery scene the screen moves between.</summary>
public sealed class GalleryScene
{
    public required GalleryCatalog Catalog { get; init; }
    public required GalleryBrowser Browser { get; init; }
    public required Camera Camera { get; init; }
    public required SceneLook Look { get; init; }
    public required Light PointLight { get; init; }
    public required GameObject ModelGroup { get; init; }
    /// <summary>
    /// Turns the model only: the stand hangs beside it under ModelGroup and keeps still.
    /// </summary>
    public required GameObject Turntable { get; init; }
    public required MeshRenderer Stand { get; init; }
    public required GameObject ModelObject { get; init; }
    public required MeshRenderer Model { get; init; }
    /// <summary>
    /// Carries rigged bodies, while ModelObject carries fixed meshes; ShowModel gives a mesh to one
    /// of the two and clears the other.
    /// </summary>
    public required GameObject SkinnedObject { get; init; }
    public required MeshRenderer Skinned { get; init; }
    public required GameObject TerrainGroup { get; init; }
    public required MeshRenderer Terrain { get; init; }
    public required MeshRenderer Water { get; init; }
    public required AudioSource Music { get; init; }
    public required Canvas Canvas { get; init; }
    public required UiText Title { get; init; }
    public required UiText Info { get; init; }
    public required UiText Animation { get; init; }
    /// <summary>
    /// Indexed by (int)GallerySection, so the order must follow the enum.
    /// </summary>
    public required UiText[] Tabs { get; init; }
    public required UiImage Backdrop { get; init; }
    public required GameObject SheetGroup { get; init; }
    /// <summary>
    /// As many as the fullest sheet needs; ShowSheet reuses them and switches off those beyond the
    /// sheet's own count.
    /// </summary>
    public required SheetCell[] Cells { get; init; }
    public required UiText[] Headers { get; init; }
    public required GameObject SoundGroup { get; init; }
    /// <summary>
    /// Entry i belongs to Catalog.SoundNames[i], as does SoundLabels[i]; clicks and focus rely on
    /// that match.
    /// </summary>
    public required UiImage[] SoundButtons { get; init; }
    public required UiText[] SoundLabels { get; init; }
}

/// <summary>
/// The gallery scene: every generated model on a turning stand, every picture on sheets, every stage's sky over
/// its ground and a sheet of sound buttons. Builds the libraries while preparing.
/// </summary>
public sealed class GallerySceneBuilder : SceneBuilder
{
    public const string HelpText = "Left / Right: previous / next     Up / Down or Tab: section     Enter or click: play sound     Esc: quit";
    /// <summary>
    /// Five buttons of 340 with four gaps of 20 make a row 1780 wide.
    /// </summary>
    private const int SoundColumns = 5;

    /// <summary>
    /// Null until Prepare or Build fills it, unless the constructor was given one.
    /// </summary>
    private GalleryCatalog? _catalog;

    public GallerySceneBuilder(GalleryCatalog? catalog = null) => _catalog = catalog;

    /// <summary>
    /// With a catalog already in hand it returns at once and reports no progress.
    /// </summary>
    public override void Prepare(IProgress<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        if (_catalog is not null) return;
        // Reading the property is enough to have the library built here rather than during Build.
        // The catalog draws on both libraries, so it comes last.
        _ = SharedArt.Library;
        progress.Report(0.6f);
        _ = SharedArt.Sounds;
        progress.Report(0.95f);
        _catalog = SharedCatalog();
    }

    /// <summary>The catalog of the run's shared libraries, gathered once.</summary>
    public static GalleryCatalog SharedCatalog() =>
        SharedArt.Piece("gallery/catalog", () => GalleryCatalog.Build(SharedArt.Library, SharedArt.Sounds));

    public override void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        // Build also works without a Prepare before it, but then gathers the catalog itself.
        var catalog = _catalog ??= SharedCatalog();
        // The browser asks for the counts once, in its constructor, so the catalog's lists must
        // not change length afterwards.
        var browser = new GalleryBrowser(catalog.Count);

        var cameraGo = world.Create("GalleryCamera");
        var camera = cameraGo.AddComponent<Camera>();
        cameraGo.AddComponent<AudioListener>();
        var look = world.Create("GalleryLook").AddComponent<SceneLook>();
        var lightGo = world.Create("GalleryPointLight");
        var light = lightGo.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Rgba(255, 214, 170);

        var modelGroup = world.Create("ModelGroup");
        var stand = world.Create("Stand", modelGroup).AddComponent<MeshRenderer>();
        // One mesh serves models of any size, because ShowModel scales the stand's object to each.
        stand.Mesh = SharedArt.Piece("gallery/stand", () => GalleryStand.Build());
        var turntable = world.Create("Turntable", modelGroup);
        var modelGo = world.Create("Model", turntable);
        var model = modelGo.AddComponent<MeshRenderer>();
        var skinnedGo = world.Create("SkinnedModel", turntable);
        var skinned = skinnedGo.AddComponent<MeshRenderer>();
        // Its vertices change while a body moves; the screen reports each change with
        // MarkMeshChanged.
        skinned.Dynamic = true;

        var terrainGroup = world.Create("TerrainGroup");
        var terrain = world.Create("Terrain", terrainGroup).AddComponent<MeshRenderer>();
        var water = world.Create("Water", terrainGroup).AddComponent<MeshRenderer>();
        water.Tint = new Rgba(255, 255, 255, 250); // the see-through pass; the water's own colours carry how clear it is

        // Plays one loop at a time and has no clip until PlaySound gives it one; sounds that don't
        // loop go through the mixer instead.
        var music = world.Create("GalleryMusic").AddComponent<AudioSource>();
        music.Spatial = false;
        music.IsMusic = true;
        music.Loop = true;

        var canvas = UiBuilder.Canvas(world, "GalleryCanvas");
        var root = canvas.GameObject;
        var backdrop = UiBuilder.Image(root, "Backdrop", Vector2.Zero, Vector2.Zero, new Rgba(26, 28, 32), UiSkin.VerticalGradient("gallery.backdrop", new Rgba(34, 36, 42), new Rgba(16, 17, 20)));
        backdrop.GameObject.GetComponent<RectTransform>()!.Stretch();

        var bar = UiBuilder.Image(root, "TopBar", new Vector2(0, 0), new Vector2(0, 104), new Rgba(10, 11, 14, 190), anchor: new Vector2(0.5f, 0));
        var barRt = bar.GameObject.GetComponent<RectTransform>()!;
        // Anchoring to both side edges makes the bar span the canvas at any width, which is why
        // its own width is 0.
        barRt.AnchorMin = new Vector2(0, 0);
        barRt.AnchorMax = new Vector2(1, 0);
        var title = UiBuilder.Text(root, "Title", "", new Vector2(40, 12), new Vector2(1100, 52), 42, TextAlign.Left, new Vector2(0, 0));
        title.Bold = true;
        title.Wrap = false;
        title.Shadow = true;
        var info = UiBuilder.Text(root, "Info", "", new Vector2(40, 62), new Vector2(1200, 36), 27, TextAlign.Left, new Vector2(0, 0));
        info.Color = UiSkin.MutedText;
        info.Wrap = false;
        var tabs = new UiText[4];
        string[] tabNames = ["Models", "Pictures", "Skies", "Sounds"];
        for (var i = 0; i < tabs.Length; i++)
        {
            // Tabs are placed from the right edge: x is -40 for i = 3, -210 for i = 2 and -550 for
            // i = 0.
            tabs[i] = UiBuilder.Text(root, "Tab" + tabNames[i], tabNames[i], new Vector2(-40 - (3 - i) * 170, 30), new Vector2(170, 44), 32,
                TextAlign.Center, new Vector2(1, 0));
            tabs[i].Bold = true;
            tabs[i].Wrap = false;
        }
        var animation = UiBuilder.Text(root, "Animation", "", new Vector2(40, 126), new Vector2(600, 56), 44, TextAlign.Left, new Vector2(0, 0));
        animation.Bold = true;
        animation.Shadow = true;
        animation.Color = UiSkin.Accent;
        var helpBar = UiBuilder.Image(root, "HelpBar", Vector2.Zero, new Vector2(0, 64), new Rgba(10, 11, 14, 170), anchor: new Vector2(0.5f, 1));
        var helpBarRt = helpBar.GameObject.GetComponent<RectTransform>()!;
        helpBarRt.AnchorMin = new Vector2(0, 1);
        helpBarRt.AnchorMax = new Vector2(1, 1);
        var help = UiBuilder.Text(root, "Help", HelpText, new Vector2(0, -14), new Vector2(1880, 40), 26, anchor: new Vector2(0.5f, 1));
        help.Color = UiSkin.MutedText;
        help.Shadow = true;
        help.Wrap = false;

        var sheetGroup = world.Create("Sheet", root);
        sheetGroup.AddComponent<RectTransform>().Stretch();
        // The largest counts over all sheets decide how many cells and headings are made, so each
        // sheet fits and paging creates no objects.
        var most = 0;
        var mostHeaders = 0;
        foreach (var sheet in catalog.Sheets)
        {
            most = Math.Max(most, sheet.Items.Count);
            mostHeaders = Math.Max(mostHeaders, sheet.Headers.Count);
        }
        var headers = new UiText[mostHeaders];
        for (var i = 0; i < mostHeaders; i++)
        {
            // Position, size and text are set by ShowSheet, since they differ from sheet to sheet.
            headers[i] = UiBuilder.Text(sheetGroup, "Heading" + i, "", Vector2.Zero, Vector2.One, 28, TextAlign.Left);
            headers[i].Bold = true;
            headers[i].Wrap = false;
            headers[i].Color = UiSkin.Accent;
        }
        var cells = new SheetCell[most];
        for (var i = 0; i < most; i++)
        {
            var cellRoot = world.Create("Cell" + i, sheetGroup);
            // Stretched over the whole sheet, so the places ShowSheet gives its children count
            // from the sheet's top left corner.
            cellRoot.AddComponent<RectTransform>().Stretch();
            var back = UiBuilder.Image(cellRoot, "Back", Vector2.Zero, Vector2.One, new Rgba(58, 62, 70));
            var picture = UiBuilder.Image(cellRoot, "Picture", Vector2.Zero, Vector2.One, Rgba.White);
            var label = UiBuilder.Text(cellRoot, "Name", "", Vector2.Zero, Vector2.One, 21);
            label.Wrap = false;
            label.Color = UiSkin.TextColor;
            cells[i] = new SheetCell(cellRoot, back, picture, label);
        }

        var soundGroup = world.Create("Sounds", root);
        soundGroup.AddComponent<RectTransform>().Stretch();
        var names = catalog.SoundNames;
        var buttons = new UiImage[names.Count];
        var labels = new UiText[names.Count];
        // Rounds up: 12 names give (12 + 4) / 5 = 3 rows, 10 give 2 and none gives 0.
        var rows = (names.Count + SoundColumns - 1) / SoundColumns;
        // Buttons are at most 84 high and shrink when many rows must share the area with gaps of
        // 14. Math.Max keeps zero rows from dividing by zero.
        var size = new Vector2(340, Math.Min(84, (SheetLayout.AreaSize.Y - (rows - 1) * 14) / Math.Max(1, rows)));
        for (var i = 0; i < names.Count; i++)
        {
            var (row, column) = Math.DivRem(i, SoundColumns);
            // Half of the width left over goes on the left, which centres the grid. For i = 7 the
            // cell is row 1, column 2, so it starts 2 * 360 = 720 right of the first column.
            var at = new Vector2(SheetLayout.AreaOrigin.X + (SheetLayout.AreaSize.X - SoundColumns * size.X - (SoundColumns - 1) * 20) * 0.5f + column * (size.X + 20),
                SheetLayout.AreaOrigin.Y + row * (size.Y + 14));
            var button = UiBuilder.Image(soundGroup, "Sound" + i, at, size, UiSkin.ButtonColor, UiSkin.Rounded, Vector2.Zero);
            // With the pivot in the top left corner, the position computed above is that corner.
            button.GameObject.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
            button.SliceBorder = UiSkin.Border;
            var label = UiBuilder.Text(button.GameObject, "Label", names[i], Vector2.Zero, Vector2.Zero, 28);
            label.GameObject.GetComponent<RectTransform>()!.Stretch();
            label.Wrap = false;
            label.Bold = true;
            buttons[i] = button;
            labels[i] = label;
            // Marks looping sounds with the same wording RefreshSoundLabels writes back when a
            // loop stops.
            if (catalog.Sounds.TryGet(names[i], out var clip) && clip.Loops) label.Text = names[i] + "  (loop)";
        }

        var scene = new GalleryScene
        {
            Catalog = catalog, Browser = browser, Camera = camera, Look = look, PointLight = light,
            ModelGroup = modelGroup, Turntable = turntable, Stand = stand, ModelObject = modelGo, Model = model,
            SkinnedObject = skinnedGo, Skinned = skinned, TerrainGroup = terrainGroup, Terrain = terrain, Water = water,
            Music = music, Canvas = canvas, Title = title, Info = info, Animation = animation, Tabs = tabs, Backdrop = backdrop,
            SheetGroup = sheetGroup, Cells = cells, Headers = headers, SoundGroup = soundGroup, SoundButtons = buttons, SoundLabels = labels,
        };
        // Scene is set before the component is added, because Start already reads it.
        var screen = world.Create("Gallery").AddComponent(new GalleryScreen { Scene = scene });
        _ = screen;
    }
}
