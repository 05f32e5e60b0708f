/*
 * Plays one game client against the server over HTTP. Inner wraps a payload in a JSON event, Seal
 * encrypts and signs it, and PostAsync sends the result. LoginAsync or UseToken must supply the
 * token before LoadUserAsync, and LoadUserAsync must have succeeded before ReportAsync, because
 * reports carry the session and user ids it stores. The public calls hand back the HTTP status
 * instead of throwing on a refusal, so the benchmark can count failures.
 */
using System.Net.Http.Headers;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Skyhop.ServerLoad;

/// <summary>The game's side of the protocol, as a load client speaks it: sealed bodies, bearer token, session id.</summary>
public sealed class LoadClient(HttpClient http, string key)
{
    /// <summary>
    /// Starts at the wall clock and goes up by one per message, so two messages made in the same
    /// millisecond still carry different, rising event times.
    /// </summary>
    private long _clock = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    public string Token { get; private set; } = "";
    /// <summary>
    /// The first LoadUserAsync sends "-1" because no session exists yet; its answer replaces the
    /// value.
    /// </summary>
    public string SessionId { get; private set; } = "-1";
    public string UserId { get; private set; } = "";

    /// <summary>Takes an access token handed out without the login (the scaling benchmark makes its players directly).</summary>
    public void UseToken(string token) => Token = token;

    public async Task<int> LoginAsync(string email, string password)
    {
        string profile = JsonSerializer.Serialize(new { Status = 1, ProfileType = 3, ID = "", Username = "", Email = email, Message = "", Password = password, Ip = "" });
        var (status, body) = await PostAsync("api/auth/skyhop", Inner("EmailLogin", "", profile), withToken: false);
        if (status == 200)
        {
            Token = JsonDocument.Parse(body).RootElement.GetProperty("data").GetProperty("access_token").GetString()!;
        }
        return status;
    }

    public async Task<int> LoadUserAsync()
    {
        var (status, body) = await PostAsync("api/game/skyhop", Inner("GetUserMobile", SessionId, "{\"GameVersion\":\"1.0.0\"}"));
        if (status == 200)
        {
            // Unlike the login answer, which is plain JSON, this body is a sealed envelope and
            // must be opened before it can be parsed.
            using var user = JsonDocument.Parse(Open(body));
            SessionId = user.RootElement.GetProperty("GameSessionId").GetString()!;
            UserId = user.RootElement.GetProperty("UserID").GetString()!;
        }
        return status;
    }

    public async Task<int> ReportAsync(int token, string reportId, string save)
    {
        string report = JsonSerializer.Serialize(new
        {
            UserID = UserId, Token = token, YellowToken = 0, Heart = 0, GameSave = Encoding.ASCII.GetBytes(save).Select(b => (int)b).ToArray(),
            Memo = "Token from play", Level = 3, ReportId = reportId,
        });
        return (await PostAsync("api/game/skyhop", Inner("UpdateUser", SessionId, report))).Status;
    }

    /// <summary>
    /// The bytes are widened to int because System.Text.Json writes a byte[] as one base64 string,
    /// but an int[] as an array of numbers.
    /// </summary>
    private string Inner(string eventName, string session, string data) => JsonSerializer.Serialize(new
    {
        AuthToken = "", GameSessionId = session, EventName = eventName, EventTime = Interlocked.Increment(ref _clock),
        Data = Encoding.UTF8.GetBytes(data).Select(b => (int)b).ToArray(),
    });

    private async Task<(int Status, string Body)> PostAsync(string path, string inner, bool withToken = true)
    {
        // The sealed text travels as a list of its byte values: text beginning "ey" is sent as
        // [101,121,…].
        string body = "{\"Data\":[" + string.Join(",", Encoding.UTF8.GetBytes(Seal(inner))) + "]}";
        using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
        if (withToken)
        {
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", Token);
        }
        using var response = await http.SendAsync(request);
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    private string Seal(string plain)
    {
        byte[] k = Encoding.UTF8.GetBytes(key);
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        // AES accepts only 16, 24 or 32 bytes here, so a key of another UTF-8 length throws.
        aes.Key = k;
        string ivText = Convert.ToBase64String(iv);
        string value = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv));
        // The MAC is taken over the base64 texts, iv first and then value, not over the raw bytes;
        // changing the order or the encoding changes the result.
        string mac = Convert.ToHexStringLower(HMACSHA256.HashData(k, Encoding.UTF8.GetBytes(ivText + value)));
        return Convert.ToBase64String(Encoding.UTF8.GetBytes($"{{\"iv\":\"{ivText}\",\"value\":\"{value}\",\"mac\":\"{mac}\"}}"));
    }

    private string Open(string envelope)
    {
        using var doc = JsonDocument.Parse(Convert.FromBase64String(envelope));
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Encoding.UTF8.GetString(aes.DecryptCbc(
            Convert.FromBase64String(doc.RootElement.GetProperty("value").GetString()!),
            Convert.FromBase64String(doc.RootElement.GetProperty("iv").GetString()!)));
    }
}
