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

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
        }
        catch (JsonException e)
        {
            Fail($"The level table {file} is not valid JSON at line {e.LineNumber + 1}, column {e.BytePositionInLine + 1}.");
            return;
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                Fail($"The level table {file} must be a JSON array of levels, not an {root.ValueKind.ToString().ToLowerInvariant()}.");
                return;
            }
            foreach (var element in root.EnumerateArray())
            {
                var record = LevelData.GetFromJosn(element);
                if (record.id == levelselected) currentlevelData = record;
            }
        }

        if (currentlevelData is null) Fail($"The level table {file} has no entry for level {levelselected}.");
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
