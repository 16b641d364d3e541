/*
 * Turns the JSON of one game scene into records for its stages and survival spawners. Load fetches
 * the text, Read walks the top level and hands each stage to ReadStage, and Points, Point and Kind
 * read the values that recur. One ContentReader passes through them all and gathers problems, so a
 * faulty value is noted, replaced by a harmless one and reading goes on. Load asks the reader to
 * throw only after the walk, so one exception can list many faults.
 */
using System.Numerics;
using System.Text.Json;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Scenes.Content;

/// <summary>A building or prop of a stage: the generated model's name, where it stands and its turn in degrees.</summary>
public sealed record PropPlacement(string Name, float X, float Z, float Turn);

/// <summary>A pre-placed enemy of a story stage and the points it walks between until it sees the player.</summary>
public sealed record EnemyPlacement(CharacterKind Kind, float X, float Z, IReadOnlyList<Vector2> Waypoints);

/// <summary>A collectable item lying in a stage.</summary>
public sealed record ItemPlacement(string ItemName, float X, float Z);

/// <summary>One area of a game scene: what stands there, who waits there and what lies about.</summary>
public sealed record StageDef(
    int Stage,
    string Name,
    int Sky,
    Vector2 Start,
    float StartTurn,
    IReadOnlyList<PropPlacement> Props,
    IReadOnlyList<EnemyPlacement> Enemies,
    IReadOnlyList<Vector2> AmmoCrates,
    IReadOnlyList<ItemPlacement> Items,
    IReadOnlyList<Vector2> Health,
    IReadOnlyList<Vector2> Barrels);

/// <summary>A survival spawner: where it stands, its start delay in whole seconds and the kinds it draws from.</summary>
public sealed record SpawnerDef(float X, float Z, int Delay, IReadOnlyList<CharacterKind> Kinds);

/// <summary>The stages of one game scene and its survival spawners (content/stages/scene{n}.json).</summary>
public sealed record SceneContent(int Scene, Setting Setting, IReadOnlyList<StageDef> Stages, IReadOnlyList<SpawnerDef> Spawners)
{
    /// <summary>
    /// Read reports any other number of stages, so the numbers a caller can ask Stage for are 1 to
    /// 5.
    /// </summary>
    public const int StagesPerScene = 5;

    /// <summary>Half the width of the ground; everything stands within it.</summary>
    public const float Extent = 75f;

    /// <summary>
    /// Scene 2 gives "stages/scene2". Load adds the folder and ".json" only to name the file in
    /// messages.
    /// </summary>
    public static string ResourceName(int scene) => $"stages/scene{scene}";

    /// <summary>
    /// Stage numbers start at 1, so Stage(1) is Stages[0], and 0 is out of range. The lookup goes
    /// by position, which works because ReadStage requires each entry's "stage" to equal its place
    /// in the array.
    /// </summary>
    public StageDef Stage(int stage) => Stages[stage - 1];

    /// <summary>Loads and checks a scene's stages; every fault found is in the exception's message.</summary>
    public static SceneContent Load(TextResources resources, int scene)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var name = ResourceName(scene);
        var reader = new ContentReader($"content/{name}.json");
        // The document is disposed on leaving Load. That is fine for the result, which holds
        // strings, numbers and lists of its own and no JsonElement.
        using var doc = reader.Parse(resources.LoadText(name));
        if (doc is null)
        {
            reader.ThrowIfAny();
            // Stops a null document even when no problem was recorded, so the code below can rely
            // on having a root element.
            throw new ContentException(reader.File);
        }
        var content = Read(reader, doc.RootElement, scene);
        // Must come after Read and before the return: what Read gives back may hold fallback
        // values wherever a problem was noted.
        reader.ThrowIfAny();
        return content;
    }

    private static SceneContent Read(ContentReader r, JsonElement root, int scene)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            r.Problem("top level", "must be an object with \"scene\", \"setting\", \"stages\" and \"survival\"");
            return new SceneContent(scene, Setting.Farmland, [], []);
        }
        // Both bounds are the requested scene, so a file whose "scene" holds another number is
        // reported.
        var number = r.Int(root, "scene", "top level", scene, scene, scene);
        var settingText = r.Text(root, "setting", "top level");
        if (!Enum.TryParse<Setting>(settingText, ignoreCase: true, out var setting) && settingText.Length > 0)
            r.Problem("top level", $"setting '{settingText}' is not one of {string.Join(", ", Enum.GetNames<Setting>()).ToLowerInvariant()}");

        var stages = new List<StageDef>();
        var i = 0;
        foreach (var s in r.Array(root, "stages", "top level"))
        {
            i++;
            stages.Add(ReadStage(r, s, i));
        }
        if (stages.Count != StagesPerScene) r.Problem("stages", $"there are {stages.Count}; a scene has {StagesPerScene}");

        var spawners = new List<SpawnerDef>();
        // Without a "survival" member the whole block is skipped, so the missing-spawner message
        // is not added on top.
        if (r.Member(root, "survival", "top level") is { } survival)
        {
            var j = 0;
            foreach (var sp in r.Array(survival, "spawners", "survival"))
            {
                j++;
                var where = $"survival spawner {j}";
                var kinds = new List<CharacterKind>();
                // A misspelt kind still adds Walker to the list, so ["wlker"] gives one message
                // and not also the one about an empty list.
                foreach (var k in r.Array(sp, "kinds", where)) kinds.Add(Kind(r, k, where));
                if (kinds.Count == 0) r.Problem(where, "\"kinds\" must name at least one enemy kind");
                spawners.Add(new SpawnerDef(r.Float(sp, "x", where, -Extent, Extent), r.Float(sp, "z", where, -Extent, Extent),
                    r.Int(sp, "delay", where, 0, 600), kinds));
            }
            if (spawners.Count == 0) r.Problem("survival", "there must be at least one spawner");
        }
        return new SceneContent(number, setting, stages, spawners);
    }

    private static StageDef ReadStage(ContentReader r, JsonElement s, int index)
    {
        // Reads the name directly and silently, just to label messages: "stage 3 (Mill)", or
        // "stage 3" when there is no usable name. The object check comes first because
        // TryGetProperty throws on other kinds of value.
        var label = s.ValueKind == JsonValueKind.Object && s.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String
            ? $"stage {index} ({n.GetString()})" : $"stage {index}";
        var stage = r.Int(s, "stage", label, index, index, index);
        var name = r.Text(s, "name", label);
        var sky = r.Int(s, "sky", label, 1, Skies.StageCount, 1);
        var start = Vector2.Zero;
        var turn = 0f;
        if (r.Member(s, "start", label) is { } st)
        {
            start = new Vector2(r.Float(st, "x", label + ", start", -Extent, Extent), r.Float(st, "z", label + ", start", -Extent, Extent));
            turn = r.Float(st, "turn", label + ", start", -360, 360);
        }

        var props = new List<PropPlacement>();
        var i = 0;
        foreach (var p in r.Array(s, "props", label))
        {
            i++;
            var where = $"{label}, prop {i}";
            // The kind is tested before the length, since GetArrayLength throws on anything but an
            // array. Passing both makes p[0] to p[3] valid below. A three-value prop is reported
            // and left out, but still counts in the numbering.
            if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 4)
            {
                r.Problem(where, "must be [name, x, z, turn]");
                continue;
            }
            var propName = r.TextValue(p[0], where, "the name");
            if (propName.Length > 0 && !PropGenerator.Names.Contains(propName)) r.Problem(where, $"there is no prop named '{propName}'");
            props.Add(new PropPlacement(propName, r.FloatValue(p[1], where, "x", -Extent, Extent), r.FloatValue(p[2], where, "z", -Extent, Extent),
                r.FloatValue(p[3], where, "the turn", -360, 360)));
        }

        var enemies = new List<EnemyPlacement>();
        i = 0;
        foreach (var e in r.Array(s, "enemies", label))
        {
            i++;
            var where = $"{label}, enemy {i}";
            // A missing kind falls back to Walker so that the enemy's position and waypoints are
            // still checked in the same run.
            var kind = r.Member(e, "kind", where) is { } k ? Kind(r, k, where) : CharacterKind.Walker;
            var waypoints = new List<Vector2>();
            foreach (var w in r.Array(e, "waypoints", where)) waypoints.Add(Point(r, w, where + ", waypoint"));
            if (waypoints.Count == 0) r.Problem(where, "needs at least one waypoint");
            enemies.Add(new EnemyPlacement(kind, r.Float(e, "x", where, -Extent, Extent), r.Float(e, "z", where, -Extent, Extent), waypoints));
        }
        if (enemies.Count == 0) r.Problem(label, "has no enemies");

        var items = new List<ItemPlacement>();
        i = 0;
        foreach (var it in r.Array(s, "items", label))
        {
            i++;
            var where = $"{label}, item {i}";
            if (it.ValueKind != JsonValueKind.Array || it.GetArrayLength() != 3)
            {
                r.Problem(where, "must be [item name, x, z]");
                continue;
            }
            var itemName = r.TextValue(it[0], where, "the item name");
            // An empty name is passed over here, so this message appears only for a name that was
            // given but is unknown.
            if (itemName.Length > 0 && !ProgressKeys.CollectableItems.Contains(itemName))
                r.Problem(where, $"'{itemName}' is not a collectable item (names are case-sensitive)");
            items.Add(new ItemPlacement(itemName, r.FloatValue(it[1], where, "x", -Extent, Extent), r.FloatValue(it[2], where, "z", -Extent, Extent)));
        }

        return new StageDef(stage, name, sky, start, turn, props, enemies,
            Points(r, s, "ammoCrates", label, "ammunition crate"), items,
            Points(r, s, "health", label, "health pickup"), Points(r, s, "barrels", label, "barrel"));
    }

    /// <summary>
    /// Reads a list of [x, z] pairs. The counter goes up before use, so the third bad barrel is
    /// reported as "barrel 3", after the stage's label.
    /// </summary>
    private static List<Vector2> Points(ContentReader r, JsonElement s, string key, string label, string what)
    {
        var list = new List<Vector2>();
        var i = 0;
        foreach (var p in r.Array(s, key, label)) list.Add(Point(r, p, $"{label}, {what} {++i}"));
        return list;
    }

    private static Vector2 Point(ContentReader r, JsonElement p, string where)
    {
        if (p.ValueKind != JsonValueKind.Array || p.GetArrayLength() != 2)
        {
            r.Problem(where, "must be [x, z]");
            // Unlike a malformed prop, a malformed point stays in its list as the origin, so an
            // enemy whose one waypoint is broken isn't also reported as having none.
            return Vector2.Zero;
        }
        return new Vector2(r.FloatValue(p[0], where, "x", -Extent, Extent), r.FloatValue(p[1], where, "z", -Extent, Extent));
    }

    private static CharacterKind Kind(ContentReader r, JsonElement k, string where)
    {
        var text = r.TextValue(k, where, "the enemy kind");
        // Enum.TryParse also accepts digits, and would turn "7" into a kind even if none has that
        // value. The int check sends such text on to the message below.
        if (Enum.TryParse<CharacterKind>(text, ignoreCase: true, out var kind) && !int.TryParse(text, out _)) return kind;
        if (text.Length > 0) r.Problem(where, $"'{text}' is not an enemy kind ({string.Join(", ", Enum.GetNames<CharacterKind>()).ToLowerInvariant()})");
        return CharacterKind.Walker;
    }
}
