/*
 * Stands in for the event-analytics service and keeps the user id, plain events, timed events and
 * ended events in public fields, in call order, for tests to read. Calls that set age, listener or
 * location are ignored, and both logging methods return 0.
 */
namespace Skyhop.Game.Tests.Engagement;

/// <summary>An event-analytics service that keeps what it is told.</summary>
public sealed class RecordingAnalytics : IEventAnalytics
{
    public string UserId = "";
    public readonly List<string> Plain = new();
    public readonly List<(string Name, IReadOnlyList<KeyValuePair<string, string>>? Parameters)> Timed = new();
    public readonly List<string> Ended = new();

    public void Start(string applicationKey, EventAnalyticsOptions options) { }
    public void SetUserId(string userId) => UserId = userId;
    public void SetAge(int age) { }
    public void SetPushListener(IPushListener listener) { }
    public void SetLocationReporting(bool on) { }
    public int LogEvent(string name)
    {
        Plain.Add(name);
        return 0;
    }
    public int LogTimedEvent(string name, IReadOnlyList<KeyValuePair<string, string>>? parameters)
    {
        // Keeps the caller's parameter list itself, not a copy, and null stays null.
        Timed.Add((name, parameters));
        return 0;
    }
    public void EndTimedEvent(string name) => Ended.Add(name);
    public string AgentVersion => "test";
    public string ReleaseVersion => "test";
}
