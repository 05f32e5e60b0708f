/*
 * Checks that token changes reach the server exactly once through the store's outbox, despite
 * failed sends, lost answers, refusals and restarts. Each test signs in through PlayerDataHost,
 * steps one frame so that the new pack is reported first, then picks up tokens while the server's
 * Failure callback decides the outcome of each send: a text fails it, null lets it through. The
 * tests compare what the server applied with what the outbox still holds. A restart is a
 * SaveGameManager.Reset followed by a second host over the same folder.
 */
namespace Skyhop.Game.Tests.PlayerData;

public class ReportOutboxTests
{
    /// <summary>
    /// The balance is set before the caller's own setup runs, and both are in place before Load
    /// asks the server for the player.
    /// </summary>
    static PlayerDataHost SignedIn(string? folder = null, int tokens = 100, Action<RecordingApiManager>? server = null) =>
        new PlayerDataHost(folder, LoginServiceType.EMAIL, s => { s.Answer.Token = tokens; server?.Invoke(s); }).Load();

    // One token picked up in a run, reported in its frame.
    static void PickUp(PlayerDataHost app, int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // Set anew for each token, because the end of a frame clears the memo and the level.
            app.Store.User.Memo = APIConstant.MEMO_EVENT_NAME_IN_PLAY;
            app.Store.User.LevelGetToken = 3;
            app.Data.Coin += 1;
            app.Step();
        }
    }

    [Fact]
    public void A_server_down_for_the_whole_run_gets_every_token_once_when_it_comes_back()
    {
        var app = SignedIn();
        app.Step();
        bool down = true;
        app.Server.Failure = _ => down ? "" : null;

        PickUp(app, 5);
        Assert.Equal(0, app.Server.AppliedTokens);
        Assert.Equal(105, app.Data.Coin);

        down = false;
        // Goes just past the retry interval. The outbox holds the report already sent, with 1
        // token, and another with the 4 picked up while it waited, so two frames follow.
        app.Advance(SaveGameManager.ReportRetrySeconds + 0.1);
        app.Step(2);

        Assert.Equal(5, app.Server.AppliedTokens);
        Assert.Empty(app.Store.Outbox.Entries);
    }

    [Fact]
    public void A_lost_answer_is_followed_by_the_same_report_with_the_same_id_and_it_counts_once()
    {
        var app = SignedIn();
        app.Step();
        int sends = 0;
        // The server books the report although the sender is told it failed. Just the first send
        // fails, so the second is a repeat of something already booked.
        app.Server.AppliedDespiteFailure = true;
        app.Server.Failure = _ => sends++ == 0 ? "" : null;

        PickUp(app, 2);
        app.Advance(SaveGameManager.ReportRetrySeconds + 0.1);
        app.Step(2);

        // Leaves out the first frame's report, which carries the new pack and no tokens. The first
        // two ids left belong to the lost send and its repeat.
        var ids = app.Server.Reports.Where(r => r.Token != 0).Select(r => r.ReportId).ToList();
        Assert.Equal(ids[0], ids[1]);
        Assert.Equal(2, app.Server.AppliedTokens);
        Assert.Empty(app.Store.Outbox.Entries);
    }

    [Fact]
    public void Changes_never_sent_count_in_the_totals_at_once_after_a_restart()
    {
        var first = SignedIn();
        first.Step();
        first.Server.Failure = _ => "";
        PickUp(first);
        // Changes made while the first report waits stay unsent.
        PickUp(first, 2);
        SaveGameManager.Reset();

        // This server fails from the start, so nothing can be confirmed and the total must come
        // from the stored outbox.
        var second = SignedIn(first.Folder, tokens: 100, server: s => s.Failure = _ => "");
        // The 100 from the server plus the 2 never sent. The token already sent is left out, since
        // the server's balance may include it.
        Assert.Equal(102, second.Data.Coin);
    }

    [Fact]
    public void A_report_once_sent_is_never_changed_and_later_changes_go_in_a_new_one()
    {
        var app = SignedIn();
        app.Step();
        app.Server.Failure = _ => "";

        PickUp(app);
        PickUp(app, 2);

        var entries = app.Store.Outbox.Entries;
        Assert.Equal(2, entries.Count);
        // The first pickup was sent and is frozen at 1. The next two are gathered in one unsent
        // entry of 2.
        Assert.Equal((1, true), (entries[0].Report.Token, entries[0].Sent));
        Assert.Equal((2, false), (entries[1].Report.Token, entries[1].Sent));
        Assert.NotEqual(entries[0].Report.ReportId, entries[1].Report.ReportId);
    }

    [Fact]
    public void A_restart_while_offline_keeps_the_unreported_tokens_and_sends_them_with_their_ids()
    {
        var first = SignedIn();
        first.Step();
        first.Server.Failure = _ => "";
        PickUp(first, 3);
        // Noted before the restart, to show below that the stored ids are used again and not
        // replaced.
        var ids = first.Store.Outbox.Entries.Select(e => e.Report.ReportId).ToList();
        SaveGameManager.Reset();

        // A new app process over the same folder; the server still holds 100 tokens and the old save. The first report
        // went out before, so whether the server has it is known only once it is confirmed: the totals follow then; the
        // two tokens never sent count at once.
        var second = SignedIn(first.Folder, tokens: 100);
        Assert.Equal(102, second.Data.Coin);
        second.Step(2);

        Assert.Equal(3, second.Server.AppliedTokens);
        // The total rises from 102 to 103 once the report sent before the restart is confirmed.
        Assert.Equal(103, second.Data.Coin);
        Assert.Equal(ids, second.Server.Applied.Keys.Where(k => ids.Contains(k)).ToList());
        Assert.Empty(second.Store.Outbox.Entries);
    }

    /// <summary>
    /// Of these answers, error_type 1 drops the report, while error_type 4 and an empty answer keep
    /// it for another try.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"fail\",\"message\":\"Too many tokens\",\"data\":{\"error_type\":1}}", true)]
    [InlineData("{\"status\":\"fail\",\"message\":\"Signed in elsewhere\",\"data\":{\"error_type\":4}}", false)]
    [InlineData("", false)]
    public void Only_a_refusal_the_server_keeps_drops_a_report(string answer, bool dropped)
    {
        using var log = new LogCapture();
        var app = SignedIn();
        app.Step();
        app.Server.Failure = _ => answer;

        PickUp(app);

        Assert.Equal(dropped ? 0 : 1, app.Store.Outbox.Entries.Count);
        Assert.Equal(dropped, log.Errors.Any(e => e.Contains("refused a report")));
    }

    [Fact]
    public void A_damaged_outbox_file_is_set_aside_and_the_game_goes_on()
    {
        var first = SignedIn();
        first.Step();
        var path = first.Store.Outbox.FilePath;
        // Cut off in the middle of an entry, so no report can be read from it.
        File.WriteAllText(path, "{\"Reports\":[{\"Report\":");
        SaveGameManager.Reset();

        using var log = new LogCapture();
        var second = SignedIn(first.Folder);
        PickUp(second);

        // Just the token picked up after the restart arrives: the damaged file adds nothing and
        // does not block new reports.
        Assert.Equal(1, second.Server.AppliedTokens);
    }
}
