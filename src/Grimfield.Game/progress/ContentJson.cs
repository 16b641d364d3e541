/*
 * Turns the JSON text of a content file into checked values, so that loading code can read
 * settings without testing each one itself. A caller starts with Open, steps down from the root
 * with Section or Array, and then takes single values or whole lists by key. The parent handed to
 * a reader must already be a JSON object, because the key lookup throws its own exception on any
 * other kind. Nothing is kept between calls; file and where only serve the error messages.
 */
using System.Globalization;
using System.Text.Json;

namespace Grimfield.Game;

/// <summary>A content file that cannot be used; the message names the file and the entry.</summary>
public sealed class ContentException(string message) : Exception(message);

/// <summary>Small checked readers for content files: each fault names the file and the entry it is in.</summary>
public static class ContentJson
{
    /// <summary>
    /// The caller owns the returned document and must dispose it, but only after the last read,
    /// since its elements stop working then. Strings and arrays already taken out stay valid.
    /// </summary>
    public static JsonDocument Open(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException($"{file} is not valid JSON at line {(e.LineNumber ?? 0) + 1}: {e.Message}");
        }
    }

    /// <summary>
    /// Here where must name the section itself, because the message does not append key as the
    /// other readers do.
    /// </summary>
    public static JsonElement Section(JsonElement parent, string key, string file, string where)
    {
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Object)
            throw new ContentException($"{file}: {where} must be an object.");
        return e;
    }

    public static JsonElement Array(JsonElement parent, string key, string file, string where)
    {
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Array)
            throw new ContentException($"{file}: {where}.{key} must be an array.");
        return e;
    }

    public static string Text(JsonElement parent, string key, string file, string where)
    {
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.String)
            throw new ContentException($"{file}: {where}.{key} must be a string.");
        return e.GetString()!;
    }

    /// <summary>
    /// A number with a fraction such as 2.5, or one beyond 32 bits such as 3000000000, is refused,
    /// not rounded or cut.
    /// </summary>
    public static int Whole(JsonElement parent, string key, string file, string where)
    {
        if (!parent.TryGetProperty(key, out var e) || !e.TryGetInt32(out var v))
            throw new ContentException($"{file}: {where}.{key} must be a whole number.");
        return v;
    }

    /// <summary>
    /// The fallback stands in only for a missing key; a present 2.5 still fails in Whole.
    /// </summary>
    public static int WholeOr(JsonElement parent, string key, int fallback, string file, string where) =>
        parent.TryGetProperty(key, out _) ? Whole(parent, key, file, where) : fallback;

    /// <summary>
    /// A present null, 0 or "true" is an error and does not give the fallback.
    /// </summary>
    public static bool BoolOr(JsonElement parent, string key, bool fallback, string file, string where)
    {
        if (!parent.TryGetProperty(key, out var e)) return fallback;
        if (e.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) throw new ContentException($"{file}: {where}.{key} must be true or false.");
        return e.GetBoolean();
    }

    public static float Number(JsonElement parent, string key, string file, string where)
    {
        // The kind is tested first because GetSingle throws on a non-number; the finite test
        // catches values too large for a float, such as 1e39.
        if (!parent.TryGetProperty(key, out var e) || e.ValueKind != JsonValueKind.Number || !float.IsFinite(e.GetSingle()))
            throw new ContentException($"{file}: {where}.{key} must be a number.");
        return e.GetSingle();
    }

    public static float Fraction(JsonElement parent, string key, string file, string where)
    {
        var v = Number(parent, key, file, where);
        // Both ends are allowed, so 0 and 1 pass and 1.01 fails.
        if (v is < 0 or > 1) throw new ContentException($"{file}: {where}.{key} must be between 0 and 1, not {v.ToString(CultureInfo.InvariantCulture)}.");
        return v;
    }

    /// <summary>
    /// The index in the message counts from 0: [4, 2.5] fails at [1]. An empty array gives an empty
    /// result.
    /// </summary>
    public static int[] Ints(JsonElement parent, string key, string file, string where) =>
        Array(parent, key, file, where).EnumerateArray().Select((e, i) =>
            e.TryGetInt32(out var v) ? v : throw new ContentException($"{file}: {where}.{key}[{i}] must be a whole number.")).ToArray();

    public static float[] Floats(JsonElement parent, string key, string file, string where) =>
        Array(parent, key, file, where).EnumerateArray().Select((e, i) =>
            e.ValueKind == JsonValueKind.Number ? e.GetSingle() : throw new ContentException($"{file}: {where}.{key}[{i}] must be a number.")).ToArray();

    /// <summary>
    /// A null element fails too, so the result holds no nulls.
    /// </summary>
    public static string[] Strings(JsonElement parent, string key, string file, string where) =>
        Array(parent, key, file, where).EnumerateArray().Select((e, i) =>
            e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new ContentException($"{file}: {where}.{key}[{i}] must be a string.")).ToArray();
}
