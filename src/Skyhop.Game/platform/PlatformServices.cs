namespace Skyhop.Game;

/// <summary>
/// The phone services the game asks for, each made through a replaceable factory: the desktop's
/// stand-ins by default; tests and other platforms put their own in.
/// </summary>
public static class PlatformServices
{
    /// <summary>The event-analytics service; on the desktop the event log of the data folder.</summary>
    public static Func<IEventAnalytics> EventAnalytics = DefaultEventAnalytics;
    /// <summary>The second analytics platform.</summary>
    public static Func<IAnalyticsPlatform> AnalyticsPlatform = DefaultAnalyticsPlatform;

    /// <summary>The time zone reminders are set in.</summary>
    public static Func<TimeZoneInfo> LocalTimeZone = DefaultTimeZone;
    /// <summary>The desktop's notification service; none shows due reminders as toasts.</summary>
    public static IDesktopNotifier? DesktopNotifier;

    static ILocalNotifications? localNotifications;

    /// <summary>The local notifications; on the desktop the schedule file of the data folder, read on first use.</summary>
    public static ILocalNotifications LocalNotifications
    {
        get => localNotifications ??= NotificationSchedule.InDataFolder();
        set => localNotifications = value;
    }

    static TimeZoneInfo DefaultTimeZone() => TimeZoneInfo.Local;
    static IEventAnalytics DefaultEventAnalytics() => new EventLogAnalytics(EventLog.InDataFolder());
    static IAnalyticsPlatform DefaultAnalyticsPlatform() => new LocalAnalyticsPlatform();

    /// <summary>Puts the desktop's stand-ins back (a fresh app process, for tests).</summary>
    internal static void Reset()
    {
        EventAnalytics = DefaultEventAnalytics;
        AnalyticsPlatform = DefaultAnalyticsPlatform;
        LocalTimeZone = DefaultTimeZone;
        localNotifications = null;
        DesktopNotifier = null;
    }
}
