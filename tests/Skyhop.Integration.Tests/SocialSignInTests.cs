/*
 * Exercises OidcSocialSignIn against the identity provider that the game server hosts for
 * development. Most tests call the static SignInAsync with a Browser callback, which fetches the
 * provider's page, posts its form and requests the redirect address so that the waiting kit gets
 * its answer. One test drives a kit instance through Login and Cancel instead, stepping a
 * HeadlessHost until the outcome arrives. xUnit builds a new instance of the class for each test
 * case, so each has its own server and folder.
 */
using System.Net;
using System.Text.RegularExpressions;
using Skyhop.Game;
using Skyhop.GameServer;
using Skyhop.GameServer.Accounts;

namespace Skyhop.Integration.Tests;

/// <summary>
/// The desktop sign-in kit against the game server's development identity provider: the test plays the
/// player's browser, fetching the provider's page, filling it in and following the redirect back to the kit.
/// </summary>
public sealed class SocialSignInTests : IAsyncLifetime
{
    readonly string folder = Directory.CreateTempSubdirectory("skyhop-signin-").FullName;
    GameServerHost server = null!;

    public async Task InitializeAsync() =>
        server = await GameServerHost.StartAsync(["--urls", "http://127.0.0.1:0", "--data-dir", folder]);

    public async Task DisposeAsync()
    {
        // The server goes first, because the delete below does not catch errors and would fail on
        // files still in use.
        await server.DisposeAsync();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>A browser that signs in on the provider's page (or cancels there) and follows the redirect back.</summary>
    static Action<string> Browser(string name, string email, string decision = "allow", List<string>? opened = null) => url =>
    {
        // Recorded before the background work starts, so the address is in the list by the time
        // the sign-in can finish.
        opened?.Add(url);
        // Runs in the background so the callback returns at once and the kit can go on to wait for
        // the redirect that this task sends.
        _ = Task.Run(async () =>
        {
            // Redirects are not followed automatically, because the Location header of the
            // provider's answer is read below and requested explicitly.
            using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
            string page = await http.GetStringAsync(url);
            // The hidden inputs carry the provider's own values for this request and must be
            // posted back unchanged; HtmlDecode undoes the escaping of the attribute text.
            var fields = Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")
                .Select(m => new KeyValuePair<string, string>(m.Groups[1].Value, WebUtility.HtmlDecode(m.Groups[2].Value))).ToList();
            fields.AddRange([new("name", name), new("email", email), new("decision", decision)]);
            // A relative address replaces the last path segment and drops the query, so a page at
            // /idp/login?x=1 would post to /idp/authorize.
            using var posted = await http.PostAsync(new Uri(new Uri(url), "authorize"), new FormUrlEncodedContent(fields));
            // This request delivers the provider's decision to the kit's loopback address and so
            // ends the wait.
            using var back = await http.GetAsync(posted.Headers.Location!);
        });
    };

    Task<ProfileData> SignInAsync(LoginServiceType type, Action<string> browser, CancellationToken cancel = default) =>
        OidcSocialSignIn.SignInAsync(type, SignInSettings.Development(server.Address.ToString()).For(type), browser, cancel);

    [Theory]
    [InlineData(LoginServiceType.FB, "ann@example.com")]
    [InlineData(LoginServiceType.GG, "ann@example.com")]
    [InlineData(LoginServiceType.TWITTER, "")]
    public async Task A_sign_in_gives_the_profile_each_service_gives_and_a_token_the_server_accepts(LoginServiceType type, string email)
    {
        var opened = new List<string>();
        var profile = await SignInAsync(type, Browser("Ann", email, opened: opened));

        Assert.Equal(LoginStatus.SUCCESS, profile.Status);
        Assert.Equal(type, profile.ProfileType);
        Assert.Matches("^[0-9]+$", profile.ID);
        Assert.Equal("Ann", profile.Username);
        Assert.Equal(email, profile.Email);
        // The browser was sent to the provider with PKCE, a state and a nonce, back to a loopback address.
        var start = Assert.Single(opened);
        Assert.Contains("code_challenge_method=S256", start);
        Assert.Contains("nonce=", start);
        Assert.Contains("state=", start);
        Assert.Contains("redirect_uri=http%3A%2F%2F127.0.0.1%3A", start);

        var verifier = (ISocialIdentityVerifier)server.Services.GetService(typeof(ISocialIdentityVerifier))!;
        // The server's verifier must draw the same account id from the token as the kit put in the
        // profile; the enum's number selects the service.
        Assert.Equal(profile.ID, await verifier.VerifyAsync((int)type, profile.IdToken, default));
    }

    [Fact]
    public async Task The_same_person_gets_the_same_account_id_at_the_next_sign_in()
    {
        var first = await SignInAsync(LoginServiceType.GG, Browser("Bo", "bo@example.com"));
        var second = await SignInAsync(LoginServiceType.GG, Browser("Bo", "bo@example.com"));
        Assert.Equal(first.ID, second.ID);
        // Different tokens show that the second sign-in really ran and did not return the first
        // result again.
        Assert.NotEqual(first.IdToken, second.IdToken);
    }

    [Fact]
    public async Task Cancel_on_the_providers_page_is_a_cancelled_sign_in()
    {
        var profile = await SignInAsync(LoginServiceType.FB, Browser("Cy", "", decision: "deny"));
        Assert.Equal(LoginStatus.CANCEL, profile.Status);
        Assert.Equal("", profile.IdToken);
    }

    [Fact]
    public async Task A_player_who_never_comes_back_from_the_browser_can_cancel()
    {
        using var cancel = new CancellationTokenSource();
        // This browser opens nothing and only starts a 200 ms timer for the cancellation, so no
        // redirect can end the wait.
        var waiting = SignInAsync(LoginServiceType.TWITTER, _ => cancel.CancelAfter(200), cancel.Token);
        var profile = await waiting.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(LoginStatus.CANCEL, profile.Status);
    }

    [Theory]
    [InlineData(true, LoginStatus.CANCEL, "")]
    [InlineData(false, LoginStatus.FAIL, "The sign-in timed out")]
    public void The_kit_answers_once_on_the_main_thread_cancelled_by_the_player_or_failed_by_its_time_out(bool playerCancels, LoginStatus expected, string message)
    {
        var host = new Skyhop.Engine.HeadlessHost();
        // The 60 seconds exceed the test's 30-second deadline, so in that case only Cancel can
        // produce the outcome in time; the 3 seconds let the time-out do so.
        var settings = SignInSettings.Development(server.Address.ToString(), timeout: TimeSpan.FromSeconds(playerCancels ? 60 : 3));
        var opened = new List<string>();
        var kit = new OidcSocialSignIn(settings, opened.Add);
        var outcomes = new List<(ProfileData Profile, int Thread)>();
        kit.Login(LoginServiceType.GG, p => outcomes.Add((p, Environment.CurrentManagedThreadId)));
        Assert.True(kit.IsSigningIn);

        var deadline = DateTime.UtcNow.AddSeconds(30);
        if (playerCancels)
        {
            // The player gives up while the provider's page is open.
            while (opened.Count == 0 && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(5); }
            Assert.Single(opened);
            kit.Cancel();
        }
        // Login's callback is awaited by stepping the host on this thread, which the thread check
        // below relies on. Both loops share one deadline.
        while (outcomes.Count == 0 && DateTime.UtcNow < deadline) { host.Step(); Thread.Sleep(5); }
        // Ten more frames give a wrongly repeated answer the chance to show up before Single
        // checks for exactly one.
        host.Step(10);

        var (profile, thread) = Assert.Single(outcomes);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal(expected, profile.Status);
        Assert.Equal(message, profile.Message);
        Assert.False(kit.IsSigningIn);
    }

    [Fact]
    public async Task A_provider_that_does_not_answer_is_a_failed_sign_in_with_its_reason()
    {
        var nowhere = new SignInService("http://127.0.0.1:9/idp", "skyhop-google");
        // The failure has to come back as a profile with a message; an exception, or a wait beyond
        // 30 seconds, fails the test.
        var profile = await OidcSocialSignIn.SignInAsync(LoginServiceType.GG, nowhere, _ => { }, default).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(LoginStatus.FAIL, profile.Status);
        Assert.NotEqual("", profile.Message);
    }
}
