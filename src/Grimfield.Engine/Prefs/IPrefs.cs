namespace Grimfield.Engine;

/// <summary>
/// The saved progress store: integers, floats and strings by key. A read names its default; a write is
/// visible to every later read at once. A key holds one type; reading it as another gives the default.
/// </summary>
public interface IPrefs
{
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue);
    void SetString(string key, string value);
    bool HasKey(string key);
}

/// <summary>A store that also keeps its values on disk.</summary>
public interface IPrefsStore : IPrefs
{
    /// <summary>Frame step 8: hands this frame's changes to the background writer.</summary>
    void EndFrame();

    /// <summary>Writes now and waits (quit, focus loss, scene change).</summary>
    void SaveNow();

    /// <summary>One line for the player when the saved file was damaged and set aside; null otherwise.</summary>
    string? Notice { get; }

    /// <summary>One line while saving fails (read-only or full disk); null once saving works.</summary>
    string? Warning { get; }
}
