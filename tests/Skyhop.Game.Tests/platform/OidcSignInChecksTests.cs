/*
 * Exercises two parts of social sign-in: the check of an id token's claims and the loading of
 * provider settings. The token theory hands tokens built here to CheckIdToken with one fixed set
 * of expected values, so a row's outcome depends on its token alone. The settings test writes a
 * temporary file and passes the environment as a lambda, so it neither reads nor changes the
 * variables of the test process.
 */
using System.Text;
using System.Text.Json;

namespace Skyhop.Game.Tests;

public sealed class OidcSignInChecksTests
{
    /// <summary>
    /// Only the middle part depends on the claims; the first and last are constant text. Plain
    /// Base64 becomes the URL-safe form used in tokens by dropping the padding and replacing + and
    /// /.
    /// </summary>
    static string Token(object claims) =>
        "eyJhbGciOiJSUzI1NiJ9." + Convert.ToBase64String(JsonSerializer.SerializeToUtf8Bytes(claims)).TrimEnd('=').Replace('+', '-').Replace('/', '_') + ".c2ln";

    /// <summary>
    /// In whole seconds since 1970, the unit of the exp claim, and worked out at each read so the
    /// rows lie ahead of the clock.
    /// </summary>
    static long InTenMinutes => DateTimeOffset.UtcNow.AddMinutes(10).ToUnixTimeSeconds();

    /// <summary>
    /// A null problem means the token is accepted. The rows that follow change or drop one claim of
    /// the first row, so a refusal can be traced to that claim. A missing exp counts as expired,
    /// just like 1,000,000 seconds, which falls in January 1970. A middle part that is not Base64
    /// gets a different message from a wrong number of parts.
    /// </summary>
    public static TheoryData<string, string?> Tokens => new()
    {
        { Token(new { nonce = "n1", aud = "skyhop-google", iss = "http://idp", exp = InTenMinutes }), null },
        { Token(new { nonce = "other", aud = "skyhop-google", iss = "http://idp", exp = InTenMinutes }), "not made for this sign-in" },
        { Token(new { aud = "skyhop-google", iss = "http://idp", exp = InTenMinutes }), "not made for this sign-in" },
        { Token(new { nonce = "n1", aud = "skyhop-facebook", iss = "http://idp", exp = InTenMinutes }), "another application" },
        { Token(new { nonce = "n1", aud = "skyhop-google", iss = "http://elsewhere", exp = InTenMinutes }), "another provider" },
        { Token(new { nonce = "n1", aud = "skyhop-google", iss = "http://idp", exp = 1_000_000 }), "expired" },
        { Token(new { nonce = "n1", aud = "skyhop-google", iss = "http://idp" }), "expired" },
        { "a.b!@.c", "cannot be read" },
        { "two.parts", "not a signed token" },
        { "", "not a signed token" },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void An_id_token_must_carry_this_sign_ins_nonce_audience_issuer_and_a_live_expiry(string token, string? problem)
    {
        var found = OidcSocialSignIn.CheckIdToken(token, "n1", "skyhop-google", "http://idp");
        if (problem is null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }

    [Fact]
    public void Sign_in_settings_default_to_the_game_servers_development_provider_and_take_the_environment_over_the_file()
    {
        var file = Path.Combine(Path.GetTempPath(), $"signin-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{"google":{"authority":"https://accounts.example.com","clientId":"from-file"},"timeoutSeconds":60}""");
        try
        {
            // The Google id is in both sources and its authority only in the file, which shows
            // that values are merged one by one and not provider by provider.
            var env = new Dictionary<string, string?> { ["SKYHOP_SIGNIN_GOOGLE_CLIENT_ID"] = "from-env", ["SKYHOP_SIGNIN_TWITTER_AUTHORITY"] = "http://plain.example/idp" };
            var settings = SignInSettings.Load(file, name => env.GetValueOrDefault(name), "http://127.0.0.1:5080/");
            // Facebook is in neither source, so its authority is built from the server address,
            // whose trailing slash must not be doubled.
            Assert.Equal(new SignInService("http://127.0.0.1:5080/idp", "skyhop-facebook"), settings.For(LoginServiceType.FB));
            Assert.Equal(new SignInService("https://accounts.example.com", "from-env"), settings.For(LoginServiceType.GG));
            // Plain http to another machine would send the player's sign-in in the clear: the default stays.
            Assert.Equal("http://127.0.0.1:5080/idp", settings.For(LoginServiceType.TWITTER).Authority);
            Assert.Equal(TimeSpan.FromSeconds(60), settings.Timeout);

            // A file that does not parse must not throw: loading goes on with the defaults.
            File.WriteAllText(file, "{ not json");
            Assert.Equal("skyhop-google", SignInSettings.Load(file, _ => null, "http://127.0.0.1:5080/").For(LoginServiceType.GG).ClientId);
        }
        finally { File.Delete(file); }
    }
}
