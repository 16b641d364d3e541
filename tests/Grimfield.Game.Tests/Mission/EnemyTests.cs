/*
 * Follows an enemy from its first hit to what it leaves behind: damage and kill counting, the body
 * left on death, the pickup a body drops, and the pool that lends drops out and takes them back.
 * Bullet trails and the timed ammunition spawner are checked here too. Most tests build a mission,
 * create hidden templates, act, then step frames, because removals and timers take effect as the
 * world steps. Templates stay inactive, so a search for active roots finds just the copies in
 * play.
 */
using System.Numerics;
using Grimfield.Engine;
using Grimfield.Game.Items;
using Grimfield.Game.Mission;

namespace Grimfield.Game.Tests.Mission;

public sealed class EnemyTests : MissionTest
{
    /// <summary>
    /// Makes an enemy with 100 health, placed and turned away from the defaults so that a body's
    /// position and rotation can be told apart from untouched ones. Without a body argument the
    /// enemy's own hidden child serves as its body; with one, that child still exists but is not
    /// used.
    /// </summary>
    private Ai_Damaged Enemy(float health = 100f, GameObject? body = null)
    {
        var go = World.Create("Enemy");
        go.Position = new Vector3(4, 0, 7);
        go.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var dead = World.Create("Body", go);
        dead.SetActive(false);
        var ai = go.AddComponent(new Ai_Damaged { My_Health = health, Dead_Dear = body ?? dead });
        return ai;
    }

    [Theory]
    // hits, damage per hit, alive after, kills
    [InlineData(3, 30, true, 0)]
    [InlineData(4, 30, false, 1)]
    [InlineData(1, 250, false, 1)]
    [InlineData(6, 30, false, 1)]
    public void Hits_take_health_and_the_one_that_empties_it_counts_one_kill(int hits, int damage, bool alive, int kills)
    {
        var gc = Build(1);
        var ai = Enemy();
        for (var i = 0; i < hits; i++) ai.Get_Damage(damage);
        Assert.Equal(kills, gc.Enemieskilled);
        Assert.Equal(!alive, ai.GameObject.IsRemovalPending);
        Assert.True(ai.Im_Hit);
        Assert.Equal(kills == 1 ? "1 / 6" : "0 / 6", gc.Enemytextfield!.Text);
        // Adds up the logged lines: one for each hit, a second for each hit landed while health
        // remained, and one for the kill. The division rounds up to the number of hits needed,
        // (100 + 30 - 1) / 30 = 4, so six hits of 30 give 6 + 4 + 1 = 11.
        Assert.Equal(hits + (alive ? hits : Math.Min(hits, (100 + damage - 1) / damage)) + kills,
            Logs.Lines.Count(l => l is " 1" or " 2" or " 3"));
    }

    [Theory]
    [InlineData(0, "1 / 6")]
    [InlineData(1, "1")]
    public void An_explosion_kill_counts_like_a_bullet_and_frees_a_spawn_slot(int mode, string counter)
    {
        var gc = Build(1, mode);
        // Starts from ten active enemies, so the kill must bring the count to nine for the spawner
        // to have room again.
        gc.totalActiveZombie = 10;
        var ai = Enemy();
        ai.Get_Damage(120.5f);
        Assert.Equal((1, counter, 9), (gc.Enemieskilled, gc.Enemytextfield!.Text, gc.totalActiveZombie));
    }

    [Fact]
    public void Death_leaves_a_copy_of_the_body_where_the_enemy_stood_unturned()
    {
        Build(1);
        var ai = Enemy();
        ai.Get_Damage(500);
        Step();
        var body = World.Roots.Single(r => r.Name == "Body");
        Assert.Equal(new Vector3(4, 0, 7), body.Position);
        // The enemy was turned by one radian, so an identity rotation shows that its turn is not
        // passed on to the body.
        Assert.Equal(Quaternion.Identity, body.Rotation);
        Assert.True(body.ActiveInHierarchy);
    }

    [Fact]
    public void The_enemys_own_body_is_lifted_out_and_outlives_the_enemy()
    {
        Build(1);
        var ai = Enemy();
        // Kept before the kill, so the body found afterwards can be compared by identity: it must
        // be the same object, not a copy.
        var own = ai.Dead_Dear!;
        ai.Get_Damage(500);
        Step();
        Assert.False(ai.GameObject.IsAlive);
        var body = World.Roots.Single(r => r.Name == "Body");
        Assert.Same(own, body);
        Assert.True(body.IsAlive && body.ActiveInHierarchy);
        Assert.Null(body.Parent);
    }

    [Fact]
    public void A_body_kept_outside_the_enemies_is_copied_for_each_and_stays_for_the_next()
    {
        Build(1);
        var shared = World.Create("Body");
        shared.SetActive(false);
        var first = Enemy(body: shared);
        var second = Enemy(body: shared);
        first.Get_Damage(500);
        second.Get_Damage(500);
        Step();
        Assert.True(shared.IsAlive);
        // The shared body plus one copy for each of the two enemies makes three. The child bodies
        // that Enemy also creates are not roots and go with their enemies.
        Assert.Equal(3, World.Roots.Count(r => r.Name == "Body"));
    }

    [Theory]
    // kills, story, kill target, counter
    [InlineData(0, true, 6, "0 / 6")]
    [InlineData(6, true, 6, "6 / 6")]
    [InlineData(6, true, 18, "6 / 18")]
    [InlineData(999, false, 6, "999")]
    [InlineData(1250, false, 6, "1250")]
    [InlineData(1250, true, 6, "1250 / 6")]
    public void The_kill_counter_reads_the_count_and_the_target_of_the_level_in_play(int kills, bool story, int target, string counter)
    {
        var gc = Build(1);
        // Asks once under the level's first target, so that a text remembered from that call would
        // show up as wrong after the target changes. With six kills the first answer is for a
        // target of 6, and the second must read 6 / 18.
        _ = gc.KillText(kills, story);
        gc.currentlevelData!.Zombie = target;
        Assert.Equal(counter, gc.KillText(kills, story));
    }

    [Fact]
    public void Survival_bodies_leave_nothing_about_one_time_in_three()
    {
        Build(5, mode: 1);
        var primary = World.Create("Primary");
        primary.SetActive(false);
        var secondary = World.Create("Secondary");
        secondary.SetActive(false);
        const int bodies = 600;
        for (var i = 0; i < bodies; i++)
        {
            var go = World.Create("Corpse");
            go.AddComponent(new bodyRemoving { primaryAmmo = primary, secondaryAmmo = [secondary, secondary], RemoverTime = 0 });
        }
        Step(2);
        var drops = World.Roots.Count(r => r.Name is "Primary" or "Secondary" && r.ActiveSelf);
        Assert.Equal(0, World.Roots.Count(r => r.Name == "Corpse"));
        // A third of 600 is 200 bodies without a drop. The outcome is random, so anything from 140
        // to 260 passes.
        Assert.InRange(bodies - drops, bodies / 3 - 60, bodies / 3 + 60);
    }

    [Fact]
    public void A_story_body_drops_one_of_its_pickups_after_its_time()
    {
        Build(1);
        var medkit = World.Create("Medkit");
        medkit.SetActive(false);
        var corpse = World.Create("Corpse");
        corpse.Position = new Vector3(1, 2, 3);
        corpse.AddComponent(new bodyRemoving { DropAmmoandLife = [medkit], RemoverTime = 1f });
        Seconds(0.9f);
        // At 0.9 of the 1 second the hidden template is still the sole medkit; the drop appears
        // within the next 0.2.
        Assert.Single(World.Roots, r => r.Name == "Medkit");
        Seconds(0.2f);
        var drop = World.Roots.Single(r => r.Name == "Medkit" && r.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), drop.Position);
    }

    [Fact]
    public void A_kept_drop_is_handed_out_taken_back_once_when_used_and_handed_out_again()
    {
        Build(1);
        Player.HitPoints = 10;
        var medkit = World.Create("Medkit");
        medkit.AddComponent(new HealthPickup());
        medkit.SetActive(false);
        World.Create("DropPool").AddComponent<DropPool>().Register(medkit, spares: 1);

        // Lets a corpse with no waiting time produce its drop and returns it. It relies on a
        // single medkit being active, so an earlier drop must have been taken back before the next
        // call.
        GameObject Dropped()
        {
            World.Create("Corpse").AddComponent(new bodyRemoving { DropAmmoandLife = [medkit], RemoverTime = 0 });
            Step(2);
            return World.Roots.Single(r => r.Name.StartsWith("Medkit", StringComparison.Ordinal) && r.ActiveSelf);
        }

        var first = Dropped();
        var pickup = first.GetComponent<HealthPickup>()!;
        pickup.PickUp(Player.GameObject);
        pickup.PickUp(Player.GameObject);
        // Two uses in a row heal once, from 10 to 35; a second heal would have raised it further.
        Assert.Equal(35f, Player.HitPoints);
        Step();
        Assert.True(first.IsAlive && !first.ActiveSelf, "the used drop waits hidden for the next body");
        Assert.Same(first, Dropped());
    }

    [Fact]
    public void A_drop_used_after_its_pool_has_gone_is_removed()
    {
        Build(1);
        var pool = World.Create("DropPool").AddComponent<DropPool>();
        var ammo = World.Create("Ammo");
        ammo.SetActive(false);
        pool.Register(ammo, spares: 1);
        var drop = DropPool.Place(World, ammo, Vector3.One, Quaternion.Identity);
        // Removed while the drop is still out. With no pool to return to, TakeAway has to remove
        // the drop from the world instead of hiding it.
        World.Remove(pool.GameObject);
        Step();
        Assert.Null(DropPool.Of(World));
        DropPool.TakeAway(drop);
        Step();
        Assert.False(drop.IsAlive);
    }

    [Fact]
    public void Two_shots_a_tenth_apart_keep_one_trail_until_a_fifth_after_the_second()
    {
        Build(1);
        var line = World.Create("Line");
        line.SetActive(false);
        var trail = World.Create("Gun").AddComponent(new bulletTrail { line = line });
        trail.trailShow(Vector3.Zero, new Vector3(0, 0, -10));
        Seconds(0.1f);
        trail.trailShow(Vector3.Zero, new Vector3(5, 0, 0));
        // The line sits halfway along the newest shot: from 0 to 5 on X gives 2.5.
        Assert.Equal(new Vector3(2.5f, 0, 0), line.Position);
        // Now 0.27 seconds after the first shot but 0.17 after the second, so the first shot's
        // hiding time must not end the trail. The next 0.05 brings it to 0.22 after the second.
        Seconds(0.17f);
        Assert.True(trail.Showing);
        Seconds(0.05f);
        Assert.False(trail.Showing);
    }

    [Fact]
    public void A_copied_guns_trail_hides_its_own_line_after_the_original_has_fired()
    {
        Build(1);
        var gun = World.Create("Gun");
        var line = World.Create("Line", gun);
        line.SetActive(false);
        var trail = gun.AddComponent(new bulletTrail { line = line });
        trail.trailShow(Vector3.Zero, new Vector3(0, 0, -10));
        // Lets the original's trail run out before copying, so the copy is made from a gun that
        // has already shown and hidden its line.
        Seconds(0.25f);
        var copy = World.Copy(gun).GetComponent<bulletTrail>()!;
        Assert.NotSame(line, copy.line);

        copy.trailShow(Vector3.Zero, new Vector3(0, 0, -10));
        Assert.True(copy.Showing);
        Seconds(0.25f);
        Assert.False(copy.Showing);
    }

    [Fact]
    public void The_ammunition_spawner_places_at_once_then_waits_thirty_seconds_after_a_pickup_is_taken()
    {
        Build(1);
        StartPlay();
        var template = World.Create("AmmoPickup");
        template.SetActive(false);
        var spawner = World.Create("AmmoSpawner").AddComponent(new ItemsSpawner { template = template });
        Step(2);
        Assert.Equal(1, spawner.spawnedNpcAmt);
        // Taking the pickup starts the wait: nothing new at 29 seconds, a second one by 30.5. That
        // one is left lying, so 40 more seconds add nothing.
        World.Remove(spawner.NPCInstance!);
        Seconds(29f);
        Assert.Equal(1, spawner.spawnedNpcAmt);
        Seconds(1.5f);
        Assert.Equal(2, spawner.spawnedNpcAmt);
        Seconds(40f);
        Assert.Equal(2, spawner.spawnedNpcAmt);
    }
}
