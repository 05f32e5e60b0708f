/*
 * Checks that GetInviteReward pays a host hearts for friends who signed up with the host's
 * referral code, and pays for a friend once. Friends are accounts created with that code, read
 * straight from the account store; the claims go through the game endpoint, one after another in
 * the first test and eight at once in the second.
 */
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class InvitationTests
{
    [Theory, SqliteData, PostgresData]
    public async Task Invitation_hearts_are_answered_once_per_friend(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, null, null, "HeartsPerInvite=3");
        var host = await server.SignedInAsync("host@example.com");
        string code = (await server.Get<Skyhop.GameServer.Accounts.AccountStore>().FindByEmailAsync("host@example.com", CancellationToken.None))!.Value.Account.ReferralCode;

        await server.CreateAccountAsync("f1@example.com", "F1", referral: code);
        await server.CreateAccountAsync("f2@example.com", "F2", referral: code);
        await server.CreateAccountAsync("f3@example.com", "F3", referral: "no-such-code");

        // Two friends used the code, so 2 x 3 = 6; F3 gave an unknown code and adds nothing. The
        // next claim finds no unpaid friend and gets 0.
        Assert.Equal(6, (await host.GameAsync("GetInviteReward")).Opened().GetProperty("Heart").GetInt32());
        Assert.Equal(0, (await host.GameAsync("GetInviteReward")).Opened().GetProperty("Heart").GetInt32());

        await server.CreateAccountAsync("f4@example.com", "F4", referral: code);
        Assert.Equal(3, (await host.GameAsync("GetInviteReward")).Opened().GetProperty("Heart").GetInt32());
    }

    [Theory, SqliteData, PostgresData]
    public async Task Concurrent_claims_share_the_hearts_out_once(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var host = await server.SignedInAsync("host@example.com");
        string code = (await server.Get<Skyhop.GameServer.Accounts.AccountStore>().FindByEmailAsync("host@example.com", CancellationToken.None))!.Value.Account.ReferralCode;
        for (int i = 0; i < 4; i++)
        {
            await server.CreateAccountAsync($"f{i}@example.com", "F", referral: code);
        }
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => host.GameAsync("GetInviteReward")));
        // Four friends at the default of 5 hearts make 20. How the eight answers split them does
        // not matter, but paying a friend twice would raise the sum.
        Assert.Equal(20, answers.Sum(a => a.Opened().GetProperty("Heart").GetInt32()));
    }
}
