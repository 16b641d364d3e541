namespace Grimfield.EndToEnd.Tests;

/// <summary>The game asked to end from outside (a logout, a task manager, Ctrl+C) keeps what the player just did.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class ShutdownTests
{
    private static readonly TimeSpan WindowTimeout = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_signal_right_after_a_change_saves_it_and_the_log_closes_after_the_last_save(string signal)
    {
        if (GameProcess.WhyNoWindow() is { } reason) Assert.Skip(reason);
        using var game = GameProcess.StartSignedIn("Ash");
        game.WaitForWindow(WindowTimeout);
        game.WaitForPicture(TimeSpan.FromSeconds(20));
        // The remembered account writes its name when the sign-in finishes; type after that.
        game.WaitForLog("Login success: True", TimeSpan.FromSeconds(20));

        // The name field on the settings panel, then a new name typed over the old one.
        game.Click(MenuSpots.Agree.X, MenuSpots.Agree.Y);
        game.WaitFor("the home panel", f => Looks.AmberShare(game, f, MenuSpots.PlayArea) > 0.3, TimeSpan.FromSeconds(20));
        game.Click(MenuSpots.Settings.X, MenuSpots.Settings.Y);
        game.WaitFor("the settings", f => Looks.AmberShare(game, f, MenuSpots.SettingsBackArea) > 0.3, TimeSpan.FromSeconds(20));
        game.Click(MenuSpots.NameField.X, MenuSpots.NameField.Y);
        // One key per frame or two: on the software renderer a menu frame can outlast two quick taps of one key.
        var keys = new[] { "End", "BackSpace", "BackSpace", "BackSpace", "Z", "e", "d" };
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0) Thread.Sleep(250);
            game.Key(keys[i]);
        }
        game.Signal(signal);

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "The game did not end after the signal.\n" + game.Output);
        Assert.True(game.ExitCode == 0, $"Exit code {game.ExitCode}.\n{game.Output}");
        var store = File.ReadAllLines(Path.Combine(game.DataDir, "progress.dat"));
        // On a busy machine the select-all may miss; what matters is that the last key is in the file.
        Assert.Contains(store, l => l is "s player_name Zed" or "s player_name AshZed");
        var log = File.ReadAllLines(Path.Combine(game.DataDir, "grimfield.log"));
        Assert.Contains(log, l => l.EndsWith($"SIG{signal} received: saving and closing", StringComparison.Ordinal));
        Assert.EndsWith("Closing; progress saved", log[^1], StringComparison.Ordinal);
    }
}
