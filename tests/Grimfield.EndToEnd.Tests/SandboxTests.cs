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

        // The shots are heard across the yard and the enemies come for the player. Stand and meet them with the
        // rifle: short bursts, pulling the mouse down against the climb; every few bursts turn an eighth of the way
        // round to face the ones coming from the side, and now and then throw a grenade.
        game.Key("2");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(75);
        var round = 0;
        while (DateTime.UtcNow < deadline && !Said(game, "Sandbox kills: 2") && !Said(game, "Player died"))
        {
            game.Xdo("mousedown", "1");
            Thread.Sleep(350);
            game.Xdo("mouseup", "1");
            game.MoveMouseBy(0, 12);
            if (round == 4) Save(game, "sandbox-fight.png");
            if (round % 10 == 9) game.Key("g");
            if (round % 4 == 3) game.MoveMouseBy(round % 8 == 3 ? 380 : -760, 0);
            if (round % 12 == 11) game.Key("r");
            Thread.Sleep(250);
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
