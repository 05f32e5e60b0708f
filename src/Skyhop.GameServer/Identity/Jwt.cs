/*
 * Builds and checks compact RS256 tokens, with a base64url encoder that the sign-up sign-in also
 * uses for its random values and PKCE challenge. Sign joins the encoded header and claims and
 * signs that text. Verify accepts a token only if its algorithm, key id and signature match, then
 * hands back the claims without judging expiry, issuer or audience, which are left to the caller.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Skyhop.GameServer.Identity;

/// <summary>JSON web tokens signed with RS256: made by the development identity provider and checked when a login shows one.</summary>
public static class Jwt
{
    /// <summary>header.payload.signature, each part base64url.</summary>
    public static string Sign(RSA key, string keyId, Dictionary<string, object> claims)
    {
        string header = Base64Url(JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, string> { ["alg"] = "RS256", ["typ"] = "JWT", ["kid"] = keyId }));
        string payload = Base64Url(JsonSerializer.SerializeToUtf8Bytes(claims));
        byte[] signature = key.SignData(Encoding.ASCII.GetBytes(header + "." + payload), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return header + "." + payload + "." + Base64Url(signature);
    }

    /// <summary>The token's claims when its RS256 signature holds under <paramref name="key"/>; null for anything else.</summary>
    public static JsonElement? Verify(RSA key, string keyId, string token)
    {
        try
        {
            string[] parts = token.Split('.');
            if (parts.Length != 3 || token.Length > 16 * 1024)
            {
                return null;
            }
            using JsonDocument header = JsonDocument.Parse(FromBase64Url(parts[0]));
            // Algorithm and key id are pinned before the signature is looked at, so the token
            // cannot choose how it is checked.
            if (header.RootElement.ValueKind != JsonValueKind.Object
                || !header.RootElement.TryGetProperty("alg", out JsonElement alg) || alg.GetString() != "RS256"
                || !header.RootElement.TryGetProperty("kid", out JsonElement kid) || kid.GetString() != keyId)
            {
                return null;
            }
            if (!key.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), FromBase64Url(parts[2]), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                return null;
            }
            using JsonDocument payload = JsonDocument.Parse(FromBase64Url(parts[1]));
            // Clone is needed because the document is disposed on return and its elements die with
            // it.
            return payload.RootElement.ValueKind == JsonValueKind.Object ? payload.RootElement.Clone() : null;
        }
        catch (Exception e) when (e is FormatException or JsonException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    public static string Base64Url(ReadOnlySpan<byte> bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static byte[] FromBase64Url(string text)
    {
        string padded = text.Replace('-', '+').Replace('_', '/');
        // Restores the padding that Base64Url strips: 43 characters leave remainder 3 and get one
        // '='. Remainder 1 fits no whole number of bytes; Verify turns that exception into null.
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", 0 => "", _ => throw new FormatException("not base64url") };
        return Convert.FromBase64String(padded);
    }
}
