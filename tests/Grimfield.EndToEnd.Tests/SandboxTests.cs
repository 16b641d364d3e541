namespace Grimfield.EndToEnd.Tests;

/// <summary>The kit's test yard played as a person would: walk, look with the mouse, fire, throw.</summary>
[Collection(OneWindowAtATime.Name)]
public sealed class SandboxTests
{
    [Fact]
    public void Walking_looking_firing_and_throwing_in_the_sandbox_kills_enemies()
    {
        WindowNeeds.Require();
        // A few walkers and a runner: a busy machine draws slowly, and the full yard's bear would end the run first.
        using var game = GameProcess.Start("--windowed", "1280x720", "--sandbox-enemies", "4");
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

        // A shot brings the yard's enemies. Then play as a person would: turn until the crosshair turns green over
        // an enemy, fire a burst, pull the mouse down against the climb; look a little lower now and then for the
        // animals; throw a grenade at whatever comes close.
        game.Key("2");
        Thread.Sleep(1200);
        game.Xdo("mousedown", "1");
        Thread.Sleep(400);
        game.Xdo("mouseup", "1");
        game.MoveMouseBy(0, 20);
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(150);
        var step = 0;
        var pitch = 0;
        var bursts = 0;
        while (DateTime.UtcNow < deadline && !Said(game, "Sandbox kills: 1") && !Said(game, "Player died"))
        {
            if (OverEnemy(game.Capture()))
            {
                game.Xdo("mousedown", "1");
                Thread.Sleep(300);
                game.Xdo("mouseup", "1");
                game.MoveMouseBy(0, 10);
                if (++bursts == 2) Save(game, "sandbox-fight.png");
                if (bursts % 6 == 5) game.Key("g");
                continue;
            }
            // Sweep round in steps of about eight degrees, a little lower every other turn.
            step++;
            game.MoveMouseBy(100, 0);
            if (step % 45 == 0)
            {
                var down = pitch == 0 ? 160 : -160;
                pitch = pitch == 0 ? 1 : 0;
                game.MoveMouseBy(0, down);
            }
        }
        // A grenade at the feet of whoever is left, and a few steps back.
        game.MoveMouseBy(0, 120);
        game.Key("g");
        game.Xdo("keydown", "s");
        Thread.Sleep(800);
        game.Xdo("keyup", "s");
        Thread.Sleep(1500);
        Save(game, "sandbox-end.png");
        Assert.False(game.HasExited, game.Output);
        Assert.True(Said(game, "Sandbox kills: "), "no enemy died:\n" + game.Output);
        _ = first;
    }

    /// <summary>The crosshair turns green over an enemy: look for its green near the middle of the window.</summary>
    private static bool OverEnemy(Frame f)
    {
        var cx = f.Width / 2;
        var cy = f.Height / 2;
        var green = 0;
        for (var y = cy - 30; y <= cy + 30; y++)
            for (var x = cx - 30; x <= cx + 30; x++)
            {
                var (r, g, b) = f[x, y];
                if (g > 200 && r < 130 && b < 140) green++;
            }
        return green >= 6;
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
