/*
 * Checks where SystemFonts looks for fonts on each platform and which family it picks from the
 * files it finds. The folder test is pure string work with a made-up environment and home. The
 * search tests write small files below a temporary root, hand its subfolders to Find, and compare
 * the result with the expected family, regular path and bold path.
 */
using Grimfield.Engine.Ui;

namespace Grimfield.Engine.Tests.Ui;

public sealed class SystemFontsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets its own root and parallel
    /// runs cannot see each other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "grimfield-fonts-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The root exists once Font has written something. The folder cases write nothing, and
        // deleting a missing directory would throw.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Creates the missing parent folders, writes a four-byte file and returns its full path for
    /// use in the expected result.
    /// </summary>
    private string Font(string relative)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, [0, 1, 0, 0]);
        return path;
    }

    private string Folder(string name) => Path.Combine(_root, name);

    public static TheoryData<FontPlatform, string[], string[]> PlatformFolders => new()
    {
        {
            FontPlatform.Windows, ["LOCALAPPDATA=/users/ash/AppData/Local", "WINDIR=/win"],
            ["/users/ash/AppData/Local/Microsoft/Windows/Fonts", "/win/Fonts"]
        },
        { FontPlatform.MacOS, [], ["/home/ash/Library/Fonts", "/Library/Fonts", "/System/Library/Fonts", "/System/Library/Fonts/Supplemental"] },
        { FontPlatform.Linux, [], ["/home/ash/.local/share/fonts", "/home/ash/.fonts", "/usr/local/share/fonts", "/usr/share/fonts"] },
        {
            FontPlatform.Linux, ["XDG_DATA_HOME=/data/ash", "XDG_DATA_DIRS=/opt/share:/usr/share"],
            ["/data/ash/fonts", "/home/ash/.fonts", "/opt/share/fonts", "/usr/share/fonts"]
        },
    };

    [Theory]
    [MemberData(nameof(PlatformFolders))]
    public void Each_platform_looks_in_its_own_font_folders_the_users_first(FontPlatform platform, string[] environment, string[] expected)
    {
        // The limit of 2 splits at the first equals sign, so a value may contain further ones.
        var env = environment.Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // Names not listed in the case come back as null, which is how the rows with an empty
        // environment reach the default folders under the home path.
        var folders = SystemFonts.FoldersFor(platform, name => env.GetValueOrDefault(name), "/home/ash");
        // Path joining on Windows inserts backslashes, so separators are unified before the
        // comparison.
        Assert.Equal(expected, folders.Select(f => f.Replace('\\', '/')));
    }

    [Fact]
    public void The_first_family_of_the_fallback_order_wins_wherever_it_is_found()
    {
        // The upper-case file name must still match Arial, and the path must come back with the
        // spelling it was written with.
        var arial = Font("system/ARIAL.TTF");
        Font("system/arialbd.ttf");
        // The last folder is not created, so the search also has to get past a path that does not
        // exist.
        var folders = new[] { Folder("user"), Folder("system"), Folder("missing") };

        var found = SystemFonts.Find(folders);
        Assert.Equal(new FoundFonts("Arial", arial, Path.Combine(_root, "system", "arialbd.ttf")), found);

        // Deeper in a later folder, but earlier in the order.
        var liberation = Font("system/truetype/liberation/LiberationSans-Regular.ttf");
        // No bold Liberation file exists, so the regular path is expected in both places.
        Assert.Equal(new FoundFonts("Liberation Sans", liberation, liberation), SystemFonts.Find(folders));

        var dejavu = Font("user/dejavu/DejaVuSans.ttf");
        var dejavuBold = Font("user/dejavu/DejaVuSans-Bold.ttf");
        // The same family now sits in two folders. The copy in the user folder must win because
        // that folder comes first in the list.
        Font("system/DejaVuSans.ttf");
        Assert.Equal(new FoundFonts("DejaVu Sans", dejavu, dejavuBold), SystemFonts.Find(folders));
    }

    [Fact]
    public void No_usable_font_file_means_none_found()
    {
        // Neither this collection file nor the text file may count as a match, and the second
        // folder passed to Find does not exist.
        Font("system/NotoSansCJK-Regular.ttc");
        Font("system/readme.txt");
        Assert.Null(SystemFonts.Find([Folder("system"), Folder("nowhere")]));
        Assert.Equal(["DejaVu Sans", "Noto Sans", "Liberation Sans", "Segoe UI", "Arial", "Verdana"],
            SystemFonts.FallbackOrder.Select(f => f.Family));
    }
}
