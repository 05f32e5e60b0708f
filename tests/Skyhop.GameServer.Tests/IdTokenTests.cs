/*
 * Mints signed identity tokens with a key made for the test and checks which ones prove a subject,
 * first on the verifier alone and then through a server's social login. The constructor writes the
 * public key to a file that both read. Token and Claims build a valid token by default, and each
 * case departs from it in one respect. Tokens and verifier share one fixed time, so the results do
 * not depend on the day of the run.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public sealed class IdTokenTests : IDisposable
{
    private const string Issuer = "https://id.example.com";
    private const string Audience = "skyhop-game";
    private static readonly DateTimeOffset Now = new(2026, 12, 24, 12, 0, 0, TimeSpan.Zero);

    private readonly RSA _key = RSA.Create(2048);
    /// <summary>
    /// Its public half is never written to the key file, so a signature made with it cannot be
    /// verified.
    /// </summary>
    private readonly RSA _otherKey = RSA.Create(2048);
    private readonly string _jwks = Path.Combine(Path.GetTempPath(), $"skyhop-jwks-{Guid.NewGuid():N}.json");

    public IdTokenTests()
    {
        // False leaves the private part out; the file gets only modulus and exponent, under the id
        // k1 that Token names by default.
        RSAParameters p = _key.ExportParameters(false);
        File.WriteAllText(_jwks, JsonSerializer.Serialize(new
        {
            keys = new[] { new { kty = "RSA", use = "sig", kid = "k1", alg = "RS256", n = B64(p.Modulus!), e = B64(p.Exponent!) } },
        }));
    }

    public void Dispose()
    {
        File.Delete(_jwks);
        _key.Dispose();
        _otherKey.Dispose();
    }

    /// <summary>
    /// JWTs use the URL form of Base64: no padding, with - and _ in place of + and /.
    /// </summary>
    private static string B64(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// The signature is RSA with SHA-256 over head and body whatever alg says, so the parameter
    /// changes only what the header claims.
    /// </summary>
    private string Token(object payload, string alg = "RS256", string kid = "k1", RSA? signer = null)
    {
        string head = B64(JsonSerializer.SerializeToUtf8Bytes(new { alg, kid, typ = "JWT" }));
        string body = B64(JsonSerializer.SerializeToUtf8Bytes(payload));
        byte[] signature = (signer ?? _key).SignData(Encoding.ASCII.GetBytes(head + "." + body), HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        return head + "." + body + "." + B64(signature);
    }

    /// <summary>
    /// Both times are offsets in seconds from Now: by default the token became valid a minute ago
    /// and ends in ten minutes, while an expIn of -120 makes it end two minutes ago. The audience
    /// is an object so that it can be a string or a list.
    /// </summary>
    private static object Claims(string sub = "g-1", string iss = Issuer, object? aud = null, long expIn = 600, long nbfIn = -60) => new
    {
        iss, aud = aud ?? Audience, sub, exp = Now.ToUnixTimeSeconds() + expIn, nbf = Now.ToUnixTimeSeconds() + nbfIn,
    };

    /// <summary>
    /// The position in the array is the provider number, so only provider 1 is set up, and 0 and 2
    /// are not.
    /// </summary>
    private JwtSocialIdentityVerifier Verifier() => new(
        [null, new SocialProviderSettings { Issuer = Issuer, Audience = Audience, JwksFile = _jwks }, null], new ManualClock(Now));

    public static TheoryData<string, int, string?> Cases() => new()
    {
        // case, provider, expected subject (null: refused)
        { "valid", 1, "g-1" },
        { "audience in a list", 1, "g-1" },
        { "service not set up", 0, null },
        { "other issuer", 1, null },
        { "other audience", 1, null },
        { "expired", 1, null },
        { "not yet valid", 1, null },
        { "signed by another key", 1, null },
        { "unknown key id", 1, null },
        { "alg none", 1, null },
        { "tampered payload", 1, null },
        { "not a token", 1, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task Only_a_token_signed_by_the_service_for_this_game_and_in_date_proves_its_subject(string why, int provider, string? expected)
    {
        // "valid" and "service not set up" both take the default token and differ only in
        // provider. "alg none" joins a header claiming no algorithm to a valid payload and an
        // empty signature; "tampered payload" puts subject g-2 between the header and signature
        // made for g-1.
        string token = why switch
        {
            "audience in a list" => Token(Claims(aud: new[] { "other", Audience })),
            "other issuer" => Token(Claims(iss: "https://evil.example.com")),
            "other audience" => Token(Claims(aud: "another-app")),
            "expired" => Token(Claims(expIn: -120)),
            "not yet valid" => Token(Claims(nbfIn: 600)),
            "signed by another key" => Token(Claims(), signer: _otherKey),
            "unknown key id" => Token(Claims(), kid: "k2"),
            "alg none" => Token(Claims(), alg: "none").Split('.')[0] + "." + Token(Claims()).Split('.')[1] + ".",
            "tampered payload" => string.Join('.', Token(Claims()).Split('.') is var p ? [p[0], B64(JsonSerializer.SerializeToUtf8Bytes(Claims(sub: "g-2"))), p[2]] : []),
            "not a token" => "definitely.not.a-token!",
            _ => Token(Claims()),
        };
        using var verifier = Verifier();
        // A refusal is a null subject, not an exception, so one comparison serves both outcomes.
        Assert.True(expected == await verifier.VerifyAsync(provider, token, CancellationToken.None), why);
    }

    [Fact]
    public async Task A_configured_server_logs_in_the_account_linked_to_a_verified_subject()
    {
        // Gives the server the issuer, audience, key file and clock that Verifier uses, so the
        // same tokens hold here.
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, new ManualClock(Now), null,
            $"Social:Google:Issuer={Issuer}", $"Social:Google:Audience={Audience}", $"Social:Google:JwksFile={_jwks}");
        var account = await server.CreateAccountAsync("", "Gina", "");
        await server.Get<AccountStore>().LinkSocialAsync(account.Id, 1, "g-1", CancellationToken.None);
        var client = new GameClient(server.Http);

        var proven = await client.LoginAsync("SocialLogin", GameClient.Profile(1, "g-1", "Gina", idToken: Token(Claims())));
        Assert.Equal(200, proven.Status);
        // The profile claims g-2 while the token proves g-1, so a valid token alone must not earn
        // the 200 of the linked account.
        var otherId = await client.LoginAsync("SocialLogin", GameClient.Profile(1, "g-2", "Gina", idToken: Token(Claims())));
        Assert.Equal(202, otherId.Status);
    }
}
