/*
 * Builds square pictures from seeded noise and random numbers, so a given name and rngStart lead
 * to the same recipe and the same draws. Texture computes each texel on its own from a formula
 * chosen by name, with Planks and Bricks holding the longer ones and Shade scaling a palette
 * colour. Detail takes a finished texture and reduces it to a grey map for multiplying. Decal
 * instead draws shapes through a Raster onto an initially unpainted image, and some decals then
 * get a pass of uneven darkening.
 */
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>Tiling surface textures (light detail multiplied over vertex colours) and decals for hits and blood.</summary>
public static class TextureGenerator
{
    public const int Size = 128;

    /// <summary>
    /// These names must match the arms of the switch in Texture, which throws for a name it has no
    /// arm for.
    /// </summary>
    public static readonly string[] TextureNames = ["bark", "planks", "bricks", "asphalt", "grass", "rock", "cloth", "metal"];
    /// <summary>
    /// A texel every tiling texture keeps close to its detail map's mean, neighbours included, so faces whose UVs all
    /// sit on it take the mesh's colour with no pattern (a test holds each texture to it).
    /// </summary>
    public static readonly System.Numerics.Vector2 FlatSpot = new(42.5f / Size, 29.5f / Size);

    /// <summary>
    /// These must match the cases in Decal in the same way.
    /// </summary>
    public static readonly string[] DecalNames = ["bullet_hole", "blood_splat", "blood_drip", "muzzle_flash", "smoke_puff"];

    public static PixelImage Texture(string name, ulong rngStart)
    {
        var n = new Noise(rngStart);
        var img = new PixelImage($"texture/{name}", Size, Size);
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                // Both stay below 1, so u = 1 would be the next tile's first texel. Several
                // formulas pass a noise period equal to their coordinate range, such as 32 for u *
                // 32, so the pattern meets itself at the tile edge.
                float u = x / (float)Size, v = y / (float)Size;
                img[x, y] = name switch
                {
                    "bark" => Shade(Bark, 0.75f + 0.5f * n.Fractal(u * 16, v * 2, 3, 16) - 0.25f * Ridge(n.Value(u * 24, v * 3, 24))),
                    "planks" => Planks(n, u, v),
                    "bricks" => Bricks(n, u, v),
                    "asphalt" => Shade(Asphalt, 0.8f + 0.35f * n.Fractal(u * 32, v * 32, 3, 32) + (n.Hash(x, y) > 0.97f ? 0.3f : 0)),
                    "grass" => Shade(Rgba.Lerp(FarmGrass, ForestMoss, n.Fractal(u * 4, v * 4, 2, 4)), 0.75f + 0.5f * n.Fractal(u * 40, v * 40, 2, 40)),
                    "rock" => Shade(Rock, 0.7f + 0.55f * n.Fractal(u * 6, v * 6, 4, 6)),
                    // brushed, scuffed sheet metal: fine streaks along one way, a few scratches and rust freckles
                    "metal" => Shade(n.Hash(x / 9, y) > 0.985f ? Rust : Steel, 0.85f + 0.2f * n.Fractal(u * 2, v * 48, 2, 2) + 0.15f * n.Fractal(u * 8, v * 8, 2, 8)
                        + (n.Hash(x, y / 3) > 0.993f ? 0.35f : 0)),
                    "cloth" => Shade(Hex(0x8A8478), 0.85f + 0.15f * MathF.Sin(x * 1.6f) * MathF.Sin(y * 1.6f) + 0.2f * (n.Fractal(u * 8, v * 8, 2, 8) - 0.5f)),
                    _ => throw new ArgumentException($"No texture named '{name}'.", nameof(name)),
                };
            }
        return img;
    }

    /// <summary>
    /// The texture as a near-white detail map for multiplying over vertex colours: its pattern kept, its colour and
    /// darkness taken out (mean brightness about 0.9), so a brick wall keeps its own red and just gains the courses.
    /// </summary>
    public static PixelImage Detail(PixelImage texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        // The prefix swap gives the map a name of its own; a name without "texture/" is kept as it
        // is.
        var img = new PixelImage(texture.Name.Replace("texture/", "detail/", StringComparison.Ordinal), texture.Width, texture.Height);
        double sum = 0;
        foreach (var p in texture.Pixels) sum += Luma(p);
        // The floor avoids dividing by zero for an all-black texture.
        var mean = Math.Max(1e-3, sum / texture.Pixels.Length);
        for (var i = 0; i < texture.Pixels.Length; i++)
        {
            // A texel of average brightness gives 0.9, so grey 229. Black gives 0.495, so 126, and
            // twice the average would give 1.305 and is clamped to 255. Contrast is therefore kept
            // but softened.
            var k = 0.9 * (0.55 + 0.45 * Luma(texture.Pixels[i]) / mean);
            var g = (byte)Math.Clamp((int)(k * 255), 0, 255);
            img.Pixels[i] = new Rgba(g, g, g);
        }
        return img;

        // The weights sum to 1, so the result is on the 0..255 scale of the channels; alpha is
        // ignored.
        static double Luma(Rgba c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
    }

    public static PixelImage Decal(string name, ulong rngStart)
    {
        // The draws come from one sequence, so adding, removing or reordering a Range call changes
        // everything drawn after it in that decal.
        var rng = new Rng(rngStart);
        var n = new Noise(rngStart);
        var size = name == "bullet_hole" ? 64 : 128;
        var img = new PixelImage($"decal/{name}", size, size);
        // Outline stays at its default of 0, so the shapes below have no dark border.
        var r = new Raster(img);
        var c = size * 0.5f;
        switch (name)
        {
            case "bullet_hole":
                r.Circle(c, c, 14, new Rgba(40, 38, 36, 110));
                for (var i = 0; i < 7; i++)
                {
                    var a = rng.Range(0, MathF.Tau);
                    var len = rng.Range(10f, 22f);
                    r.Line(c, c, c + MathF.Cos(a) * len, c + MathF.Sin(a) * len, 1.5f, new Rgba(30, 28, 26, 150));
                }
                // Drawn last to cover the point where the cracks meet.
                r.Circle(c, c, 6, new Rgba(12, 10, 10, 240));
                break;
            case "blood_splat":
                for (var i = 0; i < 14; i++)
                {
                    var a = rng.Range(0, MathF.Tau);
                    var d = rng.Range(0, 38f);
                    // Discs shrink away from the centre, which keeps the mass in the middle: at d
                    // = 30 the radius is halved.
                    r.Circle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, rng.Range(4f, 20f) * (1 - d / 60), Blood.WithAlpha(220));
                }
                for (var i = 0; i < 10; i++)
                {
                    var a = rng.Range(0, MathF.Tau);
                    // The farthest droplet reaches 58 + 4 = 62 pixels from the centre, just inside
                    // the half-size of 64. Larger ranges would be cut off at the border.
                    var d = rng.Range(40f, 58f);
                    r.Circle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, rng.Range(1.5f, 4f), BloodDark.WithAlpha(230));
                }
                r.Circle(c, c, 16, BloodDark.WithAlpha(200));
                break;
            case "blood_drip":
                r.Circle(c, 24, 18, Blood.WithAlpha(220));
                for (var i = 0; i < 4; i++)
                {
                    var x = c + rng.Range(-14f, 14f);
                    // The longest drip ends at 24 + 90 + 4 = 118, inside the 128 pixel height.
                    var len = rng.Range(40f, 90f);
                    r.Line(x, 24, x, 24 + len, rng.Range(3f, 6f), Blood.WithAlpha(210));
                    r.Circle(x, 24 + len, 4, BloodDark.WithAlpha(220));
                }
                break;
            case "muzzle_flash":
                // a star of warm light, drawn additive by the game, so no dark fringe
                for (var i = 0; i < 6; i++)
                {
                    // Rays are spaced 60 degrees apart with a jitter of 0.2 radians, so they look
                    // uneven but can't bunch up on one side.
                    var a = MathF.Tau * i / 6 + rng.Range(-0.2f, 0.2f);
                    var len = rng.Range(34f, 56f);
                    r.Line(c, c, c + MathF.Cos(a) * len, c + MathF.Sin(a) * len, rng.Range(8f, 14f), new Rgba(255, 170, 60, 150));
                }
                r.Circle(c, c, 22, new Rgba(255, 200, 110, 200));
                r.Circle(c, c, 11, new Rgba(255, 245, 215, 255));
                // Returns before the darkening pass, which would dull the light.
                return img;
            case "smoke_puff":
                for (var i = 0; i < 9; i++)
                {
                    var a = rng.Range(0, MathF.Tau);
                    var d = rng.Range(0, 24f);
                    // Alpha 45 is about 0.18, and overlaps build up: two discs give about 0.32 and
                    // nine about 0.83, so the puff is dense in the middle and thin at the rim.
                    r.Circle(c + MathF.Cos(a) * d, c + MathF.Sin(a) * d, rng.Range(18f, 30f), new Rgba(150, 148, 142, 45));
                }
                return img;
            default:
                throw new ArgumentException($"No decal named '{name}'.", nameof(name));
        }
        // darken unevenly so drying blood and soot don't look flat
        for (var i = 0; i < img.Pixels.Length; i++)
        {
            var p = img.Pixels[i];
            if (p.A == 0) continue;
            // The remainder and quotient turn the flat index back into x and y, which works
            // because a decal is as wide as size. The step of 0.2 makes patches about five texels
            // across.
            var k = 0.8f + 0.35f * n.Value(i % size * 0.2f, i / size * 0.2f);
            // Alpha is carried over unchanged, so the decal's outline and soft edges survive the
            // darkening.
            img.Pixels[i] = new Rgba(Clamp(p.R * k), Clamp(p.G * k), Clamp(p.B * k), p.A);
        }
        return img;
    }

    private static Rgba Planks(Noise n, float u, float v)
    {
        var plank = (int)(v * 6);
        var inPlank = v * 6 - plank;
        // The offset per plank moves the grain, so it doesn't run on from one plank into the next.
        var grain = n.Fractal(u * 3 + plank * 7.3f, inPlank * 12, 3);
        // The first 6% of a plank is darkened to 0.55, a line about one texel high at this size.
        var seam = inPlank < 0.06f ? 0.55f : 1f;
        var tone = 0.8f + 0.3f * n.Hash(plank, 3);
        return Shade(FarmWood, seam * (tone + 0.25f * (grain - 0.5f)));
    }

    private static Rgba Bricks(Noise n, float u, float v)
    {
        const int rows = 8, cols = 4;
        var row = (int)(v * rows);
        var fv = v * rows - row;
        // Odd rows shift by half a brick. The row count is even, so the bond also continues from
        // the bottom of the tile to the top.
        var fu = u * cols + (row % 2) * 0.5f;
        var col = (int)MathF.Floor(fu);
        var cu = fu - col;
        var mortar = fv < 0.1f || cu < 0.05f;
        if (mortar) return Shade(Concrete, 0.9f + 0.15f * n.Value(u * 64, v * 64, 64));
        // On odd rows col can reach 4, the half brick cut by the right edge. The remainder maps it
        // to 0, so it gets the same tone as its other half on the left edge.
        return Shade(Brick, 0.8f + 0.3f * n.Hash(col % cols, row) + 0.15f * (n.Fractal(u * 32, v * 32, 2, 32) - 0.5f));
    }

    /// <summary>
    /// Peaks at 1 for an input of 0.5 and falls to 0 at 0 and 1; bark subtracts it to draw dark
    /// furrows along the noise's midline.
    /// </summary>
    private static float Ridge(float v) => 1 - MathF.Abs(v * 2 - 1);

    private static Rgba Shade(Rgba c, float k) => new(Clamp(c.R * k), Clamp(c.G * k), Clamp(c.B * k));

    /// <summary>
    /// Drops the fraction and limits to a byte, so factors above 1 in Shade saturate at 255 and
    /// don't wrap round.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)v, 0, 255);
}
