using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// A small window with one message and an OK button, for problems that stop the game before it can start
/// (a second copy on the same data folder). A player who started the game from an icon never sees stderr.
/// </summary>
public static class MessageWindow
{
    /// <summary>
    /// Shows the message until OK, Enter, Escape, the close box or <paramref name="closeWhen"/> (the game was asked
    /// to end from outside); false when no window could open.
    /// </summary>
    public static bool Show(string title, string message, Func<bool>? closeWhen = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;

        const int width = 640;
        const int height = 220;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.VSyncHint);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady()) return false;
        RL.SetExitKey(KeyboardKey.Null);
        var fontPath = Grimfield.Engine.Ui.SystemFonts.ForThisMachine?.RegularPath;
        var ownFont = fontPath is not null;
        var font = ownFont ? RL.LoadFontEx(fontPath, 40, null, 0) : RL.GetFontDefault();
        if (ownFont) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var lines = Wrap(message, font, 20, width - 60);
        var button = new Rectangle(width / 2f - 70, height - 70, 140, 44);
        var amber = new Color(232, 163, 61, 255);
        try
        {
            while (!RL.WindowShouldClose() && closeWhen?.Invoke() != true)
            {
                var mouse = RL.GetMousePosition();
                var over = RL.CheckCollisionPointRec(mouse, button);
                if (RL.IsKeyPressed(KeyboardKey.Enter) || RL.IsKeyPressed(KeyboardKey.Escape)
                    || (over && RL.IsMouseButtonReleased(Raylib_cs.MouseButton.Left)))
                    break;

                RL.BeginDrawing();
                RL.ClearBackground(new Color(24, 22, 22, 255));
                RL.DrawRectangle(0, 0, width, 4, amber);
                for (var i = 0; i < lines.Count; i++)
                    RL.DrawTextEx(font, lines[i], new System.Numerics.Vector2(30, 36 + i * 28), 20, 1, new Color(235, 230, 220, 255));
                RL.DrawRectangleRounded(button, 0.3f, 8, over ? amber : new Color(70, 64, 58, 255));
                var size = RL.MeasureTextEx(font, "OK", 22, 2);
                RL.DrawTextEx(font, "OK", new System.Numerics.Vector2(button.X + (button.Width - size.X) / 2, button.Y + (button.Height - size.Y) / 2), 22, 2,
                    over ? Color.Black : Color.White);
                RL.EndDrawing();
            }
        }
        finally
        {
            if (ownFont) RL.UnloadFont(font);
            RL.CloseWindow();
        }
        return true;
    }

    private static List<string> Wrap(string text, Font font, float size, float maxWidth)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && RL.MeasureTextEx(font, candidate, size, 1).X > maxWidth)
            {
                lines.Add(line);
                line = word;
            }
            else line = candidate;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
