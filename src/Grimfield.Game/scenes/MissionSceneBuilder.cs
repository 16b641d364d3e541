using System.Numerics;
using System.Text.Json;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes.Content;

namespace Grimfield.Game.Scenes;

/// <summary>
/// Builds a game scene (1, 2 or 3) from its content: the ground, the five stages with their buildings, the
/// level's enemies, pickups, crates and barrels, the player with the weapons, the survival spawners, the
/// screens, and the mission controller with every list it addresses. Only the stage of the chosen level is
/// filled with enemies and loose items; the other stages keep their buildings, hidden.
/// </summary>
public sealed partial class MissionSceneBuilder : SceneBuilder
{
    private readonly TextResources _resources;
    private SceneContent? _content;
    private DialogueContent? _dialogue;
    private ArtLibrary? _art;
    private (float Min, float Max) _sensitivityRange = (ViewSettings.SensitivityMin, ViewSettings.SensitivityMax);

    public MissionSceneBuilder(int sceneIndex, TextResources resources)
    {
        SceneIndex = sceneIndex;
        _resources = resources;
    }

    public int SceneIndex { get; }

    /// <summary>What the scene was built with; tests and the autoplay bot read it.</summary>
    public MissionScene? Built { get; private set; }

    public override void Prepare(IProgress<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        progress.Report(0.05f);
        _content = SceneContent.Load(_resources, SceneIndex);
        _dialogue = DialogueContent.Load(_resources);
        _sensitivityRange = SensitivityRange(_resources);
        progress.Report(0.15f);
        _art = SharedArt.Library;
        progress.Report(0.9f);
        _ = _art.Terrain(_content.Setting);
        progress.Report(1f);
    }

    public override void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_content is null || _art is null || _dialogue is null) Prepare(new Progress<float>());
        var content = _content!;
        var art = _art!;
        var terrain = art.Terrain(content.Setting);
        var level = world.Prefs.GetInt(ProgressKeys.Level, ProgressKeys.LevelDefault);
        var survival = world.Prefs.GetInt(ProgressKeys.GameMode, ProgressKeys.GameModeMissionDefault) != ProgressKeys.GameModeStory;
        var active = Math.Clamp(StageOf(world.Resources, level), 1, SceneContent.StagesPerScene);
        world.Log.Info($"Mission: level {level}, {(survival ? "survival" : "story")}, game scene {SceneIndex}");
        var scene = new MissionScene { Content = content, Terrain = terrain, ActiveStage = active, Art = art };

        var gc = new GameController { stageNo = SceneIndex };
        var look = world.Create("StageLook").AddComponent<SceneLook>();
        gc.sceneLook = look;
        look.Settings = StageLook.For(content.Stage(active).Sky);

        BuildGround(world, terrain, art);
        gc.LevelCollider.Add(null!);
        gc.Zombies.Add(null!);
        gc.EnvironmentSkybox.Add(null!);
        var starts = new List<GameObject>();
        var decorations = DecorationContent.LoadOrNone(world.Resources, world.Log, content);
        for (var s = 1; s <= SceneContent.StagesPerScene; s++)
        {
            var def = content.Stage(s);
            var stageGo = BuildStage(world, def, terrain, art, scene, $"scene{SceneIndex}/stage{s}");
            Decoration.SceneDecorations.Build(world, stageGo, decorations.For(SceneIndex, s), terrain, def, k => art.Character(k), realTime: false);
            gc.LevelCollider.Add(stageGo);
            gc.EnvironmentSkybox.Add(StageLook.For(def.Sky));
            var start = world.Create($"Start{s}");
            start.Position = Ground(terrain, def.Start) + new Vector3(0, 0.05f, 0);
            start.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -def.StartTurn * MathF.PI / 180f);
            starts.Add(start);
            var enemies = world.Create($"Enemies{s}");
            enemies.SetActive(false);
            gc.Zombies.Add(enemies);
        }

        var hud = MissionHud.Build(world, gc, art, _dialogue!.Speakers, _dialogue.For(SceneIndex), SceneIndex);
        scene.Hud = hud;
        if (world.FindFirst<Ui.Minimap>() is { Area: { } area } minimap)
        {
            area.Picture = Ui.StageMap.Draw(terrain, gc.LevelCollider[active]);
            minimap.AreaSize = terrain.Shape.Size;
            area.GameObject.SetActive(true);
        }

        var player = BuildPlayer(world, gc, art, scene);
        gc.playerpos.Add(player);
        gc.playerpos.AddRange(starts);

        var drops = world.Create("DropPool").AddComponent<Items.DropPool>();
        BuildStageLoot(world, gc, content.Stage(active), terrain, art, scene);
        BuildEnemies(world, gc, content.Stage(active), terrain, art, scene, survival);
        BuildSpawners(world, gc, content, active, terrain, art, scene);
        // survival bodies drop the first weapon's ammunition or the chosen one's (story's drops are kept by StoryDrops)
        if (survival)
        {
            drops.Register(gc.Ammo[0], SurvivalDropSpares);
            drops.Register(gc.Ammo[ChosenAmmo(world, gc)], SurvivalDropSpares);
        }
        // each body waits on a timer before it drops its pickup: room for as many as may lie about at once, and for
        // play's other timers (reloads, flashes, the pause's delay) beside them
        var bodies = survival ? gc.totalZombieLimit : content.Stage(active).Enemies.Count;
        world.Timers.Reserve(bodies + OtherTimers);
        // and each drop may come to rest in a patch of ground where nothing stood before
        world.Physics.ReserveCells(survival ? 2 * SurvivalDropSpares : bodies);

        var controllerGo = world.Create("GameController");
        scene.Controller = controllerGo.AddComponent(gc);
        BuildMusic(world, gc);
        Built = scene;
        gc.OnSceneLoaded();
        AfterSetUp(world, scene);
    }

    /// <summary>The settings slider's range from the menu's content; its shipped range when that cannot be read (the menu says why).</summary>
    private static (float Min, float Max) SensitivityRange(TextResources resources)
    {
        try
        {
            var menu = Menu.MenuContent.Load(resources);
            return (menu.SensitivityMin, menu.SensitivityMax);
        }
        catch (InvalidDataException)
        {
            return (ViewSettings.SensitivityMin, ViewSettings.SensitivityMax);
        }
    }

    /// <summary>The stage the level table gives a level (1 when it has none: the controller then reports the missing level).</summary>
    public static int StageOf(TextResources resources, int level)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadText(GameController.LevelTableResource);
        if (text is null) return 1;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return 1;
            var stage = 1;
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                var record = LevelData.GetFromJosn(e);
                if (record.id == level) stage = record.stage;
            }
            return stage;
        }
        catch (JsonException)
        {
            return 1;
        }
    }

    internal static Vector3 Ground(TerrainPatch terrain, Vector2 at) => new(at.X, terrain.HeightAt(at.X, at.Y), at.Y);

    private static void BuildGround(World world, TerrainPatch terrain, ArtLibrary art)
    {
        var ground = world.Create("Ground");
        ground.Layer = 12;
        var r = ground.AddComponent<MeshRenderer>();
        r.Static = true;
        r.Mesh = terrain.Mesh;
        r.Texture = art.SurfaceOf(terrain.Mesh.Name);
        if (terrain.Water is { } waterMesh)
        {
            var water = world.Create("Water", ground);
            var w = water.AddComponent<MeshRenderer>();
            w.Mesh = waterMesh;
            w.Tint = new Rgba(255, 255, 255, 210);
        }
        AddGroundCollider(ground, terrain);
    }

    private static GameObject BuildStage(World world, StageDef def, TerrainPatch terrain, ArtLibrary art, MissionScene scene, string scatterKey)
    {
        var stage = world.Create($"Stage{def.Stage}");
        foreach (var p in def.Props)
        {
            var go = world.Create(p.Name, stage);
            go.Position = Ground(terrain, new Vector2(p.X, p.Z));
            go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Turn * MathF.PI / 180f);
            var r = go.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = art.Mesh("prop/" + p.Name);
            // bricks, planks, bark or metal laid over the prop's colours
            r.Texture = art.SurfaceOf(r.Mesh.Name);
            AddPropCollider(go, r.Mesh, p.Name);
        }
        // the ground cover comes and goes with its stage, kept out of the stage's buildings; added to the stage once
        // it is hidden, so only the stage in play bakes it
        stage.SetActive(false);
        stage.AddComponent(new GroundScatter { Set = art.Scatter(terrain.Shape.Setting), Meshes = art.Mesh, Keep = GroundScatter.OutsideOf(stage), CacheKey = scatterKey });
        _ = scene;
        return stage;
    }

    /// <summary>Copies of each survival drop kept ready: more than lie about untaken in a long run; the pool may still grow.</summary>
    private const int SurvivalDropSpares = 16;

    /// <summary>Timers kept ready for play besides the bodies' (more than are ever waiting at once).</summary>
    private const int OtherTimers = 32;

    /// <summary>The active stage's loose things: ammunition crates, collectable items, health pickups and barrels.</summary>
    private void BuildStageLoot(World world, GameController gc, StageDef def, TerrainPatch terrain, ArtLibrary art, MissionScene scene)
    {
        var crates = world.Create("AmmoCrates");
        gc.ammoCrates = crates;
        foreach (var at in def.AmmoCrates)
        {
            var go = world.Create("AmmoCrate", crates);
            go.Position = Ground(terrain, at);
            go.AddComponent<MeshRenderer>().Mesh = art.Mesh("prop/ammo_crate");
            var box = go.AddComponent(new AmmoBox { pickupSound = SharedArt.Sounds[Art.Sound.SoundNames.Pickup] });
            scene.Crates.Add(box);
            AddCrateTrigger(go, box);
        }
        var loot = world.Create("Loot");
        // Items go into the backpack, which survival hides with the crates: there they would lie under their
        // labels, offering a pick-up that never takes, so they are hidden with it.
        var collectables = world.Create("Collectables", loot);
        if (world.Prefs.GetInt(ProgressKeys.GameMode, ProgressKeys.GameModeMissionDefault) == ProgressKeys.GameModeSurvival) collectables.SetActive(false);
        foreach (var item in def.Items)
        {
            var go = world.Create("Item " + item.ItemName, collectables);
            go.Position = Ground(terrain, new Vector2(item.X, item.Z)) + new Vector3(0, 0.1f, 0);
            go.AddComponent<MeshRenderer>().Mesh = art.Mesh("pickup/" + item.ItemName);
            var label = world.Create("Label", go);
            label.LocalPosition = new Vector3(0, 0.75f, 0);
            var text = label.AddComponent(new TextLabel3D { Height = 0.22f, Color = UiSkin.Accent });
            var pickup = go.AddComponent(new PickUpItem { ItemName = item.ItemName, Name = text, fullSound = SharedArt.Sounds[Art.Sound.SoundNames.Pickup] });
            go.AddComponent(new BlobShadow { Radius = 0.35f, Strength = 0.4f, Ground = go.Position.Y - 0.1f });
            scene.Items.Add(pickup);
            AddPickupTrigger(go, pickup);
        }
        foreach (var at in def.Health)
        {
            var go = HealthTemplate(world, loot, art);
            go.Position = Ground(terrain, at) + new Vector3(0, 0.1f, 0);
            scene.HealthPickups.Add(go.GetComponent<HealthPickup>()!);
        }
        foreach (var at in def.Barrels)
        {
            var go = world.Create("Barrel", loot);
            go.Position = Ground(terrain, at);
            go.AddComponent<MeshRenderer>().Mesh = art.Mesh("prop/explosive_barrel");
            AddBarrel(go);
            scene.Barrels.Add(go);
        }
    }

    private static GameObject HealthTemplate(World world, GameObject? parent, ArtLibrary art)
    {
        var go = world.Create("HealthPickup", parent);
        go.AddComponent<MeshRenderer>().Mesh = art.Mesh("pickup/Medic");
        var pickup = go.AddComponent(new HealthPickup
        {
            pickupSound = SharedArt.Sounds[Art.Sound.SoundNames.Heal],
            fullSound = SharedArt.Sounds[Art.Sound.SoundNames.Pickup],
        });
        AddPickupTrigger(go, pickup);
        go.AddComponent(new BlobShadow { Radius = 0.35f, Strength = 0.4f });
        return go;
    }

    private static void BuildMusic(World world, GameController gc)
    {
        var go = world.Create("Music");
        var source = go.AddComponent(new AudioSource
        {
            Clip = SharedArt.Sounds[Art.Sound.SoundNames.MissionMusic],
            Loop = true,
            Spatial = false,
            IsMusic = true,
        });
        gc.music = source;
    }
}

/// <summary>What a built game scene holds, for tests, the autoplay bot and the desktop extras.</summary>
public sealed class MissionScene
{
    public required SceneContent Content { get; init; }
    public required TerrainPatch Terrain { get; init; }
    public required ArtLibrary Art { get; init; }
    public required int ActiveStage { get; init; }
    public GameController Controller { get; set; } = null!;
    public MissionHudParts Hud { get; set; } = null!;
    public GameObject Player { get; set; } = null!;
    public Shooter.PlayerController PlayerController { get; set; } = null!;
    public Shooter.WeaponBelt Belt { get; set; } = null!;
    public Shooter.LookController Look { get; set; } = null!;
    public MissionHooks? Hooks { get; set; }
    public List<AmmoBox> Crates { get; } = new();
    public List<PickUpItem> Items { get; } = new();
    public List<HealthPickup> HealthPickups { get; } = new();
    public List<GameObject> Barrels { get; } = new();
    public List<Ai_Damaged> Enemies { get; } = new();
    public List<GameObject> Spawners { get; } = new();
}
