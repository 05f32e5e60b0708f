/*
 * Walks the development identity provider through real HTTP requests, then checks its tokens
 * against the provider's own verification and the game's social login. AuthorizeUrl builds the
 * request, SignInOnPageAsync submits the page's form and hands back the redirect, and
 * ExchangeAsync trades the code found there for tokens; NativeSignInAsync chains the three. The
 * verifier from Pkce has to be kept from start to end, because the authorize request carries just
 * its hash and the exchange must show the verifier itself. Every test starts its own server, so
 * accounts, codes and spent tokens do not carry over.
 */
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Identity;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

/// <summary>The development identity provider as a native app and a browser use it: pages, redirects, code exchange, and the login it proves.</summary>
public sealed class IdentityProviderTests
{
    /// <summary>
    /// Nothing has to listen on this port: the browser does not follow redirects, so the address is
    /// compared and its query read, but not contacted.
    /// </summary>
    private const string Loopback = "http://127.0.0.1:50123/callback";

    /// <summary>
    /// Pairs the name used in client ids and paths with the number that the game's profile and the
    /// account store use for the same service.
    /// </summary>
    private static readonly (string Service, int Type)[] Services = [("facebook", 0), ("google", 1), ("twitter", 2)];

    /// <summary>A browser that does not follow redirects, so each step can be looked at.</summary>
    private static HttpClient Browser(TestServer server) =>
        new(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false }) { BaseAddress = server.Host.Address };

    /// <summary>
    /// The hash is taken over the verifier's ASCII text, not over the 32 random bytes behind it;
    /// hashing the bytes would give a challenge that no exchange could match.
    /// </summary>
    private static (string Verifier, string Challenge) Pkce()
    {
        string verifier = Jwt.Base64Url(RandomNumberGenerator.GetBytes(32));
        return (verifier, Jwt.Base64Url(SHA256.HashData(Encoding.ASCII.GetBytes(verifier))));
    }

    /// <summary>
    /// The defaults make a complete, acceptable request, so a test that spoils one argument knows
    /// which one caused the refusal. The path is relative and resolves against the browser's base
    /// address.
    /// </summary>
    private static string AuthorizeUrl(string clientId, string redirect, string challenge, string state = "s1", string nonce = "n1", string method = "S256") =>
        IdentityEndpoints.WithQuery("idp/authorize", ("client_id", clientId), ("redirect_uri", redirect), ("response_type", "code"),
            ("scope", "openid profile email"), ("state", state), ("nonce", nonce), ("code_challenge", challenge), ("code_challenge_method", method));

    /// <summary>Fills and sends the provider's sign-in page the way a person would; answers where the browser is sent next.</summary>
    private static async Task<Uri> SignInOnPageAsync(HttpClient browser, string pageUrl, string name, string email, string decision = "allow")
    {
        // GetStringAsync throws on an error status, so a page that was refused fails here and not
        // in the form handling below.
        string page = await browser.GetStringAsync(pageUrl);
        // The hidden fields carry the authorize request over to the post. The pattern depends on
        // the exact order and quoting of the attributes, and the values are decoded because markup
        // escapes characters such as an ampersand.
        var fields = Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")
            .Select(m => new KeyValuePair<string, string>(m.Groups[1].Value, WebUtility.HtmlDecode(m.Groups[2].Value))).ToList();
        fields.Add(new("name", name));
        fields.Add(new("email", email));
        fields.Add(new("decision", decision));
        using var answer = await browser.PostAsync("idp/authorize", new FormUrlEncodedContent(fields));
        // The post redirects for a denied sign-in as well as for an allowed one; callers tell them
        // apart by the query of the returned address.
        Assert.Equal(HttpStatusCode.Redirect, answer.StatusCode);
        return answer.Headers.Location!;
    }

    /// <summary>
    /// Splits at the first equals sign only, so "a=b=c" gives a the value "b=c", and a key without
    /// a sign gets an empty value. A key that occurs twice makes ToDictionary throw, which fails
    /// the test.
    /// </summary>
    private static Dictionary<string, string> Query(Uri uri) =>
        uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split('=', 2))
            .ToDictionary(p => Uri.UnescapeDataString(p[0]), p => Uri.UnescapeDataString(p.Length > 1 ? p[1] : ""));

    /// <summary>
    /// The status is not checked, so the same method serves refused exchanges, whose body holds an
    /// "error" property in place of the tokens.
    /// </summary>
    private static async Task<JsonElement> ExchangeAsync(HttpClient browser, string clientId, string code, string verifier, string redirect = Loopback)
    {
        using var answer = await browser.PostAsync("idp/token", new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["grant_type"] = "authorization_code", ["code"] = code, ["client_id"] = clientId, ["redirect_uri"] = redirect, ["code_verifier"] = verifier,
        }));
        // Clone copies the element out of its document, so it can be used without keeping the
        // document's buffers.
        return JsonDocument.Parse(await answer.Content.ReadAsStringAsync()).RootElement.Clone();
    }

    /// <summary>A whole native sign-in: the ID token and the access token.</summary>
    private static async Task<(string IdToken, string AccessToken)> NativeSignInAsync(HttpClient browser, string service, string name, string email)
    {
        var (verifier, challenge) = Pkce();
        Uri back = await SignInOnPageAsync(browser, AuthorizeUrl("skyhop-" + service, Loopback, challenge, nonce: "nonce-" + name), name, email);
        Assert.StartsWith(Loopback, back.ToString());
        // The state must come back as it was sent: a native app uses it to match the redirect to
        // its own request.
        Assert.Equal("s1", Query(back)["state"]);
        JsonElement tokens = await ExchangeAsync(browser, "skyhop-" + service, Query(back)["code"], verifier);
        return (tokens.GetProperty("id_token").GetString()!, tokens.GetProperty("access_token").GetString()!);
    }

    /// <summary>
    /// For each service this runs one account's whole path: a login that finds no account, the web
    /// sign-up that links it, and a login that succeeds.
    /// </summary>
    [Theory, SqliteData]
    public async Task Each_service_signs_in_an_unknown_account_is_sent_to_sign_up_and_then_logs_in(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        using var browser = Browser(server);
        var game = new GameClient(server.Http);
        foreach (var (service, type) in Services)
        {
            // Twitter signs in with an empty email, so the path is also proved for an account that
            // has none.
            string email = service == "twitter" ? "" : $"ann@{service}.example";
            var (idToken, accessToken) = await NativeSignInAsync(browser, service, "Ann " + service, email);

            // The profile the game sends comes from the ID token and the user-info endpoint.
            using var info = new HttpRequestMessage(HttpMethod.Get, "idp/userinfo") { Headers = { { "Authorization", "Bearer " + accessToken } } };
            var user = JsonDocument.Parse(await (await browser.SendAsync(info)).Content.ReadAsStringAsync()).RootElement;
            string subject = user.GetProperty("sub").GetString()!;
            Assert.Matches("^[0-9]+$", subject);
            Assert.Equal("Ann " + service, user.GetProperty("name").GetString());

            // The token is genuine but no account is linked to the subject yet. That answers 202
            // with error type 0, not a failure.
            var unknown = await game.LoginAsync("SocialLogin", GameClient.Profile(type, subject, "Ann", email, idToken: idToken));
            Assert.Equal(202, unknown.Status);
            Assert.Equal(0, unknown.ErrorType);

            // The sign-up page proves the account by its own sign-in, then links it.
            using var start = await browser.GetAsync($"auth/{service}/start");
            Assert.Equal(HttpStatusCode.Redirect, start.StatusCode);
            // The start address answers with the provider's sign-in page as a redirect; its path
            // and query are enough, since the browser already has the server as its base.
            Uri callback = await SignInOnPageAsync(browser, start.Headers.Location!.PathAndQuery.TrimStart('/'), "Ann " + service, email);
            Assert.Equal($"/auth/{service}/callback", callback.AbsolutePath);
            string form = await browser.GetStringAsync(callback.PathAndQuery.TrimStart('/'));
            // The callback page holds the ID token from its own code exchange in a form field, and
            // posting that field back is what proves the account at sign-up.
            string proof = WebUtility.HtmlDecode(Regex.Match(form, "name=\"id_token\" value=\"([^\"]+)\"").Groups[1].Value);
            using var signup = await browser.PostAsync($"auth/{service}", new FormUrlEncodedContent(new Dictionary<string, string> { ["name"] = "Ann", ["id_token"] = proof }));
            Assert.Equal(HttpStatusCode.OK, signup.StatusCode);
            // Looks the account up by the subject of the first, native sign-in, so it also shows
            // that the provider gives the same person the same subject both times.
            Assert.NotNull(await server.Get<AccountStore>().FindBySocialAsync(type, subject, CancellationToken.None));

            // An ID token proves an account once, so the second login brings a fresh one instead
            // of the token sent before sign-up.
            var (again, _) = await NativeSignInAsync(browser, service, "Ann " + service, email);
            var login = await game.LoginAsync("SocialLogin", GameClient.Profile(type, subject, "Ann", email, idToken: again));
            Assert.Equal(200, login.Status);
            Assert.True(login.Json().GetProperty("data").GetProperty("access_token").GetString()!.Length > 20);
        }
    }

    [Fact]
    public async Task A_forged_replayed_misaddressed_or_expired_token_proves_nothing()
    {
        // A clock set by hand lets the token expire without waiting.
        var clock = new ManualClock(DateTimeOffset.Parse("2026-12-24T12:00:00Z"));
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, clock);
        using var browser = Browser(server);
        var idp = server.Get<DevIdentityProvider>();

        var (token, _) = await NativeSignInAsync(browser, "google", "Gus", "gus@example.com");
        string[] parts = token.Split('.');
        // Changes the name in the payload and keeps the old header and signature, so the signature
        // no longer fits the content.
        string tampered = parts[0] + "." + Jwt.Base64Url(Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(Jwt.FromBase64Url(parts[1])).Replace("Gus", "Eve"))) + "." + parts[2];
        using var otherKey = RSA.Create(2048);
        // Carries the same claims and key id as the genuine token but is signed with another key,
        // which leaves the signature as the thing to refuse it by.
        string foreign = Jwt.Sign(otherKey, idp.KeyId, JsonSerializer.Deserialize<Dictionary<string, object>>(Jwt.FromBase64Url(parts[1]))!);

        Assert.Null(await idp.VerifyAsync(1, tampered, default));
        Assert.Null(await idp.VerifyAsync(1, foreign, default));
        Assert.Null(await idp.VerifyAsync(0, token, default));           // a Google token does not prove a Facebook account
        // Comes after the three refusals on purpose: it shows that they did not use the token up.
        Assert.NotNull(await idp.VerifyAsync(1, token, default));
        Assert.Null(await idp.VerifyAsync(1, token, default));           // and proves once

        // Needs a new token, since the first is spent and would be refused for that reason instead
        // of its age.
        var (late, _) = await NativeSignInAsync(browser, "google", "Gus", "gus@example.com");
        // Goes two minutes past the lifetime, so the check does not sit on the exact boundary.
        clock.Advance(DevIdentityProvider.TokenLifetime + TimeSpan.FromMinutes(2));
        Assert.Null(await idp.VerifyAsync(1, late, default));
    }

    [Fact]
    public async Task The_sign_in_page_refuses_strangers_and_the_exchange_holds_to_its_code()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        using var browser = Browser(server);
        var (verifier, challenge) = Pkce();

        // An unknown application or a return address off this machine gets a page, not a redirect.
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync(AuthorizeUrl("someone-else", Loopback, challenge))).StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, (await browser.GetAsync(AuthorizeUrl("skyhop-google", "http://evil.example/cb", challenge))).StatusCode);
        // A request without PKCE goes back with its error.
        using var plain = await browser.GetAsync(AuthorizeUrl("skyhop-google", Loopback, challenge, method: "plain"));
        Assert.Equal("invalid_request", Query(plain.Headers.Location!)["error"]);
        // Cancel on the page is access_denied.
        Uri denied = await SignInOnPageAsync(browser, AuthorizeUrl("skyhop-google", Loopback, challenge), "Dee", "", decision: "deny");
        Assert.Equal("access_denied", Query(denied)["error"]);

        // Allows the sign-in this time, to get a real code for the failing exchanges.
        Uri back = await SignInOnPageAsync(browser, AuthorizeUrl("skyhop-google", Loopback, challenge), "Dee", "");
        string code = Query(back)["code"];
        // The code, client and address are right, but the verifier belongs to a different, freshly
        // made pair.
        Assert.Equal("invalid_grant", (await ExchangeAsync(browser, "skyhop-google", code, Pkce().Verifier)).GetProperty("error").GetString());
        // A failed exchange uses the code up too.
        Assert.Equal("invalid_grant", (await ExchangeAsync(browser, "skyhop-google", code, verifier)).GetProperty("error").GetString());

        // The first code is used up, so a second is needed to test the client id alone: the
        // verifier is right, but the code was issued to another application.
        Uri second = await SignInOnPageAsync(browser, AuthorizeUrl("skyhop-google", Loopback, challenge), "Dee", "");
        Assert.Equal("invalid_grant", (await ExchangeAsync(browser, "skyhop-facebook", Query(second)["code"], verifier)).GetProperty("error").GetString());
    }
}
