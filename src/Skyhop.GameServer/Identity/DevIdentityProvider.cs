using System.Collections.Concurrent;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Skyhop.GameServer.Accounts;

namespace Skyhop.GameServer.Identity;

/// <summary>One service the development identity provider stands in for.</summary>
public sealed record DevIdentityClient(int Provider, string Service, string ClientId, string Title, bool HasEmail);

/// <summary>
/// A small OpenID Connect provider for development, standing in for Facebook, Google and Twitter so that the
/// whole social sign-in runs on one machine: authorization code flow with PKCE (S256), RS256 ID tokens, a user-info
/// endpoint. It is also the verifier of the ID tokens a social login shows: signature, issuer, audience, expiry,
/// and each token once.
/// </summary>
public sealed class DevIdentityProvider : ISocialIdentityVerifier, IDisposable
{
    public static readonly DevIdentityClient[] Clients =
    [
        new(0, "facebook", "skyhop-facebook", "Facebook", true),
        new(1, "google", "skyhop-google", "Google", true),
        new(2, "twitter", "skyhop-twitter", "Twitter", false),
    ];

    /// <summary>How long a code may wait for its exchange.</summary>
    public static readonly TimeSpan CodeLifetime = TimeSpan.FromMinutes(2);
    /// <summary>How long an ID token and its access token hold.</summary>
    public static readonly TimeSpan TokenLifetime = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan ClockSkew = TimeSpan.FromMinutes(1);

    private readonly RSA _key = RSA.Create(2048);
    private readonly ConcurrentDictionary<string, CodeGrant> _codes = new();
    private readonly ConcurrentDictionary<string, (Identity Who, DateTimeOffset Expires)> _accessTokens = new();
    private readonly ConcurrentDictionary<string, DateTimeOffset> _usedTokens = new();
    private readonly TimeProvider _clock;

    public DevIdentityProvider(TimeProvider clock)
    {
        _clock = clock;
        KeyId = Jwt.Base64Url(SHA256.HashData(_key.ExportSubjectPublicKeyInfo()))[..16];
    }

    /// <summary>The issuer of every token: the server's public address followed by "idp".</summary>
    public string Issuer { get; set; } = "";
    public string KeyId { get; }

    public sealed record Identity(string Subject, string Name, string Email, string ClientId);
    private sealed record CodeGrant(Identity Who, string RedirectUri, string CodeChallenge, string Nonce, DateTimeOffset Expires);

    public static DevIdentityClient? ClientById(string clientId) => Array.Find(Clients, c => c.ClientId == clientId);

    /// <summary>
    /// The service's account id for a person signing in with that name or address: the same person always gets
    /// the same id, digits only (as Facebook's, Google's and Twitter's numeric ids).
    /// </summary>
    public static string SubjectFor(DevIdentityClient client, string login)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(client.Service + "\n" + login.Trim().ToLowerInvariant()));
        ulong value = BitConverter.ToUInt64(hash, 0) % 900_000_000_000_000_000UL + 100_000_000_000_000_000UL;
        return value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>A redirect a client may use: a native app's loopback address on any port (RFC 8252), or the server's own pages.</summary>
    public bool IsAllowedRedirect(string redirectUri)
    {
        if (!Uri.TryCreate(redirectUri, UriKind.Absolute, out Uri? uri) || uri.Fragment.Length > 0)
        {
            return false;
        }
        if (uri.Scheme == Uri.UriSchemeHttp && (uri.Host == "127.0.0.1" || uri.Host == "[::1]"))
        {
            return true;
        }
        return Issuer.Length > 0 && redirectUri.StartsWith(Issuer[..^"idp".Length] + "auth/", StringComparison.Ordinal);
    }

    /// <summary>A one-time code for the person who signed in on the provider's page.</summary>
    public string IssueCode(Identity who, string redirectUri, string codeChallenge, string nonce)
    {
        string code = RandomToken();
        _codes[code] = new CodeGrant(who, redirectUri, codeChallenge, nonce, _clock.GetUtcNow() + CodeLifetime);
        return code;
    }

    /// <summary>The ID token and access token for a code, once; null when the code, its client, redirect or verifier do not match.</summary>
    public (string IdToken, string AccessToken)? Exchange(string code, string clientId, string redirectUri, string codeVerifier)
    {
        if (!_codes.TryRemove(code, out CodeGrant? grant) || grant.Expires < _clock.GetUtcNow())
        {
            return null;
        }
        string challenge = Jwt.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(codeVerifier)));
        if (grant.Who.ClientId != clientId || grant.RedirectUri != redirectUri
            || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(challenge), Encoding.ASCII.GetBytes(grant.CodeChallenge)))
        {
            return null;
        }
        DateTimeOffset now = _clock.GetUtcNow();
        var claims = new Dictionary<string, object>
        {
            ["iss"] = Issuer,
            ["sub"] = grant.Who.Subject,
            ["aud"] = clientId,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = (now + TokenLifetime).ToUnixTimeSeconds(),
            ["jti"] = RandomToken(),
            ["name"] = grant.Who.Name,
        };
        if (grant.Nonce.Length > 0)
        {
            claims["nonce"] = grant.Nonce;
        }
        if (grant.Who.Email.Length > 0)
        {
            claims["email"] = grant.Who.Email;
        }
        string accessToken = RandomToken();
        _accessTokens[Hash(accessToken)] = (grant.Who, now + TokenLifetime);
        return (Jwt.Sign(_key, KeyId, claims), accessToken);
    }

    /// <summary>Who an access token of this provider belongs to.</summary>
    public Identity? UserInfo(string accessToken) =>
        _accessTokens.TryGetValue(Hash(accessToken), out var held) && held.Expires >= _clock.GetUtcNow() ? held.Who : null;

    /// <summary>The public key as a JSON web key set.</summary>
    public object KeySet()
    {
        RSAParameters p = _key.ExportParameters(false);
        return new { keys = new[] { new { kty = "RSA", use = "sig", alg = "RS256", kid = KeyId, n = Jwt.Base64Url(p.Modulus), e = Jwt.Base64Url(p.Exponent) } } };
    }

    /// <summary>The account id an ID token of this provider proves for the service, or null; each token proves once.</summary>
    public Task<string?> VerifyAsync(int provider, string idToken, CancellationToken cancel)
    {
        DevIdentityClient? client = Array.Find(Clients, c => c.Provider == provider);
        if (client == null || Jwt.Verify(_key, KeyId, idToken) is not { } claims)
        {
            return Task.FromResult<string?>(null);
        }
        DateTimeOffset now = _clock.GetUtcNow();
        if (Text(claims, "iss") != Issuer || Text(claims, "aud") != client.ClientId
            || Number(claims, "exp") is not { } exp || DateTimeOffset.FromUnixTimeSeconds(exp) + ClockSkew < now
            || Number(claims, "iat") is not { } iat || DateTimeOffset.FromUnixTimeSeconds(iat) - ClockSkew > now
            || Text(claims, "jti") is not { Length: > 0 } jti || Text(claims, "sub") is not { Length: > 0 } subject)
        {
            return Task.FromResult<string?>(null);
        }
        ForgetExpired(now);
        // A token is shown once: a copied token cannot sign in again.
        return Task.FromResult(_usedTokens.TryAdd(jti, DateTimeOffset.FromUnixTimeSeconds(exp) + ClockSkew) ? subject : null);
    }

    private void ForgetExpired(DateTimeOffset now)
    {
        foreach (var (id, until) in _usedTokens)
        {
            if (until < now)
            {
                _usedTokens.TryRemove(id, out _);
            }
        }
        foreach (var (code, grant) in _codes)
        {
            if (grant.Expires < now)
            {
                _codes.TryRemove(code, out _);
            }
        }
        foreach (var (token, held) in _accessTokens)
        {
            if (held.Expires < now)
            {
                _accessTokens.TryRemove(token, out _);
            }
        }
    }

    private static string? Text(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static long? Number(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) ? n : null;

    private static string RandomToken() => Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public void Dispose() => _key.Dispose();
}
