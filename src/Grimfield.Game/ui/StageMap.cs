using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;

namespace Grimfield.Game.Ui;

/// <summary>
/// The stage seen from above for the minimap, drawn once when the stage is built: the ground's own colours, water,
/// and a dark footprint for every building, wall, tree or prop that stands taller than a person's waist. North
/// (-Z) is the top row; the picture covers the whole ground, centred on the world's origin.
/// </summary>
public static class StageMap
{
    public const int Side = 192;

    /// <summary>The colour of what stands on the ground.</summary>
    public static readonly Rgba Block = new(38, 36, 34);

    /// <summary>Standing taller than this and covering more ground than <see cref="MinFootprint"/>: shown as a block.</summary>
    public const float MinHeight = 1.2f;
    public const float MinFootprint = 1.5f;

    /// <summary>Wider than this on a side it is a row or a ring of things (a fence, the trees round the rim), whose
    /// box would hide the open ground between them.</summary>
    public const float MaxSide = 30f;

    public static PixelImage Draw(TerrainPatch terrain, GameObject stage)
    {
        var size = terrain.Shape.Size;
        var image = new PixelImage("minimap/stage", Side, Side);
        var px = image.Pixels;
        var filled = new bool[px.Length];
        var mesh = terrain.Mesh;
        var hasColors = mesh.Colors.Length == mesh.VertexCount;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var (x, y) = Pixel(mesh.Positions[i], size);
            var c = hasColors ? mesh.Colors[i] : new Rgba(90, 110, 70);
            for (var dy = 0; dy <= 1; dy++)
                for (var dx = 0; dx <= 1; dx++)
                {
                    var (ix, iy) = (x + dx, y + dy);
                    if (ix >= Side || iy >= Side) continue;
                    px[iy * Side + ix] = Shade(c, 0.8f);
                    filled[iy * Side + ix] = true;
                }
        }
        FillGaps(px, filled);
        if (terrain.Water is { } water)
        {
            var (min, max) = water.Bounds();
            Fill(px, min, max, size, new Rgba(46, 78, 104));
        }

        var renderers = new List<MeshRenderer>();
        stage.GetComponentsInChildren(renderers, includeHidden: true);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } m || m.VertexCount == 0) continue;
            var (min, max) = WorldBounds(m, r.GameObject.WorldMatrix);
            var ground = terrain.HeightAt((min.X + max.X) * 0.5f, (min.Z + max.Z) * 0.5f);
            if (max.Y - ground < MinHeight || (max.X - min.X) * (max.Z - min.Z) < MinFootprint) continue;
            if (max.X - min.X > MaxSide || max.Z - min.Z > MaxSide) continue;
            Fill(px, min, max, size, Block);
        }
        image.MarkChanged();
        return image;
    }

    /// <summary>Where a world point lies in the picture, 0 to 1 across and down.</summary>
    public static Vector2 ToPicture(Vector3 world, float size) => new(world.X / size + 0.5f, world.Z / size + 0.5f);

    private static (int X, int Y) Pixel(Vector3 p, float size)
    {
        var uv = ToPicture(p, size);
        return (Math.Clamp((int)(uv.X * Side), 0, Side - 1), Math.Clamp((int)(uv.Y * Side), 0, Side - 1));
    }

    private static void Fill(Rgba[] px, Vector3 min, Vector3 max, float size, Rgba color)
    {
        var (x0, y0) = Pixel(min, size);
        var (x1, y1) = Pixel(max, size);
        for (var y = y0; y <= y1; y++)
            for (var x = x0; x <= x1; x++) px[y * Side + x] = color;
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshData mesh, Matrix4x4 world)
    {
        var (lo, hi) = mesh.Bounds();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var p = Vector3.Transform(corner, world);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }

    /// <summary>Pixels no ground vertex fell on take a neighbour's colour.</summary>
    private static void FillGaps(Rgba[] px, bool[] filled)
    {
        for (var pass = 0; pass < 3; pass++)
            for (var y = 0; y < Side; y++)
                for (var x = 0; x < Side; x++)
                {
                    var i = y * Side + x;
                    if (filled[i]) continue;
                    if (x > 0 && filled[i - 1]) { px[i] = px[i - 1]; filled[i] = true; }
                    else if (y > 0 && filled[i - Side]) { px[i] = px[i - Side]; filled[i] = true; }
                    else if (x < Side - 1 && filled[i + 1]) { px[i] = px[i + 1]; filled[i] = true; }
                    else if (y < Side - 1 && filled[i + Side]) { px[i] = px[i + Side]; filled[i] = true; }
                }
    }

    private static Rgba Shade(Rgba c, float k) => new((byte)(c.R * k), (byte)(c.G * k), (byte)(c.B * k));
}
