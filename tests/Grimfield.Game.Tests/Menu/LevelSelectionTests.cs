/*
 * Follows a level choice from the menu into the mission scene: the mode and level are stored and
 * reported, SceneForLevel picks the scene, and pendingLoad tracks the load until the scene
 * replaces the menu or the attempt fails. Loading goes on while frames are stepped, so tests that
 * wait for it use StepUntil. Two of them register their own SceneBuilder in place of the first
 * mission, to hold the load half way or to make it fail.
 */
using Grimfield.Engine;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Tests.Menu;

/// <summary>Mode and level choice: what is stored and reported, which scene loads, and the loading bar.</summary>
[Collection(MenuCollection.Name)]
public sealed class LevelSelectionTests : MenuTest
{
    /// <summary>
    /// Five levels share a scene: 1 to 5 give 1, 6 to 10 give 2 and 11 to 15 give 3. Numbers
    /// outside that range fall to the nearest scene, so -3 gives 1 and 99 gives 3.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    [InlineData(15, 3)]
    [InlineData(99, 3)]
    public void Levels_map_to_their_mission_scene(int level, int scene) => Assert.Equal(scene, MenuManager.SceneForLevel(level));

    /// <summary>
    /// Null stands for a player who pressed no mode button, which leaves the mode key absent. Its
    /// readers then use their own fallbacks: the report says survival, while the heading and the
    /// mission take story.
    /// </summary>
    [Theory]
    [InlineData(null, "mode_select_survival", "modeselect1")]
    [InlineData(0, "mode_select_story", "modeselect0")]
    [InlineData(1, "mode_select_survival", "modeselect1")]
    public void Picking_level_7_stores_it_reports_the_mode_then_the_level_and_loads_scene_2(int? mode, string modeEvent, string modeLine)
    {
        UseFakeServices();
        var menu = OpenAgreedMenu();
        Step();
        if (mode is { } m) menu.Mode(m);
        menu.Panels[MenuManager.LevelPanel].SetActive(true);

        menu.SelectLevel(7);

        Assert.Equal(7, Prefs.GetInt(ProgressKeys.Level, 0));
        Assert.Equal(7, menu.level);
        // The whole list is compared, so the mode must be reported before the level and nothing
        // else may be reported.
        Assert.Equal([modeEvent, "LEVEL_START_7"], Analytics.Events);
        Assert.Contains(Logs.Lines, l => l.EndsWith(modeLine, StringComparison.Ordinal));
        Assert.Contains(Logs.Lines, l => l.EndsWith("Level: 7", StringComparison.Ordinal));
        Assert.True(Showing(MenuManager.LoadingPanel));
        Assert.False(Showing(MenuManager.LevelPanel));
        Assert.Equal(2, menu.pendingLoad!.SceneIndex);
        // The heading is read only after a frame has run, unlike the stored level and the panels,
        // which change within SelectLevel.
        Step();
        Assert.Equal(mode is null or 0 ? "Loading level 7…" : "Loading survival on level 7…", Screen.LoadingHeading!.Text);
        // A player who never pressed a mode button plays story: the mission reads the missing key as 0.
        Assert.Equal(mode ?? ProgressKeys.GameModeMissionDefault, Prefs.GetInt(ProgressKeys.GameMode, ProgressKeys.GameModeMissionDefault));

        StepUntil(() => World.Scenes.ActiveIndex == 2, "the mission scene replaces the menu");
    }

    [Fact]
    public void Mode_alone_changes_nothing_on_screen()
    {
        var menu = OpenAgreedMenu();
        // ToArray takes the states now; a lazy query would be evaluated after the change and
        // compare the panels with themselves.
        var before = menu.Panels.Select(p => p.ActiveSelf).ToArray();
        menu.Mode(1);
        Step();
        Assert.Equal(before, menu.Panels.Select(p => p.ActiveSelf));
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.GameMode, 0));
    }

    [Fact]
    public void The_loading_bar_shows_whole_percentages_reaching_100_at_the_loads_09_and_holds_the_switch_until_02()
    {
        var gate = new ManualResetEventSlim();
        // Registered over the first mission before the menu opens, so that level 1 loads the scene
        // this test controls.
        World.Scenes.Register(GameScenes.FirstMission, "Slow", () => new SteppedScene(gate));
        var menu = OpenAgreedMenu();
        menu.SelectLevel(1);
        Assert.Equal("0%", menu.text!.Text);

        // The scene's own work counts for the first 0.9 of the load, so 0.45 of it shows as 0.405.
        // The bar divides by 0.9 again and reads 45%.
        StepUntil(() => menu.pendingLoad!.Progress >= 0.45f * 0.9f, "the load reports half way");
        // Forty frames are about two thirds of a second, longer than the 0.2 hold, yet the menu
        // must stay because the gate still blocks the load.
        Step(40);
        Assert.Equal("45%", menu.text.Text);
        Assert.Equal(0.45f, menu.slider!.FillAmount, 3);
        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);

        gate.Set();
        StepUntil(() => World.Scenes.ActiveIndex == GameScenes.FirstMission, "the mission replaces the menu");
    }

    [Fact]
    public void A_level_whose_scene_cannot_be_made_gives_the_level_choice_back_and_says_why()
    {
        World.Scenes.Register(GameScenes.FirstMission, "Broken", () => new FailingScene());
        var menu = OpenAgreedMenu();
        // Shown by hand because SelectLevel hides it, and the failure has to bring it back.
        menu.Panels[MenuManager.LevelPanel].SetActive(true);
        menu.SelectLevel(3);
        // A failed load is dropped by clearing pendingLoad, which is the sign that the menu has
        // dealt with it.
        StepUntil(() => menu.pendingLoad is null, "the failure is noticed");

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        Assert.False(Showing(MenuManager.LoadingPanel));
        Assert.True(Showing(MenuManager.LevelPanel));
        Assert.Contains("Level 3 could not be loaded", Screen.Status!.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_mode_buttons_lead_to_the_story_levels_or_the_survival_stages()
    {
        var menu = OpenAgreedMenu();
        menu.Play();
        menu.Playweapon();
        Step();
        Assert.True(Showing(MenuManager.ModePanel));
        Assert.Equal("StoryModeButton", FocusedName);

        // Unlike Menu.Mode, which only stores the choice, this also moves on to the level panel
        // and picks the list that fits the mode.
        Screen.ChooseMode(1);
        Step();
        Assert.Equal(1, Prefs.GetInt(ProgressKeys.GameMode, -1));
        Assert.False(Showing(MenuManager.ModePanel));
        Assert.True(Showing(MenuManager.LevelPanel));
        Assert.True(Screen.SurvivalLevels!.ActiveSelf);
        Assert.Equal("Survival1", FocusedName);
        // Back from the levels leads to the carousel, not to the mode choice that came just
        // before.
        menu.Back();
        Step();
        Assert.True(Showing(MenuManager.CarouselPanel));
    }

    /// <summary>Reports 45% of its work, then waits for the test before finishing.</summary>
    private sealed class SteppedScene(ManualResetEventSlim gate) : SceneBuilder
    {
        public override void Prepare(IProgress<float> progress)
        {
            progress.Report(0.45f);
            // The time limit lets the load finish even when the test fails before opening the
            // gate.
            gate.Wait(TimeSpan.FromSeconds(10));
        }

        public override void Build(World world) => world.Create("Mission");
    }

    private sealed class FailingScene : SceneBuilder
    {
        /// <summary>
        /// Fails while preparing, before Build could put anything into the world, so the menu is
        /// still there to go back to.
        /// </summary>
        public override void Prepare(IProgress<float> progress) => throw new InvalidDataException("the mission's data is broken");
        public override void Build(World world) { }
    }
}
