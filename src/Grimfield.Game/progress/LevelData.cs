using System.Globalization;
using System.Text.Json;

namespace Grimfield.Game.Progress;

/// <summary>One entry of the level table: which environment, how long the clock runs, how many kills win.</summary>
public sealed class LevelData
{
    /// <summary>Level number, as chosen in the menu.</summary>
    public int id;

    /// <summary>Environment index within the game scene, from 1.</summary>
    public int stage;

    /// <summary>Story time limit in seconds.</summary>
    public int time;

    /// <summary>Story kill target.</summary>
    public int Zombie;

    /// <summary>
    /// Builds a record from one element of the table. A number is taken as its integer value and a string
    /// holding a number as that number; a missing key, or a value that is neither, reads as 0.
    /// </summary>
    public static LevelData GetFromJosn(JsonElement node) => new()
    {
        id = ReadInt(node, "id"),
        stage = ReadInt(node, "stage"),
        time = ReadInt(node, "time"),
        Zombie = ReadInt(node, "Zombie"),
    };

    private static int ReadInt(JsonElement node, string key)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty(key, out var value)) return 0;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetInt32(out var i) ? i : Truncate(value.GetDouble());
            case JsonValueKind.String:
                var text = value.GetString()!.Trim();
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out i)) return i;
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? Truncate(d) : 0;
            default:
                return 0;
        }
    }

    private static int Truncate(double value) =>
        double.IsNaN(value) ? 0 : (int)Math.Clamp(Math.Truncate(value), int.MinValue, int.MaxValue);
}
