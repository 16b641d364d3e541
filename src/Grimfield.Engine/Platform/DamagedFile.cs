using System.Globalization;

namespace Grimfield.Engine;

/// <summary>
/// Renames a damaged file so the player keeps it and the next save cannot overwrite it:
/// "name.damaged-STAMP", then "-2", "-3" … when that name is taken, so a second damaged copy never replaces the first.
/// </summary>
public static class DamagedFile
{
    private const int MaxNumber = 100;

    /// <summary>The stamp for a file with no generation of its own: the local time to the second.</summary>
    public static string TimeStamp(IClock clock) => clock.LocalNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    /// <summary>Moves <paramref name="path"/> aside; returns the new file name, or null with the reason in <paramref name="problem"/>.</summary>
    public static string? SetAside(string path, string stamp, out string? problem)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var baseName = $"{Path.GetFileName(path)}.damaged-{stamp}";
        for (var n = 1; n <= MaxNumber; n++)
        {
            var name = n == 1 ? baseName : $"{baseName}-{n}";
            var target = Path.Combine(folder, name);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, target);
                else File.Move(path, target);
                problem = null;
                return name;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = e.Message.TrimEnd('.');
                return null;
            }
        }
        problem = $"{MaxNumber} damaged copies are kept already";
        return null;
    }
}
