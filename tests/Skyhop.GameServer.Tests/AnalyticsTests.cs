/*
 * Posts sealed tracking events as a signed-in player and checks what the server stores or refuses.
 * The event carries the client's own session id, so signing in has to come first. Storage is
 * checked by reading the table directly, on both kinds of database.
 */
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class AnalyticsTests
{
    [Theory, SqliteData, PostgresData]
    public async Task Events_are_stored_with_account_session_id_and_parameters(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");
        var answer = await client.PostRawAsync("api/game/skyhop", TestSeal.Body(TestSeal.Tracking(client.SessionId, 3, 1234, "{\"Level\":0,\"Hearts\":1,\"Location\":2,\"Token\":0}")));
        Assert.Equal(201, answer.Status);

        // The ids are turned into text because the client holds them as strings. The parameters
        // are compared as exact text, so storage must keep their key order and spacing.
        var row = await server.Get<Database>().ReadAsync(c => c.Cmd(null, "SELECT account_id, session_id, event_id, params, event_time FROM analytics_events")
            .FirstAsync(r => (r.Long(0).ToString(), r.Long(1).ToString(), r.Long(2), r.Text(3), r.Long(4)), CancellationToken.None), CancellationToken.None);
        Assert.Equal((client.UserId, client.SessionId, 3L, "{\"Level\":0,\"Hearts\":1,\"Location\":2,\"Token\":0}", 1234L), row);
    }

    /// <summary>
    /// The second value is valid JSON but an array, so parsing alone is not enough to be accepted.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    public async Task Parameters_that_are_not_a_json_object_are_refused(string parameters)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var client = await server.SignedInAsync("a@example.com");
        var answer = await client.PostRawAsync("api/game/skyhop", TestSeal.Body(TestSeal.Tracking(client.SessionId, 3, 1, parameters)));
        Assert.Equal(400, answer.Status);
    }
}
