/*
 * Creates and upgrades the tables that the rest of the server works on. ApplyAsync walks through
 * Steps on a single connection and compares each step with the rows of schema_migrations, so it
 * can run at every start and does nothing once all steps are recorded. A step's statements and its
 * record are committed together; when a step fails, the earlier ones stay and the next start
 * resumes at the failed one. Only the id column's type, the locking and the journal mode differ
 * between the two databases.
 */
namespace Skyhop.GameServer.Data;

/// <summary>
/// The schema, as numbered steps applied in order at start; each applied step is recorded in schema_migrations.
/// One list serves both databases ({id} is the database's growing row id). Add steps at the end, never edit one.
/// </summary>
public static class Migrations
{
    /// <summary>
    /// Versions must ascend, because Latest reads the last entry. Within a step the order matters
    /// too: PostgreSQL refuses a REFERENCES to a table that does not exist yet, so accounts comes
    /// first. A NOT NULL column added to a table that may hold rows needs a default, as closed_at
    /// has. The index accounts_email leaves out empty addresses, so any number of accounts can go
    /// without one. The texts are not interpolated: "{id}" is a plain marker that ApplyAsync
    /// replaces.
    /// </summary>
    private static readonly (int Version, string[] Statements)[] Steps =
    [
        (1,
        [
            """
            CREATE TABLE accounts (
                id {id},
                email TEXT NOT NULL DEFAULT '',
                name TEXT NOT NULL,
                password_hash TEXT NOT NULL DEFAULT '',
                purple BIGINT NOT NULL DEFAULT 0,
                yellow BIGINT NOT NULL DEFAULT 0,
                hearts BIGINT NOT NULL DEFAULT 0,
                save_text TEXT NOT NULL DEFAULT '',
                save_session BIGINT NOT NULL DEFAULT 0,
                save_time BIGINT NOT NULL DEFAULT 0,
                tier BIGINT NOT NULL DEFAULT 0,
                tier_expires BIGINT NOT NULL DEFAULT 0,
                percent_purple DOUBLE PRECISION NOT NULL,
                percent_yellow DOUBLE PRECISION NOT NULL,
                time_show_ads BIGINT NOT NULL,
                token_per_ads BIGINT NOT NULL,
                referral_code TEXT NOT NULL UNIQUE,
                invited_by BIGINT NOT NULL DEFAULT 0,
                current_session BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE UNIQUE INDEX accounts_email ON accounts (email) WHERE email <> ''",
            """
            CREATE TABLE social_links (
                provider BIGINT NOT NULL,
                social_id TEXT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                created_at BIGINT NOT NULL,
                PRIMARY KEY (provider, social_id)
            )
            """,
            """
            CREATE TABLE access_tokens (
                token_hash TEXT PRIMARY KEY,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                expires_at BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX access_tokens_account ON access_tokens (account_id)",
            """
            CREATE TABLE game_sessions (
                id {id},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                game_version TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE reports (
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                report_id TEXT NOT NULL,
                status BIGINT NOT NULL,
                answer TEXT NOT NULL,
                created_at BIGINT NOT NULL,
                PRIMARY KEY (account_id, report_id)
            )
            """,
            """
            CREATE TABLE ledger (
                id {id},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                session_id BIGINT NOT NULL,
                report_id TEXT NOT NULL,
                memo TEXT NOT NULL,
                level BIGINT NOT NULL,
                currency TEXT NOT NULL,
                delta BIGINT NOT NULL,
                balance_after BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX ledger_account ON ledger (account_id, id)",
            """
            CREATE TABLE refused_reports (
                id {id},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                session_id BIGINT NOT NULL,
                report_id TEXT NOT NULL,
                reason TEXT NOT NULL,
                token BIGINT NOT NULL,
                yellow BIGINT NOT NULL,
                heart BIGINT NOT NULL,
                memo TEXT NOT NULL,
                level BIGINT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE leaderboard_weeks (
                id {id},
                starts_at BIGINT NOT NULL UNIQUE,
                ends_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE leaderboard_entries (
                id {id},
                week_id BIGINT NOT NULL REFERENCES leaderboard_weeks (id),
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                score BIGINT NOT NULL,
                score_at BIGINT NOT NULL,
                created_at BIGINT NOT NULL,
                updated_at BIGINT NOT NULL,
                UNIQUE (week_id, account_id)
            )
            """,
            "CREATE INDEX leaderboard_entries_rank ON leaderboard_entries (week_id, score DESC, score_at, id)",
            """
            CREATE TABLE invitations (
                id {id},
                inviter_id BIGINT NOT NULL REFERENCES accounts (id),
                invitee_id BIGINT NOT NULL UNIQUE REFERENCES accounts (id),
                hearts BIGINT NOT NULL,
                claimed_at BIGINT NOT NULL DEFAULT 0,
                created_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX invitations_inviter ON invitations (inviter_id, claimed_at)",
            """
            CREATE TABLE analytics_events (
                id {id},
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                session_id BIGINT NOT NULL,
                event_id BIGINT NOT NULL,
                params TEXT NOT NULL,
                event_time BIGINT NOT NULL,
                received_at BIGINT NOT NULL
            )
            """,
        ]),
        (2,
        [
            // Shared request counters: one row per key and minute, so every instance counts against the same limit.
            """
            CREATE TABLE rate_windows (
                key TEXT NOT NULL,
                window_start BIGINT NOT NULL,
                hits BIGINT NOT NULL,
                PRIMARY KEY (key, window_start)
            )
            """,
            "ALTER TABLE leaderboard_weeks ADD COLUMN closed_at BIGINT NOT NULL DEFAULT 0",
            """
            CREATE TABLE leaderboard_results (
                week_id BIGINT NOT NULL REFERENCES leaderboard_weeks (id),
                rank BIGINT NOT NULL,
                account_id BIGINT NOT NULL REFERENCES accounts (id),
                score BIGINT NOT NULL,
                PRIMARY KEY (week_id, rank)
            )
            """,
            """
            CREATE TABLE idp_keys (
                id TEXT PRIMARY KEY,
                sealed_key TEXT NOT NULL,
                created_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE idp_codes (
                code_hash TEXT PRIMARY KEY,
                subject TEXT NOT NULL,
                name TEXT NOT NULL,
                email TEXT NOT NULL,
                client_id TEXT NOT NULL,
                redirect_uri TEXT NOT NULL,
                code_challenge TEXT NOT NULL,
                nonce TEXT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """,
            """
            CREATE TABLE idp_access_tokens (
                token_hash TEXT PRIMARY KEY,
                subject TEXT NOT NULL,
                name TEXT NOT NULL,
                email TEXT NOT NULL,
                client_id TEXT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """,
            "CREATE TABLE idp_used_tokens (jti TEXT PRIMARY KEY, expires_at BIGINT NOT NULL)",
            """
            CREATE TABLE signin_pending (
                state_hash TEXT PRIMARY KEY,
                provider BIGINT NOT NULL,
                verifier TEXT NOT NULL,
                expires_at BIGINT NOT NULL
            )
            """,
            "CREATE INDEX access_tokens_expiry ON access_tokens (expires_at)",
        ]),
    ];

    /// <summary>The newest schema version this build knows.</summary>
    public static int Latest => Steps[^1].Version;

    /// <summary>
    /// Applies every step not yet applied, each in its own transaction. On PostgreSQL the whole run holds an
    /// advisory lock, so instances starting at once take turns: the first applies, the others wait, then find
    /// every step recorded.
    /// </summary>
    public static async Task ApplyAsync(Database database, CancellationToken cancel)
    {
        // The whole run stays on this one connection, since PostgreSQL ties the advisory lock to
        // the session that took it; another connection could not release it.
        await using var connection = await database.ConnectAsync(cancel);
        bool postgres = database.Kind == DatabaseKind.Postgres;
        if (postgres)
        {
            // Waits until the lock is free. It is a session lock, so the commits of the single
            // steps below do not release it. It is taken before the try block, so a failed or
            // cancelled wait does not lead to an unlock of something never held.
            await connection.Cmd(null, "SELECT pg_advisory_lock(@k)", ("k", LockKey)).ExecAsync(cancel);
        }
        try
        {
            // SQLite cannot switch to the write-ahead log inside a transaction, so this has to
            // come before the first step begins one.
            if (!postgres)
            {
                // Write-ahead log: readers never wait for the writer, and a killed process loses no commit.
                await connection.Cmd(null, "PRAGMA journal_mode=WAL").ExecAsync(cancel);
            }
            // Has to exist before the first lookup below. On PostgreSQL it is created under the
            // lock, because IF NOT EXISTS alone can still fail when two sessions create the same
            // table at once.
            await connection.Cmd(null, "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)").ExecAsync(cancel);
            // Each step is looked up by its own number rather than compared with the highest one
            // recorded. A database with only version 1 recorded skips step 1 and runs step 2; with
            // both recorded, the loop changes nothing.
            foreach (var (version, statements) in Steps)
            {
                // One transaction per step. Both databases can roll back CREATE and ALTER
                // statements, so a step that fails halfway leaves no tables behind to trip the
                // next attempt.
                await using var transaction = await connection.BeginTransactionAsync(cancel);
                // Null stands for no row, meaning the step has not been applied.
                long? applied = await connection.Cmd(transaction, "SELECT version FROM schema_migrations WHERE version = @v", ("v", (long)version)).ScalarLongAsync(cancel);
                if (applied != null)
                {
                    // Leaves the transaction uncommitted; it is disposed here and has changed
                    // nothing.
                    continue;
                }
                foreach (string statement in statements)
                {
                    // The marker becomes the id column definition of the database in use, and a
                    // statement without it runs unchanged. Statements run one by one in list
                    // order, so a later one can build on a table made just before.
                    await connection.Cmd(transaction, statement.Replace("{id}", database.IdColumn, StringComparison.Ordinal)).ExecAsync(cancel);
                }
                // The record belongs to the same transaction as the changes. Were it written
                // separately, a crash in between would make the next start repeat the step, and
                // its CREATE TABLE statements, which have no IF NOT EXISTS, would fail on tables
                // already there. The time is in Unix milliseconds.
                await connection.Cmd(transaction, "INSERT INTO schema_migrations (version, applied_at) VALUES (@v, @t)",
                    ("v", (long)version), ("t", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())).ExecAsync(cancel);
                // From here on the step counts as done, even if a later one fails. An exception
                // before this line, cancellation included, leaves the loop and disposes the
                // transaction without a commit.
                await transaction.CommitAsync(cancel);
            }
        }
        finally
        {
            // Runs after success and failure alike, so that waiting instances can go on. SQLite
            // took no advisory lock and has nothing to give back.
            if (postgres)
            {
                // A connection that broke took its lock with it; only a live one needs to give it back.
                try
                {
                    // Uses no cancellation, because a cancelled start must still release the lock.
                    // A database error is swallowed here so that it does not replace the exception
                    // that may already be on its way out of the try block.
                    await connection.Cmd(null, "SELECT pg_advisory_unlock(@k)", ("k", LockKey)).ExecAsync(CancellationToken.None);
                }
                catch (System.Data.Common.DbException)
                {
                }
            }
        }
    }

    /// <summary>The advisory lock the schema changes are made under.</summary>
    private const long LockKey = 734501;
}
