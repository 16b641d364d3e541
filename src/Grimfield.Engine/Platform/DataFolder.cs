namespace Grimfield.Engine;

/// <summary>
/// Where the player's files live: the folder given on the command line, else GRIMFIELD_DATA_DIR, else the
/// platform's per-user application data folder (the XDG data folder on Linux) with "Grimfield" under it.
/// </summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "GRIMFIELD_DATA_DIR";
    public const string AppFolderName = "Grimfield";

    /// <summary>
    /// Resolves the data folder to a full path and creates it. A folder that cannot be created is still
    /// returned: the store then runs from memory and says so in its warning.
    /// </summary>
    public static string Resolve(string? commandLineValue) =>
        Resolve(commandLineValue, Environment.GetEnvironmentVariable,
            () => Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create));

    internal static string Resolve(string? commandLineValue, Func<string, string?> environment, Func<string> applicationData)
    {
        string folder;
        if (!string.IsNullOrWhiteSpace(commandLineValue)) folder = commandLineValue;
        else if (environment(EnvironmentVariable) is { } fromEnvironment && !string.IsNullOrWhiteSpace(fromEnvironment)) folder = fromEnvironment;
        else
        {
            var root = applicationData();
            // No home folder at all (a bare service account): keep the files beside the program.
            if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
            folder = Path.Combine(root, AppFolderName);
        }

        folder = Path.GetFullPath(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Reported by the store, which can still run from memory.
        }
        return folder;
    }
}
