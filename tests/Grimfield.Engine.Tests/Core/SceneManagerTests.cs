/*
 * Exercises scene switching through world.Scenes: loads asked for directly, inside a frame, during
 * a build and in the background, and scenes that throw while preparing or building. Scenes are
 * registered as factories for LambdaScene, whose Prepare and Build run closures supplied by the
 * test, so a test can block a worker, throw or ask for another load at a chosen moment. Results
 * are read from the journal, the world's roots and the active index. For a background load the
 * tests wait for Prepared and then step the world, since the switch happens in a step.
 */
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class SceneManagerTests
{
    /// <summary>
    /// Prepare does nothing when no closure is given. A prepare closure gets only the progress
    /// reporter, not the world, because in a background load it runs on another thread.
    /// </summary>
    private sealed class LambdaScene(Action<World> build, Action<IProgress<float>>? prepare = null) : SceneBuilder
    {
        public override void Prepare(IProgress<float> progress) => prepare?.Invoke(progress);
        public override void Build(World world) => build(world);
    }

    /// <summary>A service kept across scenes: the first one wins, later ones remove themselves in Awake.</summary>
    private sealed class Service : Component
    {
        /// <summary>
        /// Static, so it outlives a world; the test that uses it sets it to null first, or an
        /// instance left from elsewhere could count as the first one.
        /// </summary>
        public static Service? Instance;

        protected internal override void Awake()
        {
            // A stored instance that is no longer alive does not block a new one, so the slot can
            // be taken again once its holder is gone.
            if (Instance is { IsAlive: true } && Instance != this)
            {
                // Leaves before KeepAcrossScenes, so a duplicate is never marked as kept and
                // Instance still points to the first service.
                World.Remove(GameObject);
                return;
            }
            Instance = this;
            World.KeepAcrossScenes(GameObject);
        }
    }

    /// <summary>
    /// Registers scenes 0 and 1, each making one object whose recorder writes its lifecycle calls
    /// to the journal under the scene's name. Nothing is loaded yet when the world is returned.
    /// </summary>
    private static World WithScenes(Journal journal)
    {
        var world = Worlds.New();
        world.Scenes.Register(0, "menu", () => new LambdaScene(w => w.Create("menu object").Record(journal, "menu")));
        world.Scenes.Register(1, "mission", () => new LambdaScene(w => w.Create("mission object").Record(journal, "mission")));
        return world;
    }

    [Fact]
    public void Load_outside_a_frame_switches_at_once_and_inside_a_frame_at_its_end()
    {
        var journal = new Journal();
        var world = WithScenes(journal);
        var events = new List<string>();
        world.Scenes.Unloading += i => events.Add($"unloading {i}");
        world.Scenes.Loaded += i => events.Add($"loaded {i}");
        // Between the old scene's objects going and the next being built: what the old one alone held can go.
        world.Scenes.Unloaded += i => journal.Add($"unloaded {i}, {world.Roots.Count} objects left");

        world.Scenes.Load(0);
        Assert.Equal((0, "menu"), (world.Scenes.ActiveIndex, world.Scenes.ActiveName));
        world.Step(Worlds.Frame);

        // Drops what the menu recorded up to here, so the expected list below covers the switching
        // frame alone.
        journal.Clear();
        var menuRec = (Recorder)world.Roots.Single().Components[0];
        menuRec.OnUpdate = _ =>
        {
            // Only a request at this point: the menu still gets its LateUpdate in this frame
            // before it is hidden and removed.
            world.Scenes.Load(1);
            Assert.Equal(0, world.Scenes.ActiveIndex);
        };
        world.Step(Worlds.Frame);

        Assert.Equal(["menu:update", "menu:late", "menu:hidden", "menu:removed", "unloaded 0, 0 objects left", "mission:awake", "mission:shown"], journal);
        // This list was not cleared, so it starts with the first load, which had no scene to
        // unload and therefore raised no unloading event.
        Assert.Equal(["loaded 0", "unloading 0", "loaded 1"], events);
        Assert.Equal(["mission object"], world.Roots.Select(r => r.Name));
        world.Step(Worlds.Frame);
        // The mission was built at the end of the previous step, so its Start comes one step
        // later.
        Assert.Contains("mission:start", journal);
    }

    [Fact]
    public void An_unknown_build_index_is_refused()
    {
        var world = WithScenes(new Journal());
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.Load(7));
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Scenes.LoadInBackground(-1));
    }

    [Fact]
    public void A_background_load_prepares_off_the_main_thread_and_holds_at_ninety_percent_until_allowed()
    {
        var journal = new Journal();
        var world = WithScenes(journal);
        world.Scenes.Load(0);
        // Two gates hold the worker between its reports: halfway tells the test that 0.5 has been
        // reported, and release lets the worker go on. The ten second limits keep a broken load
        // from hanging the test run.
        var halfway = new ManualResetEventSlim();
        var release = new ManualResetEventSlim();
        var mainThread = Environment.CurrentManagedThreadId;
        var prepareThread = -1;
        world.Scenes.Register(2, "big", () => new LambdaScene(
            w => w.Create("big object"),
            progress =>
            {
                prepareThread = Environment.CurrentManagedThreadId;
                progress.Report(0.5f);
                halfway.Set();
                release.Wait(TimeSpan.FromSeconds(10));
                progress.Report(1f);
            }));

        var op = world.Scenes.LoadInBackground(2);
        // The worker cannot finish before release is set, so this flag is in place before the
        // scene is ready to switch.
        op.AllowSceneActivation = false;
        Assert.True(halfway.Wait(TimeSpan.FromSeconds(10)));
        // Preparation fills the first nine tenths of the progress: 0.5 * 0.9 = 0.45, and a full
        // report of 1 gives 0.9.
        Assert.Equal(0.45f, op.Progress, 3);
        world.Step(Worlds.Frame);
        Assert.Equal(0, world.Scenes.ActiveIndex);

        release.Set();
        // Progress shows 0.9 as soon as the last report arrives; the worker may still be finishing.
        Assert.True(SpinWait.SpinUntil(() => op.Prepared, TimeSpan.FromSeconds(10)));
        // Five frames pass with the scene prepared, to show that the hold does not run out by
        // itself.
        for (var i = 0; i < 5; i++)
        {
            world.Step(Worlds.Frame);
            Thread.Sleep(2);
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, world.Scenes.ActiveIndex);
        Assert.NotEqual(mainThread, prepareThread);

        op.AllowSceneActivation = true;
        world.Step(Worlds.Frame);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(2, world.Scenes.ActiveIndex);
        Assert.Equal(["big object"], world.Roots.Select(r => r.Name));
    }

    [Fact]
    public void A_failed_background_load_is_logged_done_and_keeps_the_current_scene()
    {
        var sink = new CapturingLogSink();
        var world = new World(new WorldServices { Log = new Log(sink) });
        world.Scenes.Register(0, "menu", () => new LambdaScene(w => w.Create("menu object")));
        world.Scenes.Register(1, "broken", () => new LambdaScene(_ => { }, _ => throw new InvalidDataException("bad level file")));
        world.Scenes.Load(0);

        var op = world.Scenes.LoadInBackground(1);
        // Prepared turns true for a preparation that threw as well, so this wait ends; the outcome
        // is checked after one more step.
        Assert.True(SpinWait.SpinUntil(() => op.Prepared, TimeSpan.FromSeconds(10)));
        world.Step(Worlds.Frame);

        Assert.True(op.IsDone);
        Assert.IsType<InvalidDataException>(op.Error);
        Assert.Equal(0, world.Scenes.ActiveIndex);
        Assert.Contains(sink.Lines, l => l.Contains("bad level file"));
    }

    [Fact]
    public void Kept_services_survive_scene_changes_and_the_first_of_its_kind_wins()
    {
        Service.Instance = null;
        var journal = new Journal();
        var world = Worlds.New();
        var loads = 0;
        // Both scenes share this factory and its counter, so loading 0, 1 and 0 again gives the
        // labels first, later2 and later3.
        SceneBuilder SceneWithService() => new LambdaScene(w =>
        {
            var label = ++loads == 1 ? "first" : $"later{loads}";
            var holder = w.Create("services");
            // The child shows that removing a holder takes the objects below it along.
            var child = w.Create("service piece", holder);
            holder.AddComponent<Service>();
            holder.Record(journal, label);
            child.Record(journal, label + " piece");
            w.Create("scenery").Record(journal, label + " scenery");
        });
        world.Scenes.Register(0, "menu", SceneWithService);
        world.Scenes.Register(1, "mission", SceneWithService);

        world.Scenes.Load(0);
        var first = Service.Instance;
        world.Run(2);
        world.Scenes.Load(1);
        world.Run(2);
        world.Scenes.Load(0);
        world.Run(2);

        Assert.Same(first, Service.Instance);
        Assert.True(first!.IsAlive);
        var services = new List<Service>();
        world.FindAll(services);
        Assert.Equal([first], services);
        Assert.Equal(1, journal.Count(e => e == "first:start"));
        // The later holders removed themselves in Awake: none of their components ever started.
        Assert.DoesNotContain(journal, e => e.StartsWith("later") && e.EndsWith(":start") && !e.Contains("scenery"));
        Assert.Contains("later2:removed", journal);
        Assert.Contains("later3 piece:removed", journal);
        Assert.Contains("first scenery:removed", journal);
        Assert.DoesNotContain("first:removed", journal);
        // One scenery from the last load and the one kept holder; the service piece is a child and
        // so not a root. The names are sorted, so the position of the kept object among the roots
        // does not matter.
        Assert.Equal(["scenery", "services"], world.Roots.Select(r => r.Name).Order());
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_built_waits_until_that_build_is_finished()
    {
        var world = Worlds.New();
        world.Scenes.Register(0, "start", () => new LambdaScene(w =>
        {
            w.Create("start early");
            w.Scenes.Load(1); // e.g. a start-up scene that moves straight on
            // Still runs, because Load returns here without switching. Both start objects are
            // removed afterwards, when scene 1 takes over.
            w.Create("start late");
        }));
        world.Scenes.Register(1, "menu", () => new LambdaScene(w => w.Create("menu object")));

        world.Scenes.Load(0);
        // Outside a frame the single Load(0) call carries out both switches before it returns.
        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.Equal(["menu object"], world.Roots.Select(r => r.Name));

        world.Scenes.Register(2, "again", () => new LambdaScene(w =>
        {
            w.Scenes.Load(1);
            w.Create("again object");
        }));
        var menuObject = world.Roots[0].AddComponent<Recorder>();
        menuObject.OnUpdate = _ => world.Scenes.Load(2);
        // Inside a frame the chain takes two steps: this one ends with scene 2 built, and the
        // Load(1) made by that build is carried out in the next.
        world.Step(Worlds.Frame);
        Assert.Equal(2, world.Scenes.ActiveIndex);
        world.Step(Worlds.Frame);
        Assert.Equal(1, world.Scenes.ActiveIndex);
        Assert.Equal(["menu object"], world.Roots.Select(r => r.Name));
    }

    /// <summary>
    /// Scene 1 leaves an object behind and a load request open before it throws, so a test can see
    /// that both are discarded. With menuBreaks scene 0 throws too, and there is nothing left to
    /// fall back on. RethrowErrors is on, yet the tests call Load without a catch: a failed build
    /// is reported through events and properties, not thrown to the caller.
    /// </summary>
    private static (World World, CapturingLogSink Log, HeadlessPlatform Platform) WithBrokenScenes(bool menuBreaks = false)
    {
        var sink = new CapturingLogSink();
        var platform = new HeadlessPlatform();
        var world = new World(new WorldServices { Log = new Log(sink), Platform = platform }) { RethrowErrors = true };
        world.Scenes.Register(0, "menu", () => new LambdaScene(w =>
        {
            w.Create("menu object");
            if (menuBreaks) throw new InvalidOperationException("menu layout missing");
        }));
        world.Scenes.Register(1, "mission", () => new LambdaScene(w =>
        {
            w.Create("half-built mission");
            w.Scenes.Load(2);
            throw new InvalidDataException("level 7 has no enemies");
        }));
        world.Scenes.Register(2, "other", () => new LambdaScene(w => w.Create("other object")));
        return (world, sink, platform);
    }

    [Fact]
    public void A_scene_that_throws_while_it_builds_is_logged_and_taken_away_and_the_menu_opens_instead()
    {
        var (world, sink, platform) = WithBrokenScenes();
        var failures = new List<string>();
        world.Scenes.BuildFailed += (index, name, e) => failures.Add($"{index} {name}: {e.Message}");
        world.Scenes.Load(0);
        world.Run(1);

        world.Scenes.Load(1);
        // The index would be 2 if the request made before the throw were still honoured.
        Assert.Equal(0, world.Scenes.ActiveIndex);
        Assert.Equal(["menu object"], world.Roots.Select(r => r.Name));
        Assert.Equal(["1 mission: level 7 has no enemies"], failures);
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("mission (scene 1) could not be built", StringComparison.Ordinal)
            && e.Message.Contains("InvalidDataException", StringComparison.Ordinal));
        // Failure and the quit request are for a menu that fails; a scene that the menu could
        // replace leaves both untouched.
        Assert.Null(world.Scenes.Failure);
        Assert.False(platform.QuitRequested);

        // The same from a background load: the operation ends, says why, and the menu is back.
        var op = world.Scenes.LoadInBackground(1);
        Assert.True(SpinWait.SpinUntil(() => op.Prepared, TimeSpan.FromSeconds(10)));
        // This scene has no prepare closure, so its error arises only now, when the step runs
        // Build, after Prepared was already true.
        world.Run(1);
        Assert.True(op.IsDone);
        Assert.IsType<InvalidDataException>(op.Error);
        Assert.Equal(0, world.Scenes.ActiveIndex);
        Assert.Equal(["menu object"], world.Roots.Select(r => r.Name));
        Assert.Equal(2, failures.Count);
    }

    [Fact]
    public void When_the_menu_itself_cannot_be_built_the_failure_is_kept_and_the_game_is_asked_to_quit()
    {
        var (world, _, platform) = WithBrokenScenes(menuBreaks: true);
        world.Scenes.Load(1);

        // Two builds fail here, first the mission and then the menu in its place. The menu's
        // InvalidOperationException is the one kept, not the mission's InvalidDataException.
        Assert.IsType<InvalidOperationException>(world.Scenes.Failure);
        Assert.True(platform.QuitRequested);
        Assert.Equal(-1, world.Scenes.ActiveIndex);
        Assert.Empty(world.Roots);
        // A world without an active scene must still be able to step; RethrowErrors would let an
        // error from these frames fail the test.
        world.Run(2);
    }

    [Fact]
    public void A_second_background_load_while_one_runs_is_refused_and_the_first_goes_on_to_its_end()
    {
        var world = Worlds.New();
        var release = new ManualResetEventSlim();
        var prepares = 0;
        world.Scenes.Register(0, "menu", () => new LambdaScene(w => w.Create("menu object")));
        // Waiting on release keeps this load running while the next two are asked for.
        world.Scenes.Register(1, "slow", () => new LambdaScene(w => w.Create("slow object"), _ =>
        {
            // Interlocked, because preparations run on worker threads and two of them would
            // overlap if the refusal did not work.
            Interlocked.Increment(ref prepares);
            release.Wait(TimeSpan.FromSeconds(10));
        }));
        world.Scenes.Register(2, "other", () => new LambdaScene(w => w.Create("other object"), _ => Interlocked.Increment(ref prepares)));
        world.Scenes.Load(0);

        var first = world.Scenes.LoadInBackground(1);
        var second = world.Scenes.LoadInBackground(2);
        // Asking for the same scene again is refused too: the caller gets a separate operation
        // that is already done, not the running one.
        var again = world.Scenes.LoadInBackground(1);

        Assert.True(second.IsDone);
        Assert.IsType<InvalidOperationException>(second.Error);
        Assert.True(again.IsDone);
        Assert.Same(first, world.Scenes.BackgroundLoad);
        release.Set();
        Assert.True(SpinWait.SpinUntil(() => first.Prepared, TimeSpan.FromSeconds(10)));
        world.Run(1);
        Assert.True(first.IsDone);
        Assert.Null(first.Error);
        Assert.Equal(1, world.Scenes.ActiveIndex);
        // Each prepare closure adds one, so 1 means that neither refused load got as far as
        // Prepare.
        Assert.Equal(1, prepares);
        Assert.Null(world.Scenes.BackgroundLoad);
        // Once it is over, the next one may start.
        var next = world.Scenes.LoadInBackground(2);
        Assert.Null(next.Error);
    }
}
