using System.Runtime.CompilerServices;
using Grimfield.Engine;

namespace Grimfield.Shooter;

/// <summary>Which game hooks a world's kit calls. Each world has its own, so a test and a bench never share them.</summary>
public static class ShooterHooks
{
    private static readonly ConditionalWeakTable<World, IShooterHooks> ByWorld = new();

    /// <summary>Hooks that change nothing: the kit on its own (the sandbox, tests).</summary>
    public static IShooterHooks None { get; } = new NoHooks();

    /// <summary>Registers the game's hooks for a world, replacing any earlier ones.</summary>
    public static void Register(World world, IShooterHooks hooks)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(hooks);
        ByWorld.AddOrUpdate(world, hooks);
    }

    public static void Clear(World world) => ByWorld.Remove(world);

    /// <summary>The registered hooks, or <see cref="None"/>.</summary>
    public static IShooterHooks Of(World world) => ByWorld.TryGetValue(world, out var h) ? h : None;

    private sealed class NoHooks : IShooterHooks;
}
