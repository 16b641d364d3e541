namespace Grimfield.Engine;

/// <summary>
/// Text resources packed with the game: the content/ folder next to the program.
/// A resource is named without its extension ("db" is content/db.json).
/// </summary>
public sealed class TextResources
{
    private static readonly string[] Extensions = [".json", ".txt", ""];

    public TextResources(string root) => Root = root;

    public string Root { get; }

    /// <summary>The file a resource name refers to, whether or not it exists. A name that could reach
    /// outside the content folder (rooted, or with "..") is refused.</summary>
    public string PathOf(string name)
    {
        if (!IsSafeName(name)) throw new ArgumentException($"Resource name '{name}' must be a relative name inside the content folder.", nameof(name));
        foreach (var ext in Extensions)
        {
            var candidate = Path.Combine(Root, name + ext);
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(Root, name + ".json");
    }

    /// <summary>The resource's text, or null when there is no such resource or the name is refused.</summary>
    public string? LoadText(string name)
    {
        if (!IsSafeName(name)) return null;
        var path = PathOf(name);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private bool IsSafeName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return false;
        if (name.AsSpan().IndexOfAny(Path.GetInvalidPathChars()) >= 0) return false;
        // Belt and braces: whatever the name, the file must still lie under the root.
        var root = Path.GetFullPath(Root);
        var full = Path.GetFullPath(Path.Combine(root, name));
        return full.StartsWith(Path.TrimEndingDirectorySeparator(root) + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }
}
