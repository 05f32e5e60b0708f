using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;

namespace Skyhop.GameServer;

/// <summary>
/// The server's timed work: closes the leaderboard weeks that have ended (their final ranks are written to
/// leaderboard_results) and removes expired access tokens, identity-provider codes and tokens, old request
/// counters and old game sessions. Every instance runs it on a timer; on PostgreSQL one transaction-scoped advisory
/// lock lets only one instance at a time do it, and each week is claimed by its own row, so a week is closed
/// exactly once. An instance that dies mid-run rolls back and gives the lock up: the next run, on any instance,
/// does the work.
/// </summary>
public sealed class ScheduledWork(Database database, Leaderboard leaderboard, ServerSettings settings, TimeProvider clock, ILogger<ScheduledWork> log)
    : BackgroundService
{
    internal const long LockKey = 734502;

    /// <summary>What one run did; Ran is false when another instance held the work.</summary>
    public sealed record Outcome(bool Ran, IReadOnlyList<long> WeeksClosed, long Removed);

    /// <summary>Runs the work once now (the timer calls it; an admin or a test may too).</summary>
    public Task<Outcome> RunOnceAsync(CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
        {
            if (database.Kind == DatabaseKind.Postgres
                && await c.Cmd(t, "SELECT CASE WHEN pg_try_advisory_xact_lock(@k) THEN 1 ELSE 0 END", ("k", LockKey)).ScalarLongAsync(cancel) != 1)
            {
                return new Outcome(false, [], 0);
            }
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var ended = await c.Cmd(t, "SELECT id FROM leaderboard_weeks WHERE ends_at <= @now AND closed_at = 0 ORDER BY ends_at", ("now", now))
                .ListAsync(r => r.Long(0), cancel);
            var closed = new List<long>();
            foreach (long week in ended)
            {
                // The claim: only the run that turns closed_at from 0 writes the week's results.
                if (await c.Cmd(t, "UPDATE leaderboard_weeks SET closed_at = @now WHERE id = @id AND closed_at = 0", ("now", now), ("id", week)).ExecAsync(cancel) != 1)
                {
                    continue;
                }
                await c.Cmd(t,
                    "INSERT INTO leaderboard_results (week_id, rank, account_id, score) " +
                    "SELECT week_id, ROW_NUMBER() OVER (ORDER BY score DESC, score_at ASC, id ASC), account_id, score " +
                    "FROM leaderboard_entries WHERE week_id = @w AND score > 0",
                    ("w", week)).ExecAsync(cancel);
                closed.Add(week);
            }
            await leaderboard.EnsureWeekAsync(c, t, now, cancel);

            long removed = 0;
            long oldSessions = now - (long)settings.AccessTokenLifetime.TotalMilliseconds;
            removed += await c.Cmd(t, "DELETE FROM access_tokens WHERE expires_at <= @now", ("now", now)).ExecAsync(cancel);
            removed += await c.Cmd(t, "DELETE FROM idp_codes WHERE expires_at < @now", ("now", now)).ExecAsync(cancel);
            removed += await c.Cmd(t, "DELETE FROM idp_access_tokens WHERE expires_at < @now", ("now", now)).ExecAsync(cancel);
            removed += await c.Cmd(t, "DELETE FROM idp_used_tokens WHERE expires_at < @now", ("now", now)).ExecAsync(cancel);
            removed += await c.Cmd(t, "DELETE FROM signin_pending WHERE expires_at < @now", ("now", now)).ExecAsync(cancel);
            removed += await c.Cmd(t, "DELETE FROM rate_windows WHERE window_start < @old", ("old", now - 120_000)).ExecAsync(cancel);
            removed += await c.Cmd(t,
                "DELETE FROM game_sessions WHERE created_at < @old AND NOT EXISTS (SELECT 1 FROM accounts a WHERE a.current_session = game_sessions.id)",
                ("old", oldSessions)).ExecAsync(cancel);
            return new Outcome(true, closed, removed);
        }, cancel);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        TimeSpan interval = settings.ScheduledWorkInterval;
        if (interval <= TimeSpan.Zero)
        {
            return;
        }
        while (!stoppingToken.IsCancellationRequested)
        {
            try
            {
                await Task.Delay(interval, stoppingToken);
                Outcome outcome = await RunOnceAsync(stoppingToken);
                if (outcome.WeeksClosed.Count > 0)
                {
                    log.LogWarning("Closed leaderboard week(s) {Weeks}", string.Join(", ", outcome.WeeksClosed));
                }
            }
            catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                // The database is away: the next run tries again.
                log.LogError("Scheduled work did not run: {Kind}: {Message}", e.GetType().Name, e.Message);
            }
        }
    }
}
