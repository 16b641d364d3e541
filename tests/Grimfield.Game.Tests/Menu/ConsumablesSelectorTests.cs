using System.Numerics;
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Menu;

namespace Grimfield.Game.Tests.Menu;

/// <summary>The consumables selector beside the mode choice, used by keyboard, pad and mouse.</summary>
[Collection(MenuCollection.Name)]
public sealed class ConsumablesSelectorTests : MenuTest
{
    private string Shown(string name) => Find<UiText>(name).Text;

    [Fact]
    public void The_step_after_the_weapon_shows_the_carried_counts_and_its_add_buttons_raise_them_up_to_the_limit()
    {
        Prefs.SetInt("InGameGrenade", 4);
        Prefs.SetInt("syringe", 3);
        var menu = OpenAgreedMenu();
        menu.Play();
        menu.Playweapon();
        Step();
        Assert.True(Find("ConsumablesCard").ActiveInHierarchy);
        Assert.Equal(("4", "0"), (Shown("GrenadeCount"), Shown("MedicCount")));
        Assert.Equal("3", Find("Pack syringe").FindChild("Count")!.GetComponent<UiText>()!.Text);
        Assert.Equal("StoryModeButton", FocusedName);

        // Keyboard: across to the grenades, add one, and the limit holds the second.
        Press(Key.Right);
        Assert.Equal("AddGrenade", FocusedName);
        Press(Key.Enter);
        Press(Key.Enter);
        Assert.Equal((5, "5"), (Prefs.GetInt("InGameGrenade", 0), Shown("GrenadeCount")));
        Assert.Contains("Max Limit", Logs.Lines);

        // Pad: down to the medic kits and press A; then the mouse on the same button.
        Press(PadButton.DpadDown);
        Assert.Equal("AddMedic", FocusedName);
        Press(PadButton.FaceDown);
        var add = Find("AddMedic").GetComponent<RectTransform>()!.CanvasRect;
        ClickAt(new Vector2(add.X + add.Width / 2, add.Y + add.Height / 2));
        Assert.Equal((2, "2"), (Prefs.GetInt("InGameMedic", 0), Shown("MedicCount")));

        // The pad's B leaves for the carousel, as the panel's Back does.
        Press(PadButton.FaceRight);
        Assert.True(Showing(MenuManager.CarouselPanel));
        Assert.False(Showing(MenuManager.ModePanel));
    }
}
