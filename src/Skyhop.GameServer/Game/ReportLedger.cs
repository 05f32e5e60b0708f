/*
 * Applies token, yellow token, heart and save changes to an account inside one database
 * transaction per call. ApplyAsync locks the account row, looks for an answer already stored under
 * the report's id, checks session, limits and balances, and only then writes ledger rows,
 * balances, save and weekly points. Refusals that come from a limit or a balance are stored too,
 * with their reason. GrantAsync is the shorter path for admin grants and shares the ledger writer
 * but not the limits, the replay check or the points. Both compute new balances from the locked
 * row, so the lock must come before any arithmetic.
 */
using System.Data.Common;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Wire;

namespace Skyhop.GameServer.Game;

/// <summary>
/// Applies reports of changes: every balance change is a ledger row written in the same transaction as the
/// balance, no balance goes below zero, a report carrying a ReportId is applied once and answered the same way
/// when it comes again, and an older save never replaces a newer one.
/// </summary>
public sealed class ReportLedger(Database database, ServerSettings settings, Leaderboard leaderboard, TimeProvider clock)
{
    /// <summary>
    /// PointsOf compares this text exactly with the report's memo, so changing it changes which
    /// purple tokens earn weekly points.
    /// </summary>
    public const string MemoInPlay = "Token from play";
    public const string MemoAdminGrant = "Admin grant";

    /// <summary>Applies one report of the account in the given session; eventTime orders the saves of a session.</summary>
    public Task<ReportOutcome> ApplyAsync(long accountId, long sessionId, long eventTime, UserInfor report, CancellationToken cancel)
    {
        // Cut once here, so lookup, ledger and stored answer all use the same key; two ids that
        // share their first 128 characters therefore count as one report.
        string reportId = report.ReportId.Length > 128 ? report.ReportId[..128] : report.ReportId;
        return database.InTransactionAsync(async (c, t) =>
        {
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            // The account row is locked first: a copy of this report sent at the same moment waits here, and then
            // finds the first one's answer below.
            Account? account = await AccountStore.GetAsync(c, t, accountId, cancel, database.ForUpdate);
            // This lookup comes before the session check: a report applied just before its session
            // ended, then sent again, still gets its stored answer instead of a session error. An
            // empty id skips the lookup.
            if (account != null && reportId.Length > 0)
            {
                // Only status and body are stored, so a replayed outcome carries the default
                // ErrorType of 0.
                var earlier = await c.Cmd(t, "SELECT status, answer FROM reports WHERE account_id = @a AND report_id = @r", ("a", accountId), ("r", reportId))
                    .FirstAsync(r => new ReportOutcome((int)r.Long(0), r.Text(1)), cancel);
                if (earlier != null)
                {
                    return earlier;
                }
            }
            // Returned without RememberAsync, so nothing is recorded under this id and the same
            // report can still be applied if it comes again in the account's current session.
            if (account == null || account.CurrentSession != sessionId)
            {
                return new ReportOutcome(Answers.Refused, Answers.Refusal(Answers.ErrorGameSession, GameApi.SessionEndedMessage), Answers.ErrorGameSession);
            }
            string? refusal = OutOfRange(report);
            string saveText = "";
            // Decoding is tried only while nothing else has refused the report; an empty save is
            // not an error and simply leaves the stored one alone.
            if (refusal == null && report.GameSave.Length > 0 && !StrictUtf8.TryDecode(report.GameSave, out saveText!))
            {
                refusal = "the save is not text";
            }
            // Candidate balances only; nothing is written until every check has passed. With 10
            // purple stored, a Token of -12 gives -2 and the whole report is refused, including
            // any yellow or heart gain in it.
            long purple = account.Purple + report.Token;
            long yellow = account.Yellow + report.YellowToken;
            long hearts = account.Hearts + report.Heart;
            if (refusal == null && (purple < 0 || yellow < 0 || hearts < 0))
            {
                // The first short balance in the order purple, yellow, hearts names the reason.
                refusal = purple < 0 ? "not enough purple tokens" : yellow < 0 ? "not enough yellow tokens" : "not enough hearts";
            }
            if (refusal != null)
            {
                await c.Cmd(t, "INSERT INTO refused_reports (account_id, session_id, report_id, reason, token, yellow, heart, memo, level, created_at) " +
                    "VALUES (@a, @s, @r, @why, @tk, @y, @h, @m, @l, @now)",
                    ("a", accountId), ("s", sessionId), ("r", reportId), ("why", refusal), ("tk", (long)report.Token), ("y", (long)report.YellowToken),
                    ("h", (long)report.Heart), ("m", Clip(report.Memo)), ("l", (long)report.Level), ("now", now)).ExecAsync(cancel);
                var refused = new ReportOutcome(Answers.Refused, Answers.Refusal(Answers.ErrorRefused, "Report refused: " + refusal), Answers.ErrorRefused);
                // The refusal is kept under the id as well, so sending the report again gives the
                // same refusal even if the balance would cover it by then.
                await RememberAsync(c, t, accountId, reportId, refused, now, cancel);
                return refused;
            }
            // The three rows carry the balances computed above, which the update below stores, so
            // balance_after of an account's latest row for a currency matches the account.
            await LedgerRowAsync(c, t, accountId, sessionId, reportId, report, "purple", report.Token, purple, now, cancel);
            await LedgerRowAsync(c, t, accountId, sessionId, reportId, report, "yellow", report.YellowToken, yellow, now, cancel);
            await LedgerRowAsync(c, t, accountId, sessionId, reportId, report, "hearts", report.Heart, hearts, now, cancel);
            // A later session wins whatever its time; within one session the later or equal time
            // wins. With session 7 and time 500 stored, a report from session 7 at 400 leaves the
            // save alone, while session 8 at 100 replaces it.
            bool newer = sessionId > account.SaveSession || (sessionId == account.SaveSession && eventTime >= account.SaveTime);
            if (report.GameSave.Length > 0 && newer)
            {
                await c.Cmd(t, "UPDATE accounts SET purple = @p, yellow = @y, hearts = @h, save_text = @txt, save_session = @s, save_time = @et WHERE id = @a",
                    ("p", purple), ("y", yellow), ("h", hearts), ("txt", saveText), ("s", sessionId), ("et", eventTime), ("a", accountId)).ExecAsync(cancel);
            }
            else
            {
                // An old or missing save does not stop the balances: they are changes, not
                // snapshots, and count in whatever order they arrive.
                await c.Cmd(t, "UPDATE accounts SET purple = @p, yellow = @y, hearts = @h WHERE id = @a",
                    ("p", purple), ("y", yellow), ("h", hearts), ("a", accountId)).ExecAsync(cancel);
            }
            // Points are added in the same transaction as the balance. With the play memo, Token
            // 30 and YellowToken 2 give 32; with another memo the same report gives 2; spending
            // never takes points away.
            long points = PointsOf(report);
            if (points > 0)
            {
                await leaderboard.AddPointsAsync(c, t, accountId, points, now, cancel);
            }
            var done = new ReportOutcome(Answers.Created, Answers.Done("Update user infor success"));
            await RememberAsync(c, t, accountId, reportId, done, now, cancel);
            return done;
        }, cancel);
    }

    /// <summary>Weekly points: purple tokens picked up in play plus yellow tokens.</summary>
    public static long PointsOf(UserInfor report) =>
        (report.Memo == MemoInPlay ? Math.Max(0, report.Token) : 0) + Math.Max(0, report.YellowToken);

    /// <summary>Why a report asks for more than one report can carry; null when it is within the limits.</summary>
    private string? OutOfRange(UserInfor report)
    {
        // The limits are inclusive, and the spend settings are positive numbers negated here: with
        // a spend limit of 100, -100 passes and -101 is refused.
        if (report.Token > settings.MaxTokenGain || report.Token < -settings.MaxTokenSpend)
        {
            return "purple token change out of range";
        }
        // Yellow tokens have one limit for both directions, unlike purple tokens and hearts.
        if (report.YellowToken > settings.MaxYellowGain || report.YellowToken < -settings.MaxYellowGain)
        {
            return "yellow token change out of range";
        }
        if (report.Heart > settings.MaxHeartGain || report.Heart < -settings.MaxHeartSpend)
        {
            return "heart change out of range";
        }
        return report.Level < 0 ? "negative level" : null;
    }

    /// <summary>Admin grant: adds tokens and hearts with ledger rows; false when a balance would go below zero.</summary>
    public Task<bool> GrantAsync(long accountId, int tokens, int hearts, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
        {
            Account? account = await AccountStore.GetAsync(c, t, accountId, cancel, database.ForUpdate);
            // A missing account and a balance that would go negative both give false, before
            // anything is written.
            if (account == null || account.Purple + tokens < 0 || account.Hearts + hearts < 0)
            {
                return false;
            }
            long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
            var grant = new UserInfor { Memo = MemoAdminGrant, Token = tokens, Heart = hearts };
            // Grants are recorded with session 0 and an empty report id; nothing recognises a
            // repeated grant, so calling twice adds twice.
            await LedgerRowAsync(c, t, accountId, 0, "", grant, "purple", tokens, account.Purple + tokens, now, cancel);
            await LedgerRowAsync(c, t, accountId, 0, "", grant, "hearts", hearts, account.Hearts + hearts, now, cancel);
            // Adds to the stored value, yet agrees with balance_after in the rows above because
            // the account row has been locked since it was read.
            await c.Cmd(t, "UPDATE accounts SET purple = purple + @p, hearts = hearts + @h WHERE id = @a",
                ("p", (long)tokens), ("h", (long)hearts), ("a", accountId)).ExecAsync(cancel);
            return true;
        }, cancel);

    private static async Task LedgerRowAsync(DbConnection c, DbTransaction t, long accountId, long sessionId, string reportId, UserInfor report,
        string currency, long delta, long balanceAfter, long now, CancellationToken cancel)
    {
        // Unchanged currencies leave no row: a report with only Token 5 writes a single purple
        // row.
        if (delta == 0)
        {
            return;
        }
        await c.Cmd(t, "INSERT INTO ledger (account_id, session_id, report_id, memo, level, currency, delta, balance_after, created_at) " +
            "VALUES (@a, @s, @r, @m, @l, @c, @d, @b, @now)",
            ("a", accountId), ("s", sessionId), ("r", reportId), ("m", Clip(report.Memo)), ("l", (long)report.Level),
            ("c", currency), ("d", delta), ("b", balanceAfter), ("now", now)).ExecAsync(cancel);
    }

    private static async Task RememberAsync(DbConnection c, DbTransaction t, long accountId, string reportId, ReportOutcome outcome, long now, CancellationToken cancel)
    {
        // Without an id there is nothing to recognise a copy by, so such a report is applied each
        // time it arrives.
        if (reportId.Length == 0)
        {
            return;
        }
        // Written in the transaction that changes the balances, so a stored answer and its effect
        // are committed together.
        await c.Cmd(t, "INSERT INTO reports (account_id, report_id, status, answer, created_at) VALUES (@a, @r, @s, @ans, @now)",
            ("a", accountId), ("r", reportId), ("s", (long)outcome.Status), ("ans", outcome.Body), ("now", now)).ExecAsync(cancel);
    }

    /// <summary>
    /// Bounds the memo to 64 characters for the ledger and refusal rows only; PointsOf sees the
    /// full text.
    /// </summary>
    private static string Clip(string text) => text.Length > 64 ? text[..64] : text;
}
