namespace Framework.Analytics;

/// <summary>What the analytics platform's dependency check reports.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdateRequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The analytics platform client the game reports usage to.</summary>
/// <remarks>The dependency check may complete on another thread; callers read its result on the main thread.</remarks>
public interface IAnalyticsClient
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
    void SetAnalyticsCollectionEnabled(bool enabled);
    void SetUserProperty(string name, string value);
    void SetUserId(string userId);
    /// <summary>The inactivity after which the platform counts a new visit.</summary>
    void SetSessionTimeoutDuration(TimeSpan timeout);
    void LogEvent(string name, params (string Name, object Value)[] parameters);
    /// <summary>Forgets what was collected on this device and starts a new app instance.</summary>
    void ResetAnalyticsData() { }
    /// <summary>The id the platform knows this app instance by; empty when it has none.</summary>
    Task<string> GetAnalyticsInstanceIdAsync() => Task.FromResult("");
}

/// <summary>A client that reports to nowhere: every call is accepted and nothing leaves the machine.</summary>
public sealed class NoAnalyticsClient : IAnalyticsClient
{
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);
    public void SetAnalyticsCollectionEnabled(bool enabled) { }
    public void SetUserProperty(string name, string value) { }
    public void SetUserId(string userId) { }
    public void SetSessionTimeoutDuration(TimeSpan timeout) { }
    public void LogEvent(string name, params (string Name, object Value)[] parameters) { }
}
