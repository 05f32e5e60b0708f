using System.Diagnostics.CodeAnalysis;
using System.Text.Json;

namespace Skyhop.GameServer.Wire;

/// <summary>An opened request body: its event name, session id, send time, data bytes and (analytics) event id.</summary>
public sealed record InnerRequest(string EventName, string GameSessionId, long EventTime, byte[] Data, int EventId)
{
    public const string AnalyticsEvent = "GameAnalytics";

    /// <summary>
    /// Reads {"Data":[…]} → envelope text → opened inner JSON. False, with no detail, for anything that is not
    /// such a body or whose envelope does not open.
    /// </summary>
    public static bool TryRead(byte[] body, Envelope envelope, [NotNullWhen(true)] out InnerRequest? request)
    {
        request = null;
        if (!WireJson.TryRead(body, out FinalData? outer) || !StrictUtf8.TryDecode(outer.Data, out string? sealedText) ||
            !envelope.TryOpen(sealedText, out string? inner))
        {
            return false;
        }
        string eventName;
        try
        {
            using var doc = JsonDocument.Parse(inner);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("EventName", out JsonElement name) ||
                name.ValueKind != JsonValueKind.String)
            {
                return false;
            }
            eventName = name.GetString() ?? "";
        }
        catch (JsonException)
        {
            return false;
        }
        if (eventName == AnalyticsEvent)
        {
            if (!WireJson.TryRead(inner, out TrackingData? tracking))
            {
                return false;
            }
            request = new InnerRequest(eventName, tracking.GameSessionId, tracking.EventTime, tracking.Data, tracking.EventID);
            return true;
        }
        if (!WireJson.TryRead(inner, out RequestData? data))
        {
            return false;
        }
        request = new InnerRequest(eventName, data.GameSessionId, data.EventTime, data.Data, 0);
        return true;
    }
}
