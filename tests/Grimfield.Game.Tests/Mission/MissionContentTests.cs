/*
 * Checks that the shipped stage and dialogue content loads with the amounts the mission relies on,
 * and that damaged content is refused with a message that leads to the bad entry. The first two
 * tests read the content directory beside the test binaries through the shared Shipped resources.
 * The others write a damaged or incomplete copy under a temporary root and point a second
 * TextResources at it. Messages name paths under "content/" even when the root is that temporary
 * directory, so the expected texts hold no machine-specific path.
 */
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Scenes.Content;

namespace Grimfield.Game.Tests.Mission;

public sealed class MissionContentTests : IDisposable
{
    private static readonly TextResources Shipped = new(Path.Combine(AppContext.BaseDirectory, "content"));
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the Guid gives every case
    /// its own directory and cases can't see one another's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "grimfield-stages-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that read only the shipped content never create the directory, and deleting a
        // missing one would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    [Theory]
    [InlineData(1, Setting.Farmland, 6)]
    [InlineData(2, Setting.Forest, 16)]
    [InlineData(3, Setting.Town, 29)]
    public void Each_scene_has_five_distinct_stages_with_enough_enemies_for_their_targets(int scene, Setting setting, int firstTarget)
    {
        var content = SceneContent.Load(Shipped, scene);
        Assert.Equal(setting, content.Setting);
        Assert.Equal(5, content.Stages.Count);
        Assert.NotEmpty(content.Spawners);
        // The comparison is strict: with a first target of 6, stage 1 needs at least 7 enemies.
        Assert.True(content.Stage(1).Enemies.Count > firstTarget);
        // stages stand apart: their start points are far from each other, their skies their own
        for (var a = 0; a < 5; a++)
            for (var b = a + 1; b < 5; b++)
                Assert.True((content.Stages[a].Start - content.Stages[b].Start).Length() > 30, $"stages {a + 1} and {b + 1} overlap");
        // Five distinct values among five stages means no two stages share a sky.
        Assert.Equal(5, content.Stages.Select(s => s.Sky).Distinct().Count());
        Assert.All(content.Stages, s => Assert.True(s.Props.Count >= 6 && s.AmmoCrates.Count > 0 && s.Items.Count > 0 && s.Health.Count > 0 && s.Barrels.Count > 0));
    }

    [Fact]
    public void The_dialogue_gives_every_scene_an_opening_and_five_closings_for_two_speakers()
    {
        var dialogue = DialogueContent.Load(Shipped);
        Assert.Equal(["Hale", "Rook"], dialogue.Speakers);
        foreach (var scene in new[] { 1, 2, 3 })
        {
            Assert.NotEmpty(dialogue.For(scene).Opening);
            Assert.Equal(5, dialogue.For(scene).Closing.Count);
        }
    }

    [Theory]
    [InlineData("""{"kind":"zombie","x":1,"z":2,"waypoints":[[1,2]]}""", "content/stages/scene1.json: stage 2 (orchard), enemy 1: 'zombie' is not an enemy kind")]
    [InlineData("""{"kind":"wolf","x":900,"z":2,"waypoints":[[1,2]]}""", "content/stages/scene1.json: stage 2 (orchard), enemy 1: \"x\" is 900; it must be from -75 to 75")]
    [InlineData("""{"kind":"wolf","x":1,"z":2,"waypoints":[]}""", "content/stages/scene1.json: stage 2 (orchard), enemy 1: needs at least one waypoint")]
    public void A_broken_stage_entry_is_reported_with_its_file_and_entry(string enemy, string message)
    {
        var text = File.ReadAllText(Shipped.PathOf(SceneContent.ResourceName(1)));
        var orchard = text.IndexOf("\"orchard\"", StringComparison.Ordinal);
        // Searching from the orchard's position finds that stage's enemy list and not an earlier
        // stage's. The search is literal, so the spacing inside "enemies": [ has to match the
        // shipped file.
        var enemies = text.IndexOf("\"enemies\": [", orchard, StringComparison.Ordinal) + "\"enemies\": [".Length;
        // The bad entry goes in front of the existing ones and so becomes enemy 1, the number the
        // messages expect. The comma after it relies on the orchard already having at least one
        // enemy.
        var broken = text[..enemies] + enemy + "," + text[enemies..];
        Directory.CreateDirectory(Path.Combine(_root, "stages"));
        File.WriteAllText(Path.Combine(_root, "stages", "scene1.json"), broken);

        var e = Assert.Throws<ContentException>(() => SceneContent.Load(new TextResources(_root), 1));
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ not json", "content/stages/scene2.json: not valid JSON at line 1")]
    [InlineData("""{"scene":2,"setting":"swamp","stages":[],"survival":{"spawners":[]}}""", "setting 'swamp' is not one of")]
    [InlineData("""{"scene":2,"setting":"forest","stages":[],"survival":{"spawners":[]}}""", "stages: there are 0; a scene has 5")]
    public void A_broken_scene_file_says_what_is_wrong(string text, string message)
    {
        Directory.CreateDirectory(Path.Combine(_root, "stages"));
        File.WriteAllText(Path.Combine(_root, "stages", "scene2.json"), text);
        var e = Assert.Throws<ContentException>(() => SceneContent.Load(new TextResources(_root), 2));
        // A fragment is enough here, because a file with several faults may report more than the
        // one under test.
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_closing_dialogue_is_named()
    {
        Directory.CreateDirectory(_root);
        // This file has two faults, one closing for scene 1 and nothing for scene 2. Both must
        // appear in the same exception, so loading has to collect problems instead of stopping at
        // the first.
        File.WriteAllText(Path.Combine(_root, "dialogue.json"),
            """{"speakers":["Hale","Rook"],"scenes":[{"scene":1,"opening":["a"],"closing":[["b"]]}]}""");
        var e = Assert.Throws<ContentException>(() => DialogueContent.Load(new TextResources(_root)));
        Assert.Contains("content/dialogue.json: scene 1: has 1 closing dialogues", e.Message, StringComparison.Ordinal);
        Assert.Contains("content/dialogue.json: scenes: scene 2 has no dialogue", e.Message, StringComparison.Ordinal);
    }
}
