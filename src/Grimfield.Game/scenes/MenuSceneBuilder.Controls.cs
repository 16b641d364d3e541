/*
 * Lays out the screen where the player rebinds keys, once and hidden, and files its root in the
 * menu's Screens under ControlsScreenName. Presses on the key buttons go to one ControlsScreen
 * component, which is made before the rows because their click handlers call its Capture. That
 * component is also handed the rows, the message line and the two bottom buttons, while Back calls
 * the menu's own CloseScreen.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;
using Grimfield.Game.Ui;
using Grimfield.Shooter;

namespace Grimfield.Game.Scenes;

/// <summary>The controls screen opened from the settings: every action of the kit in two columns of rows.</summary>
public sealed partial class MenuSceneBuilder
{
    public const string ControlsScreenName = "Controls";
    /// <summary>
    /// Step from one row's centre to the next; the buttons are 54 high, so 10 units stay free
    /// between rows.
    /// </summary>
    private const float ControlsRow = 64;

    /// <summary>On its own canvas above the settings, so Escape while choosing a key gives up instead of asking to exit.</summary>
    private static void BuildControls(World world, MenuScreen screen)
    {
        var root = UiBuilder.Canvas(world, "ControlsCanvas", sortOrder: 300).GameObject;
        // The zero size is only a start: Stretch, called below, sets the real extent.
        var shade = UiBuilder.Image(root, "ControlsScreen", Vector2.Zero, Vector2.Zero, Shade);
        shade.BlocksPointer = true;
        shade.GameObject.GetComponent<RectTransform>()!.Stretch();
        var panel = shade.GameObject;
        var cardImage = UiBuilder.Panel(panel, "Card", Vector2.Zero, new Vector2(1800, 1000));
        cardImage.Color = CoverCard;
        var card = cardImage.GameObject;
        card.AddComponent<UiModal>();
        var controls = panel.AddComponent<ControlsScreen>();

        UiBuilder.Text(card, "Heading", "Controls", new Vector2(0, -445), new Vector2(1000, 70), 52).Bold = true;
        controls.Message = UiBuilder.Text(card, "Message", "", new Vector2(0, -385), new Vector2(1700, 50), 28);

        // Only the action names and their order are taken from the default bindings, not the keys.
        var actions = ShooterBindings.Default().All.Select(b => b.Action).ToList();
        // Rounds up, so an odd count puts the extra row on the left: 7 actions give 4 and 3.
        // Eleven rows still fit, the last centred at 340 and ending at 367, above the bottom
        // buttons' edge at 390; a twelfth would run into them.
        var perColumn = (actions.Count + 1) / 2;
        for (var i = 0; i < actions.Count; i++)
        {
            var column = i / perColumn;
            var x = column == 0 ? -450f : 450f;
            var y = -300f + (i % perColumn) * ControlsRow;
            // A local of its own for each pass: the handlers run after the loop has ended, and
            // would all see the final i if they captured that instead.
            var action = actions[i];
            var name = UiBuilder.Text(card, $"{action}Name", action, new Vector2(x - 240, y), new Vector2(360, 56), 26, TextAlign.Left);
            var key = ControlButton(card, $"{action}Key", new Vector2(x + 50, y), () => controls.Capture(action, BindingSlot.Key));
            var alt = ControlButton(card, $"{action}AltKey", new Vector2(x + 200, y), () => controls.Capture(action, BindingSlot.AltKey));
            var pad = ControlButton(card, $"{action}Pad", new Vector2(x + 350, y), () => controls.Capture(action, BindingSlot.Pad));
            controls.Rows.Add(new ControlsRow(action, name, key, alt, pad));
        }
        foreach (var x in new[] { -450f, 450f })
        {
            var y = -300f - 52;
            UiBuilder.Text(card, "KeyHeading", "Key", new Vector2(x + 50, y), new Vector2(140, 40), 24).Color = UiSkin.MutedText;
            UiBuilder.Text(card, "AltHeading", "Second key", new Vector2(x + 200, y), new Vector2(140, 40), 24).Color = UiSkin.MutedText;
            UiBuilder.Text(card, "PadHeading", "Pad", new Vector2(x + 350, y), new Vector2(140, 40), 24).Color = UiSkin.MutedText;
        }
        var reset = UiBuilder.Button(card, "ResetControlsButton", "Reset controls", new Vector2(-220, 430), new Vector2(380, 80), controls.ResetToDefaults);
        var back = UiBuilder.Button(card, "BackButton", "Back", new Vector2(220, 430), new Vector2(380, 80), screen.CloseScreen, primary: true);
        controls.OtherButtons.AddRange([reset, back]);
        root.SetActive(false);
        screen.Screens[ControlsScreenName] = root;
    }

    private static UiButton ControlButton(GameObject card, string name, Vector2 at, Action onClick)
    {
        var b = UiBuilder.Button(card, name, "—", at, new Vector2(140, 54), onClick);
        // Relies on the button having a child named Label that carries a UiText; without either
        // this throws.
        b.GameObject.FindChild("Label")!.GetComponent<UiText>()!.FontSize = 24;
        return b;
    }
}
