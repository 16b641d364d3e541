using System.Security.Cryptography;
using System.Text;

namespace Grimfield.Engine.Tests.Prefs;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "grimfield-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] TemporaryFiles() => Directory.Exists(Path) ? Directory.GetFiles(Path, "*.tmp") : [];

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

internal static class StoreFiles
{
    /// <summary>Options that make the background writer quick to observe.</summary>
    public static FilePrefsOptions Fast(Log? log = null) => new()
    {
        SaveInterval = TimeSpan.FromMilliseconds(5),
        RetryInterval = TimeSpan.FromMilliseconds(5),
        Clock = new ManualClock(new DateTime(2026, 5, 1, 12, 0, 0)),
        Log = log,
    };

    /// <summary>Reads a progress file the way the store does, without opening (and locking) the folder.</summary>
    public static Dictionary<string, PrefValue> Read(string path, out long generation)
    {
        var values = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        var problem = ProgressFile.TryRead(System.IO.File.ReadAllBytes(path), values, out generation);
        Assert.Null(problem);
        return values;
    }

    /// <summary>A file with the given entry lines and a correct checksum: it is only its contents that are wrong.</summary>
    public static byte[] Sealed(string entryLines, long generation = 7) => Sealed(Encoding.UTF8.GetBytes(entryLines), generation);

    public static byte[] Sealed(byte[] entryLines, long generation = 7)
    {
        var body = new List<byte>(Encoding.ASCII.GetBytes($"grimfield-progress 1\ngeneration {generation}\n"));
        body.AddRange(entryLines);
        var hash = Convert.ToHexStringLower(SHA256.HashData(body.ToArray()));
        body.AddRange(Encoding.ASCII.GetBytes($"end {hash}\n"));
        return body.ToArray();
    }

    /// <summary>Writes a store holding <paramref name="coinsPerSave"/> in turn, one generation each.</summary>
    public static void WriteGenerations(string folder, params int[] coinsPerSave)
    {
        using var prefs = FilePrefs.Open(folder, Fast());
        foreach (var coins in coinsPerSave)
        {
            prefs.SetInt("Coins", coins);
            prefs.SaveNow();
        }
    }
}
