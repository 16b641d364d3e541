/*
 * Runs navigation agents through simulated frames and checks where they end up, so path finding,
 * steering and collision are tested together. Each test makes a fresh world, places its obstacles
 * and then builds the navigation grid, before an agent gets a destination. The world then runs for
 * a number of 60 Hz frames, and the agents' positions and status are read afterwards.
 */
using System.Numerics;
using Grimfield.Engine.Navigation;
using Grimfield.Engine.Physics;
using Grimfield.Engine.Tests.Physics;

namespace Grimfield.Engine.Tests.Navigation;

public sealed class AgentTests
{
    private static NavAgent Agent(World world, Vector3 at, int n)
    {
        var mover = world.Mover(at, tag: "Enemy", layer: Layers.Enemies);
        mover.GameObject.Name = $"enemy {n}";
        // Enemies do not bump each other; steering keeps them apart.
        mover.CollisionMask = Layers.Mask(Layers.Default, Layers.Terrain);
        return mover.GameObject.AddComponent(new NavAgent { Speed = 3f });
    }

    [Fact]
    public void A_crowd_walks_round_a_building_to_its_target_without_stacking_or_pushing_at_walls()
    {
        var world = Worlds.New();
        world.Floor();
        // A building with a corner pocket facing the crowd: the straight line leads into it.
        world.Box(new Vector3(0, 2, 0), new Vector3(4, 4, 10), name: "building");
        world.Box(new Vector3(-3, 2, 4.5f), new Vector3(2, 4, 1), name: "porch");
        world.Navigation.Build();
        var agents = new List<NavAgent>();
        // Two staggered rows of four, with the integer division i / 4 choosing the row: in x and
        // z, i = 0 stands at (-8, -1.5), i = 3 at (-11, 0.6) and i = 4 at (-8, 0).
        for (var i = 0; i < 8; i++) agents.Add(Agent(world, new Vector3(-8 - (i % 4), 0, -1.5f + (i / 4) * 1.5f + (i % 4) * 0.7f), i));
        var target = new Vector3(8, 0, 0);
        foreach (var a in agents) a.SetDestination(target);

        world.Run(60 * 15);

        foreach (var a in agents)
        {
            Assert.True(Vector3.Distance(a.GameObject.Position, target) < 3f, $"{a.GameObject.Name} stopped at {a.GameObject.Position}");
            Assert.True(a.LongestBlocked < 1f, $"{a.GameObject.Name} pushed at a wall for {a.LongestBlocked:0.00} s");
        }
        // With a mover radius of 0.4, two agents just touch at 0.8, so 0.6 allows a slight
        // overlap.
        for (var i = 0; i < agents.Count; i++)
            for (var j = i + 1; j < agents.Count; j++)
                Assert.True(Vector3.Distance(agents[i].GameObject.Position, agents[j].GameObject.Position) > 0.6f,
                    $"{agents[i].GameObject.Name} and {agents[j].GameObject.Name} stand on one another");
    }

    [Fact]
    public void With_no_way_through_it_stands_instead_of_pushing_and_time_scale_zero_freezes_it()
    {
        var world = Worlds.New();
        world.Floor();
        // Spans z from -20 to 20, the full width of the floor, so there is no end to walk round.
        world.Box(new Vector3(0, 1.5f, 0), new Vector3(0.2f, 3, 40), name: "fence");
        world.Navigation.Build();
        var agent = Agent(world, new Vector3(-5, 0, 0), 0);
        agent.SetDestination(new Vector3(5, 0, 0));
        world.Run(60);
        Assert.True(agent.NoWay);
        Assert.Equal(Vector3.Zero, agent.DesiredVelocity);
        Assert.Equal(-5f, agent.GameObject.Position.X, 2);

        // This goal is on the agent's own side of the fence. Its 10 m take about 3.3 s at speed 3,
        // inside the 5 s allowed once time runs again.
        agent.SetDestination(new Vector3(-5, 0, 10));
        world.Time.Scale = 0f;
        world.Run(60);
        Assert.Equal(0f, agent.GameObject.Position.Z, 3);
        world.Time.Scale = 1f;
        world.Run(60 * 5);
        Assert.True(agent.Arrived);
    }
}
