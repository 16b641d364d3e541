/*
 * Fills a world with objects made in code and lets three small components animate it. Build runs
 * through ground, props, walkers, sign, glass, flag, lamps and camera, and hands each object its
 * mesh, flags and components. After that the motion comes from the Update methods: Walker and
 * Orbit work out a pose from Time.Now, and Wave bends the vertices of the mesh on its own object.
 * They keep no running state, so a pose depends on the clock and not on the frames drawn before.
 */
using System.Numerics;

namespace Grimfield.Engine.Raylib.Demo;

/// <summary>
/// A test field for the renderer: ground, a few hundred static crates and posts, moving dynamic meshes, point
/// lights, fog and a camera circling the middle. Used to look at the shading and to measure frame rate.
/// </summary>
public sealed class DemoScene : SceneBuilder
{
    public int StaticProps { get; init; } = 200;
    public int DynamicMeshes { get; init; } = 40;

    /// <summary>Ground quads per side; above 255 the ground passes 65,535 vertices and is drawn in chunks.</summary>
    public int GroundCells { get; init; } = 60;

    /// <summary>Each moving mesh gets its own vertices, rewritten every frame as skinned characters will be.</summary>
    public bool RewriteMovingMeshes { get; init; }

    public override void Build(World world)
    {
        // The fixed seed repeats the same layout on each run, which keeps frame rates comparable.
        // Each prop takes three numbers in order (angle, radius, turn), so an extra draw shifts
        // all later props.
        var rng = new Rng(7);
        var look = world.Create("Look").AddComponent<SceneLook>();
        look.Settings.FogDensity = 0.02f;

        var ground = world.Create("Ground").AddComponent<MeshRenderer>();
        ground.Mesh = DemoMeshes.Grid(120f, GroundCells, new Rgba(92, 110, 64), static (x, z) => MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f) * 0.4f);
        ground.Static = true;

        var crate = DemoMeshes.Box(new Vector3(1f), new Rgba(150, 110, 70));
        var post = DemoMeshes.Box(new Vector3(0.3f, 3f, 0.3f), new Rgba(120, 120, 125));
        for (var i = 0; i < StaticProps; i++)
        {
            var go = world.Create($"Prop{i}");
            var angle = rng.Range(0f, MathF.Tau);
            var radius = rng.Range(4f, 50f);
            var tall = i % 4 == 0;
            // The height is half the box's own, 1.5 for the 3-unit post and 0.5 for the crate; it
            // does not follow the ground's swell of up to 0.4.
            go.LocalPosition = new Vector3(MathF.Cos(angle) * radius, tall ? 1.5f : 0.5f, MathF.Sin(angle) * radius);
            go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.Tau));
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = tall ? post : crate;
            r.Static = true;
        }

        var body = DemoMeshes.Box(new Vector3(0.6f, 1.8f, 0.4f), Rgba.White);
        for (var i = 0; i < DynamicMeshes; i++)
        {
            var go = world.Create($"Walker{i}");
            var r = go.AddComponent<MeshRenderer>();
            // Wave writes into the mesh itself, so each rewritten walker needs a grid of its own;
            // otherwise all share one box.
            r.Mesh = RewriteMovingMeshes ? DemoMeshes.Grid(1.2f, 12, Rgba.White, static (_, _) => 0f) : body;
            r.Dynamic = RewriteMovingMeshes;
            if (RewriteMovingMeshes) go.AddComponent<Wave>();
            r.Tint = i % 2 == 0 ? new Rgba(90, 160, 80) : new Rgba(170, 90, 70);
            // Ten rings, from 6 to 28.5 units out: walker 9 gets 6 + 9 * 2.5 = 28.5 and walker 10
            // is back at 6, kept apart from walker 0 by its phase.
            go.AddComponent(new Walker { Phase = i * 0.7f, Radius = 6f + i % 10 * 2.5f });
        }

        var checker = new PixelImage("checker", 8, 8);
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                checker[x, y] = (x + y) % 2 == 0 ? new Rgba(230, 230, 230) : new Rgba(40, 60, 160);
        var sign = world.Create("Sign");
        sign.LocalPosition = new Vector3(3f, 1f, 3f);
        var signRenderer = sign.AddComponent<MeshRenderer>();
        signRenderer.Mesh = DemoMeshes.Box(new Vector3(2f), Rgba.White, uvs: true);
        signRenderer.Texture = checker;

        var glass = world.Create("Glass");
        glass.LocalPosition = new Vector3(-3f, 1.5f, 3f);
        var glassRenderer = glass.AddComponent<MeshRenderer>();
        glassRenderer.Mesh = DemoMeshes.Box(new Vector3(2f, 3f, 0.2f), Rgba.White);
        glassRenderer.Tint = new Rgba(120, 200, 255, 110);

        var flag = world.Create("Flag");
        flag.LocalPosition = new Vector3(0, 4f, 0);
        // The quarter turn stands the flat grid upright, so the height Wave writes along local Y
        // becomes a sway along world Z.
        flag.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        var cloth = flag.AddComponent<MeshRenderer>();
        cloth.Mesh = DemoMeshes.Grid(4f, 24, new Rgba(200, 40, 40), static (_, _) => 0f);
        cloth.Dynamic = true;
        flag.AddComponent<Wave>();

        for (var i = 0; i < 3; i++)
        {
            var go = world.Create($"Lamp{i}");
            // The lamps stand at x = -8, 0 and 8; the middle one gets the deeper orange.
            go.LocalPosition = new Vector3(i * 8f - 8f, 2.5f, -6f);
            var l = go.AddComponent<Light>();
            l.Color = i == 1 ? new Rgba(255, 120, 40) : new Rgba(255, 220, 150);
            l.Intensity = 2f;
            l.Range = 9f;
        }

        var cam = world.Create("Camera");
        cam.AddComponent<Camera>();
        cam.AddComponent<Orbit>();
    }

    private sealed class Walker : Component
    {
        public float Phase;
        public float Radius;

        protected override void Update()
        {
            var t = (float)Time.Now * 0.3f + Phase;
            GameObject.LocalPosition = new Vector3(MathF.Cos(t) * Radius, 0.9f, MathF.Sin(t) * Radius);
            // Turning by -t keeps local +Z along the direction of travel: at t = 0 the walker is
            // at +X, moving and facing towards +Z.
            GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -t);
        }
    }

    /// <summary>Rewrites a mesh's vertices every frame, the way skinned characters will.</summary>
    private sealed class Wave : Component
    {
        /// <summary>
        /// Needs a MeshRenderer with a mesh on the same object. Each vertex's Y is replaced, not
        /// added to, so the grid should start flat; MarkMeshChanged then reports the new positions,
        /// while normals stay as they were.
        /// </summary>
        protected override void Update()
        {
            var r = GameObject.GetComponent<MeshRenderer>()!;
            var p = r.Mesh!.Positions;
            var t = (float)Time.Now * 3f;
            for (var i = 0; i < p.Length; i++) p[i].Y = MathF.Sin(p[i].X * 1.5f + t) * 0.4f;
            r.MarkMeshChanged();
        }
    }

    private sealed class Orbit : Component
    {
        protected override void Update()
        {
            var t = (float)Time.Now * 0.1f;
            var eye = new Vector3(MathF.Cos(t) * 22f, 4f, MathF.Sin(t) * 22f);
            GameObject.LocalPosition = eye;
            var forward = Vector3.Normalize(new Vector3(0, 1.5f, 0) - eye);
            // Only the rotation is wanted, so the view is built at the origin. Its inverse is the
            // camera's own orientation, and a pure rotation can always be inverted, so the result
            // of Invert is not checked.
            var view = Matrix4x4.CreateLookAt(Vector3.Zero, forward, Vector3.UnitY);
            Matrix4x4.Invert(view, out var world);
            GameObject.LocalRotation = Quaternion.CreateFromRotationMatrix(world);
        }
    }
}
