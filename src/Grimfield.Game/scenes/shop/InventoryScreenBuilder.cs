/*
 * Lays out the inventory cover as a grid with one cell per name in the menu's collectable item
 * list, each starting without a picture and with a count of 0. The cells go to an Inventory
 * component, and RefreshOnShow calls its inventoryShow whenever the panel is shown, so the list is
 * refreshed on opening, not while building. Build leaves the panel hidden and returns it with the
 * Back button as the focus.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Menu;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes.Shop;

/// <summary>The inventory screen: every collectable item with its picture and the count the player holds.</summary>
public static class InventoryScreenBuilder
{
    public static (GameObject Panel, UiButton Focus) Build(GameObject root, MenuManager menu, Action close)
    {
        var (panel, card) = ShopUi.Cover(root, "InventoryScreen", new Vector2(1500, 900));
        ShopUi.Heading(card, "Inventory", new Vector2(0, -390));
        ShopUi.Muted(card, "Hint", "Picked up in the missions; the armory and the workshop spend them.", new Vector2(0, -320), new Vector2(1300, 50), 30);

        var count = menu.collectableItemNames.Count;
        var entries = new GameObject[count];
        for (var i = 0; i < count; i++)
        {
            // Four cells to a row, left to right: i = 5 gives column 1, row 1, centred at (-170,
            // 10). Three rows end at y 285, above the Back button.
            var column = i % 4;
            var row = i / 4;
            var cell = UiBuilder.Panel(card, $"InventoryItem{i}", new Vector2(-510 + column * 340, -180 + row * 190), new Vector2(320, 170)).GameObject;
            cell.GetComponent<UiImage>()!.Color = new Rgba(255, 255, 255, 18);
            UiBuilder.Image(cell, "Picture", new Vector2(-85, -10), new Vector2(110, 110), Rgba.White);
            UiBuilder.Text(cell, "Count", "0", new Vector2(75, -10), new Vector2(140, 70), 48).Bold = true;
            ShopUi.Muted(cell, "Name", ItemNames.Shown(menu.collectableItemNames[i]), new Vector2(0, 60), new Vector2(300, 40), 26);
            entries[i] = cell;
        }
        // The cells are handed over in the order of the menu's names, so entry i belongs to name
        // i.
        var inventory = panel.AddComponent(new Inventory { menu = menu, Items = entries });
        panel.AddComponent(new RefreshOnShow { refresh = inventory.inventoryShow });
        var back = UiBuilder.Button(card, "BackButton", "Back", new Vector2(0, 370), new Vector2(300, 84), close, primary: true);
        panel.SetActive(false);
        return (panel, back);
    }
}

/// <summary>Runs an operation each time its object is shown (the inventory list fills itself when opened).</summary>
public sealed class RefreshOnShow : Component
{
    public Action? refresh;

    protected override void OnShown() => refresh?.Invoke();
}
