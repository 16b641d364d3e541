/*
 * Holds the values boxed in one dictionary, where the runtime type of the boxed value decides
 * which getter can see it.
 */
namespace Grimfield.Engine;

/// <summary>The store kept in memory only: tests, tools, and a game that cannot save.</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, object> Values => _values;

    /// <summary>
    /// No conversion takes place: after SetInt("a", 5), GetFloat("a", 1f) gives 1.
    /// </summary>
    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    public void SetInt(string key, int value) => _values[key] = value;
    public float GetFloat(string key, float defaultValue) => _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    public void SetFloat(string key, float value) => _values[key] = value;
    public string GetString(string key, string defaultValue) => _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    /// <summary>
    /// A null is stored as "", so the key exists afterwards and GetString returns "" rather than
    /// the default.
    /// </summary>
    public void SetString(string key, string value) => _values[key] = value ?? "";
    public bool HasKey(string key) => _values.ContainsKey(key);
}
