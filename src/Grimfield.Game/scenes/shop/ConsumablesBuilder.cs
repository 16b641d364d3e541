using System.Globalization;
using System.Numerics;
using Grimfield.Art;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Menu;
using Grimfield.Game.Progress;
using Grimfield.Game.Ui;

namespace Grimfield.Game.Scenes.Shop;

/// <summary>
/// The consumables selector before a mission, beside the mode choice that follows the weapon: the grenades and
/// medic kits to carry in, each with its add button, and a few of the pack's items with their counts.
/// </summary>
public static class ConsumablesBuilder
{
    /// <summary>The pack's items shown under the carried things: the ones that go into grenades and kits.</summary>
    public static readonly string[] ShownItems = ["gunpowder", "syringe", "painkiller"];

    public static readonly Vector2 CardAt = new(470, 30);
    public static readonly Vector2 CardSize = new(760, 620);

    public static ItemShow Build(GameObject modePanel, MenuManager menu)
    {
        ArgumentNullException.ThrowIfNull(modePanel);
        ArgumentNullException.ThrowIfNull(menu);
        var card = UiBuilder.Panel(modePanel, "ConsumablesCard", CardAt, CardSize).GameObject;
        UiBuilder.Text(card, "Heading", "Take with you", new Vector2(0, -230), new Vector2(680, 80), 52).Bold = true;

        var selector = card.AddComponent(new ItemShow { itemsprefs = ShownItems });
        var grenades = Row(card, "Grenade", "Grenades", Hud("grenade"), -110, selector.AddGrenade);
        var medics = Row(card, "Medic", "Medic kits", Hud("medic"), 20, selector.AddMedic);
        selector.GrenadeText = grenades;
        selector.MedicText = medics;

        // No screen writes the two limits, so what the store holds now is what the selector will allow.
        var prefs = modePanel.World.Prefs;
        var hint = $"Carry up to {Number(prefs.GetInt(ProgressKeys.GrenadeLimit, ProgressKeys.CarryLimitDefault))} grenades and "
            + $"{Number(prefs.GetInt(ProgressKeys.MedicLimit, ProgressKeys.CarryLimitDefault))} medic kits.";
        ShopUi.Muted(card, "Limit", hint, new Vector2(0, 105), new Vector2(700, 44), 26);

        ShopUi.Muted(card, "PackCaption", "In your pack", new Vector2(0, 165), new Vector2(700, 40), 26);
        var counts = new UiText[ShownItems.Length];
        for (var i = 0; i < ShownItems.Length; i++)
        {
            var cell = UiBuilder.Rect(card, "Pack " + ShownItems[i], new Vector2(-230 + i * 230, 235), new Vector2(220, 90)).GameObject;
            var k = menu.collectableItemNames.IndexOf(ShownItems[i]);
            UiBuilder.Image(cell, "Picture", new Vector2(-65, -8), new Vector2(64, 64), Rgba.White, k >= 0 ? menu.collectableItemImages[k] : null);
            counts[i] = UiBuilder.Text(cell, "Count", "0", new Vector2(20, -8), new Vector2(90, 56), 40, TextAlign.Left);
            counts[i].Bold = true;
            ShopUi.Muted(cell, "Name", ItemNames.Shown(ShownItems[i]), new Vector2(0, 36), new Vector2(220, 30), 22);
        }
        selector.ItemText = counts;
        return selector;
    }

    /// <summary>One carried thing: its picture and name, the count carried and the button that adds one.</summary>
    private static UiText Row(GameObject card, string key, string caption, PixelImage picture, float y, Action add)
    {
        var row = UiBuilder.Panel(card, key + "Row", new Vector2(0, y), new Vector2(680, 110)).GameObject;
        row.GetComponent<UiImage>()!.Color = new Rgba(255, 255, 255, 14);
        UiBuilder.Image(row, "Picture", new Vector2(-270, 0), new Vector2(84, 84), Rgba.White, picture);
        UiBuilder.Text(row, "Name", caption, new Vector2(-70, 0), new Vector2(280, 60), 38, TextAlign.Left);
        var count = UiBuilder.Text(row, key + "Count", "0", new Vector2(130, 0), new Vector2(110, 70), 54);
        count.Bold = true;
        count.Color = UiSkin.Accent;
        UiBuilder.Button(row, "Add" + key, "+", new Vector2(260, 0), new Vector2(110, 86), add);
        return count;
    }

    private static PixelImage Hud(string name) => SharedArt.Piece($"hud/{name}", () => IconGenerator.Hud(name));

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
