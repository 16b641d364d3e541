/*
 * Measures frame time for a ground scene with and without its scattered cover, opening a window
 * for each of eight runs. Run registers a Ground scene, adds a Meter once it has loaded and lets
 * the host play a fixed number of frames. Ground places the terrain, the camera and, if asked, the
 * cover chosen for that eye point, and hands its counts back through a callback. The Meter's
 * stopwatch then gives the average.
 */
using System.Diagnostics;
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Raylib;

namespace Grimfield.Bench;

/// <summary>
/// What the scattered grass, shrubs and stones cost a window frame: each setting's ground seen from a player's eye
/// on it, without and then with the cover the scatter keeps at that distance (as static renderers, which the
/// backend merges), in one run so the two figures compare. Needs a display (run under xvfb-run).
/// </summary>
public sealed class ScatterFrameBench : IBench
{
    public string Name => "scatter";

    private const int WarmUpFrames = 60;
    private const int MeasuredFrames = 300;

    private sealed class Meter : Component
    {
        public readonly Stopwatch Watch = new();

        protected internal override void Update()
        {
            // Starting at frame 60 and stopping at frame 360 spans 300 whole frames, drawing
            // included, because both readings are taken at the same point of an update.
            if (Time.Frame == WarmUpFrames) Watch.Start();
            else if (Time.Frame == WarmUpFrames + MeasuredFrames) Watch.Stop();
        }
    }

    private sealed class Ground(ArtLibrary art, Setting setting, bool scatter, Action<int, int> counted) : SceneBuilder
    {
        public override void Build(World world)
        {
            world.Create("Look").AddComponent<SceneLook>().Settings = StageLook.For((int)setting * 5 + 1);
            var terrain = art.Terrain(setting);
            var ground = world.Create("Ground").AddComponent<MeshRenderer>();
            ground.Static = true;
            ground.Mesh = terrain.Mesh;
            ground.Texture = art.SurfaceOf(terrain.Mesh.Name);
            var eye = new Vector3(-12, terrain.HeightAt(-12, -26) + 1.7f, -26);
            var cam = world.Create("Camera");
            cam.AddComponent<Camera>().Far = 400f;
            cam.Position = eye;
            // CreateWorld makes the given forward vector the local -Z axis, so the camera looks
            // mostly along +Z and about 4 degrees downwards.
            cam.Rotation = Quaternion.CreateFromRotationMatrix(Matrix4x4.CreateWorld(Vector3.Zero, Vector3.Normalize(new Vector3(0.3f, -0.08f, 1)), Vector3.UnitY));
            // Leaving here skips the callback, so runs without cover report the zeros set in Run.
            if (!scatter) return;
            var instances = 0;
            var triangles = 0;
            foreach (var group in art.Scatter(setting).Groups)
            {
                var mesh = art.Mesh(group.Mesh);
                // Sized for the whole group so that any selection fits; only the first n entries
                // are used afterwards.
                var chosen = new Matrix4x4[group.Transforms.Count];
                var n = group.Select(eye, chosen);
                for (var i = 0; i < n; i++)
                {
                    // Objects take position, rotation and scale separately, so each chosen matrix
                    // is split into those parts.
                    Matrix4x4.Decompose(chosen[i], out var scale, out var turn, out var at);
                    var go = world.Create(group.Mesh);
                    go.Position = at;
                    go.Rotation = turn;
                    go.LocalScale = scale;
                    var r = go.AddComponent<MeshRenderer>();
                    r.Static = true;
                    r.Mesh = mesh;
                }
                instances += n;
                triangles += n * mesh.TriangleCount;
            }
            counted(instances, triangles);
        }
    }

    public void Run(TextWriter output)
    {
        var art = ArtLibrary.Build();
        // each pair twice, alternating, so a warm-up left over from the first window does not count for one side
        foreach (var setting in new[] { Setting.Farmland, Setting.Forest })
            foreach (var scatter in new[] { false, true, false, true })
            {
                var world = new World();
                var (instances, triangles) = (0, 0);
                world.Scenes.Register(0, "ground", () => new Ground(art, setting, scatter, (i, t) => (instances, triangles) = (i, t)));
                Meter? meter = null;
                // Subscribed before Load so that the load cannot be missed; the report below needs
                // the meter to exist.
                world.Scenes.Loaded += _ => meter = world.Create("meter").AddComponent<Meter>();
                world.Scenes.Load(0);
                // The two frames beyond 360 make sure the Meter reaches its stopping frame. With
                // no display sync or frame limit, the time is the frame's own cost rather than the
                // display's interval.
                var host = new RaylibHost(world, new HostOptions { VSync = false, LimitFrames = false, MaxFrames = WarmUpFrames + MeasuredFrames + 2 });
                if (!host.Run())
                {
                    output.WriteLine("no window could be opened (run under xvfb-run); nothing measured");
                    return;
                }
                output.WriteLine($"{setting,-8} scatter {(scatter ? "on " : "off")}  {meter!.Watch.Elapsed.TotalMilliseconds / MeasuredFrames:F2} ms/frame  " +
                                 $"cover drawn: {instances} pieces, {triangles} triangles");
            }
    }
}
