/*
 * Keeps weekly scores in leaderboard_weeks and leaderboard_entries and builds the current board
 * from them. A week covers starts_at up to but not including ends_at, in Unix milliseconds, and
 * its row is made by the first call that needs it. Internal methods run on the caller's connection
 * and transaction, while public ones open their own through Database. Rank order is score
 * descending, then score_at, then id; BoardAsync, OwnEntryAsync and the results query in
 * ScheduledWork each spell it out, so they must change together.
 */
using System.Data.Common;
using System.Globalization;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer.Game;

/// <summary>
/// The weekly leaderboard: weeks end every LeaderboardPeriod from LeaderboardWeekEnd (or earlier, when an admin
/// closes the week); players rank by points, an equal score ranking the one who reached it first higher.
/// </summary>
public sealed class Leaderboard(Database database, ServerSettings settings, TimeProvider clock)
{
    /// <summary>The end date's text: UTC without a zone, which the game's date parser reads as it is.</summary>
    public const string EndDateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>One leaderboard week.</summary>
    public sealed record Week(long Id, long StartsAt, long EndsAt)
    {
        /// <summary>
        /// Depends on the start alone, so closing a week early leaves its sid unchanged.
        /// </summary>
        public string Sid => Stamp(StartsAt);
    }

    /// <summary>The week that holds the instant, created when it does not exist yet.</summary>
    internal async Task<Week> EnsureWeekAsync(DbConnection c, DbTransaction? t, long now, CancellationToken cancel)
    {
        Week? week = await FindWeekAsync(c, t, now, cancel);
        if (week != null)
        {
            return week;
        }
        long period = (long)settings.LeaderboardPeriod.TotalMilliseconds;
        long anchor = settings.LeaderboardWeekEnd.ToUnixTimeMilliseconds();
        // Floor, not integer division, keeps instants before the anchor right: with anchor 1000,
        // period 700 and now 900, the quotient -0.14 floors to -1 and the week starts at 300.
        // Truncation would give 1000, which is after now.
        long scheduledStart = anchor + (long)Math.Floor((now - anchor) / (double)period) * period;
        // A week closed early ended inside the scheduled span, so the new one must start there to
        // avoid overlapping it. If 300 to 1000 was closed at 600 and now is 650, the new week runs
        // from 600 to 1000.
        long lastEnd = await c.Cmd(t, "SELECT MAX(ends_at) FROM leaderboard_weeks WHERE ends_at <= @now", ("now", now)).ScalarLongAsync(cancel) ?? 0;
        long start = Math.Max(scheduledStart, lastEnd);
        await c.Cmd(t, "INSERT INTO leaderboard_weeks (starts_at, ends_at) VALUES (@s, @e) ON CONFLICT (starts_at) DO NOTHING",
            ("s", start), ("e", scheduledStart + period)).ExecAsync(cancel);
        // Read back rather than built here, because on a conflict the row, and so its id, belongs
        // to another insert.
        return await FindWeekAsync(c, t, now, cancel) ?? throw new InvalidOperationException("No leaderboard week holds the current instant.");
    }

    /// <summary>
    /// The end is exclusive: at the exact millisecond of ends_at the old week no longer matches and
    /// its successor can.
    /// </summary>
    private static Task<Week?> FindWeekAsync(DbConnection c, DbTransaction? t, long now, CancellationToken cancel) =>
        c.Cmd(t, "SELECT id, starts_at, ends_at FROM leaderboard_weeks WHERE starts_at <= @now AND ends_at > @now ORDER BY starts_at DESC LIMIT 1", ("now", now))
            .FirstAsync(r => new Week(r.Long(0), r.Long(1), r.Long(2)), cancel);

    /// <summary>The current week, creating it in a transaction of its own when needed.</summary>
    public async Task<Week> CurrentWeekAsync(CancellationToken cancel)
    {
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // A plain read serves the usual case; EnsureWeekAsync looks again inside the transaction,
        // since another caller may have created the week in between.
        Week? week = await database.ReadAsync(c => FindWeekAsync(c, null, now, cancel), cancel);
        return week ?? await database.InTransactionAsync((c, t) => EnsureWeekAsync(c, t, now, cancel), cancel);
    }

    /// <summary>Adds points to the account's entry of the current week, inside the caller's transaction.</summary>
    internal async Task AddPointsAsync(DbConnection c, DbTransaction t, long accountId, long points, long now, CancellationToken cancel)
    {
        Week week = await EnsureWeekAsync(c, t, now, cancel);
        // The database does the addition, so concurrent awards do not overwrite each other. Adding
        // 20 to an entry of 30 gives 50 and moves score_at to now, the moment the new total was
        // reached, which decides ties; created_at stays.
        await c.Cmd(t,
            "INSERT INTO leaderboard_entries (week_id, account_id, score, score_at, created_at, updated_at) VALUES (@w, @a, @p, @now, @now, @now) " +
            "ON CONFLICT (week_id, account_id) DO UPDATE SET score = leaderboard_entries.score + excluded.score, " +
            "score_at = excluded.score_at, updated_at = excluded.updated_at",
            ("w", week.Id), ("a", accountId), ("p", points), ("now", now)).ExecAsync(cancel);
    }

    /// <summary>The account's points in the current week (0 without an entry).</summary>
    public async Task<int> ScoreAsync(long accountId, CancellationToken cancel)
    {
        Week week = await CurrentWeekAsync(cancel);
        long? score = await database.ReadAsync(c => c.Cmd(null, "SELECT score FROM leaderboard_entries WHERE week_id = @w AND account_id = @a",
            ("w", week.Id), ("a", accountId)).ScalarLongAsync(cancel), cancel);
        // Caps the stored long before the cast, which would otherwise wrap to a wrong number.
        return (int)Math.Min(int.MaxValue, score ?? 0);
    }

    /// <summary>The current board with, for a signed-in player, that player's own entry.</summary>
    public async Task<LeaderBoardData> BoardAsync(long? accountId, CancellationToken cancel)
    {
        Week week = await CurrentWeekAsync(cancel);
        return await database.ReadAsync(async c =>
        {
            var board = new LeaderBoardData { leaderboard_end_date = EndDate(week.EndsAt) };
            var rows = await c.Cmd(null,
                "SELECT e.id, e.score, e.created_at, e.updated_at, a.id, a.name FROM leaderboard_entries e JOIN accounts a ON a.id = e.account_id " +
                "WHERE e.week_id = @w AND e.score > 0 ORDER BY e.score DESC, e.score_at ASC, e.id ASC LIMIT @n",
                ("w", week.Id), ("n", (long)settings.LeaderboardSize))
                .ListAsync(r => new RankingData
                {
                    id = (int)r.Long(0),
                    leaderboard_sid = week.Sid,
                    score = ClampInt(r.Long(1)),
                    created_at = Stamp(r.Long(2)),
                    updated_at = Stamp(r.Long(3)),
                    user = new RankingUserData { id = (int)r.Long(4), first_name = r.Text(5) },
                }, cancel);
            for (int i = 0; i < rows.Count; i++)
            {
                // Position gives the rank because the query starts at the top; equal scores still
                // get different ranks.
                rows[i].rank = i + 1;
            }
            board.leaderboard = rows;
            if (accountId is { } me)
            {
                // Looked up separately, so a player below the LeaderboardSize cut still sees a
                // rank.
                board.current_player = await OwnEntryAsync(c, week, me, cancel);
            }
            return board;
        }, cancel);
    }

    private static async Task<CurrentPlayerRankingData> OwnEntryAsync(DbConnection c, Week week, long accountId, CancellationToken cancel)
    {
        var entry = await c.Cmd(null, "SELECT id, score, score_at, created_at, updated_at FROM leaderboard_entries WHERE week_id = @w AND account_id = @a",
            ("w", week.Id), ("a", accountId)).FirstAsync(r => (Id: r.Long(0), Score: r.Long(1), At: r.Long(2), Created: r.Long(3), Updated: r.Long(4)), cancel);
        var own = new CurrentPlayerRankingData { leaderboard_sid = week.Sid, user_id = (int)accountId };
        // Without a row the tuple keeps its defaults, so Id is 0; the reply then carries only the
        // week's sid and the user id.
        if (entry.Id == 0 || entry.Score <= 0)
        {
            return own;
        }
        // Counts entries that sort before this one. With 50 reached at time 1, 50 at time 2 and
        // 30, the second has one ahead and ranks 2.
        long ahead = await c.Cmd(null,
            "SELECT COUNT(*) FROM leaderboard_entries WHERE week_id = @w AND score > 0 AND " +
            "(score > @s OR (score = @s AND (score_at < @at OR (score_at = @at AND id < @id))))",
            ("w", week.Id), ("s", entry.Score), ("at", entry.At), ("id", entry.Id)).ScalarLongAsync(cancel) ?? 0;
        own.id = (int)entry.Id;
        own.score = ClampInt(entry.Score);
        own.rank = (int)ahead + 1;
        own.created_at = Stamp(entry.Created);
        own.updated_at = Stamp(entry.Updated);
        return own;
    }

    /// <summary>Ends the current week now; the next one starts at once and ends at the next scheduled end.</summary>
    public Task<Week> CloseWeekAsync(CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            Week week = await EnsureWeekAsync(c, t, now, cancel);
            // Only the end moves: closed_at stays 0, so ScheduledWork still picks the week up and
            // writes its results. The next EnsureWeekAsync call creates the successor, starting
            // from this end.
            await c.Cmd(t, "UPDATE leaderboard_weeks SET ends_at = @now WHERE id = @id", ("now", now), ("id", week.Id)).ExecAsync(cancel);
            return week with { EndsAt = now };
        }, cancel);

    public static string EndDate(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString(EndDateFormat, CultureInfo.InvariantCulture);

    internal static string Stamp(long ms) =>
        DateTimeOffset.FromUnixTimeMilliseconds(ms).UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Affects only the number shown; ranking uses the stored long, so two capped scores can look
    /// equal yet rank by their real values.
    /// </summary>
    private static int ClampInt(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
