/*
 * Drives the gallery scene headlessly, frame by frame, and checks what keys, pad buttons and
 * clicks leave on screen, in the browser's index, in the audio mixer and on the platform. Apart
 * from the first test, which goes through the game's own scene registration, each test makes its
 * own GalleryWorld, whose taps step the world, so the assertions read state that is already
 * updated. The worlds are separate but share one catalog, and expected names and counts are
 * largely read from it. The last test lets the automatic run drive itself and only collects the
 * paths it asks for.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Grimfield.Engine;
using Grimfield.Game.Gallery;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests.Gallery;

public sealed partial class GallerySceneTests
{
    /// <summary>
    /// Goes through GameScenes.Register because GalleryWorld registers the scene itself under a
    /// literal 10, so it would not notice a changed number or a missing registration in the game.
    /// </summary>
    [Fact]
    public void The_game_registers_the_gallery_as_scene_10_and_it_builds_from_the_real_libraries()
    {
        var world = new World(new WorldServices { Platform = new HeadlessPlatform() }) { RethrowErrors = true };
        GameScenes.Register(world);
        world.Scenes.Load(GameScenes.Gallery);
        world.Step(1 / 60f);

        Assert.Equal((10, "Gallery"), (GameScenes.Gallery, world.Scenes.ActiveName));
        var screen = world.FindFirst<GalleryScreen>()!;
        Assert.Equal(screen.Catalog.Models[0].Name, screen.Scene.Title.Text);
    }

    [Fact]
    public void Right_steps_through_every_model_showing_each_and_wraps_to_the_first()
    {
        var g = new GalleryWorld();
        var models = g.Screen.Catalog.Models;
        for (var i = 0; i < models.Count; i++)
        {
            Assert.Equal(models[i].Name, g.Scene.Title.Text);
            Assert.EndsWith($"{i + 1} / {models.Count}", g.Scene.Info.Text, StringComparison.Ordinal);
            // A body is drawn skinned from its own copy, anything else as it is.
            if (models[i].Character is null) Assert.Same(models[i].Mesh, g.Scene.Model.Mesh);
            else Assert.NotSame(models[i].Mesh, g.Scene.Skinned.Mesh);
            // Tapping after the checks means model i is on screen when it is checked. With Count
            // taps from index 0, the last one has to wrap, which the index check after the loop
            // proves.
            g.Tap(Key.Right);
        }
        Assert.Equal(0, g.Browser.Index);
        g.Tap(Key.Left);
        Assert.Equal(models[^1].Name, g.Scene.Title.Text);
    }

    /// <summary>
    /// Right bumper and D-pad left stand in for the Right and Left keys here, so the pad's route
    /// through the browser is covered too. Models have their own test above.
    /// </summary>
    [Theory]
    [InlineData(GallerySection.Pictures)]
    [InlineData(GallerySection.Skies)]
    [InlineData(GallerySection.Sounds)]
    public void Every_section_steps_through_all_its_entries_and_wraps(GallerySection section)
    {
        var g = new GalleryWorld();
        g.GoTo(section);
        var count = g.Screen.Catalog.Count(section);
        Assert.Equal(count, g.Browser.Count);
        var titles = new List<string>();
        for (var i = 0; i < count; i++)
        {
            titles.Add(g.Scene.Title.Text);
            g.Tap(PadButton.RightBumper);
        }
        Assert.Equal(0, g.Browser.Index);
        g.Tap(PadButton.DpadLeft);
        Assert.Equal(count - 1, g.Browser.Index);
        // Distinct titles are required only of skies. For sounds the titles must equal SoundNames
        // in the same order, and for pictures only the count and the wrapping are checked.
        if (section == GallerySection.Skies) Assert.Equal(count, titles.Distinct().Count());
        if (section == GallerySection.Sounds) Assert.Equal(g.Screen.Catalog.SoundNames, titles);
    }

    /// <summary>
    /// The sections run Models, Pictures, Skies in the downward direction. Down and Tab go forward,
    /// Shift+Tab and Up go back, so two steps each way must end on Models again.
    /// </summary>
    [Fact]
    public void Up_down_and_tab_switch_sections_and_only_the_chosen_one_shows()
    {
        var g = new GalleryWorld();
        g.Tap(Key.Down);
        Assert.Equal(GallerySection.Pictures, g.Browser.Section);
        Assert.True(g.Scene.SheetGroup.ActiveInHierarchy);
        Assert.False(g.Scene.ModelGroup.ActiveInHierarchy);
        g.Tap(Key.Tab);
        Assert.Equal(GallerySection.Skies, g.Browser.Section);
        Assert.True(g.Scene.TerrainGroup.ActiveInHierarchy);
        Assert.NotNull(g.Scene.Terrain.Mesh);
        g.Tap(Key.Tab, shift: true);
        g.Tap(Key.Up);
        Assert.Equal(GallerySection.Models, g.Browser.Section);
        Assert.True(g.Scene.ModelGroup.ActiveInHierarchy);
        Assert.False(g.Scene.TerrainGroup.ActiveInHierarchy);
    }

    [Fact]
    public void A_sky_entry_puts_its_stage_look_in_force_with_the_camera_above_the_ground()
    {
        var g = new GalleryWorld();
        g.GoTo(GallerySection.Skies);
        g.Tap(Key.Right);
        var entry = g.Screen.Catalog.Skies[1];
        var look = RenderScene.Of(g.World).Look;
        Assert.Equal((entry.Sky.Zenith, entry.Sky.FogColor, entry.Sky.FogDensity), (look.SkyZenith, look.FogColor, look.FogDensity));
        // The look holds the sun direction with the opposite sign to the catalog's sky, so
        // comparing the two without the minus would fail.
        Assert.Equal(-entry.Sky.SunDirection, look.SunDirection);
        var eye = g.Scene.Camera.GameObject.Position;
        // Terrain height varies with position, so the eye is compared with the ground at its own X
        // and Z, not with a fixed height.
        Assert.True(eye.Y > g.Screen.Catalog.Art.Terrain(entry.Setting).HeightAt(eye.X, eye.Z));
    }

    [Fact]
    public void A_character_plays_its_animations_in_turn_and_its_mesh_moves()
    {
        var g = new GalleryWorld();
        while (g.Screen.Catalog.Models[g.Browser.Index].Character is null) g.Tap(Key.Right);
        var mesh = g.Scene.Skinned.Mesh!;
        // Cloned because the comparison at the end reads the same mesh object again; a plain
        // reference to the array would show no difference if the positions were rewritten in
        // place.
        var before = (Vector3[])mesh.Positions.Clone();
        var names = new HashSet<string> { g.Scene.Animation.Text };
        // 960 frames of 1/60 s make 16 seconds, which must be long enough for all six animations
        // to have had their turn. A longer cycle needs a larger number here.
        for (var i = 0; i < 60 * 16; i++)
        {
            g.Frame();
            names.Add(g.Scene.Animation.Text);
        }
        // The set drops repeats and has no order to rely on, so the names are sorted by their
        // place in AnimatedCharacter.Order. This proves that exactly these six appeared and that
        // Order lists them this way, not the sequence seen on screen. A label that is no PoseKind
        // name makes Enum.Parse throw.
        Assert.Equal(["Idle", "Walk", "Run", "Attack", "Hit", "Death"], names.Order(Comparer<string>.Create((a, b) =>
            Array.IndexOf(AnimatedCharacter.Order, Enum.Parse<Grimfield.Art.PoseKind>(a)) - Array.IndexOf(AnimatedCharacter.Order, Enum.Parse<Grimfield.Art.PoseKind>(b)))));
        Assert.NotEqual(before, mesh.Positions);
        Assert.True(g.Scene.Skinned.Dynamic);
    }

    [Fact]
    public void Enter_or_a_click_plays_a_sound_and_a_music_loop_toggles()
    {
        var g = new GalleryWorld();
        g.GoTo(GallerySection.Sounds);
        var names = g.Screen.Catalog.SoundNames;
        // The index is attached before the search, so it is the position in the full sound list,
        // which is also the number of steps from the first entry and the index into SoundButtons.
        var effect = names.Select((n, i) => (n, i)).First(x => !g.Screen.Catalog.Sounds[x.n].Loops).i;
        var loop = names.Select((n, i) => (n, i)).First(x => g.Screen.Catalog.Sounds[x.n].Loops).i;

        for (var i = 0; i < effect; i++) g.Tap(Key.Right);
        // Press and release are separate frames here instead of a Tap, so that the pending
        // one-shots are read straight after the press, before another step runs.
        g.Frame(i => i.SetKey(Key.Enter, true));
        Assert.Equal(names[effect], AudioMixer.Of(g.World).PendingOneShots[^1].Clip.Name);
        g.Frame(i => i.SetKey(Key.Enter, false));

        var button = g.Scene.SoundButtons[loop].GameObject.GetComponent<Grimfield.Engine.Ui.RectTransform>()!.PixelRect;
        // One click both selects the entry and starts its loop: the browser was on the effect
        // until now. The second click on the same button stops it.
        g.Click(button.Center);
        Assert.Equal((loop, true), (g.Browser.Index, g.Scene.Music.IsPlaying));
        Assert.Equal(names[loop], g.Scene.Music.Clip!.Name);
        g.Click(button.Center);
        Assert.False(g.Scene.Music.IsPlaying);
    }

    [Fact]
    public void Escape_quits()
    {
        var g = new GalleryWorld();
        g.Tap(Key.Escape);
        Assert.True(g.Platform.QuitRequested);
    }

    [Fact]
    public void The_automatic_run_asks_for_one_picture_per_model_sheet_and_sky_then_quits()
    {
        // The GUID gives each run a folder of its own, so leftovers or parallel runs cannot
        // collide, and the finally block removes it even when an assertion fails.
        var folder = Path.Combine(Path.GetTempPath(), "gallery-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            var g = new GalleryWorld(folder);
            var shots = GalleryShots.Of(g.World);
            var taken = new List<(string File, string Title)>();
            // The limit of 2000 frames turns a run that never quits into a failed QuitRequested
            // check instead of an endless loop. A much larger catalog may need more frames.
            for (var frame = 0; frame < 2000 && !g.Platform.QuitRequested; frame++)
            {
                g.Frame();
                // Take is asked after every frame, and the title is read at the same moment, so
                // each path is paired with the entry shown when it was requested.
                if (shots.Take() is { } path) taken.Add((Path.GetFileName(path), g.Scene.Title.Text));
            }

            var catalog = g.Screen.Catalog;
            Assert.True(g.Platform.QuitRequested);
            var bodies = catalog.Models.Count(m => m.Character is not null);
            // Bodies are taken once in each of their six poses.
            Assert.Equal(catalog.Models.Count + 5 * bodies + catalog.Sheets.Count + catalog.Skies.Count, taken.Count);
            Assert.Equal(taken.Count, taken.Select(t => t.File).Distinct().Count());
            Assert.All(taken, t => Assert.Matches(ShotName(), t.File));
            // Each picture is asked for while its own entry is on screen.
            Assert.Equal(("models-01-" + GalleryCatalog.Slug(catalog.Models[0].Name) + ".png", catalog.Models[0].Name), taken[0]);
            // Sheets follow the models, so the first one sits just after all model pictures. Each
            // body adds five to its own entry: 10 models with 2 bodies would fill indices 0 to 19
            // and put the first sheet at 20.
            Assert.Equal(("pictures-1.png", catalog.Sheets[0].Title), taken[catalog.Models.Count + 5 * bodies]);
            var body = catalog.Models.First(m => m.Character is not null).Name;
            Assert.Equal(6, taken.Count(t => t.Title == body));
            Assert.Contains(taken, t => t.Title == body && t.File.EndsWith(GalleryCatalog.Slug(body) + "-death.png", StringComparison.Ordinal));
            Assert.Equal($"Stage 15: {catalog.Skies[^1].Sky.Name}", taken[^1].Title);
            // The test never creates the folder, so its existence shows that the run did.
            Assert.True(Directory.Exists(folder));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Model and sky numbers need exactly two digits, picture numbers at least one. The slug part
    /// allows only lowercase letters, digits and hyphens, so a name with spaces or capitals left in
    /// fails.
    /// </summary>
    [GeneratedRegex(@"^(models-\d{2}-[a-z0-9-]+|pictures-\d+|skies-\d{2}-[a-z0-9-]+)\.png$")]
    private static partial Regex ShotName();
}
