/*
 * Pins down the wire format that the game relies on: paths, status codes, the names and order of
 * JSON fields, and which answers are sealed. TestSeal wraps an inner event record into a request
 * body, GameClient posts it, and the answer is read with Json() when plain or with Opened() when
 * sealed. The refusal tests work through the layers of a request in turn, from body size and
 * readable envelope to known event and access token. Status 400 stands for a request that can't be
 * understood, while 202 carries an error type for one that was understood but refused.
 */
using System.Text;
using System.Text.Json;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class ProtocolTests
{
    /// <summary>
    /// EnumerateObject yields the properties in document order, so comparing the result with a list
    /// checks the order of the fields as well as their names.
    /// </summary>
    private static string[] Keys(JsonElement e) => [.. e.EnumerateObject().Select(p => p.Name)];

    [Theory, SqliteData, PostgresData]
    public async Task The_guest_leaderboard_answers_the_plain_board_to_the_games_own_record(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        // Written out by hand instead of through TestSeal.Inner, so that the exact text of the
        // game's own record is what gets sealed.
        string inner = "{\"AuthToken\":\"\",\"GameSessionId\":\"0\",\"EventName\":\"GetLeaderboard\",\"EventTime\":1500,\"Data\":[]}";
        string body = TestSeal.Body(inner);
        // Data must be a JSON array of byte numbers, not a string; the "Data not bytes" row below
        // shows that a string is refused.
        Assert.StartsWith("{\"Data\":[101,121,74,112,100,105,73,54", body);

        var answer = await new GameClient(server.Http).PostRawAsync("api/game/skyhop-guest", body, withToken: false);

        Assert.Equal(200, answer.Status);
        Assert.Equal("application/json", answer.ContentType);
        JsonElement json = answer.Json();
        Assert.Equal(["status", "message", "data"], Keys(json));
        JsonElement data = json.GetProperty("data");
        Assert.Equal(["leaderboard", "current_player", "leaderboard_end_date"], Keys(data));
        Assert.Equal(["id", "leaderboard_sid", "user_id", "score", "rank", "created_at", "updated_at"], Keys(data.GetProperty("current_player")));
        // A guest has no place on the board and gets rank 0, whereas the signed-in player in the
        // next test gets rank 1.
        Assert.Equal(0, data.GetProperty("current_player").GetProperty("rank").GetInt32());
    }

    [Theory, SqliteData, PostgresData]
    public async Task Every_operation_answers_its_status_and_seals_exactly_the_three_sealed_answers(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        await server.CreateAccountAsync("ann@example.com", "Ann");
        var client = new GameClient(server.Http);

        var login = await client.EmailLoginAsync("Ann@Example.com ", "correct horse");
        Assert.Equal(200, login.Status);
        Assert.Equal(["status", "message", "data"], Keys(login.Json()));
        Assert.Equal(["access_token", "first_name"], Keys(login.Json().GetProperty("data")));
        Assert.Equal("Ann", login.Json().GetProperty("data").GetProperty("first_name").GetString());

        var user = await client.GameAsync("GetUserMobile", "{\"GameVersion\":\"1.0.0\"}");
        Assert.Equal(200, user.Status);
        // Sealed answers begin with this text, so the prefix is checked on the raw body before
        // Opened() unseals it. The login and leaderboard answers are read with Json() directly
        // because they are plain.
        Assert.StartsWith("eyJpdiI6", user.Body);
        Assert.Equal(
            ["UserID", "Token", "Heart", "GameSave", "Memo", "GameSessionId", "Level", "SupporterLevel", "TierExpired", "ReferralLink", "GameConfig", "LeaderboardScore", "TokenConfig"],
            Keys(user.Opened()));
        JsonElement opened = user.Opened();
        Assert.Equal(150, opened.GetProperty("GameConfig").GetProperty("time_show_ads").GetInt32());
        Assert.Equal(15, opened.GetProperty("GameConfig").GetProperty("token_per_ads").GetInt32());
        Assert.Equal(JsonValueKind.Array, opened.GetProperty("GameSave").ValueKind);
        Assert.Contains("signup?ref=", opened.GetProperty("ReferralLink").GetString());
        // Later events carry this session ID and the report names this user ID, so GetUserMobile
        // has to run before them.
        client.SessionId = opened.GetProperty("GameSessionId").GetString()!;
        string userId = opened.GetProperty("UserID").GetString()!;

        var config = await client.GameAsync("GetTokenConfig");
        Assert.Equal(200, config.Status);
        Assert.StartsWith("eyJpdiI6", config.Body);
        Assert.Equal(["percent_appear_yellow_token", "percent_appear_purple_token"], Keys(config.Opened().GetProperty("TokenConfig")));

        // This answers 201 although it is a "Get" event, and the Heart of 0 shows that a player
        // without invited friends is given nothing.
        var invite = await client.GameAsync("GetInviteReward");
        Assert.Equal(201, invite.Status);
        Assert.StartsWith("eyJpdiI6", invite.Body);
        Assert.Equal(0, invite.Opened().GetProperty("Heart").GetInt32());

        var update = await client.GameAsync("UpdateUser", GameClient.Report(userId, token: 1, memo: "Token from play", level: 3));
        Assert.Equal(201, update.Status);

        var board = await client.GameAsync("GetLeaderboard");
        Assert.Equal(200, board.Status);
        // The report above came from the only player, who therefore leads the board.
        Assert.Equal(1, board.Json().GetProperty("data").GetProperty("current_player").GetProperty("rank").GetInt32());

        var tracked = await client.PostRawAsync("api/game/skyhop", TestSeal.Body(TestSeal.Tracking(client.SessionId, 2, 1000, "{\"Level\":0,\"Hearts\":1}")));
        Assert.Equal(201, tracked.Status);
    }

    /// <summary>
    /// The rows break one layer each: the JSON, the Data field, the byte list, the Base64 text, the
    /// seal, the key and the inner record. The cause goes into the failure message only, since the
    /// server has to answer them all alike.
    /// </summary>
    public static TheoryData<string, string> Unreadable() => new()
    {
        { "not JSON", "this is not json" },
        { "JSON without Data", "{\"Other\":[1,2]}" },
        { "Data not bytes", "{\"Data\":\"eyJpdiI6\"}" },
        { "envelope not Base64", TestSeal.BytesRecord(Encoding.UTF8.GetBytes("%%%")) },
        { "tampered envelope", Tamper(TestSeal.Body(TestSeal.Inner("GetLeaderboard", "0", 1, null))) },
        { "wrong key", TestSeal.Body(TestSeal.Inner("GetLeaderboard", "0", 1, null), "another-key-of-32-characters-xyz") },
        { "inner not a record", TestSeal.Body("[1,2,3]") },
        { "empty body", "" },
    };

    /// <summary>
    /// Damages a sealed body without breaking its outer JSON, so that the refusal has to come from
    /// opening the envelope. It needs a body with a long list of numbers, as a number with a comma
    /// on both sides must follow the middle.
    /// </summary>
    private static string Tamper(string body)
    {
        // Change one character code inside the envelope's value.
        int at = body.Length / 2;
        // Walks to the first digit that directly follows a comma, which is the start of a number.
        // If the middle falls on the 2 of ",121,97,", the walk passes the rest of 121 and stops at
        // the 9.
        while (body[at] is < '0' or > '9' || body[at - 1] != ',')
        {
            at++;
        }
        int end = body.IndexOf(',', at);
        int code = int.Parse(body[at..end]);
        // 65 and 66 are the codes of 'A' and 'B', both Base64 letters, so the text still looks
        // like Base64. A 97 becomes 65 and a 65 becomes 66, which means that the value changes in
        // either case.
        int other = code == 65 ? 66 : 65;
        return body[..at] + other + body[end..];
    }

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task Unreadable_bodies_get_the_one_generic_refusal_on_every_endpoint(string why, string body)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        // The client is signed in so that a missing token can't be the reason for a refusal.
        var client = await server.SignedInAsync("a@example.com");
        foreach (string path in new[] { "api/auth/skyhop", "api/game/skyhop", "api/game/skyhop-guest" })
        {
            var answer = await client.PostRawAsync(path, body);
            Assert.True(answer.Status == 400, $"{why} on {path}: {answer.Status}");
            // The whole body is compared, so that no hint of which layer failed can slip into the
            // answer.
            Assert.Equal("{\"status\":\"error\",\"message\":\"Bad request\",\"data\":{\"error_type\":1}}", answer.Body);
        }
    }

    /// <summary>
    /// The last two rows use real events on the wrong endpoint: GetUserMobile belongs to signed-in
    /// players, and GetLeaderboard is served by the game endpoints but not by the login.
    /// </summary>
    [Theory]
    [InlineData("api/game/skyhop", "NoSuchEvent")]
    [InlineData("api/game/skyhop-guest", "GetUserMobile")]
    [InlineData("api/auth/skyhop", "GetLeaderboard")]
    public async Task An_event_the_endpoint_does_not_know_is_refused(string path, string eventName)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var client = await server.SignedInAsync("a@example.com");
        var answer = await client.PostRawAsync(path, TestSeal.Body(TestSeal.Inner(eventName, client.SessionId, 1, null)));
        Assert.Equal(400, answer.Status);
        Assert.Equal("Unknown event", answer.Json().GetProperty("message").GetString());
    }

    /// <summary>
    /// 65537 bytes is one over the cap of 64 KiB and gets 413. 61440 bytes is under it, so the
    /// blanks reach the parser and fail there with the ordinary 400.
    /// </summary>
    [Theory]
    [InlineData(64 * 1024 + 1, 413)]
    [InlineData(60 * 1024, 400)]
    public async Task Bodies_over_the_cap_are_refused_before_they_are_read(int size, int status)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var answer = await new GameClient(server.Http).PostRawAsync("api/game/skyhop-guest", new string(' ', size), withToken: false);
        Assert.Equal(status, answer.Status);
    }

    [Theory, SqliteData, PostgresData]
    public async Task Game_requests_need_a_live_access_token(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = new GameClient(server.Http);
        // Sending no token gives 401, while a token that the server doesn't know gives 202 with
        // error type 4, the same answer that an expired one gets.
        var none = await client.GameAsync("GetTokenConfig");
        Assert.Equal(401, none.Status);

        client.Token = "made-up-token";
        var forged = await client.GameAsync("GetTokenConfig");
        Assert.Equal(202, forged.Status);
        Assert.Equal(4, forged.ErrorType);
    }

    [Fact]
    public async Task Health_answers_while_the_database_does_and_the_front_page_carries_the_date_the_game_sets_its_clock_by()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var health = await server.Http.GetAsync("healthz");
        Assert.Equal(200, (int)health.StatusCode);

        var front = await server.Http.GetAsync("");
        Assert.Equal(200, (int)front.StatusCode);
        Assert.NotNull(front.Headers.Date);
        // Duration() drops the sign, so the header may be up to a minute ahead of or behind this
        // machine's clock.
        Assert.True((DateTimeOffset.UtcNow - front.Headers.Date!.Value).Duration() < TimeSpan.FromMinutes(1));
    }
}
