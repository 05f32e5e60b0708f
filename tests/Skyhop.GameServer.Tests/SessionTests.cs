/*
 * Runs the server in-process and checks over HTTP which game session it accepts and how it refuses
 * the others. A test starts a TestServer, gets an account on it and talks through GameClient,
 * which holds the bearer token from the login and the session id from the user data. Refusals are
 * read from the body's error_type: 4 for a replaced session, 5 for a game that is too old, 1 for a
 * report sent before the first user data.
 */
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class SessionTests
{
    [Theory, SqliteData, PostgresData]
    public async Task Signing_in_elsewhere_ends_the_older_session_with_error_4(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var phone = await server.SignedInAsync("a@example.com");
        var tablet = new GameClient(server.Http);
        await tablet.EmailLoginAsync("a@example.com", "correct horse");
        await tablet.LoadUserAsync();
        Assert.NotEqual(phone.SessionId, tablet.SessionId);

        foreach (string eventName in new[] { "UpdateUser", "GetTokenConfig", "GetLeaderboard", "GetInviteReward" })
        {
            // UpdateUser carries a report; the other events go out with an empty Data array.
            var stale = await phone.GameAsync(eventName, eventName == "UpdateUser" ? GameClient.Report(phone.UserId, token: 1) : null);
            Assert.True(stale.Status == 202, eventName);
            Assert.Equal(4, stale.ErrorType);
        }
        // Analytics events use a different inner record, so this one is sealed by hand with the
        // phone's old session id.
        var tracked = await phone.PostRawAsync("api/game/skyhop", TestSeal.Body(TestSeal.Tracking(phone.SessionId, 1, 1, "{}")));
        Assert.Equal(4, tracked.ErrorType);
        // The tablet can still report, so the phone's stale calls did not disturb the newer
        // session.
        Assert.Equal(201, (await tablet.ReportAsync(token: 1)).Status);
    }

    [Theory]
    [InlineData("1.2.0", "1.2.0", 200)]
    [InlineData("1.9.9", "1.10", 200)]
    [InlineData("1.2", "1.2.0.0", 200)]
    [InlineData("1.2.0", "1.1.9", 202)]
    [InlineData("1.2.0", "", 202)]
    [InlineData("1.2.0", "beta", 202)]
    [InlineData("", "anything", 200)]
    public async Task A_game_below_the_minimum_version_is_sent_to_the_store(string minimum, string version, int status)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, null, null, $"MinGameVersion={minimum}");
        await server.CreateAccountAsync("a@example.com", "A");
        var client = new GameClient(server.Http);
        await client.EmailLoginAsync("a@example.com", "correct horse");
        // LoadUserAsync would stop at its own check for 200, so the event is sent directly.
        var answer = await client.GameAsync("GetUserMobile", "{\"GameVersion\":\"" + version + "\"}");
        Assert.Equal(status, answer.Status);
        if (status == 202)
        {
            Assert.Equal(5, answer.ErrorType);
        }
    }

    [Fact]
    public async Task Before_its_first_user_data_the_game_may_read_but_not_report()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await server.CreateAccountAsync("a@example.com", "A");
        var client = new GameClient(server.Http);
        await client.EmailLoginAsync("a@example.com", "correct horse");
        // The login gives a token but no session id, so the calls below go out with "-1".
        Assert.Equal("-1", client.SessionId);
        Assert.Equal(200, (await client.GameAsync("GetTokenConfig")).Status);
        Assert.Equal(200, (await client.GameAsync("GetLeaderboard")).Status);
        var report = await client.GameAsync("UpdateUser", GameClient.Report("1", token: 1));
        Assert.Equal(202, report.Status);
        Assert.Equal(1, report.ErrorType);
    }
}
