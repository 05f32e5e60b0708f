namespace Skyhop.Game;

/// <summary>The inner record of an analytics event.</summary>
public sealed class TrackingData
{
    public string EventName = APIConstant.EVENT_NAME_GAME_ANALYTICS;
    /// <summary>Send time in milliseconds since 1970.</summary>
    public long EventTime;
    public string GameSessionId = "";
    public int EventID;
    /// <summary>UTF-8 bytes of the event's parameter JSON.</summary>
    public byte[] Data = [];
}
