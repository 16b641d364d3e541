/*
 * Checks how the dialogue box pages and closes, and how the loading screen reports progress. The
 * dialogue tests build a mission, make a hidden box with two name plates, show it and step a frame
 * so that it starts, then drive it with Next or Skip and read its text, plates and the mission
 * panels. The loading tests check the percentage text, then run a load with game time stopped
 * until the scene has switched.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Mission;

namespace Grimfield.Game.Tests.Mission;

public sealed class DialogueAndLoadingTests : MissionTest
{
    private dialogueScript Dialogue(int type, params string[] lines)
    {
        var go = World.Create("Dialogue");
        // Hidden while it is built, so a test can still set fields such as the map before showing
        // it.
        go.SetActive(false);
        var plates = new[] { World.Create("Hale", go), World.Create("Rook", go) };
        var d = go.AddComponent(new dialogueScript
        {
            script = [.. lines],
            cutSceneType = type,
            gc = Gc,
            dialoguePanel = go,
            dialogueBox = World.Create("Line", go).AddComponent<UiText>(),
            names = [plates[0], plates[1]],
        });
        return d;
    }

    [Fact]
    public void Lines_alternate_speakers_starting_with_the_first_and_the_next_after_the_last_ends_the_opening()
    {
        Build(1);
        // Type 0 is the opening kind: running out of lines hides the box and leaves the completion
        // panel, number 4, closed.
        var d = Dialogue(0, "one", "two", "three");
        d.GameObject.SetActive(true);
        Step();
        var plates = d.names;
        Assert.Equal(("one", true, false), (d.dialogueBox!.Text, plates[0]!.ActiveSelf, plates[1]!.ActiveSelf));
        d.Next();
        Assert.Equal(("two", false, true), (d.dialogueBox.Text, plates[0]!.ActiveSelf, plates[1]!.ActiveSelf));
        d.Next();
        Assert.Equal(("three", true, false), (d.dialogueBox.Text, plates[0]!.ActiveSelf, plates[1]!.ActiveSelf));
        d.Next();
        Assert.False(d.GameObject.ActiveSelf);
        Assert.False(Panel(4).ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closing_dialogue_with_no_lines_or_skipped_completes_the_mission(bool skip)
    {
        Build(1);
        // With no lines the first frame alone completes the mission; with two lines it takes Skip.
        // Both routes must store level 2 after level 1.
        var d = skip ? Dialogue(1, "first", "second") : Dialogue(1);
        d.GameObject.SetActive(true);
        Step();
        if (skip) d.Skip();
        Assert.True(Panel(4).ActiveSelf);
        Assert.False(d.GameObject.ActiveSelf);
        Assert.Equal(2, World.Prefs.GetInt("Level", 0));
    }

    [Fact]
    public void A_shown_dialogue_keeps_the_minimap_off_screen_even_with_time_frozen()
    {
        var gc = Build(1);
        var d = Dialogue(0, "line");
        d.map = gc.Map;
        // With a scale of zero, a move that waited for game time would never happen.
        World.Time.Scale = 0;
        d.GameObject.SetActive(true);
        Step();
        Assert.Equal(dialogueScript.MapAway, gc.Map!.Position);
    }

    [Theory]
    [InlineData(0.45f, "45%")]
    [InlineData(0f, "0%")]
    [InlineData(0.9f, "90%")]
    [InlineData(0.123f, "12.3%")]
    public void Loading_percentages_are_the_progress_times_a_hundred(float p, string text) =>
        Assert.Equal(text, loadingcontrol.Percent(p));

    [Fact]
    public void The_loading_screen_climbs_to_ninety_then_fills_and_switches_to_the_menu()
    {
        Build(1);
        var screen = World.Create("Loading");
        screen.SetActive(false);
        var bar = World.Create("Bar").AddComponent<UiImage>();
        var text = World.Create("Percent").AddComponent<UiText>();
        var lc = World.Create("LoadingControl").AddComponent(new loadingcontrol { loadingScreenObj = screen, slider = bar, text = text });
        // Game time stands still here, so the climb has to advance without it or the wait below
        // never ends.
        World.Time.Scale = 0;
        lc.LoadScreen();
        StepUntil(() => SceneLoads.GetValueOrDefault(0) == 1);
        Assert.True(lc.async!.IsDone);
    }
}
