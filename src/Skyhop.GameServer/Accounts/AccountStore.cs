/*
 * Keeps the accounts table and the rows hanging from it: social links, invitations and game
 * sessions. Both ways of signing up go through InsertAsync inside a transaction, and then read the
 * new row back through GetAsync, so callers get what the database holds. Expected refusals, such
 * as a taken address or an unknown account, come back as null or false rather than as exceptions.
 * Times are Unix milliseconds from the injected clock, and the starting values of an account come
 * from the server settings.
 */
using System.Data.Common;
using System.Security.Cryptography;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Accounts;

/// <summary>Accounts: creation (with the invitation behind a referral code), look-ups, social links, tiers, grants, game sessions.</summary>
public sealed class AccountStore(Database database, ServerSettings settings, TimeProvider clock)
{
    /// <summary>
    /// Leaves out i, l, o, 0 and 1, which are easily misread. The 31 characters left give 31^10,
    /// about 8 × 10^14, codes of ten characters.
    /// </summary>
    private const string ReferralAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";

    /// <summary>Lower-case, trimmed e-mail address: the form accounts are found by.</summary>
    public static string NormalizeEmail(string email) => email.Trim().ToLowerInvariant();

    /// <summary>
    /// Read anew at each use, so two rows written in one transaction may differ by some
    /// milliseconds.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Creates an account; with a known referral code of another account the invitation is recorded with it.
    /// Null when the e-mail address already has an account.
    /// </summary>
    public async Task<Account?> CreateAsync(string email, string name, string password, string referralCode, CancellationToken cancel)
    {
        // An empty address stays empty and skips the duplicate check below, so it never counts as
        // taken there.
        string normalized = email.Length > 0 ? NormalizeEmail(email) : "";
        // Hashed before the transaction opens, so that work is not done while the transaction is
        // held; an empty password is stored as an empty hash.
        string hash = password.Length > 0 ? Passwords.Hash(password) : "";
        try
        {
            return await CreateInTransactionAsync(normalized, name, hash, referralCode, cancel);
        }
        catch (DbException e) when (Database.IsUniqueViolation(e))
        {
            // Another sign-up took the address between the check and the insert.
            return null;
        }
    }

    /// <summary>
    /// The duplicate check answers the ordinary case without an insert. Two sign-ups racing past it
    /// are settled by the unique violation that CreateAsync catches, so both paths end in null.
    /// </summary>
    private Task<Account?> CreateInTransactionAsync(string normalized, string name, string hash, string referralCode, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
        {
            if (normalized.Length > 0 &&
                await c.Cmd(t, "SELECT id FROM accounts WHERE email = @e", ("e", normalized)).ScalarLongAsync(cancel) != null)
            {
                return null;
            }
            long id = await InsertAsync(c, t, normalized, name, hash, cancel);
            if (referralCode.Length > 0)
            {
                // The new account is already inserted, so its own code can be found here; the
                // comparison with id keeps an account from inviting itself. An unknown code leaves
                // the account created without an inviter.
                long? inviter = await c.Cmd(t, "SELECT id FROM accounts WHERE referral_code = @r", ("r", referralCode)).ScalarLongAsync(cancel);
                if (inviter is { } from && from != id)
                {
                    await c.Cmd(t, "UPDATE accounts SET invited_by = @f WHERE id = @id", ("f", from), ("id", id)).ExecAsync(cancel);
                    // Stores the hearts per invitation as set at this moment, so a later change of
                    // the setting leaves this row alone. The inviter's own hearts are not touched
                    // here. An invitee has at most one invitation.
                    await c.Cmd(t, "INSERT INTO invitations (inviter_id, invitee_id, hearts, created_at) VALUES (@f, @id, @h, @now) ON CONFLICT (invitee_id) DO NOTHING",
                        ("f", from), ("id", id), ("h", (long)settings.HeartsPerInvite), ("now", Now)).ExecAsync(cancel);
                }
            }
            return await GetAsync(c, t, id, cancel);
        }, cancel);

    /// <summary>
    /// Creates an account for a social login and links the social id to it, both or neither; null when that
    /// social id has an account already.
    /// </summary>
    public async Task<Account?> CreateForSocialAsync(string name, int provider, string socialId, CancellationToken cancel)
    {
        try
        {
            return await database.InTransactionAsync(async (c, t) =>
            {
                // Looked up first so that a known social id costs no account insert.
                if (await c.Cmd(t, "SELECT account_id FROM social_links WHERE provider = @p AND social_id = @s",
                    ("p", (long)provider), ("s", socialId)).ScalarLongAsync(cancel) != null)
                {
                    return null;
                }
                long id = await InsertAsync(c, t, "", name, "", cancel);
                // Has no ON CONFLICT clause, unlike LinkSocialAsync: if another request links the
                // same social id first, the insert must fail, so that the account made just above
                // is not left behind without a link.
                await c.Cmd(t, "INSERT INTO social_links (provider, social_id, account_id, created_at) VALUES (@p, @s, @a, @now)",
                    ("p", (long)provider), ("s", socialId), ("a", id), ("now", Now)).ExecAsync(cancel);
                return await GetAsync(c, t, id, cancel);
            }, cancel);
        }
        catch (DbException e) when (Database.IsUniqueViolation(e))
        {
            // The social id was linked by another request after the check, which is the same
            // answer as finding it there.
            return null;
        }
    }

    private async Task<long> InsertAsync(DbConnection c, DbTransaction t, string email, string name, string hash, CancellationToken cancel)
    {
        // Draws a new code while the drawn one is taken, on attempts 0 to 7. The ninth code goes
        // to the insert whatever the look-up said, so the loop ends.
        for (int attempt = 0; ; attempt++)
        {
            string code = RandomNumberGenerator.GetString(ReferralAlphabet, 10);
            if (await c.Cmd(t, "SELECT id FROM accounts WHERE referral_code = @r", ("r", code)).ScalarLongAsync(cancel) != null && attempt < 8)
            {
                continue;
            }
            // Copies the settings' defaults into the row, so changing them later affects new
            // accounts only; SetGameConfigAsync changes a single account. Columns not named here,
            // such as tier and purple, take the table's defaults.
            long? id = await c.Cmd(t,
                "INSERT INTO accounts (email, name, password_hash, hearts, percent_purple, percent_yellow, time_show_ads, token_per_ads, referral_code, created_at) " +
                "VALUES (@e, @n, @p, @h, @pp, @py, @ads, @tpa, @r, @now) RETURNING id",
                ("e", email), ("n", name), ("p", hash), ("h", (long)settings.StartHearts),
                ("pp", (double)settings.DefaultPercentPurple), ("py", (double)settings.DefaultPercentYellow),
                ("ads", (long)settings.DefaultTimeShowAds), ("tpa", (long)settings.DefaultTokenPerAds),
                ("r", code), ("now", Now)).ScalarLongAsync(cancel);
            return id ?? throw new InvalidOperationException("The new account got no id.");
        }
    }

    public Task<Account?> GetAsync(long id, CancellationToken cancel) =>
        database.ReadAsync(c => GetAsync(c, null, id, cancel), cancel);

    /// <summary>
    /// Reads within the given transaction, or outside one when it is null. The suffix is pasted
    /// into the SQL text, so it must be a fixed clause and never a value from a request.
    /// </summary>
    internal static Task<Account?> GetAsync(DbConnection c, DbTransaction? t, long id, CancellationToken cancel, string suffix = "") =>
        c.Cmd(t, $"SELECT {Account.Columns} FROM accounts WHERE id = @id{suffix}", ("id", id)).FirstAsync(Account.Read, cancel);

    /// <summary>The account of an e-mail address with its password hash.</summary>
    public Task<(Account Account, string PasswordHash)?> FindByEmailAsync(string email, CancellationToken cancel) =>
        database.ReadAsync(async c =>
        {
            // The address is normalised as in CreateAsync, or the stored form would not match. The
            // password hash follows the 17 account columns, numbered 0 to 16, hence index 17: a
            // column added to Account.Columns moves it.
            var rows = await c.Cmd(null, $"SELECT {Account.Columns}, password_hash FROM accounts WHERE email = @e", ("e", NormalizeEmail(email)))
                .ListAsync(r => (Account.Read(r), r.Text(17)), cancel);
            return rows.Count > 0 ? rows[0] : ((Account, string)?)null;
        }, cancel);

    public Task<Account?> FindBySocialAsync(int provider, string socialId, CancellationToken cancel) =>
        database.ReadAsync(async c =>
        {
            // Two steps on one connection: the link gives the account id, then the account is read
            // by it. Null when there is no link.
            long? id = await c.Cmd(null, "SELECT account_id FROM social_links WHERE provider = @p AND social_id = @s",
                ("p", (long)provider), ("s", socialId)).ScalarLongAsync(cancel);
            return id is { } found ? await GetAsync(c, null, found, cancel) : null;
        }, cancel);

    /// <summary>Links a social account id to an account; false when that social id is already linked.</summary>
    public Task<bool> LinkSocialAsync(long accountId, int provider, string socialId, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
            await c.Cmd(t, "INSERT INTO social_links (provider, social_id, account_id, created_at) VALUES (@p, @s, @a, @now) ON CONFLICT (provider, social_id) DO NOTHING",
                ("p", (long)provider), ("s", socialId), ("a", accountId), ("now", Now)).ExecAsync(cancel) == 1, cancel);

    /// <summary>Sets an account's supporter tier and its expiry (0 for none); false when there is no such account.</summary>
    public Task<bool> SetTierAsync(long accountId, int tier, long expiresMs, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
            await c.Cmd(t, "UPDATE accounts SET tier = @tier, tier_expires = @x WHERE id = @id",
                ("tier", (long)tier), ("x", expiresMs), ("id", accountId)).ExecAsync(cancel) == 1, cancel);

    /// <summary>Sets an account's token odds (percent) and ad pacing; false when there is no such account.</summary>
    public Task<bool> SetGameConfigAsync(long accountId, double percentPurple, double percentYellow, int timeShowAds, int tokenPerAds, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
            await c.Cmd(t, "UPDATE accounts SET percent_purple = @pp, percent_yellow = @py, time_show_ads = @ads, token_per_ads = @tpa WHERE id = @id",
                ("pp", percentPurple), ("py", percentYellow), ("ads", (long)timeShowAds), ("tpa", (long)tokenPerAds), ("id", accountId)).ExecAsync(cancel) == 1, cancel);

    /// <summary>Opens a new game session: it becomes the account's current one, and every older one stops working.</summary>
    public Task<(Account Account, long SessionId)?> OpenSessionAsync(long accountId, string gameVersion, CancellationToken cancel) =>
        database.InTransactionAsync(async (c, t) =>
        {
            // Comes before the insert so that an unknown account gets null and no session row. It
            // is the one read here that takes the ForUpdate suffix, as the same row is updated
            // below.
            if (await GetAsync(c, t, accountId, cancel, database.ForUpdate) == null)
            {
                return ((Account, long)?)null;
            }
            // Cuts the version text to its first 64 characters: one of 80 loses its last 16,
            // rather than the session being refused.
            long session = await c.Cmd(t, "INSERT INTO game_sessions (account_id, game_version, created_at) VALUES (@a, @v, @now) RETURNING id",
                ("a", accountId), ("v", gameVersion.Length > 64 ? gameVersion[..64] : gameVersion), ("now", Now)).ScalarLongAsync(cancel) ?? 0;
            // Overwriting this single value is what retires the older sessions; their rows in
            // game_sessions stay.
            await c.Cmd(t, "UPDATE accounts SET current_session = @s WHERE id = @a", ("s", session), ("a", accountId)).ExecAsync(cancel);
            // Read again after the update, so that the returned account's CurrentSession equals
            // the returned session id. The row was found above in this transaction, hence no null
            // check.
            Account account = (await GetAsync(c, t, accountId, cancel))!;
            return (account, session);
        }, cancel);
}
