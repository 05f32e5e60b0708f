/*
 * Feeds made-up leaderboard answers to the ranking panel and checks the rows, medals, own row and
 * remaining time it shows. Board writes the JSON, Panel builds the panel on the host's canvas, and
 * OpenAndWait opens it and runs frames until the answer is shown or the panel has closed itself.
 * Row rules and the time text are also tested directly, through SetList and TryRemaining, without
 * a download. The answer and the game clock must be set before opening.
 */
using System.Text;
using Skyhop.Engine;

namespace Skyhop.Game.Tests.Server;

public class PanelRankingTests
{
    static string Board(int entries, int ownRank, int ownScore, string end = "2026-12-28 00:00:00")
    {
        // Ranks count up from 1 while scores fall by 1000: with 25 entries the first has 25,000
        // points and the last 1,000.
        var rows = string.Join(",", Enumerable.Range(1, entries).Select(i =>
            $"{{\"id\":{i},\"leaderboard_sid\":\"w\",\"user\":{{\"id\":{i},\"first_name\":\"P{i}\"}},\"score\":{(entries - i + 1) * 1000},\"rank\":{i},\"created_at\":\"\",\"updated_at\":\"\"}}"));
        // The player's own entry is separate from the list, so its rank and score need not match
        // any listed row.
        return $"{{\"status\":\"success\",\"message\":\"\",\"data\":{{\"leaderboard\":[{rows}],\"current_player\":{{\"id\":9,\"leaderboard_sid\":\"w\",\"user_id\":9,\"score\":{ownScore},\"rank\":{ownRank},\"created_at\":\"\",\"updated_at\":\"\"}},\"leaderboard_end_date\":\"{end}\"}}}}";
    }

    static PanelRanking Panel(ApiHost host)
    {
        var canvas = EngineObject.FindObjectOfType<Canvas>()!;
        var orientation = canvas.GetComponent<OrientationManager>() ?? canvas.GameObject.AddComponent<OrientationManager>(o => o.rectTransform = canvas.GetComponent<UiRect>());
        return RankingPanelBuilder.Build(canvas, orientation);
    }

    static void OpenAndWait(ApiHost host, PanelRanking panel)
    {
        // Counted before opening, so a request from an earlier opening cannot end the wait.
        int before = host.Seen.Count;
        panel.Open();
        // The && parts bind first: either a new request was seen, the content is shown and the
        // loading sign is gone, or the panel closed after a failure. Without the last part a
        // failed download would wait in vain.
        host.WaitUntil(() => host.Seen.Count > before && panel.content!.GameObject.ActiveSelf && !panel.loading!.ActiveSelf || !panel.isOpen);
    }

    [Fact]
    public void An_answer_of_25_entries_fills_20_rows_with_medals_for_the_first_three_and_the_own_row()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        host.Answer = _ => (200, Board(25, 2, 4200));
        // From 24 December 18:50 to 28 December 00:00 is 3 days, 5 hours and 10 minutes; the panel
        // drops the minutes.
        GameData.Instance.SetStartTime(new DateTime(2026, 12, 24, 18, 50, 0, DateTimeKind.Utc));
        GameData.Instance.NickName = "Guest";
        var panel = Panel(host);

        OpenAndWait(host, panel);

        // The panel shows at most 20 rows, so the last five of the 25 entries are left out.
        Assert.Equal(20, panel.rankingLists.Count);
        Assert.All(panel.rankingLists, r => Assert.True(r.GameObject.ActiveSelf));
        var first = panel.rankingLists[0];
        Assert.True(first.medal[0]!.ActiveSelf);
        // For the first three ranks the medal takes the place of the number; index 3, rank 4, is
        // the first row with its rank written out.
        Assert.False(first.textRank!.GameObject.ActiveSelf);
        Assert.Equal(("P1", "25,000"), (first.textName!.Text, first.textScore!.Text));
        Assert.Equal("4", panel.rankingLists[3].textRank!.Text);
        // The player's own row: rank 2 with points shows the second medal.
        Assert.True(panel.myRankingList!.medal[1]!.ActiveSelf);
        Assert.Equal("Guest", panel.myRankingList.textName!.Text);
        Assert.Equal("3 days 5 hours remaining", panel.leaderboardEndTimeTxt!.Text);
        // A guest sees the warning and asks the guest address.
        Assert.True(panel.TitleWarning!.ActiveSelf);
        Assert.Equal("/api/game/skyhop-guest", host.Seen[^1].Path);
    }

    [Fact]
    public void Five_entries_fill_five_rows_and_the_rest_stay_hidden_and_no_entry_shows_dashes()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        // Rank 0 with no points stands for a player without an entry, and an end date that cannot
        // be read hides the time line.
        host.Answer = _ => (200, Board(5, 0, 0, end: "not a date"));
        var panel = Panel(host);

        OpenAndWait(host, panel);

        // Only active rows are counted, because unused rows stay in the list and are merely
        // hidden.
        Assert.Equal(5, panel.rankingLists.Count(r => r.GameObject.ActiveSelf));
        Assert.Equal(("-", "-"), (panel.myRankingList!.textRank!.Text, panel.myRankingList.textScore!.Text));
        Assert.False(panel.leaderboardEndTimeTxt!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Rank 2 with 300 points gets a medal, but with 0 points it gets a dash and not a 2. Rank 7 is
    /// written as a number, and rank 0 gives a dash even though the score is shown.
    /// </summary>
    [Theory]
    [InlineData(2, 300, "", true)]
    [InlineData(2, 0, "-", false)]
    [InlineData(7, 300, "7", false)]
    [InlineData(0, 300, "-", false)]
    public void A_row_shows_a_medal_only_for_a_top_three_rank_with_points(int rank, int score, string rankText, bool medal)
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        var panel = Panel(host);
        var row = panel.myRankingList!;

        row.SetList(rank, null, "Ann", score, 0);

        Assert.Equal(medal, row.medal.Any(m => m!.ActiveSelf));
        // With a medal the rank text is hidden, so its expected value is compared only in the
        // other cases.
        if (!medal) Assert.Equal(rankText, row.textRank!.Text);
        Assert.Equal(score == 0 ? "-" : "300", row.textScore!.Text);
    }

    [Fact]
    public void A_failed_download_says_so_and_closes_and_a_late_answer_is_ignored()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        host.Answer = _ => (500, "");
        var panel = Panel(host);

        OpenAndWait(host, panel);
        Assert.False(panel.isOpen);
        Assert.Equal("Download error!", host.ToastText);

        // The closed panel is handed a valid answer directly; it must not mark its data as loaded.
        panel.OnRequestLeaderboardDataSuccess(Board(3, 1, 10));
        Assert.False(panel.isRankingDataLoad);
    }

    [Fact]
    public void A_second_opening_waits_for_the_new_answer_before_the_rows_change()
    {
        using var host = new ApiHost(LoginServiceType.GUEST);
        host.Answer = _ => (200, Board(3, 1, 10));
        var panel = Panel(host);
        OpenAndWait(host, panel);
        panel.Close();

        host.Answer = _ => (200, Board(4, 1, 10));
        panel.Open();
        host.RunSeconds(0.25f);
        // The rows of the first answer stay up for now: still three, not zero and not yet four.
        Assert.Equal(3, panel.rankingLists.Count(r => r.GameObject.ActiveSelf));
        host.WaitUntil(() => panel.rankingLists.Count(r => r.GameObject.ActiveSelf) == 4);
    }

    [Theory]
    [InlineData("2026-12-28 00:00:00", "3 days 5 hours remaining")]
    [InlineData("2026-12-24T20:30:00", "0 days 1 hours remaining")]
    public void The_remaining_time_is_the_end_date_minus_the_games_clock(string end, string text)
    {
        // From 19:00 to 20:30 is an hour and a half and reads as 1 hour, so the time is cut and
        // not rounded. The two cases also cover a space and a T between date and time.
        Assert.True(PanelRanking.TryRemaining(end, new DateTime(2026, 12, 24, 19, 0, 0, DateTimeKind.Utc), out var line, out _));
        Assert.Equal(text, line);
    }
}
