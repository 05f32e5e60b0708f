namespace Skyhop.Game;

/// <summary>The inner record of every request but the analytics event.</summary>
public sealed class RequestData : AuthencationData
{
    public string EventName = "";
    /// <summary>Send time in milliseconds since 1970.</summary>
    public long EventTime;
    /// <summary>UTF-8 bytes of the request's own JSON; empty when it has none.</summary>
    public byte[] Data = [];
}
