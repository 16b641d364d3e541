using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>The player's name on the settings panel: stored at each change, the default shown only as a hint.</summary>
public sealed class PlayerNameSetting : Component
{
    public const int NameLimit = 20;

    public UiInputField? Field { get; set; }
    public string PlayerName { get; private set; } = ProgressKeys.PlayerNameDefault;

    protected override void Start()
    {
        PlayerName = World.Prefs.GetString(ProgressKeys.PlayerName, ProgressKeys.PlayerNameDefault);
        if (Field is null) return;
        // The default name is a hint, so the player types over it instead of deleting it first.
        Field.Placeholder = ProgressKeys.PlayerNameDefault;
        Field.Text = Shown;
    }

    /// <summary>Stores the typed name; an empty one goes back to the default.</summary>
    public void SetPlayerName(string text)
    {
        var name = (text ?? "").Trim();
        if (name.Length == 0) name = ProgressKeys.PlayerNameDefault;
        if (name == PlayerName) return;
        PlayerName = name;
        World.Prefs.SetString(ProgressKeys.PlayerName, name);
    }

    /// <summary>Leaving the field tidies what it shows to what was stored.</summary>
    public void FinishPlayerName(string text)
    {
        SetPlayerName(text);
        if (Field is not null) Field.Text = Shown;
    }

    private string Shown => PlayerName == ProgressKeys.PlayerNameDefault ? "" : PlayerName;
}
