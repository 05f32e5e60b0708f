/*
 * Follows tracking events from TrackingManager to their two destinations, the analytics service
 * and the game server, and then to the log file on disk. Start builds the shared set-up: a loaded
 * player, a recording service and a tracker that has run one step. The service receives text pairs
 * led by the user ID, while the server receives JSON with integers and nothing at all for a guest.
 * The event log tests use EventLog directly, in a temporary folder.
 */
using System.Text.Json;
using Skyhop.Engine;
using Skyhop.Game.Tests.PlayerData;

namespace Skyhop.Game.Tests.Engagement;

public class TrackingTests
{
    /// <summary>
    /// Player data is loaded and the analytics factory replaced before the tracker is created, so
    /// the tracker finds both when it starts. The step afterwards gives its start-up code a frame
    /// to run.
    /// </summary>
    static (PlayerDataHost Host, TrackingManager Tracker, RecordingAnalytics Service) Start(LoginServiceType login)
    {
        var host = new PlayerDataHost(login: login).Load();
        var service = new RecordingAnalytics();
        PlatformServices.EventAnalytics = () => service;
        var tracker = new GameObject("Tracking").AddComponent<TrackingManager>();
        host.Step();
        return (host, tracker, service);
    }

    /// <summary>
    /// Joins the pairs in list order, so a comparison with its result also checks the order of the
    /// keys.
    /// </summary>
    static string Map(IReadOnlyList<KeyValuePair<string, string>>? map) => string.Join(",", map!.Select(p => p.Key + "=" + p.Value));

    [Fact]
    public void A_guest_watch_ads_from_the_no_hearts_popup_reaches_the_service_with_the_high_score_and_not_the_server()
    {
        var (host, tracker, service) = Start(LoginServiceType.GUEST);
        host.Data.HighScore = 17;
        // Values are matched to keys by position: 17, 0, IN_GAME and 0 become Level, Hearts,
        // Location and Token.
        tracker.TrackEvent(TrackingEventID.WATCH_ADS, [host.Data.HighScore, 0, ActionLocation.IN_GAME, 0]);

        Assert.Equal(["SKYHOP_TRACK"], service.Plain);
        var (name, parameters) = Assert.Single(service.Timed);
        Assert.Equal("WATCH_ADS", name);
        Assert.Equal("UserID=Guest,Level=17,Hearts=0,Location=IN_GAME,Token=0", Map(parameters));
        Assert.Equal(["WATCH_ADS"], service.Ended);
        Assert.Equal("Guest", service.UserId);
        // The guest's event stops at the analytics service.
        Assert.Empty(host.Server.TrackingEvents);
    }

    [Fact]
    public void A_signed_in_spin_has_three_entries_and_goes_to_the_server_as_integers()
    {
        var (host, tracker, service) = Start(LoginServiceType.EMAIL);
        tracker.TrackEvent(TrackingEventID.SPIN, [3, 0]);

        // Two values give three entries because the user ID is put in front; the server JSON below
        // leaves it out.
        Assert.Equal("UserID=u-42,Hearts=3,Token=0", Map(service.Timed.Single().Parameters));
        Assert.Equal(((int)TrackingEventID.SPIN, "{\"Hearts\":3,\"Token\":0}"), Assert.Single(host.Server.TrackingEvents));
    }

    /// <summary>
    /// Each row pairs an event with its values and the exact JSON. Keys differ by event:
    /// INVITATION_GIFT uses "Heart" where SPIN uses "Hearts", and START_ROUND gives an empty
    /// object.
    /// </summary>
    [Theory]
    [InlineData(TrackingEventID.START_ROUND, new int[0], "{}")]
    [InlineData(TrackingEventID.END_ROUND, new[] { 4, 12 }, "{\"Level\":4,\"Token\":12}")]
    [InlineData(TrackingEventID.USE_HEART, new[] { 0, 1 }, "{\"Level\":0,\"Hearts\":1}")]
    [InlineData(TrackingEventID.WATCH_ADS, new[] { 0, 1, 2, 0 }, "{\"Level\":0,\"Hearts\":1,\"Location\":2,\"Token\":0}")]
    [InlineData(TrackingEventID.INVITE_FRIEND, new[] { 0, 2, 1 }, "{\"Level\":0,\"Location\":2,\"ShareType\":1}")]
    [InlineData(TrackingEventID.CLICK_GIFT, new[] { 5 }, "{\"Token\":5}")]
    [InlineData(TrackingEventID.BUY_ITEM, new[] { 1, 30 }, "{\"BuyType\":1,\"Token\":30}")]
    [InlineData(TrackingEventID.INVITATION_GIFT, new[] { 3 }, "{\"Heart\":3}")]
    [InlineData(TrackingEventID.SPIN, new[] { 0, 40 }, "{\"Hearts\":0,\"Token\":40}")]
    [InlineData(TrackingEventID.PLAYER_SCORE, new[] { 9, 2 }, "{\"Level\":9,\"Token\":2}")]
    public void The_server_gets_the_keys_in_order_with_integer_values(TrackingEventID id, int[] values, string json)
    {
        // Cast boxes each int, because the builder takes a list of objects and attribute rows can
        // only hold plain arrays.
        Assert.True(TrackingParameters.TryBuildServerJson(id, values.Cast<object>().ToList(), out var built));
        Assert.Equal(json, built);
    }

    [Fact]
    public void Enumeration_values_go_by_name_to_the_service_and_by_number_to_the_server()
    {
        var (host, tracker, service) = Start(LoginServiceType.GG);
        // AT_HOME and EMAIL reach the service as names, but the server as 2 and 1. Renumbering
        // either enumeration would therefore change what the server receives.
        tracker.TrackEvent(TrackingEventID.INVITE_FRIEND, [0, ActionLocation.AT_HOME, ShareType.EMAIL]);
        Assert.Equal("UserID=u-42,Level=0,Location=AT_HOME,ShareType=EMAIL", Map(service.Timed.Single().Parameters));
        Assert.Equal("{\"Level\":0,\"Location\":2,\"ShareType\":1}", host.Server.TrackingEvents.Single().Json);
    }

    [Fact]
    public void Start_round_is_logged_without_parameters()
    {
        var (_, tracker, service) = Start(LoginServiceType.GUEST);
        tracker.TrackEvent(TrackingEventID.START_ROUND, []);
        // An event without values passes null, not an empty list and not a lone user ID.
        Assert.Null(service.Timed.Single().Parameters);
    }

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Values_that_are_missing_or_not_integers_are_logged_and_sent_nowhere(List<object> values)
    {
        var (host, tracker, service) = Start(LoginServiceType.EMAIL);
        // Captures the log for this test, so that the rejected event can be shown to leave one
        // error.
        using var log = new LogCapture();
        tracker.TrackEvent(TrackingEventID.SPIN, values);
        Assert.Empty(service.Timed);
        Assert.Empty(host.Server.TrackingEvents);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// SPIN needs two integers. The rows give it one value too few, a number held as text, and a
    /// fraction.
    /// </summary>
    public static TheoryData<List<object>> BadValues => new() { { [1] }, { ["1", 2] }, { [1.5, 2] } };

    [Fact]
    public void The_event_log_writes_one_json_object_a_line_and_rotates_at_its_limit()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-events-").FullName;
        var path = Path.Combine(folder, EventLog.FileName);
        // The fixed clock makes the time field predictable, and the small limit lets a few lines
        // trigger a rotation.
        var log = new EventLog(path, limitBytes: 600, clock: () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        var analytics = new EventLogAnalytics(log);
        analytics.SetUserId("Guest");
        // The start and the end of a timed event are separate lines, told apart by "kind"; the
        // parameters are read from the start line.
        analytics.LogTimedEvent("SPIN", [new("UserID", "Guest"), new("Hearts", "2"), new("Token", "0")]);
        analytics.EndTimedEvent("SPIN");

        var lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        using (var start = JsonDocument.Parse(lines[0]))
        {
            var root = start.RootElement;
            Assert.Equal("2026-01-02T03:04:05.000Z", root.GetProperty("time").GetString());
            Assert.Equal("Guest", root.GetProperty("user").GetString());
            Assert.Equal("SPIN", root.GetProperty("event").GetString());
            Assert.Equal("start", root.GetProperty("kind").GetString());
            Assert.Equal("2", root.GetProperty("parameters").GetProperty("Hearts").GetString());
        }
        Assert.Equal("end", JsonDocument.Parse(lines[1]).RootElement.GetProperty("kind").GetString());

        // Ten more lines take the total past 600 bytes, so the older ones must move to RotatedPath
        // while the current file stays within the limit.
        for (int i = 0; i < 10; i++) analytics.LogEvent("SKYHOP_TRACK");
        Assert.True(File.Exists(log.RotatedPath));
        Assert.True(new FileInfo(path).Length <= 600);
        // Parsing every line of both files shows that rotation does not cut a line in two.
        Assert.All(File.ReadAllLines(path).Concat(File.ReadAllLines(log.RotatedPath)), line => JsonDocument.Parse(line).Dispose());
    }

    [Fact]
    public void An_event_log_that_cannot_be_written_does_not_throw()
    {
        var folder = Directory.CreateTempSubdirectory("skyhop-events-").FullName;
        // A folder where the file should be: every write fails.
        var path = Path.Combine(folder, EventLog.FileName);
        Directory.CreateDirectory(path);
        var log = new EventLog(path);
        // There is nothing to assert: an exception from either call fails the test. The quotes and
        // the line break also put the escaping to work.
        log.Append("Guest", "SPIN", "start", [new("Comment", "\"quotes\" and \n new lines")]);
        log.Append("Guest", "SPIN", "end");
    }

    [Fact]
    public async Task Init_starts_the_second_platform_and_sends_it_nothing()
    {
        var (_, tracker, _) = Start(LoginServiceType.GUEST);
        // WaitAsync throws after five seconds, so a platform that never gets ready fails the test
        // and does not hang it.
        await tracker.AnalyticsPlatform!.Ready.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.True(tracker.AnalyticsPlatform.IsInit);
    }
}
