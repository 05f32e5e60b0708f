namespace Skyhop.Game;

/// <summary>A notification channel as the system keeps it.</summary>
public sealed record NotificationChannel(string Id, string Name, string Description, int Importance, bool CanBypassDnd, bool CanShowBadge,
    bool EnableLights, bool EnableVibration, long[]? VibrationPattern, int LockScreenVisibility)
{
    public const int ImportanceHigh = 4;
    public const int VisibilityPrivate = 0;
}

/// <summary>A reminder to show at a local time; a repeating one comes back every <see cref="RepeatDays"/> days at the same local time of day.</summary>
public sealed record LocalNotification(string Title, string Text, DateTimeOffset FireTime, int RepeatDays = 0);

/// <summary>The system's local notifications: channels, scheduling, cancelling.</summary>
public interface ILocalNotifications
{
    /// <summary>The channel with that id, or null when the system has none.</summary>
    NotificationChannel? GetChannel(string id);
    void RegisterChannel(NotificationChannel channel);
    /// <summary>Cancels every scheduled notification of the game.</summary>
    void CancelAllScheduled();
    void Schedule(LocalNotification notification, string channelId);
}

/// <summary>The desktop's notification service: shows one notice now; false when no service answered.</summary>
public interface IDesktopNotifier
{
    Task<bool> ShowAsync(string title, string text);
}
