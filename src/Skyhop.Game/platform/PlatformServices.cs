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

    /// <summary>The in-app review service; on the desktop the game's rating dialog.</summary>
    public static Func<IReviewService> ReviewService = DefaultReviewService;
    /// <summary>The share sheet; on the desktop the game's share dialog.</summary>
    public static Func<IShareSheet> ShareSheet = DefaultShareSheet;
    /// <summary>The package manager's question whether an app is installed; a desktop has none.</summary>
    public static Func<IAppChecker> AppChecker = DefaultAppChecker;

    static ILocalNotifications? localNotifications;

    /// <summary>The local notifications; on the desktop the schedule file of the data folder, read on first use.</summary>
    public static ILocalNotifications LocalNotifications
    {
        get => localNotifications ??= NotificationSchedule.InDataFolder();
        set => localNotifications = value;
    }

    static IReviewService DefaultReviewService() => new RatingDialogReviewService();
    static IShareSheet DefaultShareSheet() => new ShareDialogSheet();
    static IAppChecker DefaultAppChecker() => new NoPackageManager();
    static TimeZoneInfo DefaultTimeZone() => TimeZoneInfo.Local;
    static IEventAnalytics DefaultEventAnalytics() => new EventLogAnalytics(EventLog.InDataFolder());
    static IAnalyticsPlatform DefaultAnalyticsPlatform() => new LocalAnalyticsPlatform();

    /// <summary>Puts the desktop's stand-ins back (a fresh app process, for tests).</summary>
    internal static void Reset()
    {
        EventAnalytics = DefaultEventAnalytics;
        AnalyticsPlatform = DefaultAnalyticsPlatform;
        LocalTimeZone = DefaultTimeZone;
        ReviewService = DefaultReviewService;
        ShareSheet = DefaultShareSheet;
        AppChecker = DefaultAppChecker;
        localNotifications = null;
        DesktopNotifier = null;
    }
}
