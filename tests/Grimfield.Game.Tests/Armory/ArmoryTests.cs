/*
 * Checks the weapon side of the armory: its state on a fresh install, buying, equipping and the
 * display name. Each test stores preferences, calls Open, drives the screen through the same
 * methods its buttons use, and compares labels, flags and stored values. Preferences have to be
 * written before Open for the screen to start from them.
 */
using Grimfield.Game.Armory;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Armory;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, so these tests
/// take turns with the other service tests.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class ArmoryTests : ArmoryTest
{
    [Fact]
    public void A_fresh_install_shows_the_primary_ticked_at_level_1_with_the_first_step_needs()
    {
        Open();
        Assert.Equal(5, Armory.currentWeaponNo);
        Assert.True(Armory.weapons[5].tick!.ActiveSelf);
        Assert.False(Armory.weapons[0].tick!.ActiveSelf);
        // The primary is on show and already equipped, so there is nothing for the button to do.
        Assert.False(Armory.equip!.Interactable);
        var entry = Armory.weapons[1];
        Assert.Equal(1, entry.weaponLevel);
        Assert.Equal(entry.attributeBaseValues, entry.attributeCurrentValues);
        // These are the amounts of the first upgrade row, and the names are looked up in the
        // menu's item list by indexes 2 and 3.
        Assert.Equal([2, 1], entry.requiredItemAmounts);
        Assert.Equal(["Wood", "Steelpipe"], entry.requiredItemNames);
        Assert.Equal("Player Name", Armory.playerName!.Text);
    }

    [Theory]
    [InlineData(1000, "Weapon Purchase", 0)]
    [InlineData(999, "Out of Coins", 999)]
    public void A_weapon_is_bought_with_exactly_its_price_and_not_with_a_coin_less(int coins, string title, int left)
    {
        World.Prefs.SetInt("Coins", coins);
        Open();
        Armory.weaponsShow(2);
        Assert.Equal(("$ 1000", "Purchase"), (Armory.valueOrLevel!.Text, Armory.buyOrUpgrade!.Text));
        Armory.purchaseCheck();
        Assert.Equal(title, DialogTexts.Title);
        // A sufficient balance brings a yes button to confirm with, a short one an OK button to
        // dismiss.
        Press(d => coins >= 1000 ? d.yesButton : d.okButton);
        Assert.Equal(left, Stored("Coins"));
        // After a refusal the fallback -99 comes back, so the key was not written at all, not even
        // as 0.
        Assert.Equal(coins >= 1000 ? 1 : -99, Stored("Gun2_bought"));
        if (coins >= 1000)
        {
            // The labels change without reopening the screen: the price gives way to the level,
            // and the coin label shows the remaining 0.
            Assert.Equal(("Level 1", "Upgrade", "0"), (Armory.valueOrLevel.Text, Armory.buyOrUpgrade.Text, Menu.Coinstext!.Text));
            Assert.True(Armory.equip!.Interactable);
        }
    }

    [Fact]
    public void Equipping_a_secondary_stores_the_mission_weapon_and_an_entry_owned_in_the_scene_stays_owned()
    {
        World.Prefs.SetInt("Gun3_bought", 1);
        // Entry 0 is marked as bought in the fixture, so this stored 0 conflicts with it, and the
        // mark must win.
        World.Prefs.SetInt("Gun0_bought", 0);
        Open();
        // Before the secondary slot was opened, serial 0 counts as equipped there.
        Armory.weaponsShow(0);
        Assert.False(Armory.equip!.Interactable);
        Assert.True(Armory.weapons[0].bought);

        // Switches to the secondary slot before choosing, so equipped() below applies to that
        // slot. The stored number is the entry's serial.
        Armory.secondary();
        Armory.weaponsShow(3);
        Armory.equipped();
        Assert.Equal(3, Stored("weapon"));
        Assert.True(Armory.weapons[3].tick!.ActiveSelf);
        Assert.False(Armory.equip.Interactable);
    }

    [Fact]
    public void An_empty_display_name_is_stored_empty()
    {
        Open();
        Armory.nameChangePanel();
        Assert.Equal("Player Name", Armory.playerEnterName!.Text);
        Armory.playerEnterName.Text = "";
        Armory.nameConfirm();
        // A missing key would read back as "absent", so this shows that the empty name was really
        // written.
        Assert.Equal("", World.Prefs.GetString("player_name", "absent"));
        Leave();
        Open();
        // After reopening, the stored empty name must be shown and not the "Player Name" used when
        // nothing is stored.
        Assert.Equal("", Armory.playerName!.Text);
    }
}
