/*
 * Walks the object tree of each canvas once per frame and turns images, controls and text into
 * raylib calls in pixels, and draws 3D labels as textured quads in world space. Draw2D drives the
 * flat part: it refreshes the fonts, recurses through DrawNode, draws the open list that the walk
 * noted, then ages the texture cache. Nearly all box shapes end in DrawSliced, and text goes from
 * DrawText to DrawLine. Fonts, textures and a scratch line list are shared by these steps.
 * Characters found missing while drawing are requested from the fonts and can appear only after
 * the Refresh of a later Draw2D.
 */
using System.Numerics;
using Grimfield.Engine.Ui;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Grimfield.Engine.Raylib.Ui;

/// <summary>
/// Draws every shown canvas in sort order (parents before children, siblings in order), an open drop-down
/// list above all of them, and the world-space labels in the 3D pass. Installs its fonts' metrics for layout.
/// </summary>
public sealed class UiLayer : IDrawLayer, IDisposable
{
    /// <summary>
    /// Scratch list for DrawText, kept to avoid a new list per text. DrawText relies on
    /// TextLayout.Wrap leaving only the current text's lines in it, so nothing may call DrawText
    /// while the list is being looped over.
    /// </summary>
    private readonly List<TextLine> _lines = new();
    private readonly TextureCache _textures = new();
    private readonly UiFonts _fonts;
    /// <summary>
    /// Set by DrawDropdown during the walk and cleared at the start of each Draw2D. If several
    /// lists are open, the last one walked wins.
    /// </summary>
    private UiDropdown? _openList;
    private float _openListScale;

    /// <summary>
    /// Needs raylib's window to be open, since UiFonts uploads its atlases while it is constructed.
    /// The measurer is set on the static UiSystem, so layout measures with the same advances that
    /// DrawLine uses to place glyphs.
    /// </summary>
    public UiLayer()
    {
        _fonts = new UiFonts();
        UiSystem.TextMeasurer = _fonts;
    }

    public UiFonts Fonts => _fonts;
    public TextureCache Textures => _textures;

    public void Draw2D(World world)
    {
        // Must come before any drawing: a rebuild unloads the old font atlases, and glyph quads
        // already queued this frame would still refer to them.
        _fonts.Refresh();
        _openList = null;
        var canvases = UiRegistry.For(world).Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            var scale = canvas.Scale;
            DrawNode(canvas.GameObject, canvas.Rect, scale, world);
        }
        if (_openList is { IsShown: true, IsOpen: true } list) DrawOpenList(list, _openListScale);
        // Comes after all Get calls of the frame. A picture used in this frame counts as one frame
        // old here, far below the cache's limit of 600, so its texture is not freed.
        _textures.EndFrame();
    }

    /// <summary>
    /// Paints back to front: image, control, focus or hover ring, text, then the children on top.
    /// Children receive the unscaled rect, because layout works in canvas units; only px is in
    /// screen pixels. Handing px down would apply the scale again at each level.
    /// </summary>
    private void DrawNode(GameObject go, UiRect parentRect, float scale, World world)
    {
        // An inactive object hides its whole subtree, whereas a component that is not shown below
        // skips only itself and the children are still drawn.
        if (!go.ActiveInHierarchy) return;
        var rt = go.GetComponent<RectTransform>();
        // A canvas uses its own rectangle, a RectTransform is laid out inside the parent's, and an
        // object with neither passes the parent's rectangle on unchanged to its children.
        var rect = go.GetComponent<Canvas>() is { } c ? c.Rect : rt is null ? parentRect : rt.Layout(parentRect);
        var px = rect.Scaled(scale);

        var selectable = go.GetComponent<UiSelectable>();
        var image = go.GetComponent<UiImage>();
        if (image is { IsShown: true })
        {
            var tint = selectable is UiButton b ? b.CurrentTint : Rgba.White;
            DrawImage(image, px, image.Color * tint);
        }
        if (selectable is { IsShown: true })
        {
            switch (selectable)
            {
                case UiSlider s: DrawSlider(s, px, scale); break;
                case UiDropdown d: DrawDropdown(d, px, scale); break;
                case UiInputField f: DrawField(f, px, scale, world); break;
            }
            // The full-strength ring goes to a focused control that can be used; otherwise hover
            // gives a faint one (alpha 90 of 255), except on buttons. A focused control that is
            // not interactable falls through to the hover test.
            if (selectable.IsFocused && selectable.Interactable) DrawFocusRing(px, scale, 255);
            else if (selectable.IsHovered && selectable is not UiButton) DrawFocusRing(px, scale, 90);
        }
        var text = go.GetComponent<UiText>();
        if (text is { IsShown: true })
        {
            var color = text.Color;
            if (selectable is UiButton { Interactable: false }) color = color.WithAlpha((byte)(color.A / 2));
            DrawText(text.Chars, text.FontSize * scale, text.Bold, px, text.Alignment, text.Wrap, color, text.Shadow);
        }

        var children = go.Children;
        for (var i = 0; i < children.Count; i++)
        {
            // A canvas inside another draws on its own, in its own sort order.
            if (children[i].GetComponent<Canvas>() is null) DrawNode(children[i], rect, scale, world);
        }
    }

    /// <summary>
    /// Picks one drawing route, and the order of the tests decides: radial fill first, then a plain
    /// rectangle when there is no picture, then custom corners, then nine-slice, then the plain
    /// picture. FillAmount counts only when a fill method is set; with None the image is drawn
    /// whole.
    /// </summary>
    private void DrawImage(UiImage image, UiRect px, Rgba color)
    {
        if (color.A == 0) return;
        var fill = image.Fill == FillMethod.None ? 1f : Math.Clamp(image.FillAmount, 0f, 1f);
        if (fill <= 0) return;
        if (image.Fill == FillMethod.Radial && image.Picture is not null)
        {
            DrawRadialPicture(_textures.Get(image.Picture), px, fill, image.Clockwise, color);
            return;
        }
        if (image.Fill == FillMethod.Radial)
        {
            var center = px.Center;
            var radius = MathF.Min(px.Width, px.Height) / 2f;
            // Raylib measures these angles in degrees clockwise from three o'clock, so -90 is
            // twelve o'clock. A clockwise fill of 0.25 sweeps from -90 to 0, the top right
            // quarter, with 16 segments; small fills keep at least 8.
            var sweep = 360f * fill * (image.Clockwise ? 1 : -1);
            RL.DrawCircleSector(center, radius, -90f, -90f + sweep, Math.Max(8, (int)(64 * fill)), ToColor(color));
            return;
        }
        var dest = image.Fill == FillMethod.Horizontal ? px with { Width = px.Width * fill } : px;
        if (image.Picture is null)
        {
            RL.DrawRectangleRec(ToRect(dest), ToColor(color));
            return;
        }
        var tex = _textures.Get(image.Picture);
        if (image.Corners is { } corners)
        {
            DrawCornered(tex, dest, corners, color);
            return;
        }
        if (image.SliceBorder > 0)
        {
            DrawSliced(tex, image.SliceBorder, dest, color, px.Height);
            return;
        }
        // The source is cropped by the same fraction as the destination, so the picture is
        // revealed from the left rather than squeezed: at fill 0.25 a 200-pixel-wide texture shows
        // its first 50 pixels in a quarter of the width.
        var src = new Rectangle(0, 0, tex.Width * (image.Fill == FillMethod.Horizontal ? fill : 1f), tex.Height);
        RL.DrawTexturePro(tex, src, ToRect(dest), Vector2.Zero, 0, ToColor(color));
    }

    /// <summary>One quad whose corners take the picture's colours from the given places (beyond its edges, its edge colour).</summary>
    private static void DrawCornered(Texture2D tex, UiRect rect, PictureCorners c, Rgba color)
    {
        // Places outside 0 to 1 take the edge colour only because _textures is built with the
        // default Clamp wrap; under Repeat the picture would tile.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(c.TopLeft.X, c.TopLeft.Y);
        Rlgl.Vertex2f(rect.X, rect.Y);
        Rlgl.TexCoord2f(c.BottomLeft.X, c.BottomLeft.Y);
        Rlgl.Vertex2f(rect.X, rect.Y + rect.Height);
        Rlgl.TexCoord2f(c.BottomRight.X, c.BottomRight.Y);
        Rlgl.Vertex2f(rect.X + rect.Width, rect.Y + rect.Height);
        Rlgl.TexCoord2f(c.TopRight.X, c.TopRight.Y);
        Rlgl.Vertex2f(rect.X + rect.Width, rect.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A picture revealed by a sweep from twelve o'clock (round timers): a fan of triangles from the centre to the
    /// rectangle's edge, split at the corners so the edge stays straight, each vertex at its place in the picture.
    /// </summary>
    private static void DrawRadialPicture(Texture2D tex, UiRect rect, float fill, bool clockwise, Rgba color)
    {
        if (fill <= 0) return;
        var center = rect.Center;
        // Signed angle in radians. Screen y grows downward, so positive is clockwise: a fill of
        // 0.25 runs from -π/2 (top) to 0 (right).
        var sweep = MathF.Tau * Math.Min(fill, 1f) * (clockwise ? 1 : -1);
        var start = -MathF.PI / 2f;
        var end = start + sweep;
        // Each fan step is at most a 16th of a turn and never crosses a corner of the rectangle.
        var step = MathF.Tau / 16f;
        // Quads like the rest of the 2D batch (a triangle mode would start a draw without the texture); the last
        // corner repeats, and the order keeps every piece facing the viewer, which the batch's culling needs.
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        var a = start;
        while (clockwise ? a < end : a > end)
        {
            var next = NextAngle(a, end, step, clockwise, rect);
            var (first, second) = clockwise ? (next, a) : (a, next);
            Vertex(center, rect);
            Vertex(EdgePoint(center, rect, first), rect);
            Vertex(EdgePoint(center, rect, second), rect);
            Vertex(EdgePoint(center, rect, second), rect);
            a = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Returns where the fan's next piece ends: one step on, the end of the sweep, or a corner if
    /// that comes first. For a 200 by 100 rectangle the top right corner lies at about -0.46; from
    /// -0.785 a full step would reach -0.393, so the piece stops at -0.46 and the following one
    /// starts there. Without the stop the piece would cut the corner off.
    /// </summary>
    private static float NextAngle(float a, float end, float step, bool clockwise, UiRect rect)
    {
        var next = clockwise ? MathF.Min(a + step, end) : MathF.Max(a - step, end);
        // The corners' angles, seen from the centre; stop at the first one strictly between a and next.
        var cx = rect.Width / 2f;
        var cy = rect.Height / 2f;
        // Atan2 gives angles between -π and π, but a full sweep runs from -π/2 to 3π/2 clockwise
        // or to -5π/2 the other way, so each corner is also tried one turn lower and higher.
        for (var turn = -1; turn <= 1; turn++)
        {
            for (var k = 0; k < 4; k++)
            {
                var corner = MathF.Atan2(k < 2 ? -cy : cy, k is 0 or 3 ? -cx : cx) + turn * MathF.Tau;
                // The small margin keeps a corner just reached from being chosen again through
                // rounding. Since next shrinks with each hit, the nearest corner wins whatever
                // order they are tried in.
                if (clockwise ? corner > a + 1e-5f && corner < next : corner < a - 1e-5f && corner > next) next = corner;
            }
        }
        return next;
    }

    /// <summary>
    /// Follows the ray from the centre to the side it meets first. For a 200 by 100 rectangle at
    /// -π/4, the right side is about 141 away and the top about 71, so the point is 50 right and 50
    /// up, on the top edge. A ray parallel to a pair of sides gets MaxValue for them instead of a
    /// division by nearly zero.
    /// </summary>
    private static Vector2 EdgePoint(Vector2 center, UiRect rect, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var tx = MathF.Abs(d.X) > 1e-6f ? rect.Width / 2f / MathF.Abs(d.X) : float.MaxValue;
        var ty = MathF.Abs(d.Y) > 1e-6f ? rect.Height / 2f / MathF.Abs(d.Y) : float.MaxValue;
        return center + d * MathF.Min(tx, ty);
    }

    /// <summary>
    /// Derives the texture place from the point's place in the rectangle, so the picture stays
    /// still while the sweep uncovers it. An empty side gives 0 rather than a division by zero.
    /// </summary>
    private static void Vertex(Vector2 p, UiRect rect)
    {
        Rlgl.TexCoord2f(rect.Width > 0 ? (p.X - rect.X) / rect.Width : 0, rect.Height > 0 ? (p.Y - rect.Y) / rect.Height : 0);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>Nine-slice drawing; corners shrink with the rectangle so small boxes stay round, not square.</summary>
    private static void DrawSliced(Texture2D tex, int border, UiRect dest, Rgba color, float referenceHeight)
    {
        // The corner may take at most half the reference height or half the width. With a border
        // of 24 and a wide box 30 high, the corner is 15 and the ratio 1.6: the box is drawn 48
        // high with 24-pixel corners, then shrunk to 30 with 15-pixel ones. The Max below keeps
        // the ratio finite for a box of no width.
        var corner = MathF.Min(border, MathF.Min(referenceHeight, dest.Width) / 2f);
        var ratio = border / MathF.Max(1, corner);
        // NPatch keeps border pixels 1:1 on screen; shrinking the source border instead scales corners.
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = border, Top = border, Right = border, Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        if (ratio <= 1.001f)
        {
            RL.DrawTextureNPatch(tex, info, ToRect(dest), Vector2.Zero, 0, ToColor(color));
            return;
        }
        // Draw at a larger size and shrink via the camera-less route: scale destination about its origin.
        var big = new Rectangle(0, 0, dest.Width * ratio, dest.Height * ratio);
        // Translate comes before scale so that shrinking happens about the box's own top left
        // corner; the other way round, its screen position would shrink too.
        Rlgl.PushMatrix();
        Rlgl.Translatef(dest.X, dest.Y, 0);
        Rlgl.Scalef(1 / ratio, 1 / ratio, 1);
        RL.DrawTextureNPatch(tex, info, big, Vector2.Zero, 0, ToColor(color));
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The ring lies outside the control, 5 units wider on each side, so layouts need that much
    /// room around a control for it to be seen whole.
    /// </summary>
    private void DrawFocusRing(UiRect px, float scale, byte alpha)
    {
        var grow = 5 * scale;
        var ring = new UiRect(px.X - grow, px.Y - grow, px.Width + 2 * grow, px.Height + 2 * grow);
        DrawSliced(_textures.Get(UiSkin.FocusRing), UiSkin.Border, ring, UiSkin.Accent.WithAlpha(alpha), ring.Height);
    }

    private void DrawRounded(UiRect px, Rgba color) =>
        DrawSliced(_textures.Get(UiSkin.Rounded), UiSkin.Border, px, color, px.Height);

    private void DrawSlider(UiSlider s, UiRect px, float scale)
    {
        var trackH = 12 * scale;
        var handleR = 18 * scale;
        var track = new UiRect(px.X, px.Center.Y - trackH / 2, px.Width, trackH);
        DrawRounded(track, UiSkin.FieldColor);
        var t = s.Normalized;
        // The filled part is never narrower than the track is high, or its rounded ends would
        // collapse: at scale 1, 1% of a 300-pixel track is drawn 12 wide instead of 3. At zero
        // nothing is drawn.
        if (t > 0) DrawRounded(track with { Width = MathF.Max(trackH, track.Width * t) }, s.Interactable ? UiSkin.Accent : UiSkin.MutedText);
        // The handle is centred on the value, so at either end half of it reaches beyond the
        // control's rectangle.
        var hx = track.X + track.Width * t;
        var handle = new Rectangle(hx - handleR, px.Center.Y - handleR, handleR * 2, handleR * 2);
        var handleColor = s.IsPressed || s.IsFocused ? UiSkin.Accent : UiSkin.TextColor;
        RL.DrawTexturePro(_textures.Get(UiSkin.Handle), new Rectangle(0, 0, UiSkin.Handle.Width, UiSkin.Handle.Height), handle, Vector2.Zero, 0, ToColor(handleColor));
    }

    private void DrawDropdown(UiDropdown d, UiRect px, float scale)
    {
        DrawRounded(px, d.IsOpen ? UiSkin.ButtonColor : UiSkin.FieldColor);
        var pad = 18 * scale;
        var arrow = 28 * scale;
        var textRect = new UiRect(px.X + pad, px.Y, px.Width - pad * 2 - arrow, px.Height);
        DrawText(d.Caption, 32 * scale, false, textRect, TextAlign.Left, false, d.Interactable ? UiSkin.TextColor : UiSkin.MutedText, false);
        var arrowRect = new Rectangle(px.Right - pad - arrow, px.Center.Y - arrow / 2, arrow, arrow);
        // A negative source height makes raylib flip the picture vertically, which turns the arrow
        // over while the list is open.
        RL.DrawTexturePro(_textures.Get(UiSkin.Arrow), new Rectangle(0, 0, UiSkin.Arrow.Width, d.IsOpen ? -UiSkin.Arrow.Height : UiSkin.Arrow.Height),
            arrowRect, Vector2.Zero, 0, ToColor(UiSkin.Accent));
        if (d.IsOpen)
        {
            // Only noted here; drawing the list now would let later siblings and canvases cover
            // it. The scale is kept too, because the canvas is no longer at hand when Draw2D gets
            // to the list.
            _openList = d;
            _openListScale = scale;
        }
    }

    private void DrawOpenList(UiDropdown d, float scale)
    {
        var list = d.ListRect.Scaled(scale);
        var shadow = new UiRect(list.X + 6 * scale, list.Y + 8 * scale, list.Width, list.Height);
        // The fixed reference height of 40 units caps the corners at 20 units, however tall the
        // list is. The shadow is drawn before the scissor starts, as it reaches outside the list.
        DrawSliced(_textures.Get(UiSkin.Rounded), UiSkin.Border, shadow, new Rgba(0, 0, 0, 120), 40 * scale);
        DrawSliced(_textures.Get(UiSkin.Panel), UiSkin.Border, list, new Rgba(30, 33, 39, 250), 40 * scale);
        RL.BeginScissorMode((int)list.X, (int)list.Y, (int)MathF.Ceiling(list.Width), (int)MathF.Ceiling(list.Height));
        var pad = 18 * scale;
        // Relies on ScrollOffset plus VisibleCount staying within Options, which is indexed below
        // without a check.
        for (var i = d.ScrollOffset; i < d.ScrollOffset + d.VisibleCount; i++)
        {
            var item = d.ItemRect(i).Scaled(scale);
            var highlighted = i == d.Highlighted;
            if (highlighted) DrawRounded(item.Inset(4 * scale), UiSkin.Accent);
            var color = highlighted ? UiSkin.DarkText : i == d.Value ? UiSkin.Accent : UiSkin.TextColor;
            DrawText(d.Options[i], 32 * scale, i == d.Value, new UiRect(item.X + pad, item.Y, item.Width - 2 * pad, item.Height), TextAlign.Left, false, color, false);
        }
        RL.EndScissorMode();
        if (d.Options.Count > d.MaxVisibleOptions)
        {
            // A thin bar shows where the visible part sits in the whole list.
            var frac = d.MaxVisibleOptions / (float)d.Options.Count;
            // With 20 options, 8 visible and an offset of 6, the bar is 0.4 of the list's height
            // and starts 0.3 of the way down. At the last offset, 12, it ends exactly at the
            // bottom.
            var barH = list.Height * frac;
            var barY = list.Y + list.Height * (d.ScrollOffset / (float)d.Options.Count);
            RL.DrawRectangleRec(new Rectangle(list.Right - 6 * scale, barY, 4 * scale, barH), ToColor(UiSkin.MutedText));
        }
    }

    /// <summary>
    /// The field's text offsets, scroll and padding are in canvas units and are multiplied by scale
    /// here. Text, selection and caret all subtract the same ScrollX; if one did not, they would
    /// drift apart in scrolled text.
    /// </summary>
    private void DrawField(UiInputField f, UiRect px, float scale, World world)
    {
        DrawRounded(px, UiSkin.FieldColor);
        var pad = f.Padding * scale;
        var inner = new UiRect(px.X + pad, px.Y, px.Width - 2 * pad, px.Height);
        var size = f.FontSize * scale;
        // The two extra pixels leave room for the caret when it stands at the right edge of the
        // text area.
        RL.BeginScissorMode((int)inner.X, (int)px.Y, (int)MathF.Ceiling(inner.Width) + 2, (int)MathF.Ceiling(px.Height));
        if (f.Text.Length == 0)
        {
            if (!f.IsEditing) DrawText(f.Placeholder, size, false, inner, TextAlign.Left, false, UiSkin.MutedText, false);
        }
        else
        {
            var x0 = inner.X - f.ScrollX * scale;
            if (f.HasSelection && f.IsEditing)
            {
                var a = x0 + f.OffsetOf(f.SelectionStart) * scale;
                var b = x0 + f.OffsetOf(f.SelectionEnd) * scale;
                RL.DrawRectangleRec(new Rectangle(a, px.Center.Y - size * 0.6f, b - a, size * 1.2f), ToColor(UiSkin.Accent.WithAlpha(110)));
            }
            // Starting 0.6 of the size above the middle centres the line, as UiFonts.LineHeight is
            // 1.2 times the size; changing one means changing the other.
            DrawLine(f.Text.AsSpan(), size, false, new Vector2(x0, px.Center.Y - size * 0.6f), inner, f.TextColor);
        }
        // Counting from the last caret move keeps the caret visible while typing, as each move
        // restarts the cycle: 0.3 seconds after a move it shows, at 0.7 it is hidden, at 1.2 it
        // shows again.
        if (f.IsEditing && (world.Time.RealNow - f.CaretMovedAt) % 1.0 < 0.55)
        {
            var cx = inner.X + (f.OffsetOf(f.Caret) - f.ScrollX) * scale;
            RL.DrawRectangleRec(new Rectangle(cx, px.Center.Y - size * 0.55f, MathF.Max(2, 2.5f * scale), size * 1.1f), ToColor(UiSkin.Accent));
        }
        RL.EndScissorMode();
    }

    /// <summary>Wrapped, aligned text in a pixel rectangle; <paramref name="size"/> is in pixels.</summary>
    private void DrawText(ReadOnlySpan<char> text, float size, bool bold, UiRect px, TextAlign align, bool wrap, Rgba color, bool shadow)
    {
        if (text.Length == 0 || size <= 0.5f || color.A == 0) return;
        TextLayout.Wrap(text, size, bold, px.Width, wrap, _lines, _fonts);
        var lineH = _fonts.LineHeight(size);
        var blockH = lineH * _lines.Count;
        // Two lines at size 20 make a block of 48, so in a rectangle 100 high centred text starts
        // 26 down. A block taller than its rectangle spills over both edges equally, since nothing
        // is clipped here.
        var y = align switch
        {
            TextAlign.TopLeft or TextAlign.Top or TextAlign.TopRight => px.Y,
            TextAlign.BottomLeft or TextAlign.Bottom or TextAlign.BottomRight => px.Bottom - blockH,
            _ => px.Y + (px.Height - blockH) / 2f,
        };
        foreach (var line in _lines)
        {
            var x = align switch
            {
                TextAlign.TopLeft or TextAlign.Left or TextAlign.BottomLeft => px.X,
                TextAlign.TopRight or TextAlign.Right or TextAlign.BottomRight => px.Right - line.Width,
                _ => px.X + (px.Width - line.Width) / 2f,
            };
            var span = text.Slice(line.Start, line.Length);
            // Drawn before the line itself so the letters cover it; its alpha follows the text's
            // at 60%, so faded text has a faded shadow.
            if (shadow) DrawLine(span, size, bold, new Vector2(x + size * 0.05f, y + size * 0.06f), px, new Rgba(0, 0, 0, (byte)(color.A * 0.6f)));
            DrawLine(span, size, bold, new Vector2(x, y), px, color);
            y += lineH;
        }
    }

    /// <summary>One line from its top-left corner; glyphs outside the visible band are skipped.</summary>
    private void DrawLine(ReadOnlySpan<char> s, float size, bool bold, Vector2 at, UiRect clip, Rgba color)
    {
        var face = _fonts.Face(bold);
        var c = ToColor(color);
        var x = at.X;
        // raylib places glyphs from the line's top; centre the em box in our taller line.
        var top = at.Y + size * 0.1f;
        for (var i = 0; i < s.Length;)
        {
            // n is the number of chars the code point takes up, two for a surrogate pair, so a
            // pair is drawn as one character.
            var cp = TextLayout.CodePointAt(s, i, out var n);
            i += n;
            if (cp < 0x20) continue;
            // Also requests a code point the face does not hold yet, so it is shown as a box until
            // the fonts are rebuilt.
            var adv = _fonts.Advance(cp, size, bold);
            if (x > clip.Right + size) break;
            // Glyphs scrolled out on the left are not drawn but still move x on, or the rest of
            // the line would shift. The margin of one text size keeps glyphs that are partly
            // inside.
            if (x + adv >= clip.X - size)
            {
                if (face.TryGlyph(cp, out var g) && !g.Missing)
                {
                    // Zero-width marks without a glyph have no advance and so get no box.
                    if (cp != ' ') RL.DrawTextCodepoint(face.Font, cp, new Vector2(x, top), size, c);
                }
                else if (adv > 0) DrawMissing(x, top, adv, size, c);
            }
            x += adv;
        }
    }

    /// <summary>The replacement box for a character the font cannot show.</summary>
    private static void DrawMissing(float x, float top, float adv, float size, Color c)
    {
        // The box is centred in the advance: at size 20 a missing glyph's usual advance is 12,
        // giving a box 9.6 wide with 1.2 free on each side.
        var w = adv * 0.8f;
        var h = size * 0.75f;
        RL.DrawRectangleLinesEx(new Rectangle(x + adv * 0.1f, top + size * 0.1f, w, h), MathF.Max(1, size / 16f), c);
    }

    public void Draw3D(World world, Camera3D camera)
    {
        var labels = UiRegistry.For(world).Labels;
        if (labels.Count == 0) return;
        Rlgl.DisableBackfaceCulling();
        // Builds the camera's own right and up axes, shared by all labels that face the camera, so
        // they lie parallel to the screen rather than each turning towards the camera's position.
        // The target must differ from the position, and Up must not be parallel to the view, or
        // Normalize yields NaN.
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var camRight = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var camUp = Vector3.Cross(camRight, forward);
        for (var i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (!label.IsShown || label.Text.Length == 0) continue;
            var go = label.GameObject;
            var right = label.FacesCamera ? camRight : go.Right;
            var up = label.FacesCamera ? camUp : go.Up;
            DrawLabel(label, go.Position, right, up);
        }
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Lays the text out in pixels at the font's base size, and k turns those into world units: a
    /// height of 0.5 with a base size of 64 gives about 0.0078 per pixel. The origin is the text's
    /// top left corner, chosen so that the block is centred on the given point. The text stays on
    /// one line, as nothing here wraps it.
    /// </summary>
    private unsafe void DrawLabel(TextLabel3D label, Vector3 center, Vector3 right, Vector3 up)
    {
        var face = _fonts.Face(label.Bold);
        var font = face.Font;
        var baseSize = face.BaseSize;
        var k = label.Height / baseSize;
        var width = TextLayout.Measure(label.Text, baseSize, label.Bold, _fonts);
        var origin = center - right * (width / 2f * k) + up * (baseSize / 2f * k);
        var tex = font.Texture;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(label.Color.R, label.Color.G, label.Color.B, label.Color.A);
        var pen = 0f;
        var s = label.Text.AsSpan();
        for (var i = 0; i < s.Length;)
        {
            var cp = TextLayout.CodePointAt(s, i, out var n);
            i += n;
            if (!face.TryGlyph(cp, out var g) || g.Missing)
            {
                // No box in 3D: the character leaves a gap of the width Measure is given for it,
                // which keeps the label centred, and Advance requests it if the face does not hold
                // it.
                pen += _fonts.Advance(cp, baseSize, label.Bold);
                continue;
            }
            var rec = font.Recs[g.Index];
            var info = font.Glyphs[g.Index];
            var pad = font.GlyphPadding;
            var x0 = pen + info.OffsetX - pad;
            var y0 = info.OffsetY - pad;
            // The quad and its atlas area are both widened by the padding, so the soft glyph edges
            // are not cut and the scale stays true. With pen 100, offset 2, padding 4 and a glyph
            // 20 wide, the quad runs from 98 to 126.
            var x1 = x0 + rec.Width + 2 * pad;
            var y1 = y0 + rec.Height + 2 * pad;
            var u0 = (rec.X - pad) / tex.Width;
            var v0 = (rec.Y - pad) / tex.Height;
            var u1 = (rec.X + rec.Width + pad) / tex.Width;
            var v1 = (rec.Y + rec.Height + pad) / tex.Height;
            Vertex(origin, right, up, k, x0, y0, u0, v0);
            Vertex(origin, right, up, k, x0, y1, u0, v1);
            Vertex(origin, right, up, k, x1, y1, u1, v1);
            Vertex(origin, right, up, k, x1, y0, u1, v0);
            // Takes the face's advance rather than info.AdvanceX, which can be 0 where FontFace
            // falls back to the glyph's width.
            pen += g.Advance;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 origin, Vector3 right, Vector3 up, float k, float x, float y, float u, float v)
    {
        // Text y grows downward while up points upward, hence the subtraction.
        var p = origin + right * (x * k) - up * (y * k);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
    private static Rectangle ToRect(UiRect r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>
    /// Frees textures on the graphics card, so call it while raylib's window is still open and draw
    /// nothing with this layer afterwards.
    /// </summary>
    public void Dispose()
    {
        _textures.Dispose();
        _fonts.Dispose();
    }
}
