using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>
/// The player's name on the settings panel, the same one the sign-in and the leaderboards use: stored at each
/// change, the default shown only as the empty field's hint, and shown again when the sign-in changes it.
/// </summary>
public sealed class PlayerNameSetting : Component
{
    public const int NameLimit = 20;

    private string? _shownStoredName;

    public UiInputField? Field { get; set; }

    /// <summary>The player's name as stored; null while none was chosen.</summary>
    public string? PlayerName { get; private set; }

    protected override void Start()
    {
        if (Field is not null) Field.Placeholder = ProgressKeys.PlayerNameDefault;
        ShowPlayerName();
    }

    protected override void Update()
    {
        // The same string object while nothing changed, so this costs no allocation.
        if (!ReferenceEquals(World.Prefs.GetString(ProgressKeys.PlayerName, ""), _shownStoredName) && Field is not { IsEditing: true })
            ShowPlayerName();
    }

    /// <summary>Stores the typed name; an empty one means no name (the hint shows again).</summary>
    public void SetPlayerName(string text)
    {
        var name = PlayerNames.Tidy(text);
        if (name == PlayerName) return;
        PlayerName = name;
        PlayerNames.Write(World.Prefs, name);
        _shownStoredName = World.Prefs.GetString(ProgressKeys.PlayerName, "");
    }

    /// <summary>Leaving the field tidies what it shows to what was stored.</summary>
    public void FinishPlayerName(string text)
    {
        SetPlayerName(text);
        if (Field is not null) Field.Text = PlayerName ?? "";
    }

    private void ShowPlayerName()
    {
        _shownStoredName = World.Prefs.GetString(ProgressKeys.PlayerName, "");
        PlayerName = PlayerNames.Read(World.Prefs);
        if (Field is not null) Field.Text = PlayerName ?? "";
    }
}
