/*
 * Checks the weekly leaderboard through the game endpoint: ranking and ties, the end of the week,
 * closing a week early, and the size limit. Players earn points by sending reports, and
 * GetLeaderboard returns the rows, the caller's own rank and score, and the end date. A clock set
 * by hand decides which week a report falls in and who reached a score first, so tests move it
 * between steps instead of waiting.
 */
using System.Globalization;
using System.Text.Json;
using Skyhop.GameServer.Data;
using Skyhop.GameServer.Game;
using Skyhop.GameServer.Tests.Support;

namespace Skyhop.GameServer.Tests;

public class LeaderboardTests
{
    // A Wednesday.
    private static readonly DateTimeOffset Midweek = new(2026, 12, 23, 10, 30, 0, TimeSpan.Zero);

    private static JsonElement Data(GameClient.Answer answer) => answer.Json().GetProperty("data");

    [Theory, SqliteData, PostgresData]
    public async Task Players_rank_by_points_and_an_equal_score_ranks_the_earlier_one_higher(DatabaseKind kind)
    {
        var clock = new ManualClock(Midweek);
        await using var server = await TestServer.StartAsync(kind, clock);
        var ann = await server.SignedInAsync("ann@example.com", "Ann");
        var bob = await server.SignedInAsync("bob@example.com", "Bob");
        var cat = await server.SignedInAsync("cat@example.com", "Cat");
        await server.SignedInAsync("dan@example.com", "Dan");

        // Bob has 5 points at second 0. Ann gets 3 at second 1 and reaches 5 at second 2, so she
        // ties with Bob but ranks below him. Her second report is in yellow, which shows that both
        // currencies count. The clock moves between reports so that the times differ.
        await bob.ReportAsync(token: 5, memo: "Token from play");
        clock.Advance(TimeSpan.FromSeconds(1));
        await ann.ReportAsync(token: 3, memo: "Token from play");
        clock.Advance(TimeSpan.FromSeconds(1));
        await ann.ReportAsync(yellow: 2, memo: "Token from play");
        clock.Advance(TimeSpan.FromSeconds(1));
        await cat.ReportAsync(token: 7, memo: "Token from play");

        JsonElement board = Data(await ann.GameAsync("GetLeaderboard"));
        var rows = board.GetProperty("leaderboard").EnumerateArray()
            .Select(r => (r.GetProperty("user").GetProperty("first_name").GetString(), r.GetProperty("score").GetInt32(), r.GetProperty("rank").GetInt32()))
            .ToArray();
        // Dan signed in but scored nothing, so he has no row.
        Assert.Equal([("Cat", 7, 1), ("Bob", 5, 2), ("Ann", 5, 3)], rows);
        Assert.Equal(3, board.GetProperty("current_player").GetProperty("rank").GetInt32());
        Assert.Equal(5, board.GetProperty("current_player").GetProperty("score").GetInt32());

        // A guest sends the request without a token and must get the same rows as a signed-in
        // player.
        var guest = await new GameClient(server.Http).PostRawAsync("api/game/skyhop-guest", TestSeal.Body(TestSeal.Inner("GetLeaderboard", "0", 1, null)), withToken: false);
        Assert.Equal(board.GetProperty("leaderboard").GetRawText(), Data(guest).GetProperty("leaderboard").GetRawText());
    }

    [Fact]
    public async Task A_player_without_points_is_listed_nowhere_and_has_rank_0()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, new ManualClock(Midweek));
        var client = await server.SignedInAsync("a@example.com");
        // A report that changes hearts alone earns no points, so the player stays off the board
        // despite having reported.
        await client.ReportAsync(heart: -1);
        JsonElement board = Data(await client.GameAsync("GetLeaderboard"));
        Assert.Empty(board.GetProperty("leaderboard").EnumerateArray());
        Assert.Equal((0, 0), (board.GetProperty("current_player").GetProperty("rank").GetInt32(), board.GetProperty("current_player").GetProperty("score").GetInt32()));
    }

    /// <summary>
    /// The configured date supplies a weekday and a time, not one fixed end: 2024-01-01 is a Monday
    /// at midnight, 2024-01-05 a Friday at 18:00. From Wednesday 10:30 to Monday midnight is 4 days
    /// 13:30, and to Friday 18:00 it is 2 days 7:30. The second row is one second before the end;
    /// the third is exactly on it and already belongs to the next week, with 7 full days left.
    /// </summary>
    [Theory]
    [InlineData("2026-12-23T10:30:00Z", "2024-01-01T00:00:00Z", "2026-12-28 00:00:00", 4, 13)]
    [InlineData("2026-12-27T23:59:59Z", "2024-01-01T00:00:00Z", "2026-12-28 00:00:00", 0, 0)]
    [InlineData("2026-12-28T00:00:00Z", "2024-01-01T00:00:00Z", "2027-01-04 00:00:00", 7, 0)]
    [InlineData("2026-12-23T10:30:00Z", "2024-01-05T18:00:00Z", "2026-12-25 18:00:00", 2, 7)]
    public async Task The_week_ends_at_the_configured_instant_in_a_text_the_ranking_panel_reads(string now, string weekEnd, string endText, int days, int hours)
    {
        var clock = new ManualClock(DateTimeOffset.Parse(now, CultureInfo.InvariantCulture));
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, clock, null, $"LeaderboardWeekEnd={weekEnd}");
        var client = await server.SignedInAsync("a@example.com");
        string end = Data(await client.GameAsync("GetLeaderboard")).GetProperty("leaderboard_end_date").GetString()!;
        Assert.Equal(endText, end);

        // The panel parses the text with the general date parser and subtracts the UTC clock as it is.
        TimeSpan left = DateTime.Parse(end, CultureInfo.InvariantCulture) - clock.GetUtcNow().UtcDateTime;
        // Days and Hours are the parts of the span, with minutes dropped, so 4 days 13:30 compares
        // as (4, 13).
        Assert.Equal((days, hours), (left.Days, left.Hours));
    }

    /// <summary>
    /// Covers both ways a week can end: by an early close, and by the clock passing the regular
    /// end.
    /// </summary>
    [Theory, SqliteData, PostgresData]
    public async Task A_new_week_starts_from_zero_and_closing_a_week_early_starts_the_next(DatabaseKind kind)
    {
        var clock = new ManualClock(Midweek);
        await using var server = await TestServer.StartAsync(kind, clock);
        var client = await server.SignedInAsync("a@example.com");
        await client.ReportAsync(token: 4, memo: "Token from play");
        Assert.Equal(4, (await client.LoadUserAsync()).GetProperty("LeaderboardScore").GetInt32());

        var closed = await server.Get<Leaderboard>().CloseWeekAsync(CancellationToken.None);
        // The closed week ends at the current instant of the clock, not at its planned Monday.
        Assert.Equal(Midweek.ToUnixTimeMilliseconds(), closed.EndsAt);
        // Moves past the closing instant, so what follows falls in the new week.
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(0, (await client.LoadUserAsync()).GetProperty("LeaderboardScore").GetInt32());
        await client.ReportAsync(token: 1, memo: "Token from play");
        JsonElement board = Data(await client.GameAsync("GetLeaderboard"));
        Assert.Equal(1, board.GetProperty("current_player").GetProperty("score").GetInt32());
        // The week opened by the early close keeps the regular end, 28 December, and does not run
        // seven days from the close.
        Assert.Equal("2026-12-28 00:00:00", board.GetProperty("leaderboard_end_date").GetString());

        // One second past the regular end: the point earned after the early close is gone from the
        // board, and the end moves on by a week.
        clock.Set(new DateTimeOffset(2026, 12, 28, 0, 0, 1, TimeSpan.Zero));
        JsonElement next = Data(await client.GameAsync("GetLeaderboard"));
        Assert.Empty(next.GetProperty("leaderboard").EnumerateArray());
        Assert.Equal("2027-01-04 00:00:00", next.GetProperty("leaderboard_end_date").GetString());
    }

    [Fact]
    public async Task The_board_lists_at_most_the_configured_number_of_players()
    {
        await using var server = await TestServer.StartAsync(DatabaseKind.Sqlite, new ManualClock(Midweek), null, "LeaderboardSize=3");
        GameClient? last = null;
        for (int i = 1; i <= 5; i++)
        {
            last = await server.SignedInAsync($"p{i}@example.com", $"P{i}");
            // Scores rise with i, so the last player has 5 points and must rank first among five.
            await last.ReportAsync(token: i, memo: "Token from play");
        }
        JsonElement board = Data(await last!.GameAsync("GetLeaderboard"));
        // Five players have points, but the configured size cuts the list to three rows.
        Assert.Equal(3, board.GetProperty("leaderboard").GetArrayLength());
        Assert.Equal(1, board.GetProperty("current_player").GetProperty("rank").GetInt32());
    }
}
