/*
 * Runs the title screen in a stepped world, from Play through the load to the mission and back,
 * and checks which button a key or pad press reaches. Tests of a load first register their own
 * builder for GameScenes.FirstMission, then call OpenTitle, act by click, key or direct call, and
 * check the result. The local title keeps the instance that OpenTitle returned, while the Title
 * property is used after a scene change, when another instance has taken its place. Failure is
 * tried at both stages of a load: in Prepare, where the same title stays, and in Build, where a
 * new title is built.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Scenes;
using Grimfield.Game.Services;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Tests.Title;

[Collection(TitleCollection.Name)]
public sealed class TitleFlowTests : TitleTest
{
    [Fact]
    public void Play_shows_a_rising_bar_then_the_mission_and_its_main_menu_returns_to_the_title()
    {
        // The mission's pieces are generated once per run, so a later load prepares at once: hold this one halfway
        // until the bar has shown it.
        using var seenHalfway = new ManualResetEventSlim();
        // Must come before Play is clicked, so that the load uses the wrapped builder. The real
        // mission builder still does the work once the gate opens.
        World.Scenes.Register(GameScenes.FirstMission, "Mission1", () => new HeldHalfway(new MissionSceneBuilder(1, World.Resources), seenHalfway));
        var title = OpenTitle();
        var group = Find("Loading");
        Assert.False(group.ActiveSelf);

        title.PlayButton!.Click();
        Step();

        Assert.True(group.ActiveInHierarchy);
        Assert.False(title.PlayButton.Interactable);
        var fill = title.LoadingFill!;
        // The first sample is taken right after the click, so the comparison below also covers the
        // bar's first move.
        var seen = new List<float> { fill.FillAmount };
        StepUntil(() =>
        {
            // Checked before sampling, so that values are gathered only while the title is still
            // the active scene.
            if (World.Scenes.ActiveIndex == GameScenes.FirstMission) return true;
            seen.Add(fill.FillAmount);
            // The value is added to the list before the gate opens, so at least one fill above
            // zero is on record before the mission can finish preparing.
            if (fill.FillAmount > 0f) seenHalfway.Set();
            return false;
        }, "the mission scene is shown");

        // Pairs each sample with the next one: 0, 0.4, 0.9 gives (0, 0.4) and (0.4, 0.9). Equal
        // neighbours pass, since many frames may show the same fill.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second >= p.First), "the bar went backwards: " + string.Join(", ", seen));
        Assert.Contains(seen, v => v > 0f && v < 0.9f);
        Assert.Equal("Level 1", Find<UiText>("LevelTitle").Text);
        Assert.Null(World.FindFirst<TitleScreen>());

        Step();
        World.FindFirst<Grimfield.Game.Mission.GameController>()!.MainMenu();
        Step();

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        // Read through Title, because the screen first opened was gone once the mission was shown.
        Assert.Same(Title.PlayButton, Events.Focused);
        Assert.True(Title.PlayButton!.Interactable);
        Assert.False(Find("Loading").ActiveSelf);
    }

    /// <summary>
    /// Reports one half, then blocks its thread until the test signals. Prepare therefore has to
    /// run beside the stepping loop; on the same thread the wait would last its full ten seconds.
    /// The wait's result is ignored, so a bar that never moves ends in a failed assertion and not
    /// in a hang.
    /// </summary>
    private sealed class HeldHalfway(SceneBuilder inner, ManualResetEventSlim release) : SceneBuilder
    {
        public override void Prepare(IProgress<float> progress)
        {
            progress.Report(0.5f);
            release.Wait(TimeSpan.FromSeconds(10));
            inner.Prepare(progress);
        }

        public override void Build(World world) => inner.Build(world);
    }

    /// <summary>
    /// Fails in Build after it has already created an object, so the way back to the title starts
    /// from a half-filled world.
    /// </summary>
    private sealed class BrokenMission : SceneBuilder
    {
        public override void Build(World world)
        {
            world.Create("half a mission");
            throw new InvalidDataException("stage 9 has no ground");
        }
    }

    [Fact]
    public void A_mission_that_cannot_be_built_brings_back_the_title_saying_why()
    {
        // The name given here is the one that opens the message shown to the player.
        World.Scenes.Register(GameScenes.FirstMission, "The first mission", () => new BrokenMission());
        var title = OpenTitle();

        title.PlayButton!.Click();
        // Waiting for just any title would end at once on the old one, so the instance must
        // differ.
        StepUntil(() => World.FindFirst<TitleScreen>() is { } t && t != title, "the title is built again");
        Step();

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        Assert.Equal("The first mission could not be opened (stage 9 has no ground). The details are in the log.", Title.Status!.Message);
        Assert.True(Title.Status.IsVisible);
        Assert.True(Title.PlayButton!.Interactable);
        // The failure has been taken off the scene list by the time the title shows it.
        Assert.Null(World.Scenes.Failure);
    }

    public static TheoryData<string> StartKeys => ["Enter", "Space", "pad A"];

    [Theory]
    [MemberData(nameof(StartKeys))]
    public void The_first_button_has_focus_so_one_key_or_pad_press_plays(string how)
    {
        var title = OpenTitle();
        Assert.Same(title.PlayButton, Events.Focused);

        // The theory passes plain names, which are turned into input here; whatever is neither
        // "pad A" nor "Enter" presses Space.
        if (how == "pad A") Press(PadButton.FaceDown);
        else Press(how == "Enter" ? Key.Enter : Key.Space);

        Assert.NotNull(title.Loading);
        Assert.Equal(GameScenes.FirstMission, title.Loading.SceneIndex);
    }

    [Fact]
    public void Escape_and_pad_B_on_the_title_do_nothing()
    {
        var title = OpenTitle();

        Press(Key.Escape);
        Press(PadButton.FaceRight);
        // Ten steps leave room for a late reaction, such as a load that begins a few frames after
        // the key.
        Step(10);

        Assert.False(Platform.QuitRequested);
        Assert.Null(title.Loading);
        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        Assert.Same(title, Title);
        Assert.Same(title.PlayButton, Events.Focused);
    }

    [Fact]
    public void Quit_is_a_button()
    {
        OpenTitle();
        Find<UiButton>("QuitButton").Click();
        // No step lies between the click and this check, so the request has to be made inside the
        // click handler.
        Assert.True(Platform.QuitRequested);
    }

    [Fact]
    public void A_pointer_click_on_the_drawn_Play_button_plays()
    {
        var title = OpenTitle();
        // Goes through a screen position instead of calling Click, so the button must be found
        // where it is drawn.
        ClickAt(title.PlayButton!.CanvasRect.Center);
        Assert.NotNull(title.Loading);
    }

    [Fact]
    public void Services_opens_over_the_title_takes_the_keys_and_gives_them_back_when_closed()
    {
        var title = OpenTitle();
        var services = Find<UiButton>("ServicesButton");
        Assert.Equal("Services", services.GameObject.Children[0].GetComponent<UiText>()!.Text);

        services.Click();
        Step();

        var screen = World.FindFirst<ServicesDebugScreen>();
        Assert.NotNull(screen);
        Assert.False(title.MenuPanel!.ActiveInHierarchy);
        Assert.NotNull(Events.Focused);
        Assert.False(IsUnder(Events.Focused, title.GameObject), "focus stayed on the hidden title");

        // Enter now presses the services screen's own button, not Play behind it.
        Press(Key.Enter);
        Assert.Null(title.Loading);

        screen.Back();
        Step(2);

        Assert.True(title.MenuPanel.ActiveInHierarchy);
        // Focus returns to the button that opened the screen, not to Play, which has it when the
        // title first opens.
        Assert.Same(services, Events.Focused);
        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_dialog_over_the_title_takes_the_focus_so_Enter_cannot_start_a_mission_behind_it()
    {
        var title = OpenTitle();
        var answered = 0;
        var dialog = UiBuilder.Canvas(World, "Dialog", sortOrder: 500).GameObject;
        UiBuilder.Button(dialog, "OkButton", "OK", Vector2.Zero, new Vector2(200, 80), () => answered++);
        // The dialog needs a step to take the focus before Enter is pressed.
        Step();

        Press(Key.Enter);

        Assert.Equal(1, answered);
        Assert.Null(title.Loading);

        World.Remove(dialog);
        Step(2);
        Assert.Same(title.PlayButton, Events.Focused);
    }

    [Fact]
    public void A_click_on_empty_space_does_not_leave_the_keyboard_without_focus()
    {
        var title = OpenTitle();
        ClickAt(new Vector2(60, 1000));
        Step();
        Assert.Same(title.PlayButton, Events.Focused);
    }

    [Fact]
    public void A_mission_that_cannot_load_lets_the_player_try_again()
    {
        World.Scenes.Register(GameScenes.FirstMission, "Broken", () => new FailingScene());
        var title = OpenTitle();

        title.Play();
        // Loading going back to null is the sign that the title has noticed the failure and can be
        // used again.
        StepUntil(() => title.Loading is null, "the failed load is noticed");

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        Assert.StartsWith("Loading failed", title.LoadingText!.Text);
        Assert.True(title.PlayButton!.Interactable);
        Assert.Same(title.PlayButton, Events.Focused);
        Assert.Contains(Logs.Lines, l => l.Contains("Loading scene 1 failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Climbs from the component's own object through its parents, so the root counts as being
    /// under itself. The climb ends with false at an object that has no parent.
    /// </summary>
    private static bool IsUnder(Component c, GameObject root)
    {
        for (var go = c.GameObject; go is not null; go = go.Parent)
            if (go == root) return true;
        return false;
    }

    private sealed class FailingScene : SceneBuilder
    {
        public override void Prepare(IProgress<float> progress) => throw new InvalidDataException("the mission's data is broken");
        public override void Build(World world) { }
    }
}
