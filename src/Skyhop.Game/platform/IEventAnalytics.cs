namespace Skyhop.Game;

/// <summary>Start options of the event-analytics service.</summary>
public sealed record EventAnalyticsOptions(bool CrashReporting, bool Logging, string LogLevel, bool PushMessaging);

/// <summary>Push-message callbacks of the event-analytics service.</summary>
public interface IPushListener
{
    /// <summary>A message arrived; false lets the service handle it as usual.</summary>
    bool OnNotificationReceived(string message);
    /// <summary>A message was tapped; false lets the service handle it as usual.</summary>
    bool OnNotificationClicked(string message);
    void OnNotificationCanceled(string message);
    void OnNotificationFromOtherSource(string message);
    void OnTokenRefresh(string token);
}

/// <summary>The event-analytics service: named plain and timed events with string parameters, tagged with a user id.</summary>
public interface IEventAnalytics
{
    void Start(string applicationKey, EventAnalyticsOptions options);
    void SetUserId(string userId);
    void SetAge(int age);
    void SetPushListener(IPushListener listener);
    void SetLocationReporting(bool on);
    /// <summary>Logs a plain event; the status is 0 when it was recorded.</summary>
    int LogEvent(string name);
    /// <summary>Starts a timed event, with or without parameters; the status is 0 when it was recorded.</summary>
    int LogTimedEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters);
    void EndTimedEvent(string name);
    string AgentVersion { get; }
    string ReleaseVersion { get; }
}

/// <summary>The second analytics platform, which the game only initialises.</summary>
public interface IAnalyticsPlatform
{
    /// <summary>Checks and fixes the platform's dependencies; 0 means available.</summary>
    Task<int> CheckAndFixDependenciesAsync();
    /// <summary>The platform's default application object once it is available.</summary>
    object? DefaultApp { get; }
}

/// <summary>The desktop's stand-in for the second analytics platform: always available, never sent anything.</summary>
public sealed class LocalAnalyticsPlatform : IAnalyticsPlatform
{
    public Task<int> CheckAndFixDependenciesAsync() => Task.FromResult(0);
    public object? DefaultApp => this;
}
