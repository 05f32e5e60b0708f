/*
 * Posts the sign-up and social pages as a browser form would, then checks the result through the
 * game protocol or the server's own stores. PostFormAsync returns the status and HTML without
 * throwing on errors, so refusals such as 400 and 409 can be asserted like successes. The tests
 * cover referral rewards, racing sign-ups, bad fields, and social ids that are either proven by a
 * verifier or, with AllowUnverifiedSocialLogins set, simply typed.
 */
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class SignupPageTests
{
    /// <summary>
    /// The body is read before the response is disposed, so callers get plain values and have
    /// nothing to release.
    /// </summary>
    private static async Task<(int Status, string Html)> PostFormAsync(HttpClient http, string path, params (string, string)[] fields)
    {
        using var response = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2))));
        return ((int)response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_friend_who_signs_up_through_the_referral_link_can_log_in_and_counts_once_for_the_inviter(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var host = await server.SignedInAsync("host@example.com");
        // SignedInAsync has already loaded the user once; this second load renews the host's
        // session id, which the reward calls below then use.
        string link = (await host.LoadUserAsync()).GetProperty("ReferralLink").GetString()!;
        Assert.StartsWith(server.Host.Address + "signup?ref=", link);

        string form = await server.Http.GetStringAsync(link);
        // Query begins with the question mark, so cutting the length of "?ref=" turns "?ref=abc"
        // into "abc".
        string code = new Uri(link).Query["?ref=".Length..];
        Assert.Contains($"name=\"ref\" value=\"{code}\"", form);

        // The name carries markup on purpose: the page must show it escaped, as the next lines
        // check.
        var signup = await PostFormAsync(server.Http, "signup", ("email", "friend@example.com"), ("name", "Friend <b>"), ("password", "friend pass"), ("ref", code));
        Assert.Equal(200, signup.Status);
        Assert.Contains("Friend &lt;b&gt;", signup.Html);
        // The address differs only in letter case and must still count as taken.
        var again = await PostFormAsync(server.Http, "signup", ("email", "FRIEND@example.com"), ("name", "Friend"), ("password", "friend pass"), ("ref", code));
        Assert.Equal(409, again.Status);

        Assert.Equal(200, (await new GameClient(server.Http).EmailLoginAsync("friend@example.com", "friend pass")).Status);
        // One friend is worth 5 hearts. The call also uses the reward up, so the same call right
        // after it gives 0.
        Assert.Equal(5, (await host.GameAsync("GetInviteReward")).Opened().GetProperty("Heart").GetInt32());
        Assert.Equal(0, (await host.GameAsync("GetInviteReward")).Opened().GetProperty("Heart").GetInt32());
    }

    [Theory, SqliteData, PostgresData]
    public async Task Sign_ups_racing_for_one_address_or_one_social_id_make_one_account(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, null, null, "AllowUnverifiedSocialLogins=true");
        // WhenAll runs through the lazy Select at once, so all six posts are under way before any
        // is awaited. The names differ, R0 to R5, so the clash can come only from the shared
        // address.
        var byMail = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            PostFormAsync(server.Http, "signup", ("email", "race@example.com"), ("name", $"R{i}"), ("password", "race password"))));
        var bySocial = await Task.WhenAll(Enumerable.Range(0, 6).Select(i =>
            PostFormAsync(server.Http, "auth/twitter", ("name", $"T{i}"), ("social_id", "tw-9"))));

        // Which request wins is open, so the statuses are sorted first: one 200, then five 409.
        Assert.Equal([200, 409, 409, 409, 409, 409], byMail.Select(a => a.Status).Order());
        Assert.Equal([200, 409, 409, 409, 409, 409], bySocial.Select(a => a.Status).Order());
        long accounts = await server.Get<Database>().ReadAsync(async c =>
            await c.Cmd(null, "SELECT COUNT(*) FROM accounts").ScalarLongAsync(CancellationToken.None) ?? 0, CancellationToken.None);
        // One account from the e-mail race and one from the social race; the ten refused posts
        // left no row behind.
        Assert.Equal(2, accounts);
    }

    /// <summary>
    /// Each row spoils one field and keeps the other two valid, so the expected text must come from
    /// that field's check. "short" has 5 characters where 8 are needed.
    /// </summary>
    [Theory]
    [InlineData("not-an-address", "Ann", "long enough", "valid e-mail")]
    [InlineData("ann@example.com", "", "long enough", "name")]
    [InlineData("ann@example.com", "Ann", "short", "at least 8")]
    public async Task A_form_with_a_bad_field_comes_back_with_the_reason_and_makes_no_account(string email, string name, string password, string reason)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var answer = await PostFormAsync(server.Http, "signup", ("email", email), ("name", name), ("password", password));
        Assert.Equal(400, answer.Status);
        Assert.Contains(reason, answer.Html);
        Assert.Null(await server.Get<AccountStore>().FindByEmailAsync("ann@example.com", CancellationToken.None));
    }

    /// <summary>
    /// Accepts a single pair, the token "google-proof" with provider 1, and gives the id "g-42" for
    /// it. Null stands for a token that proves nothing.
    /// </summary>
    private sealed class StubVerifier : ISocialIdentityVerifier
    {
        public Task<string?> VerifyAsync(int provider, string idToken, CancellationToken cancel) =>
            Task.FromResult(idToken == "google-proof" && provider == 1 ? "g-42" : null);
    }

    [Fact]
    public async Task A_social_page_links_only_a_proven_id_to_a_new_account()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, null, new StubVerifier());
        Assert.Contains("Sign up with Google", await server.Http.GetStringAsync("auth/google"));
        // Without AllowUnverifiedSocialLogins the page must not offer a field for typing an id.
        Assert.DoesNotContain("social_id", await server.Http.GetStringAsync("auth/google"));

        // A client can post social_id even though the form lacks it, so the server has to refuse
        // it as well.
        var typed = await PostFormAsync(server.Http, "auth/google", ("name", "G"), ("social_id", "g-42"));
        Assert.Equal(400, typed.Status);
        // The token is the one that works for Google, but the Facebook page asks for another
        // provider, so the stub returns null.
        var forged = await PostFormAsync(server.Http, "auth/facebook", ("name", "G"), ("id_token", "google-proof"));
        Assert.Equal(400, forged.Status);

        var proven = await PostFormAsync(server.Http, "auth/google", ("name", "Gina"), ("id_token", "google-proof"));
        Assert.Equal(200, proven.Status);
        Assert.Equal("Gina", (await server.Get<AccountStore>().FindBySocialAsync(1, "g-42", CancellationToken.None))?.Name);
        // The id is already linked, so a fresh name does not help.
        Assert.Equal(409, (await PostFormAsync(server.Http, "auth/google", ("name", "Again"), ("id_token", "google-proof"))).Status);
    }

    /// <summary>
    /// The number is the ProfileType the game sends at login. It has to match the provider the page
    /// stored the id under, or the login would not find the account.
    /// </summary>
    [Theory]
    [InlineData("auth/facebook", 0)]
    [InlineData("auth/twitter", 2)]
    public async Task On_a_development_server_a_typed_id_signs_up_and_then_logs_in(string page, int provider)
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, null, null, "AllowUnverifiedSocialLogins=true");
        Assert.Equal(200, (await PostFormAsync(server.Http, page, ("name", "Dev"), ("social_id", "dev-1"))).Status);
        var login = await new GameClient(server.Http).LoginAsync("SocialLogin", GameClient.Profile(provider, "dev-1", "Dev"));
        Assert.Equal(200, login.Status);
    }
}
