/*
 * Turns the workshop JSON into one array of rows per WorkshopWeapon value, to be indexed by weapon
 * and then by level. Load fetches the text and hands it to Parse, which does the checking and also
 * accepts JSON directly. A failed check throws ContentException and ends the whole load, so no
 * partial set of tables is returned. Nothing is cached: each call builds new row objects, so
 * countdowns changed in play do not leak into a later load.
 */
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Game.Workshop;

/// <summary>The workshop's six upgrade tables, read from content/workshop.json and checked on load.</summary>
public static class WorkshopTables
{
    public const string ResourceName = "workshop";
    private const string FileName = "content/workshop.json";

    /// <summary>Fresh rows for every weapon (the workshop changes their times while it runs).</summary>
    public static Dictionary<WorkshopWeapon, Weapon_Upgradge[]> Load(TextResources resources)
    {
        var text = resources.LoadText(ResourceName) ?? throw new ContentException($"{FileName} is missing.");
        return Parse(text);
    }

    public static Dictionary<WorkshopWeapon, Weapon_Upgradge[]> Parse(string json)
    {
        using var doc = ContentJson.Open(json, FileName);
        var tables = ContentJson.Section(doc.RootElement, "tables", FileName, "tables");
        var result = new Dictionary<WorkshopWeapon, Weapon_Upgradge[]>();
        // The enum decides which tables are read: a new member needs a table of exactly the same
        // name, while an unknown key under tables is ignored.
        foreach (var weapon in Enum.GetValues<WorkshopWeapon>())
        {
            var name = weapon.ToString();
            if (!tables.TryGetProperty(name, out var rows) || rows.ValueKind != JsonValueKind.Array)
                throw new ContentException($"{FileName}: tables.{name} must be an array of level rows.");
            var list = new List<Weapon_Upgradge>();
            var r = 0;
            foreach (var row in rows.EnumerateArray())
            {
                var where = $"tables.{name}[{r}]";
                // Amounts are told apart by position alone: [10, 4, 0, 2, 50] means 10 Rawplastic,
                // 4 Nut_boult, no Wood, 2 SteelPipe and 50 Coin.
                var price = ContentJson.Ints(row, "price", FileName, where);
                if (price.Length != 5) throw new ContentException($"{FileName}: {where}.price must hold five amounts (Rawplastic, Nut_boult, Wood, Steelpipe, coins).");
                if (price.Any(p => p < 0)) throw new ContentException($"{FileName}: {where}.price must not be negative.");
                // Configured in minutes but stored in seconds, so 5 becomes a Time of 300.
                var minutes = ContentJson.Whole(row, "minutes", FileName, where);
                if (minutes < 1) throw new ContentException($"{FileName}: {where}.minutes must be a whole number of minutes, at least 1.");
                list.Add(new Weapon_Upgradge
                {
                    Level = ContentJson.Text(row, "level", FileName, where),
                    Rawplastic = price[0], Nut_boult = price[1], Wood = price[2], SteelPipe = price[3], Coin = price[4],
                    Time = minutes * 60,
                    defaultAccuracy = ContentJson.Fraction(row, "accuracy", FileName, where),
                    defaultDamage = ContentJson.Fraction(row, "damage", FileName, where),
                    defaultCapacity = ContentJson.Fraction(row, "capacity", FileName, where),
                });
                r++;
            }
            if (list.Count < 2) throw new ContentException($"{FileName}: tables.{name} needs at least two rows (row 1 is the starting level).");
            result[weapon] = list.ToArray();
        }
        return result;
    }
}
