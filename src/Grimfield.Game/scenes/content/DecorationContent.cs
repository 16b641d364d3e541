using System.Numerics;
using System.Text.Json;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Decoration;

namespace Grimfield.Game.Scenes.Content;

/// <summary>What a decoration is.</summary>
public enum DecorKind
{
    /// <summary>A flicker on a stage's street lamp: a light at its head and its glass dimming with it.</summary>
    Lamp,

    /// <summary>A campfire or a fire barrel: flames, smoke and a flickering light.</summary>
    Fire,

    /// <summary>A model going round its points: crows over the fields, a boat drifting on the lake.</summary>
    Mover,

    /// <summary>A character walking its points at its legs' own pace, far off.</summary>
    Walker,
}

/// <summary>
/// One decoration as content/decorations.json places it. Only the fields of its kind mean anything: a lamp
/// and a fire stand at <see cref="At"/>; movers and walkers go round <see cref="Points"/>.
/// </summary>
public sealed record DecorPlacement(DecorKind Kind, string Where)
{
    public Vector2 At { get; init; }
    public string Model { get; init; } = "";
    public IReadOnlyList<Vector2> Points { get; init; } = [];
    public float Height { get; init; }
    public bool OnWater { get; init; }
    public float Speed { get; init; } = 2f;
    public float Turn { get; init; } = 90f;
    public float Bank { get; init; }
    public WaypointLoop Loop { get; init; } = WaypointLoop.Loop;
    public Rgba Color { get; init; } = new(255, 190, 110);
    public float Brightness { get; init; } = 1.5f;
    public float Range { get; init; } = 12f;
    public float Depth { get; init; } = 0.3f;
    public float Changes { get; init; } = 6f;
    public ulong Seed { get; init; } = 1;
    public CharacterKind Character { get; init; } = CharacterKind.Walker;
}

/// <summary>
/// The decorations of the menu's backdrop and of each stage (content/decorations.json): flickering lamps and
/// fires, crows and boats on their rounds, figures walking far off. None of them touches the game.
/// </summary>
public sealed record DecorationContent(IReadOnlyList<DecorPlacement> Menu, IReadOnlyDictionary<(int Scene, int Stage), IReadOnlyList<DecorPlacement>> Stages)
{
    public const string ResourceName = "decorations";
    public const string FileName = "content/decorations.json";

    /// <summary>Movers' models by their content name.</summary>
    public static readonly IReadOnlyDictionary<string, string> MoverModels = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["crow"] = DecorMeshes.Crow,
        ["boat"] = DecorMeshes.Boat,
    };

    /// <summary>Fires' models by their content name: the body and the glowing part that flickers.</summary>
    public static readonly IReadOnlyDictionary<string, (string Body, string Embers, float Bed, float Top)> FireModels =
        new Dictionary<string, (string, string, float, float)>(StringComparer.Ordinal)
        {
            ["campfire"] = (DecorMeshes.Campfire, DecorMeshes.CampfireEmbers, 0.3f, 0.1f),
            ["barrel"] = (DecorMeshes.FireBarrel, DecorMeshes.FireBarrelEmbers, 0.22f, 0.92f),
        };

    public static readonly DecorationContent Empty = new([], new Dictionary<(int, int), IReadOnlyList<DecorPlacement>>());

    public IReadOnlyList<DecorPlacement> For(int scene, int stage) => Stages.TryGetValue((scene, stage), out var list) ? list : [];

    /// <summary>
    /// The decorations, or none with the faults in the log: they are only for looks, so a fault in their file
    /// must not keep anyone from playing. With <paramref name="scene"/> the lamps are checked against its street lamps.
    /// </summary>
    public static DecorationContent LoadOrNone(TextResources resources, Log log, SceneContent? scene = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            var content = Load(resources);
            if (scene is not null && content.CheckAgainst(scene) is { Count: > 0 } problems) throw new ContentException(string.Join("\n", problems));
            return content;
        }
        catch (ContentException e)
        {
            log.Error("The scene decorations are left out: " + e.Message);
            return Empty;
        }
    }

    /// <summary>Loads and checks the file; every fault found is in the exception's message, named by file and entry.</summary>
    public static DecorationContent Load(TextResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        return Parse(resources.LoadText(ResourceName));
    }

    public static DecorationContent Parse(string? text)
    {
        var r = new ContentReader(FileName);
        using var doc = r.Parse(text);
        if (doc is null)
        {
            r.ThrowIfAny();
            throw new ContentException(r.File);
        }
        var content = Read(r, doc.RootElement);
        r.ThrowIfAny();
        return content;
    }

    /// <summary>The file's faults against the stages it decorates: a lamp must stand where a stage has a street lamp.</summary>
    public IReadOnlyList<string> CheckAgainst(SceneContent scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var problems = new List<string>();
        for (var s = 1; s <= scene.Stages.Count; s++)
            foreach (var d in For(scene.Scene, s))
                if (d.Kind == DecorKind.Lamp && FindLamp(scene.Stage(s), d.At) is null)
                    problems.Add($"{FileName}: {d.Where}: stage {s} of scene {scene.Scene} has no street lamp at ({d.At.X}, {d.At.Y})");
        return problems;
    }

    /// <summary>The street lamp a lamp decoration belongs to: the stage's street lamp standing within a metre of it.</summary>
    public static PropPlacement? FindLamp(StageDef stage, Vector2 at)
    {
        ArgumentNullException.ThrowIfNull(stage);
        foreach (var p in stage.Props)
            if (p.Name == "street_lamp" && Vector2.Distance(new Vector2(p.X, p.Z), at) <= 1f) return p;
        return null;
    }

    private static DecorationContent Read(ContentReader r, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Problem("top level", "must be an object with \"menu\" and \"stages\"");
            return Empty;
        }
        var menu = ReadList(r, root, "menu", "menu", inStage: false);
        var stages = new Dictionary<(int, int), IReadOnlyList<DecorPlacement>>();
        var i = 0;
        foreach (var s in r.Array(root, "stages", "top level"))
        {
            i++;
            var label = $"stages entry {i}";
            var scene = r.Int(s, "scene", label, 1, 3, 1);
            var stage = r.Int(s, "stage", label, 1, SceneContent.StagesPerScene, 1);
            label = $"scene {scene} stage {stage}";
            if (stages.ContainsKey((scene, stage))) r.Problem(label, "is listed twice");
            stages[(scene, stage)] = ReadList(r, s, "decorations", label, inStage: true);
        }
        return new DecorationContent(menu, stages);
    }

    private static List<DecorPlacement> ReadList(ContentReader r, JsonElement parent, string key, string label, bool inStage)
    {
        var list = new List<DecorPlacement>();
        var i = 0;
        foreach (var e in r.Array(parent, key, label))
        {
            i++;
            if (Read(r, e, $"{label}, decoration {i}", inStage) is { } d) list.Add(d);
        }
        return list;
    }

    private static DecorPlacement? Read(ContentReader r, JsonElement e, string where, bool inStage)
    {
        var kindText = r.Text(e, "kind", where);
        if (!Enum.TryParse<DecorKind>(kindText, ignoreCase: true, out var kind) || int.TryParse(kindText, out _))
        {
            if (kindText.Length > 0) r.Problem(where, $"kind '{kindText}' is not one of {string.Join(", ", Enum.GetNames<DecorKind>()).ToLowerInvariant()}");
            return null;
        }
        where = $"{where} ({kindText})";
        // no seed given: one of its own from its place in the file, the same every run
        var seed = Optional(e, "seed") is not null ? (ulong)r.Int(e, "seed", where, 0, int.MaxValue, 1) : ArtLibrary.StartFor(0, where);
        var d = new DecorPlacement(kind, where) { Seed = seed };
        switch (kind)
        {
            case DecorKind.Lamp:
                if (!inStage) r.Problem(where, "lamps belong to a stage's street lamps; the menu has none");
                return Light(r, e, where, d with { At = At(r, e, where) }, 1.6f, 14f, 0.25f, 3f);
            case DecorKind.Fire:
            {
                // flames are effects, and effects only rise and fade where a mission runs them
                if (!inStage) r.Problem(where, "fires belong to a stage; the menu's backdrop runs no flames");
                var model = r.Text(e, "model", where);
                if (model.Length > 0 && !FireModels.ContainsKey(model)) r.Problem(where, $"model '{model}' is not one of {string.Join(", ", FireModels.Keys)}");
                return Light(r, e, where, d with { At = At(r, e, where), Model = model }, 2.2f, 10f, 0.4f, 7f);
            }
            case DecorKind.Mover:
            {
                var model = r.Text(e, "model", where);
                if (model.Length > 0 && !MoverModels.ContainsKey(model)) r.Problem(where, $"model '{model}' is not one of {string.Join(", ", MoverModels.Keys)}");
                var onWater = Optional(e, "water") is { ValueKind: JsonValueKind.True };
                return Route(r, e, where, d with
                {
                    Model = model,
                    OnWater = onWater,
                    Height = onWater ? 0 : r.Float(e, "height", where, 0, 60),
                    Speed = r.Float(e, "speed", where, 0.1f, 30),
                    Bank = Optional(e, "bank") is { } bank ? r.FloatValue(bank, where, "\"bank\"", 0, 60) : 0f,
                });
            }
            case DecorKind.Walker:
            {
                var character = r.Text(e, "character", where);
                var kindOk = Enum.TryParse<CharacterKind>(character, ignoreCase: true, out var ck) && !int.TryParse(character, out _);
                if (!kindOk && character.Length > 0)
                    r.Problem(where, $"character '{character}' is not one of {string.Join(", ", Enum.GetNames<CharacterKind>()).ToLowerInvariant()}");
                return Route(r, e, where, d with { Character = ck, Speed = r.Float(e, "pace", where, 0.2f, 3f) });
            }
            default:
                return null;
        }
    }

    private static DecorPlacement Light(ContentReader r, JsonElement e, string where, DecorPlacement d, float brightness, float range, float depth, float changes)
    {
        var color = d.Color;
        if (Optional(e, "color") is { } c)
        {
            if (c.ValueKind == JsonValueKind.Array && c.GetArrayLength() == 3)
                color = new Rgba(Byte(r, c[0], where), Byte(r, c[1], where), Byte(r, c[2], where));
            else r.Problem(where, "\"color\" must be [red, green, blue], each 0 to 255");
        }
        return d with
        {
            Color = color,
            Brightness = Optional(e, "brightness") is { } b ? r.FloatValue(b, where, "\"brightness\"", 0, 8) : brightness,
            Range = Optional(e, "range") is { } g ? r.FloatValue(g, where, "\"range\"", 1, 40) : range,
            Depth = Optional(e, "depth") is { } p ? r.FloatValue(p, where, "\"depth\"", 0, 1) : depth,
            Changes = Optional(e, "changes") is { } h ? r.FloatValue(h, where, "\"changes\"", 0.1f, 30) : changes,
        };
    }

    private static DecorPlacement Route(ContentReader r, JsonElement e, string where, DecorPlacement d)
    {
        var points = new List<Vector2>();
        if (Optional(e, "circle") is { } c)
        {
            var centre = new Vector2(r.Float(c, "x", where + ", circle", -SceneContent.Extent, SceneContent.Extent),
                r.Float(c, "z", where + ", circle", -SceneContent.Extent, SceneContent.Extent));
            var radius = r.Float(c, "radius", where + ", circle", 1, 60);
            var count = r.Int(c, "points", where + ", circle", 3, 64, 12);
            var start = Optional(c, "start") is { } s ? r.FloatValue(s, where + ", circle", "\"start\"", -360, 360) : 0f;
            // anticlockwise seen from above (-Z ahead); a "reverse" circle goes the other way
            var sign = Optional(c, "reverse") is { ValueKind: JsonValueKind.True } ? -1f : 1f;
            for (var k = 0; k < count; k++)
            {
                var a = (start + sign * 360f * k / count) * MathF.PI / 180f;
                points.Add(centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * radius);
            }
        }
        else
        {
            var i = 0;
            foreach (var p in r.Array(e, "points", where))
            {
                i++;
                if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
                {
                    r.Problem($"{where}, point {i}", "must be [x, z]");
                    continue;
                }
                points.Add(new Vector2(r.FloatValue(p[0], $"{where}, point {i}", "x", -SceneContent.Extent, SceneContent.Extent),
                    r.FloatValue(p[1], $"{where}, point {i}", "z", -SceneContent.Extent, SceneContent.Extent)));
            }
        }
        if (points.Count < 2) r.Problem(where, "needs at least two points (or a \"circle\")");
        var loop = WaypointLoop.Loop;
        if (Optional(e, "loop") is { } l)
        {
            var text = l.ValueKind == JsonValueKind.String ? l.GetString() : null;
            if (string.Equals(text, "pingpong", StringComparison.OrdinalIgnoreCase)) loop = WaypointLoop.PingPong;
            else if (!string.Equals(text, "loop", StringComparison.OrdinalIgnoreCase)) r.Problem(where, "\"loop\" must be \"loop\" or \"pingpong\"");
        }
        var turn = Optional(e, "turn") is { } t ? r.FloatValue(t, where, "\"turn\"", 5, 720) : 90f;
        return d with { Points = points, Loop = loop, Turn = turn };
    }

    private static Vector2 At(ContentReader r, JsonElement e, string where) =>
        new(r.Float(e, "x", where, -SceneContent.Extent, SceneContent.Extent), r.Float(e, "z", where, -SceneContent.Extent, SceneContent.Extent));

    private static JsonElement? Optional(JsonElement obj, string key) =>
        obj.ValueKind == JsonValueKind.Object && obj.TryGetProperty(key, out var v) ? v : null;

    private static byte Byte(ContentReader r, JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var i) && i is >= 0 and <= 255) return (byte)i;
        r.Problem(where, "each part of \"color\" must be a whole number from 0 to 255");
        return 0;
    }
}
