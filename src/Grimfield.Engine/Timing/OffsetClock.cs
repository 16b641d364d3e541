namespace Grimfield.Engine;

/// <summary>Another clock moved by a fixed amount: lets a test start the game "later" without touching the machine's clock.</summary>
public sealed class OffsetClock(IClock inner, TimeSpan offset) : IClock
{
    public DateTime LocalNow => inner.LocalNow + offset;
    public DateTime UtcNow => inner.UtcNow + offset;
}
