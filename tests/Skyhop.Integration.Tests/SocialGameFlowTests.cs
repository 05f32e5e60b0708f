using System.Net;
using System.Text.RegularExpressions;
using Skyhop.Game;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Identity;

namespace Skyhop.Integration.Tests;

/// <summary>A social sign-in as a player makes it in the game: the login panel, the provider's page in the browser, the server's answer, the loading scene.</summary>
public sealed class SocialGameFlowTests
{
    /// <summary>A browser that signs in on the provider's page, or cancels there, and follows the redirect back to the game.</summary>
    static Action<string> SigningIn(string name, string email) => url => _ = Task.Run(async () =>
    {
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false, UseCookies = false });
        string page = await http.GetStringAsync(url);
        var fields = Regex.Matches(page, "<input type=\"hidden\" name=\"([^\"]+)\" value=\"([^\"]*)\">")
            .Select(m => new KeyValuePair<string, string>(m.Groups[1].Value, WebUtility.HtmlDecode(m.Groups[2].Value))).ToList();
        fields.AddRange([new("name", name), new("email", email), new("decision", "allow")]);
        using var posted = await http.PostAsync(new Uri(new Uri(url), "authorize"), new FormUrlEncodedContent(fields));
        using var back = await http.GetAsync(posted.Headers.Location!);
    });

    [Fact]
    public async Task An_unknown_google_account_is_sent_to_sign_up_and_once_linked_plays_on_its_platform_account()
    {
        await using var e2e = await GameAgainstServer.StartAsync();
        e2e.WaitForHome();
        e2e.Browser = SigningIn("Ann", "ann@example.com");

        e2e.Click("Login");
        e2e.Click("GoogleLogin");
        e2e.RunUntil(() => e2e.ToastText.StartsWith("Login Failed: "), "the refused login's message");
        // The server has no account for it: the sign-up page opens, nothing is stored, the player stays a guest.
        Assert.Contains(e2e.Server.Address + "auth/google", e2e.Services.OpenedUrls);
        Assert.False(LoginService.IsLogged());
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);

        // The player signs up on that page (its own flow is tried in the server's tests); here the link is made directly.
        var accounts = (AccountStore)e2e.Server.Services.GetService(typeof(AccountStore))!;
        var account = (await accounts.CreateAsync("", "Ann Sky", "", "", default))!;
        Assert.True(await accounts.LinkSocialAsync(account.Id, 1, DevIdentityProvider.SubjectFor(DevIdentityProvider.Clients[1], "ann@example.com"), default));

        int loads = e2e.Game.Runtime.Scenes.LoadCount;
        e2e.Click("GoogleLogin");
        // Accepted: the login is stored and the game goes back through the loading scene.
        e2e.RunUntil(() => LoginService.CurLoginServiceType == LoginServiceType.GG, "the accepted login");
        e2e.RunUntil(() => e2e.Game.Runtime.Scenes.LoadCount > loads, "the loading scene");
        e2e.WaitForHome();
        Assert.Equal(LoginServiceType.GG, LoginService.CurLoginServiceType);
        Assert.Equal("Ann Sky", GameData.Instance.NickName);
        Assert.True(LoginService.IsLogged());
        Assert.NotEqual("", LoginService.Instance!.GetLoginData().AccessToken);
    }

    [Fact]
    public async Task Cancel_on_the_loading_overlay_ends_a_sign_in_whose_browser_never_came_back()
    {
        await using var e2e = await GameAgainstServer.StartAsync();
        e2e.WaitForHome();
        var opened = new List<string>();
        e2e.Browser = opened.Add;

        e2e.Click("Login");
        e2e.Click("TwitterLogin");
        e2e.RunUntil(() => opened.Count == 1, "the provider's page in the browser");
        e2e.Click("CancelSignIn");
        e2e.RunUntil(() => e2e.ToastText == "Login Failed!", "the cancelled sign-in");
        e2e.Step(5);
        Assert.False(e2e.Game.Runtime.Ui.TryGetClickPoint("CancelSignIn", out _));
        Assert.False(GameManager.instance!.loadingPanel!.ActiveSelf);
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
    }
}
