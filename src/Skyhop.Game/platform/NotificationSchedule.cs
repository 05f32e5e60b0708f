using System.Text;
using System.Text.Json;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The desktop's local notifications: the channels and the scheduled reminders kept in a file of the data
/// folder. A reminder whose time passed while the game was closed is not shown late: a one-off is
/// dropped, a repeating one moves on to its next time. While the game runs, <see cref="TakeDue"/> hands out
/// what has come due.
/// </summary>
public sealed class NotificationSchedule : ILocalNotifications
{
    public const string FileName = "notifications.json";

    sealed class Entry
    {
        public string Title { get; set; } = "";
        public string Text { get; set; } = "";
        public string Channel { get; set; } = "";
        public long FireUtcTicks { get; set; }
        public int RepeatDays { get; set; }
        /// <summary>Local time of day of a repeating reminder, in minutes after midnight.</summary>
        public int LocalMinutes { get; set; }
    }

    sealed class Stored
    {
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<Entry> Reminders { get; set; } = new();
    }

    readonly string path;
    readonly Func<DateTime> utcNow;
    readonly Func<TimeZoneInfo> zone;
    Stored state;

    public NotificationSchedule(string path, Func<DateTime> utcNow, Func<TimeZoneInfo> zone)
    {
        this.path = path;
        this.utcNow = utcNow;
        this.zone = zone;
        state = Read(path);
        if (DropMissed(utcNow())) Save();
    }

    /// <summary>The schedule in the current data folder, on the game's clock and the machine's time zone.</summary>
    public static NotificationSchedule InDataFolder() =>
        new(Path.Combine(DataFolder.Path, FileName), () => GameData.Instance.UTCNow, () => PlatformServices.LocalTimeZone());

    public string FilePath => path;

    /// <summary>The reminders waiting, soonest first.</summary>
    public IReadOnlyList<LocalNotification> Scheduled =>
        state.Reminders.OrderBy(r => r.FireUtcTicks).Select(r => new LocalNotification(r.Title, r.Text, ToLocal(r.FireUtcTicks), r.RepeatDays)).ToList();

    public NotificationChannel? GetChannel(string id) => state.Channels.FirstOrDefault(c => c.Id == id);

    public void RegisterChannel(NotificationChannel channel)
    {
        state.Channels.RemoveAll(c => c.Id == channel.Id);
        state.Channels.Add(channel);
        Save();
    }

    public void CancelAllScheduled()
    {
        if (state.Reminders.Count == 0) return;
        state.Reminders.Clear();
        Save();
    }

    public void Schedule(LocalNotification notification, string channelId)
    {
        var local = notification.FireTime;
        state.Reminders.Add(new Entry
        {
            Title = notification.Title,
            Text = notification.Text,
            Channel = channelId,
            FireUtcTicks = local.UtcDateTime.Ticks,
            RepeatDays = Math.Max(0, notification.RepeatDays),
            LocalMinutes = local.Hour * 60 + local.Minute,
        });
        Save();
    }

    /// <summary>Moves what has come due by <paramref name="nowUtc"/> into <paramref name="due"/>; repeating reminders move on.</summary>
    public int TakeDue(DateTime nowUtc, List<LocalNotification> due)
    {
        int found = 0;
        for (int i = state.Reminders.Count - 1; i >= 0; i--)
        {
            var r = state.Reminders[i];
            if (r.FireUtcTicks > nowUtc.Ticks) continue;
            due.Add(new LocalNotification(r.Title, r.Text, ToLocal(r.FireUtcTicks), r.RepeatDays));
            found++;
            if (!MoveOn(r, nowUtc)) state.Reminders.RemoveAt(i);
        }
        if (found > 0) Save();
        return found;
    }

    bool DropMissed(DateTime nowUtc)
    {
        bool changed = false;
        for (int i = state.Reminders.Count - 1; i >= 0; i--)
        {
            var r = state.Reminders[i];
            if (r.FireUtcTicks > nowUtc.Ticks) continue;
            changed = true;
            if (!MoveOn(r, nowUtc)) state.Reminders.RemoveAt(i);
        }
        return changed;
    }

    // A repeating reminder goes to the first of its local times after now; false for a one-off.
    bool MoveOn(Entry r, DateTime nowUtc)
    {
        if (r.RepeatDays <= 0) return false;
        var tz = zone();
        var day = ToLocal(r.FireUtcTicks).DateTime.Date;
        for (int guard = 0; guard < 10_000 && r.FireUtcTicks <= nowUtc.Ticks; guard++)
        {
            day = day.AddDays(r.RepeatDays);
            r.FireUtcTicks = LocalWallToUtc(day.AddMinutes(r.LocalMinutes), tz).Ticks;
        }
        return r.FireUtcTicks > nowUtc.Ticks;
    }

    DateTimeOffset ToLocal(long utcTicks)
    {
        var utc = new DateTime(utcTicks, DateTimeKind.Utc);
        return TimeZoneInfo.ConvertTime(new DateTimeOffset(utc), zone());
    }

    /// <summary>The instant a local wall time names; a time skipped by a clock change is read an hour later.</summary>
    public static DateTime LocalWallToUtc(DateTime wall, TimeZoneInfo tz)
    {
        wall = DateTime.SpecifyKind(wall, DateTimeKind.Unspecified);
        if (tz.IsInvalidTime(wall)) wall = wall.AddHours(1);
        return TimeZoneInfo.ConvertTimeToUtc(wall, tz);
    }

    static Stored Read(string path)
    {
        try
        {
            if (!File.Exists(path)) return new Stored();
            var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path));
            if (stored is null) return new Stored();
            stored.Channels ??= new();
            stored.Reminders ??= new();
            stored.Channels.RemoveAll(c => c is null || c.Id is null);
            stored.Reminders.RemoveAll(r => r is null || r.FireUtcTicks <= 0 || r.FireUtcTicks > DateTime.MaxValue.Ticks
                || r.RepeatDays < 0 || r.RepeatDays > 3650 || r.LocalMinutes < 0 || r.LocalMinutes >= 24 * 60);
            foreach (var r in stored.Reminders)
            {
                r.Title ??= "";
                r.Text ??= "";
                r.Channel ??= "";
            }
            return stored;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"The notification schedule '{path}' cannot be read ({e.Message}); starting with none.");
            return new Stored();
        }
    }

    void Save()
    {
        try
        {
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(state)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The notification schedule '{path}' cannot be written: {e.Message}");
        }
    }
}
