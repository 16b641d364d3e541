using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes;

/// <summary>
/// Stands in for a mission scene until missions are built: the scene's first stage in 3D (its ground, a few of
/// its buildings and props, its sky and light) seen from a slowly circling camera, behind a panel.
/// </summary>
public sealed class PlaceholderMissionSceneBuilder : SceneBuilder
{
    // Coarser than a playable stage's ground: it is only seen from afar, and the software renderer pays per triangle.
    private const int BackdropCells = 48;

    private Stage? _stage;

    public PlaceholderMissionSceneBuilder(int sceneIndex) => SceneIndex = sceneIndex;

    public int SceneIndex { get; }

    /// <summary>The level of the scene's first stage, whose sky and ground are shown.</summary>
    public int FirstLevel => (Math.Clamp(SceneIndex, GameScenes.FirstMission, GameScenes.LastMission) - 1) * 5 + 1;

    /// <summary>Builds the props, then the ground they stand on, reporting after each piece.</summary>
    public override void Prepare(IProgress<float> progress)
    {
        ArgumentNullException.ThrowIfNull(progress);
        var setting = (Setting)((FirstLevel - 1) / 5);
        var layout = Layout(setting);
        // The ground is one piece of work without its own reports: it counts as a few props' worth.
        var steps = layout.Length + TerrainSteps;

        var meshes = new Dictionary<string, MeshData>(StringComparer.Ordinal);
        for (var i = 0; i < layout.Length; i++)
        {
            var name = layout[i].Name;
            if (!meshes.ContainsKey(name))
            {
                var key = $"prop/{name}";
                meshes[name] = SharedArt.Piece(key, () => PropGenerator.Build(name, ArtLibrary.StartFor(ArtLibrary.DefaultStart, key)).Build(key));
            }
            progress.Report((i + 1f) / steps);
        }

        var terrain = SharedArt.Piece($"backdrop/{setting}", () => TerrainGenerator.Generate(
            TerrainGenerator.ForSetting(setting) with { Cells = BackdropCells }, ArtLibrary.StartFor(ArtLibrary.DefaultStart, $"terrain/{setting}")));
        var props = new List<(MeshData Mesh, Vector3 At, float Turn)>(layout.Length);
        foreach (var (name, x, z, turn) in layout) props.Add((meshes[name], new Vector3(x, terrain.HeightAt(x, z), z), turn));
        _stage = new Stage(terrain, props);
        progress.Report(1f);
    }

    private const float TerrainSteps = 6f;

    /// <summary>Where each setting's props stand (name, x, z, turn in degrees), kept off the flattened path.</summary>
    private static (string Name, float X, float Z, float Turn)[] Layout(Setting setting) => setting switch
    {
        Setting.Farmland =>
        [
            ("farmhouse", -10, 12, 170), ("barn", 14, -14, 20), ("fence", -3, 6, 0), ("fence", 3, 6, 0), ("fence", 9, 6, 0),
            ("hay_bale", 6, -6, 30), ("hay_bale", 8, -4, 75), ("hay_bale", 20, -3, 10),
            ("orchard_tree", -20, -12, 0), ("orchard_tree", -26, -6, 90), ("orchard_tree", -18, -22, 45), ("orchard_tree", -28, -18, 120),
        ],
        Setting.Forest =>
        [
            ("lumber_camp", -14, -8, 60), ("cabin", 8, 18, 200), ("log", -6, -2, 30), ("log", -5, 0, 40), ("rock", 18, -6, 0),
            ("pine", -22, 6, 0), ("pine", -26, -16, 40), ("pine", -12, 22, 80), ("pine", 2, 30, 120), ("pine", 22, -20, 160),
            ("pine", -30, 14, 200), ("pine", 10, -26, 240),
        ],
        _ =>
        [
            ("ruined_house", -14, -14, 0), ("shop_front", 6, -14, 0), ("hospital", 2, 20, 180), ("checkpoint_barrier", -4, 0, 90),
            ("checkpoint_barrier", 4, 0, 90), ("wrecked_car", 14, 4, 30), ("street_lamp", -8, -8, 0), ("street_lamp", 10, 9, 180),
            ("crate", -10, 6, 15), ("crate", -9, 8, 50),
        ],
    };

    public override void Build(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_stage is null) Prepare(new Progress<float>());
        BuildStage(world, _stage!);

        var events = UiSystem.Ensure(world);
        var root = UiBuilder.Canvas(world, $"Mission{SceneIndex}").GameObject;
        var panel = UiBuilder.Panel(root, "Panel", Vector2.Zero, new Vector2(900, 420)).GameObject;
        var title = UiBuilder.Text(panel, "Title", $"Mission scene {SceneIndex}", new Vector2(0, -120), new Vector2(820, 90), 64);
        title.Bold = true;
        title.Color = UiSkin.Accent;
        UiBuilder.Text(panel, "Message", "This mission is still being built. The fields are quiet.",
            new Vector2(0, 0), new Vector2(840, 110), 34);
        var back = UiBuilder.Button(panel, "BackButton", "Back to title", new Vector2(0, 130), new Vector2(420, 88),
            () => world.Scenes.Load(GameScenes.Menu), primary: true);
        events.Focus(back);
    }

    private void BuildStage(World world, Stage stage)
    {
        var look = world.Create("StageLook").AddComponent<SceneLook>();
        look.Settings = StageLook.For(FirstLevel);

        var ground = world.Create("Ground");
        var terrain = ground.AddComponent<MeshRenderer>();
        terrain.Static = true;
        terrain.Mesh = stage.Terrain.Mesh;
        if (stage.Terrain.Water is { } waterMesh)
        {
            var water = world.Create("Water", ground).AddComponent<MeshRenderer>();
            water.Mesh = waterMesh;
            water.Tint = new Rgba(255, 255, 255, 210);
        }
        foreach (var (mesh, at, turn) in stage.Props)
        {
            var go = world.Create(mesh.Name, ground);
            go.LocalPosition = at;
            go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f);
            var r = go.AddComponent<MeshRenderer>();
            r.Static = true;
            r.Mesh = mesh;
        }

        var cameraGo = world.Create("StageCamera");
        cameraGo.AddComponent<Camera>().Far = 400f;
        cameraGo.AddComponent(new SlowOrbit { Terrain = stage.Terrain });
    }

    private sealed record Stage(TerrainPatch Terrain, IReadOnlyList<(MeshData Mesh, Vector3 At, float Turn)> Props);
}

/// <summary>Circles the middle of the stage at walking pace, looking a little down at it.</summary>
internal sealed class SlowOrbit : Component
{
    private const float Radius = 44f;
    private const float Lift = 13f;
    private const float TurnSpeed = 0.05f;
    private float _angle = 0.6f;

    public required TerrainPatch Terrain { get; init; }

    protected override void Start() => Place();

    protected override void Update()
    {
        _angle += TurnSpeed * World.Time.Delta;
        Place();
    }

    private void Place()
    {
        var eye = new Vector3(MathF.Sin(_angle) * Radius, 0, MathF.Cos(_angle) * Radius);
        eye.Y = MathF.Max(Terrain.HeightAt(eye.X, eye.Z), Terrain.WaterLevel) + Lift;
        var target = new Vector3(0, Terrain.HeightAt(0, 0) + 2f, 0);
        var go = GameObject;
        go.Position = eye;
        go.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(target - eye), Vector3.UnitY));
    }
}
