using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// Records what the player does with hearts, ads, invites and the wheel, and how each run ends: every
/// event goes to the event-analytics service with the player's id, and a signed-in player's also to the server.
/// </summary>
public class TrackingManager : Component
{
    /// <summary>The plain event logged with every call.</summary>
    public const string TRACK_EVENT_NAME = "SKYHOP_TRACK";

    public static TrackingManager? Instance;

    APIManager? _apiManager;
    EventAnalyticsService? eventAnalytics;
    AnalyticsPlatformService? analyticsPlatform;
    Action<string>? onSendSuccess, onSendFailed;

    public EventAnalyticsService? EventAnalytics => eventAnalytics;
    public AnalyticsPlatformService? AnalyticsPlatform => analyticsPlatform;

    protected override void Awake() => SingleInstance.Claim(ref Instance, this, keepAcrossScenes: true);

    protected override void Start()
    {
        _apiManager = APIManager.Instance;
        onSendSuccess = _ => { };
        onSendFailed = message => Log.Error($"Tracking event not sent: {message}");
        if (_apiManager is not null)
        {
            _apiManager.OnSendTrackingSuccess.Add(onSendSuccess);
            _apiManager.OnSendTrackingFailed.Add(onSendFailed);
        }
        if (eventAnalytics is null) Init();
    }

    protected override void OnDestroy()
    {
        if (_apiManager is not null)
        {
            if (onSendSuccess is not null) _apiManager.OnSendTrackingSuccess.Remove(onSendSuccess);
            if (onSendFailed is not null) _apiManager.OnSendTrackingFailed.Remove(onSendFailed);
        }
        SingleInstance.Release(ref Instance, this);
    }

    /// <summary>Creates both analytics services anew for the current player (after every pass through the loading scene).</summary>
    public void Init()
    {
        analyticsPlatform = new AnalyticsPlatformService(PlatformServices.AnalyticsPlatform());
        eventAnalytics = new EventAnalyticsService(PlatformServices.EventAnalytics(), CurrentUserId());
    }

    static bool IsGuest => LoginService.CurLoginServiceType == LoginServiceType.GUEST;

    static string CurrentUserId()
    {
        if (IsGuest) return "Guest";
        var store = SaveGameManager.Instance;
        return store.HasData ? store.User.UserID : "";
    }

    /// <summary>Records one event with its values (integers or enumeration values) in the order of its parameters.</summary>
    public void TrackEvent(TrackingEventID EventID, List<object> datas)
    {
        if (eventAnalytics is null) Init();
        string name = EventID.ToString();
        if (!TrackingParameters.TryBuildServiceMap(EventID, datas, CurrentUserId(), out var map)
            || !TrackingParameters.TryBuildServerJson(EventID, datas, out var json))
        {
            Log.Error($"Tracking {name} needs {TrackingParameters.For(EventID).Count} integer or enumeration values; got [{string.Join(", ", datas)}]");
            return;
        }

        var service = eventAnalytics!.Service;
        service.LogEvent(TRACK_EVENT_NAME);
        int status = map.Count > 1 ? service.LogTimedEvent(name, map) : service.LogTimedEvent(name, null);
        Log.Debug($"Track {name}: status {status}");
        service.EndTimedEvent(name);

        if (IsGuest) return;
        (_apiManager ?? APIManager.Instance)?.SendTrackingEvent((int)EventID, json);
    }
}
