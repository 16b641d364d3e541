using System.Runtime.CompilerServices;
using Grimfield.Engine;

namespace Grimfield.Game.Mission;

/// <summary>
/// The one random stream of a running game (drops, spawns, the autoplay bot's choices), so a seed given at
/// start-up fixes every random choice of a run.
/// </summary>
public static class GameRandom
{
    public const int DefaultSeed = 20261;
    private static readonly ConditionalWeakTable<World, Rng> ByWorld = new();

    public static Rng For(World world) => ByWorld.GetValue(world, static _ => new Rng(DefaultSeed));

    /// <summary>Restarts the world's stream from a seed.</summary>
    public static void Seed(World world, int seed)
    {
        ByWorld.AddOrUpdate(world, new Rng(seed));
    }
}
