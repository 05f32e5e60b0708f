/*
 * Follows a reminder from the game's schedule to a notification service over a real D-Bus
 * connection, and checks the notifier's answer when the service or the bus is absent. In the full
 * run the test steps a headless host on a simulated clock, while the message itself travels in
 * real time to a stub on a private bus. The platform services are static, so the test sets them
 * before the loop and resets them in the finally block.
 */
using Skyhop.Engine;
using Skyhop.Game;

namespace Skyhop.Desktop.Tests;

public class NotificationBusTests
{
    [DbusFact]
    public async Task A_reminder_due_while_the_game_runs_reaches_the_desktop_notification_service()
    {
        using var bus = new PrivateBus();
        using var stub = await NotificationServiceStub.StartAsync(bus.Address);
        using var notifier = new DbusNotifier(bus.Address);

        var folder = Directory.CreateTempSubdirectory("skyhop-notify-").FullName;
        double wall = 0;
        var host = new HeadlessHost(scenes => scenes.Register("Empty", _ => { }), new RuntimeOptions
        {
            DataFolder = Path.Combine(folder, "data"),
            ConfigFolder = Path.Combine(folder, "config"),
            WallClock = () => wall,
        });
        host.LoadScene("Empty");
        host.Step();
        var start = new DateTime(2025, 9, 1, 9, 0, 0, DateTimeKind.Utc);
        GameData.Instance.SetStartTime(start);
        NotificationPump.Instance = null;
        var schedule = new NotificationSchedule(Path.Combine(folder, "notifications.json"), () => GameData.Instance.UTCNow, () => TimeZoneInfo.Utc);
        PlatformServices.LocalNotifications = schedule;
        PlatformServices.LocalTimeZone = () => TimeZoneInfo.Utc;
        PlatformServices.DesktopNotifier = notifier;
        try
        {
            var manager = new NotificationManager();
            // The free-spin reminder, due two seconds from now.
            schedule.Schedule(manager.GetNextDailySpinNoti(-30 * 60 + 2), NotificationManager.android_noti_channel);

            // This limit is in real time: if no call arrives, the loop ends and Assert.Single
            // fails instead of the test hanging.
            var deadline = DateTime.UtcNow.AddSeconds(20);
            while (stub.Calls.Count == 0 && DateTime.UtcNow < deadline)
            {
                wall += host.FrameTime;
                host.Step();
                // The reminder is due at 2 simulated seconds, which the loop can reach almost at
                // once. From 3 on, each frame gives the bus up to 20 ms, or less if the call comes
                // in.
                if (wall > 3) await Task.WhenAny(stub.FirstCall, Task.Delay(20));
            }
            var call = Assert.Single(stub.Calls);
            Assert.Equal(("Skyhop", "Claim Your Free Spin Today! (Skyhop)", "Don't Miss Your Free Hearts And Tokens"), call);
            // The come-back reminder is not due for a week.
            Assert.Equal("We Miss You! (Skyhop)", Assert.Single(schedule.Scheduled).Title);
        }
        finally
        {
            PlatformServices.DesktopNotifier = null;
            PlatformServices.LocalNotifications = null!;
            PlatformServices.LocalTimeZone = () => TimeZoneInfo.Local;
            NotificationPump.Instance = null;
        }
    }

    [DbusFact]
    public async Task Without_a_notification_service_on_the_bus_the_notifier_answers_false()
    {
        // Connecting works here, but nobody owns the service's name, and the bus configuration
        // lists no service folders from which the daemon could start an owner.
        using var bus = new PrivateBus();
        using var notifier = new DbusNotifier(bus.Address);
        Assert.False(await notifier.ShowAsync("title", "text"));
    }

    [Fact]
    public async Task Without_a_bus_the_notifier_answers_false()
    {
        // No socket exists at this path, so connecting itself fails, and that must also come back
        // as false and not as an exception.
        using var notifier = new DbusNotifier("unix:path=/nonexistent/skyhop-bus");
        Assert.False(await notifier.ShowAsync("title", "text"));
    }
}
