/*
 * Builds one seeded world of colliders and takes a series of timings on it, printing the figures
 * as it goes. Run sets the order: wandering movers are stepped, rays cast, the walk grid built,
 * paths searched and a template copied, then the walkers give way to agents chasing a single
 * point. Path searches and agents come after the grid is built because they depend on it. The same
 * world is carried through, so whatever one measurement leaves behind is there for the next.
 */
using System.Diagnostics;
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;

namespace Grimfield.Bench;

/// <summary>
/// Collision and navigation on a stage of 2,000 still colliders (boxes, some turned, balls and posts) on a
/// 200 m floor: 50 movers walking about, a crowd of 50 path-following agents, ray casts, building the walk grid
/// and finding paths. Steady steps must allocate nothing.
/// </summary>
public sealed class PhysicsBench : IBench
{
    public string Name => "physics";

    /// <summary>
    /// Each step advances the world by this fixed amount, so 3,000 measured steps stand for 50 s of
    /// play however fast the machine runs them.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>Turns a mover every couple of seconds, as a wandering enemy would.</summary>
    private sealed class Wanderer : Component
    {
        public Rng Rng = new(1);
        private float _turnIn;
        private CharacterMover? _mover;

        protected internal override void Start() => _mover = GameObject.GetComponent<CharacterMover>();

        protected internal override void Update()
        {
            _turnIn -= Time.Delta;
            // The countdown starts at zero, so the first update picks a heading at once; after
            // that, a draw of 1.5 s holds it for about 90 steps of 1/60 s.
            if (_turnIn > 0f || _mover is null) return;
            _turnIn = Rng.Range(1f, 3f);
            var angle = Rng.Range(0f, MathF.Tau);
            _mover.WalkVelocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 3f;
        }
    }

    public void Run(TextWriter output)
    {
        var world = Stage(out var rng);
        var movers = new List<CharacterMover>();
        for (var i = 0; i < 50; i++)
        {
            var mover = Mover(world, OpenSpot(world, rng), $"walker {i}");
            // Seeds 100 to 149 give each walker its own headings, and the same ones on every run.
            mover.GameObject.AddComponent(new Wanderer { Rng = new Rng(100 + i) });
            movers.Add(mover);
        }
        output.WriteLine($"stage: {world.Physics.Colliders.Count} colliders, {movers.Count} movers");
        var (us, bytes) = Time(world, warm: 120, frames: 3_000);
        output.WriteLine($"50 movers wandering: {us:F1} us/step ({us / 50:F2} us/mover), {bytes:F1} bytes allocated/step");

        Rays(world, output);

        var watch = Stopwatch.StartNew();
        // The area matches the 200 m floor, and its height from -1 to 4 takes in the floor's top
        // at 0 and boxes up to 3 m tall.
        var grid = world.Navigation.Build(new NavGridSettings { Area = new Aabb(new Vector3(-100, -1, -100), new Vector3(100, 4, 100)) });
        watch.Stop();
        output.WriteLine($"walk grid {grid.Width} x {grid.Depth} cells ({grid.WalkableCount} walkable, {grid.RegionCount} regions): built in {watch.Elapsed.TotalMilliseconds:F0} ms");

        Paths(world, output, rng);

        Copies(world, output);

        // The walkers go, and a step is run, before spots for the agents are sought, so the second
        // timing does not pay for both crowds.
        foreach (var m in movers) world.Remove(m.GameObject);
        world.Step(Frame);
        var target = OpenSpot(world, rng);
        var agents = new List<NavAgent>();
        for (var i = 0; i < 50; i++)
        {
            var mover = Mover(world, OpenSpot(world, rng), $"chaser {i}");
            // The mask leaves out Enemies, the layer Mover puts them on, so agents converging on
            // one target are not held up by each other.
            mover.CollisionMask = Layers.Mask(Layers.Default, Layers.Terrain);
            var agent = mover.GameObject.AddComponent(new NavAgent { Speed = 3f });
            agent.SetDestination(target);
            agents.Add(agent);
        }
        (us, bytes) = Time(world, warm: 120, frames: 1_800);
        // Arrivals are read after the warm-up as well as the measured steps, which is why the
        // report gives (120 + 1,800) / 60 = 32 s.
        var arrived = agents.Count(a => a.Arrived);
        var longest = agents.Max(a => a.LongestBlocked);
        output.WriteLine($"50 agents chasing one point across the stage: {us:F1} us/step, {bytes:F1} bytes allocated/step; " +
                         $"{arrived} arrived in {(120 + 1_800) / 60} s, longest pressed against a wall {longest:F2} s");
    }

    private static World Stage(out Rng rng)
    {
        var world = new World();
        rng = new Rng(7);
        var floor = world.Create("floor");
        // Half the slab's 1 m thickness below zero puts its top face at y = 0, the level from
        // which props and spots are placed.
        floor.LocalPosition = new Vector3(0, -0.5f, 0);
        floor.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        for (var i = 0; i < 1_999; i++)
        {
            var go = world.Create($"prop {i}");
            var at = new Vector3(rng.Range(-95f, 95f), 0f, rng.Range(-95f, 95f));
            // The remainder picks the shape: 1,999 props make 500 unturned boxes, 500 turned ones,
            // 500 balls and 499 posts, and the floor brings the total to 2,000.
            switch (i % 4)
            {
                case 0:
                case 1:
                {
                    var size = new Vector3(rng.Range(0.5f, 4f), rng.Range(0.5f, 3f), rng.Range(0.5f, 4f));
                    // Raising a box by half its height rests it on the floor: one 2 m tall is
                    // centred at y = 1. The turn below is about the vertical axis, so the base
                    // stays flat.
                    go.LocalPosition = at + new Vector3(0, size.Y / 2, 0);
                    if (i % 4 == 1) go.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, MathF.PI));
                    go.AddComponent(new BoxCollider { Size = size });
                    break;
                }
                case 2:
                    go.LocalPosition = at + new Vector3(0, 0.4f, 0);
                    go.AddComponent(new SphereCollider { Radius = rng.Range(0.3f, 0.8f) });
                    break;
                default:
                    go.LocalPosition = at + new Vector3(0, 1.5f, 0);
                    go.AddComponent(new CapsuleCollider { Radius = 0.3f, Height = 3f });
                    break;
            }
        }
        return world;
    }

    private static CharacterMover Mover(World world, Vector3 at, string name)
    {
        var go = world.Create(name);
        go.Layer = Layers.Enemies;
        go.LocalPosition = at;
        return go.AddComponent<CharacterMover>();
    }

    private static Vector3 OpenSpot(World world, Rng rng)
    {
        while (true)
        {
            var at = new Vector3(rng.Range(-90f, 90f), 0f, rng.Range(-90f, 90f));
            // The capsule spans y = 0 to 1.85: its ends at 0.45 and 1.4, each widened by the 0.45
            // radius. Its lowest point is exactly the floor's top, so a larger radius would dip
            // into the floor. Tries are not limited, so the stage must keep some free ground.
            if (!world.Physics.CheckCapsule(at + new Vector3(0, 0.45f, 0), at + new Vector3(0, 1.4f, 0), 0.45f)) return at;
        }
    }

    private static (double UsPerStep, double BytesPerStep) Time(World world, int warm, int frames)
    {
        // Warm-up steps let first-time costs such as JIT compiling fall outside the figures, and
        // the collection after them clears their garbage before the clock starts. The byte counter
        // covers the calling thread only.
        for (var i = 0; i < warm; i++) world.Step(Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Step(Frame);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        return (watch.Elapsed.TotalMicroseconds / frames, (double)allocated / frames);
    }

    private static void Rays(World world, TextWriter output)
    {
        var rng = new Rng(3);
        const int count = 20_000;
        var origins = new Vector3[count];
        var directions = new Vector3[count];
        // Rays are prepared beforehand so that drawing numbers and normalising stay out of the
        // timing. Slopes run from -0.2 to 0.1, so a ray from height 2 at the steepest fall reaches
        // the floor after about 10 m.
        for (var i = 0; i < count; i++)
        {
            origins[i] = new Vector3(rng.Range(-90f, 90f), rng.Range(0.5f, 2f), rng.Range(-90f, 90f));
            var angle = rng.Range(0f, MathF.Tau);
            directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(angle), rng.Range(-0.2f, 0.1f), MathF.Sin(angle)));
        }
        var hits = 0;
        // A thousand untimed casts warm the code up; their hits are then discarded so the
        // percentage covers the timed rays alone.
        for (var i = 0; i < 1_000; i++) hits += world.Physics.Raycast(origins[i], directions[i], out _, 100f) ? 1 : 0;
        hits = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) hits += world.Physics.Raycast(origins[i], directions[i], out _, 100f) ? 1 : 0;
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"ray casts up to 100 m: {watch.Elapsed.TotalNanoseconds / count / 1000:F2} us/ray ({hits * 100 / count}% hit), {allocated} bytes allocated in all");
    }

    /// <summary>Spawning enemies from a template, as a pool does: a mover, a head ball, an agent.</summary>
    private static void Copies(World world, TextWriter output)
    {
        var template = world.Create("enemy template");
        template.SetActive(false);
        template.AddComponent<CharacterMover>();
        template.AddComponent<NavAgent>();
        var head = world.Create("head", template);
        head.LocalPosition = new Vector3(0, 1.7f, 0);
        head.AddComponent(new SphereCollider { Radius = 0.2f });
        // Fifty copies are made and removed first, so the timed loop does not include the cost of
        // the first ones. The list below is sized in advance so that its growth is not timed
        // either.
        for (var i = 0; i < 50; i++) world.Remove(world.Copy(template));
        world.Step(Frame);
        const int count = 2_000;
        var copies = new List<GameObject>(count);
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++) copies.Add(world.Copy(template));
        watch.Stop();
        output.WriteLine($"copies of a 2-object enemy template: {watch.Elapsed.TotalMicroseconds / count:F1} us each");
        foreach (var c in copies) world.Remove(c);
        world.Remove(template);
        world.Step(Frame);
    }

    private static void Paths(World world, TextWriter output, Rng rng)
    {
        const int count = 200;
        var starts = new Vector3[count];
        var goals = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            starts[i] = OpenSpot(world, rng);
            goals[i] = OpenSpot(world, rng);
        }
        var path = new List<Vector3>(256);
        // One untimed search warms up the code and the list that all later searches share.
        world.Navigation.FindPath(starts[0], goals[0], path);
        var found = 0;
        var corners = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < count; i++)
        {
            // The list is not cleared here, so the corner count relies on FindPath replacing its
            // contents. A failed search adds no corners, but its time still counts, since the
            // total is divided by all 200 pairs.
            if (!world.Navigation.FindPath(starts[i], goals[i], path)) continue;
            found++;
            corners += path.Count;
        }
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"paths across the stage: {watch.Elapsed.TotalMicroseconds / count:F0} us/path, {found}/{count} found, " +
                         $"{(found > 0 ? corners / found : 0)} corners on average, {allocated} bytes allocated in all");
    }
}
