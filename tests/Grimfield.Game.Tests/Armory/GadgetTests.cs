/*
 * Checks buying gadgets in the armory: the limits of the plus and minus buttons, the text of the
 * purchase dialog and the result of a confirmed purchase. Tests store coins and the owned count,
 * open the screen, call gadget() to switch to the grenade entry, set the counter by repeated
 * presses, and then ask for the purchase.
 */
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Armory;

[Collection(ServicesCollection.Name)]
public sealed class GadgetTests : ArmoryTest
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 2)]
    [InlineData(5, 0)]
    public void Plus_stops_where_owned_and_counter_make_five(int owned, int counter)
    {
        World.Prefs.SetInt("InGameGrenade", owned);
        Open();
        Armory.gadget();
        // Six presses exceed the limit in each case. With 3 owned the counter must stop at 2, and
        // with 5 owned it must not move.
        for (var i = 0; i < 6; i++) Armory.gadgetAdd();
        Assert.Equal(counter.ToString(), Armory.gadgetAmount!.Text);
        // More presses than the counter can hold, so it has to stop at 0 and not go negative.
        for (var i = 0; i < 7; i++) Armory.gadgetSubtract();
        Assert.Equal("0", Armory.gadgetAmount.Text);
    }

    [Theory]
    [InlineData(0, 500, "You did not buy anything.")]
    [InlineData(3, 299, "You do not have enough coins.")]
    [InlineData(3, 300, "The total purchase will cost 3 x 100 = 300\n Would you like to purchase?")]
    public void The_purchase_checks_coins_first_then_an_empty_counter(int units, int coins, string text)
    {
        World.Prefs.SetInt("Coins", coins);
        Open();
        Armory.gadget();
        Assert.Equal("$ 100", Armory.valueOrLevel!.Text);
        Assert.Equal(("Damage", "150"), (Armory.gadgetAttributeNames[0].Text, Armory.gadgetAttributeValues[0].Text));
        // The grenade has two attributes, at rows 0 and 1, so the row at index 2 must be hidden.
        Assert.False(Armory.gadgetAttributes[2].ActiveSelf);
        for (var i = 0; i < units; i++) Armory.gadgetAdd();
        Armory.gadgetPurchaseConfirm();
        // Three units cost 300: 299 coins are refused and exactly 300 pass. With no units the cost
        // is 0, so the empty counter is what gets reported.
        Assert.Equal(("Grenade Purchase", text), DialogTexts);
    }

    [Fact]
    public void A_confirmed_purchase_adds_to_the_owned_count_and_shows_the_tick()
    {
        World.Prefs.SetInt("Coins", 300);
        World.Prefs.SetInt("InGameGrenade", 1);
        Open();
        Armory.gadget();
        Assert.True(Armory.weapons[6].tick!.ActiveSelf);
        for (var i = 0; i < 3; i++) Armory.gadgetAdd();
        Armory.gadgetPurchaseConfirm();
        Press(d => d.yesButton);
        // One owned plus three bought makes 4, and 300 coins less 3 x 100 leaves 0.
        Assert.Equal((4, 0), (Stored("InGameGrenade"), Stored("Coins")));
        // The owned label, the counter and the coin label are refreshed in place, with the counter
        // back at 0 for the next purchase.
        Assert.Equal(("4", "0", "0"), (Armory.weapons[6].amountText!.Text, Armory.gadgetAmount!.Text, Menu.Coinstext!.Text));
    }
}
