using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Shows the reminders that come due while the game runs: through the desktop's notification service,
/// or as the game's toast when no service answers. Looks once a second; lives for the whole app.
/// </summary>
public sealed class NotificationPump : Component
{
    const float CheckEverySeconds = 1f;

    public static NotificationPump? Instance;

    readonly List<LocalNotification> due = new();
    readonly List<(LocalNotification Notice, Task<bool> Shown)> pending = new();
    float waited;

    /// <summary>Notices handed to the desktop's service or the toast, in order (for a developer's look).</summary>
    public int Shown { get; private set; }

    /// <summary>Makes the pump unless it runs already.</summary>
    public static void Ensure()
    {
        if (Instance is not null && !Instance.IsDestroyed) return;
        var node = new GameObject("NotificationPump");
        Instance = node.AddComponent<NotificationPump>();
        DontDestroyOnLoad(node);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (pending.Count > 0) Collect();
        waited += Time.UnscaledDeltaTime;
        if (waited < CheckEverySeconds) return;
        waited = 0;
        if (PlatformServices.LocalNotifications is not NotificationSchedule schedule) return;
        if (schedule.TakeDue(GameData.Instance.UTCNow, due) == 0) return;
        foreach (var notice in due) Show(notice);
        due.Clear();
    }

    void Show(LocalNotification notice)
    {
        Shown++;
        var notifier = PlatformServices.DesktopNotifier;
        if (notifier is null)
        {
            ShowToast(notice);
            return;
        }
        Task<bool> shown;
        try { shown = notifier.ShowAsync(notice.Title, notice.Text); }
        catch (Exception e)
        {
            Log.Warning($"The desktop notification could not be shown: {e.Message}");
            ShowToast(notice);
            return;
        }
        pending.Add((notice, shown));
    }

    // Answers of the desktop's service arrive on its own threads; they are looked at here, on the main thread.
    void Collect()
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            var (notice, shown) = pending[i];
            if (!shown.IsCompleted) continue;
            pending.RemoveAt(i);
            if (!shown.IsCompletedSuccessfully || !shown.Result) ShowToast(notice);
        }
    }

    static void ShowToast(LocalNotification notice) => Toast.Instance?.ShowToast(notice.Title, 3f);
}
