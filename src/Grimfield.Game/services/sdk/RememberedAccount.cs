using System.Text;
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Engine.Ui;

namespace Grimfield.Game.Services.Sdk;

/// <summary>
/// The desktop player account: the name of the last player who signed in, kept in the data folder like a
/// platform keeps its account, so later starts sign in without asking. A damaged or unusable file counts as
/// no one remembered.
/// </summary>
public sealed class RememberedAccount
{
    public const string FileName = "account.json";

    // A name and its key; anything much larger is not ours.
    private const int MaxFileBytes = 64 * 1024;

    private readonly Log? _log;

    public RememberedAccount(string dataFolder, Log? log = null)
    {
        _log = log;
        Path = System.IO.Path.Combine(dataFolder, FileName);
        DurableFile.RemoveLeftovers(Path);
    }

    public string Path { get; }

    /// <summary>The remembered name, or null when there is none or it cannot be read.</summary>
    public string? Load()
    {
        byte[] bytes;
        try
        {
            using var stream = RegularFile.OpenRead(Path);
            if (stream.Length > MaxFileBytes) return Unusable($"it is far too large ({stream.Length} bytes)");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return null;
        }
        catch (NotARegularFileException e)
        {
            return Unusable($"it is {e.Kind}, not a file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Unusable(e.Message.TrimEnd('.'));
        }

        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object
                && doc.RootElement.TryGetProperty("name", out var value)
                && value.ValueKind == JsonValueKind.String
                && Usable(value.GetString()) is { } name)
                return name;
            _log?.Warning($"{Path}: no usable player name; signing in will ask again");
            return null;
        }
        // A lone surrogate or bytes that are not UTF-8 inside the name fail only when the text is taken out.
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            return Unusable(e.Message.TrimEnd('.'));
        }
    }

    private string? Unusable(string reason)
    {
        _log?.Warning($"{Path} could not be read ({reason}); signing in will ask again");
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
        return string.IsNullOrEmpty(name) || TextLayout.CountCodePoints(name) > SignInDialog.NameLimit || !VisibleName.HasVisibleCharacter(name)
            ? null
            : name;
    }
}
