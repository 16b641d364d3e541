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

    /// <summary>The file a resource name refers to, whether or not it exists.</summary>
    public string PathOf(string name)
    {
        foreach (var ext in Extensions)
        {
            var candidate = Path.Combine(Root, name + ext);
            if (File.Exists(candidate)) return candidate;
        }
        return Path.Combine(Root, name + ".json");
    }

    /// <summary>The resource's text, or null when there is no such resource.</summary>
    public string? LoadText(string name)
    {
        if (name.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(name)) return null;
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
}
