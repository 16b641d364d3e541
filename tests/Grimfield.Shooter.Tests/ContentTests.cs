/*
 * Checks that weapon and enemy data load, and that bad data is refused with a message saying where
 * the trouble is. The shipped files go through ShooterContent.Load once. The failing cases go
 * through Parse instead, each starting from a small valid text with one fragment swapped, so the
 * exception can only come from that swap.
 */
namespace Grimfield.Shooter.Tests;

public class ContentTests
{
    /// <summary>
    /// The theory below finds its fragments by exact text, spaces included. If the wording here
    /// changes without the cases, Replace matches nothing and valid data is parsed, so no exception
    /// comes.
    /// </summary>
    private const string Weapons = """
        { "weapons": [ { "name": "Pistol", "damage": 25, "fireRate": 5, "magazine": 12, "reserve": 60, "maxReserve": 200 } ],
          "grenade": { "name": "Grenade", "damage": 0, "fireRate": 1, "reserve": 0, "maxReserve": 9 } }
        """;

    private const string Enemies = """
        { "enemies": [ { "kind": "walker", "style": "shamble", "health": 100, "chaseSpeed": 1.5, "attackDamage": 10 } ] }
        """;

    [Fact]
    public void The_shipped_files_load_with_every_weapon_number_and_enemy_kind()
    {
        var c = ShooterContent.Load(new Grimfield.Engine.TextResources(Path.Combine(AppContext.BaseDirectory, "content")));
        // Order matters as well as names, because weapons are looked up by index: Weapon(1) is the
        // AK47 and Weapon(5) the sniper.
        Assert.Equal(["Pistol", "AK47", "M4", "MP5", "Shotgun", "Sniper"], c.Weapons.Select(w => w.Name));
        Assert.Equal("Grenade", c.Grenade.ObjectName);
        Assert.False(c.Grenade.HasMagazine);
        foreach (var kind in new[] { "walker", "runner", "brute", "wolf", "bear" }) Assert.Equal(kind, c.Enemy(kind).Kind);
    }

    [Theory]
    [InlineData("\"fireRate\": 5", "\"fireRate\": 0", "content/weapons.json: weapon 0: \"fireRate\" is 0")]
    [InlineData("\"reserve\": 60", "\"reserve\": 600", "content/weapons.json: weapon 0: \"reserve\" 600 is above \"maxReserve\" 200")]
    [InlineData("\"name\": \"Pistol\", ", "", "content/weapons.json: weapon 0: \"name\" is missing")]
    [InlineData("\"magazine\": 12", "\"magazine\": \"twelve\"", "content/weapons.json: weapon 0: \"magazine\" must be a whole number")]
    public void A_bad_weapon_value_names_the_file_and_the_entry(string from, string to, string message)
    {
        var e = Assert.Throws<ContentException>(() => ShooterContent.Parse(Weapons.Replace(from, to, StringComparison.Ordinal), Enemies));
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("\"style\": \"shamble\"", "\"style\": \"dance\"", "content/enemies.json: enemy 0 (\"walker\"): \"style\" \"dance\" is not one of")]
    [InlineData("\"health\": 100", "\"health\": -1", "content/enemies.json: enemy 0 (\"walker\"): \"health\" is -1")]
    [InlineData("{ \"enemies\": [", "{ \"foes\": [", "content/enemies.json: needs an array \"enemies\"")]
    [InlineData("\"kind\": \"walker\",", "\"kind\": \"walker\"", "content/enemies.json: not valid JSON at line 1")]
    public void A_bad_enemy_value_names_the_file_and_the_entry(string from, string to, string message)
    {
        var e = Assert.Throws<ContentException>(() => ShooterContent.Parse(Weapons, Enemies.Replace(from, to, StringComparison.Ordinal)));
        // Only the start is compared, so the message may go on, for instance with the list of
        // accepted styles.
        Assert.StartsWith(message, e.Message, StringComparison.Ordinal);
    }
}
