/*
 * Checks when reminders are planned, stored, repeated and shown, using a fixed clock and made-up
 * time zones so that the machine's own settings don't matter. Rig wires a player-data host, a
 * NotificationSchedule backed by a file and a toast, then loads the data so that a
 * NotificationManager plans its reminders. Tests read the plan from Schedule.Scheduled, or move
 * time on through TakeDue or the host. Others build NotificationSchedule objects directly on one
 * path, where the file carries state from one object to the next. The last class feeds damaged
 * files to the same reader.
 */
using Skyhop.Engine;
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.Engagement;

public class NotificationTests
{
    /// <summary>A zone of one hour ahead of UTC with summer time from the last Sunday of March to the last Sunday of October.</summary>
    static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Central", TimeSpan.FromHours(1), "Test Central", "TCT", "TCST",
    [
        TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(new DateTime(2000, 1, 1), new DateTime(2099, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 2, 0, 0), 3, 5, DayOfWeek.Sunday),
            TimeZoneInfo.TransitionTime.CreateFloatingDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 5, DayOfWeek.Sunday)),
    ]);

    /// <summary>
    /// Holds one started game with its schedule and toast. A nextFreeSpinTicks of 0 means no spin
    /// time is written to the save, and a null setting leaves the notification preference
    /// untouched.
    /// </summary>
    sealed class Rig
    {
        public readonly PlayerDataHost Host;
        public readonly NotificationSchedule Schedule;
        public readonly Label ToastText;

        public Rig(DateTime utcNow, long nextFreeSpinTicks = 0, int? setting = null, Action<NotificationSchedule>? before = null)
        {
            Host = new PlayerDataHost();
            // The clock is set first because both the schedule and the planned reminder times are
            // reckoned from it.
            Host.Data.SetStartTime(utcNow);
            PlatformServices.LocalTimeZone = () => Zone;
            Schedule = new NotificationSchedule(Path.Combine(Host.Folder, "notifications.json"), () => GameData.Instance.UTCNow, () => Zone);
            PlatformServices.LocalNotifications = Schedule;
            // Runs while the schedule is still untouched by a manager, so reminders added here
            // look like leftovers from before the start.
            before?.Invoke(Schedule);
            if (setting is int s) Prefs.SetInt(NotificationManager.KEY_NOTIFICATION_SETTING, s);
            var canvas = UiBuilder.Canvas("Canvas");
            var box = UiBuilder.Node(canvas, "Toast");
            ToastText = UiBuilder.Label(box, "ToastText", "");
            canvas.GameObject.AddComponent<Toast>(t =>
            {
                t.toast = box;
                t.textToast = ToastText;
            });
            if (nextFreeSpinTicks != 0)
            {
                // The spin time is in the save file before the data is loaded, as after an earlier session.
                Host.Load();
                Host.Store.SavedPack.SaveData.NextFreeSpin = nextFreeSpinTicks;
                // The spin time was written after Load, so a new manager is made to plan with it.
                _ = new NotificationManager();
            }
            else Host.Load();
            Host.Step();
        }

        public NotificationManager Manager => NotificationManager.Instance!;
        /// <summary>
        /// Matches the start of the title because the full titles end in " (Skyhop)". It fails on
        /// no match and also on two, so it doubles as a check against duplicates.
        /// </summary>
        public LocalNotification Only(string titleStart) => Assert.Single(Schedule.Scheduled, n => n.Title.StartsWith(titleStart));
    }

    /// <summary>
    /// The Utc kind matters: a DateTimeOffset built from an unspecified DateTime would take the
    /// offset of the machine running the test.
    /// </summary>
    static DateTime Utc(int y, int m, int d, int h, int min = 0) => new(y, m, d, h, min, 0, DateTimeKind.Utc);

    [Theory]
    // Monday 23:00 local, the week crosses the start of summer time: 18:30 local is 16:30 UTC.
    [InlineData("2025-03-24T22:00:00Z", "2025-03-31", "2025-03-31T16:30:00Z")]
    // Monday 23:00 local, the week crosses its end: 18:30 local is 17:30 UTC.
    [InlineData("2025-10-20T21:00:00Z", "2025-10-27", "2025-10-27T17:30:00Z")]
    // Early on a Sunday morning, no change of clock: the calendar day 7 days on.
    [InlineData("2025-06-15T01:00:00Z", "2025-06-22", "2025-06-22T16:30:00Z")]
    public void The_come_back_reminder_fires_at_18_30_local_a_week_after_today(string now, string localDay, string fireUtc)
    {
        // AdjustToUniversal keeps the parsed value in UTC; without it, Parse would turn a time
        // ending in Z into the machine's local time.
        var rig = new Rig(DateTime.Parse(now, null, System.Globalization.DateTimeStyles.AdjustToUniversal));
        var weekly = rig.Only("We Miss You!");
        Assert.Equal("We Miss You! (Skyhop)", weekly.Title);
        Assert.Equal(NotificationManager.NEAR_WEEK_TEXT, weekly.Text);
        // FireTime.DateTime is the clock reading in the reminder's own offset, so this compares
        // the local day, while the UtcDateTime check below pins the actual instant. In the first
        // case 18:30 at +2 is 16:30 UTC.
        Assert.Equal(DateTime.Parse(localDay), weekly.FireTime.DateTime.Date);
        Assert.Equal(new TimeSpan(18, 30, 0), weekly.FireTime.TimeOfDay);
        Assert.Equal(DateTime.Parse(fireUtc, null, System.Globalization.DateTimeStyles.AdjustToUniversal), weekly.FireTime.UtcDateTime);
        Assert.Equal(7, weekly.RepeatDays);
    }

    [Fact]
    public void The_weekly_reminder_repeats_at_18_30_local_across_the_clock_change()
    {
        // 22:00 UTC is 23:00 local on Monday the 17th, so the first reminder falls on Monday the
        // 24th, still at +1.
        var rig = new Rig(Utc(2025, 3, 17, 22));
        var due = new List<LocalNotification>();
        // It fires on Monday the 24th at 17:30 UTC (winter time) ...
        Assert.Equal(1, rig.Schedule.TakeDue(Utc(2025, 3, 24, 17, 31), due));
        // ... and comes back a week later at 18:30 local, now summer time.
        var next = rig.Only("We Miss You!");
        // From 17:30 UTC to 16:30 UTC a week later is 167 hours, not 168: the repeat adds calendar
        // days in the zone and works out the offset afresh.
        Assert.Equal(Utc(2025, 3, 31, 16, 30), next.FireTime.UtcDateTime);
        Assert.Equal(new TimeSpan(18, 30, 0), next.FireTime.TimeOfDay);
    }

    [Fact]
    public void The_free_spin_reminder_fires_half_an_hour_after_the_spin_even_across_the_clock_change()
    {
        // The clocks go forward at 02:00 local on 30 March, between now and the spin. The spin is
        // at 12:00 UTC, so the reminder is due at 12:30 UTC, which reads 14:30 at the new offset
        // of +2.
        var rig = new Rig(Utc(2025, 3, 29, 20), nextFreeSpinTicks: Utc(2025, 3, 30, 12).Ticks);
        var daily = rig.Only("Claim Your Free Spin Today!");
        Assert.Equal("Claim Your Free Spin Today! (Skyhop)", daily.Title);
        Assert.Equal("Don't Miss Your Free Hearts And Tokens", daily.Text);
        Assert.Equal(Utc(2025, 3, 30, 12, 30), daily.FireTime.UtcDateTime);
        Assert.Equal(TimeSpan.FromHours(2), daily.FireTime.Offset);
        // Zero marks a one-off reminder, which is not planned again after it fires.
        Assert.Equal(0, daily.RepeatDays);
    }

    [Fact]
    public void A_free_spin_already_waiting_schedules_only_the_come_back_reminder()
    {
        // The spin was ready at 08:00 and it is now 09:00, so the half-hour mark of 08:30 has
        // passed as well.
        var rig = new Rig(Utc(2025, 5, 1, 9), nextFreeSpinTicks: Utc(2025, 5, 1, 8).Ticks);
        Assert.Equal("We Miss You! (Skyhop)", Assert.Single(rig.Schedule.Scheduled).Title);
    }

    [Fact]
    public void Refreshing_twice_leaves_one_reminder_of_each_kind()
    {
        var rig = new Rig(Utc(2025, 5, 1, 9), nextFreeSpinTicks: Utc(2025, 5, 2, 8).Ticks);
        rig.Manager.RefreshNotification();
        rig.Manager.RefreshNotification();
        // The reminders were planned once at the start and twice more here, yet two remain: a
        // refresh replaces the earlier plan instead of adding to it.
        Assert.Equal(2, rig.Schedule.Scheduled.Count);
        rig.Only("We Miss You!");
        rig.Only("Claim Your Free Spin Today!");
    }

    [Fact]
    public void With_the_setting_off_the_channel_is_registered_and_nothing_is_scheduled_or_cancelled()
    {
        // Stands for a reminder from some other source, on another channel and a month ahead, to
        // show whether starting with the setting off touches it.
        var earlier = new LocalNotification("earlier", "text", new DateTimeOffset(Utc(2025, 6, 1, 8)), 0);
        var rig = new Rig(Utc(2025, 5, 1, 9), setting: 0, before: s => s.Schedule(earlier, "other"));
        Assert.NotNull(rig.Schedule.GetChannel(NotificationManager.android_noti_channel));
        Assert.Equal("earlier", Assert.Single(rig.Schedule.Scheduled).Title);

        // Setting IsActive both saves the preference and acts at once: true plans the reminders,
        // false clears the schedule.
        rig.Manager.IsActive = true;
        Assert.Equal(1, Prefs.GetInt(NotificationManager.KEY_NOTIFICATION_SETTING));
        rig.Only("We Miss You!");
        rig.Manager.IsActive = false;
        // Empty includes the "earlier" reminder from the other channel, so switching off is not
        // limited to the manager's own reminders.
        Assert.Empty(rig.Schedule.Scheduled);
    }

    [Fact]
    public void A_reminder_that_came_due_while_the_game_was_closed_is_not_shown_late()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-notify-").FullName;
        var path = Path.Combine(folder, NotificationSchedule.FileName);
        var now = Utc(2025, 7, 10, 12);
        // This schedule's clock stands two days back, so both reminders still lie in the future
        // when they are stored in the file.
        var before = new NotificationSchedule(path, () => now.AddDays(-2), () => Zone);
        before.Schedule(new LocalNotification("one-off", "t", new DateTimeOffset(now.AddHours(-1))), "c");
        before.Schedule(new LocalNotification("weekly", "t", TimeZoneInfo.ConvertTime(new DateTimeOffset(now.AddHours(-1)), Zone), 7), "c");

        // Opening the same file at the later time drops the overdue one-off and moves the weekly
        // one on by 7 days, from 11:00 UTC on 10 July to 11:00 UTC on 17 July.
        var after = new NotificationSchedule(path, () => now, () => Zone);
        var left = Assert.Single(after.Scheduled);
        Assert.Equal("weekly", left.Title);
        Assert.Equal(now.AddHours(-1).AddDays(7), left.FireTime.UtcDateTime);
        // Nothing is due straight after loading, so the missed reminder cannot pop up late.
        Assert.Equal(0, after.TakeDue(now, new List<LocalNotification>()));
    }

    /// <summary>
    /// The cases are an empty file, cut-off JSON, a negative time with null channels, a null entry
    /// beside a number too large for a long, and an array where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"Reminders\":[{\"FireUtcTicks\":-5,\"RepeatDays\":7}],\"Channels\":null}")]
    [InlineData("{\"Reminders\":[null,{\"FireUtcTicks\":99999999999999999999}]}")]
    [InlineData("[1,2,3]")]
    public void An_unreadable_schedule_file_starts_empty(string text)
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-notify-").FullName;
        var path = Path.Combine(folder, NotificationSchedule.FileName);
        File.WriteAllText(path, text);
        var schedule = new NotificationSchedule(path, () => Utc(2025, 1, 1, 0), () => Zone);
        Assert.Empty(schedule.Scheduled);
        // A bad file must not block later saving: the new reminder overwrites it, and a second
        // schedule on the same path reads it back.
        schedule.Schedule(new LocalNotification("a", "b", new DateTimeOffset(Utc(2025, 1, 2, 0))), "c");
        Assert.Single(new NotificationSchedule(path, () => Utc(2025, 1, 1, 0), () => Zone).Scheduled);
    }

    /// <summary>
    /// Records what it is asked to show and returns a finished task, where false means the desktop
    /// did not show the reminder.
    /// </summary>
    sealed class Notifier(bool answer) : IDesktopNotifier
    {
        public readonly List<(string Title, string Text)> Shown = new();

        public Task<bool> ShowAsync(string title, string text)
        {
            Shown.Add((title, text));
            return Task.FromResult(answer);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_reminder_due_while_the_game_runs_goes_to_the_desktop_and_to_the_toast_when_none_answers(bool answers)
    {
        var notifier = new Notifier(answers);
        PlatformServices.DesktopNotifier = notifier;
        var start = Utc(2025, 8, 1, 10);
        var rig = new Rig(start, nextFreeSpinTicks: start.AddSeconds(20).Ticks);
        PlatformServices.DesktopNotifier = notifier;
        // The spin is ready after 20 seconds and its reminder follows 30 minutes later, at 1820
        // seconds; 1821 is one second past that.
        rig.Host.Advance(30 * 60 + 21);
        rig.Host.Step(90);

        Assert.Equal(("Claim Your Free Spin Today! (Skyhop)", "Don't Miss Your Free Hearts And Tokens"), Assert.Single(notifier.Shown));
        // The toast is the fallback for an answer of false and shows the title, not the text. With
        // true it stays empty, so the player is not told twice.
        Assert.Equal(answers ? "" : "Claim Your Free Spin Today! (Skyhop)", rig.ToastText.Text);
        rig.Only("We Miss You!");
    }
}

/// <summary>
/// Damages a real schedule file in 300 ways and checks that loading never throws and leaves no
/// reminder at or before the current time.
/// </summary>
public class NotificationScheduleFuzzTests
{
    /// <summary>
    /// Fourteen hours is the largest offset .NET allows, so turning a time near the end of the
    /// calendar into local time would run past DateTime.MaxValue.
    /// </summary>
    static readonly TimeZoneInfo Zone = TimeZoneInfo.CreateCustomTimeZone("Test/Fourteen", TimeSpan.FromHours(14), "Plus fourteen", "P14");

    [Fact]
    public void Mutated_schedule_files_never_throw_and_read_as_some_schedule()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-notify-fuzz-").FullName;
        var path = Path.Combine(folder, NotificationSchedule.FileName);
        var now = new DateTime(2025, 4, 1, 12, 0, 0, DateTimeKind.Utc);
        // The file is written under UTC and read back under the +14 zone, so the stored times meet
        // an offset they were not made with.
        var real = new NotificationSchedule(path, () => now, () => TimeZoneInfo.Utc);
        real.RegisterChannel(new NotificationChannel("skyhop_notification_channel", "n", "d", 4, false, false, false, false, null, 0));
        real.Schedule(new LocalNotification("We Miss You! (Skyhop)", "text", new DateTimeOffset(now.AddDays(7)), 7), "skyhop_notification_channel");
        real.Schedule(new LocalNotification("Claim", "text", new DateTimeOffset(now.AddHours(3))), "skyhop_notification_channel");
        var original = File.ReadAllBytes(path);

        // The fixed seed repeats the same damage on every run, so a failing round can be
        // reproduced.
        var random = new Random(1234);
        for (int round = 0; round < 300; round++)
        {
            var bytes = original.ToList();
            // The remainder by 4 picks the damage: cut the file short, overwrite three bytes,
            // insert a number too long for any integer type, or take the fourth slot. That slot
            // alternates: rounds 3, 11 and 19 insert 200 opening brackets for deep nesting, while
            // rounds 7, 15 and 23 fall to the default case.
            switch (round % 4)
            {
                case 0: bytes = bytes.Take(random.Next(bytes.Count)).ToList(); break;
                case 1: for (int i = 0; i < 3; i++) bytes[random.Next(bytes.Count)] = (byte)random.Next(256); break;
                case 2: bytes.InsertRange(random.Next(bytes.Count), "99999999999999999999999"u8.ToArray()); break;
                case 3 when round % 8 == 3:
                    bytes.InsertRange(random.Next(bytes.Count), System.Text.Encoding.ASCII.GetBytes(new string('[', 200)));
                    break;
                default:
                    // A time at the very end or start of the calendar.
                    var text = System.Text.Encoding.UTF8.GetString(bytes.ToArray());
                    int at = text.IndexOf("\"FireUtcTicks\":", StringComparison.Ordinal);
                    int end = text.IndexOfAny([',', '}'], at);
                    // The 15 characters of "FireUtcTicks": with its quotes and colon are kept, and
                    // the digits up to the next comma or brace are replaced. Rounds 7 and 23 write
                    // the last tick of the calendar, round 15 writes 1. Just the first reminder in
                    // the file is changed.
                    text = text[..(at + 15)] + (round % 16 == 7 ? DateTime.MaxValue.Ticks : 1) + text[end..];
                    bytes = System.Text.Encoding.UTF8.GetBytes(text).ToList();
                    break;
            }
            File.WriteAllBytes(path, bytes.ToArray());
            var read = new NotificationSchedule(path, () => now, () => Zone);
            // An empty schedule passes too; what may not survive is a reminder that is already
            // due.
            Assert.All(read.Scheduled, n => Assert.True(n.FireTime.UtcDateTime > now));
            // The result doesn't matter here. Jumping 30 days ahead makes surviving reminders fire
            // and repeat, which must not overflow or throw.
            read.TakeDue(now.AddDays(30), new List<LocalNotification>());
        }
    }
}
