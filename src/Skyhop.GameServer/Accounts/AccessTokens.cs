/*
 * Issues random access tokens and turns a presented token back into its account. The two
 * directions meet only in HashOf: issuing stores the hash, looking up searches by it, so a change
 * to the hash or its text form makes the tokens already stored unfindable. Times are Unix
 * milliseconds from the injected clock.
 */
using System.Security.Cryptography;
using System.Text;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Accounts;

/// <summary>Access tokens: 256 random bits handed out once; the database holds only their SHA-256 and expiry.</summary>
public sealed class AccessTokens(Database database, ServerSettings settings, TimeProvider clock)
{
    public async Task<string> IssueAsync(long accountId, CancellationToken cancel)
    {
        // 32 bytes give 44 Base64 characters; without the one trailing "=" the token is 43
        // characters long.
        string token = Base64Url(RandomNumberGenerator.GetBytes(32));
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        long expires = now + (long)settings.AccessTokenLifetime.TotalMilliseconds;
        await database.InTransactionAsync(async (c, t) =>
        {
            // Clears only this account's expired rows, so its other live tokens go on working.
            await c.Cmd(t, "DELETE FROM access_tokens WHERE account_id = @a AND expires_at <= @now", ("a", accountId), ("now", now)).ExecAsync(cancel);
            return await c.Cmd(t, "INSERT INTO access_tokens (token_hash, account_id, expires_at, created_at) VALUES (@h, @a, @e, @now)",
                ("h", HashOf(token)), ("a", accountId), ("e", expires), ("now", now)).ExecAsync(cancel);
        }, cancel);
        return token;
    }

    /// <summary>The account of a live token, read with it in one query; null for a token that does not hold.</summary>
    public Task<Account?> AccountOfAsync(string token, CancellationToken cancel)
    {
        // An empty or overlong token is turned down before any hashing or query.
        if (token.Length is 0 or > 256)
        {
            return Task.FromResult<Account?>(null);
        }
        long now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        // Turns "id, email" into "a.id, a.email", because the join also brings in the token
        // table's columns; the order must stay, since Account.Read goes by position.
        string columns = string.Join(", ", Account.Columns.Split(", ").Select(c => "a." + c));
        // A token expiring exactly now is already dead here, which matches the "<=" of the delete
        // in IssueAsync.
        return database.ReadAsync(c => c.Cmd(null,
            $"SELECT {columns} FROM access_tokens t JOIN accounts a ON a.id = t.account_id WHERE t.token_hash = @h AND t.expires_at > @now",
            ("h", HashOf(token)), ("now", now)).FirstAsync(Account.Read, cancel), cancel);
    }

    internal static string HashOf(string token) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
