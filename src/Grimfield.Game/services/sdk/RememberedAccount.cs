using System.Text;
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop player account: the name of the last player who signed in, kept in the data folder like a
/// platform keeps its account, so later starts sign in without asking. A damaged or unusable file counts as
/// no one remembered.
/// </summary>
public sealed class RememberedAccount(string dataFolder, Log? log = null)
{
    public const string FileName = "account.json";

    public string Path { get; } = System.IO.Path.Combine(dataFolder, FileName);

    /// <summary>The remembered name, or null when there is none or it cannot be read.</summary>
    public string? Load()
    {
        try
        {
            if (!File.Exists(Path)) return null;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path));
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("name", out var value)
                && value.ValueKind == JsonValueKind.String
                && Usable(value.GetString()) is { } name)
                return name;
            log?.Warning($"{Path}: no usable player name; signing in will ask again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log?.Warning($"{Path} could not be read ({e.Message}); signing in will ask again");
        }
        return null;
    }

    /// <summary>Remembers a name (durably); throws on a disk fault.</summary>
    public void Save(string name)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["name"] = name });
        DurableFile.WriteAllBytes(Path, Encoding.UTF8.GetBytes(json));
    }

    /// <summary>Forgets the remembered name; throws on a disk fault.</summary>
    public void Forget()
    {
        if (File.Exists(Path)) File.Delete(Path);
    }

    private static string? Usable(string? raw)
    {
        var name = raw?.Trim();
        return string.IsNullOrEmpty(name) || TextLayout.CountCodePoints(name) > SignInDialog.NameLimit ? null : name;
    }
}
