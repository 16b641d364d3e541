namespace Grimfield.EndToEnd.Tests;

/// <summary>The kit's test yard played as a person would: walk, look with the mouse, fire, throw.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class SandboxTests
{
    [Fact]
    public void Walking_looking_firing_and_throwing_in_the_sandbox_kills_enemies()
    {
        WindowNeeds.Require();
        using var game = GameProcess.Start("--windowed", "1280x720", "--sandbox");
        game.WaitForWindow(TimeSpan.FromSeconds(40));
        var first = game.WaitFor("the yard", f => f.BrightnessVariance() > 20, TimeSpan.FromSeconds(60));
        Thread.Sleep(1500);
        Save(game, "sandbox-start.png");

        // Walk forward and look round with raw relative mouse motion.
        game.Xdo("keydown", "w");
        Thread.Sleep(900);
        game.Xdo("keyup", "w");
        game.MoveMouseBy(120, 0);
        Thread.Sleep(200);
        game.MoveMouseBy(-240, 20);
        Thread.Sleep(200);
        game.MoveMouseBy(120, -20);
        Save(game, "sandbox-walked.png");

        // The shots are heard across the yard: the enemies come. Hold the rifle's trigger on them as they arrive,
        // sweeping a little, and throw grenades into the crowd.
        game.Key("2");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(70);
        var round = 0;
        while (DateTime.UtcNow < deadline && !Said(game, "Sandbox kills: 2"))
        {
            game.Xdo("mousedown", "1");
            Thread.Sleep(700);
            game.Xdo("mouseup", "1");
            if (round == 3) Save(game, "sandbox-fight.png");
            if (round % 4 == 2) game.Key("g");
            if (round % 6 == 5) game.Key("r");
            game.MoveMouseBy(round % 2 == 0 ? 60 : -60, 0);
            if (round % 8 == 7) game.Key(round % 16 == 7 ? "3" : "4");
            round++;
        }
        Save(game, "sandbox-end.png");
        Assert.False(game.HasExited, game.Output);
        Assert.True(Said(game, "Sandbox kills: "), "no enemy died:\n" + game.Output);
        _ = first;
    }

    /// <summary>Whether the game wrote a line, to its output or to its log file.</summary>
    private static bool Said(GameProcess game, string line)
    {
        if (game.Output.Contains(line, StringComparison.Ordinal)) return true;
        var log = Path.Combine(game.DataDir, "grimfield.log");
        try
        {
            using var stream = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains(line, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static void Save(GameProcess game, string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screens");
        Directory.CreateDirectory(dir);
        game.Screenshot(Path.Combine(dir, name));
    }
}
