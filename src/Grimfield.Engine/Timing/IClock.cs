namespace Grimfield.Engine;

/// <summary>Wall-clock time; injected so game logic and tests agree on "now".</summary>
public interface IClock
{
    DateTime LocalNow { get; }
    DateTime UtcNow { get; }
}

public sealed class SystemClock : IClock
{
#pragma warning disable RS0030 // the one place that reads the machine's clock
    public DateTime LocalNow => DateTime.Now;
    public DateTime UtcNow => DateTime.UtcNow;
#pragma warning restore RS0030
}

/// <summary>A clock a test (or a replay) moves by hand.</summary>
public sealed class ManualClock : IClock
{
    public ManualClock(DateTime localNow) => LocalNow = localNow;
    public DateTime LocalNow { get; set; }
    public DateTime UtcNow => DateTime.SpecifyKind(LocalNow, DateTimeKind.Utc);
    public void Advance(TimeSpan by) => LocalNow += by;
}
