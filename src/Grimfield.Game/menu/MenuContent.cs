using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Engine.Content;

namespace Grimfield.Game.Menu;

/// <summary>One weapon of the menu's carousel: its shown name (also its model's name) and its price in coins.</summary>
public sealed record CarouselWeapon(string Name, int Price);

/// <summary>One stage of the level selection: its name and the level a survival run on it plays.</summary>
public sealed record MenuStage(string Name, int SurvivalLevel);

/// <summary>
/// What the menu scene is made of, read from the text resource "menu" (content/menu.json): the carousel's
/// weapons in the shared weapon numbering, the stages and their levels, the item catalogue, the settings'
/// ranges and choices, the store addresses and the texts of the story and privacy panels.
/// </summary>
public sealed class MenuContent
{
    public const string ResourceName = "menu";
    private const string FileName = "content/menu.json";

    public IReadOnlyList<CarouselWeapon> Weapons { get; init; } = [];
    public IReadOnlyList<MenuStage> Stages { get; init; } = [];
    public int LevelsPerStage { get; init; } = 5;
    public IReadOnlyList<string> Items { get; init; } = [];
    public IReadOnlyList<string> Graphics { get; init; } = [];
    public float SensitivityMin { get; init; } = 0.5f;
    public float SensitivityMax { get; init; } = 10f;
    public int Crosshairs { get; init; } = 5;
    public string ProductPage { get; init; } = "";
    public string PublisherPage { get; init; } = "";
    public string Story { get; init; } = "";
    public string Privacy { get; init; } = "";

    /// <summary>
    /// What the menu falls back on when content/menu.json cannot be read, so the game still opens (and says
    /// why): the weapons and stages of the content plan, and the store's own front page.
    /// </summary>
    public static MenuContent Defaults { get; } = new()
    {
        Weapons = [new("Pistol", 0), new("AK47", 2500), new("M4", 4000), new("MP5", 3000), new("Shotgun", 5000), new("Sniper", 8000)],
        Stages = [new("Farmland", 5), new("Pine forest", 10), new("Ruined town", 15)],
        Items = ["Rawplastic", "Nut_boult", "Wood", "Steelpipe", "Splinter", "gunpowder", "Wool", "Cotton", "plunger", "syringe", "painkiller"],
        Graphics = ["Low", "Medium", "High"],
        ProductPage = "https://grimfield.example/store/app/",
        PublisherPage = "https://grimfield.example/store/publisher/grimfield",
        Story = "Hold the fields. Survive the night.",
        Privacy = "Grimfield keeps your progress, settings and scores in files on this computer only.",
    };

    /// <summary>Reads content/menu.json; when it cannot be read the reason is logged and posted for the player, and the defaults used.</summary>
    public static MenuContent LoadOrDefaults(TextResources resources, Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            return Load(resources);
        }
        catch (InvalidDataException e)
        {
            log.Error(e.Message);
            Progress.MenuNotice.Post("The menu's settings (content/menu.json) could not be read; the defaults are used. See the log.");
            return Defaults;
        }
    }

    /// <summary>Reads and checks content/menu.json; a missing or faulty file throws with the file and entry named.</summary>
    public static MenuContent Load(TextResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadText(ResourceName) ?? throw new InvalidDataException($"{FileName} is missing.");
        return Parse(text);
    }

    public static MenuContent Parse(string json)
    {
        using (var doc = JsonObjectFile.Open(json, Fault))
        {
            var root = doc.RootElement;

            var weapons = new List<CarouselWeapon>();
            var i = 0;
            foreach (var w in Array(root, "weapons"))
            {
                var entry = $"weapons[{i++}]";
                weapons.Add(new CarouselWeapon(Text(w, entry, "name"), Whole(w, entry, "price", 0, 1_000_000_000)));
            }
            if (weapons.Count == 0) throw Fault("weapons", "must list at least one weapon");

            var stages = new List<MenuStage>();
            i = 0;
            foreach (var s in Array(root, "stages"))
            {
                var entry = $"stages[{i++}]";
                stages.Add(new MenuStage(Text(s, entry, "name"), Whole(s, entry, "survivalLevel", 1, 10_000)));
            }
            if (stages.Count is < 1 or > 3) throw Fault("stages", "must list one to three stages (the menu has three stage groups)");

            var sensitivity = Object(root, "sensitivity");
            var min = Number(sensitivity, "sensitivity", "min", 0.01, 100);
            var max = Number(sensitivity, "sensitivity", "max", 0.01, 100);
            if (max <= min) throw Fault("sensitivity", "max must be above min");

            var links = Object(root, "storeLinks");
            return new MenuContent
            {
                Weapons = weapons,
                Stages = stages,
                LevelsPerStage = Whole(root, "(file)", "levelsPerStage", 1, 20),
                Items = Strings(root, "items"),
                Graphics = Strings(root, "graphics"),
                SensitivityMin = (float)min,
                SensitivityMax = (float)max,
                Crosshairs = Whole(root, "(file)", "crosshairs", 1, 5),
                ProductPage = Address(links, "productPage"),
                PublisherPage = Address(links, "publisherPage"),
                Story = Text(root, "(file)", "story"),
                Privacy = Text(root, "(file)", "privacy"),
            };
        }
    }

    private static JsonElement.ArrayEnumerator Array(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Array) throw Fault(name, "must be an array");
        return e.EnumerateArray();
    }

    private static JsonElement Object(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e) || e.ValueKind != JsonValueKind.Object) throw Fault(name, "must be an object");
        return e;
    }

    private static List<string> Strings(JsonElement root, string name)
    {
        var list = new List<string>();
        var i = 0;
        foreach (var e in Array(root, name))
        {
            if (e.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(e.GetString()))
                throw Fault($"{name}[{i}]", "must be a non-empty text");
            list.Add(e.GetString()!);
            i++;
        }
        if (list.Count == 0) throw Fault(name, "must not be empty");
        return list;
    }

    private static string Text(JsonElement e, string entry, string key)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.String
            || string.IsNullOrWhiteSpace(v.GetString()))
            throw Fault(entry, $"needs a non-empty text \"{key}\"");
        return v.GetString()!;
    }

    private static int Whole(JsonElement e, string entry, string key, int min, int max)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(key, out var v) || !v.TryGetInt32(out var n) || n < min || n > max)
            throw Fault(entry, $"needs a whole number \"{key}\" from {min} to {max}");
        return n;
    }

    private static double Number(JsonElement e, string entry, string key, double min, double max)
    {
        if (!e.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Number || v.GetDouble() < min || v.GetDouble() > max)
            throw Fault(entry, $"needs a number \"{key}\" from {min} to {max}");
        return v.GetDouble();
    }

    private static string Address(JsonElement links, string key)
    {
        var text = Text(links, "storeLinks", key);
        if (!GamePlatform.IsWebAddress(text)) throw Fault("storeLinks", $"\"{key}\" must be an http or https address");
        return text;
    }

    private static InvalidDataException Fault(string entry, string message) => new($"{FileName}: {entry} {message}.");
}
