/*
 * Checks the generated pictures, the rasterizer that draws shapes into them and the PNG encoder
 * that writes them out. The picture tests read the shared library and judge size, opacity, colour
 * and contrast by counting or averaging pixels. The raster and PNG tests make small images of
 * their own, so the expected values can be worked out by hand. The PNG test takes the encoded
 * bytes apart with the private helpers at the end instead of trusting a decoder from the library.
 */
using System.IO.Compression;
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Art.Tests;

public sealed class PictureTests
{
    public static TheoryData<string> ImageNames()
    {
        var data = new TheoryData<string>();
        foreach (var name in Library.Default.Images.Keys.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    [Theory]
    [MemberData(nameof(ImageNames))]
    public void Picture_has_its_size_and_something_drawn(string name)
    {
        var img = Library.Default.Image(name);
        // The part before the slash decides the expected size. The decal arm repeats the picture's
        // own width, so a decal may have any size but must be square. Prefixes not listed, such as
        // icon and hud, must have the icon size.
        var (w, h) = name.Split('/')[0] switch
        {
            "weapon_side" => (ArtLibrary.WeaponPictureWidth, ArtLibrary.WeaponPictureHeight),
            "crosshair" => (IconGenerator.CrosshairSize, IconGenerator.CrosshairSize),
            "decal" => (img.Width, img.Width),
            "texture" or "detail" => (TextureGenerator.Size, TextureGenerator.Size),
            "sky" => (SkyPainter.Width, SkyPainter.Height),
            _ => (IconGenerator.IconSize, IconGenerator.IconSize),
        };
        Assert.Equal((w, h), (img.Width, img.Height));
        Assert.Equal(name, img.Name);
        var opaque = img.Pixels.Count(p => p.A > 200);
        // More than one pixel in a hundred must have alpha above 200. The smoke puff is left out
        // because it is judged below by a lower alpha of 40, over more than a tenth of its pixels.
        if (name != "decal/smoke_puff") Assert.True(opaque > img.Pixels.Length / 100, $"{name}: only {opaque} opaque pixels");
        // Textures, detail maps and skies have to cover their whole area, so the opaque count must
        // equal the pixel count. The last branch asks the opposite of the other pictures: more
        // than a tenth fully clear.
        if (name.StartsWith("texture/", StringComparison.Ordinal) || name.StartsWith("detail/", StringComparison.Ordinal) || name.StartsWith("sky/", StringComparison.Ordinal))
            Assert.Equal(img.Pixels.Length, opaque);
        else if (name == "decal/smoke_puff") Assert.True(img.Pixels.Count(p => p.A > 40) > img.Pixels.Length / 10, name);
        else Assert.True(img.Pixels.Count(p => p.A == 0) > img.Pixels.Length / 10, $"{name}: needs a transparent ground");
    }

    [Theory]
    [InlineData("bricks")]
    [InlineData("planks")]
    [InlineData("asphalt")]
    [InlineData("metal")]
    public void A_detail_map_is_a_light_grey_pattern_that_keeps_the_texture_s_contrast(string surface)
    {
        var detail = Library.Default.Image($"detail/{surface}");
        Assert.All(detail.Pixels, p => Assert.True(p.R == p.G && p.G == p.B, $"detail/{surface} has colour"));
        var mean = detail.Pixels.Average(p => (double)p.R);
        Assert.InRange(mean, 200, 245); // multiplied over a wall's colour it darkens it only a little
        // Standard deviation of the grey levels. A flat grey image would pass the mean check above
        // but gives 0 here.
        var spread = Math.Sqrt(detail.Pixels.Average(p => Math.Pow(p.R - mean, 2)));
        Assert.True(spread > 4, $"detail/{surface} lost its pattern (spread {spread:F1})");
    }

    [Fact]
    public void Meshes_that_show_a_surface_get_its_detail_map()
    {
        var lib = Library.Default;
        Assert.Equal("detail/bricks", lib.SurfaceOf("prop/ruined_house")?.Name);
        Assert.Equal("detail/planks", lib.SurfaceOf("prop/barn")?.Name);
        Assert.Equal("detail/asphalt", lib.SurfaceOf("terrain/town")?.Name);
        Assert.Equal("detail/metal", lib.SurfaceOf("prop/wrecked_car")?.Name);
        Assert.Null(lib.SurfaceOf("character/walker"));
    }

    [Fact]
    public void Glass_and_doors_sit_on_a_flat_spot_of_every_surface_so_no_wall_pattern_shows_on_them()
    {
        // bilinear sampling reads the spot and its neighbours; all of them stay near the map's mean
        var x = (int)(TextureGenerator.FlatSpot.X * TextureGenerator.Size);
        var y = (int)(TextureGenerator.FlatSpot.Y * TextureGenerator.Size);
        // OfType drops the nulls that SurfaceOf returns for meshes without a surface, and Distinct
        // leaves one entry for a map that several meshes share.
        var shown = Library.Default.Meshes.Keys.Select(Library.Default.SurfaceOf).OfType<PixelImage>().Distinct().ToArray();
        Assert.True(shown.Length >= 5, "bricks, planks, metal, rock and bark at least");
        foreach (var detail in shown)
        {
            var mean = detail.Pixels.Average(p => (double)p.R);
            // The 3 by 3 block round the spot holds the neighbours that bilinear sampling can
            // blend in, so one stray joint line beside it would fail.
            for (var dy = -1; dy <= 1; dy++)
                for (var dx = -1; dx <= 1; dx++)
                    Assert.InRange(detail[x + dx, y + dy].R, mean - 15, mean + 15);
        }
        // the farmhouse's brick walls keep their courses while its windows and door take the flat spot
        var uvs = Library.Default.Mesh("prop/farmhouse").Uvs;
        var flat = uvs.Count(uv => uv == TextureGenerator.FlatSpot);
        // At least 180 vertices must sit exactly on the flat spot and at least 100 elsewhere, so
        // neither losing the flat windows nor flattening the whole house passes.
        Assert.InRange(flat, 36 * 5, uvs.Length - 100);
    }

    [Fact]
    public void Every_item_hud_slot_and_weapon_has_a_picture()
    {
        var lib = Library.Default;
        foreach (var item in PickupGenerator.ItemNames) Assert.True(lib.Images.ContainsKey($"icon/{item}"), item);
        foreach (var gun in WeaponGenerator.GunNames) Assert.True(lib.Images.ContainsKey($"weapon_side/{gun}"), gun);
        foreach (var hud in new[] { "health", "ammo", "grenade", "medic", "clock", "kills", "map", "pause", "auto_shoot_on", "auto_shoot_off", "music_on", "music_off", "sound_on", "sound_off", "backpack", "pickup" })
            Assert.True(lib.Images.ContainsKey($"hud/{hud}"), hud);
        Assert.True(lib.Images.Keys.Count(k => k.StartsWith("crosshair/", StringComparison.Ordinal)) >= 4);
    }

    [Fact]
    public void Hud_icons_are_light_glyphs_with_an_amber_accent_and_on_off_pairs_differ()
    {
        // The pause icon is exempt from the two-colour rule. The others need at least one nearly
        // opaque pixel close to each palette colour.
        foreach (var name in IconGenerator.HudNames.Where(n => n != "pause"))
        {
            var img = Library.Default.Image($"hud/{name}");
            Assert.Contains(img.Pixels, p => p.A > 240 && Near(p, Palette.UiAmber, 24));
            Assert.Contains(img.Pixels, p => p.A > 240 && Near(p, Palette.UiLight, 24));
        }
        foreach (var pair in new[] { "music", "sound", "auto_shoot" })
            Assert.False(Library.Default.Image($"hud/{pair}_on").Pixels.AsSpan().SequenceEqual(Library.Default.Image($"hud/{pair}_off").Pixels));
    }

    [Fact]
    public void Blood_is_dark_red_never_bright()
    {
        foreach (var name in new[] { "decal/blood_splat", "decal/blood_drip" })
        {
            // Faint edge pixels are left out so that they do not sway the averages. Average throws
            // on an empty list, so a decal with no pixel above alpha 100 fails too.
            var px = Library.Default.Image(name).Pixels.Where(p => p.A > 100).ToList();
            var (r, g, b) = (px.Average(p => p.R), px.Average(p => p.G), px.Average(p => p.B));
            Assert.True(r > g * 3 && r > b * 3, $"{name} is not red: {r:F0},{g:F0},{b:F0}");
            Assert.True(r < 130, $"{name} is too bright: red {r:F0}");
        }
    }

    [Fact]
    public void Raster_circle_covers_its_area_with_soft_edges()
    {
        var img = new PixelImage("t", 100, 100);
        var r = new Raster(img);
        r.Circle(50, 50, 30, Rgba.White);
        // Alpha is summed as coverage, so a half-covered edge pixel counts as half a pixel. For
        // radius 30 the exact area is about 2827, and 1 percent either way is allowed.
        var area = img.Pixels.Sum(p => p.A / 255.0);
        Assert.InRange(area, Math.PI * 900 * 0.99, Math.PI * 900 * 1.01);
        Assert.Contains(img.Pixels, p => p.A is > 20 and < 235);
        Assert.Equal(0, img[2, 2].A);
        Assert.Equal(255, img[50, 50].A);
    }

    [Fact]
    public void Raster_polygon_fills_inside_only_and_outline_rings_it()
    {
        var img = new PixelImage("t", 64, 64);
        var r = new Raster(img) { Outline = 3, OutlineColor = new Rgba(0, 0, 0) };
        r.Polygon([new Vector2(10, 10), new Vector2(54, 10), new Vector2(32, 54)], new Rgba(255, 0, 0));
        Assert.Equal(new Rgba(255, 0, 0), img[32, 25]);
        // This pixel lies below and to the left of the triangle, beyond the reach of the outline,
        // and must stay untouched.
        Assert.Equal(0, img[5, 60].A);
        // just outside the left edge: outline colour, opaque
        var edge = img[32, 7];
        // Pixel (32, 7) is 3 rows above the edge that runs along y = 10, where only the outline of
        // width 3 can have coloured it. The red limit tells the black outline from the red fill.
        Assert.True(edge.A > 200 && edge.R < 40, edge.ToString());
    }

    [Fact]
    public void Png_round_trips_the_pixels()
    {
        var img = new PixelImage("t", 5, 3);
        // The index runs to 14, so the products stay within a byte (14 * 17 = 238) and the four
        // channels differ. Pixel 0 is (0, 255, 0, 0), which catches an encoder that drops the
        // colour of fully clear pixels.
        for (var i = 0; i < img.Pixels.Length; i++) img.Pixels[i] = new Rgba((byte)(i * 13), (byte)(255 - i), (byte)(i * 7), (byte)(i * 17));
        var bytes = Png.Encode(img);
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, bytes[..8]);
        var chunks = Chunks(bytes);
        // Expecting a single IDAT chunk is what lets the code below inflate chunks[1] as the whole
        // compressed stream.
        Assert.Equal(["IHDR", "IDAT", "IEND"], chunks.Select(c => c.Type));
        var ihdr = chunks[0].Data;
        Assert.Equal(5, BigEndian(ihdr, 0));
        Assert.Equal(3, BigEndian(ihdr, 4));
        // Byte 9 of IHDR is the colour type, and 6 means red, green, blue and alpha.
        Assert.Equal((byte)6, ihdr[9]);
        using var z = new ZLibStream(new MemoryStream(chunks[1].Data), CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var data = raw.ToArray();
        // A row is one filter byte plus 5 pixels of 4 bytes, 21 in all, so three rows make 63.
        Assert.Equal((5 * 4 + 1) * 3, data.Length);
        for (var y = 0; y < 3; y++)
        {
            // Filter type 0 leaves the row's bytes as they are, which is why they can be compared
            // with the pixels directly.
            Assert.Equal(0, data[y * 21]);
            for (var x = 0; x < 5; x++)
            {
                var p = img[x, y];
                Assert.Equal(new[] { p.R, p.G, p.B, p.A }, data.AsSpan(y * 21 + 1 + x * 4, 4).ToArray());
            }
        }
        Assert.All(chunks, c => Assert.Equal(c.Crc, Crc(c.Type, c.Data)));
    }

    [Fact]
    public void Gallery_writes_every_picture_and_the_sheets_as_png()
    {
        // A fresh GUID in the name keeps parallel or repeated runs out of each other's folder.
        var folder = Path.Combine(Path.GetTempPath(), "grimfield-gallery-" + Guid.NewGuid().ToString("N"));
        try
        {
            var files = Gallery.Write(Library.Default, folder);
            // The sheets come on top of the single pictures, so the count must be higher than the
            // number of images.
            Assert.True(files.Count > Library.Default.Images.Count);
            Assert.All(files, f => Assert.Equal(0x89, File.ReadAllBytes(f)[0]));
            Assert.Contains(files, f => f.EndsWith("sheet_characters.png", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// Compares colour only, channel by channel; callers test alpha themselves.
    /// </summary>
    private static bool Near(Rgba a, Rgba b, int tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    /// <summary>
    /// Walks the chunks from byte 8, just past the signature. A chunk is a 4-byte length, a 4-byte
    /// type, the data and a 4-byte CRC, hence the step of 12 + len. With the 13-byte IHDR, the data
    /// spans bytes 16 to 28, the CRC starts at 29 and the next chunk at 33.
    /// </summary>
    private static List<(string Type, byte[] Data, uint Crc)> Chunks(byte[] png)
    {
        var list = new List<(string, byte[], uint)>();
        for (var at = 8; at < png.Length;)
        {
            var len = BigEndian(png, at);
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png[(at + 8)..(at + 8 + len)];
            list.Add((type, data, (uint)BigEndian(png, at + 8 + len)));
            at += 12 + len;
        }
        return list;
    }

    /// <summary>
    /// A first byte of 0x80 or more makes the int negative. The cast to uint in Chunks turns such a
    /// CRC back into its unsigned value.
    /// </summary>
    private static int BigEndian(byte[] b, int at) => b[at] << 24 | b[at + 1] << 16 | b[at + 2] << 8 | b[at + 3];

    // bitwise CRC-32, independent of the encoder's table
    private static uint Crc(string type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        // A PNG chunk's CRC covers the type and the data but not the length, so the type's bytes
        // go in first.
        foreach (var b in System.Text.Encoding.ASCII.GetBytes(type).Concat(data))
        {
            crc ^= b;
            // Bits leave at the low end, so the polynomial is used in its reflected form, and the
            // eight steps use up one byte.
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
