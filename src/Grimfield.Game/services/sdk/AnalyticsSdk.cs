namespace Grimfield.Game.Services.Sdk;

public enum DependencyStatus { Available, UnavailableOther }

/// <summary>What the game needs of an analytics back end.</summary>
public interface IAnalyticsSdk
{
    /// <summary>Checks (and where it can, fixes) what the back end depends on; finishes on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void LogEvent(string name);

    void LogEvent(string name, string parameterName, double value);
}

/// <summary>Analytics with nowhere to go (before set-up, or in tests that do not look).</summary>
public sealed class NoAnalytics : IAnalyticsSdk
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void LogEvent(string name) { }
    public void LogEvent(string name, string parameterName, double value) { }
}
