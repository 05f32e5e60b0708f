/*
 * Plays the game against a server: it builds the JSON records, has TestSeal seal them and posts
 * them. The usual order is EmailLoginAsync, which stores the bearer token, then LoadUserAsync,
 * which stores the session and account ids, then GameAsync or ReportAsync, which send them along.
 * Requests built by GameAsync and LoginAsync advance the shared Clock, so their event times keep
 * rising. Answers come back unchecked except in LoadUserAsync, which insists on 200.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;

namespace Skyhop.GameServer.Tests.Support;

/// <summary>The game's side of the protocol, as the tests speak it: sealed bodies, bearer token, session id.</summary>
public sealed class GameClient(HttpClient http)
{
    /// <summary>
    /// While this is empty, PostRawAsync sends no Authorization header.
    /// </summary>
    public string Token { get; set; } = "";

    /// <summary>
    /// Stays "-1" until LoadUserAsync takes the id the server hands out.
    /// </summary>
    public string SessionId { get; set; } = "-1";

    public string UserId { get; private set; } = "";

    public long Clock { get; set; } = 1_700_000_000_000;

    /// <summary>The same player (token, session, account, clock) talking to a server at another address.</summary>
    public GameClient On(HttpClient other)
    {
        // The clock is copied by value, so from here on the two clients count separately.
        var copy = new GameClient(other) { Token = Token, SessionId = SessionId, Clock = Clock };
        copy.UserId = UserId;
        return copy;
    }

    /// <summary>The status and body text of an answer.</summary>
    public sealed record Answer(int Status, string Body, string? ContentType)
    {
        /// <summary>
        /// Clone detaches the element from its JsonDocument, so it can be kept after the document
        /// is gone.
        /// </summary>
        public JsonElement Json() => JsonDocument.Parse(Body).RootElement.Clone();

        /// <summary>
        /// For answers whose whole body is an envelope; TestSeal.Open checks the MAC before
        /// decrypting.
        /// </summary>
        public JsonElement Opened() => JsonDocument.Parse(TestSeal.Open(Body)).RootElement.Clone();

        /// <summary>
        /// Reads the unsealed body and throws if data.error_type is absent, so use it on refusals.
        /// </summary>
        public int ErrorType => Json().GetProperty("data").GetProperty("error_type").GetInt32();
    }

    public async Task<Answer> PostRawAsync(string path, string body, bool withToken = true)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, path)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        if (withToken && Token.Length > 0)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        }
        using HttpResponseMessage response = await http.SendAsync(request);
        return new Answer((int)response.StatusCode, await response.Content.ReadAsStringAsync(), response.Content.Headers.ContentType?.MediaType);
    }

    /// <summary>
    /// A null session means the current SessionId; pass a value to speak for another session. The
    /// clock moves before it is read, so the first request carries the start value plus one.
    /// </summary>
    public Task<Answer> GameAsync(string eventName, string? dataJson = null, string? session = null) =>
        PostRawAsync("api/game/skyhop", TestSeal.Body(TestSeal.Inner(eventName, session ?? SessionId, ++Clock, dataJson)));

    /// <summary>
    /// Logins go out with an empty session id and without the token, even if the client already
    /// holds one.
    /// </summary>
    public Task<Answer> LoginAsync(string eventName, string profileJson) =>
        PostRawAsync("api/auth/skyhop", TestSeal.Body(TestSeal.Inner(eventName, "", ++Clock, profileJson)), withToken: false);

    /// <summary>
    /// Text values pass through the serializer, so quotes and backslashes survive. IdToken is left
    /// out entirely when null, not sent as a JSON null.
    /// </summary>
    public static string Profile(int type, string id = "", string name = "", string email = "", string password = "", string? idToken = null) =>
        "{\"Status\":1,\"ProfileType\":" + type + ",\"ID\":" + JsonSerializer.Serialize(id) + ",\"Username\":" + JsonSerializer.Serialize(name) +
        ",\"Email\":" + JsonSerializer.Serialize(email) + ",\"Message\":\"\",\"Password\":" + JsonSerializer.Serialize(password) + ",\"Ip\":\"\"" +
        (idToken == null ? "" : ",\"IdToken\":" + JsonSerializer.Serialize(idToken)) + "}";

    public async Task<Answer> EmailLoginAsync(string email, string password)
    {
        Answer answer = await LoginAsync("EmailLogin", Profile(3, email: email, password: password));
        // A refused login keeps the earlier token, and the caller judges the returned status.
        if (answer.Status == 200)
        {
            Token = answer.Json().GetProperty("data").GetProperty("access_token").GetString()!;
        }
        return answer;
    }

    /// <summary>"GetUserMobile": takes the new session id and the account id.</summary>
    public async Task<JsonElement> LoadUserAsync(string version = "1.0.0")
    {
        Answer answer = await GameAsync("GetUserMobile", "{\"GameVersion\":" + JsonSerializer.Serialize(version) + "}");
        Assert.Equal(200, answer.Status);
        JsonElement user = answer.Opened();
        SessionId = user.GetProperty("GameSessionId").GetString()!;
        UserId = user.GetProperty("UserID").GetString()!;
        return user;
    }

    /// <summary>
    /// The account id is a parameter, so a test can name any account. The save text becomes an
    /// array of its UTF-8 bytes, and an empty save becomes [].
    /// </summary>
    public static string Report(string userId, int token = 0, int yellow = 0, int heart = 0, string save = "", string memo = "", int level = 0, string? reportId = null) =>
        "{\"UserID\":" + JsonSerializer.Serialize(userId) + ",\"Token\":" + token + ",\"YellowToken\":" + yellow + ",\"Heart\":" + heart +
        ",\"GameSave\":" + TestSeal.ByteArray(save) + ",\"Memo\":" + JsonSerializer.Serialize(memo) + ",\"Level\":" + level +
        (reportId == null ? "" : ",\"ReportId\":" + JsonSerializer.Serialize(reportId)) + "}";

    /// <summary>
    /// UserId is empty until LoadUserAsync has run, so load the user first.
    /// </summary>
    public Task<Answer> ReportAsync(int token = 0, int yellow = 0, int heart = 0, string save = "", string memo = "", int level = 0, string? reportId = null) =>
        GameAsync("UpdateUser", Report(UserId, token, yellow, heart, save, memo, level, reportId));
}
