/*
 * Turns the effect lists of a world into textured quads through rlgl. Draw goes from surfaces
 * outwards: shadows, decals by kind, alpha-blended particles, then additive particles with
 * flashes, and trails last. Flat, Billboard and Streak work out the corners of one quad each and
 * must be called between Rlgl.Begin and Rlgl.End with the texture already set. Draw changes depth
 * writing, culling and blending for its own span and puts them back at the end, so an early return
 * in between would leak that state into later drawing.
 */
using System.Numerics;
using Raylib_cs;

namespace Grimfield.Engine.Raylib;

/// <summary>
/// Draws a world's short-lived effects and blob shadows with immediate quads, batched by picture and blending:
/// marks and shadows lie on surfaces (alpha, no depth writes), smoke and blood blend over the scene, fire, sparks,
/// flashes and trails add light. A handful of draws whatever the number of effects.
/// </summary>
internal sealed class EffectsRenderer : IDisposable
{
    /// <summary>
    /// White at the centre, fading evenly to clear at the rim; shadows, particles, flashes and
    /// trails all use it.
    /// </summary>
    private readonly Texture2D _soft;
    /// <summary>
    /// Full white out to 55% of the radius, about 17.6 of 32 pixels, then fading to the rim; used
    /// for decals without a picture.
    /// </summary>
    private readonly Texture2D _ring;

    public EffectsRenderer()
    {
        // The outer colour is clear white, not clear black, so the fade changes only alpha and
        // tinted edges do not darken. The image is a copy in main memory and can go once the
        // texture is loaded.
        var soft = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0f, Color.White, new Color(255, 255, 255, 0));
        _soft = Raylib_cs.Raylib.LoadTextureFromImage(soft);
        Raylib_cs.Raylib.UnloadImage(soft);
        var ring = Raylib_cs.Raylib.GenImageGradientRadial(64, 64, 0.55f, Color.White, new Color(255, 255, 255, 0));
        _ring = Raylib_cs.Raylib.LoadTextureFromImage(ring);
        Raylib_cs.Raylib.UnloadImage(ring);
        Raylib_cs.Raylib.SetTextureFilter(_soft, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureFilter(_ring, TextureFilter.Bilinear);
    }

    /// <summary>Draws everything; call inside the world's 3D pass. Returns the draws it made.</summary>
    public int Draw(World world, Camera3D cam, TextureCache textures)
    {
        var fx = RenderEffects.Of(world);
        var scene = RenderScene.Of(world);
        var forward = Vector3.Normalize(cam.Target - cam.Position);
        // The camera's right and up axes, shared by all billboards. The camera's Up must not be
        // parallel to its view direction, or the cross product is zero and cannot be normalized.
        var right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        var up = Vector3.Cross(right, forward);
        var draws = 0;

        // rlgl queues vertices and draws them later, so what is already queued must go out before
        // the depth and culling state changes, or it would be drawn with the wrong state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();

        // Shadows and marks lie flat on what they touch.
        var shadows = scene.Shadows;
        if (shadows.Count > 0)
        {
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < shadows.Count; i++)
            {
                var s = shadows[i];
                // Lifted by 0.03 so the shadow does not flicker against the floor at equal depth.
                var c = s.Centre + new Vector3(0, 0.03f, 0);
                var a = (byte)(Math.Clamp(s.Strength, 0f, 1f) * 255f);
                Flat(c, Vector3.UnitY, s.Radius, 0f, new Color((byte)0, (byte)0, (byte)0, a));
            }
            Rlgl.End();
            draws++;
        }
        var decals = fx.Decals;
        // One pass per kind, as each kind has one picture and so one texture. The batch is opened
        // at the first live decal, so a kind with none costs no draw.
        for (var kind = 0; kind < 3; kind++)
        {
            var picture = fx.DecalPicture((DecalKind)kind);
            var began = false;
            for (var i = 0; i < decals.Length; i++)
            {
                ref readonly var d = ref decals[i];
                if (d.Life <= 0f || (int)d.Kind != kind) continue;
                if (!began)
                {
                    Rlgl.SetTexture(picture is null ? _ring.Id : textures.Get(picture).Id);
                    Rlgl.Begin(DrawMode.Quads);
                    began = true;
                }
                // Full strength until the last two units of life: with Life 10, age 8 gives 1 and
                // age 9 gives 0.5.
                var fade = Math.Clamp((d.Life - d.Age) / 2f, 0f, 1f);
                // A picture keeps its own colours and takes only the decal's alpha; without one,
                // the decal's colour tints the plain disc.
                var col = picture is null ? new Color(d.Color.R, d.Color.G, d.Color.B, d.Color.A) : new Color((byte)255, (byte)255, (byte)255, (byte)(d.Color.A * fade));
                if (picture is null) col.A = (byte)(col.A * fade);
                Flat(d.Position, d.Normal, d.Size * 0.5f, d.Spin, col);
            }
            if (began) { Rlgl.End(); draws++; }
        }

        // Smoke and blood blend over the scene; fire, sparks, flashes and trails add light.
        var particles = fx.Particles;
        if (Any(particles, additive: false))
        {
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (IsAdditive(p.Kind)) continue;
                var t = p.Age / p.Life;
                // Smoke starts at 0.3, swells to its peak at about t = 0.12, then thins out, with
                // 0.5 left at half life. The other kinds hold longer: 1 - t * t still gives 0.75
                // there.
                var alpha = p.Kind == ParticleKind.Smoke ? (1f - t) * MathF.Min(1f, t * 6f + 0.3f) : 1f - t * t;
                Billboard(p.Position, right, up, p.Size, Faded(p.Color, alpha));
            }
            Rlgl.End();
            draws++;
        }
        // Changing the blend mode also sends out the queued smoke, so it is still drawn with alpha
        // blending. Added light gives the same sum in any order, so nothing here needs sorting.
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.Additive);
        if (Any(particles, additive: true) || fx.Flashes.Length > 0)
        {
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < particles.Length; i++)
            {
                ref readonly var p = ref particles[i];
                if (!IsAdditive(p.Kind)) continue;
                var t = p.Age / p.Life;
                Billboard(p.Position, right, up, p.Size, Faded(p.Color, 1f - t));
            }
            var flashes = fx.Flashes;
            for (var i = 0; i < flashes.Length; i++)
            {
                ref readonly var f = ref flashes[i];
                var t = f.Age / f.Life;
                // A flash grows to one and a half times its size while it fades: 1.25 times at
                // half life, at half its alpha.
                Billboard(f.Position, right, up, f.Size * (1f + t * 0.5f), Faded(f.Color, 1f - t));
            }
            Rlgl.End();
            draws++;
        }
        var trails = fx.Trails;
        if (trails.Length > 0)
        {
            Rlgl.SetTexture(_soft.Id);
            Rlgl.Begin(DrawMode.Quads);
            for (var i = 0; i < trails.Length; i++)
            {
                ref readonly var tr = ref trails[i];
                Streak(tr, cam.Position);
            }
            Rlgl.End();
            draws++;
        }
        Raylib_cs.Raylib.EndBlendMode();
        Rlgl.SetTexture(0);
        // Must come before the depth mask and culling are restored, so that anything still queued
        // is drawn with the effects' state.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        return draws;
    }

    /// <summary>
    /// Decides which of the two particle passes a kind belongs to. A kind not named here is
    /// alpha-blended, so a new glowing kind has to be added.
    /// </summary>
    private static bool IsAdditive(ParticleKind k) => k is ParticleKind.Spark or ParticleKind.Fire;

    /// <summary>
    /// Lets Draw skip an empty batch; an empty span gives false for either question.
    /// </summary>
    private static bool Any(ReadOnlySpan<ParticleEffect> ps, bool additive)
    {
        for (var i = 0; i < ps.Length; i++) if (IsAdditive(ps[i].Kind) == additive) return true;
        return false;
    }

    /// <summary>
    /// Scales the colour's own alpha, so 200 at 0.5 becomes 100. The clamp keeps the cast to a byte
    /// in range.
    /// </summary>
    private static Color Faded(Rgba c, float alpha) => new(c.R, c.G, c.B, (byte)(c.A * Math.Clamp(alpha, 0f, 1f)));

    /// <summary>
    /// Colour and texture coordinate come first because rlgl gives each vertex the values current
    /// when Vertex3f is called.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Takes the full edge length: size 2 reaches 1 unit to each side of the centre. The axes must
    /// be unit length.
    /// </summary>
    private static void Billboard(Vector3 at, Vector3 right, Vector3 up, float size, Color c)
    {
        var r = right * size * 0.5f;
        var u = up * size * 0.5f;
        Vertex(at - r - u, 0, 1, c);
        Vertex(at + r - u, 1, 1, c);
        Vertex(at + r + u, 1, 0, c);
        Vertex(at - r + u, 0, 0, c);
    }

    /// <summary>A square lying on a surface with the given normal, turned by <paramref name="spin"/>.</summary>
    private static void Flat(Vector3 at, Vector3 normal, float half, float spin, Color c)
    {
        // The helper must not be parallel to the normal, or the cross product vanishes. A floor
        // normal (0, 1, 0) therefore uses the X axis, and a wall normal uses Y.
        var helper = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var t = Vector3.Normalize(Vector3.Cross(helper, normal));
        var b = Vector3.Cross(normal, t);
        var (s, co) = MathF.SinCos(spin);
        // The two in-plane axes are turned together by the spin, so they stay at right angles and
        // the quad stays square. The normal is expected to have unit length.
        var a1 = (t * co + b * s) * half;
        var a2 = (b * co - t * s) * half;
        Vertex(at - a1 - a2, 0, 1, c);
        Vertex(at - a1 + a2, 0, 0, c);
        Vertex(at + a1 + a2, 1, 0, c);
        Vertex(at + a1 - a2, 1, 1, c);
    }

    /// <summary>A thin glowing strip from one end to the other, turned to face the eye, its head brighter.</summary>
    private static void Streak(in TrailEffect t, Vector3 eye)
    {
        var along = t.To - t.From;
        var length = along.Length();
        if (length < 0.01f) return;
        var dir = along / length;
        var toEye = eye - (t.From + t.To) * 0.5f;
        var side = Vector3.Cross(dir, toEye);
        // With the eye on the trail's own line there is no sideways direction to widen it in, so
        // nothing is drawn.
        if (side.LengthSquared() < 1e-8f) return;
        // Applied to both sides of the line, so the strip is twice Width across.
        side = Vector3.Normalize(side) * t.Width;
        var age = t.Age / t.Life;
        // The visible piece slides along the path as it fades, so a trail reads as something flying.
        var tail = t.From + along * MathF.Min(0.85f, age * 0.9f);
        var tailColor = Faded(t.Color, 0.15f * (1f - age));
        var headColor = Faded(t.Color, 1f - age);
        Rlgl.Color4ub(tailColor.R, tailColor.G, tailColor.B, tailColor.A);
        // U stays at the middle and V runs from 0 to 1 across the strip, which cuts through the
        // soft disc's centre: bright along the midline, clear at both edges.
        Rlgl.TexCoord2f(0.5f, 0f);
        Rlgl.Vertex3f(tail.X - side.X, tail.Y - side.Y, tail.Z - side.Z);
        Rlgl.TexCoord2f(0.5f, 1f);
        Rlgl.Vertex3f(tail.X + side.X, tail.Y + side.Y, tail.Z + side.Z);
        Rlgl.Color4ub(headColor.R, headColor.G, headColor.B, headColor.A);
        Rlgl.TexCoord2f(0.5f, 1f);
        Rlgl.Vertex3f(t.To.X + side.X, t.To.Y + side.Y, t.To.Z + side.Z);
        Rlgl.TexCoord2f(0.5f, 0f);
        Rlgl.Vertex3f(t.To.X - side.X, t.To.Y - side.Y, t.To.Z - side.Z);
    }

    /// <summary>
    /// Frees only the two textures made in the constructor; decal pictures come from the
    /// TextureCache handed to Draw. The window's graphics context must still be open.
    /// </summary>
    public void Dispose()
    {
        Raylib_cs.Raylib.UnloadTexture(_soft);
        Raylib_cs.Raylib.UnloadTexture(_ring);
    }
}
