/*
 * HighSettings stores the value under one preference key, and Start has ShowGraphicsChoice read it
 * back into the dropdown.
 */
using Grimfield.Engine.Ui;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Menu;

/// <summary>The graphics quality choice: only remembered and shown again.</summary>
public sealed partial class MenuManager
{
    public UiDropdown? graphics;

    public void HighSettings(int val) => World.Prefs.SetInt(ProgressKeys.Graphics, val);

    private void ShowGraphicsChoice()
    {
        // With no dropdown set, the stored choice is left unread.
        if (graphics is not null) graphics.Value = World.Prefs.GetInt(ProgressKeys.Graphics, ProgressKeys.GraphicsDefault);
    }
}
