using System.Globalization;
using System.Text.Json;

namespace Grimfield.Game.Progress;

/// <summary>One entry of the level table: which environment, how long the clock runs, how many kills win.</summary>
public sealed class LevelData
{
    /// <summary>Stages of one game scene: stage 1 upward, one closing dialogue each, five at most.</summary>
    public const int FirstStage = 1;
    public const int LastStage = 5;

    // A value shown in a message is cut to this many characters.
    private const int ShownValueLength = 40;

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
    public static LevelData GetFromJosn(JsonElement node) => Read(node, out _);

    /// <summary>
    /// As <see cref="GetFromJosn"/>, and says what makes the record unfit to play, or null when it is fit:
    /// not an object, no "id", a value that is not a number, one outside 32 bits, a level below 1, a stage
    /// outside <see cref="FirstStage"/> to <see cref="LastStage"/>, or a negative time or kill target.
    /// A missing "time" or "Zombie" is 0, as the table's format allows.
    /// </summary>
    public static LevelData Read(JsonElement node, out string? problem)
    {
        problem = null;
        if (node.ValueKind != JsonValueKind.Object)
        {
            problem = $"it is {Describe(node.ValueKind)}, not an object";
            return new LevelData();
        }
        var record = new LevelData
        {
            id = ReadInt(node, "id", ref problem, required: true),
            stage = ReadInt(node, "stage", ref problem, required: true),
            time = ReadInt(node, "time", ref problem, required: false),
            Zombie = ReadInt(node, "Zombie", ref problem, required: false),
        };
        if (problem is not null) return record;
        if (record.id < 1) problem = $"\"id\" {Shown(node, "id")} is not a level number (1 or more)";
        else if (record.stage is < FirstStage or > LastStage) problem = $"\"stage\" {Shown(node, "stage")} is out of range ({FirstStage} to {LastStage})";
        else if (record.time < 0) problem = $"\"time\" {Shown(node, "time")} is below 0";
        else if (record.Zombie < 0) problem = $"\"Zombie\" {Shown(node, "Zombie")} is below 0";
        return record;
    }

    /// <summary>Only the id, when it can be read: to know which level a record that is unfit was meant for.</summary>
    public static int? ReadId(JsonElement node)
    {
        if (node.ValueKind != JsonValueKind.Object || !node.TryGetProperty("id", out var value)) return null;
        return TryConvert(value, out var id, out _) ? id : null;
    }

    /// <summary>"an object", "a string", "a number" … for messages about a JSON value.</summary>
    public static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a true/false value",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    private static int ReadInt(JsonElement node, string key, ref string? problem, bool required)
    {
        if (!node.TryGetProperty(key, out var value))
        {
            if (required) problem ??= $"it has no \"{key}\"";
            return 0;
        }
        if (TryConvert(value, out var result, out var why)) return result;
        problem ??= $"\"{key}\" {Shown(value)} {why}";
        return result;
    }

    /// <summary>
    /// The reader's integer conversion: a number's integer part, or a string holding a number. False with the
    /// reason (and 0, or the nearest 32-bit value) for anything else.
    /// </summary>
    private static bool TryConvert(JsonElement value, out int result, out string why)
    {
        why = "";
        double number;
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                if (value.TryGetInt32(out result)) return true;
                if (!value.TryGetDouble(out number)) number = value.GetRawText().StartsWith('-') ? double.NegativeInfinity : double.PositiveInfinity;
                break;
            case JsonValueKind.String:
                if (Text(value) is not { } raw)
                {
                    result = 0;
                    why = "is text that is not valid Unicode, not a number";
                    return false;
                }
                var text = raw.Trim();
                if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out result)) return true;
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out number))
                {
                    result = 0;
                    why = "is a string that holds no number";
                    return false;
                }
                break;
            default:
                result = 0;
                why = $"is {Describe(value.ValueKind)}, not a number";
                return false;
        }
        if (double.IsNaN(number))
        {
            result = 0;
            why = "is not a number";
            return false;
        }
        var whole = Math.Truncate(number);
        result = (int)Math.Clamp(whole, int.MinValue, int.MaxValue);
        if (whole is >= int.MinValue and <= int.MaxValue) return true;
        why = "is out of range for a whole number";
        return false;
    }

    // A lone surrogate escape ("\ud800") parses, but taking the text out fails.
    private static string? Text(JsonElement value)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private static string Shown(JsonElement node, string key) => node.TryGetProperty(key, out var value) ? Shown(value) : "(missing)";

    private static string Shown(JsonElement value)
    {
        var raw = value.GetRawText();
        return raw.Length <= ShownValueLength ? raw : string.Concat(raw.AsSpan(0, ShownValueLength - 1), "…");
    }
}
