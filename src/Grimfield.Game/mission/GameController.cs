using System.Text;
using System.Text.Json;
using Grimfield.Engine;
using Grimfield.Game.Progress;
using Grimfield.Game.Scenes;

namespace Grimfield.Game.Mission;

/// <summary>
/// The mission controller of a game scene. The newest one takes over <see cref="_instance"/>, which the
/// rest of the mission reads. This file holds the level table step; the mission's other steps live beside it.
/// </summary>
public sealed partial class GameController : Component
{
    public const string LevelTableResource = "db";

    public static GameController? _instance;

    /// <summary>The level number to play, loaded from the store's "Level" before the table is read.</summary>
    public int levelselected;

    /// <summary>The table's record for <see cref="levelselected"/>; null until loaded or when the table has none.</summary>
    public LevelData? currentlevelData;

    /// <summary>Why the last <see cref="LoadCurrentLevelData"/> found no record; null when it found one.</summary>
    public string? LevelDataError { get; private set; }

    protected override void Awake() => _instance = this;

    protected override void OnRemoved()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Reads the whole level table (resource "db") and keeps the record whose id is <see cref="levelselected"/>;
    /// of two with that id the later wins. Read afresh on every call. When the table is missing or broken,
    /// or has no such record, the reason goes to the log and the menu, and the menu scene is loaded.
    /// An entry unfit to play (see <see cref="LevelData.Read"/>) is logged with its place in the file and
    /// left out; when it is the chosen level's, the mission does not start and the menu says why.
    /// </summary>
    public void LoadCurrentLevelData()
    {
        currentlevelData = null;
        LevelDataError = null;
        var resources = World.Resources;
        var file = ShownPath(resources);

        var text = resources.LoadText(LevelTableResource);
        if (text is null)
        {
            Fail($"The level table {file} is missing or cannot be read.");
            return;
        }

        // Parsed from these bytes so that the reader's positions can be turned into characters.
        var utf8 = Encoding.UTF8.GetBytes(text);
        var positions = new JsonPositions(utf8);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8);
        }
        catch (JsonException e)
        {
            var (line, column) = positions.Of(e);
            Fail($"The level table {file} is not valid JSON at line {line}, column {column}.");
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                Fail($"The level table {file} must be a JSON array of levels, not {LevelData.Describe(root.ValueKind)}.");
                return;
            }
            var starts = positions.RootElementStarts();
            string? chosenProblem = null;
            var withoutId = 0;
            var index = 0;
            foreach (var element in root.EnumerateArray())
            {
                var record = LevelData.Read(element, out var problem);
                if (problem is null)
                {
                    if (record.id == levelselected)
                    {
                        currentlevelData = record;
                        chosenProblem = null;
                    }
                }
                else
                {
                    var (line, column) = index < starts.Count ? positions.At(starts[index]) : (0, 0);
                    var message = $"The level table {file}, entry {index + 1} at line {line}, column {column}: {problem}.";
                    Log.Warning(message + " The entry is left out.");
                    var id = LevelData.ReadId(element);
                    if (id is null) withoutId++;
                    else if (id == levelselected)
                    {
                        // The later entry is the one that counts, even when it is the broken one.
                        currentlevelData = null;
                        chosenProblem = message;
                    }
                }
                index++;
            }
            if (chosenProblem is not null)
            {
                Fail(chosenProblem);
                return;
            }
            if (currentlevelData is null)
                Fail($"The level table {file} has no entry for level {levelselected}"
                    + (withoutId > 0 ? $"; {withoutId} of its entries have no readable \"id\" (see the log)." : "."));
        }
    }

    private void Fail(string message)
    {
        LevelDataError = message;
        Log.Error(message);
        MenuNotice.Post(message);
        // The mission cannot be set up without its record: back to the menu, which shows the notice.
        if (World.Scenes.Has(GameScenes.Menu)) World.Scenes.Load(GameScenes.Menu);
    }

    // "content/db.json" rather than a long absolute path: enough to find the file in the game's folder.
    private static string ShownPath(TextResources resources)
    {
        var path = resources.PathOf(LevelTableResource);
        var parent = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(resources.Root));
        return parent is null ? path : Path.GetRelativePath(parent, path).Replace('\\', '/');
    }
}
