using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The two local reminders: the next free spin of the wheel and a weekly come-back. Every refresh
/// cancels the scheduled ones and schedules them anew; the newest instance is the one in use.
/// </summary>
public sealed class NotificationManager
{
    public const string KEY_NOTIFICATION_SETTING = "KEY_NOTIFICATION_SETTING";
    public const string android_noti_channel = "skyhop_notification_channel";
    public const string CHANNEL_NAME = "Skyhop Notification Channel";
    public const string CHANNEL_DESCRIPTION = "This is skyhop notification channel.";
    public const string DAILY_SPIN_TEXT = "Don't Miss Your Free Hearts And Tokens";
    public const string NEAR_WEEK_TEXT = "Claim Your Free Spin Today - Don't Miss Your Free Hearts And Tokens";
    /// <summary>The come-back reminder's local time of day.</summary>
    public static readonly TimeSpan NearWeekTime = new(18, 30, 0);

    /// <summary>The newest instance, set by the constructor.</summary>
    public static NotificationManager? Instance;

    NotificationChannel? channel;
    bool isActive;
    readonly ILocalNotifications service;

    public NotificationManager()
    {
        Instance = this;
        service = PlatformServices.LocalNotifications;
        isActive = Prefs.GetInt(KEY_NOTIFICATION_SETTING, 1) == 1;
        channel = service.GetChannel(android_noti_channel);
        if (channel is null || channel.Id != android_noti_channel)
        {
            channel = new NotificationChannel(android_noti_channel, CHANNEL_NAME, CHANNEL_DESCRIPTION, NotificationChannel.ImportanceHigh,
                CanBypassDnd: false, CanShowBadge: false, EnableLights: false, EnableVibration: false, VibrationPattern: null,
                LockScreenVisibility: NotificationChannel.VisibilityPrivate);
            service.RegisterChannel(channel);
        }
        NotificationPump.Ensure();
        RefreshNotification();
    }

    public NotificationChannel? Channel => channel;

    /// <summary>Notifications on or off; stored, then rescheduled (on) or cancelled (off).</summary>
    public bool IsActive
    {
        get => isActive;
        set
        {
            isActive = value;
            Prefs.SetInt(KEY_NOTIFICATION_SETTING, value ? 1 : 0);
            if (value) RefreshNotification();
            else CancleNotification();
        }
    }

    /// <summary>The app's display name without blanks.</summary>
    public static string ProductName => string.Concat(Application.ProductName.Where(c => !char.IsWhiteSpace(c)));

    /// <summary>Cancels and schedules both reminders again: the free spin (when it lies ahead) and the come-back.</summary>
    public void RefreshNotification()
    {
        if (!isActive) return;
        CancleNotification();
        var store = SaveGameManager.Instance;
        long next = store.HasData ? store.SavedPack.SaveData.NextFreeSpin : 0;
        if (next > 0 && next <= DateTime.MaxValue.Ticks)
        {
            double seconds = (new DateTime(next, DateTimeKind.Utc) - GameData.Instance.UTCNow).TotalSeconds;
            if (seconds >= 0) service.Schedule(GetNextDailySpinNoti(seconds), android_noti_channel);
        }
        service.Schedule(GetNearWeekNoti(), android_noti_channel);
    }

    public void CancleNotification() => service.CancelAllScheduled();

    /// <summary>"Claim your free spin": half an hour after the free spin is ready, <paramref name="seconds"/> from now.</summary>
    public LocalNotification GetNextDailySpinNoti(double seconds)
    {
        var fire = GameData.Instance.UTCNow.AddSeconds(seconds).AddMinutes(30);
        return new LocalNotification("Claim Your Free Spin Today! (" + ProductName + ")", DAILY_SPIN_TEXT, ToLocal(fire));
    }

    /// <summary>"We miss you": 18:30 local time on the calendar day a week after today, then every 7 days.</summary>
    public LocalNotification GetNearWeekNoti()
    {
        var tz = PlatformServices.LocalTimeZone();
        var today = ToLocal(GameData.Instance.UTCNow).DateTime.Date;
        var fire = NotificationSchedule.LocalWallToUtc(today.AddDays(7) + NearWeekTime, tz);
        return new LocalNotification("We Miss You! (" + ProductName + ")", NEAR_WEEK_TEXT, ToLocal(fire), RepeatDays: 7);
    }

    static DateTimeOffset ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTime(new DateTimeOffset(DateTime.SpecifyKind(utc, DateTimeKind.Utc)), PlatformServices.LocalTimeZone());
}
