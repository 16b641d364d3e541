/*
 * Loads the workshop tables and the armory catalogue from the content folder beside the test
 * binaries, then gives the parsers text with a fault in it. Load reads through TextResources while
 * Parse takes the JSON itself, so broken input is tried without changing a file. The expected
 * messages pin the path to the faulty entry, with rows and entries counted from zero.
 */
using Grimfield.Engine;
using Grimfield.Game.Armory;
using Grimfield.Game.Workshop;

namespace Grimfield.Game.Tests.Workshop;

/// <summary>The shipped workshop tables and armory catalogue load, and a broken entry is named.</summary>
public sealed class ShopContentTests
{
    private static readonly TextResources Content = new(Path.Combine(AppContext.BaseDirectory, "content"));

    /// <summary>
    /// The item names an armory entry may ask for. The catalogue gets this list from its caller and
    /// rejects a name outside it.
    /// </summary>
    private static readonly string[] Items =
        ["Rawplastic", "Nut_boult", "Wood", "Steelpipe", "Splinter", "gunpowder", "Wool", "Cotton", "plunger", "syringe", "painkiller"];

    [Fact]
    public void The_shipped_tables_run_levels_1_to_5_in_whole_minutes()
    {
        var tables = WorkshopTables.Load(Content);
        Assert.Equal(6, tables.Count);
        foreach (var (weapon, rows) in tables)
        {
            Assert.True(rows.Length == 5, $"{weapon} has {rows.Length} rows");
            // Time is in seconds. Whole minutes matter because the workshop takes a saved
            // countdown on a whole minute as idle: a full time of 90 would look like a step
            // already running.
            Assert.All(rows, r => Assert.Equal(0, r.Time % 60));
        }
        var (_, entries) = ArmoryCatalogue.Load(Content, Items);
        Assert.Equal(["Pistol", "AK47", "M4", "MP5", "Shotgun", "Sniper", "Grenade", "Medic"], entries.Select(e => e.Name));
        // Only the first six entries are compared by level key; Grenade and Medic come after them
        // and are left out.
        Assert.Equal(["Pistol_Level", "AK_Level", "M4_Level", "MP5_Level", "Shotgun_Level", "Sniper_Level"], entries.Take(6).Select(e => e.LevelKey));
    }

    [Theory]
    [InlineData("""{"tables":{"Pistol":[{"level":"a","price":[0,0,0,0],"minutes":1,"accuracy":0,"damage":0,"capacity":0}]}}""", "tables.Pistol[0].price must hold five amounts")]
    [InlineData("""{"tables":{"Pistol":[{"level":"a","price":[0,0,0,0,0],"minutes":0,"accuracy":0,"damage":0,"capacity":0}]}}""", "tables.Pistol[0].minutes")]
    [InlineData("""{"tables":{"Pistol":[{"level":"a","price":[0,0,0,0,0],"minutes":1,"accuracy":2,"damage":0,"capacity":0}]}}""", "tables.Pistol[0].accuracy must be between 0 and 1")]
    [InlineData("""{"tables":{}}""", "tables.Pistol must be an array")]
    [InlineData("""{"tables": [}""", "content/workshop.json is not valid JSON")]
    public void A_broken_workshop_table_names_the_file_and_the_entry(string json, string expected)
    {
        // Parse receives only text, so the file name in the message has to come from the parser
        // itself.
        var e = Assert.Throws<ContentException>(() => WorkshopTables.Parse(json));
        Assert.Contains("content/workshop.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void An_armory_entry_needing_an_unknown_item_is_named()
    {
        // Replaces the item throughout the text, yet the first entry that uses it is the one
        // named. If the shipped file stopped using Splinter, nothing would be replaced and the
        // expected exception would not come.
        var json = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "armory.json")).Replace("\"Splinter\"", "\"Gold\"");
        var e = Assert.Throws<ContentException>(() => ArmoryCatalogue.Parse(json, Items));
        Assert.Contains("entries[0] \"Pistol\".items: \"Gold\" is not a collectable item", e.Message);
    }
}
