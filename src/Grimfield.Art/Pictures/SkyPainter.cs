/*
 * Paints a level's sky pixel by pixel, treating the picture as a map of directions: the row gives
 * elevation and the column gives azimuth. Paint layers colours in a fixed order, with gradient,
 * clouds and fog above the horizon or ground below it, then the sun over both. Stars are added
 * afterwards for dim skies, because they blend with the finished pixels. Clouds and stars both
 * derive from rngStart.
 */
using System.Numerics;
using Grimfield.Engine;

namespace Grimfield.Art;

/// <summary>
/// A stage's sky as a wrap-around panorama (longitude across, zenith at the top, horizon at the middle row) for
/// a sky dome, painted from its <see cref="SkyParams"/>: gradient, sun glow, a noise cloud layer, fog at the horizon.
/// </summary>
public static class SkyPainter
{
    public const int Width = 512;
    public const int Height = 256;

    public static PixelImage Paint(int level, ulong rngStart)
    {
        var sky = Skies.ForLevel(level);
        var noise = new Noise(rngStart);
        var img = new PixelImage($"sky/{level}", Width, Height);
        var sun = sky.SunDirection;
        var zenith = ToVector(sky.Zenith); var horizon = ToVector(sky.Horizon); var ground = ToVector(sky.Ground);
        var fog = ToVector(sky.FogColor); var sunColor = ToVector(sky.SunColor); var cloud = ToVector(sky.CloudColor);
        // A FogDensity of 0.02 gives 0.5; from 0.036 up the cap holds, so some sky colour remains
        // even at the horizon.
        var fogAmount = Math.Clamp(sky.FogDensity * 25, 0, 0.9f);
        for (var y = 0; y < Height; y++)
        {
            // Row 127 lies just above the horizon and row 128 just below, so the two halves get
            // 128 rows each.
            var elevation = (0.5f - y / (float)(Height - 1)) * MathF.PI; // +pi/2 at the top row
            for (var x = 0; x < Width; x++)
            {
                // Dividing by Width, not Width - 1, leaves the last column one step short of a
                // full turn, so it doesn't repeat column 0.
                var azimuth = x / (float)Width * MathF.Tau;
                var dir = new Vector3(MathF.Cos(elevation) * MathF.Sin(azimuth), MathF.Sin(elevation), MathF.Cos(elevation) * MathF.Cos(azimuth));
                Vector3 c;
                if (elevation >= 0)
                {
                    // The power below 1 lifts the zenith colour quickly: halfway up, t is already
                    // about 0.68.
                    var t = MathF.Pow(elevation / (MathF.PI / 2), 0.55f);
                    c = Vector3.Lerp(horizon, zenith, t);
                    // clouds: noise sampled on a flat layer overhead, periodic across so the seam is invisible
                    var cover = noise.Fractal(x / (float)Width * 8, y / (float)Height * 6 + 3, 4, 8);
                    // With CloudCover 0.4, clouds start where the noise passes 0.6 and are full at
                    // 0.85. The second factor fades them out over the lowest 1/6 radian, about 10
                    // degrees.
                    var edge = Math.Clamp((cover - (1 - sky.CloudCover)) * 4, 0, 1) * Math.Clamp(elevation * 6, 0, 1);
                    c = Vector3.Lerp(c, cloud * (0.8f + 0.3f * cover), edge * 0.85f);
                    c = Vector3.Lerp(c, fog, fogAmount * (1 - t));
                }
                else
                {
                    // Starts at the horizon as an even mix with fog and reaches plain ground
                    // colour a quarter radian below it.
                    c = Vector3.Lerp(Vector3.Lerp(horizon, fog, 0.5f), ground, Math.Clamp(-elevation * 4, 0, 1));
                }
                var facing = Vector3.Dot(dir, sun);
                if (sky.SunSize > 0 && facing > 0)
                {
                    var glow = MathF.Pow(facing, 24) * 0.5f;
                    // The disc begins where the cosine to the sun passes 1 - SunSize squared: a
                    // SunSize of 0.1 gives 0.99, about 8 degrees from the centre, and is full at
                    // 0.9925. The factor of 400 sets that narrow soft rim.
                    var disc = Math.Clamp((facing - (1 - sky.SunSize * sky.SunSize)) * 400, 0, 1);
                    c = Vector3.Lerp(c, sunColor, Math.Clamp(glow + disc, 0, 1));
                }
                img[x, y] = Rgba.FromFloats(c.X, c.Y, c.Z);
            }
        }
        if (sky.AmbientLight < 0.4f) Stars(img, new Rng(rngStart ^ 0x57A45), sky.CloudCover);
        return img;
    }

    private static void Stars(PixelImage img, Rng rng, float cloudCover)
    {
        // Cloud cover thins the stars: 0.5 leaves 150, and 1 or more leaves none because the loop
        // doesn't run.
        var count = (int)(300 * (1 - cloudCover));
        for (var i = 0; i < count; i++)
        {
            var x = rng.Range(0, Width);
            // The bound works out to row 102, about 18 degrees up, which keeps stars clear of the
            // horizon haze.
            var y = rng.Range(2, Height * 2 / 5);
            var b = rng.Range(0.5f, 1f);
            var p = img[x, y];
            img[x, y] = Rgba.Lerp(p, new Rgba(230, 235, 255), b);
        }
    }

    private static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);
}
