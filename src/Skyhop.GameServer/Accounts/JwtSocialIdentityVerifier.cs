/*
 * Decides whether a social login's ID token holds and answers with the account id inside it, or
 * null. VerifyAsync takes the token apart, has KeysAsync supply the provider's public keys, checks
 * the signature with the key the header names, and then judges the claims. KeysAsync keeps one
 * parsed key set per provider in _keys and loads it under the _loading semaphore, so the cache
 * only helps while one instance is reused. TryJson, Text and Base64Url answer false or null for
 * values of the wrong form, which VerifyAsync turns into a refusal.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Skyhop.GameServer.Accounts;

/// <summary>
/// Checks OpenID Connect ID tokens (compact JWS, RS256) of the configured social services: signature by a key of
/// the service's key set, issuer, audience, expiry and not-before (with a minute of clock skew); the proven id is
/// the token's "sub". Any fault of the token gives null, never an exception.
/// </summary>
public sealed class JwtSocialIdentityVerifier : ISocialIdentityVerifier, IDisposable
{
    private static readonly TimeSpan Skew = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan KeySetLifetime = TimeSpan.FromHours(1);

    private readonly SocialProviderSettings?[] _providers;
    private readonly TimeProvider _clock;
    /// <summary>
    /// Running into this timeout surfaces as a TaskCanceledException, which KeysAsync treats like
    /// any other failed load.
    /// </summary>
    private readonly HttpClient _http = new() { Timeout = TimeSpan.FromSeconds(10) };
    /// <summary>
    /// Indexed like _providers. A slot is null until the first good load and is afterwards only
    /// replaced by a newer set, so a failed reload still has the old keys to offer.
    /// </summary>
    private readonly (Dictionary<string, RSAParameters> Keys, DateTimeOffset Loaded)?[] _keys;
    private readonly SemaphoreSlim _loading = new(1, 1);

    /// <param name="providers">Settings by login type: 0 Facebook, 1 Google, 2 Twitter; null or unconfigured entries prove nothing.</param>
    public JwtSocialIdentityVerifier(IReadOnlyList<SocialProviderSettings?> providers, TimeProvider clock)
    {
        _providers = [.. providers];
        _keys = new (Dictionary<string, RSAParameters>, DateTimeOffset)?[_providers.Length];
        _clock = clock;
    }

    public static readonly string[] ServiceNames = ["Facebook", "Google", "Twitter"];

    public async Task<string?> VerifyAsync(int provider, string idToken, CancellationToken cancel)
    {
        // The range check must come before the array is indexed. A token of 16384 characters
        // passes, one of 16385 is refused before any parsing.
        if (provider < 0 || provider >= _providers.Length || _providers[provider] is not { IsConfigured: true } settings || idToken.Length > 16 * 1024)
        {
            return null;
        }
        string[] parts = idToken.Split('.');
        if (parts.Length != 3 || !TryJson(parts[0], out JsonElement header) || !TryJson(parts[1], out JsonElement payload) ||
            Base64Url(parts[2]) is not { } signature)
        {
            return null;
        }
        // The algorithm is fixed here, so the header cannot choose another one, such as "none" or
        // an HMAC keyed with the public key.
        if (Text(header, "alg") != "RS256" || Text(header, "kid") is not { } kid)
        {
            return null;
        }
        Dictionary<string, RSAParameters>? keys = await KeysAsync(provider, settings, cancel);
        if (keys == null || !keys.TryGetValue(kid, out RSAParameters key))
        {
            return null;
        }
        try
        {
            using var rsa = RSA.Create();
            rsa.ImportParameters(key);
            // The signature covers the two encoded parts exactly as received, joined by their dot;
            // JSON written out again could differ in bytes and fail.
            if (!rsa.VerifyData(Encoding.ASCII.GetBytes(parts[0] + "." + parts[1]), signature, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1))
            {
                return null;
            }
        }
        catch (CryptographicException)
        {
            return null;
        }
        long now = _clock.GetUtcNow().ToUnixTimeSeconds();
        // "aud" may be a single string or an array; in an array one matching string is enough and
        // other entries are ignored.
        bool audienceOk = payload.TryGetProperty("aud", out JsonElement aud) &&
            (aud.ValueKind == JsonValueKind.String ? aud.GetString() == settings.Audience
                : aud.ValueKind == JsonValueKind.Array && aud.EnumerateArray().Any(a => a.ValueKind == JsonValueKind.String && a.GetString() == settings.Audience));
        // "exp" is required, "nbf" optional. With now = 1000, an exp of 940 still passes and 939
        // is refused; an nbf of 1060 passes and 1061 is refused.
        if (Text(payload, "iss") != settings.Issuer || !audienceOk ||
            Number(payload, "exp") is not { } exp || exp + (long)Skew.TotalSeconds < now ||
            (Number(payload, "nbf") is { } nbf && nbf - (long)Skew.TotalSeconds > now))
        {
            return null;
        }
        return Text(payload, "sub") is { Length: > 0 and <= 256 } subject ? subject : null;
    }

    private async Task<Dictionary<string, RSAParameters>?> KeysAsync(int provider, SocialProviderSettings settings, CancellationToken cancel)
    {
        // Without an address the set is read from file once and kept for the life of this object.
        // With one, it serves until it is an hour old by _clock.
        if (_keys[provider] is { } cached && (settings.JwksUrl.Length == 0 || _clock.GetUtcNow() - cached.Loaded < KeySetLifetime))
        {
            return cached.Keys;
        }
        await _loading.WaitAsync(cancel);
        try
        {
            string? json = null;
            try
            {
                json = settings.JwksFile.Length > 0
                    ? await File.ReadAllTextAsync(settings.JwksFile, cancel)
                    : await _http.GetStringAsync(settings.JwksUrl, cancel);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException)
            {
                // An unreachable source falls back to the last good set, or null if there was
                // none. Loaded stays unchanged, so the next call tries again.
                return _keys[provider]?.Keys;
            }
            var keys = ReadKeySet(json);
            if (keys != null)
            {
                _keys[provider] = (keys, _clock.GetUtcNow());
            }
            return keys ?? _keys[provider]?.Keys;
        }
        finally
        {
            _loading.Release();
        }
    }

    /// <summary>The RSA signing keys of a JSON Web Key Set by "kid"; null when the text is not a key set.</summary>
    internal static Dictionary<string, RSAParameters>? ReadKeySet(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (!doc.RootElement.TryGetProperty("keys", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var keys = new Dictionary<string, RSAParameters>(StringComparer.Ordinal);
            foreach (JsonElement k in list.EnumerateArray())
            {
                // An entry that fails a condition is left out and the rest still count. "use" may
                // be absent, but if it is a string it must be "sig".
                if (Text(k, "kty") == "RSA" && Text(k, "kid") is { } kid && Base64Url(Text(k, "n") ?? "") is { Length: > 0 } n &&
                    Base64Url(Text(k, "e") ?? "") is { Length: > 0 } e && Text(k, "use") is null or "sig")
                {
                    keys[kid] = new RSAParameters { Modulus = n, Exponent = e };
                }
            }
            return keys;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryJson(string part, out JsonElement element)
    {
        element = default;
        if (Base64Url(part) is not { } bytes)
        {
            return false;
        }
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return false;
            }
            // The clone outlives the document, which is disposed on return; the element itself
            // would then be unusable.
            element = doc.RootElement.Clone();
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static long? Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long n) ? n : null;

    private static byte[]? Base64Url(string text)
    {
        string padded = text.Replace('-', '+').Replace('_', '/');
        // Base64url drops the padding that FromBase64String demands: 6 characters get "==", 7 get
        // "=". A remainder of 1 gets none and ends in the FormatException below.
        padded += (padded.Length % 4) switch { 2 => "==", 3 => "=", _ => "" };
        try
        {
            return Convert.FromBase64String(padded);
        }
        catch (FormatException)
        {
            return null;
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        _loading.Dispose();
    }
}
