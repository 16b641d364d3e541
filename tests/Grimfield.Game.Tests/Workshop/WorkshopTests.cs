/*
 * Follows an upgrade step from the question through payment and countdown to completion, and
 * checks what outlives closing or restarting the workshop. The shop holds counters and levels of
 * its own beside those in World.Prefs, so many checks compare both. A step from level n is priced
 * by row n of the table: from level 1 it costs 2 of each item and 100 coins. The saved timer holds
 * the seconds left and also tells at start-up whether a step was running.
 */
using Grimfield.Game.Items;
using Grimfield.Game.Tests.Services;
using Grimfield.Game.Workshop;

namespace Grimfield.Game.Tests.Workshop;

[Collection(ServicesCollection.Name)]
public sealed class WorkshopTests : WorkshopTest
{
    [Fact]
    public void A_fresh_install_starts_every_weapon_idle_at_level_1_and_saves_each_timer_on_the_first_tick()
    {
        Open();
        foreach (var w in Enum.GetValues<WorkshopWeapon>())
        {
            Assert.Equal(1, Shop.LevelOf(w));
            Assert.False(Shop.CurrentRow(w)!.isUpdateing);
            // The fallback of -1 shows that the timer was really written, not just assumed to be
            // full.
            Assert.Equal(StepSeconds, World.Prefs.GetInt(Upgradge_System.TimerKey(w), -1));
        }
        Assert.Equal("L1", Shop.AK47leveltxt!.Text);
        // Slot 0, the Pistol, is selected: its model and its button alone are shown.
        Assert.True(Shop.Weapons[0].ActiveSelf);
        Assert.Equal([true, false, false, false, false, false], Enum.GetValues<WorkshopWeapon>().Select(w => Shop.ButtonOf(w)!.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_confirmed_step_is_paid_at_once_counts_down_and_completes_on_the_tick_after_zero()
    {
        // Exactly the price of row 1, so both the items and the coins end at zero.
        Give(each: 2, coins: 100);
        Open();
        Shop.Upgadge("AK");
        Assert.Equal("AK47 Upgradge ", Dialog!.titleText!.Text);
        Assert.Equal("Do you really want to upgradge from Level 1 to Level 2", Dialog.contentText!.Text);
        Press(d => d.yesButton);

        // Paid from the held counters and written to the store, the AK's panel on show with the reduced counts.
        Assert.Equal((0, 0), (Shop.Rawplastic, Shop.Coin));
        Assert.Equal((0, 0), (World.Prefs.GetInt("Wood", -1), World.Prefs.GetInt("Coins", -1)));
        Assert.True(Shop.Weapons[(int)WorkshopWeapon.AK].ActiveSelf);
        // Held against needed. The need is still that of row 1, because the level rises only when
        // the countdown completes.
        Assert.Equal("0/2", Panel.ItemText[0].Text);
        Assert.Equal(InventorySysten.TooFew, Panel.ItemText[0].Color);

        Seconds(1);
        Assert.Equal("00:04:59", Shop.AK47leveltxt!.Text);
        // One running step disables the buttons of all the weapons, not just its own.
        Assert.All(ButtonsInteractable(), Assert.False);
        // One second has passed, so 299 more bring the timer from 299 to 0. The level is still 1
        // there, and it takes one further tick to raise it.
        Seconds(StepSeconds - 1);
        Assert.Equal("00:00:00", Shop.AK47leveltxt.Text);
        Assert.Equal(1, Shop.currentlevel_AK);
        Seconds(1);
        Assert.Equal((2, "L2"), (Shop.currentlevel_AK, Shop.AK47leveltxt.Text));
        Assert.Equal(2, World.Prefs.GetInt("AK_Level", -1));
        Assert.All(ButtonsInteractable(), Assert.True);
        Assert.False(Shop.IsTicking(WorkshopWeapon.AK));
        // The timer is set back to a full step, a whole number of minutes, so the next start finds
        // the weapon idle.
        Assert.Equal(StepSeconds, World.Prefs.GetInt("AKUpdateTimer", -1));
    }

    [Fact]
    public void Reopened_it_reads_the_balances_and_levels_other_screens_changed_and_a_raise_made_meanwhile_is_kept()
    {
        Give(each: 9, coins: 1000);
        Open();
        Shop.GameObject.SetActive(false);
        // The armory spends coins and raises the MP5 while the workshop is closed.
        World.Prefs.SetInt("Coins", 400);
        World.Prefs.SetInt("MP5_Level", 2);
        // Activating the shop again is what makes it read the store.
        Shop.GameObject.SetActive(true);
        Step();
        Assert.Equal((400, 2, "L2"), (Shop.Coin, Shop.currentlevel_MP5, Shop.MP5leveltxt!.Text));

        // A step counting down when the armory raises the same level again comes on top of that raise.
        Shop.Upgadge("MP5");
        Press(d => d.yesButton);
        // From level 2 the step costs 3 of each item and 200 coins, so 400 leaves 200.
        Assert.Equal(200, World.Prefs.GetInt("Coins", -1));
        World.Prefs.SetInt("MP5_Level", 3);
        Seconds(StepSeconds + 1);
        // Completion adds one to the stored level, 3 + 1 = 4. Adding to the level held when the
        // step began would give 3 and lose the armory's raise.
        Assert.Equal((4, 4), (Shop.currentlevel_MP5, World.Prefs.GetInt("MP5_Level", -1)));
    }

    [Theory]
    [InlineData(2, 100, true)]   // exactly the price
    [InlineData(1, 100, false)]  // one item short
    [InlineData(2, 99, false)]   // one coin short
    public void The_price_check_passes_at_exactly_the_price(int each, int coins, bool asks)
    {
        Give(each, coins);
        Open();
        Shop.Upgadge("Pistol");
        Assert.Equal("Pistol Upgradge ", Dialog!.titleText!.Text);
        // Both outcomes open a dialog with the same title, so the content text tells a question
        // from a refusal.
        Assert.Equal(asks, Dialog.contentText!.Text != Upgradge_System.ShortageText);
        Assert.All(ButtonsInteractable(), Assert.False);
        Press(d => asks ? d.noButton : d.okButton);
        Assert.All(ButtonsInteractable(), Assert.True);
        // Neither declining nor being refused costs anything.
        Assert.Equal(each, World.Prefs.GetInt("Rawplastic", -1));
        Assert.Equal(1, Shop.currentlevel_Pistol);
    }

    [Theory]
    [InlineData(123, true)]
    [InlineData(120, false)]
    public void A_countdown_left_mid_minute_resumes_and_one_left_on_a_whole_minute_is_idle(int left, bool counting)
    {
        // 123 leaves 3 seconds over two minutes, so it is taken as running; 120 leaves none and is
        // taken as untouched.
        World.Prefs.SetInt("MP5UpdateTimer", left);
        Open();
        Assert.Equal(counting, Shop.CurrentRow(WorkshopWeapon.MP5)!.isUpdateing);
        // The tick's first call comes at start-up, the next one a second later.
        Seconds(1);
        Assert.Equal(counting ? left - 2 : left, World.Prefs.GetInt("MP5UpdateTimer", -1));
    }

    [Fact]
    public void A_row_with_no_time_completes_on_the_first_tick_and_the_shotgun_names_the_next_step()
    {
        World.Prefs.SetInt("ShotgunUpdateTimer", 0);
        // Four rows leave a row 3 to name after the weapon reaches level 2; with three rows the
        // label could not point to a next step.
        Open(rows: 4);
        Assert.Equal(2, Shop.currentlevel_Shotgun);
        Assert.Equal("L2>>L3", Shop.Shotgunleveltxt!.Text);
    }

    [Fact]
    public void The_last_step_shows_all_complete_and_keeps_its_button_disabled_across_a_restart()
    {
        // With three rows the last index is 2, so completing from level 2 gives 3, which has no
        // row and counts as finished.
        World.Prefs.SetInt("Grenade_Level", 2);
        World.Prefs.SetInt("GrenadeUpdateTimer", 0);
        Open(rows: 3);
        Assert.Equal(3, World.Prefs.GetInt("Grenade_Level", -1));
        Assert.Equal(Upgradge_System.AllCompleteText, Shop.Grenadeleveltxt!.Text);
        Assert.False(Shop.GrenadeUGButton!.Interactable);

        // The old workshop goes first, so that the second Open can learn the level only from the
        // store.
        World.Remove(Shop.GameObject);
        Step();
        Open(rows: 3);
        Assert.Equal(Upgradge_System.AllCompleteText, Shop.Grenadeleveltxt!.Text);
        Assert.False(Shop.GrenadeUGButton!.Interactable);
        Shop.SelectItem((int)WorkshopWeapon.Grenade);
        Assert.Equal("MAX", Panel.ItemText[0].Text);
    }

    [Fact]
    public void The_item_panel_overview_compares_with_the_pistol_and_leaves_unknown_rows_alone()
    {
        World.Prefs.SetInt("Wood", 3);
        World.Prefs.SetInt("AK_Level", 2);
        Open();
        // The Pistol at level 1 needs 2 Wood, while the AK at level 2 needs 3, so the same 3 held
        // reads 3/2 here and 3/3 after the selection.
        Assert.Equal("3/2", Panel.ItemText[2].Text);
        Assert.Equal(InventorySysten.Enough, Panel.ItemText[2].Color);
        Shop.SelectItem((int)WorkshopWeapon.AK);
        Assert.Equal("3/3", Panel.ItemText[2].Text);
        // Asks for row 4 as well: its object is shown, but its text stays as the scene set it.
        Panel.ShowItems([0, 1, 2, 3, 4], (int)WorkshopWeapon.AK);
        Assert.True(Panel.items[4].ActiveSelf);
        Assert.Equal("scene text", Panel.ItemText[4].Text);
        Assert.Equal("0/3", Panel.ItemText[0].Text);
    }
}
