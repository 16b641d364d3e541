/*
 * Covers the message strip on the title screen and its two sources: the preference store, which
 * can hold a one-time notice and a lasting warning, and MenuNotice, where other code posts
 * messages before the title opens. The store's notice and posted messages are used up by the first
 * title that shows them, while a warning is followed step by step. The last class runs the whole
 * path, from a level table that cannot be parsed, through a failed mission load, back to a title
 * that shows the reason.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Tests.Title;

[Collection(TitleCollection.Name)]
public sealed class StatusStripStoreTests() : TitleTest(new NoticeStore { Notice = DamagedLine })
{
    private const string DamagedLine = "Your saved progress was damaged; it was set aside and a fresh save begun.";

    // The cast holds because the constructor hands a NoticeStore to the base class as its store.
    private NoticeStore Store => (NoticeStore)Prefs;
    // Looked up on each use, because a scene change builds a new title with a new strip.
    private StatusStrip Strip => Title.Status!;

    [Fact]
    public void Nothing_to_say_hides_the_strip()
    {
        // This class's own store already holds the damage notice, so the silent case needs a
        // separate title on a store without one.
        using var plain = new PlainTitle();
        var strip = plain.Open();
        Assert.False(strip.IsVisible);
        Assert.Equal("", strip.Message);
    }

    [Fact]
    public void The_damaged_save_notice_shows_on_the_first_title_and_not_again_for_the_same_store()
    {
        OpenTitle();
        Assert.True(Strip.IsVisible);
        Assert.Equal(DamagedLine, Strip.Label.Text);
        Assert.False(Strip.IsWarning);

        World.Prefs.SetInt(Grimfield.Game.Progress.ProgressKeys.Level, 1);
        World.Scenes.Load(GameScenes.FirstMission);
        // A second title on the same store. The first one has used up the notice, so the strip
        // stays hidden.
        OpenTitle();
        Assert.False(Strip.IsVisible);
    }

    [Fact]
    public void A_saving_warning_shows_in_red_while_it_lasts_and_goes_when_saving_works_again()
    {
        OpenTitle();
        // Set while the title is already open; one step is enough for the strip to pick it up,
        // with no reload.
        Store.Warning = "Cannot save your progress: the disk is full.";
        Step();

        Assert.True(Strip.IsWarning);
        Assert.StartsWith("Cannot save your progress: the disk is full.", Strip.Label.Text, StringComparison.Ordinal);
        // The warning goes first and the notice stays behind it, so clearing the warning brings
        // the notice back alone.
        Assert.Contains(DamagedLine, Strip.Message, StringComparison.Ordinal);
        Assert.Equal(StatusStrip.WarningColor, Strip.Edge.Color);

        Store.Warning = null;
        Step();
        Assert.False(Strip.IsWarning);
        Assert.Equal(DamagedLine, Strip.Message);
        Assert.Equal(UiSkin.Accent, Strip.Edge.Color);
    }

    [Fact]
    public void The_strip_sits_above_the_title_and_never_over_a_button()
    {
        OpenTitle();
        Store.Warning = "Cannot save your progress.";
        Step();

        var strip = Strip.Bar.GetComponent<RectTransform>()!.CanvasRect;
        var title = Find<RectTransform>("Title").CanvasRect;
        // Y grows downwards, so Y plus height is the strip's lower edge. It may reach up to 20
        // units into the title's box: with the title at 200, an edge at 220 passes and 221 fails.
        // The buttons below get no such allowance.
        Assert.True(strip.Y + strip.Height <= title.Y + 20, $"strip {strip} runs into the title {title}");
        foreach (var name in new[] { "PlayButton", "ServicesButton", "QuitButton" })
        {
            var button = Find<RectTransform>(name).CanvasRect;
            Assert.True(strip.Y + strip.Height < button.Y, $"strip {strip} covers {name} {button}");
        }
    }

    /// <summary>A title on a store that has nothing to report.</summary>
    private sealed class PlainTitle : TitleTest
    {
        public StatusStrip Open() => OpenTitle().Status!;
    }
}

[Collection(TitleCollection.Name)]
public sealed class StatusStripMenuNoticeTests : TitleTest
{
    [Fact]
    public void A_posted_message_shows_once_with_its_lines_on_one_line()
    {
        MenuNotice.Post("The level table content/db.json has no level 9.");
        MenuNotice.Post("Second problem.");
        var strip = OpenTitle().Status!;

        Assert.True(strip.IsVisible);
        // Separate posts are joined in the order they came, with a spaced dot in place of a line
        // break.
        Assert.Equal("The level table content/db.json has no level 9.   ·   Second problem.", strip.Label.Text);
        Assert.DoesNotContain('\n', strip.Label.Text);

        // Loading the menu again builds a new title; the messages were taken by the first, so
        // nothing is left to show.
        World.Scenes.Load(GameScenes.Menu);
        Step();
        Assert.False(Title.Status!.IsVisible);
    }

    [Fact]
    public void A_message_too_long_for_the_window_shrinks_and_ends_in_an_ellipsis()
    {
        // Twelve times 32 characters gives 384, too long for the strip even after shrinking, so
        // both the smaller font and the cut are needed.
        MenuNotice.Post(string.Concat(Enumerable.Repeat("The level table cannot be read. ", 12)));
        var strip = OpenTitle().Status!;

        Assert.EndsWith("…", strip.Label.Text, StringComparison.Ordinal);
        var width = strip.Label.GameObject.GetComponent<RectTransform>()!.CanvasRect.Width;
        // Measured at the size the label ended up with, so the shortened text must fit its own
        // box.
        Assert.True(TextLayout.Measure(strip.Label.Text, strip.Label.FontSize) <= width);
        Assert.True(strip.Label.FontSize < 30);
    }
}

/// <summary>A mission whose level table is broken sends the player back to the title, which says why.</summary>
[Collection(TitleCollection.Name)]
public sealed class LevelTableErrorTests() : TitleTest(resources: new TextResources(BrokenContent.Folder))
{
    [Fact]
    public void A_broken_level_table_returns_to_the_title_with_its_message()
    {
        OpenTitle();
        World.Scenes.Register(GameScenes.FirstMission, "Mission1", () => new ControllerScene());

        World.Scenes.Load(GameScenes.FirstMission);
        Step(2);

        Assert.Equal(GameScenes.Menu, World.Scenes.ActiveIndex);
        // Read only after the return, since the title opened at the start went away with its
        // scene.
        var strip = Title.Status!;
        Assert.True(strip.IsVisible);
        Assert.Contains("not valid JSON", strip.Message, StringComparison.Ordinal);
        Assert.Contains("db.json", strip.Message, StringComparison.Ordinal);
    }

    private sealed class ControllerScene : SceneBuilder
    {
        /// <summary>
        /// Only the controller is built, and loading starts during the build, so the broken table
        /// is the one thing that can send the player back.
        /// </summary>
        public override void Build(World world) => world.Create("GameController").AddComponent<GameController>().LoadCurrentLevelData();
    }

    private static class BrokenContent
    {
        /// <summary>
        /// The static initializer runs when Folder is first read, which is while the base
        /// constructor's arguments are worked out, so the file exists before the world uses it.
        /// </summary>
        public static readonly string Folder = Make();

        private static string Make()
        {
            // Beside the test build, overwritten on each run, so nothing piles up in the temp folder.
            var dir = Path.Combine(AppContext.BaseDirectory, "broken-content");
            Directory.CreateDirectory(dir);
            // The text stops after "stage":, so the parser fails on syntax, which is what the "not
            // valid JSON" message reports.
            File.WriteAllText(Path.Combine(dir, "db.json"), "[{\"id\": 1, \"stage\": ");
            return dir;
        }
    }
}
