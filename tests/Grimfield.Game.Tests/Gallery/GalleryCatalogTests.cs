/*
 * Checks the gallery's catalogue against the art and sound libraries it is built from, and the
 * layout and naming rules for showing it. The first tests compare the two sides entry by entry, so
 * art added to a library must turn up in the gallery. The sheet tests work on the rectangles the
 * packer hands out, both for the real pictures and for a made-up group that is too large. The last
 * ones cover file names and a camera framing, which is tested by projecting a model's corners as a
 * renderer would.
 */
using System.Numerics;
using Grimfield.Art;
using Grimfield.Art.Sound;
using Grimfield.Engine;
using Grimfield.Game.Gallery;

namespace Grimfield.Game.Tests.Gallery;

public sealed class GalleryCatalogTests
{
    private static GalleryCatalog Catalog => GalleryLibraries.Catalog;

    [Fact]
    public void Every_model_picture_sky_and_sound_of_the_libraries_is_listed_once()
    {
        Assert.Equal(Catalog.Art.Meshes.Count, Catalog.Models.Count);
        Assert.Equal(Catalog.Models.Count, Catalog.Models.Select(m => m.Name).Distinct().Count());

        var onSheets = Catalog.Sheets.SelectMany(s => s.Items).Select(i => i.Picture).ToList();
        Assert.Equal(onSheets.Count, onSheets.Distinct().Count());
        // Each library picture is on a sheet, no picture is there twice, and the total is five
        // more than the library holds. Together these leave room for exactly five others.
        Assert.All(Catalog.Art.Images.Values, p => Assert.Contains(p, onSheets));
        // The interface's own frames come on top of the library's pictures.
        Assert.Equal(Catalog.Art.Images.Count + 5, onSheets.Count);

        Assert.Equal(Skies.StageCount, Catalog.Skies.Count);
        Assert.Equal(SoundLibrary.Names, Catalog.SoundNames);
    }

    [Fact]
    public void Every_character_body_carries_its_rig_and_nothing_else_does()
    {
        var rigged = Catalog.Models.Where(m => m.Character is not null).ToList();
        // One body is expected for each variant of each kind, so a new kind or variant raises the
        // count without a change here.
        var bodies = Enum.GetValues<CharacterKind>().Sum(ArtLibrary.VariantsOf);
        Assert.Equal(bodies, rigged.Count);
        Assert.All(rigged, m => Assert.Same(m.Mesh, m.Character!.Mesh));
        Assert.All(Catalog.Models.Where(m => m.Character is null), m => Assert.DoesNotContain("character/", m.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void Sheet_cells_stay_inside_the_sheet_area_and_never_overlap()
    {
        var bottom = SheetLayout.AreaOrigin.Y + SheetLayout.AreaSize.Y;
        var right = SheetLayout.AreaOrigin.X + SheetLayout.AreaSize.X;
        foreach (var sheet in Catalog.Sheets)
        {
            // A cell is the picture's box with the strip for its label underneath. Leaving out the
            // label would let a text run into the picture below unnoticed.
            var cells = sheet.Items.Select(i => (i.Origin, End: i.Origin + i.Box + new Vector2(0, SheetLayout.LabelHeight))).ToList();
            Assert.All(cells, c =>
            {
                Assert.True(c.Origin.X >= SheetLayout.AreaOrigin.X && c.End.X <= right + 0.01f, $"Sheet {sheet.Number}: a cell runs off the side.");
                Assert.True(c.Origin.Y >= SheetLayout.AreaOrigin.Y && c.End.Y <= bottom + 0.01f, $"Sheet {sheet.Number}: a cell runs off the bottom.");
            });
            for (var a = 0; a < cells.Count; a++)
                for (var b = a + 1; b < cells.Count; b++)
                {
                    // Two rectangles are clear of each other as soon as one ends before the other
                    // begins on either axis. Cells that only share an edge count as apart.
                    var apart = cells[a].End.X <= cells[b].Origin.X || cells[b].End.X <= cells[a].Origin.X
                        || cells[a].End.Y <= cells[b].Origin.Y || cells[b].End.Y <= cells[a].Origin.Y;
                    Assert.True(apart, $"Sheet {sheet.Number}: cells {a} and {b} overlap.");
                }
        }
    }

    [Fact]
    public void A_group_too_big_for_one_sheet_goes_on_over_the_next()
    {
        var pictures = Enumerable.Range(0, 200).Select(i => new PixelImage($"icon/{i}", 128, 128)).ToList();
        var sheets = SheetLayout.Pack([("icon", pictures), ("hud", [new PixelImage("hud/x", 128, 128)])]);

        Assert.True(sheets.Count > 1);
        // Packing must keep the order given and lose nothing. The "hud" picture was made inline,
        // so it is taken back from the end of the last sheet to complete the expected list.
        Assert.Equal(pictures.Append(sheets[^1].Items[^1].Picture), sheets.SelectMany(s => s.Items).Select(i => i.Picture));
        Assert.Contains(sheets[1].Headers, h => h.Text.StartsWith("icon (continued)", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, sheets.Count), sheets.Select(s => s.Number));
    }

    /// <summary>
    /// Sorted as plain text, "sky/10" would come before "sky/2". The expected list counts upwards,
    /// so the number has to be compared as a number.
    /// </summary>
    [Fact]
    public void Numbered_pictures_come_in_number_order()
    {
        var skies = Catalog.Sheets.SelectMany(s => s.Items).Select(i => i.Picture.Name).Where(n => n.StartsWith("sky/", StringComparison.Ordinal));
        Assert.Equal(Enumerable.Range(1, Skies.StageCount).Select(l => $"sky/{l}"), skies);
    }

    /// <summary>
    /// Any run of other characters becomes one dash, and dashes at either end are dropped, so
    /// "../..//x" leaves only "x". A name with nothing left becomes "unnamed", so a file name is
    /// never empty.
    /// </summary>
    [Theory]
    [InlineData("prop/barn", "prop-barn")]
    [InlineData("character/walker_1", "character-walker-1")]
    [InlineData("village_dusk", "village-dusk")]
    [InlineData("pickup/Ammo_AK47", "pickup-ammo-ak47")]
    [InlineData("../..//x", "x")]
    [InlineData("///", "unnamed")]
    public void File_names_are_lower_case_letters_digits_and_single_dashes(string name, string slug) =>
        Assert.Equal(slug, GalleryCatalog.Slug(name));

    [Theory]
    [InlineData(0.5f, 1.8f, 0.3f)]   // a standing figure
    [InlineData(1.2f, 0.1f, 0.05f)]  // a long thin rifle
    [InlineData(160f, 12f, 160f)]    // a terrain patch
    [InlineData(0.1f, 0.1f, 0.1f)]   // a small pickup
    public void The_framing_keeps_the_turning_model_in_view(float width, float height, float depth)
    {
        // The box is centred on x = 3 with its bottom at y = 1, away from the origin, so a framing
        // that forgot to move the model would fail.
        var bounds = (new Vector3(3 - width / 2, 1, -depth / 2), new Vector3(3 + width / 2, 1 + height, depth / 2));
        var framing = ModelFraming.For(bounds, 16f / 9f);
        var view = Matrix4x4.CreateLookAt(framing.Eye, framing.Target, Vector3.UnitY);
        var projection = Matrix4x4.CreatePerspectiveFieldOfView(ModelFraming.FieldOfView * MathF.PI / 180f, 16f / 9f, framing.Near, framing.Far);
        for (var turn = 0; turn < 8; turn++)
        {
            // The offset comes before the turn, so the model spins about its own middle and does
            // not swing round the origin. Eight turns of 45 degrees make a full circle.
            var spin = Matrix4x4.CreateTranslation(framing.Offset) * Matrix4x4.CreateRotationY(turn * MathF.PI / 4);
            foreach (var corner in Corners(bounds))
            {
                // After division by W, a visible point lies from -1 to 1 across and up and from 0
                // to 1 in depth. A corner behind the camera gives a depth above 1 and fails as
                // well.
                var clip = Vector4.Transform(Vector3.Transform(corner, spin), view * projection);
                Assert.InRange(clip.X / clip.W, -1f, 1f);
                Assert.InRange(clip.Y / clip.W, -1f, 1f);
                Assert.InRange(clip.Z / clip.W, 0f, 1f);
            }
        }
        // The model stands on the stand: its lowest point at the stand's top, its footprint within the stand.
        Assert.Equal(0f, bounds.Item1.Y + framing.Offset.Y, 3);
        // Half the diagonal is the farthest a corner gets from the axis, so a stand this wide
        // carries the model at any turn. The terrain patch needs about 113.
        Assert.True(framing.StandRadius >= new Vector2(width, depth).Length() / 2);
    }

    /// <summary>
    /// The three bits of i pick the smaller or larger value for X, Y and Z. For i = 5, binary 101,
    /// that is the larger X, the smaller Y and the larger Z.
    /// </summary>
    private static IEnumerable<Vector3> Corners((Vector3 Min, Vector3 Max) b)
    {
        for (var i = 0; i < 8; i++)
            yield return new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
    }
}
