/*
 * Fixes the order in which World.Step drives components, using Recorder entries in a Journal as
 * evidence. A frame runs starts, updates, timers, routines, late steps and finally removals, while
 * awake, shown and hidden are written at the moment of the change. Most tests set up a scene,
 * clear the journal to drop the setup entries, step the world and compare the exact sequence.
 * Others cover hiding, disabling, spawning or removing in mid-frame, and a step that throws.
 */
using System.Collections;
using Grimfield.Engine;

namespace Grimfield.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_component_runs_its_steps_in_the_documented_order()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var rec = world.Create("thing").Record(journal);
        world.Step(0.016f);
        world.Step(0.016f);
        // Removal is requested between frames, so hidden is written at once but removed only when
        // the next step ends; no update comes between them.
        world.Remove(rec.GameObject);
        world.Step(0.016f);

        Assert.Equal(["awake", "shown", "start", "update", "late", "update", "late", "hidden", "removed"], journal);
    }

    [Fact]
    public void One_frame_runs_starts_updates_timers_routines_late_steps_then_removals()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var a = world.Create("a").Record(journal, "a");
        var b = world.Create("b").Record(journal, "b");
        world.Timers.After(a, "tick", 0, () => journal.Add("timer"));
        world.Routines.Start(a, Body());
        // Runs before b's turn in the same frame. b is hidden immediately, so it gets neither
        // update nor late, and its removed entry comes last.
        a.OnUpdate = self => world.Remove(b.GameObject);
        journal.Clear();

        world.Step(Worlds.Frame);

        Assert.Equal(["a:start", "b:start", "a:update", "b:hidden", "timer", "routine", "a:late", "b:removed"], journal);

        IEnumerator Body()
        {
            // An iterator body runs only when it is advanced, so this entry marks the routine
            // phase and not the call to Routines.Start.
            journal.Add("routine");
            yield break;
        }
    }

    [Fact]
    public void An_object_first_shown_later_starts_in_the_frame_after_and_only_once()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var go = world.Create("late");
        // Hidden before the component is added, so adding it gives awake without shown.
        go.SetActive(false);
        go.Record(journal);
        world.Run(3);
        Assert.Equal(["awake"], journal);

        go.SetActive(true);
        world.Step(Worlds.Frame);
        go.SetActive(false);
        world.Run(2);
        go.SetActive(true);
        world.Step(Worlds.Frame);

        // Showing it a second time gives shown and update but no second start, since start runs
        // once in a component's life.
        Assert.Equal(["awake", "shown", "start", "update", "late", "hidden", "shown", "update", "late"], journal);
    }

    [Fact]
    public void Hidden_before_its_first_frame_it_does_not_start_until_shown()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var rec = world.Create("flash").Record(journal);
        // Hidden after shown but before any frame, so the waiting start must be held back, not run
        // and not lost.
        rec.GameObject.SetActive(false);
        world.Run(2);
        Assert.Equal(["awake", "shown", "hidden"], journal);

        rec.GameObject.SetActive(true);
        world.Step(Worlds.Frame);
        Assert.Equal(["awake", "shown", "hidden", "shown", "start", "update", "late"], journal);
    }

    [Fact]
    public void Hiding_an_ancestor_or_moving_under_a_hidden_parent_hides_the_components_below()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var top = world.Create("top");
        var closet = world.Create("closet");
        closet.SetActive(false);
        world.Create("item", world.Create("middle", top)).Record(journal);
        var item = top.Children[0].Children[0];
        world.Step(Worlds.Frame);
        journal.Clear();

        top.SetActive(false);
        // The repeated call changes nothing and must not write a second hidden entry.
        top.SetActive(false);
        top.SetActive(true);
        item.SetParent(closet);
        world.Step(Worlds.Frame);
        item.SetParent(top);

        // The entries come from hiding top, showing top, moving under closet and moving back. The
        // step taken while under closet adds none.
        Assert.Equal(["hidden", "shown", "hidden", "shown"], journal);
    }

    [Fact]
    public void Disabling_a_component_skips_its_steps_while_the_object_stays_shown()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var rec = world.Create("thing").Record(journal);
        world.Step(Worlds.Frame);
        journal.Clear();

        rec.Enabled = false;
        world.Run(2);
        rec.Enabled = true;
        world.Step(Worlds.Frame);

        // The two disabled frames leave no entries, and enabling again does not repeat start.
        // Disabling is reported as hidden even though the object stays visible.
        Assert.Equal(["hidden", "shown", "update", "late"], journal);
        Assert.True(rec.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_disabled_before_it_is_added_is_awake_but_never_shown()
    {
        var world = Worlds.New();
        var journal = new Journal();
        // Passes a ready instance so that Enabled is already false when it is added; awake still
        // runs.
        world.Create("thing").AddComponent(new Recorder { Journal = journal, Enabled = false });
        world.Run(2);
        Assert.Equal(["awake"], journal);
    }

    [Fact]
    public void Objects_added_during_a_step_start_in_the_next_frame()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var spawner = world.Create("spawner").Record(journal, "spawner");
        spawner.OnUpdate = self =>
        {
            // Frame is 1 during the first step, so this fires in the second one only.
            if (world.Time.Frame == 2) world.Create("spawned").Record(journal, "new");
        };
        world.Step(Worlds.Frame);
        journal.Clear();

        world.Step(Worlds.Frame);
        // The new object is awake and shown inside the spawner's update, yet takes no part in this
        // frame's late phase.
        Assert.Equal(["spawner:update", "new:awake", "new:shown", "spawner:late"], journal);

        journal.Clear();
        world.Step(Worlds.Frame);
        Assert.Equal(["new:start", "spawner:update", "new:update", "spawner:late", "new:late"], journal);
    }

    [Fact]
    public void A_component_removing_itself_and_a_sibling_in_its_update_ends_both_that_frame()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var go = world.Create("pair");
        var before = go.Record(journal, "before");
        var killer = go.Record(journal, "killer");
        var sibling = go.Record(journal, "sibling");
        var bystander = world.Create("other").Record(journal, "other");
        world.Step(Worlds.Frame);
        journal.Clear();
        // Set after the first step, so all components have started and updated normally before the
        // removal.
        killer.OnUpdate = self =>
        {
            world.Remove(self);
            world.Remove(sibling);
            // A removal is only marked here; both stay alive until the frame ends, although hidden
            // has already been reported.
            Assert.True(self.IsAlive && sibling.IsAlive);
        };

        world.Step(Worlds.Frame);

        // The sibling comes after the killer and loses its update in this very frame, while
        // "before" had its turn earlier and still gets its late step.
        Assert.Equal(
            ["before:update", "killer:update", "killer:hidden", "sibling:hidden", "other:update",
             "before:late", "other:late", "killer:removed", "sibling:removed"],
            journal);
        Assert.Equal([before], go.Components);
        Assert.False(killer.IsAlive);

        journal.Clear();
        world.Step(Worlds.Frame);
        Assert.Equal(["before:update", "other:update", "before:late", "other:late"], journal);
        Assert.NotNull(bystander);
    }

    [Fact]
    public void A_failing_step_is_logged_and_the_frame_goes_on()
    {
        var sink = new CapturingLogSink();
        // Built by hand instead of through Worlds.New so that the log goes to a sink the test can
        // read.
        var world = new World(new WorldServices { Log = new Log(sink) });
        var journal = new Journal();
        var broken = world.Create("broken").Record(journal, "broken");
        broken.OnUpdate = _ => throw new InvalidOperationException("boom");
        world.Create("fine").Record(journal, "fine");

        world.Run(2);

        // The object after the broken one completes both frames, so the exception stops neither
        // the current frame nor the next.
        Assert.Equal(2, journal.Count(l => l == "fine:late"));
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'broken'") && e.Message.Contains("boom"));
    }
}
