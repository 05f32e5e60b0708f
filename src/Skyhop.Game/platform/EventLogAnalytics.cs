/*
 * Turns analytics calls into EventLog.Append calls marked with the user id last given to
 * SetUserId, so the id must be set before the events it should mark. Start and the other setters
 * just store their value, and recording does not wait for Start.
 */
namespace Skyhop.Game;

/// <summary>The desktop's event-analytics service: every call that records something becomes a line of the event log.</summary>
public sealed class EventLogAnalytics(EventLog log) : IEventAnalytics
{
    string userId = "";

    public EventLog Log => log;
    public bool Started { get; private set; }
    public IPushListener? PushListener { get; private set; }
    public bool LocationReporting { get; private set; }
    public int Age { get; private set; }

    public string AgentVersion => "skyhop-event-log 1";
    public string ReleaseVersion => Engine.Application.Version;

    public void Start(string applicationKey, EventAnalyticsOptions options) => Started = true;
    public void SetUserId(string id) => userId = id ?? "";
    public void SetAge(int age) => Age = age;
    public void SetPushListener(IPushListener listener) => PushListener = listener;
    public void SetLocationReporting(bool on) => LocationReporting = on;

    public int LogEvent(string name)
    {
        log.Append(userId, name, "event");
        return 0;
    }

    public int LogTimedEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        // The start and end of a timed event are separate lines matched by name; no duration is
        // worked out here.
        log.Append(userId, name, "start", parameters);
        return 0;
    }

    public void EndTimedEvent(string name) => log.Append(userId, name, "end");
}
