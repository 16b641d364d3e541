namespace Grimfield.EndToEnd.Tests;

/// <summary>An area of the 1920×1080 reference screen.</summary>
public readonly record struct Area(float Left, float Top, float Right, float Bottom);

/// <summary>What a captured window shows, in the terms the tests care about.</summary>
public static class Looks
{
    /// <summary>Share of the area's pixels in the game's amber (the title's, headings' and main buttons' colour).</summary>
    public static double AmberShare(GameProcess game, Frame frame, Area area)
    {
        var (x0, y0) = game.ToWindow(area.Left, area.Top);
        var (x1, y1) = game.ToWindow(area.Right, area.Bottom);
        x1 = Math.Min(x1, frame.Width);
        y1 = Math.Min(y1, frame.Height);
        var amber = 0;
        var total = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var (r, g, b) = frame[x, y];
                if (r > 190 && g is > 120 and < 200 && b < 110) amber++;
                total++;
            }
        }
        return total == 0 ? 0 : amber / (double)total;
    }
}
