/*
 * Checks that ItemShow reads carried counts from the stored preferences, shows them and raises
 * them one at a time up to a limit of five. Values must be stored before Open, whose step brings
 * the component to life.
 */
using Grimfield.Engine.Ui;
using Grimfield.Game.Items;
using Grimfield.Game.Tests.Services;

namespace Grimfield.Game.Tests.Items;

[Collection(ServicesCollection.Name)]
public sealed class ItemShowTests : ServicesTest
{
    private ItemShow Open()
    {
        var go = World.Create("Consumables");
        var selector = go.AddComponent(new ItemShow
        {
            itemsprefs = ["Wood", "syringe"],
            ItemText = [World.Create("a", go).AddComponent<UiText>(), World.Create("b", go).AddComponent<UiText>()],
            GrenadeText = World.Create("g", go).AddComponent<UiText>(),
            MedicText = World.Create("m", go).AddComponent<UiText>(),
        });
        Step();
        return selector;
    }

    [Fact]
    public void Carried_counts_bought_in_the_armory_are_kept_and_raised_up_to_the_limit()
    {
        World.Prefs.SetInt("InGameGrenade", 3);
        World.Prefs.SetInt("Wood", 7);
        var selector = Open();
        Assert.Equal(("7", "0"), (selector.ItemText[0].Text, selector.ItemText[1].Text));
        Assert.Equal(("3", "0"), (selector.GrenadeText!.Text, selector.MedicText!.Text));
        Assert.Equal(3, World.Prefs.GetInt("InGameGrenade", -1));

        // Starting from 3, the first two calls reach 5 and the third is refused, which logs the
        // limit message and leaves the stored count alone.
        for (var i = 0; i < 3; i++) selector.AddGrenade();
        Assert.Equal(5, World.Prefs.GetInt("InGameGrenade", -1));
        Assert.Contains("InGameGrenade : 5", Logs.Lines);
        Assert.Contains("Max Limit", Logs.Lines);
        selector.AddMedic();
        Assert.Equal(("5", "1"), (selector.GrenadeText.Text, selector.MedicText.Text));
        Assert.Equal(1, World.Prefs.GetInt("InGameMedic", -1));
    }

    [Fact]
    public void With_nothing_stored_the_scene_values_are_the_start()
    {
        var selector = Open();
        // The fallback of -1 tells a missing key from a stored zero, so this proves that opening
        // wrote both zeros.
        Assert.Equal((0, 0), (World.Prefs.GetInt("InGameGrenade", -1), World.Prefs.GetInt("InGameMedic", -1)));
        Assert.Equal(5, selector.TotalMedicCount);
    }
}
