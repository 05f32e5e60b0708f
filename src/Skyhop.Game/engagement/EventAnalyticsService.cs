using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>Starts the event-analytics service for the current player and forwards the tracker's events to it.</summary>
public sealed class EventAnalyticsService
{
    /// <summary>The service's application key (setting SKYHOP_ANALYTICS_KEY; 20 capital letters and digits).</summary>
    public static readonly string ANALYTICS_API_KEY = Setting("SKYHOP_ANALYTICS_KEY", "SKYHOPDESKTOPLOCAL00");

    public EventAnalyticsService(IEventAnalytics service, string userId)
    {
        Service = service;
        service.Start(ANALYTICS_API_KEY, new EventAnalyticsOptions(CrashReporting: true, Logging: true, LogLevel: "error", PushMessaging: true));
        Log.Debug($"Analytics agent {service.AgentVersion}, release {service.ReleaseVersion}");
        service.SetAge(0);
        service.SetUserId(userId);
        service.SetPushListener(new OrvaneListener());
        service.SetLocationReporting(true);
    }

    public IEventAnalytics Service { get; }

    static string Setting(string name, string fallback)
    {
        var value = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrWhiteSpace(value) ? fallback : value;
    }
}
