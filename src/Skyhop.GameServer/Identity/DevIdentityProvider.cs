using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;

namespace Skyhop.GameServer.Identity;

/// <summary>One service the development identity provider stands in for.</summary>
public sealed record DevIdentityClient(int Provider, string Service, string ClientId, string Title, bool HasEmail);

/// <summary>
/// A small OpenID Connect provider for development, standing in for Facebook, Google and Twitter so that the
/// whole social sign-in runs on one machine: authorization code flow with PKCE (S256), RS256 ID tokens, a user-info
/// endpoint. It is also the verifier of the ID tokens a social login shows: signature, issuer, audience, expiry,
/// and each token once. Its signing key, codes, access tokens and used token ids live in the database, so every
/// instance of the server signs with the same key and a code issued by one can be exchanged at another.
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

    private readonly RSA _key;
    private readonly Database _database;
    private readonly TimeProvider _clock;

    private DevIdentityProvider(RSA key, Database database, TimeProvider clock)
    {
        _key = key;
        _database = database;
        _clock = clock;
        KeyId = Jwt.Base64Url(SHA256.HashData(_key.ExportSubjectPublicKeyInfo()))[..16];
    }

    /// <summary>The provider with the signing key every instance shares, made and stored by the first to start.</summary>
    public static async Task<DevIdentityProvider> OpenAsync(Database database, string sharedKey, TimeProvider clock, CancellationToken cancel)
    {
        RSA key = await SigningKeys.LoadOrCreateAsync(database, sharedKey, clock, cancel);
        return new DevIdentityProvider(key, database, clock);
    }

    /// <summary>The issuer of every token: the server's public address followed by "idp".</summary>
    public string Issuer { get; set; } = "";
    public string KeyId { get; }

    public sealed record Identity(string Subject, string Name, string Email, string ClientId);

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
    public async Task<string> IssueCodeAsync(Identity who, string redirectUri, string codeChallenge, string nonce, CancellationToken cancel)
    {
        string code = RandomToken();
        long expires = (_clock.GetUtcNow() + CodeLifetime).ToUnixTimeMilliseconds();
        await _database.InTransactionAsync((c, t) => c.Cmd(t,
            "INSERT INTO idp_codes (code_hash, subject, name, email, client_id, redirect_uri, code_challenge, nonce, expires_at) " +
            "VALUES (@h, @s, @n, @e, @c, @r, @ch, @no, @x)",
            ("h", Hash(code)), ("s", who.Subject), ("n", who.Name), ("e", who.Email), ("c", who.ClientId), ("r", redirectUri),
            ("ch", codeChallenge), ("no", nonce), ("x", expires)).ExecAsync(cancel), cancel);
        return code;
    }

    /// <summary>The ID token and access token for a code, once; null when the code, its client, redirect or verifier do not match.</summary>
    public async Task<(string IdToken, string AccessToken)?> ExchangeAsync(string code, string clientId, string redirectUri, string codeVerifier, CancellationToken cancel)
    {
        DateTimeOffset now = _clock.GetUtcNow();
        string accessToken = RandomToken();
        // The code is taken in the same statement that reads it: two exchanges of one code never both succeed.
        var grant = await _database.InTransactionAsync(async (c, t) =>
        {
            var row = await c.Cmd(t,
                "DELETE FROM idp_codes WHERE code_hash = @h RETURNING subject, name, email, client_id, redirect_uri, code_challenge, nonce, expires_at",
                ("h", Hash(code))).FirstAsync(r => (Who: new Identity(r.Text(0), r.Text(1), r.Text(2), r.Text(3)), Redirect: r.Text(4),
                    Challenge: r.Text(5), Nonce: r.Text(6), Expires: r.Long(7)), cancel);
            if (row.Who == null || row.Expires < now.ToUnixTimeMilliseconds())
            {
                return null;
            }
            string challenge = Jwt.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(codeVerifier)));
            if (row.Who.ClientId != clientId || row.Redirect != redirectUri
                || !CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(challenge), Encoding.ASCII.GetBytes(row.Challenge)))
            {
                return null;
            }
            await c.Cmd(t, "INSERT INTO idp_access_tokens (token_hash, subject, name, email, client_id, expires_at) VALUES (@h, @s, @n, @e, @c, @x)",
                ("h", Hash(accessToken)), ("s", row.Who.Subject), ("n", row.Who.Name), ("e", row.Who.Email), ("c", row.Who.ClientId),
                ("x", (now + TokenLifetime).ToUnixTimeMilliseconds())).ExecAsync(cancel);
            return ((Identity Who, string Nonce)?)(row.Who, row.Nonce);
        }, cancel);
        if (grant is not { } g)
        {
            return null;
        }
        var claims = new Dictionary<string, object>
        {
            ["iss"] = Issuer,
            ["sub"] = g.Who.Subject,
            ["aud"] = clientId,
            ["iat"] = now.ToUnixTimeSeconds(),
            ["exp"] = (now + TokenLifetime).ToUnixTimeSeconds(),
            ["jti"] = RandomToken(),
            ["name"] = g.Who.Name,
        };
        if (g.Nonce.Length > 0)
        {
            claims["nonce"] = g.Nonce;
        }
        if (g.Who.Email.Length > 0)
        {
            claims["email"] = g.Who.Email;
        }
        return (Jwt.Sign(_key, KeyId, claims), accessToken);
    }

    /// <summary>Who an access token of this provider belongs to.</summary>
    public Task<Identity?> UserInfoAsync(string accessToken, CancellationToken cancel) =>
        _database.ReadAsync(c => c.Cmd(null, "SELECT subject, name, email, client_id FROM idp_access_tokens WHERE token_hash = @h AND expires_at >= @now",
            ("h", Hash(accessToken)), ("now", _clock.GetUtcNow().ToUnixTimeMilliseconds()))
            .FirstAsync(r => new Identity(r.Text(0), r.Text(1), r.Text(2), r.Text(3)), cancel), cancel);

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
        return FirstUseAsync(jti, DateTimeOffset.FromUnixTimeSeconds(exp) + ClockSkew, subject, cancel);
    }

    /// <summary>A token is shown once: a copied token cannot sign in again, at this instance or any other.</summary>
    private async Task<string?> FirstUseAsync(string jti, DateTimeOffset until, string subject, CancellationToken cancel)
    {
        int added = await _database.InTransactionAsync((c, t) => c.Cmd(t,
            "INSERT INTO idp_used_tokens (jti, expires_at) VALUES (@j, @x) ON CONFLICT (jti) DO NOTHING",
            ("j", jti), ("x", until.ToUnixTimeMilliseconds())).ExecAsync(cancel), cancel);
        return added == 1 ? subject : null;
    }

    private static string? Text(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static long? Number(JsonElement claims, string name) =>
        claims.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long n) ? n : null;

    private static string RandomToken() => Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));

    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));

    public void Dispose() => _key.Dispose();
}
