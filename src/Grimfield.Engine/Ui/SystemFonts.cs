namespace Grimfield.Engine.Ui;

/// <summary>The operating systems whose font folders <see cref="SystemFonts"/> knows.</summary>
public enum FontPlatform { Windows, MacOS, Linux }

/// <summary>A font family the UI can use: its regular file and, where there is one, its bold file (either of the names).</summary>
public sealed record FontFamilyFiles(string Family, IReadOnlyList<string> Regular, IReadOnlyList<string> Bold);

/// <summary>The font files chosen: bold is the regular file again when the family has no bold one.</summary>
public sealed record FoundFonts(string Family, string RegularPath, string BoldPath);

/// <summary>
/// Finds the UI's font in the platform's own font folders (searched with their subfolders) and falls back in a
/// fixed order of families: DejaVu Sans (the game's own look), Noto Sans, Liberation Sans, Segoe UI, Arial,
/// Verdana; the first family whose regular file is found wins, whatever folder it is in. With none found the
/// caller uses raylib's built-in font, which has only ASCII.
/// </summary>
public static class SystemFonts
{
    public static readonly IReadOnlyList<FontFamilyFiles> FallbackOrder =
    [
        new("DejaVu Sans", ["DejaVuSans.ttf"], ["DejaVuSans-Bold.ttf"]),
        new("Noto Sans", ["NotoSans-Regular.ttf"], ["NotoSans-Bold.ttf"]),
        new("Liberation Sans", ["LiberationSans-Regular.ttf"], ["LiberationSans-Bold.ttf"]),
        new("Segoe UI", ["segoeui.ttf"], ["segoeuib.ttf"]),
        new("Arial", ["arial.ttf"], ["arialbd.ttf", "Arial Bold.ttf"]),
        new("Verdana", ["verdana.ttf"], ["verdanab.ttf", "Verdana Bold.ttf"]),
    ];

    // Font folders nest (Linux keeps fonts/truetype/<family>/), but not deeply.
    private const int MaxDepth = 4;
    private const int MaxFiles = 20_000;

    private static readonly Lazy<Dictionary<string, string>> FilesOnThisMachine = new(() => Index(FoldersFor(Current,
        Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))));

    private static readonly Lazy<FoundFonts?> OnThisMachine = new(() => Choose(FilesOnThisMachine.Value));

    /// <summary>The fonts of this machine, looked up once per run.</summary>
    public static FoundFonts? ForThisMachine => OnThisMachine.Value;

    /// <summary>The first of these font files (by name, any case) in this machine's font folders; null when none is there.</summary>
    public static string? FileOnThisMachine(params string[] names) => First(names, FilesOnThisMachine.Value);

    public static FontPlatform Current =>
        OperatingSystem.IsWindows() ? FontPlatform.Windows : OperatingSystem.IsMacOS() ? FontPlatform.MacOS : FontPlatform.Linux;

    /// <summary>The folders a platform keeps fonts in, the user's own first.</summary>
    public static IReadOnlyList<string> FoldersFor(FontPlatform platform, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        var folders = new List<string>();
        void Add(string? folder)
        {
            if (!string.IsNullOrEmpty(folder) && !folders.Contains(folder)) folders.Add(folder);
        }
        string? Under(string? root, params string[] parts) => string.IsNullOrEmpty(root) ? null : Path.Combine([root, .. parts]);

        switch (platform)
        {
            case FontPlatform.Windows:
                Add(Under(environment("LOCALAPPDATA"), "Microsoft", "Windows", "Fonts"));
                Add(Under(environment("WINDIR") ?? environment("SystemRoot") ?? @"C:\Windows", "Fonts"));
                break;
            case FontPlatform.MacOS:
                Add(Under(home, "Library", "Fonts"));
                Add("/Library/Fonts");
                Add("/System/Library/Fonts");
                Add("/System/Library/Fonts/Supplemental");
                break;
            default:
                var dataHome = environment("XDG_DATA_HOME");
                Add(Under(string.IsNullOrEmpty(dataHome) ? Under(home, ".local", "share") : dataHome, "fonts"));
                Add(Under(home, ".fonts"));
                var dataDirs = environment("XDG_DATA_DIRS");
                if (string.IsNullOrEmpty(dataDirs)) dataDirs = "/usr/local/share:/usr/share";
                foreach (var dir in dataDirs.Split(':', StringSplitOptions.RemoveEmptyEntries)) Add(Under(dir, "fonts"));
                break;
        }
        return folders;
    }

    /// <summary>The first family of <see cref="FallbackOrder"/> found in the folders; null when there is none.</summary>
    public static FoundFonts? Find(IReadOnlyList<string> folders) => Choose(Index(folders));

    /// <summary>Every font file by its name, the first folder's copy winning; names compare without case (Windows does).</summary>
    private static Dictionary<string, string> Index(IReadOnlyList<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var files = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var folder in folders) Collect(folder, 0, files);
        return files;
    }

    private static FoundFonts? Choose(Dictionary<string, string> files)
    {
        foreach (var family in FallbackOrder)
        {
            var regular = First(family.Regular, files);
            if (regular is null) continue;
            return new FoundFonts(family.Family, regular, First(family.Bold, files) ?? regular);
        }
        return null;
    }

    private static string? First(IReadOnlyList<string> names, Dictionary<string, string> files)
    {
        foreach (var name in names)
            if (files.TryGetValue(name, out var path)) return path;
        return null;
    }

    private static void Collect(string folder, int depth, Dictionary<string, string> files)
    {
        if (files.Count >= MaxFiles) return;
        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                var ext = Path.GetExtension(file);
                // raylib reads TrueType and OpenType files, not collections.
                if (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                    files.TryAdd(Path.GetFileName(file), file);
            }
            if (depth >= MaxDepth) return;
            foreach (var sub in Directory.EnumerateDirectories(folder)) Collect(sub, depth + 1, files);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            // A folder that is missing or closed to us has no fonts for us.
        }
    }
}
