/*
 * Draws small interface pictures in code and hands each back as a new named image. Hud and
 * Crosshair follow the same path: allocate the image, wrap it in a Raster, pick a case and issue
 * drawing calls at fixed pixel positions. The Raster's Outline is state that applies to the calls
 * after it, so the order of lines within a case matters, as does the layering of accents over
 * light shapes. OfModel draws nothing itself but passes a mesh to OrthoRenderer with a default rim
 * colour filled in.
 */
using System.Numerics;
using Grimfield.Engine;
using static Grimfield.Art.Palette;

namespace Grimfield.Art;

/// <summary>
/// HUD icons and crosshairs: light glyphs with one amber accent on a transparent ground, each shape ringed by a
/// soft dark edge so it reads over bright sky and dark grass alike.
/// </summary>
public static class IconGenerator
{
    /// <summary>
    /// The glyph coordinates in Hud are literal pixels on a 128 grid centred on 64, so changing
    /// this size alone would not scale them.
    /// </summary>
    public const int IconSize = 128;
    public const int CrosshairSize = 64;
    /// <summary>
    /// Must match the cases in Crosshair: valid styles run from 0 to this count minus one, and any
    /// other number throws there.
    /// </summary>
    public const int CrosshairCount = 5;

    /// <summary>
    /// Every name here needs a case in Hud, which throws for a name it does not know; add to both
    /// together.
    /// </summary>
    public static readonly string[] HudNames =
    [
        "health", "ammo", "grenade", "medic", "clock", "kills", "map", "pause", "auto_shoot_on", "auto_shoot_off",
        "music_on", "music_off", "sound_on", "sound_off", "backpack", "pickup",
    ];

    public static PixelImage Hud(string name)
    {
        var img = new PixelImage($"hud/{name}", IconSize, IconSize);
        // This rim width holds until a case changes it. Cases set it to 0 before inner details, so
        // that marks lying on a light shape do not get a dark ring of their own.
        var r = new Raster(img) { Outline = 3f };
        var L = UiLight; var A = UiAmber;
        switch (name)
        {
            case "health":
                r.RoundRect(50, 18, 78, 110, 6, L);
                r.RoundRect(18, 50, 110, 78, 6, L);
                r.Outline = 0;
                r.RoundRect(56, 56, 72, 72, 3, A);
                break;
            case "ammo":
                for (var i = 0; i < 3; i++)
                {
                    // Rounds start at x = 30, 56 and 82 and are 16 wide, so the row spans 30 to 98
                    // and the amber-tipped middle one is centred on 64.
                    var x = 30 + i * 26;
                    r.RoundRect(x, 50, x + 16, 108, 2, L);
                    r.Polygon([new(x, 50), new(x + 16, 50), new(x + 8, 24)], i == 1 ? A : L);
                }
                break;
            case "grenade":
                r.Circle(64, 74, 34, L);
                r.RoundRect(52, 28, 76, 44, 3, L);
                r.Outline = 0;
                r.Ring(88, 28, 10, 5, A);
                r.Line(40, 74, 88, 74, 4, new Rgba(60, 60, 60, 120));
                break;
            case "medic":
                r.RoundRect(16, 34, 112, 106, 10, L);
                r.RoundRect(46, 22, 82, 38, 4, L);
                r.Outline = 0;
                // Both bars measure 12 by 42 and share the centre (64, 71), which makes an even
                // cross.
                r.RoundRect(58, 50, 70, 92, 2, A);
                r.RoundRect(43, 65, 85, 77, 2, A);
                break;
            case "clock":
                r.Ring(64, 64, 42, 10, L);
                r.Outline = 0;
                r.Line(64, 64, 64, 36, 7, L);
                r.Line(64, 64, 84, 74, 7, A);
                r.Circle(64, 64, 6, A);
                break;
            case "kills":
                // a skull
                r.Circle(64, 56, 36, L);
                r.RoundRect(44, 72, 84, 104, 8, L);
                r.Outline = 0;
                r.Circle(50, 58, 9, DarkGap.WithAlpha(230));
                r.Circle(78, 58, 9, DarkGap.WithAlpha(230));
                r.Polygon([new(64, 70), new(58, 82), new(70, 82)], DarkGap.WithAlpha(230));
                for (var i = 0; i < 3; i++) r.Line(54 + i * 10, 92, 54 + i * 10, 104, 3, DarkGap.WithAlpha(200));
                r.Line(30, 110, 98, 110, 5, A);
                break;
            case "map":
                r.Polygon([new(14, 30), new(44, 20), new(84, 32), new(114, 22), new(114, 98), new(84, 108), new(44, 96), new(14, 106)], L);
                r.Outline = 0;
                // The fold lines sit at x = 44 and 84, where the sheet's polygon bends, so move
                // them together with those corners.
                r.Line(44, 22, 44, 96, 3, UiShadow);
                r.Line(84, 32, 84, 106, 3, UiShadow);
                r.Circle(64, 56, 12, A);
                r.Polygon([new(54, 62), new(74, 62), new(64, 82)], A);
                r.Circle(64, 56, 5, L);
                break;
            case "pause":
                r.RoundRect(34, 24, 56, 104, 5, L);
                r.RoundRect(72, 24, 94, 104, 5, L);
                break;
            case "auto_shoot_on":
            case "auto_shoot_off":
            {
                // Both states share the reticle; only the centre dot's colour and the final mark
                // depend on this flag.
                var on = name.EndsWith("_on", StringComparison.Ordinal);
                r.Ring(64, 64, 36, 8, L);
                r.Outline = 0;
                r.Line(64, 14, 64, 40, 6, L); r.Line(64, 88, 64, 114, 6, L);
                r.Line(14, 64, 40, 64, 6, L); r.Line(88, 64, 114, 64, 6, L);
                r.Circle(64, 64, 10, on ? A : L.WithAlpha(120));
                // The rim comes back because the last mark crosses or sits beside the light
                // reticle and needs a dark edge to stand apart from it.
                r.Outline = 3;
                if (on) r.Polygon([new(92, 92), new(122, 106), new(92, 120)], A); // the "running" mark
                else r.Line(22, 106, 106, 22, 9, A);
                break;
            }
            case "music_on":
            case "music_off":
                r.Circle(40, 92, 15, L);
                r.Circle(92, 82, 15, L);
                r.Outline = 0;
                r.Line(53, 92, 53, 30, 7, L);
                r.Line(105, 82, 105, 22, 7, L);
                r.Polygon([new(50, 26), new(108, 16), new(108, 34), new(50, 44)], L);
                // The slash runs over the finished note, so it is drawn last and with the rim
                // restored; the "on" state gets a small amber dot in the right note head instead.
                if (name == "music_off") { r.Outline = 3; r.Line(18, 110, 110, 18, 9, A); }
                else r.Circle(92, 82, 6, A);
                break;
            case "sound_on":
            case "sound_off":
                r.Polygon([new(18, 50), new(40, 50), new(68, 24), new(68, 104), new(40, 78), new(18, 78)], L);
                r.Outline = 0;
                if (name == "sound_on")
                {
                    r.Arc(70, 64, 20, 7, -0.9f, 0.9f, A);
                    r.Arc(70, 64, 38, 7, -0.9f, 0.9f, L);
                }
                else
                {
                    r.Outline = 3;
                    r.Line(82, 46, 114, 82, 8, A);
                    r.Line(114, 46, 82, 82, 8, A);
                }
                break;
            case "backpack":
                r.RoundRect(28, 30, 100, 112, 18, L);
                r.Outline = 0;
                r.Ring(64, 30, 14, 6, L);
                r.RoundRect(40, 66, 88, 100, 6, UiShadow);
                // Inset by 4 on each side of the shadow plate drawn just before, which leaves that
                // plate showing as a border around the amber pocket.
                r.RoundRect(44, 70, 84, 96, 4, A);
                r.Line(40, 54, 88, 54, 4, UiShadow);
                break;
            case "pickup":
                // a hand reaching down over an amber item
                r.RoundRect(40, 78, 88, 112, 6, A);
                r.RoundRect(44, 14, 84, 54, 12, L);
                // Fingers are 8 wide at a step of 10. The distance from 1.5 shortens the outer
                // ones: i = 0 and 3 end at y = 64, i = 1 and 2 at y = 68.
                for (var i = 0; i < 4; i++) r.RoundRect(44 + i * 10, 44, 52 + i * 10, 70 - Math.Abs(i - 1.5f) * 4, 4, L);
                r.Polygon([new(44, 40), new(30, 52), new(36, 58), new(48, 48)], L);
                break;
            default:
                throw new ArgumentException($"No HUD icon named '{name}'.", nameof(name));
        }
        return img;
    }

    /// <summary>Crosshair styles by number: 0 cross, 1 dot, 2 circle, 3 chevron, 4 cross with a gap and dot.</summary>
    public static PixelImage Crosshair(int style)
    {
        var img = new PixelImage($"crosshair/{style}", CrosshairSize, CrosshairSize);
        var r = new Raster(img) { Outline = 1.5f };
        // Equals 32. Only the centre follows CrosshairSize; the arm ends in the cross styles are
        // literals mirrored about 32, such as 8 and 56.
        const float c = CrosshairSize * 0.5f;
        var L = UiLight;
        switch (style)
        {
            case 0:
                // Each arm stops 6 pixels short of the centre (26 and 38 around 32), so the
                // aimed-at point stays uncovered.
                r.Line(c, 8, c, 26, 3, L); r.Line(c, 38, c, 56, 3, L);
                r.Line(8, c, 26, c, 3, L); r.Line(38, c, 56, c, 3, L);
                break;
            case 1:
                r.Circle(c, c, 4, UiAmber);
                break;
            case 2:
                r.Ring(c, c, 18, 2.5f, L);
                r.Circle(c, c, 2.5f, UiAmber);
                break;
            case 3:
                // The two strokes meet at the exact centre, so the chevron's tip is the aiming
                // point and the amber dot hangs 20 pixels below it.
                r.Line(c - 14, c + 12, c, c, 3, L);
                r.Line(c, c, c + 14, c + 12, 3, L);
                r.Circle(c, c + 20, 2, UiAmber);
                break;
            case 4:
                // Keeps the same 6-pixel gap as style 0 but with arms 12 long instead of 18, and
                // puts a dot in the middle.
                r.Line(c, 14, c, 26, 2.5f, L); r.Line(c, 38, c, 50, 2.5f, L);
                r.Line(14, c, 26, c, 2.5f, L); r.Line(38, c, 50, c, 2.5f, L);
                r.Circle(c, c, 2.5f, UiAmber);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(style), style, "No such crosshair.");
        }
        return img;
    }

    /// <summary>A picture of a model with a dark rim: item icons (three-quarter view) and weapon side views.</summary>
    public static PixelImage OfModel(MeshData mesh, string name, int width, int height, OrthoRenderer.View view) =>
        OrthoRenderer.Render(mesh, width, height, view with { Outline = view.Outline ?? UiShadow }, name);

    public static Vector2 V(float x, float y) => new(x, y);
}
