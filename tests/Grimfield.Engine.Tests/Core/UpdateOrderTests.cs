/*
 * Checks that World.Step runs components by UpdateOrder, with ties in the order they were added,
 * and that LateUpdate follows as a second pass in the same order. Ordered components write labels
 * to one shared journal, whose sequence is compared.
 */
namespace Grimfield.Engine.Tests.Core;

public sealed class UpdateOrderTests
{
    private sealed class Ordered(int order, string label, Journal journal) : Component
    {
        public override int UpdateOrder => order;
        protected internal override void Update() => journal.Add(label);
        protected internal override void LateUpdate() => journal.Add(label + " late");
    }

    [Fact]
    public void Updates_run_player_weapons_enemies_controllers_whatever_the_order_they_were_added()
    {
        var world = Worlds.New();
        var journal = new Journal();
        var go = world.Create("stage");
        // The adding order differs from the running order, so ignoring UpdateOrder would show.
        go.AddComponent(new Ordered(UpdateOrders.Controllers, "controller", journal));
        go.AddComponent(new Ordered(UpdateOrders.Enemies, "enemy 1", journal));
        go.AddComponent(new Ordered(UpdateOrders.Weapons, "weapon", journal));
        go.AddComponent(new Ordered(UpdateOrders.Enemies, "enemy 2", journal));
        go.AddComponent(new Ordered(UpdateOrders.Player, "player", journal));
        world.Step(Worlds.Frame);
        Assert.Equal(["player", "weapon", "enemy 1", "enemy 2", "controller",
            "player late", "weapon late", "enemy 1 late", "enemy 2 late", "controller late"], journal);

        // One added mid-frame joins its place from the next frame on; copies keep their original's place.
        journal.Clear();
        go.AddComponent(new Ordered(UpdateOrders.Weapons, "weapon 2", journal));
        world.Copy(go);
        // Lets the new weapon and the copy join; only the frame after it is compared.
        world.Step(Worlds.Frame);
        journal.Clear();
        world.Step(Worlds.Frame);
        // Among equal orders the original's two weapons come before the copy's. Take(6) stops
        // short of the enemies.
        Assert.Equal(["player", "player", "weapon", "weapon 2", "weapon", "weapon 2"], journal.Where(e => !e.EndsWith("late", StringComparison.Ordinal)).Take(6));
    }
}
