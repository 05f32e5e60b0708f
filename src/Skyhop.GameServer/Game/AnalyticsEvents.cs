using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Game;

/// <summary>Stores the game's analytics events with account, session, event id and parameters.</summary>
public sealed class AnalyticsEvents(Database database, TimeProvider clock)
{
    public Task StoreAsync(long accountId, long sessionId, int eventId, string parameters, long eventTime, CancellationToken cancel) =>
        database.InTransactionAsync((c, t) =>
            c.Cmd(t, "INSERT INTO analytics_events (account_id, session_id, event_id, params, event_time, received_at) VALUES (@a, @s, @e, @p, @et, @now)",
                ("a", accountId), ("s", sessionId), ("e", (long)eventId), ("p", parameters), ("et", eventTime),
                ("now", clock.GetUtcNow().ToUnixTimeMilliseconds())).ExecAsync(cancel), cancel);
}
