/*
 * Measures the time and managed allocation of stepping a populated world without a window. Run
 * calls Measure for each pairing of seeker count and object count, and each call builds its own
 * world, so no objects carry over between rows. The small components supply the load: per-frame
 * and late updates, tag searches, activation changes, timers and routines. Measure must finish
 * building and warming up before it takes its baselines, because it reports only the differences
 * from them.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Bench;

/// <summary>
/// Cost of one headless frame of the engine core: World.Step over many objects with per-frame and late
/// steps, a few repeating timers and routines, tag look-ups and pooled objects shown and hidden. Steady play must allocate nothing.
/// </summary>
public sealed class EngineFrameBench : IBench
{
    public string Name => "engine";

    private sealed class Spinner : Component
    {
        public float Speed = 1;
        /// <summary>
        /// Scaling by the step's delta makes the turn depend on simulated time: at speed 1 and 1/60
        /// s it is 1/60 radian, about 0.95 degrees.
        /// </summary>
        protected internal override void Update() =>
            GameObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * Time.Delta) * GameObject.LocalRotation;
    }

    private sealed class Follower : Component
    {
        public GameObject? Target;
        protected internal override void Update()
        {
            if (Target is not null) GameObject.LocalPosition = Vector3.Lerp(GameObject.LocalPosition, Target.Position, 0.1f);
        }
        protected internal override void LateUpdate() => GameObject.LocalScale = Vector3.One;
    }

    /// <summary>
    /// Overrides no update method, so a quarter of the numbered objects carry a component without
    /// per-frame code of its own.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>Looks its target up by tag every frame, as a chasing enemy does.</summary>
    private sealed class Seeker : Component
    {
        public int Found;
        protected internal override void Update()
        {
            if (World.FindWithTag("Player") is not null) Found++;
        }
    }

    /// <summary>Shows and hides pooled objects every frame, as an object pool does with shots and bodies.</summary>
    private sealed class Pool : Component
    {
        public readonly List<GameObject> Items = new();
        private int _next;

        /// <summary>
        /// Flips one item per step in rotation. With 16 items each changes state every 16 steps and
        /// returns to its earlier state after 32. Items must be filled before the first step, or
        /// the index fails.
        /// </summary>
        protected internal override void Update()
        {
            var item = Items[_next];
            item.SetActive(!item.ActiveSelf);
            _next = (_next + 1) % Items.Count;
        }
    }

    private sealed class Ticker : Component
    {
        public int Ticks;
        /// <summary>
        /// One shared wait object serves every ticker, so a pulse does not create a new one each
        /// round.
        /// </summary>
        private static readonly WaitSeconds Pause = new(0.05f);

        protected internal override void Start()
        {
            Timers.Every(this, "tick", 0.1f, 0.1f, Tick);
            Routines.Start(this, Pulse());
        }

        private Timers Timers => World.Timers;
        private Routines Routines => World.Routines;
        private void Tick() => Ticks++;

        /// <summary>
        /// Never finishes by itself: each round counts once, yields null, then yields the shared
        /// pause. The iterator is created once per ticker, and its rounds add to the same counter
        /// as the timer.
        /// </summary>
        private IEnumerator Pulse()
        {
            while (true)
            {
                Ticks++;
                yield return null;
                yield return Pause;
            }
        }
    }

    public void Run(TextWriter output)
    {
        foreach (var seekers in new[] { 0, 4 })
            foreach (var count in new[] { 1_000, 10_000 })
                Measure(output, count, seekers, frames: count <= 1_000 ? 20_000 : 2_000);
    }

    private static void Measure(TextWriter output, int objects, int seekers, int frames)
    {
        var world = new World();
        var hub = world.Create("hub");
        for (var i = 0; i < objects; i++)
        {
            // Every tenth object is a root and the rest hang under the hub, giving 100 roots among
            // 1,000.
            var go = world.Create($"object {i}", i % 10 == 0 ? null : hub);
            go.LocalPosition = new Vector3(i % 100, 0, i / 100);
            switch (i % 4)
            {
                case 0: go.AddComponent<Spinner>(); break;
                case 1: go.AddComponent<Follower>().Target = hub; break;
                // This case adds two components, so four objects carry five between them and 1,000
                // carry 1,250.
                case 2: go.AddComponent<Spinner>(); go.AddComponent<Follower>().Target = hub; break;
                default: go.AddComponent<Marker>(); break;
            }
        }
        var player = world.Create("player", hub);
        player.Tag = "Player";
        for (var i = 0; i < seekers; i++) world.Create($"seeker {i}").AddComponent<Seeker>();
        var pool = world.Create("pool").AddComponent<Pool>();
        for (var i = 0; i < 16; i++)
        {
            var item = world.Create($"pooled {i}", pool.GameObject);
            item.AddComponent<Spinner>();
            pool.Items.Add(item);
        }
        var tickers = new List<Ticker>();
        for (var i = 0; i < 8; i++) tickers.Add(world.Create($"ticker {i}").AddComponent<Ticker>());

        const float delta = 1f / 60f;
        // Runs five simulated seconds first, so start-up work and early compilation fall before
        // the baselines; the collection then clears garbage left by the set-up.
        for (var i = 0; i < 300; i++) world.Step(delta);
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var ticksBefore = tickers.Sum(t => t.Ticks);
        // Counts this thread only, so allocations made on other threads would not show.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) world.Step(delta);
        watch.Stop();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Two thousand frames in one second give 500,000 ns, printed as 500.0 us. The per-object
        // figure divides by the numbered objects alone, though the time also covers the pool,
        // seekers and tickers.
        var nsPerFrame = watch.Elapsed.TotalNanoseconds / frames;
        output.WriteLine($"objects {objects,6}  tag look-ups/frame {seekers}  components {world.ComponentCount,6}  frames {frames,6}  " +
                         $"{nsPerFrame / 1000:F1} us/frame  {nsPerFrame / objects:F1} ns/object/frame  " +
                         $"{(double)allocated / frames:F1} bytes allocated/frame  " +
                         $"(timer and routine calls {tickers.Sum(t => t.Ticks) - ticksBefore})");
    }
}
