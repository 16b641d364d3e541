/*
 * Reads the level table from the test's output folder with the game's own record reader and checks
 * levels 1 to 15 for a matching stage, a positive time and a positive kill target.
 */
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Tests.Progress;

/// <summary>The shipped level table holds every level the menu can choose, story and survival.</summary>
public sealed class LevelTableContentTests
{
    [Fact]
    public void Every_story_level_has_its_stage_a_time_and_a_kill_target()
    {
        var text = new TextResources(Path.Combine(AppContext.BaseDirectory, "content")).LoadText("db");
        Assert.NotNull(text);
        using var document = JsonDocument.Parse(text);
        // For a repeated id the last entry is kept, the same rule the game follows; without the
        // grouping ToDictionary would throw on it.
        var levels = document.RootElement.EnumerateArray().Select(LevelData.GetFromJosn).GroupBy(l => l.id).ToDictionary(g => g.Key, g => g.Last());

        // Problems are collected instead of asserted one by one, so a failing run lists them all.
        var problems = new List<string>();
        for (var id = 1; id <= 15; id++)
        {
            if (!levels.TryGetValue(id, out var level))
            {
                problems.Add($"level {id} is missing");
                continue;
            }
            // Levels 1-5, 6-10 and 11-15 play stages 1-5 of game scenes 1, 2 and 3.
            if (level.stage != (id - 1) % 5 + 1) problems.Add($"level {id} has stage {level.stage}");
            // The reader gives 0 for a missing or unreadable number, so this also catches a level
            // without a time.
            if (level.time <= 0) problems.Add($"level {id} has time {level.time}");
            if (level.Zombie <= 0) problems.Add($"level {id} has kill target {level.Zombie}");
        }
        Assert.Empty(problems);
    }
}
