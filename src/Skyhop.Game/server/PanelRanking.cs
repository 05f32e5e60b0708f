/*
 * Runs the ranking popup from its opening animation to the filled rows. Open prepares the rows,
 * listens to the API manager's success and failure events and, once the animation ends, starts the
 * LoadRankingData routine. That routine sends the request and waits, frame by frame, until the
 * success handler has stored the answer in leaderBoardData and raised isRankingDataLoad. A failed
 * or unreadable answer closes the panel instead, which stops the waiting routine. Both handlers
 * ignore calls while isOpen is false.
 */
using System.Collections;
using System.Globalization;
using Skyhop.Engine;

namespace Skyhop.Game;

/// <summary>
/// The weekly leaderboard: asks the server each time it opens, shows the loading overlay until the answer,
/// then the top 20 with medals, the player's own row, the guest warning and how long the week still runs.
/// </summary>
public class PanelRanking : Component
{
    public const int RowCount = 20;
    public const string REMAINING_FORMAT = "{0} days {1} hours remaining";
    const float PopSeconds = 0.2f;

    public GameObject? TitleWarning;
    public RankingList? myRankingList;
    public UiRect? content;
    /// <summary>Makes one list row under the body.</summary>
    public Func<UiRect, RankingList>? pRankingList;
    public readonly List<RankingList> rankingLists = new();
    public LeaderBoardData? leaderBoardData;
    public FadeGroup? canvasGroupLoading;
    public GameObject? loading;
    public Label? leaderboardEndTimeTxt;
    /// <summary>
    /// Hand-over flag between the answer handler and the routine: cleared before each request,
    /// raised only after leaderBoardData is stored.
    /// </summary>
    public bool isRankingDataLoad;
    public bool isOpen;
    APIManager? apiManager;
    /// <summary>
    /// Created once and kept, so Unsubscribe removes the same delegates that Open added.
    /// </summary>
    Action<string>? onSuccess, onFailed;
    Tween? pop, overlayFade;
    Routine? loadingRoutine;

    /// <summary>
    /// Covers a panel destroyed while still open, whose handlers would otherwise stay registered
    /// with the manager.
    /// </summary>
    protected override void OnDestroy() => Unsubscribe();

    public void Open()
    {
        Log.Debug("Open Ranking");
        // A second call while open would subscribe the handlers again and restart the animation.
        if (isOpen) return;
        TitleWarning?.SetActive(LoginService.CurLoginServiceType == LoginServiceType.GUEST);
        // The rows are built on the first opening that has both a body and a factory, then reused;
        // they stay hidden until SetList fills them.
        if (rankingLists.Count == 0 && content is not null && pRankingList is not null)
        {
            for (int i = 0; i < RowCount; i++)
            {
                var row = pRankingList(content);
                row.Transform.SetAsLastSibling();
                row.GameObject.SetActive(false);
                rankingLists.Add(row);
            }
        }
        isOpen = true;
        // Made here: a panel built hidden wakes only when it is first shown, after this.
        onSuccess ??= OnRequestLeaderboardDataSuccess;
        onFailed ??= OnRequestLeaderboardDataFailed;
        // Kept in a field so that Unsubscribe reaches the very manager subscribed to here.
        apiManager = APIManager.Instance;
        if (apiManager is not null && onSuccess is not null && onFailed is not null)
        {
            apiManager.OnRequestLeaderboardDataSuccess.Add(onSuccess);
            apiManager.OnRequestLeaderboardDataFailed.Add(onFailed);
        }
        GameObject.SetActive(true);
        leaderboardEndTimeTxt?.GameObject.SetActive(false);
        pop?.Kill();
        // Without a body there is no animation, and so no request either, since its completion
        // starts the loading.
        if (content is null) return;
        content.GameObject.SetActive(true);
        content.Transform.LocalScale = System.Numerics.Vector3.Zero;
        // Grows from zero to full size, with OutBack overshooting slightly before settling.
        // Unscaled time lets it finish even when game time is paused.
        pop = content.Transform.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack).SetUnscaled().OnComplete(() =>
        {
            ActiveLoading(true);
            // The body stays hidden while the request runs; LoadRankingData shows it again once
            // the rows are filled.
            content.GameObject.SetActive(false);
            loadingRoutine = StartRoutine(LoadRankingData());
        });
    }

    public void Close()
    {
        if (!isOpen) return;
        pop?.Kill();
        overlayFade?.Kill();
        GameObject.SetActive(false);
        if (content is not null) content.Transform.LocalScale = System.Numerics.Vector3.Zero;
        isOpen = false;
        Unsubscribe();
        // Ends a LoadRankingData still waiting for its answer, so it cannot fill a closed panel.
        StopAllRoutines();
        loadingRoutine = null;
    }

    void Unsubscribe()
    {
        if (apiManager is null) return;
        if (onSuccess is not null) apiManager.OnRequestLeaderboardDataSuccess.Remove(onSuccess);
        if (onFailed is not null) apiManager.OnRequestLeaderboardDataFailed.Remove(onFailed);
    }

    IEnumerator LoadRankingData()
    {
        // Must come before the request: a flag left raised by the previous opening would end the
        // wait at once and show old data.
        isRankingDataLoad = false;
        (apiManager ?? APIManager.Instance)?.RequestLeaderboardData();
        while (!isRankingDataLoad) yield return null;
        var data = leaderBoardData ?? new LeaderBoardData();
        UpdateRemainingTime(data.leaderboard_end_date);
        var own = data.current_player ?? new CurrentPlayerRankingData();
        // The player's rank comes from the server, unlike the list below; with a rank or score of
        // 0, SetList shows "-" as the rank.
        myRankingList?.SetList(own.rank, null, GameData.Instance.NickName, own.score, 0);
        var rows = data.leaderboard ?? [];
        // Stops at the shorter of the two: 25 entries fill 20 rows, 7 entries fill 7. The rank is
        // the position in the answer, so the server's order decides it.
        for (int i = 0; i < rows.Length && i < rankingLists.Count; i++)
        {
            var entry = rows[i] ?? new RankingData();
            rankingLists[i].SetList(i + 1, null, entry.user?.first_name ?? "", entry.score, 0);
        }
        yield return null;
        content?.GameObject.SetActive(true);
        ActiveLoading(false);
    }

    public void OnRequestLeaderboardDataSuccess(string jsonData)
    {
        if (!isOpen) return;
        try
        {
            leaderBoardData = PlainJson.Deserialize<RequestLeaderboardData>(jsonData ?? "").data ?? new LeaderBoardData();
        }
        catch (System.Text.Json.JsonException e)
        {
            Log.Error($"The leaderboard cannot be read: {e.Message}");
            // Unreadable JSON takes the same path as a failed request.
            OnRequestLeaderboardDataFailed(APIConstant.RESPONSE_OTHER_ERROR_MSG);
            return;
        }
        // Raised last, because the routine reads leaderBoardData as soon as it sees the flag.
        isRankingDataLoad = true;
    }

    public void OnRequestLeaderboardDataFailed(string msg)
    {
        if (!isOpen) return;
        Toast.Instance?.ShowToast("Download error!", 1.5f);
        ActiveLoading(false);
        // The flag is never raised on this path, so closing is what ends the routine's wait.
        Close();
    }

    /// <summary>"{days} days {hours} hours remaining" until the end date, on the game's UTC clock; hidden when the date cannot be read.</summary>
    public void UpdateRemainingTime(string? endDate)
    {
        if (leaderboardEndTimeTxt is null) return;
        if (!TryRemaining(endDate, GameData.Instance.UTCNow, out var text, out var reason))
        {
            leaderboardEndTimeTxt.GameObject.SetActive(false);
            Log.Error("Leaderboard End Time: " + reason);
            return;
        }
        leaderboardEndTimeTxt.GameObject.SetActive(true);
        leaderboardEndTimeTxt.Text = text;
    }

    /// <summary>The remaining-time line for an end date read by the general date parser, without any time-zone conversion.</summary>
    public static bool TryRemaining(string? endDate, DateTime now, out string text, out string reason)
    {
        text = "";
        reason = "";
        // A null or empty end date also fails here and yields a reason instead of an exception.
        if (!DateTime.TryParse(endDate, CultureInfo.InvariantCulture, DateTimeStyles.None, out var end))
        {
            reason = $"'{endDate}' is not a date.";
            return false;
        }
        var left = DateTime.SpecifyKind(end, DateTimeKind.Unspecified) - DateTime.SpecifyKind(now, DateTimeKind.Unspecified);
        // Days and Hours are the whole parts of the span, so minutes are dropped: 3 days, 2 hours
        // and 30 minutes left gives "3 days 2 hours remaining".
        text = string.Format(CultureInfo.InvariantCulture, REMAINING_FORMAT, left.Days, left.Hours);
        return true;
    }

    // The overlay fades in over 0.25 s and out over 0.15 s, on real time.
    void ActiveLoading(bool on)
    {
        if (loading is null) return;
        // Stops the earlier fade first, so a fade-out still running does not compete with a new
        // fade-in or hide the overlay at its end.
        overlayFade?.Kill();
        if (on)
        {
            loading.SetActive(true);
            if (canvasGroupLoading is null) return;
            canvasGroupLoading.Alpha = 0;
            overlayFade = canvasGroupLoading.TweenFade(1, 0.25f).SetUnscaled();
            return;
        }
        // With no fade group, or an overlay already hidden, there is nothing to fade, so it is
        // switched off directly.
        if (canvasGroupLoading is null || !loading.ActiveSelf)
        {
            loading.SetActive(false);
            return;
        }
        // The overlay stays active until the fade ends; switching it off sooner would cut the fade
        // short.
        overlayFade = canvasGroupLoading.TweenFade(0, 0.15f).SetUnscaled().OnComplete(() => loading.SetActive(false));
    }
}
