/*
 * Checks the two request limits, one counted per account and one per address, each lowered by a
 * setting so that a few requests reach it. Every test passes the clock from MidMinute to its
 * server, which keeps all its requests within one window. Requests over a limit get 429.
 */
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class RateLimitTests
{
    /// <summary>A clock that stands still inside a minute: no window ends in the middle of a test.</summary>
    private static ManualClock MidMinute() => new(new DateTimeOffset(2026, 12, 23, 10, 30, 20, TimeSpan.Zero));

    [Theory, SqliteData, PostgresData]
    public async Task An_account_over_its_limit_gets_429_with_retry_after_while_another_account_goes_on(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, MidMinute(), null, "AccountRequestsPerMinute=5");
        var busy = await server.SignedInAsync("busy@example.com");
        var other = await server.SignedInAsync("other@example.com");
        // Four requests pass and the next is refused under a limit of five, so SignedInAsync has
        // already used one of the account's five.
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(200, (await busy.GameAsync("GetTokenConfig")).Status);
        }
        // Built by hand instead of through GameClient, because the test needs the Retry-After
        // header of the raw response.
        using var request = new HttpRequestMessage(HttpMethod.Post, "api/game/skyhop")
        {
            Content = new StringContent(TestSeal.Body(TestSeal.Inner("GetTokenConfig", busy.SessionId, 1, null))),
        };
        request.Headers.Authorization = new("Bearer", busy.Token);
        using var refused = await server.Http.SendAsync(request);
        Assert.Equal(429, (int)refused.StatusCode);
        Assert.True(refused.Headers.RetryAfter?.Delta is { TotalSeconds: >= 1 and <= 60 }, refused.Headers.RetryAfter?.ToString());
        Assert.Equal(200, (await other.GameAsync("GetTokenConfig")).Status);
    }

    [Theory, SqliteData, PostgresData]
    public async Task An_address_over_its_limit_on_the_login_is_refused_before_any_password_is_checked(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, MidMinute(), null, "AddressRequestsPerMinute=3");
        var client = new GameClient(server.Http);
        var statuses = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            statuses.Add((await client.EmailLoginAsync("x@example.com", "guess " + i)).Status);
        }
        // The address has no account, so the three attempts within the limit fail as ordinary
        // logins with 202. The fourth and fifth get 429 instead, without an answer about the
        // password.
        Assert.Equal([202, 202, 202, 429, 429], statuses);
    }
}
