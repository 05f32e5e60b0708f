/*
 * Drives the server's sign-up pages through a real browser and then looks in the account store for
 * the result, so a friendly page alone does not pass. Each test starts its own server and browser.
 * Every click that leads to another page is followed by a wait, because typing too early would
 * land on the page being left.
 */
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Identity;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

/// <summary>The sign-up and sign-in pages in a real browser, as a player meets them; each page is kept as a screenshot.</summary>
public sealed class BrowserPageTests
{
    /// <summary>
    /// Lies under the test output directory; the leading numbers keep the pictures of both tests in
    /// order.
    /// </summary>
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [BrowserFact]
    public async Task A_player_proves_a_google_account_on_the_sign_in_page_and_signs_up_with_it()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var browser = await WebDriver.StartAsync();

        await browser.GoAsync(server.Host.Address + "auth/google");
        Assert.Equal("Sign up with Google", await browser.TitleAsync());
        await browser.ScreenshotAsync(Path.Combine(Shots, "1-sign-up-with-google.png"));

        // The selector matches the link's text as written. The browser resolves it against
        // auth/google, which gives auth/google/start.
        await browser.ClickAsync("a[href='google/start']");
        await browser.WaitForAsync((title, _) => title == "Sign in with Google", "the provider's sign-in page");
        await browser.TypeAsync("input[name=name]", "Gina");
        await browser.TypeAsync("input[name=email]", "gina@example.com");
        await browser.ScreenshotAsync(Path.Combine(Shots, "2-development-sign-in-google.png"));
        await browser.ClickAsync("button[value=allow]");

        await browser.WaitForAsync((_, url) => url.Contains("/auth/google/callback"), "the sign-up page's callback");
        // The callback's URL can show before its text does, so the text is polled every 50 ms for
        // up to 20 seconds. Running out of time just ends the loop; the assertion after it then
        // fails and shows the text that was there.
        var proven = DateTime.UtcNow.AddSeconds(20);
        while (!(await browser.PageTextAsync()).Contains("Your Google account is proven") && DateTime.UtcNow < proven)
        {
            await Task.Delay(50);
        }
        Assert.Contains("Your Google account is proven", await browser.PageTextAsync());
        await browser.TypeAsync("input[name=name]", "Gina");
        await browser.ScreenshotAsync(Path.Combine(Shots, "3-proven-sign-up.png"));
        await browser.ClickAsync("button[type=submit]");

        await browser.WaitForAsync((title, _) => title == "Welcome to Skyhop", "the welcome page");
        await browser.ScreenshotAsync(Path.Combine(Shots, "4-welcome.png"));
        // Computes the subject the development provider gives this address for client 1, the same
        // number the account store uses for the service. Finding the account by it proves that the
        // link was stored; a missing account yields null and fails the comparison.
        string subject = DevIdentityProvider.SubjectFor(DevIdentityProvider.Clients[1], "gina@example.com");
        Assert.Equal("Gina", (await server.Get<AccountStore>().FindBySocialAsync(1, subject, CancellationToken.None))?.Name);
    }

    [BrowserFact]
    public async Task The_e_mail_sign_up_page_makes_an_account_in_a_real_browser()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        await using var browser = await WebDriver.StartAsync();

        await browser.GoAsync(server.Host.Address + "signup");
        await browser.TypeAsync("input[name=email]", "eve@example.com");
        await browser.TypeAsync("input[name=name]", "Eve");
        await browser.TypeAsync("input[name=password]", "a long password");
        await browser.ScreenshotAsync(Path.Combine(Shots, "5-e-mail-sign-up.png"));
        await browser.ClickAsync("button[type=submit]");

        // The welcome page marks the end of the submission, so the account is looked up only after
        // it.
        await browser.WaitForAsync((title, _) => title == "Welcome to Skyhop", "the welcome page");
        Assert.NotNull(await server.Get<AccountStore>().FindByEmailAsync("eve@example.com", CancellationToken.None));
    }
}
