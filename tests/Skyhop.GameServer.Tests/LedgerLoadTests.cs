/*
 * Puts 200 players with 50 reports each on the server at once and repeats some reports, to prove
 * that a report id is applied once. PlayersAsync prepares accounts and tokens through the stores,
 * the load goes over HTTP, and the result is read straight from the database. There the balances,
 * the ledger and the number of stored reports must all agree with the totals the test kept.
 */
using Skyhop.GameServer.Accounts;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class LedgerLoadTests
{
    private const int Clients = 200;
    private const int ReportsEach = 50;

    /// <summary>Signs in many players at once without the slow password hash: accounts and tokens straight from the stores.</summary>
    internal static async Task<GameClient[]> PlayersAsync(TestServer server, HttpClient http, int count)
    {
        var accounts = server.Get<AccountStore>();
        var tokens = server.Get<AccessTokens>();
        return await Task.WhenAll(Enumerable.Range(0, count).Select(async i =>
        {
            Account account = (await accounts.CreateAsync($"load{i}@example.com", $"Load {i}", "", "", CancellationToken.None))!;
            var client = new GameClient(http) { Token = await tokens.IssueAsync(account.Id, CancellationToken.None) };
            await client.LoadUserAsync();
            return client;
        }));
    }

    [Theory, SqliteData, PostgresData]
    public async Task Concurrent_reports_some_sent_twice_leave_balances_equal_to_the_sum_of_distinct_reports(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind, null, null, "AccountRequestsPerMinute=0", "AddressRequestsPerMinute=0");
        // Allows one connection per client, so the handler does not queue requests and thin out
        // the concurrency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = server.Host.Address };
        GameClient[] players = await PlayersAsync(server, http, Clients);

        var expected = new long[Clients];
        var expectedHearts = new long[Clients];
        await Task.WhenAll(players.Select((player, p) => Task.Run(async () =>
        {
            for (int i = 0; i < ReportsEach; i++)
            {
                // Tokens run through 1 to 4, shifted by player. Hearts alternate -1 and +1, so a
                // balance dips by one at most and 50 reports cancel out.
                int token = 1 + (i + p) % 4;
                int heart = i % 2 == 0 ? -1 : 1;
                string id = $"{p}-{i}";
                var answer = await player.ReportAsync(token: token, heart: heart, memo: "Token from play", reportId: id);
                Assert.Equal(201, answer.Status);
                // True for 10 of a player's 50 reports, which makes 2000 repeats in all.
                if ((i + p) % 5 == 0)
                {
                    // The answer was "lost": the same report goes again.
                    Assert.Equal(201, (await player.ReportAsync(token: token, heart: heart, memo: "Token from play", reportId: id)).Status);
                }
                // Added once even when the report was sent twice. Every task writes to its own
                // index, so no lock is needed.
                expected[p] += token;
                expectedHearts[p] += heart;
            }
        })));

        var database = server.Get<Database>();
        // Reads the purple balance and the sum of its ledger entries separately, so a change made
        // to one but not the other shows up.
        var rows = await database.ReadAsync(c => c.Cmd(null,
            "SELECT a.id, a.purple, a.hearts, (SELECT COALESCE(SUM(delta), 0) FROM ledger l WHERE l.account_id = a.id AND l.currency = 'purple'), " +
            "(SELECT COUNT(*) FROM reports r WHERE r.account_id = a.id) FROM accounts a ORDER BY a.id")
            .ListAsync(r => (Id: r.Long(0).ToString(), Row: (Purple: r.Long(1), Hearts: r.Long(2), Ledger: r.Long(3), Reports: r.Long(4))), CancellationToken.None),
            CancellationToken.None);
        var byAccount = rows.ToDictionary(r => r.Id, r => r.Row);
        Assert.Equal(Clients, byAccount.Count);
        for (int p = 0; p < Clients; p++)
        {
            // Accounts start with 10 hearts. The report count must be 50, not 60, because a repeat
            // adds no row.
            Assert.Equal((expected[p], 10 + expectedHearts[p], expected[p], (long)ReportsEach), byAccount[players[p].UserId]);
        }
    }
}
