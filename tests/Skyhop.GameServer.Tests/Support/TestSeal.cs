/*
 * Seals and opens the encrypted envelope and builds the records that travel in it. On the way out,
 * Inner or Tracking makes the JSON, Seal encrypts and signs it, and Body writes the Base64 text as
 * an array of byte values. Open reverses Seal for the server's answers. Both directions must agree
 * on the key and on what the MAC covers.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Skyhop.GameServer.Tests.Support;

/// <summary>The game's side of the envelope, written here on its own so the tests check the server against it.</summary>
public static class TestSeal
{
    /// <summary>
    /// AES takes the UTF-8 bytes directly, so a key must be 16, 24 or 32 bytes long; these 32
    /// select AES-256.
    /// </summary>
    public const string Key = "skyhop-dev-shared-key-0123456789";

    public static string Seal(string plain, string key = Key)
    {
        byte[] k = Encoding.UTF8.GetBytes(key);
        // A new IV per call makes equal texts seal differently, so compare opened texts, not
        // envelopes.
        byte[] iv = RandomNumberGenerator.GetBytes(16);
        using var aes = Aes.Create();
        aes.Key = k;
        string ivText = Convert.ToBase64String(iv);
        string value = Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(plain), iv));
        // The MAC covers the Base64 texts, IV first and then value, not the raw bytes, and is
        // written in lower-case hex. Open has to repeat exactly this.
        string mac = Convert.ToHexString(HMACSHA256.HashData(k, Encoding.UTF8.GetBytes(ivText + value))).ToLowerInvariant();
        string json = "{\"iv\":\"" + ivText + "\",\"value\":\"" + value + "\",\"mac\":\"" + mac + "\"}";
        return Convert.ToBase64String(Encoding.UTF8.GetBytes(json));
    }

    public static string Open(string envelope, string key = Key)
    {
        byte[] k = Encoding.UTF8.GetBytes(key);
        using var doc = JsonDocument.Parse(Convert.FromBase64String(envelope));
        string iv = doc.RootElement.GetProperty("iv").GetString()!;
        string value = doc.RootElement.GetProperty("value").GetString()!;
        string mac = doc.RootElement.GetProperty("mac").GetString()!;
        string expected = Convert.ToHexString(HMACSHA256.HashData(k, Encoding.UTF8.GetBytes(iv + value))).ToLowerInvariant();
        // Checked before decryption, so a wrong key or altered text shows up as a failed assertion
        // and not as a padding error.
        Assert.Equal(expected, mac);
        using var aes = Aes.Create();
        aes.Key = k;
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(value), Convert.FromBase64String(iv)));
    }

    /// <summary>The outer body: {"Data":[…]} holding the character codes of the envelope.</summary>
    public static string Body(string innerJson, string key = Key) => BytesRecord(Encoding.UTF8.GetBytes(Seal(innerJson, key)));

    /// <summary>
    /// Bytes are written as decimal numbers: 65 and 66 give {"Data":[65,66]}.
    /// </summary>
    public static string BytesRecord(byte[] bytes) => "{\"Data\":[" + string.Join(",", bytes) + "]}";

    /// <summary>
    /// "{}" becomes [123,125], and an empty text becomes [].
    /// </summary>
    public static string ByteArray(string text) => "[" + string.Join(",", Encoding.UTF8.GetBytes(text)) + "]";

    /// <summary>The inner record of an ordinary request, keys in the game's order.</summary>
    public static string Inner(string eventName, string session, long eventTime, string? dataJson) =>
        "{\"AuthToken\":\"\",\"GameSessionId\":" + JsonSerializer.Serialize(session) + ",\"EventName\":" + JsonSerializer.Serialize(eventName) +
        ",\"EventTime\":" + eventTime + ",\"Data\":" + (dataJson == null ? "[]" : ByteArray(dataJson)) + "}";

    /// <summary>The inner record of an analytics event.</summary>
    public static string Tracking(string session, int eventId, long eventTime, string parameters) =>
        "{\"EventName\":\"GameAnalytics\",\"EventTime\":" + eventTime + ",\"GameSessionId\":" + JsonSerializer.Serialize(session) +
        ",\"EventID\":" + eventId + ",\"Data\":" + ByteArray(parameters) + "}";
}
