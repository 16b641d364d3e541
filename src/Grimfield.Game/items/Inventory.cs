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
            var entry = Items[i];
            var picture = entry.GetComponent<UiImage>() ?? entry.GetComponentInChildren<UiImage>(includeHidden: true);
            if (picture is not null) picture.Picture = menu.collectableItemImages[i];
            var label = entry.GetComponentInChildren<UiText>(includeHidden: true);
            if (label is not null) label.Text = menu.collectableItemValues[i].ToString(CultureInfo.InvariantCulture);
        }
    }
}
