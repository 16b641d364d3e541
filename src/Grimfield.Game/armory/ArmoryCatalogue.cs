/*
 * Turns the armory JSON into an attribute list and an array of entries, rejecting bad content with
 * an exception that names the file and usually the entry. Load fetches the text and hands it to
 * Parse, which does the checking and stops at the first failure, so no partial catalogue is
 * returned. Entries come in two shapes: gadgets carry attribute names of their own, while the rest
 * use the shared attributes and a table of item costs per upgrade. Items are stored as positions
 * in the caller's item list, and entry order is kept because positions carry meaning.
 */
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Game.Armory;

/// <summary>One armory entry as content gives it; the scene turns it into a <see cref="weaponInfo"/>.</summary>
public sealed record ArmoryEntry(
    string Name, string LevelKey, int Price, bool Bought, bool Gadget, float[] Base, float[] Growth,
    int[] ItemNums, int[][] Levels, string[] GadgetAttributes);

/// <summary>The armory catalogue, read from content/armory.json and checked against the item catalogue on load.</summary>
public static class ArmoryCatalogue
{
    public const string ResourceName = "armory";
    private const string FileName = "content/armory.json";
    public const int MaxLevel = 5;

    public static (string[] Attributes, ArmoryEntry[] Entries) Load(TextResources resources, IReadOnlyList<string> itemNames)
    {
        var text = resources.LoadText(ResourceName) ?? throw new ContentException($"{FileName} is missing.");
        return Parse(text, itemNames);
    }

    public static (string[] Attributes, ArmoryEntry[] Entries) Parse(string json, IReadOnlyList<string> itemNames)
    {
        // The document is disposed on return, so the lazy queries below end in ToArray to copy
        // values out while its elements are still readable.
        using var doc = ContentJson.Open(json, FileName);
        var root = doc.RootElement;
        var attributes = ContentJson.Strings(root, "attributes", FileName, "(file)");
        var entries = new List<ArmoryEntry>();
        var i = 0;
        foreach (var e in ContentJson.Array(root, "entries", FileName, "(file)").EnumerateArray())
        {
            // Errors can cite only the index until the name is read; after that they cite both.
            var where = $"entries[{i}]";
            var name = ContentJson.Text(e, "name", FileName, where);
            where = $"entries[{i}] \"{name}\"";
            var gadget = ContentJson.BoolOr(e, "gadget", false, FileName, where);
            var baseValues = ContentJson.Floats(e, "base", FileName, where);
            var growth = ContentJson.Floats(e, "growth", FileName, where);
            if (growth.Length != baseValues.Length) throw new ContentException($"{FileName}: {where}: base and growth must have the same length.");
            var price = ContentJson.Whole(e, "price", FileName, where);
            if (price < 0) throw new ContentException($"{FileName}: {where}.price must not be negative.");

            // The branch not taken leaves its arrays empty, never null: gadgets have no items or
            // levels, other entries no gadget attributes.
            int[] itemNums = [];
            int[][] levels = [];
            string[] gadgetAttributes = [];
            if (gadget)
            {
                gadgetAttributes = ContentJson.Strings(e, "gadgetAttributes", FileName, where);
                if (gadgetAttributes.Length > 4 || gadgetAttributes.Length > baseValues.Length)
                    throw new ContentException($"{FileName}: {where}: at most four gadget attributes, each with a base value.");
            }
            else
            {
                // Base values pair with the file's attributes by position, so adding an attribute
                // means extending base and growth in each non-gadget entry.
                if (baseValues.Length != attributes.Length) throw new ContentException($"{FileName}: {where}.base needs one value per attribute ({attributes.Length}).");
                var items = ContentJson.Strings(e, "items", FileName, where);
                if (items.Length is 0 or > 4) throw new ContentException($"{FileName}: {where}.items must name one to four items.");
                itemNums = items.Select(n =>
                {
                    // The match is exact, case included, and the index found becomes the item
                    // number, so it holds only for an item list in this same order.
                    var k = itemNames.ToList().IndexOf(n);
                    return k >= 0 ? k : throw new ContentException($"{FileName}: {where}.items: \"{n}\" is not a collectable item.");
                }).ToArray();
                var rows = ContentJson.Array(e, "levels", FileName, where).EnumerateArray().ToArray();
                // Five levels mean four steps up, hence at least four rows; extra rows are
                // accepted and kept.
                if (rows.Length < MaxLevel - 1) throw new ContentException($"{FileName}: {where}.levels needs a row for each of the {MaxLevel - 1} upgrade steps.");
                levels = rows.Select((row, r) =>
                {
                    if (row.ValueKind != JsonValueKind.Array) throw new ContentException($"{FileName}: {where}.levels[{r}] must be an array.");
                    var amounts = row.EnumerateArray().Select(a => a.TryGetInt32(out var v) && v >= 0 ? v
                        : throw new ContentException($"{FileName}: {where}.levels[{r}] must hold whole amounts, none negative.")).ToArray();
                    // Amounts pair with items by position: with two items, a row of [3, 1] asks
                    // for 3 of the first and 1 of the second.
                    return amounts.Length == itemNums.Length ? amounts
                        : throw new ContentException($"{FileName}: {where}.levels[{r}] needs one amount per item ({itemNums.Length}).");
                }).ToArray();
            }
            entries.Add(new ArmoryEntry(name, ContentJson.Text(e, "levelKey", FileName, where), price,
                ContentJson.BoolOr(e, "bought", false, FileName, where), gadget, baseValues, growth, itemNums, levels, gadgetAttributes));
            i++;
        }
        if (entries.Count < 7) throw new ContentException($"{FileName}: the armory needs entries 0-4 (secondary), 5 (primary) and 6 (gadget).");
        return (attributes, entries.ToArray());
    }
}
