using Grimfield.Engine;

namespace Grimfield.Game.Progress;

/// <summary>
/// The player's one name, kept in the store under "player_name": the title's name field, the sign-in and the
/// leaderboards all read and write it here. "Player Name" is only the empty field's hint and is never kept;
/// a store that holds it from an older version reads as no name.
/// </summary>
public static class PlayerNames
{
    /// <summary>The chosen name, or null when the player has none yet.</summary>
    public static string? Read(IPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return Tidy(prefs.GetString(ProgressKeys.PlayerName, ""));
    }

    /// <summary>Keeps the name, trimmed; a blank name or the hint itself means none (stored as empty).</summary>
    public static void Write(IPrefs prefs, string? name)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var tidy = Tidy(name) ?? "";
        // A first start that never chose a name leaves the key unwritten.
        if (tidy.Length == 0 && !prefs.HasKey(ProgressKeys.PlayerName)) return;
        prefs.SetString(ProgressKeys.PlayerName, tidy);
    }

    /// <summary>The name as it is kept: trimmed, and null for a blank one (nothing in it can be seen) or the hint.</summary>
    public static string? Tidy(string? name)
    {
        var trimmed = (name ?? "").Trim();
        return !VisibleName.HasVisibleCharacter(trimmed) || trimmed == ProgressKeys.PlayerNameDefault ? null : trimmed;
    }
}
