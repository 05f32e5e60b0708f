/*
 * Checks that ad settings stored by the server's admin commands show up in the game's ad state
 * after a player signs in. Each case starts a fresh server with one account, changes that account
 * through AdminAsync, then drives a headless GameClient to the home screen and reads the game's
 * static values.
 */
using Skyhop.Game;
using Skyhop.GameServer.Admin;

namespace Skyhop.Integration.Tests;

/// <summary>What the server says of a player's ads (the supporter tier, the pacing, the tokens per video) reaches the ad layer at sign-in.</summary>
public sealed class AccountAdsTests : IAsyncLifetime
{
    const string Email = "sam@example.com", Password = "a long password";
    readonly ServerFixture server = new();

    public async Task InitializeAsync()
    {
        await server.StartAsync();
        await server.AddUserAsync(Email, "Sam", Password);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    async Task AdminAsync(params string[] args)
    {
        var error = new StringWriter();
        // The command works on the running server's data folder; a non-zero exit code fails the
        // test with the command's error text.
        Assert.True(await AdminCommands.RunAsync([.. args, "--data-dir", server.DataDir], TextReader.Null, TextWriter.Null, error) == 0, error.ToString());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(3, true)]
    [InlineData(4, true)]
    public async Task A_signed_in_players_tier_and_ad_settings_reach_the_ads(int tier, bool adFree)
    {
        // Tier and settings are stored before the sign-in, which is what carries them to the game.
        await AdminAsync("user", "tier", Email, tier.ToString());
        await AdminAsync("user", "config", Email, "--ad-seconds", "40", "--ad-tokens", "20");
        var game = new GameClient(Path.Combine(server.Folder, "game"), server.Address);
        game.SignIn(Email, Password);
        game.WaitForHome();

        Assert.Equal(adFree, AdsManager.Instance!.IsRemoveAds);
        Assert.Equal(40, InterstitialAdModule.DelayShowInterstitial);
        Assert.Equal(20, Constants.WatchAdsTokenAmount);
    }
}
