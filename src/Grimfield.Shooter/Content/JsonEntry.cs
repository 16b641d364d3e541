/*
 * Wraps one JSON object so that a loader can pull typed, range-checked values out of it by key.
 * The constructor rejects anything but an object, and the readers then look keys up through TryGet
 * and report bad values through Fail. A missing key yields the caller's fallback or, where none is
 * given, an error; a value of the wrong type is an error even when a fallback exists.
 */
using System.Globalization;
using System.Text.Json;

namespace Grimfield.Shooter;

/// <summary>Reads one object of a content file, naming the file and the entry in every complaint.</summary>
internal readonly struct JsonEntry
{
    private readonly JsonElement _e;
    private readonly string _where;

    public JsonEntry(JsonElement e, string where)
    {
        _e = e;
        _where = where;
        // Both fields must be set before this check, because Fail builds its message from _where.
        if (e.ValueKind != JsonValueKind.Object) throw Fail("must be an object");
    }

    public string Where => _where;

    public ContentException Fail(string what) => new($"{_where}: {what}");

    /// <summary>
    /// An explicit null counts as a missing key, so it takes the fallback too.
    /// </summary>
    private bool TryGet(string key, out JsonElement v) => _e.TryGetProperty(key, out v) && v.ValueKind != JsonValueKind.Null;

    public string String(string key, string? fallback = null)
    {
        if (!TryGet(key, out var v)) return fallback ?? throw Fail($"\"{key}\" is missing");
        if (v.ValueKind != JsonValueKind.String) throw Fail($"\"{key}\" must be text");
        var s = v.GetString()!;
        // Empty text is refused only for a required key; with a fallback given, a present "" is
        // returned as it is.
        if (s.Length == 0 && fallback is null) throw Fail($"\"{key}\" must not be empty");
        return s;
    }

    public float Number(string key, float fallback, float min, float max)
    {
        if (!TryGet(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) throw Fail($"\"{key}\" must be a number");
        // Both bounds are inclusive, and the check runs on the double before it is narrowed to
        // float.
        if (d < min || d > max || !double.IsFinite(d))
            throw Fail($"\"{key}\" is {d.ToString(CultureInfo.InvariantCulture)}; it must lie from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        return (float)d;
    }

    public float Number(string key, float min, float max)
    {
        if (!TryGet(key, out _)) throw Fail($"\"{key}\" is missing");
        // The 0 is never returned, since the key is known to be present here.
        return Number(key, 0f, min, max);
    }

    public int Int(string key, int fallback, int min, int max)
    {
        if (!TryGet(key, out var v)) return fallback;
        // TryGetInt32 also fails on 2.5 or 3000000000, so fractions and overflow end here.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var i)) throw Fail($"\"{key}\" must be a whole number");
        if (i < min || i > max) throw Fail($"\"{key}\" is {i}; it must lie from {min} to {max}");
        return i;
    }

    public bool Bool(string key, bool fallback)
    {
        if (!TryGet(key, out var v)) return fallback;
        return v.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"\"{key}\" must be true or false"),
        };
    }
}
