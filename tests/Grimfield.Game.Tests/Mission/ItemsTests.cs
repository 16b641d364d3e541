/*
 * Covers what happens when the player touches things lying about: backpack items, health pickups
 * and ammunition crates, plus the labels that show what is carried. Bag and Item build the objects
 * and step a frame so that they start; a test then calls the contact method directly instead of
 * moving bodies together. Results are read from labels, preferences, removal flags and the mixer's
 * pending sounds. The running backpack is reached through a static instance, so it has to exist
 * before an item can be counted.
 */
using Grimfield.Engine;
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Progress;

namespace Grimfield.Game.Tests.Mission;

public sealed class ItemsTests : MissionTest
{
    private static readonly SoundClip Clip = new("ding", 100, [0.5f, 0.5f]);

    /// <summary>
    /// Builds a backpack with eleven count labels, a total label and a panel. The components find
    /// their places by array index: wood is shown on label 2 and syringes on label 9.
    /// </summary>
    private backpack Bag(int capacity = 12)
    {
        var go = World.Create("Backpack");
        var labels = new UiText?[11];
        for (var i = 0; i < 11; i++) labels[i] = World.Create($"Count{i}", go).AddComponent<UiText>();
        var panel = World.Create("Panel", go);
        var bag = go.AddComponent(new backpack
        {
            backpackCount = capacity,
            showBackPack = labels,
            TotalValueShow = World.Create("Total", go).AddComponent<UiText>(),
            backpackOBj = panel,
        });
        Step();
        return bag;
    }

    private PickUpItem Item(string name, int poolIndex = 0)
    {
        var go = World.Create("Item " + name);
        var item = go.AddComponent(new PickUpItem { ItemName = name, objectPoolIndex = poolIndex, fullSound = Clip });
        // A frame is needed before contact so that the item has started.
        Step();
        return item;
    }

    private GameObject PlayerObject()
    {
        var go = World.Create("Player");
        // Items go by this tag: an object without it, such as the zombie in a later test, takes
        // nothing.
        go.Tag = "Player";
        return go;
    }

    [Fact]
    public void The_backpack_counts_each_kind_on_its_label_and_every_kind_in_the_total()
    {
        var bag = Bag();
        Assert.Same(bag, backpack.Instance);
        var player = PlayerObject();
        Item("Wood").OnContact(player);
        Assert.Equal(("1/12", "1"), (bag.TotalValueShow!.Text, bag.showBackPack[2]!.Text));
        for (var i = 0; i < 3; i++) Item("syringe").OnContact(player);
        Item("grenade").OnContact(player);
        // One wood, three syringes and one grenade make five of twelve.
        Assert.Equal(("5/12", "3", 1), (bag.TotalValueShow.Text, bag.showBackPack[9]!.Text, bag.Wood));
        Assert.Equal(3, Prefs.GetInt("syringe", 0));
        Assert.Equal(1, Prefs.GetInt("grenade", 0));
    }

    [Fact]
    public void A_backpack_whose_mission_has_ended_counts_nothing_more()
    {
        var bag = Bag();
        var player = PlayerObject();
        World.Remove(bag.GameObject);
        Step();
        // The static instance must be cleared with its object; otherwise items in a later mission
        // would be counted into a backpack that has gone.
        Assert.Null(backpack.Instance);
        var wood = Item("Wood");
        wood.OnContact(player);
        Assert.Equal((0, 0), (bag.currentbackpackCount, Prefs.GetInt("Wood", 0)));
        Assert.True(wood.GameObject.IsAlive, "with no backpack running the item stays where it lies");
    }

    [Theory]
    [InlineData("Nut_boult", "Nuts and bolts")]
    [InlineData("Wood", "Wood")]
    public void The_floating_label_reads_as_a_player_reads_the_item_while_the_key_stays(string key, string shown)
    {
        var go = World.Create("Item");
        var label = World.Create("Label", go).AddComponent(new TextLabel3D());
        var item = go.AddComponent(new PickUpItem { ItemName = key, Name = label, fullSound = Clip });
        Step();
        // The label shows the readable name while the item's key stays as it was, since the key is
        // also the name the count is stored under.
        Assert.Equal((shown, key), (label.Text, item.ItemName));
    }

    [Fact]
    public void A_full_backpack_leaves_the_item_in_place_uncounted_but_still_plays_its_sound()
    {
        var bag = Bag();
        // Set directly to one short of the capacity, so the next item fills the last place and the
        // one after it finds no room.
        bag.currentbackpackCount = 11;
        var player = PlayerObject();
        var twelfth = Item("Cotton");
        twelfth.OnContact(player);
        Assert.True(twelfth.GameObject.IsRemovalPending);
        Assert.Equal("12/12", bag.TotalValueShow!.Text);
        // Drops the twelfth item's sound, so the single sound counted below belongs to the refused
        // item.
        AudioMixer.Of(World).ClearPending();

        var thirteenth = Item("Cotton");
        thirteenth.OnContact(player);
        Assert.False(thirteenth.GameObject.IsRemovalPending);
        // Still 1, from the twelfth item; the refused one must not reach the stored count either.
        Assert.Equal(1, Prefs.GetInt("Cotton", 0));
        Assert.Single(AudioMixer.Of(World).PendingOneShots);
        Assert.Equal(0.75f, AudioMixer.Of(World).PendingOneShots[0].Volume);
    }

    [Fact]
    public void Only_the_player_takes_items_and_a_pooled_item_goes_back_to_the_pool()
    {
        Bag();
        var returned = new List<(int, GameObject)>();
        PickupPool.Recycle = (i, go) => returned.Add((i, go));
        try
        {
            var pooled = Item("Wool", poolIndex: 3);
            pooled.OnContact(World.Create("Zombie"));
            Assert.Empty(returned);
            pooled.OnContact(PlayerObject());
            Assert.Equal([(3, pooled.GameObject)], returned);
            Assert.False(pooled.GameObject.IsRemovalPending);
        }
        finally
        {
            // The hook is static and would outlive this test, so it is cleared even when an
            // assertion fails.
            PickupPool.Recycle = null;
        }
    }

    [Theory]
    [InlineData(90f, 100f, true)]
    [InlineData(100f, 100f, false)]
    public void A_health_pickup_heals_a_hurt_player_and_stays_for_a_healthy_one(float hp, float after, bool used)
    {
        Build(1);
        Player.HitPoints = hp;
        var go = World.Create("Health");
        var pickup = go.AddComponent(new HealthPickup { pickupSound = Clip, fullSound = new SoundClip("full", 100, [0.1f]) });
        Step();
        AudioMixer.Of(World).ClearPending();
        pickup.OnContact(Player.GameObject);
        Assert.Equal(after, Player.HitPoints);
        Assert.Equal(used, go.IsRemovalPending);
        Assert.Equal(used ? "ding" : "full", AudioMixer.Of(World).PendingOneShots.Single().Clip.Name);
    }

    [Fact]
    public void An_ammunition_crate_fills_every_listed_weapon_once_per_run()
    {
        Build(1);
        Guns[0].Reserve = 3;
        Guns[1].Reserve = 7;
        var box = World.Create("Crate").AddComponent(new AmmoBox { primaryWeapon = [Guns[0].GameObject], secondaryWeapon = [Guns[1].GameObject] });
        Step();
        box.OnEnter(Player.GameObject);
        Assert.Equal((150, 150), (Guns[0].Reserve, Guns[1].Reserve));
        // Spends the refill, so a second one would be visible: the reserve must stay at 1 on the
        // next contact.
        Guns[0].Reserve = 1;
        box.OnEnter(Player.GameObject);
        Assert.Equal(1, Guns[0].Reserve);
    }

    [Fact]
    public void The_backpack_button_closes_and_reopens_its_panel()
    {
        var bag = Bag();
        bag.OpenClose();
        Assert.False(bag.backpackOBj!.ActiveSelf);
        bag.OpenClose();
        Assert.True(bag.backpackOBj.ActiveSelf);
    }

    [Theory]
    [InlineData(3, "03")]
    [InlineData(5, "05")]
    [InlineData(12, "012")]
    [InlineData(0, "00")]
    [InlineData(-1, "00")]
    public void The_grenade_counter_hands_the_carried_grenades_to_the_weapon_and_shows_them_after_a_zero(int carried, string text)
    {
        if (carried >= 0) Prefs.SetInt(ProgressKeys.InGameGrenade, carried);
        Build(1);
        var label = World.Create("Grenades").AddComponent<UiText>();
        label.GameObject.AddComponent(new showCount { Frag_Granade = Guns[2] });
        Step();
        Assert.Equal(text, label.Text);
        Assert.Equal(Math.Max(carried, 0), Guns[2].Reserve);
        // With no grenades there is none to throw, so the second half does not apply.
        if (carried <= 0) return;
        // The label is refreshed from the weapon's reserve: three carried and one thrown must show
        // the text for two.
        Guns[2].Reserve -= 1;
        label.GameObject.GetComponent<showCount>()!.ShowGrenadeCount();
        Assert.Equal(showCount.Text(carried - 1), label.Text);
    }
}
