/*
 * Loads the missions' dialogue and checks that it is complete before anyone can use it. Load reads
 * speakers and scenes through a ContentReader, with Lines turning each exchange into a list of
 * strings, and throws a ContentException naming the faults found. Content that comes out of Load
 * therefore has two speakers and an entry for each mission scene.
 */
using System.Text.Json;
using Grimfield.Engine;

namespace Grimfield.Game.Scenes.Content;

/// <summary>
/// The spoken lines of the missions (content/dialogue.json): two speakers who take turns, the first speaking
/// the first line; per game scene an opening exchange for stage 1 and a closing one for each stage.
/// </summary>
public sealed record DialogueContent(IReadOnlyList<string> Speakers, IReadOnlyDictionary<int, SceneDialogue> Scenes)
{
    public const string ResourceName = "dialogue";

    /// <summary>
    /// Throws for a scene without an entry; after Load, those from FirstMission to LastMission are
    /// present.
    /// </summary>
    public SceneDialogue For(int scene) => Scenes[scene];

    public static DialogueContent Load(TextResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var r = new ContentReader($"content/{ResourceName}.json");
        using var doc = r.Parse(resources.LoadText(ResourceName));
        // Parse records a problem whenever it returns null, so ThrowIfAny throws here; the second
        // throw assures the compiler that doc is not null below.
        if (doc is null)
        {
            r.ThrowIfAny();
            throw new ContentException(r.File);
        }
        var root = doc.RootElement;
        var speakers = new List<string>();
        foreach (var s in r.Array(root, "speakers", "top level")) speakers.Add(r.TextValue(s, "speakers", "a speaker's name"));
        if (speakers.Count != 2) r.Problem("speakers", $"there are {speakers.Count}; a dialogue has two speakers");

        var scenes = new Dictionary<int, SceneDialogue>();
        var i = 0;
        foreach (var sc in r.Array(root, "scenes", "top level"))
        {
            i++;
            var where = $"scenes entry {i}";
            // A missing or unreadable number becomes 0, so later problems of this entry are
            // labelled "scene 0".
            var scene = r.Int(sc, "scene", where, GameScenes.FirstMission, GameScenes.LastMission, 0);
            where = $"scene {scene}";
            var opening = Lines(r, sc, "opening", where + ", opening");
            var closing = new List<IReadOnlyList<string>>();
            var j = 0;
            foreach (var c in r.Array(sc, "closing", where))
            {
                j++;
                // Added even when faulty, so that position stays tied to stage: the list at index
                // 0 belongs to stage 1.
                closing.Add(Lines(r, c, null, $"{where}, closing of stage {j}"));
            }
            if (closing.Count != SceneContent.StagesPerScene)
                r.Problem(where, $"has {closing.Count} closing dialogues; each of the {SceneContent.StagesPerScene} stages needs one");
            // The later entry replaces the earlier one, but the recorded problem makes Load throw
            // before that matters.
            if (scenes.ContainsKey(scene)) r.Problem(where, "appears twice");
            scenes[scene] = new SceneDialogue(opening, closing);
        }
        for (var s = GameScenes.FirstMission; s <= GameScenes.LastMission; s++)
            if (!scenes.ContainsKey(s)) r.Problem("scenes", $"scene {s} has no dialogue");
        r.ThrowIfAny();
        // Only strings are kept, so the result outlives the document disposed on return.
        return new DialogueContent(speakers, scenes);
    }

    /// <summary>
    /// With a key, the lines are that member of the owner; with null, the owner is itself the list,
    /// as for each item of "closing". An empty list is a fault in both cases.
    /// </summary>
    private static List<string> Lines(ContentReader r, JsonElement owner, string? key, string where)
    {
        var list = new List<string>();
        IEnumerable<JsonElement> items;
        if (key is null)
        {
            if (owner.ValueKind != JsonValueKind.Array) { r.Problem(where, "must be a list of lines"); return list; }
            items = owner.EnumerateArray();
        }
        else items = r.Array(owner, key, where);
        var i = 0;
        // A faulty line is kept as an empty text, so the numbers in later messages still match the
        // file.
        foreach (var line in items) list.Add(r.TextValue(line, where, $"line {++i}"));
        if (list.Count == 0) r.Problem(where, "has no lines");
        return list;
    }
}

/// <summary>One game scene's lines: the opening exchange and the closing one of each stage (index stage − 1).</summary>
public sealed record SceneDialogue(IReadOnlyList<string> Opening, IReadOnlyList<IReadOnlyList<string>> Closing);
