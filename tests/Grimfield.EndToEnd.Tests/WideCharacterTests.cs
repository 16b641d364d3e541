namespace Grimfield.EndToEnd.Tests;

/// <summary>Characters the UI font lacks, in a player's name on the menu's settings panel.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class WideCharacterTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    // Where a wide-coverage font with Chinese characters is kept on common Linux systems.
    private static readonly string[] ChineseFonts =
    [
        "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf",
        "/usr/share/fonts/opentype/noto/NotoSansCJKsc-Regular.otf",
        "/usr/share/fonts/noto-cjk/NotoSansCJKsc-Regular.otf",
    ];

    // The settings panel's name field on the 1920×1080 reference screen.
    private const float FieldLeft = 575, FieldTop = 512, FieldRight = 945, FieldBottom = 568;

    [Fact]
    public void Chinese_characters_are_drawn_from_a_font_that_has_them_not_as_replacement_marks()
    {
        if (GameProcess.WhyNoWindow() is { } reason) Assert.Skip(reason);
        Assert.SkipUnless(ChineseFonts.Any(File.Exists), "no font with Chinese characters is installed (fonts-droid-fallback)");

        // A private-use character is in no font: it shows the replacement mark, as a character without a font does.
        var chinese = NameField("A中文中文中");
        var marks = NameField("A\uE000\uE000\uE000\uE000\uE000");

        var differing = 0;
        for (var y = 0; y < chinese.Height; y++)
            for (var x = 0; x < chinese.Width; x++)
                if (Math.Abs(Brightness(chinese[x, y]) - Brightness(marks[x, y])) > 80) differing++;
        Assert.True(differing > 150, $"only {differing} pixels tell the Chinese name from replacement marks");
    }

    /// <summary>The name field's pixels with the player signed in as <paramref name="name"/>.</summary>
    private static Crop NameField(string name)
    {
        using var game = GameProcess.StartSignedIn(name, "--windowed", "1280x720");
        game.WaitForWindow(WindowTimeout);
        game.WaitForPicture(TimeSpan.FromSeconds(20));
        game.WaitForLog("Login success: True", TimeSpan.FromSeconds(20));
        game.Click(MenuSpots.Agree.X, MenuSpots.Agree.Y);
        game.WaitFor("the home panel", f => Looks.AmberShare(game, f, MenuSpots.PlayArea) > 0.3, TimeSpan.FromSeconds(20));
        game.Click(MenuSpots.Settings.X, MenuSpots.Settings.Y);
        game.WaitFor("the settings", f => Looks.AmberShare(game, f, MenuSpots.SettingsBackArea) > 0.3, TimeSpan.FromSeconds(20));
        Thread.Sleep(1500); // the font is rebuilt with the name's characters between frames
        var frame = game.Capture();
        var (left, top) = game.ToWindow(FieldLeft, FieldTop);
        var (right, bottom) = game.ToWindow(FieldRight, FieldBottom);
        return new Crop(frame, left, top, right - left, bottom - top);
    }

    private static double Brightness((byte R, byte G, byte B) c) => 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;

    private sealed class Crop(Frame frame, int left, int top, int width, int height)
    {
        public int Width { get; } = width;
        public int Height { get; } = height;
        public (byte R, byte G, byte B) this[int x, int y] => frame[left + x, top + y];
    }
}
