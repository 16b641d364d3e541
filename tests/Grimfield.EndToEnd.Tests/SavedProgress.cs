using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Grimfield.EndToEnd.Tests;

/// <summary>Writes a progress file as the game writes it, so a window test can start from a given state.</summary>
public static class SavedProgress
{
    public static void Write(string dataDir, IReadOnlyDictionary<string, int> ints)
    {
        var text = new StringBuilder();
        text.Append("grimfield-progress 1\ngeneration 1\n");
        foreach (var (key, value) in ints) text.Append(CultureInfo.InvariantCulture, $"i {key} {value}\n");
        var body = Encoding.UTF8.GetBytes(text.ToString());
        var hash = Convert.ToHexStringLower(SHA256.HashData(body));
        File.WriteAllBytes(Path.Combine(dataDir, "progress.dat"), [.. body, .. Encoding.UTF8.GetBytes($"end {hash}\n")]);
    }

    public static string[] Read(string dataDir) => File.ReadAllLines(Path.Combine(dataDir, "progress.dat"));
}
