/*
 * Checks the strip of text at the top of the menu: which messages reach it, for how long, and
 * whether they fit. The store supplies a Notice, shown on the first menu, and a Warning, which the
 * strip follows while the menu runs; MenuNotice holds posted messages until a menu shows them. A
 * scene that fails while it loads must also bring the menu back with the reason on the strip.
 * Loading a scene replaces the menu, so the strip is fetched again after a load.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Tests.Menu;

/// <summary>
/// Hands MenuTest a NoticeStore that already carries a notice, so a menu opened by this class has
/// something to say from the start.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class StatusStripStoreTests() : MenuTest(new NoticeStore { Notice = DamagedLine })
{
    private const string DamagedLine = "Your saved progress was damaged; it was set aside and a fresh save begun.";

    // The cast holds because Prefs is the NoticeStore given to the base constructor; tests use it
    // to change Warning while the menu runs.
    private NoticeStore Store => (NoticeStore)Prefs;
    private StatusStrip Strip => Screen.Status!;

    [Fact]
    public void Nothing_to_say_hides_the_strip()
    {
        // This class's own store has a notice, so the silent case needs a second menu with a plain
        // store.
        using var plain = new PlainMenu();
        var strip = plain.Open();
        Assert.False(strip.IsVisible);
        Assert.Equal("", strip.Message);
    }

    [Fact]
    public void The_damaged_save_notice_shows_on_the_first_menu_and_not_again_for_the_same_store()
    {
        OpenMenu();
        Assert.True(Strip.IsVisible);
        Assert.Equal(DamagedLine, Strip.Label.Text);
        Assert.False(Strip.IsWarning);

        World.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.Level, 1);
        World.Scenes.Load(GameScenes.FirstMission);
        OpenMenu();
        Assert.False(Strip.IsVisible);
    }

    [Fact]
    public void A_saving_warning_shows_in_red_while_it_lasts_and_goes_when_saving_works_again()
    {
        OpenMenu();
        Store.Warning = "Cannot save your progress: the disk is full.";
        Step();

        Assert.True(Strip.IsWarning);
        Assert.StartsWith("Cannot save your progress: the disk is full.", Strip.Label.Text, StringComparison.Ordinal);
        // The warning goes in front of the notice and doesn't replace it, so the notice is still
        // there when the warning ends.
        Assert.Contains(DamagedLine, Strip.Message, StringComparison.Ordinal);
        Assert.Equal(StatusStrip.WarningColor, Strip.Edge.Color);

        Store.Warning = null;
        Step();
        Assert.False(Strip.IsWarning);
        Assert.Equal(DamagedLine, Strip.Message);
        Assert.Equal(UiSkin.Accent, Strip.Edge.Color);
    }

    // The longest the store says at start: both files damaged, on a long data folder path, and saving fails.
    private const string TwoFileNotice =
        "Your saved progress could not be used (its checksum does not match its contents) and was kept as "
        + "progress.dat.damaged-9223372036854775807, nor could its backup (its format version 9 is not one this build reads); "
        + "the game starts with fresh progress.";

    private const string LongWarning =
        "Progress cannot be saved in /home/someone-with-a-long-name/.local/share/Grimfield (Access to the path "
        + "'/home/someone-with-a-long-name/.local/share/Grimfield/progress.dat.*.tmp' is denied); playing on, and saving again once it can.";

    [Theory]
    [InlineData(TwoFileNotice)]
    [InlineData(LongWarning)]
    public void The_whole_two_file_notice_or_a_long_saving_warning_can_be_read(string message)
    {
        OpenMenu();
        // Just one source is filled. For LongWarning the null clears the notice given at
        // construction, which would otherwise be added to the text and break the exact match
        // below.
        Strip.StoreNotice = message == TwoFileNotice ? message : null;
        Store.Warning = message == LongWarning ? message : null;
        Step();

        Assert.DoesNotContain('…', Strip.Label.Text);
        Assert.Equal(message, Strip.Label.Text);
        var label = Strip.Label.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var lines = new List<TextLine>();
        // Wraps the label's text again at its own size and width to count its lines; the count
        // times the line height must then fit the label.
        TextLayout.Wrap(Strip.Label.Text, Strip.Label.FontSize, false, label.Width, true, lines);
        Assert.InRange(lines.Count, 2, StatusStrip.MaxLines);
        Assert.True(lines.Count * UiSystem.TextMeasurer.LineHeight(Strip.Label.FontSize) <= label.Height,
            $"{lines.Count} lines at {Strip.Label.FontSize} do not fit in {label}");
    }

    [Theory]
    [InlineData("Cannot save your progress.")]
    [InlineData(LongWarning + " " + TwoFileNotice)]
    public void The_strip_sits_above_the_top_bar_and_never_over_a_button(string warning)
    {
        OpenAgreedMenu();
        Store.Warning = warning;
        Step();

        var strip = Strip.Bar.GetComponent<RectTransform>()!.CanvasRect;
        var bar = Find<RectTransform>("TopBar").CanvasRect;
        // Y grows downwards, so Y + Height is the strip's lower edge; it may touch the bar but
        // must end clear of the buttons.
        Assert.True(strip.Y + strip.Height <= bar.Y, $"strip {strip} runs into the top bar {bar}");
        foreach (var name in new[] { "PlayButton", "ExitButton", "ServicesButton" })
        {
            var button = Find<RectTransform>(name).CanvasRect;
            Assert.True(strip.Y + strip.Height < button.Y, $"strip {strip} covers {name} {button}");
        }
    }

    /// <summary>A title on a store that has nothing to report.</summary>
    private sealed class PlainMenu : MenuTest
    {
        public StatusStrip Open() => OpenMenuStrip();
    }
}

/// <summary>
/// Runs on MenuTest's default store. Messages are posted before the menu opens, and the strip takes
/// them up then.
/// </summary>
[Collection(MenuCollection.Name)]
public sealed class StatusStripMenuNoticeTests : MenuTest
{
    [Fact]
    public void A_posted_message_shows_once_with_its_lines_on_one_line()
    {
        MenuNotice.Post("The level table content/db.json has no level 9.");
        MenuNotice.Post("Second problem.");
        var strip = OpenMenuStrip();

        Assert.True(strip.IsVisible);
        Assert.Equal("The level table content/db.json has no level 9.   ·   Second problem.", strip.Label.Text);
        Assert.DoesNotContain('\n', strip.Label.Text);

        // Loading the menu again shows nothing, since a posted message is used up by its first
        // showing.
        World.Scenes.Load(GameScenes.Menu);
        Step();
        Assert.False(Screen.Status!.IsVisible);
    }

    [Fact]
    public void A_message_too_long_for_three_lines_shrinks_and_ends_in_an_ellipsis()
    {
        // 40 repeats of 32 characters make 1280, too many for MaxLines even at the reduced font
        // size.
        MenuNotice.Post(string.Concat(Enumerable.Repeat("The level table cannot be read. ", 40)));
        var strip = OpenMenuStrip();

        Assert.EndsWith("…", strip.Label.Text, StringComparison.Ordinal);
        var label = strip.Label.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        var lines = new List<TextLine>();
        TextLayout.Wrap(strip.Label.Text, strip.Label.FontSize, false, label.Width, true, lines);
        Assert.Equal(StatusStrip.MaxLines, lines.Count);
        Assert.True(strip.Label.FontSize < 30);
    }

    [Fact]
    public void A_message_that_fits_one_line_keeps_the_strip_one_line_high()
    {
        MenuNotice.Post("The level table content/db.json has no level 9.");
        var strip = OpenMenuStrip();
        Assert.Equal(StatusStrip.Height, strip.Bar.GetComponent<RectTransform>()!.CanvasRect.Height);
        Assert.Equal(30, strip.Label.FontSize);
    }

    [Fact]
    public void A_scene_that_throws_while_it_builds_brings_the_menu_back_saying_which_and_why()
    {
        OpenMenu();
        // Registers a failing builder at the mission's index; the name given here is the one the
        // strip and the log report.
        World.Scenes.Register(GameScenes.FirstMission, "Mission1", () => new ThrowingScene());

        World.Scenes.Load(GameScenes.FirstMission);
        Step();

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        var strip = Screen.Status!;
        Assert.True(strip.IsVisible);
        Assert.Equal("Mission1 could not be opened (the stage has no ground). The details are in the log.", strip.Message);
        Assert.Contains(Logs.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Mission1 (scene 1) could not be built", StringComparison.Ordinal));
    }

    private sealed class ThrowingScene : SceneBuilder
    {
        public override void Build(World world)
        {
            // An object is made before the throw, so the failure comes with the scene partly
            // built.
            world.Create("half a stage");
            throw new InvalidDataException("the stage has no ground");
        }
    }
}

/// <summary>A mission whose level table is broken sends the player back to the menu, which says why.</summary>
[Collection(MenuCollection.Name)]
public sealed class LevelTableErrorTests() : MenuTest(resources: new TextResources(BrokenContent.Folder))
{
    [Fact]
    public void A_broken_level_table_returns_to_the_menu_with_its_message()
    {
        OpenMenu();
        World.Scenes.Register(GameScenes.FirstMission, "Mission1", () => new ControllerScene());

        World.Scenes.Load(GameScenes.FirstMission);
        Step(2);

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        var strip = Screen.Status!;
        Assert.True(strip.IsVisible);
        Assert.Contains("not valid JSON", strip.Message, StringComparison.Ordinal);
        Assert.Contains("db.json", strip.Message, StringComparison.Ordinal);
    }

    private sealed class ControllerScene : SceneBuilder
    {
        /// <summary>
        /// The level table is read inside Build, so the broken JSON is met while the scene loads.
        /// </summary>
        public override void Build(World world) => world.Create("GameController").AddComponent<GameController>().LoadCurrentLevelData();
    }

    private static class BrokenContent
    {
        /// <summary>
        /// Set up no later than its first use as the base constructor's argument, so db.json is on
        /// disk before TextResources gets the folder.
        /// </summary>
        public static readonly string Folder = Make();

        private static string Make()
        {
            // Beside the test build, overwritten on each run, so nothing piles up in the temp folder.
            var dir = Path.Combine(AppContext.BaseDirectory, "broken-content");
            Directory.CreateDirectory(dir);
            // The text stops after "stage": with the object and the array still open, so it can't
            // be parsed as JSON.
            File.WriteAllText(Path.Combine(dir, "db.json"), "[{\"id\": 1, \"stage\": ");
            return dir;
        }
    }
}
