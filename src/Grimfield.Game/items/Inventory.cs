using System.Globalization;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;

namespace Grimfield.Game.Items;

/// <summary>The inventory list: every collectable item with its picture and its count as the menu last loaded it.</summary>
public sealed class Inventory : Component
{
    public MenuManager? menu;

    /// <summary>One entry per listed item, each with a picture and a text label among its children.</summary>
    public GameObject[] Items = [];

    public void inventoryShow()
    {
        if (menu is null) return;
        for (var i = 0; i < Items.Length; i++)
        {
            var picture = FirstAmongChildren<UiImage>(Items[i]);
            if (picture is not null) picture.Picture = menu.collectableItemImages[i];
            var label = FirstAmongChildren<UiText>(Items[i]);
            if (label is not null) label.Text = menu.collectableItemValues[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    // The entry's own background is not its picture: only its children count.
    private static T? FirstAmongChildren<T>(GameObject entry) where T : class
    {
        foreach (var child in entry.Children)
            if (child.GetComponent<T>() is { } found) return found;
        return null;
    }
}
