namespace Grimfield.EndToEnd.Tests;

/// <summary>F11 as a player presses it: the window fills the screen, the store remembers it for the next start, and back.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class FullscreenKeyTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Fact]
    public void F11_fills_the_screen_and_the_next_start_opens_the_same_way()
    {
        WindowNeeds.Require();
        var dataDir = GameProcess.NewDataDir();
        File.WriteAllText(Path.Combine(dataDir, "account.json"), """{"name":"Rook"}""");
        SavedProgress.Write(dataDir, new Dictionary<string, int> { ["privacypolicy"] = 1 });

        // Each run's process deletes the data folder when disposed, so the first is disposed only at the end.
        using var first = GameProcess.StartIn(dataDir, "--windowed", "960x540");
        first.WaitForWindow(Timeout);
        first.WaitForLog("Login success: True", Timeout);
        Assert.Equal((960, 540), (first.Width, first.Height));
        first.Key("F11");
        first.WaitForWindowSize("the whole screen", (w, h) => w == 1280 && h == 720, Timeout);
        first.Signal("TERM");
        Assert.True(first.WaitForExit(Timeout), "The game did not close.\n" + first.Output);
        Assert.Contains("i WindowMode 1", SavedProgress.Read(dataDir));
        Assert.Contains("i ScreenWidth 960", SavedProgress.Read(dataDir));

        using var second = GameProcess.StartIn(dataDir, "--windowed", "960x540");
        second.WaitForWindow(Timeout);
        second.WaitForLog("Login success: True", Timeout);
        second.WaitForWindowSize("the whole screen at the next start", (w, h) => w == 1280 && h == 720, Timeout);
        second.Key("F11");
        second.WaitForWindowSize("the window of the first start again", (w, h) => w == 960 && h == 540, Timeout);
        second.Signal("TERM");
        Assert.True(second.WaitForExit(Timeout), "The game did not close.\n" + second.Output);
        Assert.Contains("i WindowMode 0", SavedProgress.Read(dataDir));
    }
}
