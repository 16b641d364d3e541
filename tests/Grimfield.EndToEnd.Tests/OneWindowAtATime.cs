namespace Grimfield.EndToEnd.Tests;

/// <summary>
/// Every test that opens the game's window runs in this collection, one after another: without a window
/// manager, windows overlap at the same place, a captured window shows whatever lies on top of it, and
/// xdotool's pointer is shared.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowAtATime
{
    public const string Name = "One window at a time";
}
