/*
 * Checks what happens to the balance reports that the game sends: they change purple tokens,
 * yellow tokens and hearts, may carry a save, and feed the weekly score. The tests send reports
 * through GameClient, then compare three views of the result: the answer, the ledger rows read
 * straight from the database, and the user record loaded again. A new account starts with 10
 * hearts and no tokens, and the expected balances build on that. Report IDs make repeats harmless,
 * and the event time together with the session decides which save is the newest.
 */
using System.Text.Json;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class ReportTests
{
    /// <summary>
    /// Reads the rows of all accounts in the order they were written; there is no filter by
    /// account, so exact comparisons suit tests where a single player reports.
    /// </summary>
    private static Task<List<(string Currency, long Delta, long After, string Memo, long Level)>> LedgerAsync(TestServer server) =>
        server.Get<Database>().ReadAsync(c => c.Cmd(null, "SELECT currency, delta, balance_after, memo, level FROM ledger ORDER BY id")
            .ListAsync(r => (r.Text(0), r.Long(1), r.Long(2), r.Text(3), r.Long(4)), CancellationToken.None), CancellationToken.None);

    /// <summary>
    /// A table name can't be passed as an SQL parameter, so it is put into the statement text; pass
    /// only fixed names.
    /// </summary>
    private static Task<long> CountAsync(TestServer server, string table) =>
        server.Get<Database>().ReadAsync(async c => await c.Cmd(null, $"SELECT COUNT(*) FROM {table}").ScalarLongAsync(CancellationToken.None) ?? 0, CancellationToken.None);

    [Theory, SqliteData, PostgresData]
    public async Task Each_balance_change_is_a_ledger_row_and_the_balances_come_back(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");

        Assert.Equal(201, (await client.ReportAsync(token: 3, yellow: 2, memo: "Token from play", level: 4)).Status);
        Assert.Equal(201, (await client.ReportAsync(heart: -1)).Status);
        Assert.Equal(201, (await client.ReportAsync(token: -2, heart: 1, memo: "GamePurchase")).Status);

        // One report writes a row for each currency it changes, in the order purple, yellow,
        // hearts, and an unchanged currency gets none. The third column is the balance afterwards:
        // hearts go 10 - 1 = 9, then 9 + 1 = 10.
        Assert.Equal(
            [("purple", 3L, 3L, "Token from play", 4L), ("yellow", 2, 2, "Token from play", 4), ("hearts", -1, 9, "", 0),
             ("purple", -2, 1, "GamePurchase", 0), ("hearts", 1, 10, "GamePurchase", 0)],
            await LedgerAsync(server));
        JsonElement user = await client.LoadUserAsync();
        Assert.Equal(1, user.GetProperty("Token").GetInt32());
        Assert.Equal(10, user.GetProperty("Heart").GetInt32());
        // 3 purple from play plus 2 yellow make 5; spending 2 purple on a purchase doesn't lower
        // the score.
        Assert.Equal(5, user.GetProperty("LeaderboardScore").GetInt32());
    }

    /// <summary>
    /// The numbers are the purple, yellow and heart changes against opening balances of 0, 0 and
    /// 10. So -11 hearts would leave -1, while 501 tokens or 101 hearts are refused for their size,
    /// whatever the balance.
    /// </summary>
    public static TheoryData<string, int, int, int, string> Refused() => new()
    {
        { "more purple spent than held", -1, 0, 0, "not enough purple tokens" },
        { "more hearts spent than held", 0, 0, -11, "not enough hearts" },
        { "yellow below zero", 0, -1, 0, "not enough yellow tokens" },
        { "a run cannot earn that many tokens", 501, 0, 0, "purple token change out of range" },
        { "nor that many hearts", 0, 0, 101, "heart change out of range" },
    };

    [Theory]
    [DatabaseMemberData(DatabaseKind.Sqlite, nameof(Refused))]
    [DatabaseMemberData(DatabaseKind.Postgres, nameof(Refused))]
    public async Task A_report_out_of_range_or_below_zero_is_refused_recorded_and_changes_nothing(DatabaseKind kind, string why, int token, int yellow, int heart, string reason)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");

        // The save is sent along to show that a refusal covers the whole report: GameSave must
        // still be empty at the end.
        var answer = await client.ReportAsync(token: token, yellow: yellow, heart: heart, save: "{\"SaveData\":{}}", reportId: "r-1");

        Assert.True(answer.Status == 202, why);
        Assert.Equal(1, answer.ErrorType);
        Assert.Contains(reason, answer.Json().GetProperty("message").GetString());
        Assert.Empty(await LedgerAsync(server));
        Assert.Equal(1, await CountAsync(server, "refused_reports"));
        JsonElement user = await client.LoadUserAsync();
        Assert.Equal(0, user.GetProperty("Token").GetInt32());
        Assert.Equal(10, user.GetProperty("Heart").GetInt32());
        Assert.Empty(user.GetProperty("GameSave").EnumerateArray());
    }

    [Theory, SqliteData, PostgresData]
    public async Task A_report_sent_again_is_applied_once_and_answered_as_before(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");

        var first = await client.ReportAsync(token: 5, memo: "Watch Ads", reportId: "report-A");
        var again = await client.ReportAsync(token: 5, memo: "Watch Ads", reportId: "report-A");
        var other = await client.ReportAsync(token: 5, memo: "Watch Ads", reportId: "report-B");
        var noId1 = await client.ReportAsync(token: 1);
        var noId2 = await client.ReportAsync(token: 1);

        // The repeat must get the very body of the first answer, so a client that lost the answer
        // can simply send the report again.
        Assert.Equal((201, first.Body), (again.Status, again.Body));
        Assert.All([other, noId1, noId2], a => Assert.Equal(201, a.Status));
        // The repeat of report-A adds nothing: 5 + 5 + 1 + 1 = 12 from four ledger rows. The two
        // reports without an ID are alike, yet both count, because only an ID marks a repeat.
        Assert.Equal(12, (await client.LoadUserAsync()).GetProperty("Token").GetInt32());
        Assert.Equal(4, (await LedgerAsync(server)).Count);
    }

    [Theory, SqliteData, PostgresData]
    public async Task The_same_report_sent_many_times_at_once_is_applied_once_and_every_copy_gets_its_answer(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");
        // The twelve copies run at the same time, so a check for the ID that isn't atomic with the
        // change would let several through and leave more than 3 tokens.
        var answers = await Task.WhenAll(Enumerable.Range(0, 12).Select(_ => client.ReportAsync(token: 3, memo: "Watch Ads", reportId: "burst")));
        Assert.All(answers, a => Assert.Equal((201, answers[0].Body), (a.Status, a.Body)));
        Assert.Equal(3, (await client.LoadUserAsync()).GetProperty("Token").GetInt32());
        Assert.Single(await LedgerAsync(server));
    }

    [Fact]
    public async Task A_refused_report_sent_again_stays_refused_even_once_it_would_fit()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var client = await server.SignedInAsync("a@example.com");
        Assert.Equal(202, (await client.ReportAsync(token: -5, reportId: "spend")).Status);
        Assert.Equal(201, (await client.ReportAsync(token: 10)).Status);
        // The balance of 10 would now cover the 5, but the refusal is remembered under the ID
        // "spend". A client that wants to try again needs a new ID.
        Assert.Equal(202, (await client.ReportAsync(token: -5, reportId: "spend")).Status);
        Assert.Equal(10, (await client.LoadUserAsync()).GetProperty("Token").GetInt32());
    }

    [Theory, SqliteData, PostgresData]
    public async Task An_older_save_never_overwrites_a_newer_one(DatabaseKind kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = await server.SignedInAsync("a@example.com");
        long start = client.Clock;

        client.Clock = start + 2000;
        Assert.Equal(201, (await client.ReportAsync(save: "newer")).Status);
        // The event time goes back by a second, as when reports arrive out of order. The late
        // report is still accepted and its token counted; only its save is passed over.
        client.Clock = start + 1000;
        Assert.Equal(201, (await client.ReportAsync(token: 1, save: "older")).Status);

        JsonElement user = await client.LoadUserAsync();
        // GameSave comes back as an array of byte numbers, which have to be joined and decoded
        // before the text can be compared.
        Assert.Equal("newer", System.Text.Encoding.UTF8.GetString([.. user.GetProperty("GameSave").EnumerateArray().Select(b => b.GetByte())]));
        Assert.Equal(1, user.GetProperty("Token").GetInt32());

        // A new session's save is newer than every save of the sessions before it, whatever the clock says.
        client.Clock = start;
        Assert.Equal(201, (await client.ReportAsync(save: "next session")).Status);
        JsonElement again = await client.LoadUserAsync();
        Assert.Equal("next session", System.Text.Encoding.UTF8.GetString([.. again.GetProperty("GameSave").EnumerateArray().Select(b => b.GetByte())]));
    }

    [Fact]
    public async Task A_report_for_another_account_is_refused()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var mallory = await server.SignedInAsync("m@example.com");
        var victim = await server.SignedInAsync("v@example.com");
        // The report names the second player's user ID but travels with the first player's access
        // token, and the two have to match.
        var answer = await mallory.GameAsync("UpdateUser", GameClient.Report(victim.UserId, token: -1));
        Assert.Equal(202, answer.Status);
        Assert.Equal(1, answer.ErrorType);
        Assert.Empty(await LedgerAsync(server));
    }

    [Fact]
    public async Task Only_tokens_from_play_and_yellow_tokens_count_for_the_week()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite);
        var client = await server.SignedInAsync("a@example.com");
        await client.ReportAsync(token: 2, memo: "Token from play");
        await client.ReportAsync(token: 15, memo: "Watch Ads");
        await client.ReportAsync(token: 3, memo: "Spin");
        await client.ReportAsync(yellow: 4, memo: "Token from play");
        await client.ReportAsync(token: -10, memo: "GamePurchase");
        // Only the 2 purple from play and the 4 yellow count, which makes 6. The ads, the spin and
        // the purchase change the purple balance, not the score.
        Assert.Equal(6, (await client.LoadUserAsync()).GetProperty("LeaderboardScore").GetInt32());
    }
}
