using System.Net;
using System.Text.RegularExpressions;
using Skyhop.Game;
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Identity;

namespace Skyhop.Integration.Tests;

/// <summary>A social sign-in as a player makes it in the game: the login panel, the provider's page in the browser, the server's answer, the loading scene.</summary>
public sealed class SocialGameFlowTests : IAsyncLifetime
{
    readonly ServerFixture server = new();
    Action<string> browser = _ => { };

    public async Task InitializeAsync()
    {
        await server.StartAsync();
        LoginService.SocialSignIn = new OidcSocialSignIn(SignInSettings.Development(server.Address.ToString()), url => browser(url));
    }

    public async Task DisposeAsync()
    {
        LoginService.SocialSignIn = null;
        await server.DisposeAsync();
    }

    GameClient StartGame() => new(Path.Combine(server.Folder, "game"), server.Address);

    /// <summary>A browser that signs in on the provider's page and follows the redirect back to the game.</summary>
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
        var game = StartGame();
        game.WaitForHome();
        browser = SigningIn("Ann", "ann@example.com");

        game.Click("Login");
        game.Click("GoogleLogin");
        game.RunUntil(() => game.ToastText.StartsWith("Login Failed: "), "the refused login's message");
        // The server has no account for it: the sign-up page opens, nothing is stored, the player stays a guest.
        Assert.Contains(server.Address + "auth/google", game.Services.OpenedUrls);
        Assert.False(LoginService.IsLogged());
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);

        // The player signs up on that page (its own flow is tried in the server's tests); here the link is made directly.
        var accounts = (AccountStore)server.Host!.Services.GetService(typeof(AccountStore))!;
        var account = (await accounts.CreateAsync("", "Ann Sky", "", "", default))!;
        Assert.True(await accounts.LinkSocialAsync(account.Id, 1, DevIdentityProvider.SubjectFor(DevIdentityProvider.Clients[1], "ann@example.com"), default));

        int loads = game.Host.Runtime.Scenes.LoadCount;
        game.Click("GoogleLogin");
        // Accepted: the login is stored and the game goes back through the loading scene.
        game.RunUntil(() => LoginService.CurLoginServiceType == LoginServiceType.GG, "the accepted login");
        game.RunUntil(() => game.Host.Runtime.Scenes.LoadCount > loads, "the loading scene");
        game.WaitForHome();
        Assert.Equal(LoginServiceType.GG, LoginService.CurLoginServiceType);
        Assert.Equal("Ann Sky", GameData.Instance.NickName);
        Assert.True(LoginService.IsLogged());
        Assert.NotEqual("", LoginService.Instance!.GetLoginData().AccessToken);
    }

    [Fact]
    public void Cancel_on_the_loading_overlay_ends_a_sign_in_whose_browser_never_came_back()
    {
        var game = StartGame();
        game.WaitForHome();
        var opened = new List<string>();
        browser = opened.Add;

        game.Click("Login");
        game.Click("TwitterLogin");
        game.RunUntil(() => opened.Count == 1, "the provider's page in the browser");
        game.Click("CancelSignIn");
        game.RunUntil(() => game.ToastText == "Login Failed!", "the cancelled sign-in");
        game.Step(5);
        Assert.False(game.Host.Runtime.Ui.TryGetClickPoint("CancelSignIn", out _));
        Assert.False(GameManager.instance!.loadingPanel!.ActiveSelf);
        Assert.Equal(LoginServiceType.GUEST, LoginService.CurLoginServiceType);
    }
}
