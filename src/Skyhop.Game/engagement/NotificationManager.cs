namespace Skyhop.Game;

/// <summary>The local reminders, scheduled from the saved record; the newest instance is the one in use.</summary>
public sealed class NotificationManager
{
    /// <summary>The newest instance, set by the constructor.</summary>
    public static NotificationManager? Instance;

    public NotificationManager()
    {
        Instance = this;
    }
}
