using Grimfield.Engine;
using Grimfield.Game.Menu;

namespace Grimfield.Game.Scenes;

/// <summary>The settings panel's right-hand column: display, sound, view and controls of the desktop game.</summary>
public sealed partial class MenuSceneBuilder
{
    private static partial void DesktopColumn(GameObject card, MenuScreen screen, float leftColumnEnd)
    {
    }
}
