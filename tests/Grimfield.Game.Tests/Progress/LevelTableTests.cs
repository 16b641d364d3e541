/*
 * Checks how level records are read from JSON and how the mission controller picks the chosen one,
 * or refuses the table and returns to the menu. A test writes db.json into a temporary content
 * folder, sets levelselected and calls LoadCurrentLevelData. The outcome is then seen in
 * currentlevelData, LevelDataError, the pending menu notice, the log and the number of menu loads.
 * The notice is shared by the whole process, so it is emptied before and after each test.
 */
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Game.Mission;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Tests.Progress;

/// <summary>The menu's notices are shared by the whole run, so these tests run while nothing else posts any.</summary>
[Collection(Services.ServicesCollection.Name)]
public sealed class LevelTableTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets a folder of its own. The
    /// inner folder is named "content" and is the one the resources read from.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "grimfield-levels-" + Guid.NewGuid().ToString("N"), "content");
    private readonly World _world;
    private readonly CapturingLogSink _logs = new();
    private readonly GameController _controller;
    /// <summary>
    /// Counts how often scene 0 was built, which is how the tests see that the player was sent back
    /// to the menu.
    /// </summary>
    private int _menuLoads;

    public LevelTableTests()
    {
        Directory.CreateDirectory(_content);
        _world = new World(new WorldServices { Resources = new TextResources(_content), Log = new Log(_logs) });
        _world.Scenes.Register(0, "Menu", () => new CountingScene(() => _menuLoads++));
        _controller = _world.Create("GameController").AddComponent<GameController>();
        // Takes away a notice left by an earlier test, which would otherwise be read as this
        // test's own.
        MenuNotice.TakePending();
    }

    public void Dispose()
    {
        MenuNotice.TakePending();
        // Deletes the parent of the content folder, so the uniquely named folder goes as well.
        Directory.Delete(Path.GetDirectoryName(_content)!, recursive: true);
    }

    /// <summary>
    /// Fractions are cut off, so 7.9 reads as 7 and "2.5" as 2, and spaces around a number in a
    /// string are ignored. Negative numbers are kept. Names are case-sensitive: "zombie": 5 does
    /// not stand in for the unreadable "Zombie". A root that is not an object gives zeros
    /// throughout.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": 7, "stage": 2, "time": 210, "Zombie": 18 }""", 7, 2, 210, 18)]
    [InlineData("""{ "id": "7", "stage": "2", "time": "210", "Zombie": "18" }""", 7, 2, 210, 18)]
    [InlineData("""{ "Zombie": 18, "time": 210, "id": 7, "stage": 2, "name": "ranger station" }""", 7, 2, 210, 18)]
    [InlineData("""{ "id": 7, "stage": 2, "time": 210 }""", 7, 2, 210, 0)]
    [InlineData("""{ "id": 7.9, "stage": "2.5", "time": " 210 ", "Zombie": -3 }""", 7, 2, 210, -3)]
    [InlineData("""{ "id": 7, "stage": true, "time": null, "Zombie": "many", "zombie": 5 }""", 7, 0, 0, 0)]
    [InlineData("""[1, 2, 3]""", 0, 0, 0, 0)]
    public void A_record_reads_numbers_and_strings_holding_numbers_and_zero_for_anything_else(string json, int id, int stage, int time, int zombie)
    {
        using var document = JsonDocument.Parse(json);
        var record = LevelData.GetFromJosn(document.RootElement);
        Assert.Equal((id, stage, time, zombie), (record.id, record.stage, record.time, record.Zombie));
    }

    /// <summary>
    /// In the third row level 2 appears twice and the later entry, stage 4 with 999 seconds, is
    /// taken. The incomplete entry for level 1 does not get in the way of playing level 2.
    /// </summary>
    [Theory]
    [InlineData("""[{"id":1,"stage":1,"time":120,"Zombie":6},{"id":2,"stage":2,"time":135,"Zombie":8},{"id":3,"stage":3,"time":150,"Zombie":10}]""", 2, 135)]
    [InlineData("""[{"id":3,"stage":3,"time":150,"Zombie":10},{"id":2,"stage":2,"time":135,"Zombie":8},{"id":1,"stage":1,"time":120,"Zombie":6}]""", 2, 135)]
    [InlineData("""[{"id":2,"stage":2,"time":135,"Zombie":8},{"id":1},{"id":2,"stage":4,"time":999,"Zombie":9}]""", 4, 999)]
    [InlineData("""[{"id":"2","stage":"2","time":"135","Zombie":"8"}]""", 2, 135)]
    public void The_chosen_level_is_found_in_any_order_and_the_later_duplicate_wins(string table, int stage, int time)
    {
        WriteTable(table);
        _controller.levelselected = 2;

        _controller.LoadCurrentLevelData();

        Assert.NotNull(_controller.currentlevelData);
        Assert.Equal((2, stage, time), (_controller.currentlevelData.id, _controller.currentlevelData.stage, _controller.currentlevelData.time));
        Assert.Null(_controller.LevelDataError);
        Assert.Equal(0, _menuLoads);
    }

    [Fact]
    public void The_table_is_read_afresh_on_every_mission_start()
    {
        _controller.levelselected = 1;
        WriteTable("""[{"id":1,"stage":1,"time":120,"Zombie":6}]""");
        _controller.LoadCurrentLevelData();
        // Replaces the file between two loads by the same controller. A table kept in memory would
        // still give 120.
        WriteTable("""[{"id":1,"stage":1,"time":90,"Zombie":6}]""");
        _controller.LoadCurrentLevelData();

        Assert.Equal(90, _controller.currentlevelData!.time);
    }

    /// <summary>
    /// Null stands for no file at all. Lines and columns count from 1, and columns count
    /// characters, not bytes: in the row with "Zoë 🧟" the stray "oops" is at column 28, whereas
    /// counting UTF-8 bytes would give 32.
    /// </summary>
    [Theory]
    [InlineData(null, 3, "content/db.json is missing")]
    [InlineData("[\n  {\"id\": 1,\n   \"stage\": 1 oops }\n]", 1, "content/db.json is not valid JSON at line 3, column 15.")]
    [InlineData("""{"id":3,"stage":1,"time":120,"Zombie":6}""", 3, "content/db.json must be a JSON array of levels, not an object.")]
    [InlineData("\"levels\"", 3, "content/db.json must be a JSON array of levels, not a string.")]
    [InlineData("12", 3, "content/db.json must be a JSON array of levels, not a number.")]
    [InlineData("[{\"name\": \"Zoë 🧟\", \"id\": 1 oops}]", 1, "content/db.json is not valid JSON at line 1, column 28.")]
    [InlineData("""[{"id":1,"stage":1,"time":120,"Zombie":6}]""", 3, "content/db.json has no entry for level 3.")]
    public void A_table_that_cannot_give_the_level_sends_the_player_back_to_the_menu_with_the_reason(string? table, int level, string expected)
    {
        if (table is not null) WriteTable(table);
        _controller.levelselected = level;
        // Puts an old record in place first, so the null check below proves that a failed load
        // clears it instead of leaving the previous level playable.
        _controller.currentlevelData = new LevelData { id = level };

        _controller.LoadCurrentLevelData();

        Assert.Null(_controller.currentlevelData);
        Assert.Contains(expected, _controller.LevelDataError, StringComparison.Ordinal);
        // The player must be shown the very text the controller holds. TakePending also removes
        // the notice.
        Assert.Equal(_controller.LevelDataError, MenuNotice.TakePending());
        Assert.Equal(1, _menuLoads);
        Assert.Equal(0, _world.Scenes.ActiveIndex);
    }

    // The chosen level is 2; its entry is the second, on line 3 of the file, indented by two.
    [Theory]
    [InlineData("""{"id": 2, "stage": "\ud800", "time": 135, "Zombie": 8}""", "\"stage\" \"\\ud800\" is text that is not valid Unicode, not a number")]
    [InlineData("""{"id": 2, "stage": 99, "time": 135, "Zombie": 8}""", "\"stage\" 99 is out of range (1 to 5)")]
    [InlineData("""{"id": 2, "stage": 0, "time": 135, "Zombie": 8}""", "\"stage\" 0 is out of range (1 to 5)")]
    [InlineData("""{"id": 2, "time": 135, "Zombie": 8}""", "it has no \"stage\"")]
    [InlineData("""{"id": 2, "stage": 2, "time": 135, "Zombie": -5}""", "\"Zombie\" -5 is below 0")]
    [InlineData("""{"id": 2, "stage": 2, "time": -1e400, "Zombie": 8}""", "\"time\" -1e400 is out of range for a whole number")]
    [InlineData("""{"id": 2, "stage": 2, "time": "9999999999", "Zombie": 8}""", "\"time\" \"9999999999\" is out of range for a whole number")]
    [InlineData("""{"id": 2, "stage": true, "time": 135, "Zombie": 8}""", "\"stage\" true is a true/false value, not a number")]
    [InlineData("""{"id": 2, "stage": 2, "time": null, "Zombie": 8}""", "\"time\" null is null, not a number")]
    [InlineData("""{"id": 2, "stage": 2, "time": "many", "Zombie": 8}""", "\"time\" \"many\" is a string that holds no number")]
    [InlineData("""{"id": 2, "stage": 2, "time": 135, "Zombie": [8]}""", "\"Zombie\" [8] is an array, not a number")]
    public void An_entry_unfit_to_play_is_reported_with_its_place_instead_of_read_as_zero(string entry, string problem)
    {
        WriteTable("[\n  {\"id\": 1, \"stage\": 1, \"time\": 120, \"Zombie\": 6},\n  " + entry + "\n]");
        _controller.levelselected = 2;

        _controller.LoadCurrentLevelData();

        Assert.Null(_controller.currentlevelData);
        Assert.Equal($"The level table content/db.json, entry 2 at line 3, column 3: {problem}.", _controller.LevelDataError);
        Assert.Equal(1, _menuLoads);

        // The same entry in a table played for another level is only a warning: level 1 starts.
        _controller.levelselected = 1;
        // Loads again with the same controller and file; only the chosen level differs. The bad
        // entry no longer stops the mission but still has to appear in the log.
        _controller.LoadCurrentLevelData();
        Assert.Equal(1, _controller.currentlevelData?.id);
        Assert.Contains(Logs.Lines, l => l.Contains($"entry 2 at line 3, column 3: {problem}. The entry is left out.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("7", "it is a number, not an object")]
    [InlineData("""{"stage": 2, "time": 135, "Zombie": 8}""", "it has no \"id\"")]
    [InlineData("""{"id": "two", "stage": 2, "time": 135, "Zombie": 8}""", "\"id\" \"two\" is a string that holds no number")]
    [InlineData("""{"id": 0, "stage": 2, "time": 135, "Zombie": 8}""", "\"id\" 0 is not a level number (1 or more)")]
    public void An_entry_without_a_usable_id_is_not_taken_for_any_level(string entry, string problem)
    {
        WriteTable("[\n  {\"id\": 1, \"stage\": 1, \"time\": 120, \"Zombie\": 6},\n  " + entry + "\n]");
        // Level 0 is the trap here: if a missing or unreadable id were read as 0, the broken entry
        // would match it.
        _controller.levelselected = 0;
        _controller.LoadCurrentLevelData();
        Assert.Null(_controller.currentlevelData); // level 0 is never a record read from nothing
        Assert.Contains(Logs.Lines, l => l.Contains($"entry 2 at line 3, column 3: {problem}.", StringComparison.Ordinal));

        _controller.levelselected = 2;
        _controller.LoadCurrentLevelData();
        // Only the start of the message is compared. The entry's stage of 2 must not make it count
        // as level 2.
        Assert.StartsWith("The level table content/db.json has no entry for level 2", _controller.LevelDataError, StringComparison.Ordinal);
    }

    [Fact]
    public void A_later_broken_entry_for_the_level_is_not_passed_over_for_an_earlier_good_one()
    {
        // The last entry for an id decides even when it is broken; falling back to the good one
        // would hide the mistake. The first entry fills columns 2 to 48, and after the comma and
        // the space the second starts at column 51.
        WriteTable("""[{"id": 2, "stage": 2, "time": 135, "Zombie": 8}, {"id": 2, "stage": 99, "time": 135, "Zombie": 8}]""");
        _controller.levelselected = 2;
        _controller.LoadCurrentLevelData();
        Assert.Null(_controller.currentlevelData);
        Assert.Contains("entry 2 at line 1, column 51: \"stage\" 99 is out of range", _controller.LevelDataError, StringComparison.Ordinal);
    }

    [Fact]
    public void The_newest_controller_is_the_shared_instance_until_it_is_removed()
    {
        // The constructor has already added one controller, so this second one has to take over
        // the shared instance.
        var newer = _world.Create("next").AddComponent<GameController>();
        Assert.Same(newer, GameController._instance);

        _world.Remove(newer.GameObject);
        _world.Step(0.016f);
        // The older controller is still in the world but does not get the instance back; after the
        // removal and one frame it is null.
        Assert.Null(GameController._instance);
    }

    private CapturingLogSink Logs => _logs;

    /// <summary>
    /// Overwrites an existing file, so a test can change the table between two loads.
    /// </summary>
    private void WriteTable(string json) => File.WriteAllText(Path.Combine(_content, "db.json"), json);

    /// <summary>
    /// Builds nothing and only calls the delegate, so a load of the menu leaves no trace but the
    /// count.
    /// </summary>
    private sealed class CountingScene(Action built) : SceneBuilder
    {
        public override void Build(World world) => built();
    }
}
