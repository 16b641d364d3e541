using System.Globalization;
using System.Text.Json;

namespace Grimfield.Game.Scenes.Content;

/// <summary>
/// Reads values out of a content file's JSON and gathers every problem it meets, each named by the file and
/// the entry it belongs to, so one load reports all faults at once.
/// </summary>
internal sealed class ContentReader
{
    private readonly List<string> _problems = new();

    public ContentReader(string file) => File = file;

    public string File { get; }
    public IReadOnlyList<string> Problems => _problems;

    public void Problem(string where, string what) => _problems.Add($"{File}: {where}: {what}");

    /// <summary>
    /// Throws one exception with a line per problem. The list is not cleared, so a later call
    /// throws again.
    /// </summary>
    public void ThrowIfAny()
    {
        if (_problems.Count > 0) throw new ContentException(string.Join("\n", _problems));
    }

    /// <summary>
    /// Returns null only after recording a problem. The caller disposes the document, and elements
    /// taken from it must not be used after that.
    /// </summary>
    public JsonDocument? Parse(string? text)
    {
        if (text is null)
        {
            _problems.Add($"{File}: the file is missing or cannot be read");
            return null;
        }
        try
        {
            return JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // Both positions count from zero, hence the + 1. The column counts bytes, so accented
            // letters earlier in the line push it up.
            _problems.Add($"{File}: not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}");
            return null;
        }
    }

    /// <summary>
    /// An owner that is not an object counts as lacking the key. A member written as null is still
    /// returned, and the typed methods then report its kind.
    /// </summary>
    public JsonElement? Member(JsonElement obj, string key, string where, bool required = true)
    {
        if (obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v)) return v;
        if (required) Problem(where, $"\"{key}\" is missing");
        return null;
    }

    public int Int(JsonElement obj, string key, string where, int min, int max, int fallback = 0)
    {
        if (Member(obj, key, where) is not { } v) return fallback;
        // The kind is checked first because TryGetInt32 throws on anything but a number. It fails
        // for 2.5, for 2.0 and for values beyond the int range.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i))
        {
            Problem(where, $"\"{key}\" must be a whole number");
            return fallback;
        }
        // Out of range is recorded, yet the value is returned unchanged: 5 with limits 1 to 3
        // gives 5, not the fallback.
        if (i < min || i > max) Problem(where, $"\"{key}\" is {i}; it must be from {min} to {max}");
        return i;
    }

    /// <summary>
    /// For an element already in hand, such as a list item or an optional member; Float looks up a
    /// required key and then comes here.
    /// </summary>
    public float FloatValue(JsonElement value, string where, string what, float min = -1000, float max = 1000)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            Problem(where, $"{what} must be a number");
            return 0;
        }
        var f = value.GetSingle();
        if (!float.IsFinite(f) || f < min || f > max)
            Problem(where, $"{what} is {f.ToString(CultureInfo.InvariantCulture)}; it must be from {min} to {max}");
        return f;
    }

    public float Float(JsonElement obj, string key, string where, float min = -1000, float max = 1000) =>
        Member(obj, key, where) is { } v ? FloatValue(v, where, $"\"{key}\"", min, max) : 0;

    /// <summary>
    /// Blank text counts as a fault, so an empty result means a problem is already recorded and
    /// callers need not report it again.
    /// </summary>
    public string Text(JsonElement obj, string key, string where)
    {
        if (Member(obj, key, where) is not { } v) return "";
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString()))
        {
            Problem(where, $"\"{key}\" must be a text");
            return "";
        }
        return v.GetString()!;
    }

    public string TextValue(JsonElement value, string where, string what)
    {
        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            Problem(where, $"{what} must be a text");
            return "";
        }
        return value.GetString()!;
    }

    /// <summary>The elements of an array member; none (with a problem) when it is missing or not an array.</summary>
    public IEnumerable<JsonElement> Array(JsonElement obj, string key, string where, bool required = true)
    {
        // With required false, an absent list is empty without a problem; a member of the wrong
        // kind is reported either way.
        if (Member(obj, key, where, required) is not { } v) return [];
        if (v.ValueKind != JsonValueKind.Array)
        {
            Problem(where, $"\"{key}\" must be a list");
            return [];
        }
        return v.EnumerateArray().ToList();
    }
}
