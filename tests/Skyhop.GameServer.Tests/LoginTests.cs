/*
 * Checks how players sign in, by e-mail and password or by a social identity, and how long the
 * access token they receive keeps working. A test starts its own TestServer, creates the accounts
 * it needs straight on the server and then goes through GameClient over HTTP. Refused logins come
 * back as status 202 with an error type in the body, so the tests look at both. SocialCases feeds
 * the social login test on both database kinds, with StubVerifier standing where the identity
 * service would be asked.
 */
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class LoginTests
{
    /// <summary>
    /// The account's password is "correct horse", so the first row fails on the password alone and
    /// the second on the address alone. Both must give the same status, type and text, or the
    /// answer would tell a caller which addresses have accounts.
    /// </summary>
    [Theory]
    [InlineData("ann@example.com", "wrong password")]
    [InlineData("nobody@example.com", "correct horse")]
    [InlineData("ann@example.com", "")]
    [InlineData("", "correct horse")]
    public async Task A_failed_email_login_gets_one_message_whether_or_not_the_account_exists(string email, string password)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await server.CreateAccountAsync("ann@example.com", "Ann");
        var answer = await new GameClient(server.Http).EmailLoginAsync(email, password);
        Assert.Equal(202, answer.Status);
        Assert.Equal(1, answer.ErrorType);
        Assert.Equal("Wrong e-mail or password", answer.Json().GetProperty("message").GetString());
    }

    [Fact]
    public async Task Passwords_and_tokens_are_stored_only_as_hashes()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await server.CreateAccountAsync("ann@example.com", "Ann", "correct horse");
        var client = new GameClient(server.Http);
        // The login has to come first: it issues the token that fills access_tokens and
        // client.Token, which are compared below.
        await client.EmailLoginAsync("ann@example.com", "correct horse");

        var database = server.Get<Database>();
        var (hash, tokenHash) = await database.ReadAsync(async c =>
            (await c.Cmd(null, "SELECT password_hash FROM accounts").FirstAsync(r => r.Text(0), CancellationToken.None),
             await c.Cmd(null, "SELECT token_hash FROM access_tokens").FirstAsync(r => r.Text(0), CancellationToken.None)), CancellationToken.None);
        Assert.DoesNotContain("correct horse", hash);
        Assert.NotEqual(client.Token, tokenHash);
        Assert.Equal(AccessTokens.HashOf(client.Token), tokenHash);
        // The token is URL-safe Base64 without padding. 32 bytes make 43 characters, so '-' and
        // '_' are mapped back and one "=" fills the text up to 44 before decoding.
        Assert.True(Convert.FromBase64String(client.Token.Replace('-', '+').Replace('_', '/') + "=").Length == 32);
    }

    [Fact]
    public async Task An_access_token_stops_working_when_it_expires()
    {
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 24, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, clock, null, "AccessTokenLifetime=01:00:00");
        var client = await server.SignedInAsync("a@example.com");
        Assert.Equal(200, (await client.GameAsync("GetTokenConfig")).Status);
        // The token is issued at 12:00 with a lifetime of one hour, so 61 minutes later, at 13:01,
        // it is one minute past its end.
        clock.Advance(TimeSpan.FromMinutes(61));
        var answer = await client.GameAsync("GetTokenConfig");
        Assert.Equal(202, answer.Status);
        Assert.Equal(4, answer.ErrorType);
    }

    /// <summary>
    /// Vouches for one fixed subject, whatever the provider number, when the ID token is
    /// "good-token"; null means that the token proves nothing.
    /// </summary>
    private sealed class StubVerifier(string subject) : ISocialIdentityVerifier
    {
        public Task<string?> VerifyAsync(int provider, string idToken, CancellationToken cancel) =>
            Task.FromResult(idToken == "good-token" ? subject : null);
    }

    /// <summary>
    /// The setting that allows unverified logins only excuses a missing ID token. One that is sent
    /// is still checked, so "bad-token" is refused under either setting. A null error type marks a
    /// login that must succeed.
    /// </summary>
    public static TheoryData<string, string?, bool, int, int?> SocialCases() => new()
    {
        // case, ID token, unverified allowed, status, error type
        { "no token, not allowed", null, false, 202, 1 },
        { "no token, allowed for development", null, true, 200, null },
        { "token of this id", "good-token", false, 200, null },
        { "token that does not hold", "bad-token", false, 202, 1 },
        { "bad token even when unverified are allowed", "bad-token", true, 202, 1 },
    };

    [Theory]
    [DatabaseMemberData(DatabaseKind.Sqlite, nameof(SocialCases))]
    [DatabaseMemberData(DatabaseKind.Postgres, nameof(SocialCases))]
    public async Task A_social_login_must_prove_its_id(DatabaseKind kind, string why, string? idToken, bool allowUnverified, int status, int? errorType)
    {
        await using var server = await TestServer.StartAsync(kind, null, new StubVerifier("fb-123"),
            $"AllowUnverifiedSocialLogins={allowUnverified}");
        var account = await server.CreateAccountAsync("", "Finn", "");
        // Links provider 0 and "fb-123" to the account. The profile sent below and the stub's
        // subject use the same ID, so only the ID token and the setting decide the outcome.
        Assert.True(await server.Get<AccountStore>().LinkSocialAsync(account.Id, 0, "fb-123", CancellationToken.None));

        var answer = await new GameClient(server.Http).LoginAsync("SocialLogin", GameClient.Profile(0, "fb-123", "Finn", idToken: idToken));
        Assert.True(status == answer.Status, why);
        if (errorType is { } type)
        {
            Assert.Equal(type, answer.ErrorType);
        }
        else
        {
            Assert.Equal("Finn", answer.Json().GetProperty("data").GetProperty("first_name").GetString());
        }
    }

    [Theory]
    [InlineData(0, "Facebook")]
    [InlineData(1, "Google")]
    [InlineData(2, "Twitter")]
    public async Task A_social_id_without_an_account_gets_error_0_naming_the_service(int provider, string service)
    {
        // Unverified logins are allowed so that the request gets past the identity check and fails
        // on the missing account, which is error type 0; an unproven identity would give type 1.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, null, null, "AllowUnverifiedSocialLogins=true");
        var answer = await new GameClient(server.Http).LoginAsync("SocialLogin", GameClient.Profile(provider, "unknown-id", "X"));
        Assert.Equal(202, answer.Status);
        Assert.Equal(0, answer.ErrorType);
        Assert.Contains(service, answer.Json().GetProperty("message").GetString());
    }
}
