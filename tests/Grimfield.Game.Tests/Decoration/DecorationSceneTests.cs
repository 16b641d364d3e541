/*
 * Checks the decoration file against the scenes it belongs to, then builds the decorations in
 * missions, in a bare world and behind the menu. The content tests parse JSON, compare it with a
 * scene's own content, and expect messages that name the entry at fault. The scene tests look for
 * the ways a decoration could reach into the game: colliders, tags, and reads or writes of the
 * store. Loading for play is meant to be forgiving, so a file that does not fit its scene leads to
 * a log line and no decorations.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Game.Autoplay;
using Grimfield.Game.Decoration;
using Grimfield.Game.Scenes;
using Grimfield.Game.Scenes.Content;
using Grimfield.Game.Tests.Menu;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Decoration;

/// <summary>The shipped decorations in the real scenes: where they stand, and that the game never feels them.</summary>
[Collection(ServicesCollection.Name)]
public sealed class DecorationSceneTests : ServicesTest
{
    private static readonly TextResources Shipped = new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// Hidden objects are included, because the decorations of the stages not being played are
    /// inactive and would otherwise be passed over.
    /// </summary>
    private static List<T> Under<T>(GameObject root) where T : Component
    {
        var list = new List<T>();
        root.GetComponentsInChildren(list, includeHidden: true);
        return list;
    }

    [Fact]
    public void The_shipped_file_reads_cleanly_and_every_lamp_hangs_on_a_street_lamp()
    {
        var content = DecorationContent.Load(Shipped);
        Assert.NotEmpty(content.Menu);
        for (var scene = 1; scene <= 3; scene++)
        {
            // CheckAgainst hands back its findings as a list and does not throw, so an empty list
            // means that the file fits the scene.
            Assert.Empty(content.CheckAgainst(SceneContent.Load(Shipped, scene)));
            for (var stage = 1; stage <= SceneContent.StagesPerScene; stage++)
                Assert.True(content.For(scene, stage).Count > 0, $"scene {scene} stage {stage} has no decorations");
        }
    }

    // level, then what its stage shows: lamps, fires, movers
    [Theory]
    [InlineData(3, 2, 1, 1)]
    [InlineData(5, 0, 3, 0)]
    [InlineData(8, 0, 1, 1)]
    [InlineData(14, 2, 1, 0)]
    public void A_mission_shows_its_stages_decorations_and_keeps_the_others_hidden_with_their_stages(int level, int lamps, int fires, int movers)
    {
        GameScenes.Register(World);
        MissionLaunch.Start(World, level, survival: false, weapon: 0);
        Step();
        var scene = World.FindFirst<MissionHudDriver>()!.Scene;
        var gc = scene.Controller;
        for (var s = 1; s <= SceneContent.StagesPerScene; s++)
        {
            // Each stage's decorations hang below that stage's own object, so switching the stage
            // on or off takes them along and nothing else has to track them.
            var decorations = gc.LevelCollider[s].FindChild("Decorations")!;
            Assert.Equal(s == scene.ActiveStage, decorations.ActiveInHierarchy);
            // This and the tag check run over the whole tree: without a collider nothing can bump
            // into a decoration, and with only "Untagged" no search for a game tag can find one.
            Assert.Empty(Under<Engine.Physics.Collider>(decorations));
            if (s != scene.ActiveStage) continue;
            // A lamp and a fire each have one Flicker, but only a fire has Flames. Level 3, with
            // two lamps and one fire, therefore shows three of the first and one of the second.
            Assert.Equal(lamps + fires, Under<Flicker>(decorations).Count);
            Assert.Equal(fires, Under<Flames>(decorations).Count);
            Assert.Equal(movers, Under<WaypointMover>(decorations).Count);
            var tags = new List<string>();
            Collect(decorations, tags);
            Assert.All(tags, t => Assert.Equal("Untagged", t));
        }
    }

    /// <summary>
    /// Takes the object itself before its children, so the tag of the root is checked too.
    /// </summary>
    private static void Collect(GameObject go, List<string> tags)
    {
        tags.Add(go.Tag);
        foreach (var c in go.Children) Collect(c, tags);
    }

    /// <summary>A store that counts every look into it.</summary>
    private sealed class CountingPrefs : IPrefs
    {
        /// <summary>
        /// Calls are passed on to a working store, so code that did use it would run on as usual
        /// and be caught by the list at the end.
        /// </summary>
        private readonly MemoryPrefs _inner = new();

        /// <summary>
        /// Keeps the keys in order of use, reads and HasKey included, so that a failing check shows
        /// which key was touched.
        /// </summary>
        public List<string> Touched { get; } = new();

        public int GetInt(string key, int defaultValue) { Touched.Add(key); return _inner.GetInt(key, defaultValue); }
        public void SetInt(string key, int value) { Touched.Add(key); _inner.SetInt(key, value); }
        public float GetFloat(string key, float defaultValue) { Touched.Add(key); return _inner.GetFloat(key, defaultValue); }
        public void SetFloat(string key, float value) { Touched.Add(key); _inner.SetFloat(key, value); }
        public string GetString(string key, string defaultValue) { Touched.Add(key); return _inner.GetString(key, defaultValue); }
        public void SetString(string key, string value) { Touched.Add(key); _inner.SetString(key, value); }
        public bool HasKey(string key) { Touched.Add(key); return _inner.HasKey(key); }
    }

    [Fact]
    public void Every_shipped_decoration_plays_for_a_while_without_touching_the_store()
    {
        var prefs = new CountingPrefs();
        var world = new World(new WorldServices { Prefs = prefs, Resources = Shipped }) { RethrowErrors = true };
        var art = SharedArt.Library;
        var content = DecorationContent.Load(Shipped);
        world.Create("Eye").AddComponent<Camera>();
        var walkers = 0;
        // The menu's list is added to the stages under the made-up key (0, 0), which lets one loop
        // build them all.
        foreach (var (at, list) in content.Stages.Select(kv => (kv.Key, kv.Value)).Append(((Scene: 0, Stage: 0), content.Menu)))
        {
            // The menu has no scene of its own, so key 0 is raised to 1 and it borrows the first
            // scene's terrain. Its stage stays null, and it alone runs in real time.
            var scene = SceneContent.Load(Shipped, Math.Max(1, at.Scene));
            var stage = at.Scene == 0 ? null : scene.Stage(at.Stage);
            var root = SceneDecorations.Build(world, world.Create($"Scene{at.Scene}Stage{at.Stage}"), list, art.Terrain(scene.Setting), stage,
                k => art.Character(k), realTime: at.Scene == 0);
            Assert.Empty(Under<Engine.Physics.Collider>(root));
            walkers += Under<RootMotionRelay>(root).Count;
        }
        Assert.True(walkers > 0, "the menu has figures walking");
        var relays = new List<RootMotionRelay>();
        world.FindAll(relays);
        // A mover passes the check below by reaching a point or by being over 3 m from its first
        // one. Distance alone would fail a crow whose round happens to bring it home at the tenth
        // second.
        var movers = new List<WaypointMover>();
        world.FindAll(movers);
        // Ten seconds of play. The walkers must cover more than 3 m in that time, a pace above 0.3
        // m/s.
        for (var i = 0; i < 600; i++) world.Step(1f / 60f);
        Assert.Empty(prefs.Touched);
        Assert.All(relays, r => Assert.True(r.Travelled > 3f, $"a figure walked only {r.Travelled} m in 10 s"));
        // crows come round to a point within seconds; a boat drifts too slowly for that, but it drifts
        Assert.All(movers.Where(m => !m.SteerOnly), m => Assert.True(m.Reached > 0 || Vector3.Distance(m.Points[0], m.GameObject.Position) > 3f,
            $"{m.GameObject.Name} barely moved"));
    }

    /// <summary>
    /// Each case breaks one rule: an unknown name, a kind in the wrong place, too few points, a
    /// number out of range or broken JSON. Entries are counted from 1 in the messages, and the kind
    /// follows in brackets once it is known.
    /// </summary>
    [Theory]
    [InlineData("""{"menu": [{"kind": "ghost"}], "stages": []}""", "menu, decoration 1: kind 'ghost' is not one of")]
    [InlineData("""{"menu": [{"kind": "lamp", "x": 0, "z": 0}], "stages": []}""", "menu, decoration 1 (lamp): lamps belong to a stage's street lamps")]
    [InlineData("""{"menu": [], "stages": [{"scene": 2, "stage": 3, "decorations": [{"kind": "mover", "model": "whale", "points": [[0, 0], [1, 1]], "height": 1, "speed": 1}]}]}""",
        "scene 2 stage 3, decoration 1 (mover): model 'whale' is not one of crow, boat")]
    [InlineData("""{"menu": [{"kind": "mover", "model": "crow", "points": [[0, 0]], "height": 9, "speed": 4}], "stages": []}""", "menu, decoration 1 (mover): needs at least two points")]
    [InlineData("""{"menu": [{"kind": "walker", "character": "ghoul", "pace": 1, "points": [[0, 0], [4, 0]]}], "stages": []}""", "menu, decoration 1 (walker): character 'ghoul' is not one of")]
    [InlineData("""{"menu": [{"kind": "fire", "model": "barrel", "x": 0, "z": 0}], "stages": []}""", "menu, decoration 1 (fire): fires belong to a stage")]
    [InlineData("""{"menu": [], "stages": [{"scene": 1, "stage": 2, "decorations": [{"kind": "fire", "model": "barrel", "x": 500, "z": 0}]}]}""",
        "scene 1 stage 2, decoration 1 (fire): \"x\" is 500; it must be from -75 to 75")]
    [InlineData("""{"menu": [], "stages": [{"scene": 1, "stage": 2, "decorations": [{"kind": "fire", "model": "barrel", "x": 0, "z": 0, "color": [300, 0, 0]}]}]}""",
        "scene 1 stage 2, decoration 1 (fire): each part of \"color\"")]
    [InlineData("""{"menu": [], "stages": [{"scene": 4, "stage": 1, "decorations": []}]}""", "stages entry 1: \"scene\" is 4; it must be from 1 to 3")]
    [InlineData("""{"menu": [] """, "content/decorations.json: not valid JSON at line 1")]
    public void A_faulty_file_is_refused_with_the_file_and_the_entry_named(string json, string expected)
    {
        var e = Assert.Throws<ContentException>(() => DecorationContent.Parse(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        // The file's name has to come first whatever went wrong, including JSON that cannot be
        // parsed and so has no entry to name.
        Assert.StartsWith(DecorationContent.FileName, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_lamp_with_no_street_lamp_under_it_is_named_and_the_mission_plays_on_without_decorations()
    {
        // The text is valid by itself, so Parse accepts it. The mistake shows only against scene
        // 1, which has no street lamp at (3, 3).
        const string json = """{"menu": [], "stages": [{"scene": 1, "stage": 1, "decorations": [{"kind": "lamp", "x": 3, "z": 3}]}]}""";
        var problems = DecorationContent.Parse(json).CheckAgainst(SceneContent.Load(Shipped, 1));
        Assert.Equal(["content/decorations.json: scene 1 stage 1, decoration 1 (lamp): stage 1 of scene 1 has no street lamp at (3, 3)"], problems);
        // LoadOrNone reads from a folder, so the faulty text is written to a temporary one, which
        // is removed even when a check fails.
        var dir = Directory.CreateTempSubdirectory("grimfield-decor-");
        try
        {
            File.WriteAllText(Path.Combine(dir.FullName, "decorations.json"), json);
            var none = DecorationContent.LoadOrNone(new TextResources(dir.FullName), World.Log, SceneContent.Load(Shipped, 1));
            // Asking for a stage that has no decorations gives an empty list and does not throw,
            // so callers need no special case after a failed load.
            Assert.Empty(none.For(1, 1));
            Assert.Contains(Logs.Lines, l => l.Contains("no street lamp at (3, 3)", StringComparison.Ordinal));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

/// <summary>The menu's backdrop with its figures and birds.</summary>
[Collection(MenuCollection.Name)]
public sealed class MenuDecorationTests : MenuTest
{
    [Fact]
    public void The_menu_backdrop_gets_its_walking_figures_and_birds_once_its_ground_is_there_and_they_move()
    {
        OpenAgreedMenu();
        var decor = World.FindFirst<MenuDecorations>()!;
        // Placed stays null until the decorations have been built, which takes a number of steps,
        // so the test waits on it and not on a fixed count.
        StepUntil(() => decor.Placed is not null, "the backdrop's decorations are placed");
        var relays = new List<RootMotionRelay>();
        decor.Placed!.GetComponentsInChildren(relays);
        var movers = new List<WaypointMover>();
        decor.Placed.GetComponentsInChildren(movers);
        // The counts follow the menu's list of decorations and have to change with it.
        Assert.Equal(2, relays.Count);
        Assert.Equal(4, movers.Count);
        // ToList takes the positions now. A lazy Select would read them after the steps and
        // compare each mover with itself.
        var before = movers.Select(m => m.GameObject.Position).ToList();
        Step(120);
        for (var i = 0; i < movers.Count; i++)
            Assert.True(Vector3.Distance(before[i], movers[i].GameObject.Position) > 0.5f, $"{movers[i].GameObject.Name} stands still at {movers[i].GameObject.Position}");
        Assert.All(relays, r => Assert.True(r.Travelled > 0.5f));
    }
}
