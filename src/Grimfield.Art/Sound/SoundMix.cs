using System.Collections.Frozen;
using System.Globalization;
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Engine.Content;

namespace Grimfield.Art.Sound;

/// <summary>The groups the mix sets a level for; every sound belongs to one.</summary>
public enum MixGroup { Weapons, Explosions, Creatures, Footsteps, Ui, Music }

/// <summary>One sound's place in the mix: its group and its own step up or down from the group's level.</summary>
public readonly record struct MixEntry(MixGroup Group, float OffsetDb);

/// <summary>
/// How loud each sound is against the others: a level per group and an offset per sound, in decibels of the
/// loudest 50 ms of the clip (full scale is 0). The library renders every clip to its level, so the game plays
/// them at one volume and the explosion still sits above the guns, the guns above the creatures and the
/// footsteps well below. Read from content/mix.json; the built-in table is the one that file ships with.
/// </summary>
public sealed class SoundMix
{
    public const string ResourceName = "mix";
    public const string FileName = "content/mix.json";

    /// <summary>The loudest a level may be set: a 50 ms window cannot be louder than full scale.</summary>
    public const float MaxLevelDb = -1f;
    public const float MinLevelDb = -60f;

    private readonly FrozenDictionary<MixGroup, float> _groups;
    private readonly FrozenDictionary<string, MixEntry> _sounds;

    private SoundMix(Dictionary<MixGroup, float> groups, Dictionary<string, MixEntry> sounds)
    {
        _groups = groups.ToFrozenDictionary();
        _sounds = sounds.ToFrozenDictionary(StringComparer.Ordinal);
    }

    public IReadOnlyDictionary<MixGroup, float> Groups => _groups;
    public IReadOnlyDictionary<string, MixEntry> Sounds => _sounds;

    /// <summary>The table the game ships with (the same numbers as content/mix.json).</summary>
    public static SoundMix BuiltIn { get; } = Parse(BuiltInJson());

    private static readonly Lazy<SoundMix> Shipped = new(() =>
        Load(new TextResources(Path.Combine(AppContext.BaseDirectory, "content"))));

    /// <summary>The table beside the program (content/mix.json), or the built-in one where there is none.</summary>
    public static SoundMix Default => Shipped.Value;

    /// <summary>The level of one sound's loudest 50 ms in dB of full scale: its group's level plus its own offset.</summary>
    public float LevelOf(string name) =>
        _sounds.TryGetValue(name, out var e)
            ? _groups[e.Group] + e.OffsetDb
            : throw new KeyNotFoundException($"The mix has no entry for the sound \"{name}\".");

    public MixGroup GroupOf(string name) =>
        _sounds.TryGetValue(name, out var e) ? e.Group : throw new KeyNotFoundException($"The mix has no entry for the sound \"{name}\".");

    /// <summary>Reads the table from the game's resources; a missing file gives the built-in table.</summary>
    public static SoundMix Load(TextResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var text = resources.LoadText(ResourceName);
        return text is null ? BuiltIn : Parse(text);
    }

    /// <summary>Parses and checks a table: every group and every sound of the library once, levels in range.
    /// A fault throws with the file and the entry named.</summary>
    public static SoundMix Parse(string json)
    {
        using (var doc = JsonObjectFile.Open(json, Fault))
        {
            var root = doc.RootElement;
            var groups = new Dictionary<MixGroup, float>();
            foreach (var g in Object(root, "groups").EnumerateObject())
            {
                if (!TryGroup(g.Name, out var group)) throw Fault($"groups.{g.Name}", $"is not a group; groups are {GroupList()}");
                groups[group] = Level(g.Value, $"groups.{g.Name}", MinLevelDb, MaxLevelDb);
            }
            foreach (var group in Enum.GetValues<MixGroup>())
                if (!groups.ContainsKey(group)) throw Fault($"groups.{Key(group)}", "is missing");

            var sounds = new Dictionary<string, MixEntry>(StringComparer.Ordinal);
            foreach (var s in Object(root, "sounds").EnumerateObject())
            {
                var entry = $"sounds.{s.Name}";
                if (!SoundLibrary.Names.Contains(s.Name)) throw Fault(entry, "is not a sound the library builds");
                if (s.Value.ValueKind != JsonValueKind.Object) throw Fault(entry, "must be an object with a group and an offset");
                if (!s.Value.TryGetProperty("group", out var ge) || ge.ValueKind != JsonValueKind.String)
                    throw Fault($"{entry}.group", $"must be one of {GroupList()}");
                if (!TryGroup(ge.GetString()!, out var group)) throw Fault($"{entry}.group", $"\"{ge.GetString()}\" is not one of {GroupList()}");
                var offset = s.Value.TryGetProperty("offset", out var oe) ? Level(oe, $"{entry}.offset", -40, 20) : 0f;
                var level = groups[group] + offset;
                if (level > MaxLevelDb || level < MinLevelDb)
                    throw Fault(entry, string.Create(CultureInfo.InvariantCulture, $"puts the sound at {level} dB, outside {MinLevelDb}..{MaxLevelDb}"));
                sounds[s.Name] = new MixEntry(group, offset);
            }
            foreach (var name in SoundLibrary.Names)
                if (!sounds.ContainsKey(name)) throw Fault($"sounds.{name}", "is missing: every sound needs a place in the mix");
            return new SoundMix(groups, sounds);
        }
    }

    /// <summary>The name a group goes by in the file: "weapons", "ui".</summary>
    public static string Key(MixGroup group) => group.ToString().ToLowerInvariant();

    private static bool TryGroup(string name, out MixGroup group)
    {
        foreach (var g in Enum.GetValues<MixGroup>())
            if (Key(g) == name) { group = g; return true; }
        group = default;
        return false;
    }

    private static string GroupList() => string.Join(", ", Enum.GetValues<MixGroup>().Select(Key));

    private static JsonElement Object(JsonElement root, string name)
    {
        if (!root.TryGetProperty(name, out var e)) throw Fault(name, "is missing");
        if (e.ValueKind != JsonValueKind.Object) throw Fault(name, "must be an object");
        return e;
    }

    private static float Level(JsonElement e, string entry, float min, float max)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var v) || !double.IsFinite(v))
            throw Fault(entry, "must be a number of decibels");
        if (v < min || v > max) throw Fault(entry, string.Create(CultureInfo.InvariantCulture, $"is {v}; it must lie in {min}..{max}"));
        return (float)v;
    }

    private static FormatException Fault(string entry, string problem) => new($"{FileName}: {entry} {problem}");

    private static string BuiltInJson()
    {
        using var stream = typeof(SoundMix).Assembly.GetManifestResourceStream("Grimfield.Art.mix.json")
            ?? throw new InvalidOperationException("The built-in mix table is missing from the art library.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
